using Tessellink.Framework;

namespace Tessellink.Net;

/// <summary>
/// The game-server client and keeper of the local stores. One instance per run, made at its first use
/// (the language it speaks is read from the store then); the static members of the local key-value
/// store work without it.
/// </summary>
public partial class Net_ST
{
    public static Net_ST I => GameSession.Current.Of(static () => new Net_ST());

    /// <summary>True in a test build: the store then logs every value it reads and writes.</summary>
    internal static bool IsDevelopmentBuild => BuildSettings.Build == BuildType.Test;

    private Net_ST()
    {
        Device.LogStartupTime("NetST.InitStart");
        InitLanguage();
        InitConnection();
        Device.LogStartupTime("NetST.InitEnd");
    }

}
