using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Tessellink.Net;

namespace Tessellink.Puzzle;

/// <summary>
/// Builds a stage from its chapter and stage number. Stages are never stored: the seed made from the
/// chapter id and stage number, the chapter's parameters and the exact order of the draws below are the
/// whole definition of a board, so one draw more or fewer anywhere changes every stage from there on.
/// <para>
/// The generation is a routine stepped once a frame: it yields null ("wait one frame") at fixed points
/// so the screen keeps animating, and the yields never change the result. One generation runs at a
/// time on one creator; its working state lives in the creator between frames.
/// </para>
/// </summary>
public partial class MapCreator
{
    [Flags]
    public enum Direction
    {
        Dir_Closed = 0,
        Dir_Up = 1,
        Dir_Right = 2,
        Dir_Down = 4,
        Dir_Left = 8,
    }

    private const Direction AllDirections = Direction.Dir_Up | Direction.Dir_Right | Direction.Dir_Down | Direction.Dir_Left;

    private const int FreeCell = 0;
    private const int DecoyGrowthCell = -1;
    private const int BlockingCell = StageInfo.BlockingCell;
    // Piece ids stop below the blocking value, and there are twelve colours.
    private const int MaxPieceCount = 12;
    // Below this draw of 0 to 99 the map is completed by point symmetry, from it on by a mirror image.
    private const int PointSymmetryBelow = 51;
    // A piece grows while it has gained no more than this many cells, so it ends with six at most.
    private const int PieceGrowthLimit = 4;
    // The routine gives up the frame about once per this many tries or passes.
    private const int YieldEvery = 15;

    /// <summary>Chapter of the generation in progress.</summary>
    public ChapterList.Chapter? currentChapter { get; private set; }

    /// <summary>Results of the whole-chapter variant.</summary>
    public List<StageInfo> currentStageInfos { get; } = [];

    /// <summary>Receives the generator's log lines; null keeps it quiet.</summary>
    public Action<TraceLevel, string>? Log { get; set; } = WriteLog;

    // Working state of one generation, kept across frames and reused by the next generation.
    private int seedValue;
    private MersennePrimeRandom mersenneRandom = null!;
    private ChapterList.ChapterMapData mapData = null!;
    private int stageNumber;
    private int mapBlockCount;
    private int blankBlockCount;
    private int centerBlockCount;
    // Cell to value in insertion order: 0 free, -1 growing decoy, a piece id, or 13 blocking.
    private readonly OrderedDictionary<MapPoint, int> map = new();
    private readonly List<MapPoint> mapPositions = [];
    private List<MapPoint>? fakeBlock;
    private readonly List<MapPoint> fakeBlockCells = [];
    private readonly Dictionary<MapPoint, Direction> blockDirDic = [];
    private readonly Dictionary<MapPoint, Direction> blockExtDic = [];
    private readonly List<Direction> dirList = new(4);
    private int pieceCount;
    private int[] pieceBlockCount = [];
    private int deletedPieceCount;
    private readonly List<MapPoint> onceBlocks = [];

    /// <summary>Does nothing; the creator needs no preparation.</summary>
    public void InitializeCreator()
    {
    }

    /// <summary>Generates one stage of <paramref name="chapterData"/> and hands it to the callback.</summary>
    public IEnumerator CreateSingleMap(ChapterList.Chapter chapterData, int targetStageNum, Action<StageInfo> callback)
    {
        currentChapter = chapterData;
        var routine = SingleMapCreator(targetStageNum, null, callback);
        while (routine.MoveNext()) yield return routine.Current;
    }

    /// <summary>Generates every stage of a chapter, numbering them from 0.</summary>
    public IEnumerator CreateMap(ChapterList.Chapter chapterInfo, Action<int> progress, Action<List<StageInfo>> complete) =>
        CreateMap(chapterInfo, null, progress, complete);

    /// <summary>Generates every stage of a chapter, numbering them from 0, from one custom seed when given.</summary>
    public IEnumerator CreateMap(ChapterList.Chapter chapterInfo, int? customSeed, Action<int> progress, Action<List<StageInfo>> complete)
    {
        currentStageInfos.Clear();
        currentChapter = chapterInfo;
        return CreateMapRoutine(chapterInfo.AllStageCount, customSeed, progress, complete);
    }

    private IEnumerator CreateMapRoutine(int stageCount, int? customSeed, Action<int> progress, Action<List<StageInfo>> complete)
    {
        for (int i = 0; i < stageCount; i++)
        {
            progress((int)((float)i / stageCount * 100));
            var routine = SingleMapCreator(i, customSeed, currentStageInfos.Add);
            while (routine.MoveNext()) yield return routine.Current;
            GC.Collect();
        }
        progress(100);
        complete(currentStageInfos);
    }

