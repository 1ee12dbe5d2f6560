/*
 * Checks how clear counts, totals, the roulette gauge and stars are kept as text under keys and
 * carried as JSON. Tests either set values through PlayerInfo or StarReward and look at the raw
 * text with Stored, or put text in first and see what the getters make of it. Getters and writers
 * can have side effects: reading a clear count may store it, and writing the JSON corrects the
 * total. A clear count of -1 means a locked chapter, and chapters 1 to 3 each open by a different
 * rule.
 */
using System.Text.Json.Nodes;
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

public class ProgressRecordTests : PuzzleStateTest
{
    [Fact]
    public void AChapterOpenFromTheStartReadsZeroAndIsStoredSo()
    {
        Assert.Equal(0, PlayerInfo.GetClearCount(1));
        // Nothing was set before, so it is the read above that stored this text.
        Assert.Equal("0", Stored("Player_ClearCount_1"));
        Assert.True(ChapterList.GetChapter(1)!.IsChapterOpen);
    }

    /// <summary>
    /// The price of chapter 2 is 10 cleared stages: 9 leave it at -1 and 10 open it at 0. Either
    /// result is stored by the read.
    /// </summary>
    [Theory]
    [InlineData(9, -1)]
    [InlineData(10, 0)]
    public void AChapterOpenedByClearedStagesOpensAtItsPrice(int allClears, int expected)
    {
        PlayerInfo.AllClearCount = allClears;
        Assert.Equal(expected, PlayerInfo.GetClearCount(2));
        Assert.Equal(expected.ToString(), Stored("Player_ClearCount_2"));
    }

    [Fact]
    public void ABoughtChapterStaysLockedUntilItIsOpened()
    {
        // Far more cleared stages than chapter 2 asks for, to show that no number of this size
        // opens chapter 3.
        PlayerInfo.AllClearCount = 1000;
        Assert.Equal(-1, PlayerInfo.GetClearCount(3));
        Assert.False(ChapterList.GetChapter(3)!.IsChapterOpen);
        PlayerInfo.SetClearCount(3, 0);
        Assert.True(ChapterList.GetChapter(3)!.IsChapterOpen);
        Assert.Equal("0", Stored("Player_ClearCount_3"));
    }

    [Fact]
    public void ADamagedClearCountCountsAsLockedAndTakesTheOpeningRule()
    {
        // The 7 in the damaged text is not rescued. Both texts count as locked, and then the
        // opening rule decides: chapter 1 goes to 0 and chapter 3 stays at -1.
        Store.SaveText("Player_ClearCount_1", "x7");
        Store.SaveText("Player_ClearCount_3", "");
        Assert.Equal(0, PlayerInfo.GetClearCount(1));
        Assert.Equal(-1, PlayerInfo.GetClearCount(3));
    }

    /// <summary>
    /// The gauge is limited to 0 to 30 when it is set, so the stored text is already in range.
    /// </summary>
    [Theory]
    [InlineData(45, "30")]
    [InlineData(-2, "0")]
    [InlineData(17, "17")]
    public void TheRouletteGaugeStaysInItsRange(int value, string stored)
    {
        PlayerInfo.RouletteValue = value;
        Assert.Equal(stored, Stored("RouletteValue"));
    }

    [Fact]
    public void CountersReadZeroUntilSet()
    {
        Assert.Equal((0, 0, 0, 0, 0), (PlayerInfo.AllClearCount, PlayerInfo.RankingScore, PlayerInfo.RankingSumScore, PlayerInfo.RankPlayCount, PlayerInfo.OfflineRankScore));
        PlayerInfo.RankingSumScore = 1234;
        PlayerInfo.OfflineRankScore = 40;
        Assert.Equal("1234", Stored("Player_RankingSumScore"));
        Assert.Equal(40, PlayerInfo.OfflineRankScore);
    }

    private static void SetCounts(int first, int second, int third)
    {
        PlayerInfo.SetClearCount(1, first);
        PlayerInfo.SetClearCount(2, second);
        PlayerInfo.SetClearCount(3, third);
    }

