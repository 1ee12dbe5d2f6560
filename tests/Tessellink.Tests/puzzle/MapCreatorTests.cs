/*
 * Runs the stage generator on small hand-made chapters and checks the finished stage together with
 * the log lines written on the way. The Generate helper gives back both, and several tests repeat
 * over a fixed list of seeds so that a failure can be replayed. Stages are compared as text
 * through StageText, while StageCheck lists the problems of a stage, so an empty list is a pass.
 * The order of cells in MapInfo counts: the centre column comes first, then the right half, then
 * the left. The coroutine forms are stepped by hand and must give the same stages as the direct
 * call.
 */
using System.Diagnostics;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Puzzle;

public class MapCreatorTests
{
    /// <summary>
    /// Two tests need a certain case to turn up for at least one of these seeds (both kinds of
    /// symmetry, and a removed cell), so shortening or changing the list can make them fail with
    /// the generator unchanged.
    /// </summary>
    private static readonly int[] Seeds = [1, 2, 3, 5, 8, 13, 21, 34, 55, 89, 144, 233, 377, 610, 987];

    /// <summary>
    /// Without a seed the generator chooses its own. That choice has to be repeatable, because
    /// other tests build the same unseeded stage twice and expect equal text.
    /// </summary>
    private static (StageInfo Stage, List<string> Log) Generate(ChapterList.Chapter chapter, int stageNum, int? seed = null)
    {
        var log = new List<string>();
        var creator = new MapCreator { Log = (_, line) => log.Add(line) };
        return (creator.Generate(chapter, stageNum, seed), log);
    }

    /// <summary>
    /// Keeps the order in which MapInfo lists the cells. The rows are compared without sorting, so
    /// that order is checked too.
    /// </summary>
    private static List<MapPoint> CentreColumn(StageInfo stage) => [.. stage.MapInfo.Keys.Where(c => c.X == 0)];

    // Segment one (9 stages in normal play: 1 to 9) has maps of one column; segment two grows sideways.
    private static ChapterList.Chapter TwoSegments()
    {
        var chapter = new ChapterList.Chapter { Id = 4, ChapterClass = ChapterClassType.Basic, ChapterName = "기본 4" };
        // Three cells with a least centre of 3 fill the column, so X is 0 for the whole map. A
        // percent of -1 keeps decoys and blocking cells out.
        chapter.MapData.Add(new ChapterList.ChapterMapData(chapter)
        {
            MaxStage = 10, MinBlock = 3, MaxBlock = 3, MinCenterSize = 3, MapMaxWidth = 1, MapMaxHeight = 3, MinPiece = 1, MaxPiece = 1,
            FakePiecePercent = -1, BlankBlockPercent = -1,
        });
        // Five cells cannot fit in a centre column at most 3 high, so some must lie beside it.
        // That makes X alone enough to tell which segment was used.
        chapter.MapData.Add(new ChapterList.ChapterMapData(chapter)
        {
            MaxStage = 15, MinBlock = 5, MaxBlock = 5, MinCenterSize = 1, MapMaxWidth = 3, MapMaxHeight = 3, MinPiece = 1, MaxPiece = 1,
            FakePiecePercent = -1, BlankBlockPercent = -1,
        });
        return chapter;
    }

    /// <summary>
    /// MaxStage is a length, not a last number: 10 + 15 puts stages 0 to 9 in the first segment and
    /// 10 to 24 in the second. Stages 25 and 40 lie past the end and stay with the last segment.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(24, true)]
    [InlineData(25, true)]
    [InlineData(40, true)]
    public void AStageTakesTheSegmentItsNumberFallsIn(int stageNum, bool secondSegment)
    {
        var (stage, _) = Generate(TwoSegments(), stageNum);
        Assert.Equal(secondSegment, stage.MapInfo.Keys.Any(c => c.X != 0));
    }

    /// <summary>
    /// Cells outside the column come in pairs, one for each half, so column and cell count must
    /// both be odd or both even: 21 - 5 leaves two halves of 8. Raising wins over the height limit,
    /// as 7 rows come out where the height is 6. An even column has one more row on the negative
    /// side, so 4 rows run from -2 to 1.
    /// </summary>
    [Theory]
    // 21 cells and a drawn centre of 6: lowered to 5 when the least centre is below 6, raised to 7 when it is 6.
    [InlineData(21, 5, 6, new[] { -2, -1, 0, 1, 2 })]
    [InlineData(21, 6, 6, new[] { -3, -2, -1, 0, 1, 2, 3 })]
    [InlineData(20, 4, 4, new[] { -2, -1, 0, 1 })]
    public void TheCentreColumnTakesTheParityOfTheCellCount(int cells, int minCentre, int height, int[] rows)
    {
        var chapter = StageFixtures.OneSegment(cells, cells, minCentre, 5, height, 12, 12);
        foreach (int seed in Seeds)
        {
            var (stage, log) = Generate(chapter, 1, seed);
            // A cell reported as unreached is taken off the map, which would upset the rows and
            // the cell count checked next.
            Assert.DoesNotContain(log, l => l.StartsWith("Unreached", StringComparison.Ordinal));
            Assert.Equal(rows, CentreColumn(stage).Select(c => c.Y));
            Assert.Equal(cells, stage.MapInfo.Count);
        }
    }

