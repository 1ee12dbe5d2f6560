namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "eyecatch".</summary>
public enum TW_EYECATCH
{
    EYECATCH__ANI_OUT = 40001,
    EYECATCH__ANI_IN = 40002,
}
