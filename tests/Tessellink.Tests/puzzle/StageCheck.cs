/*
 * Inspects a generated StageInfo and lists in words what would make its board unplayable. Problems
 * runs three checks in turn on one shared list: pieces against map cells and colours, then the
 * tray grid, then the sizes on screen. The checks add to the list rather than throw, so one stage
 * can report several problems, and an empty list means that it passed. TrayOnScreen serves the
 * last check and also callers that only want the tray's measurements.
 */
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

/// <summary>
/// What every generated stage must be for the board to be playable: pieces that cover the map's free
/// cells exactly, a tray that holds each piece once in its own shape with room around it, and a board
/// and tray that fit the in-game screen.
/// </summary>
internal static class StageCheck
{
    // The in-game screen is laid out for maps of at most 9 x 9 cells and for the tray's starting grid.
    public const int MaxMapExtent = 9;
    public const int TrayStartWidth = 21;
    public const int TrayStartHeight = 9;

    // Areas of the 720 x 1280 reference screen that the map and the tray may take (each the screen's
    // width; the rest of the height holds the title, the countdown and the buttons), and the cell
    // sizes and scales with which the in-game screen draws them.
    private const float MapAreaWidth = 720;
    private const float MapAreaHeight = 720;
    private const float TrayAreaWidth = 720;
    private const float TrayAreaHeight = 300;
    private const float MapCellSize = 78;
    private const float TrayCellSize = 40;

    // Pieces 1 to 4 always have these colours; pieces 5 to 12 share out the others.
    private static readonly int[] FixedColours = [3, 2, 9, 7];
    /// <summary>
    /// Kept in ascending order, because the colours found are sorted before they are compared with
    /// it.
    /// </summary>
    private static readonly int[] DrawnColours = [1, 4, 5, 6, 8, 10, 11, 12];

    public static List<string> Problems(StageInfo stage)
    {
        var problems = new List<string>();
        CheckPieces(stage, problems);
        CheckTray(stage, problems);
        CheckScreen(stage, problems);
        return problems;
    }

    /// <summary>
    /// The cell scale for a map whose longer side has this many cells. It rises slightly with the
    /// size: 5 cells give 0.925 and 9 give 0.94375, so a 9-cell side takes 9 * 78 * 0.94375, about
    /// 662 of the 720 units.
    /// </summary>
    public static float MapScale(int extent) => 1 + (1 + (extent - 5) * -0.0625f) * -0.5f * 0.14999998f;

    /// <summary>
    /// Columns and rows each give a factor and the smaller one wins, so that one scale suits both
    /// directions. With 12 columns and 7 rows the factors are 1 - 2 * 0.06 = 0.88 and 1 - 2 * 0.15
    /// = 0.7, and the tray is drawn at 0.7.
    /// </summary>
    public static float TrayScale(int distinctColumns, int distinctRows)
    {
        int extra = distinctColumns - 10;
        float widthFactor = distinctColumns <= 10 ? 1 : extra <= 4 ? 1 - extra * 0.06f : 1 - extra * 0.035f;
        float heightFactor = distinctRows <= 5 ? 1 : 1 - (distinctRows - 5) * 0.15f;
        return Math.Min(widthFactor, heightFactor);
    }

