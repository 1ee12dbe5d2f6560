namespace Tessellink.Puzzle;

/// <summary>Colours of board cells and pieces. The board's drawing code extends this class.</summary>
public static partial class BlockColor
{
    public enum BlockColorEnum
    {
        /// <summary>An empty map cell.</summary>
        None = 0,
        Color_01 = 1,
        Color_02 = 2,
        Color_03 = 3,
        Color_04 = 4,
        Color_05 = 5,
        Color_06 = 6,
        Color_07 = 7,
        Color_08 = 8,
        Color_09 = 9,
        Color_10 = 10,
        Color_11 = 11,
        Color_12 = 12,
        ColorEnumMax = 13,
        /// <summary>A blocking map cell: pre-filled, never covered by a piece.</summary>
        Blank_Block = 13,
        /// <summary>A tray piece that is in play.</summary>
        Disable_Block = 14,
    }
}
