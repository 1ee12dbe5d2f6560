using Tessellink.Engine;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Sheets.Ads;

namespace Tessellink.Tests.Ads;

public sealed class FbNativeAdObjectTests
{
    /// <summary>
    /// Passed to each Attach call here, and expected back unchanged in the show and click events.
    /// </summary>
    private const string Place = "종료팝업";

    /// <summary>
    /// The settings are written after the NativeAdStage constructor has started the game, and
    /// before a slot is attached, so the first refresh already runs under them. Both intervals are
    /// in seconds.
    /// </summary>
    private static NativeAdStage Stage(float refresh = 30, float fail = 10)
    {
        var stage = new NativeAdStage();
        G.AdsSettings.FacebookNativeAdRefreshInterval = refresh;
        G.AdsSettings.FacebookNativeAdFailRefreshInterval = fail;
        G.AdsSettings.FacebookNativeAdCacheCount = 5;
        return stage;
    }

    /// <summary>
    /// Counts show events since the stage began, filled or not, so a failed refresh counts too and
    /// the second refresh is awaited with 2, not 1. The result is false if the stepping gives up,
    /// so callers assert it.
    /// </summary>
    private static bool Refreshed(NativeAdStage stage, int count) =>
        stage.Game.StepUntil(() => stage.Shown(AdsType.FacebookNative).Length >= count);

    [Fact]
    public void A_new_slot_stays_hidden_until_its_first_refresh_fills_and_shows_the_view()
    {
        using var stage = Stage();
        var view = stage.Cover();
        var slot = FbNativeAdObject.Attach(view, false, Place);
        Assert.False(view.ViewObject!.ActiveSelf);

        Assert.True(Refreshed(stage, 1));
        var shown = Assert.Single(stage.Shown(AdsType.FacebookNative));
        Assert.True(shown.IsFilled);
        Assert.Equal(Place, shown.Place);
        Assert.True(view.ViewObject.ActiveSelf);
        Assert.Equal(AudienceNetworkSdk.SampleTitle, view.TitleLabel!.Text);
        Assert.Equal(AudienceNetworkSdk.SampleSocialContext, view.MessageLabel!.Text);
        Assert.Equal(AudienceNetworkSdk.SampleCallToAction, view.ActionButtonLabel!.Text);
        Assert.NotNull(view.CoverTexture!.Texture);
        Assert.NotNull(view.IconTexture!.Texture);
        Assert.NotNull(view.AdChoicesTexture!.Texture);
        Assert.Equal(0, slot.RetryCount);
        // The due time is absolute on the unscaled clock. Subtracting the current time leaves the
        // 30 second interval, less the little that passed since the refresh.
        Assert.InRange(slot.NextAdsUpdateTime - stage.World.Time.UnscaledTime, 29.9, 30.01);
    }

    [Fact]
    public void The_next_refresh_comes_after_the_interval_and_a_failure_keeps_what_the_view_showed()
    {
        using var stage = Stage(refresh: 30);
        var view = stage.Cover();
        FbNativeAdObject.Attach(view, false, Place);
        Assert.True(Refreshed(stage, 1));
        // Changed only after the first fill, so the view already has content that the failing
        // second refresh could wrongly clear.
        AudienceNetworkSdk.Network.Script.Load = AdLoadAnswer.NoFill;
        // A full cache would serve the next refresh again: make it miss.
        G.AdsSettings.FacebookNativeAdMaximumRefreshInterval = 0;
        G.AdsSettings.FacebookNativeAdCacheCount = 1;

        // One second short of the 30 second interval there must still be a single event; the
        // second one may come only after that.
        stage.Game.Host.StepSeconds(29);
        Assert.Single(stage.Shown(AdsType.FacebookNative));
        Assert.True(Refreshed(stage, 2));
        Assert.False(stage.Shown(AdsType.FacebookNative)[1].IsFilled);
        Assert.True(view.ViewObject!.ActiveSelf);
        Assert.Equal(AudienceNetworkSdk.SampleTitle, view.TitleLabel!.Text);
    }

    [Fact]
    public void Failures_in_a_row_wait_F_then_2F_plus_30_then_3F_then_4F()
    {
        using var stage = Stage(fail: 10);
        AudienceNetworkSdk.Network.Script.Load = AdLoadAnswer.Fail;
        var slot = FbNativeAdObject.Attach(stage.Cover(), false, Place);
        // With F = 10 the waits are 10, then 2 × 10 + 30 = 50, then 3 × 10 = 30, then 4 × 10 = 40.
        // Only the second failure has the extra 30, so the third wait is shorter than the second.
        foreach (var (failures, delay) in new[] { (1, 10.0), (2, 50.0), (3, 30.0), (4, 40.0) })
        {
            Assert.True(Refreshed(stage, failures));
            Assert.Equal(failures, slot.RetryCount);
            Assert.InRange(slot.NextAdsUpdateTime - stage.World.Time.UnscaledTime, delay - 0.05, delay + 0.01);
            // Stops a second before the retry is due to prove it does not come early. The next
            // round's Refreshed call then steps over the due time.
            stage.Game.Host.StepSeconds(delay - 1);
            Assert.Equal(failures, stage.Shown(AdsType.FacebookNative).Length);
        }
        Assert.All(stage.Shown(AdsType.FacebookNative), e => Assert.False(e.IsFilled));
    }

