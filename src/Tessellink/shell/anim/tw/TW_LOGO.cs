namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "logo".</summary>
public enum TW_LOGO
{
    LOGO__ANI_LOGO = 40001,
}
