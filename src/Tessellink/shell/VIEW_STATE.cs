namespace Tessellink.Shell;

/// <summary>Where a once-per-launch step of the boot scene or main menu stands; never stored, so every
/// launch starts at NONE.</summary>
public enum VIEW_STATE
{
    NONE = 0,
    SHOWING = 1,
    OPENED = 2,
}
