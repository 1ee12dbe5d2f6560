/*
 * Plays a whole confirmation dialog through the toolkit, from template to destruction. BuildPopup
 * assembles the objects and fills the fields of OkPopup, init_ok then wires the answer and the
 * text, and from there Update, Close and Closed move m_UI_SATATE forward. A click on OK, or the
 * back key turned into one, sends the answer to the Screen component and starts the close tween,
 * whose end calls Closed. The test steps the clock past each stage and checks the state, the
 * answer and what a tap reaches.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

/// <summary>The dialog shape the screens build from the toolkit: a faded-in backdrop that blocks the screen,
/// a frame with labels, an OK button answering the opener by name, and a close tween ending in destruction.</summary>
[Collection("engine")]
public class PopupPatternTests
{
    public sealed class OkPopup : Component
    {
        /// <summary>
        /// Runs 0 while the backdrop fades in, 1 while open, 2 while the close tween plays and 3
        /// once destroyed; it never goes back.
        /// </summary>
        public int m_UI_SATATE;
        public Sprite m_sprite_shadow = null!;
        public Button m_BtnOk = null!;
        public Label m_textLabel = null!;
        public TweenAlpha m_closeTween = null!;
        public string m_Ok_return = "";

        /// <summary>
        /// Needs the fields that BuildPopup sets, and is meant for one call per dialog because it
        /// adds handlers instead of replacing them.
        /// </summary>
        public void init_ok(Component sender, string method, string answer, string text)
        {
            m_Ok_return = answer;
            // WithField passes the field's value as it is at the click, not the one stored here,
            // so the answer can still change while the dialog is open.
            m_BtnOk.OnClick.Add(UiCallback.Call(sender, method).WithField(this, nameof(m_Ok_return)));
            m_BtnOk.OnClick.Add(Close);
            var w = m_BtnOk.GetComponent<Widget>()!;
            w.LeftAnchor = new Anchor(0.5f, -115);
            w.RightAnchor = new Anchor(0.5f, 115);
            m_textLabel.Text = text;
        }

        protected internal override void Update()
        {
            // The two checks are not exclusive: in the frame that finds the fade finished, a
            // released back key is already honoured.
            if (m_UI_SATATE == 0 && !m_sprite_shadow.GetComponent<TweenAlpha>()!.IsRunning) m_UI_SATATE = 1;
            if (m_UI_SATATE == 1 && World.Input.BackReleasedThisFrame) m_BtnOk.SendClick();
        }

        public void Close()
        {
            // Once closing has begun, further calls do nothing, so the tween is not started again.
            if (m_UI_SATATE != 1) return;
            m_UI_SATATE = 2;
            m_closeTween.PlayForward();
        }

        public void Closed()
        {
            // Goes on to destroy the dialog only when the backdrop is practically invisible, so it
            // relies on the handler that clears the alpha first.
            if (m_sprite_shadow.Alpha >= 0.1f) return;
            m_UI_SATATE = 3;
            Owner.Destroy();
        }
    }

    public sealed class Screen : Component
    {
        public List<string> Answers = new();
        public void CallBack(string type) => Answers.Add(type);
    }

    private static SceneObject BuildPopup()
    {
        var root = new SceneObject("PopupOk");
        var panel = root.AddComponent<Panel>();
        // Panel depth outranks widget depth: this places the dialog above the sprite of depth 99
        // that the test puts on the root.
        panel.Depth = 10;
        var popup = root.AddComponent<OkPopup>();
        var shadow = UiScene.AddWidget<Sprite>("shadow", root, 720, 1280, touch: true);
        shadow.Color = new UiColor(0, 0, 0, 0.6f);
        var fade = shadow.Owner.AddComponent<TweenAlpha>();
        (fade.From, fade.To, fade.Duration) = (0f, 0.6f, 0.3f);
        var frame = UiScene.AddWidget<Sprite>("frame", root, 560, 400, depth: 1);
        var text = UiScene.AddWidget<Label>("text", frame.Owner, 500, 200, depth: 2, y: 50);
        var ok = UiScene.AddWidget<Sprite>("ok", frame.Owner, 100, 80, depth: 3, y: -120, touch: true);
        var close = root.AddComponent<TweenAlpha>();
        // Left enabled, this tween would fade the dialog out as soon as it appeared; PlayForward
        // starts it later.
        close.Enabled = false;
        (close.From, close.To, close.Duration) = (1f, 0f, 0.2f);
        // The panel fades with the dialog; the backdrop is faded with it so the close leaves it invisible.
        close.OnFinished.Add(() => shadow.Alpha = 0);
        // Must be added after the handler above. The other way round, Closed would see the
        // backdrop at 0.6 and return, and the dialog would never be destroyed.
        close.OnFinished.Add(UiCallback.Call(popup, nameof(OkPopup.Closed)));
        popup.m_sprite_shadow = shadow;
        popup.m_BtnOk = ok.Owner.AddComponent<Button>();
        popup.m_textLabel = text;
        popup.m_closeTween = close;
        return root;
    }

    [Fact]
    public void DialogFadesInBlocksTheScreenAnswersAndClosesItself()
    {
        using var s = new UiScene();
        s.World.Templates.Register("Templates/Ui_Popup/PopupOk", BuildPopup);
        var screen = new SceneObject("screen", s.RootObject).AddComponent<Screen>();
        int behind = 0;
        // Fills the screen and counts its clicks, so it reveals whether a tap gets past the
        // backdrop.
        var under = UiScene.AddWidget<Sprite>("under", s.RootObject, 720, 1280, depth: 99, touch: true);
        under.Owner.AddComponent<Button>().OnClick.Add(() => behind++);

        var o = s.World.Templates.Instantiate("Templates/Ui_Popup/PopupOk", s.RootObject)!;
        var popup = o.GetComponent<OkPopup>()!;
        popup.init_ok(screen, "CallBack", "ok_fine", "[ff0000]Hello[-] there");
        s.Host.Step();
        Assert.Equal(0, popup.m_UI_SATATE);
        // Longer than the 0.3 second fade, which leaves a few frames for Update to notice that it
        // has ended.
        s.Host.StepSeconds(0.35);
        Assert.Equal(1, popup.m_UI_SATATE);
        Assert.Equal(0.6f, popup.m_sprite_shadow.Alpha, 3);

        var okWidget = popup.m_BtnOk.GetComponent<Widget>()!;
        // The button was built 100 wide; the anchors from init_ok stretch it to 115 + 115.
        Assert.Equal(230, okWidget.Width);
        Assert.Equal("Hello there", popup.m_textLabel.PrintedText);

        // Lands on the backdrop and outside the OK button, so neither the sprite behind nor the
        // screen hears of it.
        s.Tap(new Vector2(300, 500));
        Assert.Equal(0, behind);
        Assert.Empty(screen.Answers);

        popup.m_Ok_return = "ok_changed";
        // Press and release go into separate frames, since Update reacts to the release.
        s.Host.World.Input.PostBackKey(true);
        s.Host.Step();
        s.Host.World.Input.PostBackKey(false);
        s.Host.Step();
        Assert.Equal(new[] { "ok_changed" }, screen.Answers);
        Assert.Equal(2, popup.m_UI_SATATE);
        // Outlasts the 0.2 second close tween, after which Closed has run and the backdrop no
        // longer catches taps.
        s.Host.StepSeconds(0.3);
        Assert.False(o.IsAlive);
        s.Tap(Vector2.Zero);
        Assert.Equal(1, behind);
    }
}
