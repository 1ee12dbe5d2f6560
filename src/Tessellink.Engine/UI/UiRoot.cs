using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// The top of the UI: maps the 720 x 1280 reference screen onto the window, letterboxed (the whole
/// reference screen shows at the largest scale that fits, centred, with bars on the longer side).
/// <para>
/// Spaces: below the root, widget sizes and positions are reference pixels (y up, origin at the
/// screen's centre). The root's own scale turns them into world units, one world unit being half
/// the reference screen's height (<see cref="WorldUnitsPerReferenceUnit"/>), which is also the UI
/// camera's orthographic size.
/// </para>
/// <para>
/// Each frame, before other components' updates (make the root first), it runs pending layouts and
/// anchors and then hands this frame's pointer events to <see cref="Events"/>. A renderer calls
/// <see cref="BuildDrawList"/> once a frame, after the world's step, and draws its items in order.
/// </para>
/// </summary>
public sealed class UiRoot : UiBehaviour
{
    public const int ReferenceWidth = 720;
    public const int ReferenceHeight = 1280;
    public const float WorldUnitsPerReferenceUnit = 2f / ReferenceHeight;

    public UiRoot() { Events = new UiEventSystem(this); }

    public UiEventSystem Events { get; }
    public DrawList DrawList { get; } = new();
    // Reused by every frame's draw list.
    private readonly UiOrder _order = new();
    private readonly List<(Widget W, DrawOrderKey Key)> _sortedWidgets = new();
    private readonly List<Widget> _allWidgets = new();
    // Reused by every frame's layout pass.
    private readonly List<ILayoutGroup> _layoutGroups = new();
    private readonly List<Widget> _layoutWidgets = new();
    private int _layoutDepth;
    public AtlasLibrary Atlases { get; } = new();
    public ITextMeasurer TextMeasurer { get; set; } = SimpleTextMeasurer.Instance;

    /// <summary>The camera that shows the UI: kept orthographic over the letterboxed area, its size the
    /// reference screen's half height in world units. Its position is the caller's (in front of the root).</summary>
    public Physics.Camera? Camera { get; set; }

    /// <summary>Plays a named UI sound (buttons' click sounds); set by the game's sound layer.</summary>
    public Action<string>? PlaySound { get; set; }

    /// <summary>The root an object's UI belongs to: the one above it, else the world's first.</summary>
    public static UiRoot? For(SceneObject o) => o.GetComponentInParent<UiRoot>() ?? o.World.FindComponent<UiRoot>();

    protected internal override void Awake()
    {
        Owner.LocalScale = new Vector3(WorldUnitsPerReferenceUnit);
        if (Owner.GetComponent<Panel>() == null) Owner.AddComponent<Panel>();
    }

    protected internal override void Update()
    {
        FitCamera();
        Layout();
        Events.Process(World.Input.PointerEvents);
    }

    protected internal override void OnDisable() => Events.Reset();

    // ---- the window and the reference screen ----------------------------------------------------

    public Vector2 WindowSize => World.Input.ScreenSize;

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale
    {
        get
        {
            var w = WindowSize;
            if (w.X <= 0 || w.Y <= 0) return 1f;
            return MathF.Min(w.X / ReferenceWidth, w.Y / ReferenceHeight);
        }
    }

    /// <summary>Sets the UI camera to the window's letterboxed area; the root does this every frame.</summary>
    public void FitCamera()
    {
        if (Camera is not { IsAlive: true } c) return;
        c.Orthographic = true;
        c.OrthographicSize = ReferenceHeight / 2f * Owner.LossyScale.Y;
        c.PixelRect = (ViewportOrigin, ViewportSize);
    }

    public Vector2 ViewportSize => new Vector2(ReferenceWidth, ReferenceHeight) * Scale;
    public Vector2 ViewportOrigin => (WindowSize - ViewportSize) / 2f;

    /// <summary>A window pixel (y down, origin top left) in reference space (y up, origin at the centre).</summary>
    public Vector2 WindowToReference(Vector2 pixel)
    {
        float s = Scale;
        var o = ViewportOrigin;
        return new Vector2((pixel.X - o.X) / s - ReferenceWidth / 2f, ReferenceHeight / 2f - (pixel.Y - o.Y) / s);
    }

    public Vector2 ReferenceToWindow(Vector2 reference)
    {
        float s = Scale;
        var o = ViewportOrigin;
        return new Vector2(o.X + (reference.X + ReferenceWidth / 2f) * s, o.Y + (ReferenceHeight / 2f - reference.Y) * s);
    }

    public Vector3 ReferenceToWorld(Vector2 reference) => Owner.TransformPoint(new Vector3(reference, 0));

    public Vector2 WorldToReference(Vector3 world)
    {
        var v = Owner.InverseTransformPoint(world);
        return new Vector2(v.X, v.Y);
    }

    // ---- layout and drawing ---------------------------------------------------------------------

    /// <summary>Runs pending grid and table layouts, then places every anchored widget, parents first.</summary>
    public void Layout()
    {
        // A reposition callback may lay out again; that inner pass gets lists of its own, so it does
        // not empty the ones the outer pass is walking.
        bool nested = _layoutDepth > 0;
        var groups = nested ? new List<ILayoutGroup>() : _layoutGroups;
        var widgets = nested ? new List<Widget>() : _layoutWidgets;
        _layoutDepth++;
        try
        {
            Owner.GetComponentsInChildren(groups);
            for (int i = 0; i < groups.Count; i++)
                if (groups[i] is Component { IsActiveAndEnabled: true } && groups[i].RepositionNow) groups[i].Reposition();
            // Gathered after the repositions, which may have added or removed widgets.
            Owner.GetComponentsInChildren(widgets);
            for (int i = 0; i < widgets.Count; i++)
                if (widgets[i].IsActiveAndEnabled && widgets[i].IsAnchored) widgets[i].UpdateAnchors();
        }
        finally
        {
            _layoutDepth--;
            // Let go of the components, so a destroyed one is not held until the next frame.
            groups.Clear();
            widgets.Clear();
        }
    }

    /// <summary>Lays out and lists what the UI draws this frame, back to front.</summary>
    public DrawList BuildDrawList()
    {
        Layout();
        var list = DrawList;
        list.Clear();
        list.WindowSize = WindowSize;
        list.Scale = Scale;
        list.ViewportOrigin = ViewportOrigin;
        list.ViewportSize = ViewportSize;

        var order = _order.Gather(this);
        var widgets = _sortedWidgets;
        widgets.Clear();
        var all = _allWidgets;
        Owner.GetComponentsInChildren(all);
        for (int i = 0; i < all.Count; i++)
        {
            var w = all[i];
            if (!w.IsActiveAndEnabled) continue;
            widgets.Add((w, order.KeyOf(w.Panel, w.Depth, i)));
        }
        widgets.Sort((a, b) => a.Key.CompareTo(b.Key));
        var worldToRoot = Owner.WorldToLocal;
        foreach (var (w, _) in widgets)
        {
            var panel = w.Panel;
            var toRoot = w.Owner.LocalToWorld * worldToRoot;
            var color = w.Color.WithAlpha(w.Color.A * (panel?.FinalAlpha ?? 1f));
            list.CurrentPanelDepth = panel?.Depth ?? 0;
            try { w.Fill(list, toRoot, color, order.ClipOf(panel)); }
            catch (Exception e) { Log.Error($"Drawing {w} failed:", e); }
        }
        // Let go of the widgets, so a destroyed one is not held until the next frame.
        widgets.Clear();
        all.Clear();
        order.Release();
        return list;
    }
}
