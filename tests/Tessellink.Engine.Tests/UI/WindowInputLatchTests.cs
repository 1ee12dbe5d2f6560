using System.Numerics;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

/// <summary>
/// The window's presses and releases, latched between frames, reach the game once each and in order,
/// however short they are.
/// </summary>
[Collection("engine")]
public sealed class WindowInputLatchTests
{
    private static readonly Vector2 Client = new(720, 1280);

    private sealed class Clicks : Component
    {
        public int Count;
        public void OnClick() => Count++;
    }

    /// <summary>
    /// Window events before one frame (p press on the button, r release, P press outside the window,
    /// e and E Escape down and up, b blur: the window loses the focus before the frame samples it),
    /// then the clicks the button saw and the back key's flags that frame.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "p r", 1, "" },
        { "p r p r", 2, "" },
        { "p", 0, "" },
        { "P r", 0, "" },
        { "b p r", 0, "" },
        { "e E", 0, "back-pressed back-released" },
        { "e", 0, "back-pressed back-held" },
        { "b e E", 0, "" },
        { "p r e E", 1, "back-pressed back-released" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryPressAndReleaseOfAFrameIsSeenOnceInOrder(string events, int clicks, string back)
    {
        using var s = new UiScene(Client.X, Client.Y);
        var look = UiScene.AddWidget<Sprite>("ok", s.RootObject, 200, 80, touch: true);
        var button = look.Owner.AddComponent<Button>();
        var counter = new SceneObject("counter").AddComponent<Clicks>();
        button.OnClick.Add(UiCallback.Call(counter, nameof(Clicks.OnClick)));
        s.Host.Step();

        var latch = new WindowInputLatch();
        var onButton = s.Window(Vector2.Zero);
        bool focused = true;
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "p": latch.ButtonPressed(onButton); break;
                case "P": latch.ButtonPressed(new Vector2(-5, 10)); break;
                case "r": latch.ButtonReleased(onButton); break;
                case "e": latch.BackPressed(); break;
                case "E": latch.BackReleased(); break;
                case "b": focused = false; break;
            }
        }
        latch.Flush(s.World.Input, onButton, Client, focused);
        s.Host.Step();

        var input = s.World.Input;
        Assert.Equal(clicks, counter.Count);
        Assert.Equal(back, string.Join(" ", new[]
        {
            input.BackPressedThisFrame ? "back-pressed" : null,
            input.BackReleasedThisFrame ? "back-released" : null,
            input.BackHeld ? "back-held" : null,
        }.Where(t => t != null)));

        // Nothing is posted twice: the next frame sees no new press.
        latch.Flush(input, onButton, Client, focused);
        s.Host.Step();
        Assert.Equal(clicks, counter.Count);
        Assert.False(input.PointerPressedThisFrame || input.BackPressedThisFrame);
    }

    [Fact]
    public void AHeldPressDragsOutsideTheWindowAndLosingTheFocusLetsGo()
    {
        using var s = new UiScene(Client.X, Client.Y);
        var latch = new WindowInputLatch();
        var input = s.World.Input;
        latch.ButtonPressed(new Vector2(100, 100));
        latch.Flush(input, new Vector2(100, 100), Client, focused: true);
        s.Host.Step();
        Assert.True(input.PointerPressedThisFrame && input.PointerHeld);

        latch.Flush(input, new Vector2(-40, 2000), Client, focused: true);
        s.Host.Step();
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(-40, 2000), input.PointerPosition);

        latch.BackPressed();
        latch.Flush(input, new Vector2(-40, 2000), Client, focused: true);
        s.Host.Step();
        Assert.True(input.BackHeld);

        latch.Flush(input, new Vector2(-40, 2000), Client, focused: false);
        s.Host.Step();
        Assert.True(input.PointerReleasedThisFrame && input.BackReleasedThisFrame);
        Assert.False(input.PointerHeld || input.BackHeld);
    }
}