    /// <summary>Runs the generation of one stage of <paramref name="chapter"/> to its end at once.</summary>
    public StageInfo Generate(ChapterList.Chapter chapter, int stageNum, int? customSeed = null)
    {
        currentChapter = chapter;
        StageInfo? result = null;
        var routine = SingleMapCreator(stageNum, customSeed, stage => result = stage);
        while (routine.MoveNext())
        {
        }
        return result!;
    }

    /// <summary>
    /// Generates stage <paramref name="currentStageNum"/> of <see cref="currentChapter"/> and, one step
    /// after it is complete, hands it to the callback.
    /// </summary>
    /// <exception cref="InvalidDataException">The chapter's data cannot make this stage.</exception>
    public IEnumerator SingleMapCreator(int currentStageNum, int? customSeed, Action<StageInfo> callback)
    {
        var chapter = currentChapter ?? throw new InvalidOperationException("No chapter is set for the stage generation.");
        stageNumber = currentStageNum;
        string seedText = chapter.Id.ToString(CultureInfo.InvariantCulture) + "_" + currentStageNum.ToString(CultureInfo.InvariantCulture);
        seedValue = customSeed ?? Net_ST.GetHash(seedText);
        mersenneRandom = new MersennePrimeRandom(unchecked((uint)seedValue));

        // In normal play stages count from 1, so the last stage of a segment takes the next one's parameters.
        mapData = chapter.GetMapData(currentStageNum)
            ?? throw new InvalidDataException($"Chapter {chapter.Id} stage {currentStageNum} cannot be generated: the chapter has no segments.");
        string? problem = FindDataProblem(mapData, currentStageNum);
        if (problem is not null)
            throw new InvalidDataException($"Chapter {chapter.Id} stage {currentStageNum} cannot be generated: {problem}.");

        DrawCellCount();
        MakeCentreColumn();
        GrowRightHalf(chapter);
        CompleteBySymmetry();
        foreach (var pause in PlaceBlockingCells()) yield return pause;
        foreach (var pause in ShapeDecoy()) yield return pause;
        SeedPieces();
        foreach (var pause in GrowPieces()) yield return pause;
        foreach (var pause in AdoptUnreachedCells()) yield return pause;
        RecountPieces();
        foreach (var pause in MergeSingleCells()) yield return pause;

        var stageInfo = new StageInfo();
        CollectOffsets(stageInfo.PieceInfo);
        int[,] tray = null!;
        foreach (var pause in PackTray(stageInfo.PieceInfo, packed => tray = packed)) yield return pause;
        tray = CropTray(tray);
        LogClosingLine(stageInfo.PieceInfo.Count, tray);
        FillRecord(stageInfo, chapter, tray);
        yield return null;
        callback(stageInfo);
    }

    /// <summary>
    /// Why <paramref name="data"/> cannot make stage <paramref name="stageNum"/>, or null when it can.
    /// Without these limits a draw range would be empty, a piece id would collide with the blocking value,
    /// a piece would find no seed cell, or the map would try for ever to grow into too small a box.
    /// </summary>
    private static string? FindDataProblem(ChapterList.ChapterMapData data, int stageNum)
    {
        if (data.MaxBlock < data.MinBlock)
            return $"MaxBlock {data.MaxBlock} is below MinBlock {data.MinBlock}";
        if (data.MinCenterSize < 1)
            return $"MinCenterSize {data.MinCenterSize} is below 1";
        if (data.MapMaxHeight < data.MinCenterSize)
            return $"MinCenterSize {data.MinCenterSize} is above SizeColumn {data.MapMaxHeight}";
        if (data.MinPiece < 1)
            return $"MinPiece {data.MinPiece} is below 1";
        if (data.MaxPiece < data.MinPiece)
            return $"MaxPiece {data.MaxPiece} is below MinPiece {data.MinPiece}";
        if (data.MaxPiece > MaxPieceCount)
            return $"MaxPiece {data.MaxPiece} is above {MaxPieceCount}";
        if (data.MaxPiece > data.MinBlock)
            return $"MaxPiece {data.MaxPiece} is above MinBlock {data.MinBlock}";
        if (stageNum >= data.FakePieceStage && data.FakePiecePercent >= 0 && data.FakePieceMaxBlock < 1)
            return $"FakePieceMaxBlock {data.FakePieceMaxBlock} is below 1 where a decoy can appear";
        int blanks = stageNum >= data.BlankBlockStage && data.BlankBlockPercent >= 0 ? Math.Max(0, data.BlankBlockMaxCount) : 0;
        long needed = ((long)data.MaxBlock + blanks - data.MinCenterSize) / 2;
        long room = (long)(data.MapMaxWidth / 2) * (2 * (data.MapMaxHeight / 2) + 1);
        if (needed > room)
            return $"up to {needed} cells must grow right of the centre column but SizeRow {data.MapMaxWidth} and SizeColumn {data.MapMaxHeight} leave room for {room}";
        return null;
    }

