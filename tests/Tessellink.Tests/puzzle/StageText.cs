using System.Globalization;
using System.Text;
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

/// <summary>A stage written out in full, one part a line, for pinning and comparing stages.</summary>
internal static class StageText
{
    public static string Of(StageInfo stage)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"seed {stage.Seed} | {stage.StageName} | pieces {stage.PieceCount}\n");
        text.Append("colours");
        foreach (var (id, colour) in stage.BlockColors) text.Append(CultureInfo.InvariantCulture, $" {id}:{(int)colour}");
        text.Append("\nmap");
        foreach (var (cell, value) in stage.MapInfo) text.Append(CultureInfo.InvariantCulture, $" {cell.X},{cell.Y}={value}");
        text.Append('\n');
        foreach (var (id, offsets) in stage.PieceInfo)
        {
            text.Append(CultureInfo.InvariantCulture, $"piece {id}:");
            foreach (var offset in offsets) text.Append(CultureInfo.InvariantCulture, $" {offset.X},{offset.Y}");
            text.Append('\n');
        }
        text.Append(CultureInfo.InvariantCulture, $"tray {stage.PieceMapWidth}x{stage.PieceMapHeight}");
        for (int y = 0; y < stage.PieceMapHeight; y++)
        {
            text.Append("\n ");
            for (int x = 0; x < stage.PieceMapWidth; x++)
            {
                int value = stage.PieceMapInfo![x, y];
                text.Append(value == StageInfo.EmptyTrayCell ? " ." : value == StageInfo.DecoyPieceId ? " D" : " " + ToDigit(value));
            }
        }
        return text.ToString();
    }

    // One character per tray cell keeps the tray readable as a picture: pieces 1 to 9, then a, b, c.
    private static char ToDigit(int id) => id < 10 ? (char)('0' + id) : (char)('a' + id - 10);
}
