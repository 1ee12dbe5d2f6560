using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// A value from 0 to 1 set by pressing or dragging along the widget on the slider's object (the track).
/// The <see cref="Foreground"/> shows the value (a filled sprite's fill amount, else its width or height
/// as a share of the track), the <see cref="Thumb"/> object sits at the value's point.
/// </summary>
public sealed class Slider : UiBehaviour, IPointerHandler, IDragHandler
{
    private readonly UiCallbackList _onChange = new();
    private Widget? _foreground;
    private SceneObject? _thumb;
    private float _value;

    public FillDirection Direction { get; set; }
    /// <summary>Whole steps the value snaps to (2 or more); 0 for a continuous value.</summary>
    public int NumberOfSteps { get; set; }
    public Widget? Foreground { get => _foreground; set { _foreground = value; Show(); } }
    public SceneObject? Thumb { get => _thumb; set { _thumb = value; Show(); } }
    public UiCallbackList OnChange => _onChange;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            if (v == _value) return;
            _value = v;
            Show();
            _onChange.Invoke();
        }
    }

    private Widget? Track => Owner.GetComponent<Widget>();

    protected internal override void Awake() => Show();

    void IPointerHandler.OnPointerDown(PointerInfo e) => SetFromPointer(e);
    void IDragHandler.OnDrag(PointerInfo e) => SetFromPointer(e);

    private void SetFromPointer(PointerInfo e)
    {
        if (Track is not { } track) return;
        var local = Owner.InverseTransformPoint(e.Root.ReferenceToWorld(e.Position));
        var r = track.LocalRect;
        Value = Direction == FillDirection.Horizontal
            ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0)
            : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0);
    }

    private void Show()
    {
        if (Owner == null || Track is not { } track) return;
        var r = track.LocalRect;
        if (_foreground != null && _foreground.IsAlive)
        {
            if (_foreground is Sprite { Type: SpriteType.Filled } s) s.FillAmount = _value;
            else if (Direction == FillDirection.Horizontal) _foreground.Width = r.Width * _value;
            else _foreground.Height = r.Height * _value;
        }
        if (_thumb != null && _thumb.IsAlive)
        {
            var p = Direction == FillDirection.Horizontal
                ? new Vector3(r.XMin + r.Width * _value, r.Center.Y, 0)
                : new Vector3(r.Center.X, r.YMin + r.Height * _value, 0);
            _thumb.Position = Owner.TransformPoint(p) with { Z = _thumb.Position.Z };
        }
    }
}
