namespace Tessellink.Puzzle;

/// <summary>
/// The play being started, carried from the selection screens to the board and on to the clear.
/// In normal play <see cref="CurrentStageNum"/> is the 1-based stage number; daily quests and the
/// ranking game use the 0-based stage index they drew as the stage number.
/// </summary>
public static class GameInfo
{
    public enum GamePlayType
    {
        None = 0,
        NormalGame = 1,
        DailyQuest = 2,
        Ranking = 3,
    }

    public static GamePlayType CurrentPlayGameType { get; set; } = GamePlayType.None;

    /// <summary>The chapter chosen on the selection page.</summary>
    public static ChapterList.Chapter? CurrentChapter { get; set; }

    /// <summary>A segment of the chapter being played; readers use only its chapter.</summary>
    public static ChapterList.ChapterMapData? CurrentBaseData { get; set; }

    public static int CurrentStageNum { get; set; }

    /// <summary>The stage generated for this play.</summary>
    public static StageInfo? CurrentMapData { get; set; }

    /// <summary>A daily quest's position + 1.</summary>
    public static int DailyRewardCount { get; set; }

    public static int DailyQuestId { get; set; } = -1;

    /// <summary>Class text of the ranking-ladder row being played.</summary>
    public static string RankingStageClass { get; set; } = string.Empty;

    public static int RankMapIndex { get; set; } = -1;

    /// <summary>The stage number has reached the chapter's stage count (false before a chapter is set).</summary>
    public static bool IsFinalStage =>
        CurrentBaseData is { } data && CurrentStageNum >= data.ParentChapter.AllStageCount;

    /// <summary>Back to the values at start.</summary>
    internal static void Reset()
    {
        CurrentPlayGameType = GamePlayType.None;
        CurrentChapter = null;
        CurrentBaseData = null;
        CurrentStageNum = 0;
        CurrentMapData = null;
        DailyRewardCount = 0;
        DailyQuestId = -1;
        RankingStageClass = string.Empty;
        RankMapIndex = -1;
    }
}
