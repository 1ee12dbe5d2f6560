using Tessellink.Framework;

namespace Tessellink.Shell;

/// <summary>
/// The slow colour cycle of the menu backgrounds, shared by the main menu and the selection pages: every
/// five seconds the next of the four backgrounds fades in over the current one.
/// </summary>
public static class BackgroundColorLoop
{
    public const float CycleSeconds = 5f;
    public const int BackgroundCount = 4;

    // The current session's place in the cycle.
    private sealed class State
    {
        public int Index;
        public float CountTime;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>The background shown now, 0 to 3.</summary>
    public static int m_BackgroundIndex { get => S.Index; set => S.Index = value; }
    public static float m_BackgroundCountTime { get => S.CountTime; set => S.CountTime = value; }

    public static void MakeBackGroundColorLoop(BackgroundObj background, float deltaTime)
    {
        var s = S;
        s.CountTime += deltaTime;
        if (s.CountTime >= CycleSeconds)
        {
            s.CountTime -= CycleSeconds;
            s.Index = (s.Index + 1) % BackgroundCount;
        }
        background.ChangeValueBackground(s.Index, (s.Index + 1) % BackgroundCount, s.CountTime / CycleSeconds);
    }
}