    [Fact]
    public void ChapterInfoListsEveryChapterAndCorrectsTheTotal()
    {
        SetCounts(25, -1, 3);
        // Wrong on purpose: the open chapters give 25 + 3 = 28, and the -1 of the locked one is
        // left out. Writing the JSON must correct the total both in the text and in the store.
        PlayerInfo.AllClearCount = 27;
        Assert.Equal(
            """{"ChapterInfo":[{"Id":"1","ClearCount":"25"},{"Id":"2","ClearCount":"-1"},{"Id":"3","ClearCount":"3"}],"AllClearCount":"28","DataVersion":"2"}""",
            PlayerInfo.ToJsonString());
        Assert.Equal("28", Stored("Player_AllClearCount"));
    }

    /// <summary>
    /// Version 0 keeps its own form, with isOpened at 0 for a count of -1. Version 1 is written in
    /// the current form and marked as version 2.
    /// </summary>
    [Theory]
    [InlineData(0, """{"ChapterInfo":[{"Id":"1","isOpened":"1","ClearCount":"25"},{"Id":"2","isOpened":"0","ClearCount":"-1"},{"Id":"3","isOpened":"1","ClearCount":"3"}],"AllClearCount":"28","DataVersion":"0"}""")]
    [InlineData(1, """{"ChapterInfo":[{"Id":"1","ClearCount":"25"},{"Id":"2","ClearCount":"-1"},{"Id":"3","ClearCount":"3"}],"AllClearCount":"28","DataVersion":"2"}""")]
    public void OldDataIsWrittenInItsFormOrAsTheCurrentVersion(int dataVersion, string expected)
    {
        PlayerInfo.DataVersion = dataVersion;
        SetCounts(25, -1, 3);
        Assert.Equal(expected, PlayerInfo.ToJsonString());
    }

    [Fact]
    public void ChapterInfoReadsBackByPositionWithNumbersAsTextOrNumber()
    {
        // The first entry has id 9 but fills chapter 1, because this version goes by position.
        PlayerInfo.Parse(JsonNode.Parse("""{"ChapterInfo":[{"Id":"9","ClearCount":"25"},{"ClearCount":4}],"AllClearCount":"1","DataVersion":2}"""));
        Assert.Equal(2, PlayerInfo.DataVersion);
        // The entry's id is not read; a chapter beyond the end of the array reads 0.
        Assert.Equal((25, 4, 0), (PlayerInfo.GetClearCount(1), PlayerInfo.GetClearCount(2), PlayerInfo.GetClearCount(3)));
        // The total is added up from the entries, 25 + 4, and the 1 in the text is ignored.
        Assert.Equal(29, PlayerInfo.AllClearCount);
    }

    [Fact]
    public void OldChapterInfoReadsByIdAndAClosedChapterIsLocked()
    {
        // With no DataVersion the text is read as version 0, where the id picks the chapter.
        // Chapter 4 is closed, so its 7 is dropped for -1, while chapter 3 has no isOpened and
        // keeps its count.
        PlayerInfo.Parse(JsonNode.Parse("""
            {"ChapterInfo":[{"Id":"1","isOpened":"1","ClearCount":"12"},{"Id":4,"isOpened":0,"ClearCount":7},{"Id":"3","ClearCount":"2"}],"AllClearCount":"50"}
            """));
        Assert.Equal(0, PlayerInfo.DataVersion);
        Assert.Equal((12, -1, 2), (PlayerInfo.GetClearCount(1), PlayerInfo.GetClearCount(4), PlayerInfo.GetClearCount(3)));
        // 12 + 2 from the open chapters; the 50 in the text is not used.
        Assert.Equal(14, PlayerInfo.AllClearCount);
    }

    [Fact]
    public void ChapterInfoSurvivesAWriteAndARead()
    {
        SetCounts(7, 0, -1);
        string text = PlayerInfo.ToJsonString();
        // An empty store makes sure the values read back can come only from the text.
        PlayerInfo.Reset(new MemoryProgressStore());
        PlayerInfo.Parse(JsonNode.Parse(text));
        Assert.Equal((7, 0, -1), (PlayerInfo.GetClearCount(1), PlayerInfo.GetClearCount(2), PlayerInfo.GetClearCount(3)));
        Assert.Equal(7, PlayerInfo.AllClearCount);
    }

