namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "guide" (the talk tables' guide portrait).</summary>
public enum TW_GUIDE
{
    GUIDE__ANI_SMILE_IN = 40001,
    GUIDE__ANI_SMILE = 40002,
    GUIDE__ANI_TALK = 40003,
    GUIDE__ANI_THINK = 40004,
}
