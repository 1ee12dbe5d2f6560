using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// The first frame of the boot scene: its read of the build settings is the game's first use of
/// <see cref="G"/>, which starts the framework (a missing settings asset ends the run there).
/// </summary>
public sealed class BootSceneStart : Component
{
    protected override void Start()
    {
        var settings = G.BuildSettings;
        Log.Info($"Boot: edition {settings.PublisherType}, {BuildSettings.Build} build, server {ServerOf(settings)}:{settings.ServerPort}.");
        // The app-wide back-key relay is made before any popup, so every popup steps after it and the
        // newest one is the last to ask the back-key latch in a frame.
        _ = GlobalInputManager.AppPauseCheck;
    }

    private static string? ServerOf(BuildSettings s) => BuildSettings.Build == BuildType.Test ? s.ServerUrl_TEST : s.ServerUrl_LIVE;
}
