using Tessellink.Engine;

namespace Tessellink.Puzzle;

/// <summary>
/// One generated stage: its seed and name, the target map, the pieces, their colours and the tray.
/// The generator fills it; afterwards only the in-game screen may rewrite <see cref="StageName"/>.
/// </summary>
public sealed class StageInfo
{
    /// <summary>Value of a blocking cell in <see cref="MapInfo"/>, the value of <see cref="BlockColor.BlockColorEnum.Blank_Block"/>.</summary>
    public const int BlockingCell = (int)BlockColor.BlockColorEnum.Blank_Block;

    /// <summary>Id of the decoy piece in <see cref="PieceInfo"/>, <see cref="BlockColors"/> and the tray.</summary>
    public const int DecoyPieceId = -2;

    /// <summary>Value of an empty tray cell.</summary>
    public const int EmptyTrayCell = -1;

    public int Seed { get; set; } = -1;

    /// <summary>The chapter name, " - " and the stage number.</summary>
    public string StageName { get; set; } = string.Empty;

    /// <summary>Number of pieces, the decoy included.</summary>
    public int PieceCount { get; set; }

    /// <summary>Colour of every piece id 1 to 12, whether or not that piece exists, and of the decoy.</summary>
    public OrderedDictionary<int, BlockColor.BlockColorEnum> BlockColors { get; } = new();

    /// <summary>Every map cell in map order, with the id of the piece that covers it or <see cref="BlockingCell"/>.</summary>
    public OrderedDictionary<MapPoint, int> MapInfo { get; } = new();

    /// <summary>
    /// Each piece's cells as offsets from its first cell, the first always (0, 0): real pieces in the
    /// order of their first cell in the map, then the decoy, whose cells are not on the map.
    /// </summary>
    public OrderedDictionary<int, List<MapPoint>> PieceInfo { get; } = new();

    public int PieceMapWidth { get; set; }

    public int PieceMapHeight { get; set; }

    /// <summary>The tray, indexed [column, row]: the piece id drawn in a cell, or <see cref="EmptyTrayCell"/>.</summary>
    public int[,]? PieceMapInfo { get; set; }

    /// <summary>
    /// Writes the stage as bytes, each value as its low 8 bits, and closes the stream. A developer
    /// export: nothing reads it back. A failure is logged and leaves the stream open.
    /// </summary>
    public void ExportStage(Stream stream)
    {
        try
        {
            stream.WriteByte(LowByte(PieceMapWidth));
            stream.WriteByte(LowByte(PieceMapHeight));
            for (int x = 0; x < PieceMapWidth; x++)
            {
                for (int y = 0; y < PieceMapHeight; y++)
                {
                    stream.WriteByte(LowByte(x));
                    stream.WriteByte(LowByte(y));
                    stream.WriteByte(LowByte(PieceMapInfo![x, y]));
                }
            }
            stream.WriteByte(LowByte(MapInfo.Count));
            foreach (var (cell, value) in MapInfo)
            {
                stream.WriteByte(LowByte(cell.X));
                stream.WriteByte(LowByte(cell.Y));
                stream.WriteByte(LowByte(value));
            }
            stream.WriteByte(LowByte(PieceInfo.Count));
            foreach (var (id, offsets) in PieceInfo)
            {
                stream.WriteByte(LowByte((int)BlockColors[id]));
                stream.WriteByte(LowByte(offsets.Count));
                foreach (var offset in offsets)
                {
                    stream.WriteByte(LowByte(offset.X));
                    stream.WriteByte(LowByte(offset.Y));
                }
            }
            stream.Close();
        }
        catch (Exception e)
        {
            Log.Error($"ExportStage failed: {e}");
        }
    }

    private static byte LowByte(int value) => unchecked((byte)value);
}
