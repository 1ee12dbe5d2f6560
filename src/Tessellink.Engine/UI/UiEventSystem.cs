using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// Turns the window's pointer events into events of UI objects. The object hit is the front-most
/// <see cref="TouchCollider"/> under the pointer in drawing order (panel depth, then widget depth), so a
/// full-screen backdrop with a collider takes every press meant for what lies behind it.
/// <para>
/// A press makes the object hit the current touch object: it gets Down, and later Up and (released over
/// it, not dragged away by a drag handler) Click. Code may change the current touch object in the middle
/// of a press with <see cref="SetTouchObject"/>; the release then goes to the new object.
/// </para>
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>How far, in window pixels, a press must move before it becomes a drag.</summary>
    public const float DefaultDragThreshold = 10f;

    private readonly UiRoot _root;
    // Kept from one hit test to the next: a pointer move tests every frame.
    private readonly UiOrder _order = new();
    private readonly List<TouchCollider> _colliders = new();
    private IDragHandler? _dragHandler;
    private bool _dragging;
    private Vector2 _pressWindowPosition;
    private Vector2 _lastWindowPosition;

    internal UiEventSystem(UiRoot root) { _root = root; }

    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The object under the pointer (the last hit).</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The current touch object of a press under way; null between presses.</summary>
    public SceneObject? TouchObject { get; private set; }

    public bool IsPressed { get; private set; }
    public bool IsDragging => _dragging;

    /// <summary>Makes <paramref name="target"/> the current, pressed and dragged object of the press under way,
    /// so that the rest of the press (drag, release) reaches it.</summary>
    public void SetTouchObject(SceneObject? target)
    {
        TouchObject = target;
        if (_dragging)
        {
            var info = Info(_lastWindowPosition, Vector2.Zero, TouchObject);
            EndDrag(info);
            _dragging = true;
            _dragHandler = FindDragHandler(target);
            if (_dragHandler != null) Guard(() => _dragHandler.OnDragStart(info));
        }
    }

    internal void Reset()
    {
        Hovered = TouchObject = null;
        IsPressed = _dragging = false;
        _dragHandler = null;
    }

    internal void Process(IReadOnlyList<PointerEvent> events)
    {
        // By index: a foreach over the interface would box the list's enumerator every frame.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case PointerPhase.Down: Down(e.Position); break;
                case PointerPhase.Move: Move(e.Position); break;
                case PointerPhase.Up: Up(e.Position); break;
            }
        }
    }

    private void Down(Vector2 pos)
    {
        if (IsPressed) Up(_lastWindowPosition);
        var hit = HitTest(pos);
        UpdateHover(pos, hit);
        IsPressed = true;
        _dragging = false;
        _dragHandler = null;
        _pressWindowPosition = _lastWindowPosition = pos;
        TouchObject = hit;
        if (hit != null) Send(hit, (h, i) => h.OnPointerDown(i), Info(pos, Vector2.Zero, hit));
    }

    private void Move(Vector2 pos)
    {
        var windowDelta = pos - _lastWindowPosition;
        var previous = _lastWindowPosition;
        _lastWindowPosition = pos;
        UpdateHover(pos, HitTest(pos));
        if (!IsPressed) return;
        if (!_dragging && (pos - _pressWindowPosition).Length() > DragThreshold)
        {
            _dragging = true;
            _dragHandler = FindDragHandler(TouchObject);
            var start = Info(pos, Vector2.Zero, TouchObject);
            if (_dragHandler != null) Guard(() => _dragHandler.OnDragStart(start));
            windowDelta = pos - _pressWindowPosition;
            previous = _pressWindowPosition;
        }
        if (_dragging && _dragHandler != null && windowDelta != Vector2.Zero)
        {
            var delta = _root.WindowToReference(pos) - _root.WindowToReference(previous);
            var info = Info(pos, delta, TouchObject);
            Guard(() => _dragHandler.OnDrag(info));
        }
    }

    private void Up(Vector2 pos)
    {
        if (!IsPressed) return;
        if (pos != _lastWindowPosition) Move(pos);
        var hit = HitTest(pos);
        var target = TouchObject;
        IsPressed = false;
        bool draggedAway = _dragHandler != null;
        EndDrag(Info(pos, Vector2.Zero, target));
        TouchObject = null;
        if (target.Alive())
        {
            Send(target!, (h, i) => h.OnPointerUp(i), Info(pos, Vector2.Zero, target));
            if (hit == target && !draggedAway && target!.IsAlive)
                Send(target, (h, i) => h.OnPointerClick(i), Info(pos, Vector2.Zero, target));
        }
    }

    private void EndDrag(PointerInfo info)
    {
        var handler = _dragHandler;
        _dragHandler = null;
        _dragging = false;
        if (handler != null) Guard(() => handler.OnDragEnd(info));
    }

    private void UpdateHover(Vector2 pos, SceneObject? hit)
    {
        if (Hovered == hit) return;
        var old = Hovered;
        Hovered = hit;
        if (old.Alive()) Send(old!, (h, i) => h.OnPointerExit(i), Info(pos, Vector2.Zero, old));
        if (hit != null) Send(hit, (h, i) => h.OnPointerEnter(i), Info(pos, Vector2.Zero, hit));
    }

    /// <summary>Runs Click on the object as a press and release over it would (a click sent from code).</summary>
    public void SendClick(SceneObject target) =>
        Send(target, (h, i) => h.OnPointerClick(i), Info(_lastWindowPosition, Vector2.Zero, target));

    private static IDragHandler? FindDragHandler(SceneObject? from)
    {
        for (var o = from; o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is IDragHandler d && c.IsActiveAndEnabled) return d;
        return null;
    }

    private PointerInfo Info(Vector2 window, Vector2 delta, SceneObject? target) => new()
    {
        Root = _root,
        WindowPosition = window,
        Position = _root.WindowToReference(window),
        Delta = delta,
        TotalWindowDelta = window - _pressWindowPosition,
        Target = target,
    };

    private static void Send(SceneObject target, Action<IPointerHandler, PointerInfo> call, PointerInfo info)
    {
        foreach (var c in target.Components.ToArray())
            if (c is IPointerHandler h && c.IsActiveAndEnabled) Guard(() => call(h, info));
    }

    private static void Guard(Action a)
    {
        if (World.Current is { } world) world.RunGuarded(a, "A pointer event handler failed:");
        else a();
    }

    // ---- hit testing ----------------------------------------------------------------------------

    /// <summary>The front-most object with an enabled touch area under a window pixel; null for none.</summary>
    public SceneObject? HitTest(Vector2 windowPixel) => HitTestReference(_root.WindowToReference(windowPixel));

    /// <summary>The front-most object with an enabled touch area at a point of reference space.</summary>
    public SceneObject? HitTestReference(Vector2 point)
    {
        var order = _order.Gather(_root);
        var colliders = _colliders;
        _root.Owner.GetComponentsInChildren(colliders);
        SceneObject? best = null;
        DrawOrderKey bestKey = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            var toRoot = c.Owner.LocalToWorld * order.WorldToRoot;
            if (!Matrix4x4.Invert(toRoot, out var fromRoot)) continue;
            var local = Vector3.Transform(new Vector3(point, 0), fromRoot);
            if (!c.LocalArea.Contains(new Vector2(local.X, local.Y))) continue;
            var panel = c.Owner.GetComponentInParent<Panel>();
            if (!order.ClipOf(panel).Contains(point)) continue;
            var key = order.KeyOf(panel, c.HitDepth, i);
            if (best == null || key.CompareTo(bestKey) > 0)
            {
                best = c.Owner;
                bestKey = key;
            }
        }
        colliders.Clear();
        order.Release();
        return best;
    }
}
