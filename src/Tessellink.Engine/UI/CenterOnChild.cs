using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// Paging for a <see cref="ScrollView"/>, on the scroll view's object or on its content (then the nearest
/// scroll view above is the one it serves): when a drag ends, the child of the content nearest the
/// panel's centre is eased to the centre. With a <see cref="NextPageThreshold"/>, a drag
/// longer than the threshold (window pixels, along the scroll direction) that did not by itself bring
/// another child nearest goes one child on in the direction of the drag.
/// </summary>
public sealed class CenterOnChild : UiBehaviour
{
    public const float DefaultSpringStrength = 8f;

    private readonly UiCallbackList _onCenter = new(), _onFinished = new();
    private ScrollView? _subscribed;

    /// <summary>0 turns paging by threshold off.</summary>
    public float NextPageThreshold { get; set; }
    public float SpringStrength { get; set; } = DefaultSpringStrength;
    /// <summary>The child being or last centred.</summary>
    public SceneObject? CenteredObject { get; private set; }
    /// <summary>Runs when a centring starts (the centred object is already set).</summary>
    public UiCallbackList OnCenter => _onCenter;
    /// <summary>Runs when the centred child has arrived.</summary>
    public UiCallbackList OnFinished => _onFinished;

    public ScrollView? ScrollView
    {
        get
        {
            for (var o = Owner; o != null; o = o.Parent)
                if (o.GetComponent<ScrollView>() is { } view) return view;
            return null;
        }
    }

    /// <summary>The scroll view's object: the frame in which the centre and the offsets are measured.</summary>
    private SceneObject View => ScrollView?.Owner ?? Owner;

    protected internal override Component CloneMembers()
    {
        var copy = (CenterOnChild)base.CloneMembers();
        copy._subscribed = null;
        return copy;
    }

    protected internal override void OnEnable() => Subscribe();

    // A scroll view added after this component is found when the first frame starts.
    protected internal override void Start() => Subscribe();

    private void Subscribe()
    {
        if (_subscribed != null) return;
        _subscribed = ScrollView;
        if (_subscribed != null) _subscribed.DragEnded += Recenter;
    }

    protected internal override void OnDisable()
    {
        if (_subscribed != null) _subscribed.DragEnded -= Recenter;
        _subscribed = null;
    }

    private List<SceneObject> Pages() =>
        ScrollView?.Content is { } c ? c.Children.Where(x => x.IsAlive && x.ActiveSelf).ToList() : new List<SceneObject>();

    private Vector3 PanelCenter => new(View.GetComponent<Panel>()?.ClipCenter ?? Vector2.Zero, 0);

    /// <summary>Centres the child nearest the panel's centre, or the next one for a drag past the threshold.</summary>
    public void Recenter() => Recenter(null);

    private void Recenter(PointerInfo? drag)
    {
        var pages = Pages();
        if (pages.Count == 0) return;
        var center = PanelCenter;
        int closest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < pages.Count; i++)
        {
            float d = (View.InverseTransformPoint(pages[i].Position) - center).Length();
            if (d < best) { best = d; closest = i; }
        }
        if (drag != null && NextPageThreshold > 0 && CenteredObject == pages[closest])
        {
            bool horizontal = ScrollView?.Movement != ScrollMovement.Vertical;
            float moved = horizontal ? drag.TotalWindowDelta.X : -drag.TotalWindowDelta.Y;
            if (MathF.Abs(moved) > NextPageThreshold)
            {
                // Content dragged towards the lower-index side brings the next child in.
                int step = -Math.Sign(moved) * Math.Sign(AxisDistance(pages, closest, horizontal));
                closest = Math.Clamp(closest + (step == 0 ? 0 : step), 0, pages.Count - 1);
            }
        }
        CenterOn(pages[closest]);
    }

    /// <summary>The signed offset along the scroll axis from a page to the next (or from the previous to it).</summary>
    private float AxisDistance(List<SceneObject> pages, int i, bool horizontal)
    {
        int a = i < pages.Count - 1 ? i : i - 1;
        if (a < 0) return 0;
        var view = View;
        var d = view.InverseTransformPoint(pages[a + 1].Position) - view.InverseTransformPoint(pages[a].Position);
        return horizontal ? d.X : d.Y;
    }

    /// <summary>Eases the content so that <paramref name="target"/> (a child of it) sits at the panel's centre.</summary>
    public void CenterOn(SceneObject target)
    {
        if (ScrollView is not { Content: { } content } sv) return;
        CenteredObject = target;
        var view = sv.Owner;
        var offset = PanelCenter - view.InverseTransformPoint(target.Position);
        if (sv.Movement == ScrollMovement.Horizontal) offset.Y = 0;
        if (sv.Movement == ScrollMovement.Vertical) offset.X = 0;
        offset.Z = 0;
        var world = content.Position + (view.TransformPoint(offset) - view.TransformPoint(Vector3.Zero));
        var local = content.Parent?.InverseTransformPoint(world) ?? world;
        sv.SpringTo(local, SpringStrength, () => _onFinished.Invoke());
        _onCenter.Invoke();
    }
}
