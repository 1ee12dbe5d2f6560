using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>The panels of a root in tree order with their clips, gathered once for one pass of drawing
/// or hit testing.</summary>
internal sealed class UiOrder
{
    private readonly Dictionary<Panel, int> _panelIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Panel, UiRect> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Matrix4x4 _worldToRoot;

    public UiOrder(UiRoot root)
    {
        var panels = root.Owner.GetComponentsInChildren<Panel>();
        for (int i = 0; i < panels.Count; i++) _panelIndex[panels[i]] = i;
        _worldToRoot = root.Owner.WorldToLocal;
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