    [Fact]
    public void A_change_of_reachability_cuts_a_retry_short_but_does_nothing_after_a_success()
    {
        using var stage = Stage(fail: 100);
        var network = AudienceNetworkSdk.Network;
        FbNativeAdObject.Attach(stage.Cover(), false, Place);
        Assert.True(Refreshed(stage, 1));
        int loads = network.LoadRequests;
        G.EventSystem.Trigger(new OnInternetReachabilityChanged());
        // A few steps give a wrongly triggered load time to show up before the counts are
        // compared.
        stage.Game.Host.Step(5);
        Assert.Equal(loads, network.LoadRequests);
        Assert.Single(stage.Shown(AdsType.FacebookNative));

        // The opposite case needs a first load that fails, so it starts on a new stage. The 100
        // second fail interval keeps the ordinary retry far off, so that the second event can be
        // put down to the trigger.
        using var failing = Stage(fail: 100);
        AudienceNetworkSdk.Network.Script.Load = AdLoadAnswer.NoFill;
        FbNativeAdObject.Attach(failing.Cover(), false, Place);
        Assert.True(Refreshed(failing, 1));
        G.EventSystem.Trigger(new OnInternetReachabilityChanged());
        Assert.True(Refreshed(failing, 2));
    }

    [Fact]
    public void A_banner_slot_follows_the_banner_switch_and_registers_as_a_banner_slot()
    {
        using var stage = Stage();
        var view = stage.Banner();
        var slot = FbNativeAdObject.Attach(view, true, Place);
        Assert.Equal(1, stage.Ads.FbNativeAd.GetActiveBannerObjectCount());
        Assert.True(Refreshed(stage, 1));

        // The view must hide as soon as the switch is set, without a step in between.
        stage.Ads.BannerAdEnabled = false;
        Assert.False(view.ViewObject!.ActiveSelf);
        int loads = AudienceNetworkSdk.Network.LoadRequests;
        // 40 seconds is longer than the 30 second interval, so a slot that was still running would
        // have loaded again by now.
        stage.Game.Host.StepSeconds(40);
        Assert.Equal(loads, AudienceNetworkSdk.Network.LoadRequests);
        Assert.Single(stage.Shown(AdsType.FacebookNative));

        stage.Ads.BannerAdEnabled = true;
        // Checked before any step: turning the switch on must itself start the refresh instead of
        // waiting for a due time.
        Assert.True(slot.IsUpdating);
        Assert.True(Refreshed(stage, 2));
        Assert.True(view.ViewObject.ActiveSelf);
    }

    [Fact]
    public void The_native_switch_hides_an_ordinary_slot_and_turned_on_refreshes_it_at_once()
    {
        using var stage = Stage();
        var view = stage.Cover();
        FbNativeAdObject.Attach(view, false, Place);
        Assert.True(Refreshed(stage, 1));
        stage.Ads.FacebookNativeAdEnabled = false;
        Assert.False(view.ViewObject!.ActiveSelf);
        stage.Ads.FacebookNativeAdEnabled = true;
        Assert.True(Refreshed(stage, 2));
        Assert.True(view.ViewObject.ActiveSelf);
    }

    [Fact]
    public void Attaching_the_same_view_again_keeps_its_slot_retry_count_and_due_time()
    {
        using var stage = Stage(fail: 10);
        AudienceNetworkSdk.Network.Script.Load = AdLoadAnswer.NoFill;
        var view = stage.Cover();
        var slot = FbNativeAdObject.Attach(view, true, Place);
        Assert.True(Refreshed(stage, 1));
        double due = slot.NextAdsUpdateTime;
        // Hidden on purpose, so the next Attach can be seen to activate the owner again.
        view.Owner.SetActive(false);

        // The extra argument replaces the refresh interval, but the pending due time stays as the
        // earlier failure set it. Otherwise reopening a popup would reset the back-off.
        var again = FbNativeAdObject.Attach(view, true, Place, 45);
        Assert.Same(slot, again);
        Assert.True(view.Owner.ActiveSelf);
        Assert.Equal(1, again.RetryCount);
        Assert.Equal(due, again.NextAdsUpdateTime);
        Assert.Equal(45, again.RefreshInterval);
        Assert.Single(view.Owner.GetComponents<FbNativeAdObject>());
    }

