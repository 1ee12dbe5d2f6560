/*
 * Exercises the smaller screen components and helpers of the shell, from the currency bar and
 * easing to the toast and the offline guard. Component tests hang scene objects under the parent
 * of a PopupStage, add the component and step the host, so that its work for the frame is done
 * before anything is read. Helpers that only calculate, such as DragTarget, RubberBand and
 * ThresholdPixels, are called directly without a stage.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Shell.Anim;

namespace Tessellink.Tests.Shell;

public sealed class HudAndHelperTests
{
    /// <summary>
    /// The object name matters for the free box, whose labels are found by name; elsewhere the
    /// returned label is assigned to a field.
    /// </summary>
    private static Label Label(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<Label>();

    private static AF_SPRITE_ANI Ani(SceneObject parent, string name) =>
        new SceneObject(name, parent).AddComponent(new AF_SPRITE_ANI { m_mesh_name = "gacha", m_isUiMode = true });

    [Fact]
    public void Currency_bar_shows_counts_timers_and_the_free_box_state()
    {
        using var s = new PopupStage();
        // The free box stands outside the bar, and the widget is given no reference to it. It has
        // to find the box and its parts by the names that ScriptwidgetMoney declares, so these
        // must be used here.
        var box = new SceneObject(ScriptwidgetMoney.FreeBoxObjectName);
        box.AddComponent(new AF_SPRITE_ANI { m_mesh_name = "gacha", m_isUiMode = true });
        var collider = box.AddComponent<TouchCollider>();
        var number = new SceneObject(ScriptwidgetMoney.NumberPanelName, box);
        var count = Label(number, ScriptwidgetMoney.NumberLabelName);
        var time = new SceneObject(ScriptwidgetMoney.TimePanelName, box);
        Label(time, ScriptwidgetMoney.MinuteLabelName);
        Label(time, ScriptwidgetMoney.SecondLabelName);

        var bar = new SceneObject("Bar", s.Parent);
        var w = bar.AddComponent<ScriptwidgetMoney>();
        (w.m_Label_Gem, w.m_Label_Gold, w.m_Label_Heart) = (Label(bar, "gem"), Label(bar, "gold"), Label(bar, "heart"));
        (w.m_Label_Heart_Min, w.m_Label_Heart_Sec) = (Label(bar, "min"), Label(bar, "sec"));
        (w.m_Box2Ani_box, w.m_Box2Ani_per, w.m_Box2Ani_text) = (Ani(bar, "box"), Ani(bar, "per"), Label(bar, "per text"));
        // The gauge stands where the widget puts it; it does not play by itself.
        w.m_Box2Ani_per.m_isAutoUpdate = false;
        var net = Net_ST.I;
        (net.INVEN_GEM, net.INVEN_GOLD, net.INVEN_HEART, net.INVEN_HEART_MAX, net.INVEN_HEART2, net.INVEN_HEART2_MAX) = (7, 20, 3, 5, 0, 2);
        // 126 seconds are 2:06; two steps later the bar is expected to read 2 and 05, with the
        // seconds padded to two digits.
        net.INVEN_HEART_SEC = 126;
        STD.I.PLAYING_POINT = 150;
        s.Step(2);
        Assert.Equal(("7", "20", "3/5"), (w.m_Label_Gem.Text, w.m_Label_Gold.Text, w.m_Label_Heart.Text));
        Assert.Equal(("2", "05"), (w.m_Label_Heart_Min.Text, w.m_Label_Heart_Sec.Text));
        // The percentage is not capped at 100, and a full gauge switches the box to its ready
        // animation.
        Assert.Equal("150%", w.m_Box2Ani_text.Text);
        Assert.Equal(ScriptwidgetMoney.GACHA__ANI_TIME_BOX_READY, w.m_Box2Ani_box.GetAnimationID());
        // With INVEN_HEART2 at 0 the box shows its timer in place of the count and its collider is
        // off. With 2, further down, all three are the other way round.
        Assert.False(number.ActiveSelf);
        Assert.True(time.ActiveSelf);
        Assert.False(collider.Enabled);
        Assert.Equal(ScriptwidgetMoney.GACHA__ANI_TIME_BOX_OPENED, box.GetComponent<AF_SPRITE_ANI>()!.GetAnimationID());

        // A negative point is still written as it is, -5%, but the gauge is held at time 0.
        STD.I.PLAYING_POINT = -5;
        net.INVEN_HEART2 = 2;
        s.Step();
        Assert.Equal("-5%", w.m_Box2Ani_text.Text);
        Assert.Equal(ScriptwidgetMoney.GACHA__ANI_PER_BOX, w.m_Box2Ani_box.GetAnimationID());
        Assert.Equal(0f, w.m_Box2Ani_per.GetTime());
        Assert.Equal("2", count.Text);
        Assert.True(number.ActiveSelf);
        Assert.False(time.ActiveSelf);
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void Self_translating_label_leaves_unknown_text_and_message_relay_calls_with_its_value()
    {
        using var s = new PopupStage();
        var label = Label(s.Parent, "label");
        label.Text = "no such source text";
        label.Owner.AddComponent<LocalizationLabelExtension>();
        s.Step(2);
        Assert.Equal("no such source text", label.Text);

        var relay = new SceneObject("relay", s.Parent).AddComponent<UIMessageEvent>();
        // A click before SetFunc has to pass without an exception, as no function is there to call
        // yet.
        relay.OnClickedCallback();
        int got = 0;
        relay.SetFunc(4, v => got = v);
        relay.OnClickedCallback();
        Assert.Equal(4, got);
    }

    /// <summary>
    /// The threshold is dpi / 2.54 / 2 with the fraction cut off: 320 / 5.08 = 62.99 gives 62, and
    /// 96 / 5.08 = 18.9 gives 18.
    /// </summary>
    [Theory]
    [InlineData(320f, 62)]
    [InlineData(160f, 31)]
    [InlineData(96f, 18)]
    public void Page_snap_threshold_is_half_a_centimetre(float dpi, int pixels) =>
        Assert.Equal(pixels, SetThresholdScript.ThresholdPixels(dpi));

    [Fact]
    public void Drag_pan_moves_against_the_drag_and_rubber_bands_at_the_edges()
    {
        // The second argument is where the pointer was and the third where it is now. 100 pixels
        // to the right move the target by -0.27, which is 0.0027 units a pixel.
        Assert.Equal(-0.27f, ZOOM_SCROLL.DragTarget(Vector3.Zero, new Vector2(100, 0), new Vector2(200, 0)).X, 4);
        // A drag of 100 pixels down the window (its y grows downwards) moves the target 0.27 units up.
        Assert.Equal(new Vector3(0, 0.27f, 0), ZOOM_SCROLL.DragTarget(Vector3.Zero, new Vector2(0, 100), new Vector2(0, 200)), new ApproxVector());
        Assert.Equal(new Vector3(0, -0.27f, 0), ZOOM_SCROLL.DragTarget(Vector3.Zero, new Vector2(0, 200), new Vector2(0, 100)), new ApproxVector());
        // Each axis that is off centre here is drawn back by 0.01 towards zero, whatever its sign:
        // 0.6 becomes 0.59, and -0.7 becomes -0.69.
        Assert.Equal(new Vector3(0.59f, 0.09f, 0), ZOOM_SCROLL.RubberBand(new Vector3(0.6f, 0.1f, 0)), new ApproxVector());
        Assert.Equal(-0.69f, ZOOM_SCROLL.RubberBand(new Vector3(0, -0.7f, 0)).Y, 4);
    }

    [Theory]
    // One axis takes one time step a frame; both take two, and the move ends in half its time.
    [InlineData(true, false, 0.5, 0.5, 0)]
    [InlineData(false, true, 0.5, 0, 0.5)]
    [InlineData(true, true, 0.25, 0.5, 0.5)]
    [InlineData(true, true, 0.55, 1, 1)]
    public void Tracking_eases_towards_the_target_with_one_time_step_for_each_axis(bool x, bool y, double seconds, float expectX, float expectY)
    {
        using var s = new PopupStage();
        var target = new SceneObject("Target", s.Parent) { LocalPosition = new Vector3(100, 100, 0) };
        var mover = new SceneObject("Mover", s.Parent);
        var set = mover.AddComponent<UI_MYSET>();
        // The ease lasts one second. With both axes tracked, 0.25 s counts as 0.5 s and gives half
        // of the 100 units, while 0.55 s counts as 1.1 s, past the end, and the mover must stay on
        // the target.
        set.SetEasing(Easing.Ease.Linear, 1f);
        if (x) set.UTIL_X추적(target);
        if (y) set.UTIL_Y추적(target);
        s.Game.Host.StepSeconds(seconds);
        // The 3f is a tolerance of three units, not a number of decimals, because the frames need
        // not fall exactly on the given time.
        Assert.Equal(expectX * 100, mover.LocalPosition.X, 3f);
        Assert.Equal(expectY * 100, mover.LocalPosition.Y, 3f);
    }

    [Theory]
    [InlineData(Easing.Ease.EaseOutElastic)]
    [InlineData(Easing.Ease.EaseInOutQuad)]
    [InlineData(Easing.Ease.EaseOutBounce)]
    [InlineData(Easing.Ease.EaseInOutBack)]
    [InlineData(Easing.Ease.EaseInOutExpo)]
    [InlineData(Easing.Ease.Linear)]
    public void Easing_curves_run_from_start_to_end(Easing.Ease e)
    {
        var f = Easing.GetEasingFunction(e);
        // The exponential curves start and end a thousandth of the way off, as Penner's equations do.
        Assert.Equal(10.0, f(10, 30, 0), 0.05);
        // The curves run over a range of 20, so a thousandth of the way is 0.02, inside the 0.05
        // allowed.
        Assert.Equal(30.0, f(10, 30, 1), 0.05);
    }

    [Fact]
    public void Number_tracking_shows_the_eased_count_and_ends_on_the_number()
    {
        using var s = new PopupStage();
        var label = Label(s.Parent, "n");
        var set = label.Owner.AddComponent<UI_MYSET>();
        set.UTIL_숫자추적(Easing.Ease.Linear, 100, 1f);
        s.Game.Host.StepSeconds(0.5);
        // Half of the one-second run should give 50, but the count may lag by a frame or so and is
        // shown as a whole number, hence the range.
        Assert.InRange(int.Parse(label.Text), 48, 50);
        // In all 1.1 s have now passed, more than the run takes, so the text must rest on exactly
        // 100.
        s.Game.Host.StepSeconds(0.6);
        Assert.Equal("100", label.Text);
    }

    [Fact]
    public void Background_blocks_are_made_once_and_wrap_to_the_other_side()
    {
        using var s = new PopupStage();
        var o = new SceneObject("bg", s.Parent);
        // The object stays inactive until its sprites, names and template are set and
        // InitializeBackground has run, so its first active frame finds everything in place.
        o.SetActive(false);
        var bg = o.AddComponent<BackgroundObj>();
        bg.m_BackgroundOld = new SceneObject("old", o).AddComponent<Sprite>();
        bg.m_BackgroundNew = new SceneObject("new", o).AddComponent<Sprite>();
        bg.m_BackgroundSpriteNameList.AddRange(new[] { "a", "b" });
        var template = new SceneObject("block", o).AddComponent<Sprite>().Owner;
        template.SetActive(false);
        bg.m_BlockTemplate = template;
        // Taking the upper bound in place of a random number makes the blocks the same on each
        // run.
        bg.RandomRange = (a, b) => b;
        bg.InitializeBackground(1);
        o.SetActive(true);
        s.Step(2);
        Assert.Equal("b", bg.m_BackgroundNew.SpriteName);
        Assert.Equal(DriftingBlocks.CreateCount, bg.backgroundBlockList!.Count);
        // Switching the object off and on must reuse the blocks; building them again would show as
        // a larger Count.
        o.SetActive(false);
        o.SetActive(true);
        s.Step();
        Assert.Equal(DriftingBlocks.CreateCount, bg.backgroundBlockList.Count);
        // Each block moved 1.5 right and down a frame; one past 0.65 of the width comes back 1.3 widths left.
        var block = bg.backgroundBlockList[0].obj;
        // On a width of 720 the block starts at 468. The next 1.5 take it over the limit, and
        // going back by 936 leaves it at -466.5.
        block.LocalPosition = new Vector3(0.65f * 720, 0, 0);
        s.Step();
        Assert.Equal(0.65f * 720 + 1.5f - 1.3f * 720, block.LocalPosition.X, 2);
        // The first index picks the old background, the second the new one, and the last value
        // becomes the alpha of the new sprite.
        bg.ChangeValueBackground(0, 1, 0.25f);
        Assert.Equal(("a", "b", 0.25f), (bg.m_BackgroundOld.SpriteName, bg.m_BackgroundNew.SpriteName, bg.m_BackgroundNew.Alpha));
    }

    [Fact]
    public void Camera_shake_jumps_by_the_hit_and_springs_back_within_its_time()
    {
        using var s = new PopupStage();
        var o = new SceneObject("cam", s.Parent) { LocalPosition = new Vector3(1, 2, 3) };
        var shake = o.AddComponent<CameraShaking>();
        // This step comes before the hit so that the component has run once at its resting place.
        s.Step();
        shake.CameraHit(new Vector3(10, 0, 0));
        s.Step();
        Assert.NotEqual(1f, o.LocalPosition.X);
        s.Game.Host.StepSeconds(CameraShaking.ShakeSeconds);
        // There is no tolerance here: the shake has to end on the exact resting position, or a
        // small remainder would stay behind after a hit.
        Assert.Equal(new Vector3(1, 2, 3), o.LocalPosition);
    }

    [Fact]
    public void A_toast_shows_in_the_window_for_a_moment()
    {
        using var s = new PopupStage();
        var view = ToastView.Build(s.Parent);
        s.Step();
        // Only the first argument reaches the label; "net" does not appear in it.
        STM.I.ShowToast("Server not found", "net");
        s.Step();
        Assert.Equal("Server not found", view.m_label.Text);
        Assert.Equal(1f, view.m_panel.Alpha);
        // The extra 0.1 s carries the time safely past the end of the fade.
        s.Game.Host.StepSeconds(ToastView.ShowSeconds + ToastView.FadeSeconds + 0.1);
        Assert.Equal(0f, view.m_panel.Alpha);
    }

    [Fact]
    public void Offline_guard_dims_and_disables_its_button_and_shows_the_mark_in_front()
    {
        using var s = new PopupStage();
        var o = new SceneObject("btn", s.Parent) { LocalPosition = new Vector3(10, 20, 0) };
        o.AddComponent<Sprite>().Depth = 7;
        var button = o.AddComponent<Button>();
        var guard = o.AddComponent<ScriptOfflineGuard>();
        s.Step(2);
        // Nothing in this test connects, and that is the state the guard reacts to; the line makes
        // sure of it before the rest is judged.
        Assert.False(Net_ST.I.IsConnect());
        Assert.False(button.IsEnabled);
        Assert.Equal(ScriptOfflineGuard.OfflineAlpha, button.NormalColor.A, 3);
        var mark = guard.m_InstantIcon!;
        Assert.True(mark.ActiveSelf);
        // The mark is a sibling of the button, not its child. It takes the button's position with
        // z at -1, and its depth is one above the button's sprite: 7 + 1 = 8.
        Assert.Same(s.Parent, mark.Parent);
        Assert.Equal(new Vector3(10, 20, -1), mark.LocalPosition);
        Assert.Equal(8, mark.GetComponent<Sprite>()!.Depth);
        // As a sibling, the mark would not vanish with the guard by itself, so disabling the guard
        // has to hide it.
        guard.Enabled = false;
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void Offline_guard_shows_its_mark_in_front_of_the_icon_on_its_button()
    {
        using var s = new PopupStage();
        var o = new SceneObject("btn", s.Parent);
        o.AddComponent<Sprite>().Depth = 7;
        o.AddComponent<Button>();
        new SceneObject("Icon", o).AddComponent<Sprite>().Depth = 9;
        var guard = o.AddComponent<ScriptOfflineGuard>();
        s.Step(2);
        // The highest sprite on the button or below it decides: the icon's 9 gives 10, where the
        // button's own 7 would give 8 and leave the mark behind the icon.
        Assert.Equal(10, guard.m_InstantIcon!.GetComponent<Sprite>()!.Depth);
    }

    /// <summary>
    /// Counts vectors as equal when they lie less than 0.0001 apart, for results that carry float
    /// rounding.
    /// </summary>
    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// One hash for all vectors, because two that count as equal must not have different
        /// hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
