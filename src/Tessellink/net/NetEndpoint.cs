using Tessellink.Framework;

namespace Tessellink.Net;

/// <summary>
/// Where the game server is and what the connection is keyed with: the build settings, overridden by
/// the command line (--server HOST:PORT) and by test hosts.
/// </summary>
internal static class NetEndpoint
{
    private static BuildSettings? Settings => BuildSettings.Global;

    public static string Host =>
        LaunchOptions.Current.ServerHost ?? (Net_ST.IsDevelopmentBuild ? Settings?.ServerUrl_TEST : Settings?.ServerUrl_LIVE) ?? "localhost";

    public static int Port => LaunchOptions.Current.ServerPort ?? Settings?.ServerPort ?? 0;

    /// <summary>The build's key of the check value; it lives only in the build settings.</summary>
    public static int ServerChunk => Settings?.ServerChunk ?? 0;

    public static int ApkVersion => Settings?.ApkVersion_GOOGLE ?? 0;
}
