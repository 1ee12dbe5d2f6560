namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "tutorial".</summary>
public enum TW_TUTORIAL
{
    TUTORIAL__MODULE_B11_FACE = 10045,
    TUTORIAL__MODULE_TIP = 10145,
    TUTORIAL__ANI_HELP_0 = 40001,
    TUTORIAL__ANI_HELP_1 = 40002,
    TUTORIAL__ANI_HELP_2 = 40003,
}