    [Fact]
    public void StarsArePaddedAndSetOneStageAtATime()
    {
        // Stars are one character per stage, under a key numbered one below the chapter. Setting
        // stage 3 first fills stages 1 and 2 with 0, giving "002".
        StarReward.SetStarCount(5, 3, 2);
        Assert.Equal("002", Stored("ClearStarCount_4"));
        StarReward.SetStarCount(5, 1, 3);
        Assert.Equal("302", Stored("ClearStarCount_4"));
        // A stage past the end of the text and stage 0 both read as no stars.
        Assert.Equal((3, 0, 2, 0, 0), (StarReward.GetStarCount(5, 1), StarReward.GetStarCount(5, 2), StarReward.GetStarCount(5, 3),
            StarReward.GetStarCount(5, 4), StarReward.GetStarCount(5, 0)));
    }

    /// <summary>
    /// The bad character takes several forms: a letter, a sign, a digit too high for a star count,
    /// and a numeric character that is not a decimal digit. The stages on either side must still
    /// read correctly.
    /// </summary>
    [Theory]
    [InlineData("3a1", 2)]
    [InlineData("3-1", 2)]
    [InlineData("371", 2)]
    [InlineData("3½1", 2)]
    public void AStarCharacterThatIsNoStarCountReadsAsNoStars(string stored, int stage)
    {
        Store.SaveText("ClearStarCount_0", stored);
        Assert.Equal(0, StarReward.GetStarCount(1, stage));
        Assert.Equal(3, StarReward.GetStarCount(1, 1));
        Assert.Equal(1, StarReward.GetStarCount(1, 3));
    }

    /// <summary>
    /// Written out as they are, 12 and -1 would take two characters and push later stages out of
    /// place. Storing 0 instead turns "3213" into "3013".
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(-1)]
    public void AStarValueOutsideTheSlotsIsStoredAsNoStarsInOneCharacter(int value)
    {
        StarReward.SetStarCountFullData(1, "3213");
        StarReward.SetStarCount(1, 2, value);
        Assert.Equal("3013", StarReward.GetStarCountFullData(1));
        Assert.Equal("3013", Stored("ClearStarCount_0"));
    }

    [Fact]
    public void StarsOfAStageBelowOneAreIgnored()
    {
        StarReward.SetStarCount(1, 0, 3);
        StarReward.SetStarCount(1, -4, 3);
        // No text at all may be stored, not even padding.
        Assert.Null(Stored("ClearStarCount_0"));
    }

    [Fact]
    public void StageInfoListsOnlyChaptersWithStars()
    {
        StarReward.SetStarCount(1, 2, 3);
        StarReward.SetStarCount(3, 1, 1);
        // Chapter 2 has no stars and is left out. Chapter 1 has "03" because its unset first stage
        // is padded.
        Assert.Equal("""{"version":"1","StarCount":[{"ChapterId":"1","Data":"03"},{"ChapterId":"3","Data":"1"}]}""", StarReward.ToJsonString());
    }

    [Fact]
    public void StageInfoReadsBackWholeStarTexts()
    {
        // Reading chapter 3 first puts it in the cache, so that Parse has an old entry to replace.
        StarReward.GetStarCountFullData(3);
        StarReward.Parse(JsonNode.Parse("""{"version":"1","StarCount":[{"ChapterId":"1","Data":"0312"},{"ChapterId":3,"Data":"2"}]}"""));
        Assert.Equal("0312", Stored("ClearStarCount_0"));
        Assert.Equal(2, StarReward.GetStarCount(1, 4));
        // A cached chapter sees the new text too.
        Assert.Equal(2, StarReward.GetStarCount(3, 1));
    }

    [Fact]
    public void OldStageInfoSetsExactlyTheListedStagesOfTheChapter()
    {
        // Stages 2 and 6 are listed, so "1111" becomes "131102": stages 1, 3 and 4 keep their star
        // and stage 5 is padded with 0. The entries for stages 0 and 26 leave no mark.
        StarReward.SetStarCountFullData(1, "1111");
        StarReward.Parse(JsonNode.Parse("""
            {"StarCount":[{"ChapterId":1,"CountList":[{"Num":2,"Val":3},{"Num":"6","Val":"2"},{"Num":0,"Val":3},{"Num":26,"Val":3}]},
                          {"ChapterId":8,"CountList":[{"Num":1,"Val":3}]}]}
            """));
        Assert.Equal("131102", Stored("ClearStarCount_0"));
        Assert.Null(Stored("ClearStarCount_7"));
    }
}
