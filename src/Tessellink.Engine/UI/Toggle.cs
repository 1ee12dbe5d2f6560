namespace Tessellink.Engine.UI;

/// <summary>
/// An on/off control: a click flips it. Toggles sharing a non-zero <see cref="Group"/> under one root act
/// as radio buttons: turning one on turns the others off, and a click on the one that is on does nothing
/// unless <see cref="OptionCanBeNone"/>. The <see cref="Checkmark"/> widget shows while it is on.
/// </summary>
public sealed class Toggle : UiBehaviour, IPointerHandler
{
    private readonly UiCallbackList _onChange = new();
    private Widget? _checkmark;
    private bool _value;

    public int Group { get; set; }
    public bool OptionCanBeNone { get; set; }
    public Widget? Checkmark { get => _checkmark; set { _checkmark = value; ShowCheckmark(); } }
    public UiCallbackList OnChange => _onChange;

    /// <summary>The toggle whose change callbacks are running; null outside them.</summary>
    public static Toggle? Current { get => RunScope.Current.FiringToggle; private set => RunScope.Current.FiringToggle = value; }

    public bool Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state; with <paramref name="notify"/> false the change callbacks do not run.</summary>
    public void Set(bool value, bool notify = true)
    {
        if (_value == value) return;
        _value = value;
        ShowCheckmark();
        if (value && Group != 0 && Owner != null && UiRoot.For(Owner) is { } root)
            foreach (var other in root.Owner.GetComponentsInChildren<Toggle>(includeInactive: true))
                if (other != this && other.Group == Group) other.Set(false, notify);
        if (!notify) return;
        var previous = Current;
        Current = this;
        try { _onChange.Invoke(); }
        finally { Current = previous; }
    }

    protected internal override void Awake() => ShowCheckmark();

    void IPointerHandler.OnPointerClick(PointerInfo e)
    {
        if (Owner.GetComponent<Button>() is { IsEnabled: false }) return;
        if (_value && Group != 0 && !OptionCanBeNone) return;
        Value = !_value;
    }

    private void ShowCheckmark()
    {
        if (_checkmark != null && _checkmark.IsAlive) _checkmark.Alpha = _value ? 1f : 0f;
    }
}
