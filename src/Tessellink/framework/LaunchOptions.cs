namespace Tessellink.Framework;

/// <summary>
/// What the command line (or a test host) sets before the game starts. Edition and build type override
/// the packaged build settings in memory before any reader uses them; a server overrides the game
/// server's address.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The options the current session runs with.</summary>
    public static LaunchOptions Current { get => GameSession.Current.Launch; set => GameSession.Current.Launch = value; }

    /// <summary>Publisher edition number, when given with --edition N.</summary>
    public int? Edition { get; init; }
    /// <summary>--test-build: a test build (more logs, test devices, the test server).</summary>
    public bool TestBuild { get; init; }
    /// <summary>--server HOST:PORT.</summary>
    public string? ServerHost { get; init; }
    public int? ServerPort { get; init; }
    /// <summary>--lang CODE: the language to start in.</summary>
    public string? Language { get; init; }
    /// <summary>--offline: the network counts as unreachable.</summary>
    public bool Offline { get; init; }
    /// <summary>--stage CHAPTER:STAGE: start straight in that stage.</summary>
    public (int Chapter, int Stage)? Stage { get; init; }
    /// <summary>--scene NAME: start in that scene instead of the boot scene (a developer's view, such as the widget sheet).</summary>
    public string? Scene { get; init; }
}
