/*
 * Checks buttons, toggles and sliders by sending taps and drags to a UiScene and reading back
 * callbacks, sounds and looks. MakeButton supplies a scene with one button at the origin, which is
 * why Vector2.Zero is the point tapped. Dialog and Opener stand for two components joined by
 * method and field names instead of by delegates. The tests share one xUnit collection and so do
 * not run in parallel with others in it, which matters for static state such as Button.Current.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

[Collection("engine")]
public class ButtonTests
{
    /// <summary>A dialog in the game's pattern: its answer text is a field, bound to the opener's method by name.</summary>
    public sealed class Dialog : Component
    {
        public string m_Ok_return = "";
        public Button m_BtnOk = null!;

        public void Init(Component sender, string method, string answer)
        {
            m_Ok_return = answer;
            // Binds the field, not its present value: the callback looks the field up when the
            // click happens, so later changes to the answer reach the sender.
            m_BtnOk.OnClick.Add(UiCallback.Call(sender, method).WithField(this, nameof(m_Ok_return)));
        }
    }

    public sealed class Opener : Component
    {
        public List<string> Answers = new();
        /// <summary>
        /// Private and without a direct caller: it is reached by its name, so renaming it breaks
        /// the string passed to Init.
        /// </summary>
        private void CallBack(string type) => Answers.Add(type);
        /// <summary>
        /// Takes an int although the test passes the text "7", which shows that a by-name call
        /// converts its argument to the parameter's type.
        /// </summary>
        public void Count(int n) => Answers.Add("n" + n);
    }

    /// <summary>
    /// The caller owns the scene and must dispose it. The colour is set before the Button is added,
    /// because the button takes the colour it finds on its sprite as its normal one.
    /// </summary>
    private static (UiScene S, Button Button, Sprite Look) MakeButton()
    {
        var s = new UiScene();
        var look = UiScene.AddWidget<Sprite>("ok", s.RootObject, 200, 80, touch: true);
        look.Color = new UiColor(1, 0.5f, 0, 1);
        return (s, look.Owner.AddComponent<Button>(), look);
    }

    [Fact]
    public void ByNameCallbackReadsTheBoundFieldAtClickTime()
    {
        var (s, button, _) = MakeButton();
        using (s)
        {
            var opener = new SceneObject("screen").AddComponent<Opener>();
            var dialog = button.Owner.AddComponent<Dialog>();
            dialog.m_BtnOk = button;
            dialog.Init(opener, "CallBack", "ok_buy");
            // Changed after Init, so a value copied at binding time would show up as a plain
            // "ok_buy" in the answers.
            dialog.m_Ok_return = "ok_buy|3";
            s.Tap(Vector2.Zero);
            dialog.m_Ok_return = "ok_later";
            button.SendClick();
            Assert.Equal(new[] { "ok_buy|3", "ok_later" }, opener.Answers);
        }
    }

    [Fact]
    public void CallbacksRunInOrderAndAFailingOneDoesNotStopTheRest()
    {
        var (s, button, _) = MakeButton();
        using (s)
        {
            var opener = new SceneObject("screen").AddComponent<Opener>();
            var seen = new List<string>();
            // Button.Current names the clicked button while its callbacks run.
            button.OnClick.Add(() => seen.Add("first:" + Button.Current?.Name));
            button.OnClick.Add(UiCallback.Call(opener, "Count").WithValue("7"));
            // A method that does not exist and a callback that throws are each logged as an error,
            // and "last" must still run after both.
            button.OnClick.Add(UiCallback.Call(opener, "NoSuchMethod"));
            button.OnClick.Add(() => throw new InvalidOperationException("bad"));
            button.OnClick.Add(() => seen.Add("last"));
            using var log = Log.Capture();
            button.SendClick();
            Assert.Equal(new[] { "first:ok", "last" }, seen);
            Assert.Equal(new[] { "n7" }, opener.Answers);
            Assert.True(log.Contains("NoSuchMethod", LogLevel.Error));
            Assert.True(log.Contains("bad", LogLevel.Error));
            // Has to be cleared even though one callback threw.
            Assert.Null(Button.Current);
        }
    }

    [Fact]
    public void ClickFromCodeAlsoPlaysTheClickSoundUnlessItIsSwitchedOff()
    {
        var (s, button, _) = MakeButton();
        using (s)
        {
            var played = new List<string>();
            // Replaces the sound player, so sound names are collected and nothing is played.
            s.Root.PlaySound = played.Add;
            var sound = button.Owner.AddComponent<ClickSound>();
            sound.SoundName = "Button";
            int clicks = 0;
            button.OnClick.Add(() => clicks++);
            button.SendClick();
            s.Tap(Vector2.Zero);
            sound.Enabled = false;
            button.SendClick();
            Assert.Equal(3, clicks);
            // Three clicks but two sounds: one from code, one from the tap, none once the
            // component is off.
            Assert.Equal(new[] { "Button", "Button" }, played);
        }
    }

    [Fact]
    public void DisabledButtonIgnoresTapsAndClicksFromCodeAndShowsItsLook()
    {
        var (s, button, look) = MakeButton();
        using (s)
        {
            var played = new List<string>();
            s.Root.PlaySound = played.Add;
            button.Owner.AddComponent<ClickSound>();
            int clicks = 0;
            button.OnClick.Add(() => clicks++);
            button.IsEnabled = false;
            // Disabling recolours the sprite, and enabling it again below must bring back the
            // orange that MakeButton set.
            Assert.Equal(Button.DefaultDisabledColor, look.Color);
            s.Tap(Vector2.Zero);
            button.SendClick();
            Assert.Equal(0, clicks);
            Assert.Empty(played);
            button.IsEnabled = true;
            Assert.Equal(new UiColor(1, 0.5f, 0, 1), look.Color);
        }
    }

    [Fact]
    public void NormalColourAlphaChangeShowsAndPressedLookLastsThePress()
    {
        var (s, button, look) = MakeButton();
        using (s)
        {
            button.NormalColor = button.NormalColor.WithAlpha(0.2f);
            // A change of the normal colour shows on the sprite without a click in between.
            Assert.Equal(new UiColor(1, 0.5f, 0, 0.2f), look.Color);
            button.PressedSprite = "pressed";
            look.SpriteName = "normal";
            button.NormalSprite = "normal";
            s.Down(Vector2.Zero);
            Assert.Equal(Button.DefaultPressedColor, look.Color);
            Assert.Equal("pressed", look.SpriteName);
            s.Up(Vector2.Zero);
            // Release must return to the changed alpha of 0.2, not to the 1 the sprite had when
            // the button was added.
            Assert.Equal(0.2f, look.Color.A);
            Assert.Equal("normal", look.SpriteName);
        }
    }

    [Fact]
    public void ColourAndSpriteSetOnTheTargetLaterBecomeTheNormalLook()
    {
        var (s, button, look) = MakeButton();
        using (s)
        {
            // Written to the sprite directly, past the button. The tap then goes through the
            // pressed look and back, and must not bring back the older orange.
            look.Color = new UiColor(0, 0, 1, 1);
            look.SpriteName = "blue";
            s.Tap(Vector2.Zero);
            Assert.Equal(new UiColor(0, 0, 1, 1), look.Color);
            Assert.Equal("blue", look.SpriteName);
            button.NormalColor = UiColor.White;
            Assert.Equal(UiColor.White, look.Color);
        }
    }

    [Fact]
    public void TogglesOfAGroupActAsRadioButtons()
    {
        using var s = new UiScene();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            // Centres lie at -200, 0 and 200 with a width of 100, so the toggles do not overlap
            // and a tap at 0 reaches the middle one.
            var w = UiScene.AddWidget<Sprite>("t" + i, s.RootObject, 100, 100, x: i * 200 - 200, touch: true);
            var mark = UiScene.AddWidget<Sprite>("mark", w.Owner, 50, 50);
            var t = w.Owner.AddComponent<Toggle>();
            t.Group = 1;
            t.Checkmark = mark;
            return t;
        }).ToArray();
        int changes = 0;
        toggles[1].OnChange.Add(() => changes++);
        s.Tap(new Vector2(0, 0));
        // Tapping the chosen toggle again leaves it on, as a radio button would, and raises no
        // change.
        s.Tap(new Vector2(0, 0));
        Assert.True(toggles[1].Value);
        s.Tap(new Vector2(200, 0));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.Value));
        Assert.Equal(0f, toggles[1].Checkmark!.Alpha);
        Assert.Equal(1f, toggles[2].Checkmark!.Alpha);
        // One change when the first tap turned it on, one when the third toggle took over.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void SliderFollowsPressAndDragAlongItsTrack()
    {
        using var s = new UiScene();
        var track = UiScene.AddWidget<Sprite>("track", s.RootObject, 400, 40, touch: true);
        var fg = UiScene.AddWidget<Sprite>("fg", track.Owner, 400, 40);
        fg.Type = SpriteType.Filled;
        var thumb = UiScene.Object("thumb", track.Owner);
        var slider = track.Owner.AddComponent<Slider>();
        slider.Foreground = fg;
        slider.Thumb = thumb;
        s.Down(new Vector2(-100, 0));
        // The track runs from -200 to 200, so -100 is (-100 + 200) / 400 = 0.25, and 100 is 0.75.
        Assert.Equal(0.25f, slider.Value, 3);
        s.MoveTo(new Vector2(100, 0));
        s.Up(new Vector2(100, 0));
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, fg.FillAmount, 3);
        // The thumb sits at the value's place on the track: 0.75 * 400 - 200 = 100.
        Assert.Equal(100, thumb.LocalPosition.X, 2);
        slider.NumberOfSteps = 5;
        slider.Value = 0.6f;
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, and 0.6 snaps to the nearest.
        Assert.Equal(0.5f, slider.Value);
    }
}
