using System.Numerics;

namespace Tessellink.Engine.UI;

public enum GridArrangement
{
    /// <summary>Left to right, <see cref="Grid.MaxPerLine"/> to a row, rows going down.</summary>
    Horizontal,
    /// <summary>Top to bottom, <see cref="Grid.MaxPerLine"/> to a column, columns going right.</summary>
    Vertical,
}

public enum GridSorting { None, Alphabetic, Custom }

/// <summary>
/// Places its children on a grid of equal cells, the first child's centre at the grid's origin. It lays
/// out when it first runs and whenever <see cref="RepositionNow"/> is set (before the frame's hit tests and
/// drawing), or at once through <see cref="Reposition"/>.
/// </summary>
public sealed class Grid : UiBehaviour, ILayoutGroup
{
    private readonly UiCallbackList _onReposition = new();

    public GridArrangement Arrangement { get; set; }
    public float CellWidth { get; set; } = 200;
    public float CellHeight { get; set; } = 200;
    /// <summary>Cells to a line; 0 for a single line.</summary>
    public int MaxPerLine { get; set; }
    public bool HideInactive { get; set; } = true;
    public GridSorting Sorting { get; set; }
    public Comparison<SceneObject>? Compare { get; set; }
    public bool RepositionNow { get; set; } = true;
    public UiCallbackList OnReposition => _onReposition;

    /// <summary>The children in layout order.</summary>
    public List<SceneObject> GetChildren()
    {
        var list = Owner.Children.Where(c => c.IsAlive && (!HideInactive || c.ActiveSelf)).ToList();
        if (Sorting == GridSorting.Alphabetic) list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        else if (Sorting == GridSorting.Custom && Compare != null) list.Sort(Compare);
        return list;
    }

    public void Reposition()
    {
        RepositionNow = false;
        var children = GetChildren();
        for (int i = 0; i < children.Count; i++)
        {
            int line = MaxPerLine > 0 ? i / MaxPerLine : 0;
            int inLine = MaxPerLine > 0 ? i % MaxPerLine : i;
            var (col, row) = Arrangement == GridArrangement.Horizontal ? (inLine, line) : (line, inLine);
            var p = children[i].LocalPosition;
            children[i].LocalPosition = new Vector3(col * CellWidth, -row * CellHeight, p.Z);
        }
        _onReposition.Invoke();
    }
}
