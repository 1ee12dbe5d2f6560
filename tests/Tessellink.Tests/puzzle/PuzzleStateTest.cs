using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

/// <summary>
/// Tests of the puzzle's tables and records: each starts from a fresh store and a small chapter table in
/// its own session.
/// </summary>
public abstract class PuzzleStateTest
{
    // Chapters 1 (open), 2 (opened by 10 cleared stages) and 3 (bought) of 25, 10 and 5 stages.
    private const string Table = """
        [
          {"Id": 1, "ChapterClass": "Class_Basic", "ChapterName": "기본 1", "OpenType": 0, "OpenPrice": 0, "MaxStage": 10},
          {"Id": 1, "ChapterClass": "Class_Basic", "ChapterName": "기본 1", "OpenType": 0, "OpenPrice": 0, "MaxStage": 15},
          {"Id": 2, "ChapterClass": "Class_Basic", "ChapterName": "기본 2", "OpenType": 1, "OpenPrice": 10, "MaxStage": 10},
          {"Id": 3, "ChapterClass": "Class_Expert", "ChapterName": "전문가 1", "OpenType": 2, "OpenPrice": 30, "MaxStage": 5}
        ]
        """;

    protected PuzzleStateTest()
    {
        Store = new MemoryProgressStore();
        PlayerInfo.Reset(Store);
        ChapterList.UseTable(ChapterList.Parse(Table));
    }

    protected MemoryProgressStore Store { get; }

    protected string? Stored(string key) => Store.TryGet(key, out var value) ? value : null;
}
