/*
 * Checks how JSON text becomes chapters and stage timer rows, without touching the loaded tables.
 * Most chapter tests build rows with Row, join them through Parse and look at the resulting
 * dictionary, whose chapters each own an ordered list of segments. The others write the JSON out
 * to pin key names, number formats and rejected documents. The class text conversions are tested
 * in both directions.
 */
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Puzzle;

public class ChapterListTests
{
    /// <summary>
    /// Every number but the id and MaxStage is fixed. extra is pasted in directly after the last
    /// value, so it must begin with a comma.
    /// </summary>
    private static string Row(int id, int maxStage, string name = "기본 1", string extra = "") =>
        $$"""{"Id": {{id}}, "ChapterClass": "Class_Basic", "ChapterName": "{{name}}", "MaxStage": {{maxStage}}, "MinBlock": 6, "MaxBlock": 8{{extra}}}""";

    private static OrderedDictionary<int, ChapterList.Chapter> Parse(params string[] rows) => ChapterList.Parse("[" + string.Join(",", rows) + "]");

    [Fact]
    public void RowsOfOneIdAreSegmentsOfOneChapterInTheOrderIdsFirstOccur()
    {
        // Rows of the two ids are interleaved on purpose. Id 2 comes first and gets 5 + 15 = 20
        // stages, id 1 gets 10 + 7 = 17, and the differing name in the later row of id 2 must be
        // ignored.
        var table = Parse(Row(2, 5), Row(1, 10), Row(2, 15, "다른 이름"), Row(1, 7));
        Assert.Equal([2, 1], table.Keys);
        Assert.Equal([5, 15], table[2].MapData.Select(d => d.MaxStage));
        Assert.Equal(20, table[2].AllStageCount);
        Assert.Equal(17, table[1].AllStageCount);
        // Only the first row of an id sets the chapter.
        Assert.Equal("기본 1", table[2].ChapterName);
        Assert.All(table[2].MapData, d => Assert.Same(table[2], d.ParentChapter));
    }

    /// <summary>
    /// With segments of 10 and 15 stages, indexes 0 to 9 fall in the first and 10 to 24 in the
    /// second. An index past the end, such as 25, stays in the last segment, and a negative one
    /// goes to the first, so a chapter with segments gives a result for out-of-range input too.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(24, 1)]
    [InlineData(25, 1)]
    [InlineData(1000, 1)]
    [InlineData(-3, 0)]
    public void AStageIndexFallsInTheSegmentThatCoversIt(int index, int segment)
    {
        var chapter = Parse(Row(1, 10), Row(1, 15))[1];
        Assert.Same(chapter.MapData[segment], chapter.GetMapData(index));
    }

    [Fact]
    public void AChapterWithoutSegmentsHasNoSegmentForAnyStage()
    {
        Assert.Null(new ChapterList.Chapter().GetMapData(0));
    }

    [Fact]
    public void MapSizesSpanAllSegments()
    {
        var chapter = ChapterList.Parse("""
            [{"Id": 1, "MaxStage": 5, "MinBlock": 12, "MaxBlock": 20}, {"Id": 1, "MaxStage": 5, "MinBlock": 10, "MaxBlock": 18}]
            """)[1];
        // The smallest MinBlock is in the second row and the largest MaxBlock in the first, so
        // reading just one of the segments would fail one of the two checks.
        Assert.Equal(10, chapter.MinMapSize);
        Assert.Equal(20, chapter.MaxMapSize);
    }

