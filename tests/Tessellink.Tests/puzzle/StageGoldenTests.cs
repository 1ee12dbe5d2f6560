/*
 * Generates stages from the fixture chapters with MapCreator, turns each into text with StageText
 * and compares that text with a stored one. The keys of the table of expected texts also supply
 * the theory cases, so table and cases can't drift apart. Two further tests cover what the pinned
 * texts rest on: the seed follows from chapter and stage number, and a creator carries nothing
 * over from one generation to the next. Because StageText writes collections in their enumeration
 * order, a mere reordering of cells, colours or pieces fails here too.
 */
using Tessellink.Net;
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

/// <summary>
/// Whole stages pinned to the draw: map, pieces, colours and tray. Stages are rebuilt from their seed on
/// every device, so any change to these texts changes the boards players have already played.
/// </summary>
public class StageGoldenTests
{
    /// <summary>
    /// A null seed lets the generator derive its own; -5 is passed in and shows up as the stage's
    /// seed. Piece cells are offsets from the piece's first cell: in stage 1 of chapter 1, piece 1
    /// starts at map cell 0,-2 and its offsets 1,0 and -1,0 are map cells 1,-2 and -1,-2. Map value
    /// 13 marks a cell that belongs to no piece. Id -2 is the decoy, drawn as D; it is counted in
    /// "pieces" but never appears in the map. Line breaks inside the texts come from this source
    /// file and must be plain \n, as StageText writes.
    /// </summary>
    private static readonly Dictionary<(int Chapter, int Stage, int? Seed), string> Expected = new()
    {
        [(1, 1, null)] = """
            seed 1045619286 | 기본 1 - 1 | pieces 2
            colours 1:3 2:2 3:9 4:7 5:11 6:4 7:12 8:1 9:10 10:5 11:8 12:6
            map 0,-2=1 0,-1=2 0,0=2 0,1=2 1,-2=1 -1,-2=1
            piece 1: 0,0 1,0 -1,0
            piece 2: 0,0 0,1 0,2
            tray 5x3
              2 . 1 1 1
              2 . . . .
              2 . . . .
            """,
        [(1, 9, null)] = """
            seed 887707734 | 기본 1 - 9 | pieces 2
            colours 1:3 2:2 3:9 4:7 5:10 6:5 7:8 8:1 9:6 10:11 11:4 12:12
            map 0,-2=2 0,-1=1 0,0=1 0,1=1 0,2=1 1,-2=2 -1,2=1
            piece 2: 0,0 1,0
            piece 1: 0,0 0,1 0,2 0,3 -1,3
            tray 4x4
              2 2 . 1
              . . . 1
              . . . 1
              . . 1 1
            """,
        [(1, 10, null)] = """
            seed 1238413241 | 기본 1 - 10 | pieces 3
            colours 1:3 2:2 3:9 4:7 5:6 6:10 7:8 8:11 9:1 10:12 11:5 12:4
            map 0,-2=2 0,-1=3 0,0=1 0,1=1 1,-2=2 1,-1=1 1,0=1 1,1=1 2,-2=2 -1,-2=2 -1,-1=3 -1,0=3 -1,1=3 -2,-2=2
            piece 2: 0,0 1,0 2,0 -1,0 -2,0
            piece 3: 0,0 -1,0 -1,1 -1,2
            piece 1: 0,0 0,1 1,-1 1,0 1,1
            tray 11x3
              . 1 . 2 2 2 2 2 . 3 3
              1 1 . . . . . . . 3 .
              1 1 . . . . . . . 3 .
            """,
        [(1, 14, null)] = """
            seed 1134737890 | 기본 1 - 14 | pieces 3
            colours 1:3 2:2 3:9 4:7 5:5 6:1 7:6 8:12 9:10 10:8 11:11 12:4
            map 0,-2=1 0,-1=13 0,0=1 0,1=2 1,-2=1 1,-1=1 1,0=1 1,1=3 -1,-2=1 -1,-1=2 -1,0=2 -1,1=2
            piece 1: 0,0 0,2 1,0 1,1 1,2 -1,0
            piece 2: 0,0 -1,-2 -1,-1 -1,0
            piece 3: 0,0
            tray 7x3
              2 . 3 . 1 1 1
              2 . . . . . 1
              2 2 . . . 1 1
            """,
        [(1, 22, null)] = """
            seed 2020107882 | 기본 1 - 22 | pieces 4
            colours 1:3 2:2 3:9 4:7 5:12 6:6 7:8 8:10 9:4 10:11 11:5 12:1
            map 0,-3=4 0,-2=3 0,-1=13 0,0=2 0,1=2 0,2=1 0,3=1 1,-3=4 1,-2=3 1,-1=3 -1,-3=4 -1,-2=3 -1,-1=3
            piece 4: 0,0 1,0 -1,0
            piece 3: 0,0 1,0 1,1 -1,0 -1,1
            piece 2: 0,0 0,1
            piece 1: 0,0 0,1
            tray 11x2
              1 . 3 3 3 . 4 4 4 . 2
              1 . 3 . 3 . . . . . 2
            """,
        [(3, 0, null)] = """
            seed 1018771870 | 전문가 3 - 0 | pieces 9
            colours 1:3 2:2 3:9 4:7 5:8 6:11 7:6 8:4 9:1 10:10 11:12 12:5 -2:8
            map 0,-3=8 0,-2=4 0,-1=13 0,0=5 0,1=6 0,2=7 0,3=7 1,-3=8 1,-2=4 1,-1=13 1,0=5 1,1=6 1,2=7 1,3=7 2,-3=8 2,-2=4 2,-1=5 2,0=5 -1,3=3 -1,2=3 -1,1=2 -1,0=4 -1,-1=4 -1,-2=4 -1,-3=8 -2,3=3 -2,2=3 -2,1=2 -2,0=1
            piece 8: 0,0 1,0 2,0 -1,0
            piece 4: 0,0 1,0 2,0 -1,2 -1,1 -1,0
            piece 5: 0,0 1,0 2,-1 2,0
            piece 6: 0,0 1,0
            piece 7: 0,0 0,1 1,0 1,1
            piece 3: 0,0 0,-1 -1,0 -1,-1
            piece 2: 0,0 -1,0
            piece 1: 0,0
            piece -2: 0,0 1,0 0,-1 1,-1
            tray 19x5
              6 6 . 8 8 8 8 . 1 . 3 3 . 7 7 . . . 5
              . . . . . . . . . . 3 3 . 7 7 . 5 5 5
              4 4 4 4 . D D . . . . . . . . . . . .
              4 . . . . D D . 2 2 . . . . . . . . .
              4 . . . . . . . . . . . . . . . . . .
            """,
        [(3, 17, null)] = """
            seed 1316558175 | 전문가 3 - 17 | pieces 8
            colours 1:3 2:2 3:9 4:7 5:4 6:8 7:12 8:5 9:6 10:11 11:1 12:10 -2:6
            map 0,-3=5 0,-2=5 0,-1=5 0,0=1 0,1=6 0,2=4 0,3=3 1,-3=7 1,-2=7 1,-1=7 1,0=1 1,1=1 1,2=4 1,3=3 2,-3=7 2,-2=7 2,-1=7 2,0=1 2,1=1 -1,-3=5 -1,-2=5 -1,-1=13 -1,0=6 -1,1=6 -1,2=4 -1,3=3 -2,-3=5 -2,-2=2 -2,-1=2 -2,0=2 -2,1=2
            piece 5: 0,0 0,1 0,2 -1,0 -1,1 -2,0
            piece 1: 0,0 1,0 1,1 2,0 2,1
            piece 6: 0,0 -1,-1 -1,0
            piece 4: 0,0 1,0 -1,0
            piece 3: 0,0 1,0 -1,0
            piece 7: 0,0 0,1 0,2 1,0 1,1 1,2
            piece 2: 0,0 0,1 0,2 0,3
            piece -2: 0,0 -1,0 0,-1
            tray 20x6
              5 5 5 . 6 . . . D . 3 3 3 . 4 4 4 . 7 7
              . 5 5 . 6 6 . D D . . . . . . . . . 7 7
              . . 5 . . . . . . . 2 . 1 1 1 . . . 7 7
              . . . . . . . . . . 2 . . 1 1 . . . . .
              . . . . . . . . . . 2 . . . . . . . . .
              . . . . . . . . . . 2 . . . . . . . . .
            """,
        [(3, 17, -5)] = """
            seed -5 | 전문가 3 - 17 | pieces 9
            colours 1:3 2:2 3:9 4:7 5:8 6:1 7:11 8:12 9:6 10:10 11:4 12:5 -2:1
            map 0,-3=8 0,-2=2 0,-1=2 0,0=2 0,1=2 0,2=5 0,3=7 1,-3=8 1,-2=1 1,-1=1 1,0=1 1,1=3 1,2=5 1,3=7 2,-3=8 2,-2=1 2,-1=1 2,0=1 -1,-3=8 -1,-2=13 -1,-1=13 -1,0=6 -1,1=4 -1,2=4 -1,3=4 -2,-3=8 -2,-2=8 -2,-1=8 -2,0=6
            piece 8: 0,0 1,0 2,0 -1,0 -2,0 -2,1 -2,2
            piece 2: 0,0 0,1 0,2 0,3
            piece 5: 0,0 1,0
            piece 7: 0,0 1,0
            piece 1: 0,0 0,1 0,2 1,0 1,1 1,2
            piece 3: 0,0
            piece 6: 0,0 -1,0
            piece 4: 0,0 0,1 0,2
            piece -2: 0,0 -1,0 0,-1 -1,-1
            tray 21x4
              4 . 1 1 . 8 8 8 8 8 . D D . 7 7 . 6 6 . 2
              4 . 1 1 . 8 . . . . . D D . . . . . . . 2
              4 . 1 1 . 8 . 3 . . . . . . 5 5 . . . . 2
              . . . . . . . . . . . . . . . . . . . . 2
            """,
    };

