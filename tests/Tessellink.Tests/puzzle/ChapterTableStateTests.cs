/*
 * Covers lookups that go through the static tables of ChapterList and StageTimerDataList, and the
 * final-stage rule of GameInfo that builds on them. Tests either use the three chapters already in
 * place or put in rows of their own with UseRows or UseTable. Because tables and current play are
 * static, what one test sets is visible to the next unless it is reset between them.
 */
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Puzzle;

public class ChapterTableStateTests : PuzzleStateTest
{
    [Fact]
    public void ChaptersAreFoundByIdAndByClassInTableOrder()
    {
        Assert.Equal([1, 2, 3], ChapterList.GetChapterIdList());
        Assert.Equal(3, ChapterList.GetChapterCount());
        Assert.Equal("기본 2", ChapterList.GetChapter(2)!.ChapterName);
        Assert.Null(ChapterList.GetChapter(4));
        Assert.Equal([1, 2], ChapterList.GetChapterByClassType(ChapterClassType.Basic).Select(c => c.Id));
        Assert.Empty(ChapterList.GetChapterByClassType(ChapterClassType.Challenge));
    }

    [Fact]
    public void ARandomStageOfAClassIsAZeroBasedIndexWithItsSegment()
    {
        // A fixed seed makes the 200 draws the same on each run, so a failure can be repeated.
        var random = new Random(4);
        for (int i = 0; i < 200; i++)
        {
            Assert.True(ChapterList.GetRandomMapDataByClassType(ChapterClassType.Basic, out var data, out int stageNum, random));
            var chapter = data!.ParentChapter;
            Assert.Equal(ChapterClassType.Basic, chapter.ChapterClass);
            Assert.InRange(stageNum, 0, chapter.AllStageCount - 1);
            // Looking the index up again must lead to the very same segment, which ties the two
            // out values together.
            Assert.Same(chapter.GetMapData(stageNum), data);
        }
    }

    [Fact]
    public void AClassWithoutChaptersGivesNoStage()
    {
        // On failure both out values are still set, to null and -1, so -1 must not be used as a
        // stage index.
        Assert.False(ChapterList.GetRandomMapDataByClassType(ChapterClassType.Challenge, out var data, out int stageNum));
        Assert.Null(data);
        Assert.Equal(-1, stageNum);
    }

    [Fact]
    public void TheFirstTimerRowOfAClassCountsAndAMissingClassHasNone()
    {
        StageTimerDataList.UseRows(StageTimerDataList.Parse("""
            [{"QuestClass": "Class_Basic", "MaxTime": 60, "TimeCount": [20, 40, 60]},
             {"QuestClass": "Class_Expert", "MaxTime": 90, "TimeCount": [30, 60, 90]},
             {"QuestClass": "Class_Expert", "MaxTime": 120, "TimeCount": [40, 80, 120]}]
            """));
        // Class_Expert has two rows, and the lookup stops at the first: 90, not 120.
        Assert.Equal(90, StageTimerDataList.GetTimerData("Class_Expert")!.MaxTime);
        Assert.Null(StageTimerDataList.GetTimerData("Class_Challenge"));
        Assert.Null(StageTimerDataList.GetTimerData(""));
    }

    [Fact]
    public void TheShippedTablesLoadOnFirstUse()
    {
        using var game = new Tessellink.Tests.Framework.GameHost();
        // Null drops the table in use, so the count below has to come from loading the shipped
        // one. The game host is created before that load.
        ChapterList.UseTable(null);
        Assert.Equal(80, ChapterList.GetChapterCount());
        Assert.Equal(180, StageTimerDataList.GetTimerData("Class_Challenge")!.MaxTime);
    }

    [Theory]
    // A normal play of the 25th stage of a 25-stage chapter is its last; a daily quest's index 24 is not.
    [InlineData(GameInfo.GamePlayType.NormalGame, 25, true)]
    [InlineData(GameInfo.GamePlayType.NormalGame, 24, false)]
    [InlineData(GameInfo.GamePlayType.DailyQuest, 24, false)]
    public void TheFinalStageIsTheChaptersStageCount(GameInfo.GamePlayType playType, int stageNum, bool final)
    {
        var chapter = ChapterList.GetChapter(1)!;
        GameInfo.CurrentPlayGameType = playType;
        // For stage 25 this index is one past the last, and GetMapData then answers with the last
        // segment, so base data is still set.
        GameInfo.CurrentBaseData = chapter.GetMapData(stageNum);
        GameInfo.CurrentStageNum = stageNum;
        // IsFinalStage compares the number with the stage count of 25. Normal play counts from 1
        // and reaches it; a daily quest's zero-based 24 does not.
        Assert.Equal(final, GameInfo.IsFinalStage);
    }

    [Fact]
    public void NoPlayIsAtItsFinalStage()
    {
        // GameInfo is static, so this needs any play set up by another test to have been cleared.
        Assert.False(GameInfo.IsFinalStage);
    }
}
