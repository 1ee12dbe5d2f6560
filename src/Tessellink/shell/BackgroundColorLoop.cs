namespace Tessellink.Shell;

/// <summary>
/// The slow colour cycle of the menu backgrounds, shared by the main menu and the selection pages: every
/// five seconds the next of the four backgrounds fades in over the current one.
/// </summary>
public static class BackgroundColorLoop
{
    public const float CycleSeconds = 5f;
    public const int BackgroundCount = 4;

    /// <summary>The background shown now, 0 to 3.</summary>
    public static int m_BackgroundIndex;
    public static float m_BackgroundCountTime;

    public static void MakeBackGroundColorLoop(BackgroundObj background, float deltaTime)
    {
        m_BackgroundCountTime += deltaTime;
        if (m_BackgroundCountTime >= CycleSeconds)
        {
            m_BackgroundCountTime -= CycleSeconds;
            m_BackgroundIndex = (m_BackgroundIndex + 1) % BackgroundCount;
        }
        background.ChangeValueBackground(m_BackgroundIndex, (m_BackgroundIndex + 1) % BackgroundCount, m_BackgroundCountTime / CycleSeconds);
    }

    internal static void Reset()
    {
        m_BackgroundIndex = 0;
        m_BackgroundCountTime = 0;
    }
}
