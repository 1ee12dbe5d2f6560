using System.Numerics;

namespace Tessellink.Engine.UI;

public enum ScrollMovement { Horizontal, Vertical, Unrestricted }

/// <summary>
/// Scrolls a content object inside a clipping panel on the same object. A drag anywhere on the content
/// (its rows need touch colliders; drags find the scroll view above them) moves it along
/// <see cref="Movement"/>; on release it goes on with the drag's momentum, slowing by
/// <see cref="MomentumDampening"/> per second, and springs back when it has left the panel's area
/// (with <see cref="RestrictWithinPanel"/>). A drag that moved past the threshold is not a click on
/// the row it started on. Scrolling runs on real time, so a paused game still scrolls.
/// </summary>
public sealed class ScrollView : UiBehaviour, IDragHandler
{
    public const float DefaultMomentumDampening = 9f;
    public const float DefaultSpringStrength = 13f;
    private const float StopSpeed = 1f;
    private const float SpringDoneDistance = 0.1f;

    private readonly UiCallbackList _onDragFinished = new();
    private SceneObject? _content;
    private Vector3 _frameMove;
    private Vector3? _springTarget;
    private float _springStrength;
    private Action? _springDone;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;
    public bool RestrictWithinPanel { get; set; } = true;
    public float MomentumDampening { get; set; } = DefaultMomentumDampening;

    /// <summary>The moved object; the first child when not set.</summary>
    public SceneObject? Content
    {
        get => _content ?? (Owner.Children.Count > 0 ? Owner.Children[0] : null);
        set => _content = value;
    }

    public Panel? Panel => Owner.GetComponent<Panel>();
    public bool IsDragging { get; private set; }
    public bool IsSpringing => _springTarget != null;

    /// <summary>Speed after a release, in the panel's units per second.</summary>
    public Vector3 Velocity { get; set; }

    public UiCallbackList OnDragFinished => _onDragFinished;

    /// <summary>Raised when a drag ends, with the drag's pointer information (paging reads its total move).</summary>
    internal event Action<PointerInfo>? DragEnded;

    /// <summary>A copy starts with no listeners: its own paging subscribes when it is enabled.</summary>
    protected internal override Component CloneMembers()
    {
        var copy = (ScrollView)base.CloneMembers();
        copy.DragEnded = null;
        return copy;
    }

    void IDragHandler.OnDragStart(PointerInfo e)
    {
        IsDragging = true;
        StopSpring();
        Velocity = Vector3.Zero;
        _frameMove = Vector3.Zero;
    }

    void IDragHandler.OnDrag(PointerInfo e)
    {
        var a = Owner.InverseTransformPoint(e.Root.ReferenceToWorld(e.Position - e.Delta));
        var b = Owner.InverseTransformPoint(e.Root.ReferenceToWorld(e.Position));
        var d = Constrain(b - a);
        Move(d);
        _frameMove += d;
    }

    void IDragHandler.OnDragEnd(PointerInfo e)
    {
        IsDragging = false;
        DragEnded?.Invoke(e);
        _onDragFinished.Invoke();
        if (!IsSpringing && RestrictWithinPanel) RestrictWithinBounds();
    }

