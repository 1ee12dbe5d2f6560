namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "title".</summary>
public enum TW_TITLE
{
    TITLE__ANI_TITLE_START = 40001,
    TITLE__ANI_TITLE_LOOP = 40002,
    TITLE__ANI_BACK_LOOP = 40004,
    TITLE__ANI_BACK_LOOP_2 = 40005,
}