    [Fact]
    public void A_slot_destroyed_while_its_ad_loads_is_not_filled_and_its_ad_serves_the_next_slot()
    {
        using var stage = Stage();
        var network = AudienceNetworkSdk.Network;
        // Holding the network's answers keeps the load in flight, which gives the test a moment to
        // destroy the slot in mid-load.
        network.Script.HoldNotifications = true;
        var first = stage.Cover();
        FbNativeAdObject.Attach(first, false, Place);
        Assert.True(stage.Game.StepUntil(() => network.HeldCount > 0));
        first.Owner.Destroy();
        // The step between Destroy and ReleaseHeld lets the game run once without the view before
        // the answer arrives.
        stage.Game.Host.Step();
        network.ReleaseHeld();

        Assert.True(stage.Game.StepUntil(() => !stage.Ads.FbNativeAd.IsLoading && stage.Ads.FbNativeAd.LoadedAdCount == 1));
        stage.Game.Host.Step(3);
        // The finished ad goes to the cache, but no show event is raised for a slot that no longer
        // exists.
        Assert.Empty(stage.Shown(AdsType.FacebookNative));
        Assert.DoesNotContain(stage.Game.Logs.Entries, e => e.Level == LogLevel.Error);

        // With a full cache of one, the next slot is served the young ad at once.
        G.AdsSettings.FacebookNativeAdCacheCount = 1;
        var next = stage.Cover();
        FbNativeAdObject.Attach(next, false, Place);
        Assert.True(Refreshed(stage, 1));
        Assert.Same(stage.Ads.FbNativeAd.LoadedAds[0].CoverTexture, next.CoverTexture!.Texture);
        // Still one request in total: the second slot took the ad that the destroyed slot had
        // asked for.
        Assert.Equal(1, network.LoadRequests);
    }

    [Fact]
    public void The_view_buttons_report_clicks_and_the_AdChoices_mark_opens_its_link_for_the_slots_place()
    {
        using var stage = Stage();
        var view = stage.Cover();
        FbNativeAdObject.Attach(view, false, Place);
        Assert.True(Refreshed(stage, 1));

        view.ActionButton!.SendClick();
        view.CoverTextureButton!.SendClick();
        // The ad's own clicks are awaited by stepping, while the AdChoices click below is expected
        // in the list at once.
        Assert.True(stage.Game.StepUntil(() => stage.Game.Clicked.Count == 2));
        Assert.All(stage.Game.Clicked, c => Assert.Equal((AdsType.FacebookNative, Place), (c.Type, c.Place)));

        view.AdChoicesButton!.SendClick();
        Assert.Equal((AdsType.AdChoices, Place), (stage.Game.Clicked[^1].Type, stage.Game.Clicked[^1].Place));
        var opener = (RecordingUrlOpener)stage.Game.Host.Services.UrlOpener;
        Assert.Equal([AudienceNetworkSdk.SampleAdChoicesLink], opener.Opened);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("intent://x#Intent;end")]
    [InlineData("file:///etc/passwd")]
    public void An_AdChoices_link_that_is_no_web_address_is_logged_as_clicked_but_never_opened(string link)
    {
        using var stage = Stage();
        // The action is built directly from a link and run, so no slot or loaded ad is needed.
        CustomFbNativeAd.AdChoicesActionFor(link, Place)();
        Assert.Equal(AdsType.AdChoices, Assert.Single(stage.Game.Clicked).Type);
        Assert.Empty(((RecordingUrlOpener)stage.Game.Host.Services.UrlOpener).Opened);
    }

    [Fact]
    public void The_scene_components_make_their_cover_view_a_banner_slot_and_the_banner_one_switches_the_banner()
    {
        using var stage = Stage();
        var view = stage.Cover();
        var banner = view.Owner.AddComponent<FbNativeAdBanner>();
        // The component does its attaching during a step, so the slot can be looked up only
        // afterwards.
        stage.Game.Host.Step();
        var slot = view.Owner.GetComponent<FbNativeAdObject>()!;
        Assert.True(slot.IsBanner);
        Assert.Equal(FbNativeAdBanner.DefaultPlace, slot.Place);

        // An object without a cover view must get an error in the log and no slot, rather than an
        // exception.
        var bare = new Engine.SceneObject("bare", stage.Root.Owner);
        bare.AddComponent<FbNativeAdCover>();
        stage.Game.Host.Step();
        Assert.Null(bare.GetComponent<FbNativeAdObject>());
        Assert.True(stage.Game.Logs.Contains("there is no cover native-ad view", LogLevel.Error));
        banner.Destroy();
        stage.Game.Host.Step();
    }

    [Fact]
    public void The_developer_sheet_fills_a_slot_of_each_kind()
    {
        using var stage = Stage();
        NativeAdTemplates.Register(stage.World);
        var (cover, banner, admob) = NativeAdSheet.Open(stage.Root.Owner);
        // Counts filled events of every ad type, because the three slots span two networks.
        Assert.True(stage.Game.StepUntil(() => stage.Game.Shown.Count(e => e.IsFilled) == 3));
        Assert.True(cover.AdTarget!.ViewObject!.ActiveSelf);
        Assert.True(banner.IsBanner && banner.AdTarget!.ViewObject!.ActiveSelf);
        Assert.Equal(AdmobNativeAdObject.AdState.Showing, admob.State);
        Assert.True(admob.AdTarget!.ViewObject!.ActiveSelf);
    }
}
