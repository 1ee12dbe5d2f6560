/*
 * Checks the chapter table and stage timers in assets/GameData, then generates the stages they
 * describe. The lighter tests read the JSON files or the shared parsed Table and assert its
 * layout, rising difficulty, limits and timer thresholds. The last test runs MapCreator over the
 * chapters in parallel, hands each resulting stage to StageCheck.Problems, and gathers the
 * complaints in a queue and the measurements as StageFigures. Those figures are only printed; the
 * queue decides whether the test passes.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Puzzle;

/// <summary>The chapter table and stage timers the game ships, and every stage they make.</summary>
public class ShippedGameDataTests(ITestOutputHelper output)
{
    private const int Chapters = 80;
    private const int ChaptersPerClass = 20;
    private const int StagesPerChapter = 125;

    private static readonly string GameData = Path.Combine(AppContext.BaseDirectory, "assets", "GameData");
    private static readonly string[] SegmentKeys =
    [
        "Id", "ChapterClass", "ChapterName", "ChapterClearReward", "OpenType", "OpenPrice", "MaxStage", "MinBlock",
        "MaxBlock", "MinCenterSize", "SizeRow", "SizeColumn", "MinPiece", "MaxPiece", "FakePieceStage",
        "FakePieceMaxBlock", "FakePiecePercent", "BlankBlockStage", "BlankBlockMaxNumber", "BlankBlockPercent",
    ];

    /// <summary>
    /// Parsed on first use and then shared by the tests, which must therefore only read it. The
    /// Lazy keeps an exception as well, so a broken file fails each test that asks for the table.
    /// </summary>
    private static readonly Lazy<OrderedDictionary<int, ChapterList.Chapter>> Table =
        new(() => ChapterList.Parse(File.ReadAllText(Path.Combine(GameData, "ChapterNew.json"))));

    /// <summary>
    /// The three files must equal the text of ChapterTableAuthor, so a change made by hand in a
    /// JSON file fails here; change the tool and write the files again. As both chapter files are
    /// equal, the other tests need to read only ChapterNew.json.
    /// </summary>
    [Fact]
    public void BothChapterFilesHoldTheTableTheAuthoringToolWrites()
    {
        string table = Tessellink.Tools.GameData.ChapterTableAuthor.ChapterTable();
        Assert.Equal(table, File.ReadAllText(Path.Combine(GameData, "Chapter.json")));
        Assert.Equal(table, File.ReadAllText(Path.Combine(GameData, "ChapterNew.json")));
        Assert.Equal(Tessellink.Tools.GameData.ChapterTableAuthor.StageTimers(), File.ReadAllText(Path.Combine(GameData, "StageTimer.json")));
    }

    [Fact]
    public void EveryRowGivesEveryKey()
    {
        var rows = (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(GameData, "ChapterNew.json")))!;
        // Only the presence of a key counts, so a key with a null value passes. The key is also
        // the failure message, which names what is missing.
        Assert.All(rows, row => Assert.All(SegmentKeys, key => Assert.True(((JsonObject)row!).ContainsKey(key), key)));
    }

    [Fact]
    public void ChaptersAreLaidOutByClassPage()
    {
        var table = Table.Value;
        Assert.Equal(Enumerable.Range(1, Chapters), table.Keys);
        foreach (var (id, chapter) in table)
        {
            // Integer division puts ids 1 to 20 in class 0 and 21 to 40 in class 1: id 20 gives 19
            // / 20 = 0 and id 21 gives 20 / 20 = 1.
            var expectedClass = (ChapterClassType)((id - 1) / ChaptersPerClass);
            Assert.Equal(expectedClass, chapter.ChapterClass);
            Assert.Equal(StagesPerChapter, chapter.AllStageCount);
            // A localisation key, a blank and the chapter's number in its class.
            var parts = chapter.ChapterName.Split(' ');
            Assert.Equal(2, parts.Length);
            // The number starts again at 1 with each class: id 21 gives 20 % 20 + 1 = 1, id 40
            // gives 39 % 20 + 1 = 20.
            Assert.Equal(((id - 1) % ChaptersPerClass + 1).ToString(), parts[1]);
            // Chapter 1 must have open type 0 exactly, and the others 1 or 2, so a new player has
            // one chapter to start with.
            Assert.InRange(chapter.OpenType, id == 1 ? 0 : 1, id == 1 ? 0 : 2);
            Assert.True(chapter.ChapterClearReward > 0);
        }
        // One key per class page.
        Assert.Equal(4, table.Values.Select(c => c.ChapterName.Split(' ')[0]).Distinct().Count());
        // Four keys in total and a single key inside each of the four classes together mean that
        // no two classes share a key.
        Assert.All(table.Values.GroupBy(c => c.ChapterClass), g => Assert.Single(g.Select(c => c.ChapterName.Split(' ')[0]).Distinct()));
    }

    [Fact]
    public void DifficultyRisesInsideEveryChapterAndFromClassToClass()
    {
        foreach (var chapter in Table.Value.Values)
        {
            // Each segment is compared with the one before it, so the loop starts at 1. Equal
            // values pass: difficulty may stand still but not fall.
            for (int s = 1; s < chapter.MapData.Count; s++)
            {
                var before = chapter.MapData[s - 1];
                var now = chapter.MapData[s];
                Assert.True(now.MinBlock >= before.MinBlock && now.MaxBlock >= before.MaxBlock, $"{chapter} segment {s}");
                Assert.True(now.MinPiece >= before.MinPiece && now.MaxPiece >= before.MaxPiece, $"{chapter} segment {s}");
                // Reads as "on before implies on now". A feature may start in a later segment, but
                // once on it stays on until the chapter ends.
                Assert.True(!IsOn(before.BlankBlockPercent) || IsOn(now.BlankBlockPercent), $"{chapter} segment {s}: blocking cells switched off again");
                Assert.True(!IsOn(before.FakePiecePercent) || IsOn(now.FakePiecePercent), $"{chapter} segment {s}: the decoy switched off again");
            }
        }
        // Each segment weighs the same in its class's average, however many stages it covers.
        // Sorting the averages must leave them as they are, so equal neighbours pass too.
        var averageCells = Table.Value.Values.GroupBy(c => c.ChapterClass).OrderBy(g => g.Key)
            .Select(g => g.SelectMany(c => c.MapData).Average(d => d.MaxBlock)).ToList();
        Assert.Equal(averageCells.Order(), averageCells);
    }

    /// <summary>
    /// A percentage of 0 counts as on, and a negative one as off. NaN compares false and would pass
    /// for off, so another test rules it out.
    /// </summary>
    private static bool IsOn(float percent) => percent >= 0;

    [Fact]
    public void SegmentsStayWithinTheScreenAndSwitchFeaturesOffExplicitly()
    {
        foreach (var segment in Table.Value.Values.SelectMany(c => c.MapData))
        {
            Assert.InRange(segment.MapMaxWidth, 1, StageCheck.MaxMapExtent);
            Assert.InRange(segment.MapMaxHeight, 1, StageCheck.MaxMapExtent);
            // A centre as tall as the box could be raised past it to match the cell count's parity.
            Assert.True(segment.MinCenterSize < segment.MapMaxHeight, $"{segment.ParentChapter}");
            Assert.False(float.IsNaN(segment.FakePiecePercent) || float.IsNaN(segment.BlankBlockPercent));
            // Off is written as exactly -1; another negative number, such as -0.5, fails although
            // IsOn would also take it for off.
            Assert.True(segment.FakePiecePercent == -1 || segment.FakePiecePercent >= 0);
            Assert.True(segment.BlankBlockPercent == -1 || segment.BlankBlockPercent >= 0);
        }
    }

    [Fact]
    public void EveryClassHasAStageTimerThatGivesEveryStarCount()
    {
        var rows = StageTimerDataList.Parse(File.ReadAllText(Path.Combine(GameData, "StageTimer.json")));
        foreach (var chapterClass in new[] { ChapterClassType.Basic, ChapterClassType.Difficult, ChapterClassType.Expert, ChapterClassType.Challenge })
        {
            var row = Assert.Single(rows, r => r.QuestClass == ChapterList.ChapterClassToString(chapterClass));
            Assert.Equal(StarReward.MaxStarCount, row.TimeCount.Count);
            Assert.True(row.TimeCount[0] > 0);
            Assert.Equal(row.TimeCount.Order(), row.TimeCount);
            // Sorted and free of duplicates together mean strictly rising, so each star count has
            // a range of times of its own.
            Assert.Equal(row.TimeCount.Count, row.TimeCount.Distinct().Count());
            // The time left never exceeds the countdown, so some threshold always decides the stars.
            Assert.True(row.TimeCount[^1] >= row.MaxTime);
            Assert.Contains(Table.Value.Values, c => c.ChapterClass == chapterClass);
        }
    }

    /// <summary>
    /// Every stage of every chapter, with the stage numbers of normal play (1 to 125) and the index 0
    /// that daily quests and the ranking game can also draw.
    /// </summary>
    [Fact]
    public void EveryStageGeneratesAPlayableBoard()
    {
        var problems = new ConcurrentQueue<string>();
        var stats = new ConcurrentBag<StageFigures>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(Table.Value.Values, chapter =>
        {
            // The counter and the creator belong to one chapter, which one thread works through in
            // order, so the counter needs no lock. Only the queue and the bag are shared between
            // threads.
            int unreached = 0;
            var creator = new MapCreator
            {
                Log = (level, line) =>
                {
                    if (line.StartsWith("Unreached", StringComparison.Ordinal)) unreached++;
                },
            };
            // Both ends are included, so a chapter of 125 stages gives 126 boards and the 80
            // chapters give 10,080.
            for (int stageNum = 0; stageNum <= chapter.AllStageCount; stageNum++)
            {
                // Cleared before each stage, so that lines logged by the previous one, even one
                // that threw, are not counted again.
                unreached = 0;
                StageInfo stage;
                try
                {
                    stage = creator.Generate(chapter, stageNum);
                }
                catch (Exception e)
                {
                    // A stage that throws is noted like any other problem and the loop goes on, so
                    // one run shows the other failing stages too.
                    problems.Enqueue($"{chapter.Id}_{stageNum}: {e.Message}");
                    continue;
                }
                foreach (var problem in StageCheck.Problems(stage)) problems.Enqueue($"{chapter.Id}_{stageNum}: {problem}");
                stats.Add(StageFigures.Of(chapter.ChapterClass, stage, unreached));
            }
        });
        // The figures are written before the assertion, so they can also be read when the test
        // fails.
        output.WriteLine($"{stats.Count} stages generated and checked in {clock.ElapsedMilliseconds} ms");
        StageFigures.Report(stats, output);
        // One problem is enough to fail; Take only keeps the failure message short.
        Assert.Empty(problems.Take(20));
    }

    private sealed record StageFigures(
        ChapterClassType Class, int[] PieceSizes, int MapCells, int Blocking, int DecoySize, int Unreached, int TrayWidth, int TrayHeight, float TrayScreenWidth)
    {
        /// <summary>
        /// Only pieces with an id above 0 enter the sizes. The decoy's size is kept apart, as 0
        /// when the stage has none.
        /// </summary>
        public static StageFigures Of(ChapterClassType chapterClass, StageInfo stage, int unreached) => new(
            chapterClass,
            [.. stage.PieceInfo.Where(p => p.Key > 0).Select(p => p.Value.Count)],
            stage.MapInfo.Count,
            stage.MapInfo.Values.Count(v => v == StageInfo.BlockingCell),
            stage.PieceInfo.TryGetValue(StageInfo.DecoyPieceId, out var decoy) ? decoy.Count : 0,
            unreached,
            stage.PieceMapWidth,
            stage.PieceMapHeight,
            StageCheck.TrayOnScreen(stage).Width);

        public static void Report(IEnumerable<StageFigures> all, ITestOutputHelper output)
        {
            foreach (var group in all.GroupBy(f => f.Class).OrderBy(g => g.Key))
            {
                var sizes = group.SelectMany(f => f.PieceSizes).ToList();
                // Each entry is size:count, so "3:12" stands for twelve pieces of three cells.
                var histogram = sizes.GroupBy(s => s).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}");
                // The decoy range needs its own check, as Min throws on an empty sequence; a class
                // without decoys prints "-" instead.
                output.WriteLine(
                    $"{group.Key}: {group.Count()} stages; pieces per stage {group.Min(f => f.PieceSizes.Length)}-{group.Max(f => f.PieceSizes.Length)} "
                    + $"(mean {group.Average(f => f.PieceSizes.Length):0.0}); map cells {group.Min(f => f.MapCells)}-{group.Max(f => f.MapCells)}; "
                    + $"piece cells {sizes.Min()}-{sizes.Max()} (mean {sizes.Average():0.00}; {string.Join(" ", histogram)}); "
                    + $"stages with blocking cells {group.Count(f => f.Blocking > 0)}, with a decoy {group.Count(f => f.DecoySize > 0)} "
                    + $"(decoy cells {(group.Any(f => f.DecoySize > 0) ? $"{group.Where(f => f.DecoySize > 0).Min(f => f.DecoySize)}-{group.Max(f => f.DecoySize)}" : "-")}); "
                    + $"unreached cells removed {group.Sum(f => f.Unreached)}; tray up to {group.Max(f => f.TrayWidth)} x {group.Max(f => f.TrayHeight)} cells and {group.Max(f => f.TrayScreenWidth):0} units wide");
            }
        }
    }
}