    private void DrawCellCount()
    {
        mapBlockCount = mersenneRandom.Next(mapData.MinBlock, mapData.MaxBlock + 1);
        blankBlockCount = 0;
        if (stageNumber >= mapData.BlankBlockStage)
        {
            for (int t = 0; t < mapData.BlankBlockMaxCount; t++)
            {
                int r = mersenneRandom.Next(0, 100);
                if (mapData.BlankBlockPercent >= r) blankBlockCount++;
            }
        }
        mapBlockCount += blankBlockCount;
    }

    // The centre column has the parity of the cell count, so the two mirrored halves make up the rest.
    private void MakeCentreColumn()
    {
        centerBlockCount = mersenneRandom.Next(mapData.MinCenterSize, mapData.MapMaxHeight + 1);
        if ((centerBlockCount & 1) != (mapBlockCount & 1))
        {
            if (mapData.MinCenterSize < centerBlockCount) centerBlockCount--;
            else centerBlockCount++;
        }
        map.Clear();
        for (int j = 0; j < centerBlockCount; j++)
            map.Add(new MapPoint(0, -(centerBlockCount / 2) + j), FreeCell);
    }

    private void GrowRightHalf(ChapterList.Chapter chapter)
    {
        int n = (mapBlockCount - centerBlockCount) / 2;
        int halfWidth = mapData.MapMaxWidth / 2;
        int halfHeight = mapData.MapMaxHeight / 2;
        while (n > 0)
        {
            int before = n;
            int passCount = map.Count;
            for (int k = 0; k < passCount && n > 0; k++)
            {
                var cell = map.GetAt(k).Key;
                var right = new MapPoint(cell.X + 1, cell.Y);
                if (!map.ContainsKey(right) && Math.Abs(right.X) <= halfWidth)
                {
                    map.Add(right, FreeCell);
                    n--;
                }
                else if (cell.X != 0)
                {
                    int b = mersenneRandom.Next(0, 2);
                    var up = new MapPoint(cell.X, cell.Y - 1);
                    var down = new MapPoint(cell.X, cell.Y + 1);
                    if (TryAddInRows(b == 0 ? up : down, halfHeight) || TryAddInRows(b == 0 ? down : up, halfHeight))
                        n--;
                }
            }
            // A pass that adds nothing leaves the map as it was, so every later pass would add nothing too.
            if (n == before)
                throw new InvalidDataException($"Chapter {chapter.Id} stage {stageNumber} cannot be generated: the map has no room for {n} more cells.");
        }
    }

    private bool TryAddInRows(MapPoint cell, int halfHeight)
    {
        if (map.ContainsKey(cell) || Math.Abs(cell.Y) > halfHeight) return false;
        map.Add(cell, FreeCell);
        return true;
    }

    private void CompleteBySymmetry()
    {
        bool pointSymmetry = mersenneRandom.Next(0, 100) < PointSymmetryBelow;
        int count = map.Count;
        for (int k = 0; k < count; k++)
        {
            var cell = map.GetAt(k).Key;
            if (cell.X == 0) continue;
            map.Add(pointSymmetry ? new MapPoint(-cell.X, -cell.Y) : new MapPoint(-cell.X, cell.Y), FreeCell);
        }
    }

    // A blocking cell is only placed where all four neighbours are map cells.
    private IEnumerable<object?> PlaceBlockingCells()
    {
        mapPositions.Clear();
        foreach (var (cell, _) in map) mapPositions.Add(cell);
        for (int i = 0; i < blankBlockCount; i++)
        {
            int loopCount = 0;
            while (true)
            {
                if (mapPositions.Count == 0)
                {
                    blankBlockCount = i;
                    yield break;
                }
                int k = mersenneRandom.Next(0, mapPositions.Count);
                var cell = mapPositions[k];
                mapPositions.RemoveAt(k);
                if (HasFourNeighbours(cell))
                {
                    map[cell] = BlockingCell;
                    Log?.Invoke(TraceLevel.Warning, "Blank!");
                    break;
                }
                loopCount++;
                if (loopCount % YieldEvery == 0) yield return null;
            }
        }
    }

