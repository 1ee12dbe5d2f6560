using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Puzzle;

/// <summary>Small chapter tables for generator tests, written as the chapter file writes them.</summary>
internal static class StageFixtures
{
    /// <summary>
    /// Chapter 1: a small first segment of 10 stages without blocking cells or decoy, then 15 stages of
    /// larger maps with blocking cells from stage 12 and a decoy from stage 20. Chapter 3: large maps
    /// with both from the start, the decoy always.
    /// </summary>
    public const string GoldenTable = """
        [
          {"Id": 1, "ChapterClass": "Class_Basic", "ChapterName": "기본 1", "ChapterClearReward": 30, "OpenType": 0, "OpenPrice": 0,
           "MaxStage": 10, "MinBlock": 6, "MaxBlock": 8, "MinCenterSize": 2, "SizeRow": 5, "SizeColumn": 5, "MinPiece": 2, "MaxPiece": 3,
           "FakePieceStage": 0, "FakePieceMaxBlock": 0, "FakePiecePercent": -1, "BlankBlockStage": 0, "BlankBlockMaxNumber": 0, "BlankBlockPercent": -1},
          {"Id": 1, "ChapterClass": "Class_Basic", "ChapterName": "기본 1", "ChapterClearReward": 30, "OpenType": 0, "OpenPrice": 0,
           "MaxStage": 15, "MinBlock": 10, "MaxBlock": 14, "MinCenterSize": 3, "SizeRow": 7, "SizeColumn": 7, "MinPiece": 3, "MaxPiece": 4,
           "FakePieceStage": 20, "FakePieceMaxBlock": 2, "FakePiecePercent": 50, "BlankBlockStage": 12, "BlankBlockMaxNumber": 2, "BlankBlockPercent": 50},
          {"Id": 3, "ChapterClass": "Class_Expert", "ChapterName": "전문가 3", "ChapterClearReward": 80, "OpenType": 2, "OpenPrice": 150,
           "MaxStage": 25, "MinBlock": 24, "MaxBlock": 30, "MinCenterSize": 4, "SizeRow": 9, "SizeColumn": 9, "MinPiece": 7, "MaxPiece": 9,
           "FakePieceStage": 0, "FakePieceMaxBlock": 3, "FakePiecePercent": 100, "BlankBlockStage": 0, "BlankBlockMaxNumber": 3, "BlankBlockPercent": 60}
        ]
        """;

    public static OrderedDictionary<int, ChapterList.Chapter> Golden { get; } = ChapterList.Parse(GoldenTable);

    /// <summary>A chapter of one segment with the given parameters (blocking cells and decoy off unless set).</summary>
    public static ChapterList.Chapter OneSegment(
        int minBlock, int maxBlock, int minCenter, int width, int height, int minPiece, int maxPiece,
        int fakeStage = 0, int fakeMax = 0, float fakePercent = -1, int blankStage = 0, int blankMax = 0, float blankPercent = -1,
        int id = 7, int stages = 25)
    {
        var chapter = new ChapterList.Chapter { Id = id, ChapterClass = ChapterClassType.Basic, ChapterName = "기본 7" };
        chapter.MapData.Add(new ChapterList.ChapterMapData(chapter)
        {
            MaxStage = stages, MinBlock = minBlock, MaxBlock = maxBlock, MinCenterSize = minCenter,
            MapMaxWidth = width, MapMaxHeight = height, MinPiece = minPiece, MaxPiece = maxPiece,
            FakePieceStage = fakeStage, FakePieceMaxBlock = fakeMax, FakePiecePercent = fakePercent,
            BlankBlockStage = blankStage, BlankBlockMaxCount = blankMax, BlankBlockPercent = blankPercent,
        });
        return chapter;
    }
}
