namespace Tessellink.Store;

/// <summary>The kinds of queued achievement change.</summary>
public enum AchievementChangeType
{
    Set = 0,
    Add = 1,
    Complete = 2,
    Reveal = 3,
    Unlock = 4,
}