    [Fact]
    public void EveryKeyReadsItsFieldAndNumbersMayBeTexts()
    {
        // Id, OpenPrice and FakePiecePercent are given as quoted numbers and must read like plain
        // ones.
        var segment = ChapterList.Parse("""
            [{"Id": "3", "ChapterClass": "Class_Challenge", "ChapterName": "도전 3", "ChapterClearReward": 120, "OpenType": 2, "OpenPrice": "300",
              "MaxStage": 25, "MinBlock": 24, "MaxBlock": 28, "MinCenterSize": 4, "SizeRow": 9, "SizeColumn": 8, "MinPiece": 7, "MaxPiece": 9,
              "FakePieceStage": 10, "FakePieceMaxBlock": 3, "FakePiecePercent": "40.5", "BlankBlockStage": 5, "BlankBlockMaxNumber": 2, "BlankBlockPercent": 60}]
            """)[3].MapData[0];
        var chapter = segment.ParentChapter;
        Assert.Equal((3, ChapterClassType.Challenge, "도전 3", 120, 2, 300),
            (chapter.Id, chapter.ChapterClass, chapter.ChapterName, chapter.ChapterClearReward, chapter.OpenType, chapter.OpenPrice));
        // Some keys and properties differ in name: SizeRow (9) arrives in MapMaxWidth and
        // SizeColumn (8) in MapMaxHeight. The two values differ so that a swap would be noticed.
        Assert.Equal((25, 24, 28, 4, 9, 8, 7, 9), (segment.MaxStage, segment.MinBlock, segment.MaxBlock, segment.MinCenterSize,
            segment.MapMaxWidth, segment.MapMaxHeight, segment.MinPiece, segment.MaxPiece));
        Assert.Equal((10, 3, 40.5f, 5, 2, 60f), (segment.FakePieceStage, segment.FakePieceMaxBlock, segment.FakePiecePercent,
            segment.BlankBlockStage, segment.BlankBlockMaxCount, segment.BlankBlockPercent));
    }

    [Fact]
    public void AbsentKeysReadAsZeroOrEmptyAndFractionsInIntegerKeysAsZero()
    {
        // Integer keys accept plain integer notation only. 2.5 is not rounded, and "7.0" and 1e1
        // read as zero although their values are whole.
        var segment = ChapterList.Parse("""[{"Id": 4, "MaxStage": 2.5, "MinBlock": "7.0", "MaxBlock": 1e1}]""")[4].MapData[0];
        Assert.Equal((0, 0, 0), (segment.MaxStage, segment.MinBlock, segment.MaxBlock));
        Assert.Equal(0f, segment.FakePiecePercent);
        Assert.Equal(0, segment.FakePieceStage);
        Assert.Equal(string.Empty, segment.ParentChapter.ChapterName);
        Assert.Equal(ChapterClassType.None, segment.ParentChapter.ChapterClass);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("[1, 2]")]
    public void ADocumentThatIsNoArrayOfRowsIsRejected(string json)
    {
        // The first document is an object instead of an array; the second is an array whose
        // elements are not objects. Both must throw instead of giving an empty table.
        Assert.Throws<InvalidDataException>(() => ChapterList.Parse(json));
    }

    [Theory]
    [InlineData(ChapterClassType.Basic, "Class_Basic")]
    [InlineData(ChapterClassType.Difficult, "Class_Difficult")]
    [InlineData(ChapterClassType.Expert, "Class_Expert")]
    [InlineData(ChapterClassType.Challenge, "Class_Challenge")]
    [InlineData(ChapterClassType.None, "")]
    [InlineData((ChapterClassType)7, "")]
    public void ClassTexts(ChapterClassType chapterClass, string text)
    {
        Assert.Equal(text, ChapterList.ChapterClassToString(chapterClass));
        // None and the undefined value 7 both give an empty text, which reads back as None, so the
        // round trip returns the same class only for the four named ones.
        Assert.Equal(text.Length == 0 ? ChapterClassType.None : chapterClass, ChapterList.StringToChapterClass(text));
    }

    [Theory]
    [InlineData("class_basic")]
    [InlineData("Basic")]
    [InlineData(null)]
    public void OnlyAnExactClassTextNamesAClass(string? text)
    {
        // Matching is case-sensitive and needs the whole text with its prefix. Null is accepted
        // and gives None instead of throwing.
        Assert.Equal(ChapterClassType.None, ChapterList.StringToChapterClass(text));
    }

    [Fact]
    public void StageTimerRowsKeepFileOrder()
    {
        // Unlike chapter rows with one id, timer rows with one class are not merged: both
        // Class_Expert rows survive in their order.
        var rows = StageTimerDataList.Parse("""
            [{"QuestClass": "Class_Expert", "MaxTime": 60, "TimeCount": [20, "40", 60]},
             {"QuestClass": "Class_Expert", "MaxTime": 90, "TimeCount": [30]},
             {"QuestClass": "Class_Basic"}]
            """);
        Assert.Equal(["Class_Expert", "Class_Expert", "Class_Basic"], rows.Select(r => r.QuestClass));
        Assert.Equal([20, 40, 60], rows[0].TimeCount);
        Assert.Equal(60, rows[0].MaxTime);
        // A missing TimeCount becomes an empty list, so callers can enumerate it without a null
        // check.
        Assert.Empty(rows[2].TimeCount);
        Assert.Equal(0, rows[2].MaxTime);
    }
}
