/*
 * Turns the finished map and the optional decoy into a packed piece tray and a filled stage
 * record. CollectOffsets gives the piece shapes that PackTray places through TryPlace and
 * GrowTray, handing the grid to its callback; CropTray then cuts that grid down, and FillRecord
 * stores it with the colours and the map. The steps share map, fakeBlock and mersenneRandom.
 * Packing and colouring draw from the same generator, so adding, dropping or reordering a draw
 * changes the results that follow it.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tessellink.Puzzle;

// The closing steps of a generation: pieces as offsets, the tray, the colours and the record.
public partial class MapCreator
{
    private const int TrayStartWidth = 21;
    private const int TrayStartHeight = 9;
    /// <summary>
    /// Equals the default value of a new int array, so fresh and grown trays start free without
    /// being filled.
    /// </summary>
    private const int EmptyTrayCell = 0;
    // A gap around every placed piece that no other piece may use; after cropping, every cell without a piece.
    private const int TrayGap = StageInfo.EmptyTrayCell;

    // Pieces 1 to 4 always have these colours; 5 to 12 get the others in a drawn order.
    private static readonly BlockColor.BlockColorEnum[] FixedColors =
    [
        BlockColor.BlockColorEnum.Color_03, BlockColor.BlockColorEnum.Color_02,
        BlockColor.BlockColorEnum.Color_09, BlockColor.BlockColorEnum.Color_07,
    ];

    private static readonly BlockColor.BlockColorEnum[] DrawnColors =
    [
        BlockColor.BlockColorEnum.Color_01, BlockColor.BlockColorEnum.Color_04, BlockColor.BlockColorEnum.Color_05,
        BlockColor.BlockColorEnum.Color_06, BlockColor.BlockColorEnum.Color_08, BlockColor.BlockColorEnum.Color_10,
        BlockColor.BlockColorEnum.Color_11, BlockColor.BlockColorEnum.Color_12,
    ];

    /// <summary>
    /// Ids of the pieces still to be placed; PackTray refills it at its start and is done when it
    /// is empty.
    /// </summary>
    private readonly List<int> fullPieceDicKeyList = [];
    private readonly List<BlockColor.BlockColorEnum> colorList = new(8);

    // Each piece lists its cells in map order as offsets from its first cell; the decoy comes last.
    private void CollectOffsets(OrderedDictionary<int, List<MapPoint>> fullPieceList)
    {
        // The first cell stays absolute while the others are collected, because they are measured
        // from it, and becomes (0, 0) at the end. Cells (3, 2), (4, 2), (3, 3) met in that order
        // end as (0, 0), (1, 0), (0, 1).
        foreach (var (cell, value) in map)
        {
            if (value == FreeCell || value == BlockingCell) continue;
            if (!fullPieceList.TryGetValue(value, out var cells))
            {
                cells = [];
                fullPieceList.Add(value, cells);
            }
            cells.Add(cells.Count == 0 ? cell : new MapPoint(cell.X - cells[0].X, cell.Y - cells[0].Y));
        }
        if (fakeBlock is not null)
        {
            // Needs at least one cell in the decoy. The offsets go into a new list, so fakeBlock
            // keeps its map positions.
            var first = fakeBlock[0];
            var cells = new List<MapPoint>(fakeBlock.Count) { first };
            for (int t = 1; t < fakeBlock.Count; t++)
                cells.Add(new MapPoint(fakeBlock[t].X - first.X, fakeBlock[t].Y - first.Y));
            fullPieceList.Add(StageInfo.DecoyPieceId, cells);
        }
        foreach (var (_, cells) in fullPieceList) cells[0] = new MapPoint(0, 0);
    }

    // Pieces go in drawn order to the first free place, row by row, with an empty cell around each;
    // when a piece fits nowhere the tray grows by a column and a row and a piece is drawn again.
    private IEnumerable<object?> PackTray(OrderedDictionary<int, List<MapPoint>> fullPieceList, Action<int[,]> done)
    {
        fullPieceDicKeyList.Clear();
        fullPieceDicKeyList.AddRange(fullPieceList.Keys);
        var pieceMap = new int[TrayStartWidth, TrayStartHeight];
        int loopCount = 0;
        // Every pass either places a piece or enlarges the tray. A failed piece stays in the list,
        // and its draw is used up all the same.
        while (fullPieceDicKeyList.Count > 0)
        {
            int k = mersenneRandom.Next(0, fullPieceDicKeyList.Count);
            int id = fullPieceDicKeyList[k];
            var offsets = fullPieceList[id];
            if (TryPlace(pieceMap, id, offsets)) fullPieceDicKeyList.RemoveAt(k);
            else pieceMap = GrowTray(pieceMap);
            if (loopCount % YieldEvery == 0) yield return null;
            loopCount++;
        }
        // Reached when the caller enumerates to the end; the grid must be handed over here because
        // GrowTray may have replaced the first array.
        done(pieceMap);
    }

    private static bool TryPlace(int[,] pieceMap, int id, List<MapPoint> offsets)
    {
        int width = pieceMap.GetLength(0);
        int height = pieceMap.GetLength(1);
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                // The whole piece is checked before anything is written, so a failed attempt
                // leaves the tray unchanged.
                if (!Fits(pieceMap, column, row, offsets)) continue;
                foreach (var offset in offsets)
                {
                    int x = column + offset.X;
                    int y = row + offset.Y;
                    // Written without a check, since an earlier cell of this piece may have marked
                    // this one as gap: with offsets (0, 0) and (1, 0), the first cell marks the
                    // second, which then takes the id.
                    pieceMap[x, y] = id;
                    MarkGap(pieceMap, x - 1, y);
                    MarkGap(pieceMap, x + 1, y);
                    MarkGap(pieceMap, x, y + 1);
                    MarkGap(pieceMap, x, y - 1);
                    MarkGap(pieceMap, x - 1, y - 1);
                    MarkGap(pieceMap, x - 1, y + 1);
                    MarkGap(pieceMap, x + 1, y + 1);
                    MarkGap(pieceMap, x + 1, y - 1);
                }
                return true;
            }
        }
        return false;
    }

    private static bool Fits(int[,] pieceMap, int column, int row, List<MapPoint> offsets)
    {
        // Quick rejection, valid because every piece contains the offset (0, 0).
        if (pieceMap[column, row] != EmptyTrayCell) return false;
        int width = pieceMap.GetLength(0);
        int height = pieceMap.GetLength(1);
        foreach (var offset in offsets)
        {
            int x = column + offset.X;
            int y = row + offset.Y;
            // Offsets can be negative, so all four borders are tested. A gap cell is not empty and
            // blocks the piece too.
            if (x < 0 || x >= width || y < 0 || y >= height || pieceMap[x, y] != EmptyTrayCell) return false;
        }
        return true;
    }

    private static void MarkGap(int[,] pieceMap, int x, int y)
    {
        // Changes empty cells alone, so piece ids survive, and neighbours outside the tray are
        // skipped.
        if (x >= 0 && x < pieceMap.GetLength(0) && y >= 0 && y < pieceMap.GetLength(1) && pieceMap[x, y] == EmptyTrayCell)
            pieceMap[x, y] = TrayGap;
    }

    // The new column and row keep a gap beside the real pieces on the old border (not beside the decoy).
    private static int[,] GrowTray(int[,] old)
    {
        int width = old.GetLength(0);
        int height = old.GetLength(1);
        var grown = new int[width + 1, height + 1];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                grown[x, y] = old[x, y];
        // MarkGap could not write beyond the old border, so the cells straight across from
        // positive ids are marked now.
        for (int y = 0; y < height; y++)
            if (old[width - 1, y] > 0) grown[width, y] = TrayGap;
        for (int x = 0; x < width; x++)
            if (old[x, height - 1] > 0) grown[x, height] = TrayGap;
        return grown;
    }

    // Keeps the top-left corner up to the last piece cell; every cell without a piece becomes empty.
    private static int[,] CropTray(int[,] pieceMap)
    {
        // With no piece cell both stay -1, and the result is a 0 by 0 tray.
        int lastColumn = -1;
        int lastRow = -1;
        for (int x = 0; x < pieceMap.GetLength(0); x++)
        {
            for (int y = 0; y < pieceMap.GetLength(1); y++)
            {
                if (pieceMap[x, y] == EmptyTrayCell || pieceMap[x, y] == TrayGap) continue;
                lastColumn = Math.Max(lastColumn, x);
                lastRow = Math.Max(lastRow, y);
            }
        }
        // Indexes become sizes: a last piece column of 17 and row of 8 give 18 by 9. Free columns
        // or rows at the left and top stay.
        var cropped = new int[lastColumn + 1, lastRow + 1];
        for (int x = 0; x <= lastColumn; x++)
            for (int y = 0; y <= lastRow; y++)
                cropped[x, y] = pieceMap[x, y] != EmptyTrayCell ? pieceMap[x, y] : StageInfo.EmptyTrayCell;
        return cropped;
    }

    private void LogClosingLine(int pieces, int[,] tray)
    {
        if (Log is null) return;
        var line = new System.Text.StringBuilder(160);
        line.Append(CultureInfo.InvariantCulture,
            $"Created in - current : {stageNumber} / seed : {seedValue} / mapCount : {mapBlockCount} / center : {centerBlockCount} / pieces : {pieces} / blocking_blocks : {blankBlockCount} / fakeBlock? : {(fakeBlock is not null ? "True" : "False")}");
        if (fakeBlock is not null) line.Append(CultureInfo.InvariantCulture, $" / fakeBlockCount : {fakeBlock.Count}");
        line.Append(CultureInfo.InvariantCulture,
            $" / pieceMap : {tray.GetLength(0)}, {tray.GetLength(1)} / deletedPieceCount : {deletedPieceCount}");
        Log(TraceLevel.Info, line.ToString());
    }

    private void FillRecord(StageInfo stageInfo, ChapterList.Chapter chapter, int[,] tray)
    {
        stageInfo.Seed = seedValue;
        stageInfo.StageName = chapter.ChapterName + " - " + stageNumber.ToString(CultureInfo.InvariantCulture);
        // PieceInfo must be filled before this point, or the count is wrong.
        stageInfo.PieceCount = stageInfo.PieceInfo.Count;
        stageInfo.PieceMapWidth = tray.GetLength(0);
        stageInfo.PieceMapHeight = tray.GetLength(1);
        // Stores the array itself, not a copy, so later changes to the tray would show in the
        // record.
        stageInfo.PieceMapInfo = tray;

        for (int id = 1; id <= FixedColors.Length; id++) stageInfo.BlockColors.Add(id, FixedColors[id - 1]);
        colorList.Clear();
        colorList.AddRange(DrawnColors);
        for (int j = 0; j < DrawnColors.Length; j++)
        {
            // Drawing without putting back gives ids 5 to 12 eight different colours, however many
            // pieces the stage has.
            int k = mersenneRandom.Next(0, colorList.Count);
            stageInfo.BlockColors.Add(j + FixedColors.Length + 1, colorList[k]);
            colorList.RemoveAt(k);
        }
        // The decoy's colour may repeat a real piece's.
        if (fakeBlock is not null)
            stageInfo.BlockColors.Add(StageInfo.DecoyPieceId, (BlockColor.BlockColorEnum)mersenneRandom.Next(1, 13));

        foreach (var (cell, value) in map) stageInfo.MapInfo.Add(cell, value);
    }
}
