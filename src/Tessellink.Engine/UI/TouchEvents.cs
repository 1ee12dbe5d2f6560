namespace Tessellink.Engine.UI;

/// <summary>Relays the pointer events of its object to callback lists, for objects that react to a press
/// or release without being buttons (the touch target of a board cell, a hold-to-repeat helper).</summary>
public sealed class TouchEvents : UiBehaviour, IPointerHandler
{
    private readonly UiCallbackList _onDown = new(), _onUp = new(), _onEnter = new(), _onExit = new(), _onClick = new();

    public UiCallbackList OnDown => _onDown;
    public UiCallbackList OnUp => _onUp;
    public UiCallbackList OnEnter => _onEnter;
    public UiCallbackList OnExit => _onExit;
    public UiCallbackList OnClick => _onClick;

    void IPointerHandler.OnPointerDown(PointerInfo e) => _onDown.Invoke();
    void IPointerHandler.OnPointerUp(PointerInfo e) => _onUp.Invoke();
    void IPointerHandler.OnPointerEnter(PointerInfo e) => _onEnter.Invoke();
    void IPointerHandler.OnPointerExit(PointerInfo e) => _onExit.Invoke();
    void IPointerHandler.OnPointerClick(PointerInfo e) => _onClick.Invoke();
}
