namespace Tessellink.Engine.UI;

/// <summary>Plays a UI sound when its object is clicked (through the root's <see cref="UiRoot.PlaySound"/>);
/// switch the component off to silence it. A disabled button on the object makes no sound.</summary>
public sealed class ClickSound : UiBehaviour, IPointerHandler
{
    public string SoundName { get; set; } = "Click";

    void IPointerHandler.OnPointerClick(PointerInfo e)
    {
        if (Owner.GetComponent<Button>() is { IsEnabled: false }) return;
        UiRoot.For(Owner)?.PlaySound?.Invoke(SoundName);
    }
}
