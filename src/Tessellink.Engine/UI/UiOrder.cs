using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>The panels of a root in tree order with their clips, gathered once for one pass of drawing
/// or hit testing.</summary>
internal sealed class UiOrder
{
    private readonly Dictionary<Panel, int> _panelIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Panel, UiRect> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Panel> _panels = new();
    private Matrix4x4 _worldToRoot;

    /// <summary>Gathers the root's panels as they stand now; one order serves pass after pass without new allocations.</summary>
    public UiOrder Gather(UiRoot root)
    {
        _panelIndex.Clear();
        _clips.Clear();
        root.Owner.GetComponentsInChildren(_panels);
        for (int i = 0; i < _panels.Count; i++) _panelIndex[_panels[i]] = i;
        _panels.Clear();
        _worldToRoot = root.Owner.WorldToLocal;
        return this;
    }

    /// <summary>Forgets the panels gathered, so a panel destroyed before the next pass is not held until then.</summary>
    public void Release()
    {
        _panelIndex.Clear();
        _clips.Clear();
    }

    public Matrix4x4 WorldToRoot => _worldToRoot;

    public DrawOrderKey KeyOf(Panel? panel, int depth, int treeIndex) =>
        new(panel?.Depth ?? 0, panel != null && _panelIndex.TryGetValue(panel, out var pi) ? pi : -1, depth, treeIndex);

    public UiRect ClipOf(Panel? panel)
    {
        if (panel == null) return UiRect.Unbounded;
        if (!_clips.TryGetValue(panel, out var clip))
        {
            clip = panel.FinalClip(_worldToRoot);
            _clips[panel] = clip;
        }
        return clip;
    }
}
