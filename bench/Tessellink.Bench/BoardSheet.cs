/*
 * Prepares the heaviest board the chapter table can give and draws it with plain sprites.
 * LargestStage generates each stage of each chapter and keeps the one with the most map cells;
 * Build then lays that stage out under a new UI root, scaling board and tray separately to fit
 * their areas. Both halves place their squares through Cell, which takes a centre in the parent's
 * local units.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Puzzle;
using Tessellink.Sheets.Framework;

namespace Tessellink.Bench;

/// <summary>
/// The largest stage of the shipped chapter table laid out as the in-game screen shows it at the start:
/// every map cell as a sprite (empty or blocking), and the tray full of pieces below, each piece cell a
/// block sprite of its colour.
/// </summary>
internal static class BoardSheet
{
    private const float BoardWidth = 680, BoardHeight = 700, TrayHeight = 420;

    public static StageInfo LargestStage()
    {
        var chapters = ChapterList.Parse(File.ReadAllText(GameData.Find("ChapterNew.json"))).Values;
        var creator = new MapCreator { Log = null };
        StageInfo? largest = null;
        foreach (var chapter in chapters)
            for (int stage = 1; stage <= chapter.AllStageCount; stage++)
            {
                var info = creator.Generate(chapter, stage);
                // The strict comparison keeps the earlier stage when two have equally many cells.
                if (largest == null || info.MapInfo.Count > largest.MapInfo.Count) largest = info;
            }
        return largest ?? throw new InvalidOperationException("The chapter table has no stages.");
    }

    public static UiRoot Build(StageInfo stage)
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();

        var cells = stage.MapInfo.Keys.ToList();
        int minX = cells.Min(c => c.X), maxX = cells.Max(c => c.X), minY = cells.Min(c => c.Y), maxY = cells.Max(c => c.Y);
        // Cells stay square, so the tighter direction decides: a map 10 wide and 14 high gives
        // min(680 / 10, 700 / 14) = 50 units a cell.
        float size = MathF.Min(BoardWidth / (maxX - minX + 1), BoardHeight / (maxY - minY + 1));
        var board = new SceneObject("Board", rootObject) { LocalPosition = new Vector3(0, 250, 0) };
        foreach (var (cell, value) in stage.MapInfo)
        {
            // Centres the map on the board object and turns Y over, so lower map rows lie higher
            // up. With X from 0 to 4, column 0 lands at -2 cells and column 4 at +2.
            var at = new Vector2((cell.X - (minX + maxX) / 2f) * size, ((minY + maxY) / 2f - cell.Y) * size);
            Cell(board, at, size, value == StageInfo.BlockingCell ? (int)BlockColor.BlockColorEnum.Blank_Block : 0);
        }

        var tray = stage.PieceMapInfo;
        if (tray != null)
        {
            int w = tray.GetLength(0), h = tray.GetLength(1);
            float t = MathF.Min(BoardWidth / w, TrayHeight / h);
            var trayObject = new SceneObject("Tray", rootObject) { LocalPosition = new Vector3(0, -400, 0) };
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                {
                    int piece = tray[x, y];
                    if (piece == StageInfo.EmptyTrayCell) continue;
                    // A piece without an entry in BlockColors is still drawn, with the
                    // Disable_Block sprite.
                    int color = stage.BlockColors.TryGetValue(piece, out var c) ? (int)c : (int)BlockColor.BlockColorEnum.Disable_Block;
                    Cell(trayObject, new Vector2((x - (w - 1) / 2f) * t, ((h - 1) / 2f - y) * t), t, color);
                }
        }
        return root;
    }

    private static void Cell(SceneObject parent, Vector2 at, float size, int sprite)
    {
        var s = new SceneObject("Cell", parent) { LocalPosition = new Vector3(at, 0) }.AddComponent<Sprite>();
        (s.AtlasName, s.SpriteName) = PackagedAtlasLoader.SplitSpritePath(WidgetSheet.BlockResourcePrefix + sprite)!.Value;
        // The sprite covers 94% of its cell, which leaves a thin gap between neighbours; positions
        // still use the full size.
        s.Size = new Vector2(size * 0.94f, size * 0.94f);
    }
}