    protected internal override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        if (IsDragging)
        {
            Velocity = Vector3.Lerp(Velocity, _frameMove / dt, 0.5f);
            _frameMove = Vector3.Zero;
            return;
        }
        if (_springTarget is { } target && Content is { } c)
        {
            var p = Vector3.Lerp(c.LocalPosition, target, 1 - MathF.Exp(-_springStrength * dt));
            if ((target - p).Length() < SpringDoneDistance)
            {
                c.LocalPosition = target;
                var done = _springDone;
                StopSpring();
                done?.Invoke();
            }
            else c.LocalPosition = p;
            return;
        }
        if (Velocity.Length() > StopSpeed)
        {
            Move(Velocity * dt);
            Velocity *= MathF.Exp(-MomentumDampening * dt);
            if (RestrictWithinPanel && ConstrainOffset() != Vector3.Zero)
            {
                Velocity = Vector3.Zero;
                RestrictWithinBounds();
            }
        }
        else Velocity = Vector3.Zero;
    }

    /// <summary>Eases the content to a local position; <paramref name="done"/> runs on arrival. Momentum stops.</summary>
    public void SpringTo(Vector3 contentLocalPosition, float strength = DefaultSpringStrength, Action? done = null)
    {
        Velocity = Vector3.Zero;
        _springTarget = contentLocalPosition;
        _springStrength = strength;
        _springDone = done;
    }

    public void StopSpring()
    {
        _springTarget = null;
        _springDone = null;
    }

    /// <summary>Stops any motion and brings the content's top (vertical) or left edge (horizontal) to the clip's: a list shown from its start.</summary>
    public void ResetPosition()
    {
        Velocity = Vector3.Zero;
        StopSpring();
        if (Panel is not { Clipping: true } p || Content == null) return;
        var b = ContentBounds();
        // An empty list has no edge to line up.
        if (b.Width == 0 && b.Height == 0) return;
        var clip = UiRect.FromCenter(p.ClipCenter, p.ClipSize);
        float dx = Movement != ScrollMovement.Vertical ? clip.XMin - b.XMin : 0;
        float dy = Movement != ScrollMovement.Horizontal ? clip.YMax - b.YMax : 0;
        Move(new Vector3(dx, dy, 0));
    }

    /// <summary>Moves the content by a step in the panel's space.</summary>
    public void Move(Vector3 panelDelta)
    {
        if (Content is not { } c || c.Parent == null) return;
        var world = Owner.TransformPoint(panelDelta) - Owner.TransformPoint(Vector3.Zero);
        c.Position += world;
    }

    /// <summary>Springs the content back into the panel's area when it has left it; true when it had.</summary>
    public bool RestrictWithinBounds(bool instant = false)
    {
        var offset = ConstrainOffset();
        if (offset == Vector3.Zero || Content is not { } c) return false;
        var worldTarget = c.Position + (Owner.TransformPoint(offset) - Owner.TransformPoint(Vector3.Zero));
        var local = c.Parent?.InverseTransformPoint(worldTarget) ?? worldTarget;
        if (instant) c.LocalPosition = local;
        else SpringTo(local);
        return true;
    }

    /// <summary>The rectangle of the content's widgets in the panel's space.</summary>
    public UiRect ContentBounds()
    {
        if (Content is not { } c) return default;
        var points = new List<Vector2>();
        foreach (var w in c.GetComponentsInChildren<Widget>())
            foreach (var corner in w.WorldCorners())
            {
                var v = Owner.InverseTransformPoint(corner);
                points.Add(new Vector2(v.X, v.Y));
            }
        return points.Count == 0 ? default : UiRect.Bounding(points.ToArray());
    }

    /// <summary>How far the content must move to sit within the panel's clip: a content smaller than the
    /// clip lines up with its top (vertical) or left (horizontal) edge; a larger one leaves no gap at an edge.</summary>
    public Vector3 ConstrainOffset()
    {
        if (Panel is not { Clipping: true } p || Content == null) return Vector3.Zero;
        var b = ContentBounds();
        var clip = UiRect.FromCenter(p.ClipCenter, p.ClipSize);
        float dx = 0, dy = 0;
        if (Movement != ScrollMovement.Vertical)
        {
            if (b.Width <= clip.Width || b.XMin > clip.XMin) dx = clip.XMin - b.XMin;
            else if (b.XMax < clip.XMax) dx = clip.XMax - b.XMax;
        }
        if (Movement != ScrollMovement.Horizontal)
        {
            if (b.Height <= clip.Height || b.YMax < clip.YMax) dy = clip.YMax - b.YMax;
            else if (b.YMin > clip.YMin) dy = clip.YMin - b.YMin;
        }
        if (MathF.Abs(dx) < 1e-3f) dx = 0;
        if (MathF.Abs(dy) < 1e-3f) dy = 0;
        return new Vector3(dx, dy, 0);
    }

    private Vector3 Constrain(Vector3 d) => Movement switch
    {
        ScrollMovement.Horizontal => new Vector3(d.X, 0, 0),
        ScrollMovement.Vertical => new Vector3(0, d.Y, 0),
        _ => d with { Z = 0 },
    };
}
