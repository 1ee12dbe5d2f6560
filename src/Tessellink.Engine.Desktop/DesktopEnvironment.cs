namespace Tessellink.Engine.Desktop;

/// <summary>What the process environment says about the machine: whether a display is there and
/// whether this is an unattended run where nobody could close a dialog.</summary>
public static class DesktopEnvironment
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public static bool IsContinuousIntegration =>
        Environment.GetEnvironmentVariable("CI") is { } ci &&
        (ci.Equals("true", StringComparison.OrdinalIgnoreCase) || ci == "1");

    /// <summary>Dialogs may be shown: a display is there, this is no CI run, and they were not turned off.</summary>
    public static bool DialogsAllowed(bool turnedOff) => !turnedOff && HasDisplay && !IsContinuousIntegration;
}