    [Fact]
    public void TheMapIsCompletedByPointSymmetryOrByAMirrorImage()
    {
        // A width of 3 leaves one column on each side of the centre, which is why the right half
        // can be held to X = 1 below.
        var chapter = StageFixtures.OneSegment(9, 9, 1, 3, 7, 3, 3);
        var seen = new HashSet<bool>();
        foreach (int seed in Seeds)
        {
            var (stage, log) = Generate(chapter, 1, seed);
            // A removed cell leaves the halves unequal, so such a stage says nothing about
            // symmetry.
            if (log.Any(l => l.StartsWith("Unreached", StringComparison.Ordinal))) continue;
            var cells = stage.MapInfo.Keys.ToList();
            // With 9 cells and a centre of 5, half is 2: the right half is places 5 and 6 of the
            // list and the left half places 7 and 8.
            int half = (cells.Count - CentreColumn(stage).Count) / 2;
            var right = cells.Skip(cells.Count - 2 * half).Take(half).ToList();
            var left = cells.Skip(cells.Count - half).ToList();
            Assert.All(right, c => Assert.Equal(1, c.X));
            // The left half is the right half's image, cell for cell in the same order.
            bool point = left.SequenceEqual(right.Select(c => new MapPoint(-c.X, -c.Y)));
            bool mirror = left.SequenceEqual(right.Select(c => new MapPoint(-c.X, c.Y)));
            Assert.True(point || mirror, $"seed {seed}");
            // A half made of the single cell (1, 0) fits both forms and is counted as point
            // symmetry.
            seen.Add(point);
        }
        // Both forms must have come up, or the check above could pass with one of them never made.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void NoBlockingCellWhereNoCellHasFourNeighbours()
    {
        // A single column, as tall as the cells with the blocking ones: no cell has neighbours left and right.
        var chapter = StageFixtures.OneSegment(5, 5, 9, 1, 9, 2, 2, blankMax: 3, blankPercent: 100);
        // At 100 percent the draw cannot be what keeps blocking cells out, so their absence comes
        // from the shape of the map alone.
        var (stage, log) = Generate(chapter, 1);
        Assert.DoesNotContain(StageInfo.BlockingCell, stage.MapInfo.Values);
        Assert.DoesNotContain("Blank!", log);
        Assert.Contains(log, l => l.Contains(" / blocking_blocks : 0 / ", StringComparison.Ordinal));
    }

    [Fact]
    public void BlockingCellsAreLoggedAndCoveredByNoPiece()
    {
        var chapter = StageFixtures.OneSegment(20, 20, 3, 7, 7, 4, 4, blankMax: 3, blankPercent: 100);
        var (stage, log) = Generate(chapter, 1);
        int blocking = stage.MapInfo.Values.Count(v => v == StageInfo.BlockingCell);
        Assert.Equal(3, blocking);
        Assert.Equal(3, log.Count(l => l == "Blank!"));
        // Blocking cells are added to the drawn cells, not taken from them: 20 + 3 = 23.
        Assert.Equal(23, stage.MapInfo.Count);
        Assert.Empty(StageCheck.Problems(stage));
    }

    [Fact]
    public void TheDecoyDrawIsMadeOnlyFromItsStageOn()
    {
        // The decoy is never made here, so the only difference can be its one draw.
        var early = StageFixtures.OneSegment(12, 12, 3, 7, 7, 3, 3, fakeStage: 6, fakeMax: 2, fakePercent: -1);
        // Differs from the other chapter only in the decoy's first stage, which neither stage 5
        // nor stage 6 reaches here.
        var never = StageFixtures.OneSegment(12, 12, 3, 7, 7, 3, 3, fakeStage: 100, fakeMax: 2, fakePercent: -1);
        // Both runs share seed 77. At stage 5 neither chapter makes the draw, so the random
        // numbers stay in step; at stage 6 one extra draw shifts those that follow and the stage
        // comes out different.
        Assert.Equal(StageText.Of(Generate(early, 5, 77).Stage), StageText.Of(Generate(never, 5, 77).Stage));
        Assert.NotEqual(StageText.Of(Generate(early, 6, 77).Stage), StageText.Of(Generate(never, 6, 77).Stage));
    }

    [Fact]
    public void TheDecoyIsTheShapeOfAPartOfTheMapAndComesLast()
    {
        var chapter = StageFixtures.OneSegment(20, 24, 3, 7, 7, 4, 5, fakeMax: 3, fakePercent: 100);
        foreach (int seed in Seeds)
        {
            var (stage, log) = Generate(chapter, 1, seed);
            // The decoy is found by position, so this also checks that no piece is added after it.
            var (id, decoy) = stage.PieceInfo.GetAt(stage.PieceInfo.Count - 1);
            Assert.Equal(StageInfo.DecoyPieceId, id);
            Assert.InRange(stage.BlockColors[id], BlockColor.BlockColorEnum.Color_01, BlockColor.BlockColorEnum.Color_12);
            // PieceCount includes the decoy.
            Assert.Equal(stage.PieceInfo.Count, stage.PieceCount);
            Assert.Contains(log, l => l.Contains($" / fakeBlock? : True / fakeBlockCount : {decoy.Count} / ", StringComparison.Ordinal));
            // Some placement of the decoy lies on map cells.
            Assert.Contains(stage.MapInfo.Keys, origin => decoy.All(o => stage.MapInfo.ContainsKey(new MapPoint(origin.X + o.X, origin.Y + o.Y))));
            Assert.Empty(StageCheck.Problems(stage));
        }
    }

    [Fact]
    public void WithOnePieceCellsNoPieceCanReachLeaveTheMapWithAWarning()
    {
        // A centre of rows -2 to 1 with one cell right of its top: point symmetry puts that cell's image
        // at (-1, 2), beside no other cell.
        var chapter = StageFixtures.OneSegment(6, 6, 4, 3, 4, 1, 1);
        // Counts removed cells over the seeds, since the checks on the log lines run only when one
        // is found.
        int removed = 0;
        foreach (int seed in Seeds)
        {
            var (stage, log) = Generate(chapter, 1, seed);
            Assert.Equal(1, stage.PieceCount);
            Assert.All(stage.MapInfo.Values, v => Assert.Equal(1, v));
            foreach (var line in log.Where(l => l.StartsWith("Unreached", StringComparison.Ordinal)))
            {
                removed++;
                Assert.EndsWith($" / in seed by : {seed}", line);
                // Cuts out the text between the label and the first " / ", such as "-1, 2", and
                // splits it into X and Y.
                var xy = line["Unreached Block Found at : ".Length..line.IndexOf(" / ", StringComparison.Ordinal)].Split(", ");
                Assert.DoesNotContain(new MapPoint(int.Parse(xy[0]), int.Parse(xy[1])), stage.MapInfo.Keys);
            }
            Assert.Empty(StageCheck.Problems(stage));
        }
        Assert.True(removed > 0);
    }

    [Fact]
    public void APieceWiderThanTheTrayMakesTheTrayGrowUntilItFits()
    {
        // One row of 45 cells, all of them one piece.
        var chapter = StageFixtures.OneSegment(45, 45, 1, 45, 1, 1, 1);
        var (stage, _) = Generate(chapter, 1);
        // The tray must end up exactly as wide as the piece, with the id 1 in each of its 45
        // cells.
        Assert.Equal(45, stage.PieceMapWidth);
        Assert.Equal(1, stage.PieceMapHeight);
        Assert.All(Enumerable.Range(0, 45), x => Assert.Equal(1, stage.PieceMapInfo![x, 0]));
    }

    [Fact]
    public void TheRoutineGivesUpFramesAndHandsTheStageOverOneStepAfterItIsBuilt()
    {
        var chapter = StageFixtures.Golden[3];
        // The direct call gives the stage that the stepped routine has to match.
        var expected = StageText.Of(new MapCreator { Log = null }.Generate(chapter, 17));
        var creator = new MapCreator { Log = null };
        StageInfo? result = null;
        var routine = creator.CreateSingleMap(chapter, 17, stage => result = stage);
        int steps = 0;
        while (routine.MoveNext())
        {
            Assert.Null(routine.Current);
            // The callback may run only in the last MoveNext, which returns false and ends the
            // loop before this check. A stage handed over before any yield would fail here.
            Assert.Null(result);
            steps++;
        }
        Assert.True(steps > 1);
        Assert.Same(chapter, creator.currentChapter);
        Assert.Equal(expected, StageText.Of(result!));
    }

    [Fact]
    public void TheWholeChapterVariantNumbersStagesFromZeroAndReportsProgress()
    {
        var chapter = StageFixtures.OneSegment(8, 10, 2, 5, 5, 2, 3, stages: 3);
        var creator = new MapCreator { Log = null };
        var progress = new List<int>();
        List<StageInfo>? done = null;
        var routine = creator.CreateMap(chapter, progress.Add, stages => done = stages);
        // The empty body just drives the routine to its end; the callbacks collect what is
        // checked.
        while (routine.MoveNext())
        {
        }
        // Progress is the share of finished stages rounded down: for 3 stages 0, 100 / 3 = 33, 200
        // / 3 = 66, then 100.
        Assert.Equal([0, 33, 66, 100], progress);
        Assert.Equal(
            Enumerable.Range(0, 3).Select(i => StageText.Of(new MapCreator { Log = null }.Generate(chapter, i))),
            done!.Select(StageText.Of));
        // The callback receives the creator's own list, not a copy.
        Assert.Same(creator.currentStageInfos, done);
    }

    /// <summary>
    /// Pairs each unusable segment with the text its error must contain. In the last two rows the
    /// cells to grow are half of what the least centre leaves: (30 - 2) / 2 = 14, and with 8
    /// blocking cells (8 + 8 - 2) / 2 = 7. A width of 3 gives one column to the right, so the room
    /// equals the height, 3 or 5.
    /// </summary>
    public static TheoryData<string, ChapterList.Chapter> BadSegments() => new()
    {
        { "MaxBlock 5 is below MinBlock 6", StageFixtures.OneSegment(6, 5, 2, 5, 5, 2, 3) },
        { "MinCenterSize 0 is below 1", StageFixtures.OneSegment(6, 8, 0, 5, 5, 2, 3) },
        { "MinCenterSize 6 is above SizeColumn 5", StageFixtures.OneSegment(6, 8, 6, 5, 5, 2, 3) },
        { "MinPiece 0 is below 1", StageFixtures.OneSegment(6, 8, 2, 5, 5, 0, 3) },
        { "MaxPiece 2 is below MinPiece 3", StageFixtures.OneSegment(6, 8, 2, 5, 5, 3, 2) },
        { "MaxPiece 13 is above 12", StageFixtures.OneSegment(20, 24, 3, 9, 9, 10, 13) },
        { "MaxPiece 7 is above MinBlock 6", StageFixtures.OneSegment(6, 8, 2, 5, 5, 2, 7) },
        { "FakePieceMaxBlock 0 is below 1 where a decoy can appear", StageFixtures.OneSegment(6, 8, 2, 5, 5, 2, 3, fakeMax: 0, fakePercent: 10) },
        { "up to 14 cells must grow right of the centre column but SizeRow 3 and SizeColumn 3 leave room for 3", StageFixtures.OneSegment(20, 30, 2, 3, 3, 2, 3) },
        { "up to 7 cells must grow right of the centre column but SizeRow 3 and SizeColumn 5 leave room for 5", StageFixtures.OneSegment(6, 8, 2, 3, 5, 2, 3, blankMax: 8, blankPercent: 1) },
    };

    [Theory]
    [MemberData(nameof(BadSegments))]
    public void DataThatCannotMakeTheStageIsAClearError(string problem, ChapterList.Chapter chapter)
    {
        var error = Assert.Throws<InvalidDataException>(() => new MapCreator { Log = null }.Generate(chapter, 3));
        Assert.StartsWith("Chapter 7 stage 3 cannot be generated: ", error.Message);
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// Covers three ways to switch a feature off: a negative percent, NaN, which fails every
    /// ordered comparison, and a first stage of 4 when stage 3 is made. The same sizes are refused
    /// in BadSegments, where the features can appear.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(50f, 4)]
    public void DataIsOnlyHeldToTheFeaturesThisStageCanHave(float percent, int fromStage)
    {
        // No decoy of size 0 and no blocking cells beyond the map's room where they cannot appear.
        var chapter = StageFixtures.OneSegment(
            6, 8, 2, 3, 5, 2, 3, fakeStage: fromStage, fakeMax: 0, fakePercent: percent, blankStage: fromStage, blankMax: 8, blankPercent: percent);
        Assert.Empty(StageCheck.Problems(new MapCreator { Log = null }.Generate(chapter, 3)));
    }

    [Fact]
    public void AChapterWithoutSegmentsIsAClearError()
    {
        var chapter = new ChapterList.Chapter { Id = 9 };
        var error = Assert.Throws<InvalidDataException>(() => new MapCreator { Log = null }.Generate(chapter, 1));
        Assert.Equal("Chapter 9 stage 1 cannot be generated: the chapter has no segments.", error.Message);
    }

    [Fact]
    public void TheClosingLineSumsUpTheStage()
    {
        var (stage, log) = Generate(StageFixtures.Golden[1], 9);
        // The whole line is compared, so a change in the wording, in the fixture or in the order
        // of random draws shows up here. The seed is read from the stage because none was passed
        // in.
        Assert.Equal(
            $"Created in - current : 9 / seed : {stage.Seed} / mapCount : 7 / center : 5 / pieces : 2 / blocking_blocks : 0 / fakeBlock? : False / pieceMap : 4, 4 / deletedPieceCount : 1",
            log[^1]);
    }
}