    private bool HasFourNeighbours(MapPoint cell) =>
        map.ContainsKey(new MapPoint(cell.X - 1, cell.Y)) && map.ContainsKey(new MapPoint(cell.X + 1, cell.Y))
        && map.ContainsKey(new MapPoint(cell.X, cell.Y - 1)) && map.ContainsKey(new MapPoint(cell.X, cell.Y + 1));

    // The decoy is the shape of a region of the map; its cells are cut into real pieces like all others.
    private IEnumerable<object?> ShapeDecoy()
    {
        fakeBlock = null;
        dirList.Clear();
        if (stageNumber < mapData.FakePieceStage) yield break;
        int r = mersenneRandom.Next(0, 100);
        if (!(mapData.FakePiecePercent >= r)) yield break;

        int i = mersenneRandom.Next(0, mapData.FakePieceMaxBlock) + 1;
        FillNonBlockingCells();
        var first = mapPositions[mersenneRandom.Next(0, mapPositions.Count)];
        fakeBlockCells.Clear();
        fakeBlock = fakeBlockCells;
        fakeBlock.Add(first);
        map[first] = DecoyGrowthCell;
        blockDirDic.Clear();
        int loopCount = 0;
        while (i > 0)
        {
            int m = fakeBlock.Count;
            int closed = 0;
            for (int t = 0; t < m; t++)
            {
                var cell = fakeBlock[t];
                if (blockDirDic.TryGetValue(cell, out var open))
                {
                    if (open == Direction.Dir_Closed)
                    {
                        closed++;
                        continue;
                    }
                }
                else
                {
                    // Once the decoy has its size, cells that have not started growing stay as they are.
                    if (i < 1) break;
                    open = AllDirections;
                    blockDirDic[cell] = open;
                }
                FillDirList(open);
                var d = dirList[mersenneRandom.Next(0, dirList.Count)];
                var neighbour = Neighbour(cell, d);
                if (map.TryGetValue(neighbour, out int value) && value == FreeCell)
                {
                    i--;
                    map[neighbour] = DecoyGrowthCell;
                    fakeBlock.Add(neighbour);
                }
                blockDirDic[cell] = open & ~d;
            }
            if (closed == m) break;
            loopCount++;
            if (loopCount == YieldEvery)
            {
                loopCount = 0;
                yield return null;
            }
        }
        foreach (var cell in fakeBlock) map[cell] = FreeCell;
        blockDirDic.Clear();
    }

    private void SeedPieces()
    {
        pieceCount = mersenneRandom.Next(mapData.MinPiece, mapData.MaxPiece + 1);
        FillNonBlockingCells();
        pieceBlockCount = new int[pieceCount];
        for (int id = 1; id <= pieceCount; id++)
        {
            int k = mersenneRandom.Next(0, mapPositions.Count);
            map[mapPositions[k]] = id;
            mapPositions.RemoveAt(k);
        }
    }

    // A cell that grows keeps all its directions for the next pass; only a cell whose every try failed
    // is closed, for good.
    private IEnumerable<object?> GrowPieces()
    {
        FillNonBlockingCells();
        blockExtDic.Clear();
        bool checkFilled = false;
        int loopCount = 0;
        while (!checkFilled)
        {
            checkFilled = true;
            foreach (var cell in mapPositions)
            {
                int v = map[cell];
                if (v == FreeCell || pieceBlockCount[v - 1] > PieceGrowthLimit) continue;
                if (!blockExtDic.TryGetValue(cell, out var open))
                {
                    open = AllDirections;
                    blockExtDic[cell] = open;
                }
                else if (open == Direction.Dir_Closed)
                {
                    continue;
                }
                FillDirList(open);
                while (true)
                {
                    if (dirList.Count == 0)
                    {
                        blockExtDic[cell] = Direction.Dir_Closed;
                        break;
                    }
                    int k = mersenneRandom.Next(0, dirList.Count);
                    var neighbour = Neighbour(cell, dirList[k]);
                    dirList.RemoveAt(k);
                    if (map.TryGetValue(neighbour, out int value) && value == FreeCell)
                    {
                        map[neighbour] = v;
                        pieceBlockCount[v - 1]++;
                        checkFilled = false;
                        break;
                    }
                }
            }
            loopCount++;
            if (loopCount % YieldEvery == 0) yield return null;
        }
    }

