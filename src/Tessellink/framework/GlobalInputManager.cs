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

    // The current session's handlers, pause flags and relay.
    private sealed class State
    {
        public Action? BackKeyEvent;
        public Action? AppResumeEvent;
        public bool IsAppPaused;
        public bool AppPauseCheck = true;
        public IOSlave? Slave;
    }

    private static State S => GameSession.Current.Of<State>();

    public static Action? BackKeyEvent
    {
        get => Slaved().BackKeyEvent;
        set => Slaved().BackKeyEvent = value;
    }

    public static Action? AppResumeEvent
    {
        get => Slaved().AppResumeEvent;
        set => Slaved().AppResumeEvent = value;
    }

    public static bool IsAppPaused
    {
        get => Slaved().IsAppPaused;
        set => Slaved().IsAppPaused = value;
    }

    public static bool AppPauseCheck
    {
        get => Slaved().AppPauseCheck;
        set => Slaved().AppPauseCheck = value;
    }

    // The relay lives in the running world; a new world gets a new one.
    private static State Slaved()
    {
        var s = S;
        if (s.Slave.Alive() && s.Slave!.World == World.Current) return s;
        var o = new SceneObject(SlaveObjectName);
        o.MarkPersistent();
        s.Slave = o.AddComponent<IOSlave>();
        return s;
    }
}
