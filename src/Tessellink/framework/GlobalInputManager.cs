using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// App-wide back-key and resume events, relayed by the persistent object "GlobalInputManagerSlave" made at
/// first use. Screens clear <see cref="AppPauseCheck"/> around native dialogs, purchases and rewarded
/// videos, so that coming back from them does not count as a resume, and set it again afterwards.
/// </summary>
public static class GlobalInputManager
{
    public const string SlaveObjectName = "GlobalInputManagerSlave";

    private static Action? _backKeyEvent;
    private static Action? _appResumeEvent;
    private static bool _isAppPaused;
    private static bool _appPauseCheck = true;
    private static IOSlave? _slave;

    public static Action? BackKeyEvent
    {
        get { EnsureSlave(); return _backKeyEvent; }
        set { EnsureSlave(); _backKeyEvent = value; }
    }

    public static Action? AppResumeEvent
    {
        get { EnsureSlave(); return _appResumeEvent; }
        set { EnsureSlave(); _appResumeEvent = value; }
    }

    public static bool IsAppPaused
    {
        get { EnsureSlave(); return _isAppPaused; }
        set { EnsureSlave(); _isAppPaused = value; }
    }

    public static bool AppPauseCheck
    {
        get { EnsureSlave(); return _appPauseCheck; }
        set { EnsureSlave(); _appPauseCheck = value; }
    }

    // The relay lives in the running world; a new world (a test) gets a new one.
    private static void EnsureSlave()
    {
        if (_slave.Alive() && _slave!.World == World.Current) return;
        var o = new SceneObject(SlaveObjectName);
        o.MarkPersistent();
        _slave = o.AddComponent<IOSlave>();
    }

    internal static void ResetForTests()
    {
        _backKeyEvent = null;
        _appResumeEvent = null;
        _isAppPaused = false;
        _appPauseCheck = true;
        _slave = null;
    }
}
