namespace Tessellink;

/// <summary>
/// Where the game server is and what the connection is keyed with: the build settings, overridden by
/// the command line (--server HOST:PORT) and by test hosts.
/// </summary>
internal static class NetEndpoint
{
    public static string Host => LaunchOptions.Current.ServerHost ?? BuildHost ?? "127.0.0.1";

    public static int Port => LaunchOptions.Current.ServerPort ?? BuildPort;

    public static bool IsDevelopmentBuild => LaunchOptions.Current.TestBuild;

    // Until the build settings are read here these hold the packaged values.
    private static string? BuildHost => "127.0.0.1";
    private static int BuildPort => 47300;
    public static int ServerChunk => 23063;
    public static int ApkVersion => 1;
}