    private static void CheckPieces(StageInfo stage, List<string> problems)
    {
        if (stage.PieceCount != stage.PieceInfo.Count)
            problems.Add($"piece count {stage.PieceCount} but {stage.PieceInfo.Count} pieces");
        var covered = new HashSet<MapPoint>();
        foreach (var (id, offsets) in stage.PieceInfo)
        {
            if (offsets.Count == 0 || offsets[0] != new MapPoint(0, 0))
                problems.Add($"piece {id} does not start at (0, 0)");
            if (!stage.BlockColors.ContainsKey(id))
                problems.Add($"piece {id} has no colour");
            if (!IsConnected(offsets))
                problems.Add($"piece {id} is not in one part");
            // The decoy has no cells in the solution, so the comparison with the map does not
            // apply to it.
            if (id == StageInfo.DecoyPieceId) continue;
            var cells = stage.MapInfo.Where(e => e.Value == id).Select(e => e.Key).ToList();
            if (cells.Count == 0)
            {
                problems.Add($"piece {id} has no map cells");
                continue;
            }
            // The offsets are laid from the piece's first cell in the map's own order, which has
            // to be the cell that offset (0, 0) stands for. With cells (4, 2) and (5, 2), offsets
            // (0, 0) and (1, 0) match.
            var shape = offsets.Select(o => new MapPoint(cells[0].X + o.X, cells[0].Y + o.Y)).ToHashSet();
            // The set drops repeated offsets, so comparing the counts catches a piece that lists a
            // cell twice.
            if (!shape.SetEquals(cells) || shape.Count != offsets.Count)
                problems.Add($"piece {id} does not match its map cells");
            covered.UnionWith(shape);
        }
        foreach (var (cell, value) in stage.MapInfo)
        {
            if (value == StageInfo.BlockingCell) continue;
            // A cell with the decoy's id passes this first test but is never in the covered set,
            // so the second one reports it.
            if (!stage.PieceInfo.ContainsKey(value)) problems.Add($"map cell {cell} holds {value}, which is no piece");
            else if (!covered.Contains(cell)) problems.Add($"map cell {cell} is covered by no piece");
        }
        if (stage.PieceInfo.Count > 0 && stage.PieceInfo.ContainsKey(StageInfo.DecoyPieceId)
            && stage.PieceInfo.GetAt(stage.PieceInfo.Count - 1).Key != StageInfo.DecoyPieceId)
            problems.Add("the decoy is not the last piece");
        if (stage.BlockColors.Count != 12 + (stage.PieceInfo.ContainsKey(StageInfo.DecoyPieceId) ? 1 : 0))
            problems.Add($"{stage.BlockColors.Count} colours");
        // A missing id turns into colour 0, which is in neither list, so it is reported here as
        // well. The first four must match in order; the other eight may come in any order, but
        // each colour once.
        var colours = Enumerable.Range(1, 12).Select(id => stage.BlockColors.GetValueOrDefault(id)).Select(c => (int)c).ToList();
        if (!colours.Take(4).SequenceEqual(FixedColours) || !colours.Skip(4).Order().SequenceEqual(DrawnColours))
            problems.Add($"pieces 1 to 12 have the colours {string.Join(",", colours)}");
    }

    private static void CheckTray(StageInfo stage, List<string> problems)
    {
        var tray = stage.PieceMapInfo;
        if (tray is null || tray.GetLength(0) != stage.PieceMapWidth || tray.GetLength(1) != stage.PieceMapHeight)
        {
            // The loops below index the grid by the stage's width and height, so a grid of another
            // size ends this check here.
            problems.Add("the tray grid does not have the tray's size");
            return;
        }
        if (stage.PieceMapWidth > TrayStartWidth || stage.PieceMapHeight > TrayStartHeight)
            problems.Add($"the tray grew to {stage.PieceMapWidth} x {stage.PieceMapHeight}");
        var trayCells = new Dictionary<int, List<MapPoint>>();
        for (int x = 0; x < stage.PieceMapWidth; x++)
        {
            for (int y = 0; y < stage.PieceMapHeight; y++)
            {
                int id = tray[x, y];
                if (id == StageInfo.EmptyTrayCell) continue;
                if (!stage.PieceInfo.ContainsKey(id))
                {
                    problems.Add($"tray cell ({x}, {y}) holds {id}, which is no piece");
                    continue;
                }
                if (!trayCells.TryGetValue(id, out var list)) trayCells[id] = list = [];
                list.Add(new MapPoint(x, y));
                // Looks at all eight neighbours, so pieces that meet only at a corner count as
                // touching. Cells outside the grid give null and fail the pattern. A touching pair
                // is reported from both sides.
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (At(tray, x + dx, y + dy) is int other && other != id && other != StageInfo.EmptyTrayCell)
                            problems.Add($"pieces {id} and {other} touch in the tray at ({x}, {y})");
            }
        }
        foreach (var (id, offsets) in stage.PieceInfo)
        {
            // A piece placed twice has twice the cells under its id, so its shape no longer
            // matches.
            if (!trayCells.TryGetValue(id, out var cells) || !SameShape(offsets, cells))
                problems.Add($"the tray does not hold piece {id} in its shape");
        }
        // The grid must be trimmed to its contents: an empty last column or row would widen the
        // tray for nothing.
        if (stage.PieceMapWidth > 0 && Enumerable.Range(0, stage.PieceMapHeight).All(y => tray[stage.PieceMapWidth - 1, y] == StageInfo.EmptyTrayCell))
            problems.Add("the tray has an empty last column");
        if (stage.PieceMapHeight > 0 && Enumerable.Range(0, stage.PieceMapWidth).All(x => tray[x, stage.PieceMapHeight - 1] == StageInfo.EmptyTrayCell))
            problems.Add("the tray has an empty last row");
    }

