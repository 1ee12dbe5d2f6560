/*
 * Turns pointer events into three callback lists: the handlers keep Pressed up to date and raise
 * the press and release actions, while Update raises the held action from that flag. A disabled
 * button mutes the callbacks but not the tracking.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>Press and hold on a button: actions on press, on release, and every frame while held.</summary>
public sealed class ButtonHelper : Component, IPointerHandler
{
    public bool Pressed;
    public Button? Button;
    public readonly UiCallbackList onPressed = new();
    public readonly UiCallbackList onDown = new();
    public readonly UiCallbackList onUp = new();

    protected override void Awake() => Button ??= Owner.GetComponent<Button>();

    /// <summary>
    /// With no button found the component counts as enabled, so the callbacks still run.
    /// </summary>
    private bool ButtonEnabled => Button == null || Button.IsEnabled;

    public void OnPointerDown(PointerInfo e)
    {
        if (ButtonEnabled) onDown.Invoke();
        Pressed = true;
    }

    public void OnPointerUp(PointerInfo e)
    {
        if (ButtonEnabled) onUp.Invoke();
        Pressed = false;
    }

    public void OnPointerEnter(PointerInfo e) => Pressed = true;

    public void OnPointerExit(PointerInfo e) => Pressed = false;

    protected override void Update()
    {
        if (Pressed && ButtonEnabled) onPressed.Invoke();
    }
}
