namespace Tessellink.Engine.UI;

/// <summary>Where a widget or touch area stands in the drawing order: panel depth, then the panel's place
/// in the object tree, then the widget's depth, then its place in the tree. Larger draws later (in front).</summary>
internal readonly record struct DrawOrderKey(int PanelDepth, int PanelIndex, int Depth, int TreeIndex) : IComparable<DrawOrderKey>
{
    public int CompareTo(DrawOrderKey o)
    {
        int c = PanelDepth.CompareTo(o.PanelDepth);
        if (c != 0) return c;
        c = PanelIndex.CompareTo(o.PanelIndex);
        if (c != 0) return c;
        c = Depth.CompareTo(o.Depth);
        return c != 0 ? c : TreeIndex.CompareTo(o.TreeIndex);
    }
}