    /// <summary>
    /// Passes just the key of each entry, and the test looks the text up again. Adding an entry to
    /// the table is therefore enough to add a case.
    /// </summary>
    public static TheoryData<int, int, int?> Cases() => [.. Expected.Keys.Select(k => (k.Chapter, k.Stage, k.Seed))];

    /// <summary>
    /// Stage numbers count from 0 within the chapter, which the pair 9 and 10 of chapter 1 pins at
    /// the segment border. The first segment has 10 stages, 0 to 9: stage 9 has 7 map cells, inside
    /// its range of 6 to 8, while stage 10 has 14, which fits the second segment's 10 to 14.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void StageIsExactlyTheOnePinned(int chapter, int stage, int? customSeed)
    {
        var creator = new MapCreator { Log = null };
        Assert.Equal(Expected[(chapter, stage, customSeed)], StageText.Of(creator.Generate(StageFixtures.Golden[chapter], stage, customSeed)));
    }

    /// <summary>
    /// The hashed text is chapter id, underscore, stage number, with no custom seed given. The
    /// result must also agree with the table, where chapter 3, stage 17 is pinned with seed
    /// 1316558175. Changing the text format or the hash would reseed the stages that have no custom
    /// seed.
    /// </summary>
    [Fact]
    public void TheSeedIsTheHashOfTheChapterAndStageText()
    {
        var stage = new MapCreator { Log = null }.Generate(StageFixtures.Golden[3], 17);
        Assert.Equal(Net_ST.GetHash("3_17"), stage.Seed);
    }

    /// <summary>
    /// Compares three runs of the same stage: on a new creator, on that creator after it has built
    /// a different stage, and on another new creator.
    /// </summary>
    [Fact]
    public void AGenerationDependsOnNothingButItsInput()
    {
        var creator = new MapCreator { Log = null };
        var first = StageText.Of(creator.Generate(StageFixtures.Golden[3], 17));
        // Another stage in between must leave nothing behind in the creator that changes the next one.
        creator.Generate(StageFixtures.Golden[1], 14);
        Assert.Equal(first, StageText.Of(creator.Generate(StageFixtures.Golden[3], 17)));
        // The fresh creator guards against state kept outside the instance, which the reused one
        // could share with its own first run.
        Assert.Equal(first, StageText.Of(new MapCreator { Log = null }.Generate(StageFixtures.Golden[3], 17)));
    }
}
