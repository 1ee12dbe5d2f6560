namespace Tessellink.Engine.Desktop;

public sealed class DesktopHostOptions
{
    /// <summary>Starts the game once the window and its graphics device exist.</summary>
    public required Action StartGame { get; init; }

    public IScreenRenderer Renderer { get; init; } = new PlainScreenRenderer();

    /// <summary>Where to write a PNG of the window after <see cref="ScreenshotAfterFrames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotAfterFrames { get; init; } = 1;

    /// <summary>Asks the host to close as if the window had been closed (a signal, say).</summary>
    public CancellationToken CloseRequested { get; init; }

    /// <summary>A folder whose fonts lead every script's font chain (else <see cref="FontLibrary.FontDirectoryVariable"/>).</summary>
    public string? FontDirectory { get; init; }

    /// <summary>Runs before each world step, after the window's own input is read: a scripted run posts its input here.</summary>
    public Action? BeforeStep { get; init; }

    /// <summary>Told each frame's step, draw and present times.</summary>
    public FrameTimeRecorder? FrameTimes { get; init; }

    public string Title { get; init; } = "Tessellink";
}