    // Free cells join the smallest neighbouring piece; those no piece reaches leave the map.
    private IEnumerable<object?> AdoptUnreachedCells()
    {
        FillNonBlockingCells();
        int previous = 0;
        int loopCount = 0;
        while (true)
        {
            int unreachedBlockCount = 0;
            foreach (var cell in mapPositions)
            {
                if (map[cell] != FreeCell) continue;
                int candidate = FindSmallestNeighbour(cell, UnreachedOrder);
                if (candidate > 0) map[cell] = candidate;
                else unreachedBlockCount++;
            }
            if (unreachedBlockCount == 0 || unreachedBlockCount == previous) break;
            previous = unreachedBlockCount;
            if (loopCount % YieldEvery == 0) yield return null;
            loopCount++;
        }
        foreach (var cell in mapPositions)
        {
            if (map[cell] != FreeCell) continue;
            map.Remove(cell);
            Log?.Invoke(TraceLevel.Warning, string.Create(CultureInfo.InvariantCulture,
                $"Unreached Block Found at : {cell.X}, {cell.Y} / in seed by : {seedValue}"));
        }
    }

    private void RecountPieces()
    {
        Array.Clear(pieceBlockCount);
        foreach (var (_, value) in map)
        {
            if (value >= 1 && value <= pieceCount) pieceBlockCount[value - 1]++;
            else if (value != BlockingCell) Log?.Invoke(TraceLevel.Error, "MapValueError!!");
        }
    }

    // One-cell pieces join a neighbouring piece, one at a time; the last one left stays as it is.
    private IEnumerable<object?> MergeSingleCells()
    {
        deletedPieceCount = 0;
        onceBlocks.Clear();
        foreach (var (cell, value) in map)
        {
            if (value != BlockingCell && pieceBlockCount[value - 1] < 2) onceBlocks.Add(cell);
        }
        int lastOneBlocks = 0;
        int loopCount = 0;
        while (onceBlocks.Count > 1 && onceBlocks.Count != lastOneBlocks)
        {
            lastOneBlocks = onceBlocks.Count;
            for (int k = 0; k < onceBlocks.Count; k++)
            {
                int candidate = FindSmallestNeighbour(onceBlocks[k], SingleCellOrder);
                if (candidate <= 0) continue;
                map[onceBlocks[k]] = candidate;
                deletedPieceCount++;
                onceBlocks.RemoveAt(k);
                break;
            }
            if (loopCount % YieldEvery == 0) yield return null;
            loopCount++;
        }
    }

    private static readonly Direction[] UnreachedOrder = [Direction.Dir_Up, Direction.Dir_Left, Direction.Dir_Down, Direction.Dir_Right];
    private static readonly Direction[] SingleCellOrder = [Direction.Dir_Right, Direction.Dir_Left, Direction.Dir_Down, Direction.Dir_Up];

    /// <summary>
    /// The piece id of the first neighbour in <paramref name="order"/> that holds a piece, replaced by a
    /// later one only when that piece has strictly fewer cells; 0 when no neighbour qualifies.
    /// </summary>
    private int FindSmallestNeighbour(MapPoint cell, Direction[] order)
    {
        int candidate = 0;
        foreach (var d in order)
        {
            if (!map.TryGetValue(Neighbour(cell, d), out int value) || value == BlockingCell || value == FreeCell) continue;
            if (candidate == 0 || pieceBlockCount[value - 1] < pieceBlockCount[candidate - 1]) candidate = value;
        }
        return candidate;
    }

    private void FillNonBlockingCells()
    {
        mapPositions.Clear();
        foreach (var (cell, value) in map)
        {
            if (value != BlockingCell) mapPositions.Add(cell);
        }
    }

    private void FillDirList(Direction open)
    {
        dirList.Clear();
        if ((open & Direction.Dir_Up) != 0) dirList.Add(Direction.Dir_Up);
        if ((open & Direction.Dir_Right) != 0) dirList.Add(Direction.Dir_Right);
        if ((open & Direction.Dir_Down) != 0) dirList.Add(Direction.Dir_Down);
        if ((open & Direction.Dir_Left) != 0) dirList.Add(Direction.Dir_Left);
    }

    private static MapPoint Neighbour(MapPoint cell, Direction d) => d switch
    {
        Direction.Dir_Up => new MapPoint(cell.X, cell.Y - 1),
        Direction.Dir_Right => new MapPoint(cell.X + 1, cell.Y),
        Direction.Dir_Down => new MapPoint(cell.X, cell.Y + 1),
        _ => new MapPoint(cell.X - 1, cell.Y),
    };

    private static void WriteLog(TraceLevel level, string message)
    {
        switch (level)
        {
            case TraceLevel.Error: Tessellink.Engine.Log.Error(message); break;
            case TraceLevel.Warning: Tessellink.Engine.Log.Warning(message); break;
            default: Tessellink.Engine.Log.Info(message); break;
        }
    }
}