    /// <summary>Width and height of the tray on the reference screen, as the in-game screen scales it.</summary>
    public static (float Width, float Height) TrayOnScreen(StageInfo stage)
    {
        var tray = stage.PieceMapInfo!;
        var usedColumns = new HashSet<int>();
        var usedRows = new HashSet<int>();
        for (int x = 0; x < stage.PieceMapWidth; x++)
            for (int y = 0; y < stage.PieceMapHeight; y++)
                if (tray[x, y] != StageInfo.EmptyTrayCell) { usedColumns.Add(x); usedRows.Add(y); }
        // The scale depends on the columns and rows that hold a cell, but the size on the whole
        // grid. A 12 x 7 grid with 11 columns and 5 rows in use is scaled by 0.94 and is 12 * 40 *
        // 0.94 = 451.2 units wide.
        float scale = TrayScale(usedColumns.Count, usedRows.Count);
        return (stage.PieceMapWidth * TrayCellSize * scale, stage.PieceMapHeight * TrayCellSize * scale);
    }

    private static void CheckScreen(StageInfo stage, List<string> problems)
    {
        var cells = stage.MapInfo.Keys;
        // The extent is counted from the outermost cells, so the map need not start at 0: X from 2
        // to 10 makes 9 columns. The map must hold at least one cell, or Max throws.
        int columns = cells.Max(c => c.X) - cells.Min(c => c.X) + 1;
        int rows = cells.Max(c => c.Y) - cells.Min(c => c.Y) + 1;
        if (columns > MaxMapExtent || rows > MaxMapExtent)
            problems.Add($"the map is {columns} x {rows} cells");
        float mapScale = MapScale(Math.Max(columns, rows));
        if (columns * MapCellSize * mapScale > MapAreaWidth || rows * MapCellSize * mapScale > MapAreaHeight)
            problems.Add($"the {columns} x {rows} map does not fit its screen area");

        var (width, height) = TrayOnScreen(stage);
        if (width <= 0 || height <= 0 || width > TrayAreaWidth || height > TrayAreaHeight)
            problems.Add($"the {stage.PieceMapWidth} x {stage.PieceMapHeight} tray does not fit its screen area");
    }

    private static int? At(int[,] grid, int x, int y) =>
        x >= 0 && y >= 0 && x < grid.GetLength(0) && y < grid.GetLength(1) ? grid[x, y] : null;

    // The tray cells are the piece's offsets moved as a whole.
    private static bool SameShape(List<MapPoint> offsets, List<MapPoint> cells)
    {
        if (offsets.Count != cells.Count) return false;
        // Both lists are aligned by their smallest X and Y, as an offset can be negative. Offsets
        // (0, 0), (0, 1), (-1, 1) and a tray corner at (5, 2) give (6, 2), (6, 3), (5, 3). Nothing
        // is turned or mirrored, so a rotated piece does not match.
        int minOx = offsets.Min(o => o.X), minOy = offsets.Min(o => o.Y);
        int minCx = cells.Min(c => c.X), minCy = cells.Min(c => c.Y);
        var moved = offsets.Select(o => new MapPoint(o.X - minOx + minCx, o.Y - minOy + minCy)).ToHashSet();
        return moved.SetEquals(cells);
    }

    private static bool IsConnected(List<MapPoint> cells)
    {
        if (cells.Count == 0) return false;
        var all = cells.ToHashSet();
        var seen = new HashSet<MapPoint> { cells[0] };
        var todo = new Stack<MapPoint>([cells[0]]);
        while (todo.Count > 0)
        {
            var c = todo.Pop();
            // Only cells that share an edge are followed, so two cells joined at a corner are
            // separate parts. Add is false for a cell already seen, which ends the search.
            foreach (var n in new[] { c with { Y = c.Y - 1 }, c with { X = c.X + 1 }, c with { Y = c.Y + 1 }, c with { X = c.X - 1 } })
                if (all.Contains(n) && seen.Add(n)) todo.Push(n);
        }
        return seen.Count == all.Count;
    }
}
