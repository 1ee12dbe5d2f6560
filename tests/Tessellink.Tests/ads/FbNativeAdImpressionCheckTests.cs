/*
 * Checks when a native ad view counts as seen. The first tests call the pure rule
 * FbNativeAdImpressionCheck.Passes with plain numbers; the others attach a view to a
 * NativeAdStage, let game time run and read the check component found on the view. Such a check
 * exists from the request, starts when the ad has loaded, tests the view about once a second and
 * reports one impression per showing. Tests therefore step a little over a second whenever a
 * result is due.
 */
using System.Numerics;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Framework;

namespace Tessellink.Tests.Ads;

public sealed class FbNativeAdImpressionCheckTests
{
    /// <summary>
    /// The screen for the pure rule tests, with its origin at the bottom left, so a view at x 930
    /// lies 210 pixels past the right edge, more than its width of 200.
    /// </summary>
    private static readonly ScreenArea Screen = new(0, 0, 720, 1280);

    // A 200 x 100 view: its bottom-left corner in window pixels (y up) and its Euler angles.
    [Theory]
    [InlineData(260, 590, 0, 0, 0, true)]      // in the middle of the screen
    [InlineData(-100, 590, 0, 0, 0, true)]     // half off the left edge
    [InlineData(-199, 590, 0, 0, 0, true)]     // all but one pixel off the left edge
    [InlineData(930, 590, 0, 0, 0, false)]     // beyond the right edge by more than its width
    [InlineData(260, -101, 0, 0, 0, false)]    // below the bottom edge by more than its height
    [InlineData(260, 590, 0, 0, 50, false)]    // rotated 50 degrees about z
    [InlineData(260, 590, 0, 0, 45.9, true)]   // 45 and a fraction floors to 45
    [InlineData(260, 590, 0, 0, 316, true)]
    [InlineData(260, 590, 0, 0, 314.5, false)]
    [InlineData(260, 590, 50, 0, 0, false)]    // tilted about x
    [InlineData(260, 590, 0, 300, 0, false)]   // turned about y
    public void The_rule_passes_views_on_screen_and_near_upright(float x, float y, float rx, float ry, float rz, bool passes)
    {
        // The opposite corner follows from the fixed size: (260, 590) gives (460, 690). As for
        // turning, 316 degrees is 44 short of a full turn and passes, while 314.5 is 45.5 short
        // and fails.
        var bottomLeft = new Vector2(x, y);
        Assert.Equal(passes, FbNativeAdImpressionCheck.Passes(bottomLeft, bottomLeft + new Vector2(200, 100), Screen, 200, 100,
            new Vector3(rx, ry, rz)));
    }

    /// <summary>
    /// The point lies on the screen and is upright, so the missing area is the sole reason for it
    /// to fail.
    /// </summary>
    [Fact]
    public void A_view_with_no_area_never_passes() =>
        Assert.False(FbNativeAdImpressionCheck.Passes(new Vector2(10, 10), new Vector2(10, 10), Screen, 0, 0, Vector3.Zero));

    /// <summary>
    /// Returns once the ad is shown in a fresh stage. The caller takes over the stage and has to
    /// dispose it, which is why the tests put it in a using variable.
    /// </summary>
    private static (NativeAdStage Stage, FbNativeAdObject Slot, FbNativeAdCoverWidget View) Shown()
    {
        var stage = new NativeAdStage();
        var view = stage.Cover();
        var slot = FbNativeAdObject.Attach(view, false, "메인");
        Assert.True(stage.Game.StepUntil(() => stage.Shown(AdsType.FacebookNative).Length == 1));
        return (stage, slot, view);
    }

    /// <summary>
    /// Fails when the view has no check and also when it has two, so callers also test that checks
    /// do not pile up.
    /// </summary>
    private static FbNativeAdImpressionCheck CheckOf(FbNativeAdTarget view) => Assert.Single(view.Owner.GetComponents<FbNativeAdImpressionCheck>());

    [Fact]
    public void A_shown_view_reports_one_impression_and_no_more()
    {
        var (stage, _, view) = Shown();
        using var _stage = stage;
        var check = CheckOf(view);
        Assert.True(check.IsStarted);
        // Slightly more than the one-second interval, so one check is certain to have run.
        stage.Game.Host.StepSeconds(1.2);
        Assert.True(check.IsReported);
        var ad = check.Ad;
        Assert.Equal(1, ad.ImpressionCount);
        // About ten further intervals pass; a check that went on counting would show here.
        stage.Game.Host.StepSeconds(10);
        Assert.Equal(1, ad.ImpressionCount);
    }

