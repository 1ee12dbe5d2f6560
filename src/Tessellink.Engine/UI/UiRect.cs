using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>An axis-aligned rectangle by its edges (y up, as everywhere in the UI's space).</summary>
public readonly record struct UiRect(float XMin, float YMin, float XMax, float YMax)
{
    /// <summary>The rectangle that clips nothing.</summary>
    public static readonly UiRect Unbounded = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public static UiRect FromCenter(Vector2 center, Vector2 size) =>
        new(center.X - size.X / 2, center.Y - size.Y / 2, center.X + size.X / 2, center.Y + size.Y / 2);

    /// <summary>The smallest rectangle holding every point.</summary>
    public static UiRect Bounding(ReadOnlySpan<Vector2> points)
    {
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new UiRect(x0, y0, x1, y1);
    }

    /// <summary>The corners mapped by a transform: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] Corners(System.Numerics.Matrix4x4 m)
    {
        var corners = new Vector3[4];
        Corners(m, corners);
        return corners;
    }

    /// <summary>Writes the mapped corners, in the order of <see cref="Corners(System.Numerics.Matrix4x4)"/>, into
    /// the first four places of <paramref name="into"/>: for per-frame work that keeps them on the stack.</summary>
    public void Corners(System.Numerics.Matrix4x4 m, Span<Vector3> into)
    {
        into[0] = Vector3.Transform(new Vector3(XMin, YMin, 0), m);
        into[1] = Vector3.Transform(new Vector3(XMin, YMax, 0), m);
        into[2] = Vector3.Transform(new Vector3(XMax, YMax, 0), m);
        into[3] = Vector3.Transform(new Vector3(XMax, YMin, 0), m);
    }

    public float Width => XMax - XMin;
    public float Height => YMax - YMin;
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new((XMin + XMax) / 2, (YMin + YMax) / 2);
    public bool IsEmpty => !(XMax > XMin && YMax > YMin);
    public bool IsUnbounded => float.IsInfinity(XMin) || float.IsInfinity(YMin) || float.IsInfinity(XMax) || float.IsInfinity(YMax);

    /// <summary>Edges included, so that a point on the border of two touching rectangles is in both.</summary>
    public bool Contains(Vector2 p) => p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax;

    public bool Overlaps(UiRect o) => o.XMin < XMax && o.XMax > XMin && o.YMin < YMax && o.YMax > YMin;

    /// <summary>The common part; an empty rectangle (zero size at the nearest edge) when they do not meet.</summary>
    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(XMin, o.XMin), y0 = MathF.Max(YMin, o.YMin);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
