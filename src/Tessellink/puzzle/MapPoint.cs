namespace Tessellink.Puzzle;

/// <summary>
/// A cell of a stage's map, or an offset of a piece cell from the piece's first cell. X is the column
/// (0 the map's centre column, negative to the left), Y the row (negative upwards).
/// </summary>
public readonly record struct MapPoint(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}
