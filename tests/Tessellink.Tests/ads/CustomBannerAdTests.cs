/*
 * Covers the banner's size rules and its life through loading, showing, hiding and failing. The
 * size tests call static helpers; the others build a game with a fixed screen, start and enable
 * the banner, and step until Shows is true. Popups hide and restore the banner through a count,
 * ShowRefCount, which is 0 when nothing holds it back and falls by one per hide.
 * AdmobSdk.LiveBanners is the cross-check that a hidden banner's view is really gone.
 */
using System.Numerics;
using Tessellink.Ads;
using Tessellink.Framework;

namespace Tessellink.Tests.Ads;

public sealed class CustomBannerAdTests
{
    /// <summary>
    /// The factor is dpi / 160, rounded. 420 gives 2.625 and so 3; the halves go to the even
    /// neighbour, so 400 (2.5) gives 2 while 560 (3.5) gives 4. 80 gives 0.5, which rounds to 0 and
    /// is raised to 1, as are zero and negative densities.
    /// </summary>
    [Theory]
    [InlineData(420f, 3)]
    [InlineData(400f, 2)]
    [InlineData(560f, 4)]
    [InlineData(240f, 2)]
    [InlineData(160f, 1)]
    [InlineData(80f, 1)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    public void The_density_factor_rounds_halves_to_even_and_is_never_below_one(float dpi, int factor) =>
        Assert.Equal(factor, CustomBannerAd.DensityFactor(dpi));

    /// <summary>
    /// Pixels are divided by the density factor, then the height picks the banner: up to 400 gives
    /// 32, up to 800 gives 50, above that 90. At 420 dpi the factor is 3, so 1080 x 1920 becomes
    /// 360 x 640 and the banner 360 x 50. The rows with 400, 401, 800 and 801 pin both limits.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 420f, 360, 50)]
    [InlineData(720, 1200, 0f, 720, 90)]
    [InlineData(480, 800, 160f, 480, 50)]
    [InlineData(480, 801, 160f, 480, 90)]
    [InlineData(320, 400, 160f, 320, 32)]
    [InlineData(320, 401, 160f, 320, 50)]
    public void The_banner_size_follows_the_screen_in_density_independent_pixels(int w, int h, float dpi, int width, int height)
    {
        Assert.Equal(width, CustomBannerAd.BannerWidthDp(w, dpi));
        Assert.Equal(height, CustomBannerAd.BannerHeightDp(h, dpi));
    }

    [Fact]
    public void Sizes_compare_by_value_and_absent_only_equals_absent()
    {
        Assert.True(CustomBannerAd.CompareAdSize(null, null));
        Assert.False(CustomBannerAd.CompareAdSize(null, AdSize.MediumRectangle));
        Assert.True(CustomBannerAd.CompareAdSize(AdSize.Custom(360, 50), AdSize.Custom(360, 50)));
        Assert.False(CustomBannerAd.CompareAdSize(AdSize.Custom(360, 50), AdSize.Custom(360, 90)));
    }

    /// <summary>
    /// The fixed screen makes the usual banner 360 x 50, which later tests compare against. It is
    /// set before a banner is started, so that the first size is already computed from it.
    /// </summary>
    private static AdsGame Game(int edition = 0)
    {
        var game = new AdsGame(edition);
        CustomBannerAd.ScreenSizeOverride = new Vector2(1080, 1920);
        CustomBannerAd.ScreenDpi = 420;
        return game;
    }

    /// <summary>
    /// The state alone is not enough: the view must exist and be visible too. A missing view counts
    /// as not showing.
    /// </summary>
    private static bool Shows(CustomBannerAd banner) =>
        banner.State == CustomBannerAd.AdState.Showing && banner.BannerView is { IsShown: true };

    [Fact]
    public void The_banner_shows_only_after_the_lobby_starts_it_at_the_settings_position_and_size()
    {
        using var game = Game();
        var banner = game.Ads.BannerAd;
        banner.SetEnable(true);
        // The condition is never met, so this just lets the game run to the limit. Being enabled
        // without Start must not load anything in that time.
        game.StepUntil(() => false, 30);
        Assert.Empty(AdmobSdk.LiveBanners);

        banner.Start();
        Assert.True(game.StepUntil(() => Shows(banner)));
        var view = banner.BannerView!;
        Assert.Equal(AdSize.Custom(360, 50), view.Size);
        Assert.Equal(AdPosition.Bottom, view.Position);
        // Positions count from the screen's centre with y upwards, so a banner at the bottom has a
        // negative y.
        Assert.True(view.Strip!.Owner.LocalPosition.Y < 0);
        // At its edge across the whole width, as a banner fills its edge on a phone.
        Assert.Equal(Tessellink.Engine.UI.UiRoot.ReferenceWidth, view.Strip.Background.Width);
        // Half the strip's height below its centre must lie the screen's lower edge, half the
        // reference height from the middle. A gap or an overhang would show up in this sum.
        Assert.Equal(Tessellink.Engine.UI.UiRoot.ReferenceHeight / 2, view.Strip.Owner.LocalPosition.Y * -1 + view.Strip.Background.Height / 2, 1);
    }

    [Fact]
    public void A_banner_load_never_answered_fails_after_the_time_out_and_the_next_show_check_shows_it()
    {
        using var game = Game();
        AdmobSdk.Network.Script.Load = AdLoadAnswer.Never;
        var banner = game.Ads.BannerAd;
        banner.Start();
        banner.SetEnable(true);
        // The banner shares its time limit with the AdMob reward ad; one second more is enough to
        // pass it.
        game.Host.StepSeconds(AdmobRewardAd.LoadTimeoutSeconds + 1);
        Assert.Equal(CustomBannerAd.AdState.FailedToLoad, banner.State);
        Assert.Empty(AdmobSdk.LiveBanners);

        AdsGame.Recover(AdmobSdk.Network);
        // The banner is already enabled, so this call changes no flag. It acts as the show check,
        // which loads again after a failure.
        banner.SetEnable(true);
        Assert.True(game.StepUntil(() => Shows(banner)));
    }

    [Fact]
    public void Two_popups_hold_the_banner_back_until_both_are_gone()
    {
        using var game = Game();
        var banner = game.Ads.BannerAd;
        banner.Start();
        banner.SetEnable(true);
        Assert.True(game.StepUntil(() => Shows(banner)));

        // Each open popup lowers the count by one. The first hide already takes the view down; the
        // second matters for the way back.
        banner.SetViewStateRef(false, BannerAdPositionType.Default, -1, null);
        banner.SetViewStateRef(false, BannerAdPositionType.Default, -1, null);
        Assert.Equal(-2, banner.ShowRefCount);
        Assert.Equal(CustomBannerAd.AdState.Hide, banner.State);
        Assert.Empty(AdmobSdk.LiveBanners);

        // The count rises from -2 to -1, which is still below 0, so the banner must stay away
        // however long the game runs on.
        banner.SetViewStateRef(true, BannerAdPositionType.Default, -1, null);
        game.StepUntil(() => false, 20);
        Assert.Empty(AdmobSdk.LiveBanners);
        banner.SetViewStateRef(true, BannerAdPositionType.Default, -1, null);
        Assert.True(game.StepUntil(() => Shows(banner)));
    }

    [Fact]
    public void A_second_hide_during_the_window_lengthens_it_and_lowers_the_count_once()
    {
        using var game = Game();
        var banner = game.Ads.BannerAd;
        var time = game.World.Time;
        // Ten times the speed keeps the number of steps small while the windows below are measured
        // in game time.
        time.TimeScale = 10;
        Assert.True(game.StepUntil(() => time.Time >= 100, 1000));
        double first = time.Time;
        banner.Hide(10);
        Assert.True(game.StepUntil(() => time.Time >= first + 3, 100));
        banner.Hide(10);

        // The second call adds its 10 seconds to the end already set, giving first + 20. Counting
        // from the moment of the call would give about first + 13.
        Assert.Equal(first + 20, banner.HideTargetTime, 6);
        // Only one raise comes when the window ends, so a count lowered twice would leave the
        // banner hidden for good.
        Assert.Equal(-1, banner.ShowRefCount);
        Assert.True(game.StepUntil(() => time.Time >= first + 19.5, 200));
        Assert.Equal(-1, banner.ShowRefCount);
        Assert.True(game.StepUntil(() => banner.ShowRefCount == 0, 20));
        Assert.True(time.Time > first + 20);
    }

    [Fact]
    public void A_banner_that_loads_while_popups_are_open_is_dropped_at_once()
    {
        using var game = Game();
        var banner = game.Ads.BannerAd;
        // Held notifications keep the banner in Loading until ReleaseHeld, which opens the gap in
        // which the popup appears.
        AdmobSdk.Network.Script.HoldNotifications = true;
        banner.Start();
        banner.SetEnable(true);
        Assert.Equal(CustomBannerAd.AdState.Loading, banner.State);
        banner.SetViewStateRef(false, BannerAdPositionType.Default, -1, null);
        // A hide does not cancel the running request. The state stays Loading, and the view is
        // dropped when the answer arrives.
        Assert.Equal(CustomBannerAd.AdState.Loading, banner.State);

        AdmobSdk.Network.ReleaseHeld();
        game.Host.Step(2);
        Assert.Equal(CustomBannerAd.AdState.Hide, banner.State);
        Assert.False(banner.IsShowing);
        Assert.Empty(AdmobSdk.LiveBanners);
    }

    [Fact]
    public void Native_ads_in_an_active_banner_slot_take_the_banners_place()
    {
        using var game = Game();
        var banner = game.Ads.BannerAd;
        banner.Start();
        var slot = new Engine.SceneObject("slot").AddComponent<Slot>();
        game.Ads.FbNativeAd.AddBannerObject(slot);

        // An unfilled native ad leaves the slot empty, so the banner is enabled to take its place;
        // the filled one below switches it off again.
        G.EventSystem.Trigger(new OnShowAd { Type = AdsType.FacebookNative, IsFilled = false });
        Assert.True(banner.IsEnabled);
        Assert.True(game.StepUntil(() => Shows(banner)));

        G.EventSystem.Trigger(new OnShowAd { Type = AdsType.FacebookNative, IsFilled = true });
        Assert.False(banner.IsEnabled);
        Assert.Empty(AdmobSdk.LiveBanners);

        slot.Owner.Destroy();
        game.Host.Step();
        G.EventSystem.Trigger(new OnShowAd { Type = AdsType.FacebookNative, IsFilled = true });
        Assert.False(banner.IsEnabled);
        // The destroyed slot no longer counts, although nothing removed it from the list by hand.
        Assert.Equal(0, game.Ads.FbNativeAd.GetActiveBannerObjectCount());
    }

    [Fact]
    public void The_exit_popup_shows_a_medium_rectangle_alone_at_the_top()
    {
        using var game = Game();
        var banner = game.Ads.BannerAd;
        banner.Start();
        banner.SetEnable(true);
        Assert.True(game.StepUntil(() => Shows(banner)));

        banner.ShowSingle(BannerAdPositionType.Top, -1, AdSize.MediumRectangle);
        Assert.True(game.StepUntil(() => Shows(banner) && banner.BannerView!.Size == AdSize.MediumRectangle));
        Assert.Equal(AdPosition.Top, banner.BannerView!.Position);
        banner.SetViewStateRef(false, BannerAdPositionType.Default, -1, null);
        // The single banner ignores the popup count. The hide above and the show below form a
        // pair, so the count is balanced before the usual banner has to return.
        Assert.True(Shows(banner));
        banner.SetViewStateRef(true, BannerAdPositionType.Default, -1, null);

        banner.HideSingle();
        Assert.True(game.StepUntil(() => Shows(banner) && banner.BannerView!.Size == AdSize.Custom(360, 50)));
        // The rectangle's view must have been released and not just covered by the usual banner.
        Assert.Single(AdmobSdk.LiveBanners);
    }

    [Fact]
    public void A_click_on_the_banner_logs_band()
    {
        using var game = Game();
        var banner = game.Ads.BannerAd;
        banner.Start();
        banner.SetEnable(true);
        Assert.True(game.StepUntil(() => Shows(banner)));
        var strip = banner.BannerView!.Strip!;
        strip.Background.Owner.GetComponent<Engine.UI.Button>()!.SendClick();
        // The log line may take some steps to arrive. Its place field is empty, since a banner has
        // no named place: hence the two bars before the 1.
        Assert.True(game.StepUntil(() => game.AdLog.Length == 1));
        Assert.Equal(["pay_ad||band||1"], game.AdLog);
        Assert.Contains(game.Shown, s => s.Type == AdsType.Banner && s.IsFilled);
    }

    [Fact]
    public void The_adcolony_editions_have_no_banner()
    {
        using var game = Game(7);
        var banner = game.Ads.BannerAd;
        // Each of these calls must do nothing in an edition without a banner. Even the hide leaves
        // the count at 0, so no later show is needed to balance it.
        banner.Init();
        banner.Start();
        banner.SetEnable(true);
        banner.SetViewStateRef(false, BannerAdPositionType.Default, -1, null);
        game.Ads.BannerAdEnabled = true;
        game.StepUntil(() => false, 20);
        Assert.False(banner.IsInitialized);
        Assert.False(banner.IsEnabled);
        Assert.Equal(0, banner.ShowRefCount);
        Assert.Empty(AdmobSdk.LiveBanners);
    }

    private sealed class Slot : Engine.Component;
}
