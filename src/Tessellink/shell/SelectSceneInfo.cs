using Tessellink.Framework;

namespace Tessellink.Shell;

/// <summary>What the selection screens show, kept while the player moves between sub-scenes.</summary>
public static class SelectSceneInfo
{
    public enum SelectType
    {
        SelectChapterStage = 0,
        DailyQuest = 1,
        Ranking = 2,
    }

    // The current session's choice of screen and pages.
    private sealed class State
    {
        public SelectType SelectType = SelectType.SelectChapterStage;
        public int ChapterPageIndex = -1;
        public int ChapterId = -1;
        public int StagePageIndex = -1;
    }

    private static State S => GameSession.Current.Of<State>();

    public static SelectType CurrentSelectType { get => S.SelectType; set => S.SelectType = value; }
    /// <summary>-1: the default page.</summary>
    public static int CurrentChapterPageIndex { get => S.ChapterPageIndex; set => S.ChapterPageIndex = value; }
    /// <summary>-1: the chapter list is shown.</summary>
    public static int CurrentChapterId { get => S.ChapterId; set => S.ChapterId = value; }
    /// <summary>-1: the default page.</summary>
    public static int CurrentStagePageIndex { get => S.StagePageIndex; set => S.StagePageIndex = value; }
}
