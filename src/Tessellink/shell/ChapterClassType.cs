namespace Tessellink.Shell;

/// <summary>Difficulty class of a chapter. Its texts "Class_Basic" ... "Class_Challenge" key the stage-timer,
/// daily-quest and ranking tables.</summary>
public enum ChapterClassType
{
    None = -1,
    Basic = 0,
    Difficult = 1,
    Expert = 2,
    Challenge = 3,
}
