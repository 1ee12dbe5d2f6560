namespace Tessellink.Engine.UI;

/// <summary>
/// A clickable control: on a click (pointer released over it, or <see cref="SendClick"/>) it runs
/// <see cref="OnClick"/> in order, unless it is disabled (<see cref="IsEnabled"/> false). Its target
/// widget (the widget on the same object unless set) shows the normal, hover, pressed and disabled
/// looks: a colour each, and for a sprite target optionally a sprite name each.
/// <para>The object needs a <see cref="TouchCollider"/> to receive presses.</para>
/// </summary>
public sealed class Button : UiBehaviour, IPointerHandler
{
    public static readonly UiColor DefaultPressedColor = new(0.72f, 0.72f, 0.72f, 1f);
    public static readonly UiColor DefaultDisabledColor = UiColor.Grey;

    private readonly UiCallbackList _onClick = new();
    private Widget? _target;
    private UiColor _normalColor;
    private bool _hasNormalColor;
    private bool _isEnabled = true;
    private bool _pressed, _hovered;
    // What the normal look last put on the target, so that a colour or sprite set on the target by other
    // code meanwhile becomes the normal look instead of being overwritten after the next press.
    private UiColor? _shownNormalColor;
    private string? _shownNormalSprite;

    /// <summary>The button whose click callbacks are running; null outside them.</summary>
    public static Button? Current { get => RunScope.Current.FiringButton; private set => RunScope.Current.FiringButton = value; }

    public UiCallbackList OnClick => _onClick;

    public Widget? Target
    {
        get => _target ?? Owner.GetComponent<Widget>();
        set { _target = value; ApplyLook(); }
    }

    /// <summary>The look when neither pressed, hovered nor disabled; by default the target's colour when
    /// the button woke. Setting it (an alpha for offline, say) shows at once in the normal state.</summary>
    public UiColor NormalColor
    {
        get => _hasNormalColor ? _normalColor : Target?.Color ?? UiColor.White;
        set
        {
            _normalColor = value;
            _hasNormalColor = true;
            _shownNormalColor = null;
            ApplyLook();
        }
    }

    public UiColor PressedColor { get; set; } = DefaultPressedColor;
    /// <summary>The look under a hovering mouse; none (the normal look) unless set.</summary>
    public UiColor? HoverColor { get; set; }
    public UiColor DisabledColor { get; set; } = DefaultDisabledColor;

    public string? NormalSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }

    /// <summary>A disabled button shows its disabled look and ignores presses and clicks.</summary>
    public bool IsEnabled
    {
        get => _isEnabled && IsActiveAndEnabled;
        set
        {
            if (_isEnabled == value) return;
            _isEnabled = value;
            if (!value) _pressed = false;
            ApplyLook();
        }
    }

    public bool IsPressed => _pressed;

    protected internal override void Awake()
    {
        if (!_hasNormalColor && Target is { } t)
        {
            _normalColor = t.Color;
            _hasNormalColor = true;
        }
        if (NormalSprite == null && Target is Sprite s) NormalSprite = s.SpriteName;
        ApplyLook();
    }

    protected internal override void OnEnable() => ApplyLook();

    protected internal override void OnDisable()
    {
        _pressed = _hovered = false;
        if (Owner.IsAlive) ApplyLook();
    }

    /// <summary>Clicks the button from code, exactly as a tap would: every click handler of its object runs
    /// (its callbacks, its click sound), and a disabled button does nothing.</summary>
    public void SendClick()
    {
        if (UiRoot.For(Owner) is { } root) root.Events.SendClick(Owner);
        else Click();
    }

    void IPointerHandler.OnPointerDown(PointerInfo e)
    {
        if (!IsEnabled) return;
        _pressed = true;
        ApplyLook();
    }

    void IPointerHandler.OnPointerUp(PointerInfo e)
    {
        _pressed = false;
        ApplyLook();
    }

    void IPointerHandler.OnPointerEnter(PointerInfo e)
    {
        _hovered = true;
        ApplyLook();
    }

    void IPointerHandler.OnPointerExit(PointerInfo e)
    {
        _hovered = false;
        ApplyLook();
    }

    void IPointerHandler.OnPointerClick(PointerInfo e) => Click();

    private void Click()
    {
        if (!IsEnabled) return;
        var previous = Current;
        Current = this;
        try { _onClick.Invoke(); }
        finally { Current = previous; }
    }

    private void ApplyLook()
    {
        if (!IsAlive || Owner == null || !_hasNormalColor) return;
        var t = Target;
        if (t == null) return;
        if (_shownNormalColor is { } shown && t.Color != shown) _normalColor = t.Color;
        if (_shownNormalSprite != null && t is Sprite cur && cur.SpriteName != _shownNormalSprite) NormalSprite = cur.SpriteName;
        bool disabled = !_isEnabled;
        bool normal = !disabled && !_pressed && !(_hovered && HoverColor != null);
        t.Color = disabled ? DisabledColor : _pressed ? PressedColor : normal ? _normalColor : HoverColor!.Value;
        _shownNormalColor = normal ? t.Color : null;
        _shownNormalSprite = null;
        if (t is Sprite s)
        {
            string? name = disabled ? DisabledSprite : _pressed ? PressedSprite : null;
            s.SpriteName = name ?? NormalSprite ?? s.SpriteName;
            if (!disabled && !_pressed) _shownNormalSprite = s.SpriteName;
        }
    }
}
