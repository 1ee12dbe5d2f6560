namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "loading".</summary>
public enum TW_LOADING
{
    LOADING__ANI_FLOWER_LOADING = 40001,
    LOADING__ANI_FLOWER_LOADING_W = 40002,
    LOADING__ANI_FLOWER_LOADING_Q = 40003,
}
