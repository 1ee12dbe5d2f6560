namespace Tessellink.Framework;

/// <summary>A grid cell of the path search.</summary>
public readonly record struct Point(int X, int Y)
{
    public static Point operator -(Point a, Point b) => new(a.X - b.X, a.Y - b.Y);

    public override int GetHashCode() => X ^ Y;
}
