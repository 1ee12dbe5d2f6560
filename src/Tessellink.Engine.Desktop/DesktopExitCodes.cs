namespace Tessellink.Engine.Desktop;

/// <summary>The desktop executable's exit codes; scripts and tests tell the outcomes apart by them.</summary>
public static class DesktopExitCodes
{
    public const int Success = 0;
    /// <summary>An unexpected error in the host itself (a screenshot that could not be written included).</summary>
    public const int Error = 1;
    public const int BadArguments = 2;
    /// <summary>The game raised a fatal error (a failed start): the frame loop stopped.</summary>
    public const int FatalError = 3;
    /// <summary>No window: no display, or no OpenGL.</summary>
    public const int NoWindow = 4;
}
