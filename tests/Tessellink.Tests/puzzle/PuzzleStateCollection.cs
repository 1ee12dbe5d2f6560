using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

/// <summary>
/// Tests of the puzzle's process-wide tables and records. They share the process-wide collection, and
/// each starts from a fresh store, a small chapter table and empty caches.
/// </summary>
public static class PuzzleStateCollection
{
    public const string Name = ProcessWideCollection.Name;
}

public abstract class PuzzleStateTest : IDisposable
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
        StarReward.Reset();
        ChapterList.UseTable(ChapterList.Parse(Table));
        StageTimerDataList.UseRows(null);
        GameInfo.Reset();
    }

    protected MemoryProgressStore Store { get; }

    protected string? Stored(string key) => Store.TryGet(key, out var value) ? value : null;

    public void Dispose()
    {
        PlayerInfo.Reset(new MemoryProgressStore());
        StarReward.Reset();
        ChapterList.UseTable(null);
        StageTimerDataList.UseRows(null);
        GameInfo.Reset();
        GC.SuppressFinalize(this);
    }
}