    [Fact]
    public void A_view_fading_below_the_minimum_alpha_is_not_counted_until_it_is_opaque_enough()
    {
        var (stage, _, view) = Shown();
        using var _stage = stage;
        var panel = view.Owner.GetComponent<Panel>()!;
        // 0.85 is just under the limit and 0.9 already satisfies it, so the two values enclose the
        // threshold.
        panel.Alpha = 0.85f;
        stage.Game.Host.StepSeconds(5);
        var check = CheckOf(view);
        Assert.False(check.IsReported);
        panel.Alpha = 0.9f;
        stage.Game.Host.StepSeconds(1.1);
        Assert.True(check.IsReported);
    }

    [Fact]
    public void Checks_come_at_most_once_a_second_of_game_time()
    {
        var (stage, _, view) = Shown();
        using var _stage = stage;
        var check = CheckOf(view);
        // Fifty degrees is past the 45 that the rule allows; the factor turns degrees into
        // radians.
        view.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180);
        // Long enough for one check to run and fail, with the next one not yet due.
        stage.Game.Host.StepSeconds(1.5);
        Assert.False(check.IsReported);
        // Upright again, but the last check was less than a second ago.
        view.Owner.LocalRotation = Quaternion.Identity;
        // Called directly on a view that would now pass, it still returns false, because the
        // interval since the failed check has not run out.
        Assert.False(check.Check());
        stage.Game.Host.StepSeconds(1.1);
        Assert.True(check.IsReported);
    }

    [Fact]
    public void A_view_pushed_off_the_screen_by_more_than_its_size_is_not_counted()
    {
        var (stage, _, view) = Shown();
        using var _stage = stage;
        // The full card width and ten more are part of the offset, which puts the view beyond the
        // margin of its own size that the rule grants.
        view.Owner.LocalPosition = new Vector3(360 + 340 + NativeAdTemplates.CardWidth + 10, 0, 0);
        stage.Game.Host.StepSeconds(3);
        Assert.False(CheckOf(view).IsReported);
        // Three seconds of failed checks have not stopped the component: as soon as the view is
        // back within reach, the next check counts it.
        view.Owner.LocalPosition = new Vector3(-360, 0, 0);
        stage.Game.Host.StepSeconds(1.1);
        Assert.True(CheckOf(view).IsReported);
    }

    [Fact]
    public void A_cached_ad_shown_in_another_view_moves_its_check_there_and_counts_again()
    {
        var (stage, _, first) = Shown();
        using var _stage = stage;
        stage.Game.Host.StepSeconds(1.2);
        // Kept so that the second view can be proved to carry the same ad object.
        var ad = CheckOf(first).Ad;
        Assert.Equal(1, ad.ImpressionCount);

        // Allows one cached ad, so the second view reuses the first one's instead of requesting
        // its own.
        G.AdsSettings.FacebookNativeAdCacheCount = 1;
        var second = stage.Cover(new Vector2(0, 0));
        FbNativeAdObject.Attach(second, false, "메인");
        Assert.True(stage.Game.StepUntil(() => stage.Shown(AdsType.FacebookNative).Length == 2));
        stage.Game.Host.Step();
        // The check must leave the old view, or one ad would be counted from two places.
        Assert.Empty(first.Owner.GetComponents<FbNativeAdImpressionCheck>());
        var moved = CheckOf(second);
        Assert.Same(ad, moved.Ad);
        Assert.True(moved.IsStarted);
        stage.Game.Host.StepSeconds(1.2);
        // The count belongs to the ad and goes on from 1, while the moved check reports afresh for
        // the new view.
        Assert.Equal(2, ad.ImpressionCount);
    }

    [Fact]
    public void A_fresh_request_starts_its_check_only_when_the_network_reports_the_ad_loaded()
    {
        using var stage = new NativeAdStage();
        var network = AudienceNetworkSdk.Network;
        // Set before attaching, so that the network's answer is held back and the state between
        // request and load can be looked at.
        network.Script.HoldNotifications = true;
        var view = stage.Cover();
        FbNativeAdObject.Attach(view, false, "메인");
        Assert.True(stage.Game.StepUntil(() => network.HeldCount > 0));
        // The check is already on the view but idle; time spent waiting for the ad must not count
        // as seeing it.
        var check = CheckOf(view);
        Assert.False(check.IsStarted);
        network.ReleaseHeld();
        // Released answers take effect while the game steps, hence a wait and not a direct check.
        Assert.True(stage.Game.StepUntil(() => check.IsStarted));
    }

    [Fact]
    public void A_request_that_fails_takes_its_check_off_the_view()
    {
        using var stage = new NativeAdStage();
        AudienceNetworkSdk.Network.Script.Load = AdLoadAnswer.NoFill;
        var view = stage.Cover();
        FbNativeAdObject.Attach(view, false, "메인");
        // The stage reports the slot as shown even though the load got no fill, so this wait does
        // not prove that an ad arrived.
        Assert.True(stage.Game.StepUntil(() => stage.Shown(AdsType.FacebookNative).Length == 1));
        stage.Game.Host.Step(2);
        // Without an ad there is nothing to count, so the component has to go and not merely stay
        // unstarted.
        Assert.Empty(view.Owner.GetComponents<FbNativeAdImpressionCheck>());
    }

    [Fact]
    public void A_view_drawn_in_the_world_counts_once_its_check_is_due_however_it_is_turned()
    {
        using var stage = new NativeAdStage();
        // Under no UI root: a sign in the world, turned away from any upright check.
        var o = NativeAdTemplates.BuildFbCover();
        // A quarter turn would fail the on-screen rule, so an impression here proves that the rule
        // is not applied to views in the world.
        o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90 * MathF.PI / 180);
        var view = o.GetComponent<FbNativeAdCoverWidget>()!;
        FbNativeAdObject.Attach(view, false, "메인");
        Assert.True(stage.Game.StepUntil(() => stage.Shown(AdsType.FacebookNative).Length == 1));
        var check = CheckOf(view);
        Assert.True(FbNativeAdImpressionCheck.IsDrawnByWorldCamera(o));
        // The check runs once an interval from the ad's load, which the network answers on its own thread, so
        // only "by the next interval" is certain here.
        stage.Game.Host.StepSeconds(FbNativeAdImpressionCheck.DefaultCheckInterval + 0.2);
        Assert.True(check.IsReported);

        // The same turn on the screen is no impression.
        var onScreen = stage.Cover();
        onScreen.Owner.LocalRotation = o.LocalRotation;
        // Same rotation, other answer: what decides is where the object hangs, not how it is
        // turned.
        Assert.False(FbNativeAdImpressionCheck.IsDrawnByWorldCamera(onScreen.Owner));
    }

    [Fact]
    public void The_rect_view_is_measured_by_its_own_rectangle_against_the_screen_scaled_by_its_dots_per_inch()
    {
        using var stage = new NativeAdStage();
        // Placed off centre on purpose, since corners that ignored the position would go unnoticed
        // at the origin.
        var view = stage.View<FbNativeAdCoverRect>(NativeAdTemplates.BuildFbCoverRect, new Vector2(40, -30));
        var scale = view.Owner.LossyScale;

        // Width and height are the unscaled template sizes, while the corners below include the
        // object's world scale.
        Assert.Equal((NativeAdTemplates.CardWidth, NativeAdTemplates.CoverHeight), (view.GetWidth(), view.GetHeight()));
        // The position is the middle of the rectangle, so each corner lies half the scaled size
        // away from it.
        var half = new Vector3(NativeAdTemplates.CardWidth / 2 * scale.X, NativeAdTemplates.CoverHeight / 2 * scale.Y, 0);
        Assert.Equal(view.Owner.Position - half, view.GetBottomLeft());
        Assert.Equal(view.Owner.Position + half, view.GetTopRight());
        var plain = FbNativeAdImpressionCheck.ScreenOf(null, view.Owner);
        float dpi = FbNativeAdCoverRect.ScreenDpi;
        // The screen's origin and size are both multiplied: with a factor of 2, an area 720 wide
        // would be measured as 1440.
        Assert.Equal(new ScreenArea(plain.X * dpi, plain.Y * dpi, plain.Width * dpi, plain.Height * dpi), view.GetScreenSize(null));
    }

    [Fact]
    public void The_rect_view_is_filled_like_the_cover_view_and_reports_its_impression()
    {
        using var stage = new NativeAdStage();
        var view = stage.View<FbNativeAdCoverRect>(NativeAdTemplates.BuildFbCoverRect);
        FbNativeAdObject.Attach(view, false, "메인");
        Assert.True(stage.Game.StepUntil(() => stage.Shown(AdsType.FacebookNative).Length == 1));
        // The picture can arrive after the ad is shown; the result of this wait is not checked
        // here because the next assertion fails if it never came.
        stage.Game.StepUntil(() => view.CoverTexture!.Texture != null);

        Assert.NotNull(view.CoverTexture!.Texture);
        Assert.NotEqual("", view.TitleLabel!.Text);
        // Exactly one handler: none would leave the cover dead, and two would handle one click
        // twice.
        Assert.Equal(1, view.CoverTextureButton!.OnClick.Count);
        stage.Game.Host.StepSeconds(1.2);
        // The rectangle view measures itself differently from the cover view, yet has to pass the
        // same check within the same time.
        Assert.True(CheckOf(view).IsReported);
    }
}
