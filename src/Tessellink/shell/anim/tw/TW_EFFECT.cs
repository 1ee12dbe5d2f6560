namespace Tessellink.Shell.Anim.Tw;

/// <summary>The module and animation ids of the animation file "effect".</summary>
public enum TW_EFFECT
{
}
