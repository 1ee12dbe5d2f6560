using Tessellink.Framework;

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

    // The current session's play.
    private sealed class State
    {
        public GamePlayType CurrentPlayGameType = GamePlayType.None;
        public ChapterList.Chapter? CurrentChapter;
        public ChapterList.ChapterMapData? CurrentBaseData;
        public int CurrentStageNum;
        public StageInfo? CurrentMapData;
        public int DailyRewardCount;
        public int DailyQuestId = -1;
        public string RankingStageClass = string.Empty;
        public int RankMapIndex = -1;
    }

    private static State S => GameSession.Current.Of<State>();

    public static GamePlayType CurrentPlayGameType { get => S.CurrentPlayGameType; set => S.CurrentPlayGameType = value; }

    /// <summary>The chapter chosen on the selection page.</summary>
    public static ChapterList.Chapter? CurrentChapter { get => S.CurrentChapter; set => S.CurrentChapter = value; }

    /// <summary>A segment of the chapter being played; readers use only its chapter.</summary>
    public static ChapterList.ChapterMapData? CurrentBaseData { get => S.CurrentBaseData; set => S.CurrentBaseData = value; }

    public static int CurrentStageNum { get => S.CurrentStageNum; set => S.CurrentStageNum = value; }

    /// <summary>The stage generated for this play.</summary>
    public static StageInfo? CurrentMapData { get => S.CurrentMapData; set => S.CurrentMapData = value; }

    /// <summary>A daily quest's position + 1.</summary>
    public static int DailyRewardCount { get => S.DailyRewardCount; set => S.DailyRewardCount = value; }

    public static int DailyQuestId { get => S.DailyQuestId; set => S.DailyQuestId = value; }

    /// <summary>Class text of the ranking-ladder row being played.</summary>
    public static string RankingStageClass { get => S.RankingStageClass; set => S.RankingStageClass = value; }

    public static int RankMapIndex { get => S.RankMapIndex; set => S.RankMapIndex = value; }

    /// <summary>The stage number has reached the chapter's stage count (false before a chapter is set).</summary>
    public static bool IsFinalStage =>
        CurrentBaseData is { } data && CurrentStageNum >= data.ParentChapter.AllStageCount;
}
