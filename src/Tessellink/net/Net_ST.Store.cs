using Tessellink.Engine;

namespace Tessellink;

// Stand-in for the local key-value store until the scrambled store is merged in.
public partial class Net_ST
{
    private static Net_ST? _instance;

    public static Net_ST I => _instance ??= new Net_ST();

    private Net_ST()
    {
        m_LANG = "en";
        m_FLAG = "none";
        if (Engine.World.Current != null) _ = Socket;
    }

    /// <summary>Starts the next use from a fresh client; the old connection is closed.</summary>
    internal static void ResetForTests()
    {
        var old = _instance;
        _instance = null;
        if (old?.m_netSocket is { IsAlive: true } s) s.CloseSocket();
    }

    public static string LOADTEXT(string key, string defaultValue)
    {
        var prefs = EngineContext.Current.Prefs;
        return prefs.HasKey(key) ? prefs.GetString(key) : defaultValue;
    }

    public static void SAVETEXT(string key, string value) => EngineContext.Current.Prefs.SetString(key, value);
}
