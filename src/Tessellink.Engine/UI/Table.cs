using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// Places children of different sizes in rows of <see cref="Columns"/> (0 for one row): each column as
/// wide as its widest child and each row as tall as its tallest, with <see cref="Padding"/> around every
/// child, starting at the table's origin and going right and down. A child's size is the rectangle of the
/// widgets on it and below it. Lays out like <see cref="Grid"/>.
/// </summary>
public sealed class Table : UiBehaviour, ILayoutGroup
{
    private readonly UiCallbackList _onReposition = new();

    public int Columns { get; set; }
    public Vector2 Padding { get; set; }
    public bool HideInactive { get; set; } = true;
    public bool RepositionNow { get; set; } = true;
    public UiCallbackList OnReposition => _onReposition;

    public void Reposition()
    {
        RepositionNow = false;
        var children = Owner.Children.Where(c => c.IsAlive && (!HideInactive || c.ActiveSelf)).ToList();
        int cols = Columns > 0 ? Columns : Math.Max(1, children.Count);
        var bounds = children.Select(BoundsInChildSpace).ToList();
        int rows = (children.Count + cols - 1) / cols;
        var widths = new float[cols];
        var heights = new float[rows];
        for (int i = 0; i < children.Count; i++)
        {
            widths[i % cols] = MathF.Max(widths[i % cols], bounds[i].Width);
            heights[i / cols] = MathF.Max(heights[i / cols], bounds[i].Height);
        }
        float y = 0;
        for (int r = 0; r < rows; r++)
        {
            float x = 0;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= children.Count) break;
                var b = bounds[i];
                var p = children[i].LocalPosition;
                // Put the child's top-left corner at the cell's top-left corner inside the padding.
                children[i].LocalPosition = new Vector3(x + Padding.X - b.XMin, y - Padding.Y - b.YMax, p.Z);
                x += widths[c] + 2 * Padding.X;
            }
            y -= heights[r] + 2 * Padding.Y;
        }
        _onReposition.Invoke();
    }

    /// <summary>The child's widgets' rectangle relative to the child's own position, in the table's space.</summary>
    private UiRect BoundsInChildSpace(SceneObject child)
    {
        var points = new List<Vector2>();
        var origin = Owner.InverseTransformPoint(child.Position);
        foreach (var w in child.GetComponentsInChildren<Widget>())
            foreach (var corner in w.WorldCorners())
            {
                var v = Owner.InverseTransformPoint(corner) - origin;
                points.Add(new Vector2(v.X, v.Y));
            }
        return points.Count == 0 ? default : UiRect.Bounding(points.ToArray());
    }
}
