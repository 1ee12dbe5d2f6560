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

    public static SelectType CurrentSelectType { get; set; } = SelectType.SelectChapterStage;
    /// <summary>-1: the default page.</summary>
    public static int CurrentChapterPageIndex { get; set; } = -1;
    /// <summary>-1: the chapter list is shown.</summary>
    public static int CurrentChapterId { get; set; } = -1;
    /// <summary>-1: the default page.</summary>
    public static int CurrentStagePageIndex { get; set; } = -1;

    internal static void Reset()
    {
        CurrentSelectType = SelectType.SelectChapterStage;
        CurrentChapterPageIndex = -1;
        CurrentChapterId = -1;
        CurrentStagePageIndex = -1;
    }
}
