/*
 * Checks the life of an AdMob native ad slot, from its attachment to a view through loading,
 * showing, timed refreshes, failures and destruction. A test builds a stage, scripts the static
 * AdmobSdk.Network, attaches a slot and then steps frames by hand. Progress is read from the
 * posted show events, which Refreshed counts, and from the slot's State. Where the moment between
 * request and answer matters, HoldNotifications keeps the network's answers back until
 * ReleaseHeld, and a further frame lets the slot see them. Settings and script are shared static
 * state, so they are set after the stage is built and before the load they steer.
 */
using Tessellink.Engine;
using Tessellink.Ads;
using Tessellink.Framework;

namespace Tessellink.Tests.Ads;

public sealed class AdmobNativeAdObjectTests
{
    private const string Place = "Test_AdmobNativeAd";

    /// <summary>
    /// The intervals are in seconds and are written after the stage exists but before a test
    /// attaches its slot, so the slot's first refresh already runs under them.
    /// </summary>
    private static NativeAdStage Stage(float refresh = 60, float fail = 10)
    {
        var stage = new NativeAdStage();
        G.AdsSettings.AdmobNativeAdRefreshInterval = refresh;
        G.AdsSettings.AdmobNativeAdFailRefreshInterval = fail;
        return stage;
    }

    /// <summary>
    /// Counts unfilled show events as well as filled ones, so a failed refresh also moves the
    /// count. The condition is tested before the first step, so a count already reached returns
    /// true without running a frame.
    /// </summary>
    private static bool Refreshed(NativeAdStage stage, int count) =>
        stage.Game.StepUntil(() => stage.Shown(AdsType.AdmobNativeAd).Length >= count);

    [Fact]
    public void A_new_slot_refreshes_on_its_first_frame_and_shows_the_ad_by_itself()
    {
        using var stage = Stage();
        var view = stage.Admob();
        var slot = AdmobNativeAdObject.Attach(view, Place, autoShow: true);
        Assert.Equal(AdmobNativeAdObject.AdState.Initialized, slot.State);
        Assert.False(view.ViewObject!.ActiveSelf);

        // Attaching alone loads nothing visible: the state is still Initialized above, and it
        // takes stepped frames to bring the first event.
        Assert.True(Refreshed(stage, 1));
        Assert.Equal(AdmobNativeAdObject.AdState.Showing, slot.State);
        Assert.True(view.ViewObject.ActiveSelf);
        Assert.True(stage.Shown(AdsType.AdmobNativeAd)[0].IsFilled);
        Assert.Equal(Place, stage.Shown(AdsType.AdmobNativeAd)[0].Place);
        Assert.Equal(AdmobSdk.SampleNativeHeadline, view.HeadlineLabel!.Text);
        // Assert.Single also proves that one slot made one loader, not one for its view and
        // another for its refresh.
        Assert.Equal("desktop-admob-native", Assert.Single(AdmobSdk.NativeAdLoaders).AdUnitId);
    }

    [Fact]
    public void Without_auto_show_the_ad_waits_hidden_until_the_slot_is_asked_to_show_it()
    {
        using var stage = Stage();
        // Holding the answer keeps the slot in Loading long enough to test a show request that
        // comes too early.
        AdmobSdk.Network.Script.HoldNotifications = true;
        var view = stage.Admob();
        var slot = AdmobNativeAdObject.Attach(view, Place, autoShow: false);
        stage.Game.Host.Step();
        Assert.Equal(AdmobNativeAdObject.AdState.Loading, slot.State);
        // A request made while there is no ad is dropped, not remembered: the view stays hidden,
        // IsAutoShow stays false, and the ad that arrives later is still hidden until SetView is
        // called again.
        slot.SetView(true, true);
        Assert.False(view.ViewObject!.ActiveSelf);
        Assert.False(slot.IsAutoShow);

        AdmobSdk.Network.ReleaseHeld();
        Assert.True(Refreshed(stage, 1));
        Assert.Equal(AdmobNativeAdObject.AdState.Showing, slot.State);
        // Showing describes the slot's ad, not the view: the state is reached and the show event
        // posted although the view object is still inactive.
        Assert.False(view.ViewObject.ActiveSelf);
        slot.SetView(true, true);
        Assert.True(view.ViewObject.ActiveSelf);
        Assert.True(slot.IsAutoShow);
    }

    [Fact]
    public void Failures_with_the_view_shown_retry_after_F_then_2F_3F_4F_each_plus_30()
    {
        using var stage = Stage(fail: 10);
        AdmobSdk.Network.Script.Load = AdLoadAnswer.NoFill;
        var view = stage.Admob();
        var slot = AdmobNativeAdObject.Attach(view, Place, autoShow: true);
        // The retry clock runs while the view is shown, and a slot whose loads fail has no ad to
        // bring its view up, so the test marks it as shown by hand.
        slot.SetView(true, false);
        // With F = 10 the first wait is F alone, 10 seconds; the later ones are 2F + 30 = 50, 3F +
        // 30 = 60 and 4F + 30 = 70.
        foreach (var (failures, delay) in new[] { (1, 10f), (2, 50f), (3, 60f), (4, 70f) })
        {
            Assert.True(Refreshed(stage, failures));
            Assert.Equal(failures, slot.RetryCount);
            Assert.Equal(delay, slot.UpdateTargetTime);
            // Stops one second short of the target to prove that no retry comes early; the
            // Refreshed call of the next round then steps over the remaining second.
            stage.Game.Host.StepSeconds(delay - 1);
            Assert.Equal(failures, stage.Shown(AdsType.AdmobNativeAd).Length);
        }
        Assert.All(stage.Shown(AdsType.AdmobNativeAd), e => Assert.False(e.IsFilled));
    }

    [Fact]
    public void Time_is_counted_only_while_the_view_is_shown_and_the_game_runs()
    {
        using var stage = Stage(refresh: 5);
        var view = stage.Admob();
        var slot = AdmobNativeAdObject.Attach(view, Place, autoShow: false);
        Assert.True(Refreshed(stage, 1));
        // Twenty seconds is four times the refresh interval, so a clock that ran behind a hidden
        // view would have caused more events by now. The elapsed time of 0 shows it did not even
        // start.
        stage.Game.Host.StepSeconds(20);
        Assert.Single(stage.Shown(AdsType.AdmobNativeAd));
        Assert.Equal(0, slot.UpdateElapsedTime);

        slot.SetView(true, false);
        // The view is shown now, so the zero time scale alone must hold the clock still.
        stage.World.Time.TimeScale = 0;
        stage.Game.Host.StepSeconds(20);
        Assert.Single(stage.Shown(AdsType.AdmobNativeAd));
        stage.World.Time.TimeScale = 1;
        Assert.True(Refreshed(stage, 2));
    }

    [Fact]
    public void The_switch_turned_off_during_a_refresh_keeps_the_new_ad_hidden_until_it_is_turned_on()
    {
        using var stage = Stage();
        AdmobSdk.Network.Script.HoldNotifications = true;
        var view = stage.Admob();
        var slot = AdmobNativeAdObject.Attach(view, Place, autoShow: true);
        // One frame starts the refresh, and the held answer leaves it open, so the switch is
        // turned off in the middle of it.
        stage.Game.Host.Step();
        Assert.True(slot.IsUpdating);
        stage.Ads.AdmobNativeAdEnabled = false;
        Assert.False(slot.IsEnabled);

        AdmobSdk.Network.ReleaseHeld();
        // Waits on IsUpdating and not on Refreshed, because a refresh that ends with the switch
        // off posts no show event to count.
        Assert.True(stage.Game.StepUntil(() => !slot.IsUpdating));
        Assert.Equal(AdmobNativeAdObject.AdState.Showing, slot.State);
        Assert.False(view.ViewObject!.ActiveSelf);
        Assert.Empty(stage.Shown(AdsType.AdmobNativeAd));

        // The ad was kept, so turning the switch on reveals it in the same call, with no frame
        // stepped and no new load.
        stage.Ads.AdmobNativeAdEnabled = true;
        Assert.True(slot.IsEnabled);
        Assert.True(view.ViewObject.ActiveSelf);
    }

    [Fact]
    public void The_networks_answers_from_its_thread_reach_the_slot_only_on_the_main_thread()
    {
        using var stage = Stage();
        AdmobSdk.Network.Script.HoldNotifications = true;
        var slot = AdmobNativeAdObject.Attach(stage.Admob(), Place, autoShow: true);
        stage.Game.Host.Step();
        AdmobSdk.Network.ReleaseHeld();
        // The worker has run the notification; the slot has not seen it yet.
        Assert.Equal(AdmobNativeAdObject.AdState.Loading, slot.State);
        Assert.Null(slot.NativeAd);
        // The slot takes up the answer while frames run on the main thread, so State and NativeAd
        // change here and not in ReleaseHeld.
        stage.Game.Host.Step(2);
        Assert.Equal(AdmobNativeAdObject.AdState.Showing, slot.State);
    }

    [Fact]
    public void Every_ad_is_destroyed_exactly_once_the_last_one_with_the_slot()
    {
        using var stage = Stage(refresh: 2);
        var ads = new List<AdmobNativeAd>();
        // Records each ad handed out so that its DestroyCount can be read later. The list is
        // locked because the source may be called away from the main thread.
        AdmobSdk.NativeAdSource = () =>
        {
            var ad = AdmobSdk.SampleNativeAd();
            lock (ads) ads.Add(ad);
            return ad;
        };
        var view = stage.Admob();
        var slot = AdmobNativeAdObject.Attach(view, Place, autoShow: true);
        Assert.True(Refreshed(stage, 4));
        // The fourth event may be posted before its refresh has ended; waiting for the end keeps
        // the counts below from being read halfway.
        Assert.True(stage.Game.StepUntil(() => !slot.IsUpdating));
        Assert.Equal(4, ads.Count);
        // Four loads on a single loader: a refresh reuses the slot's loader instead of making
        // another.
        Assert.Equal(4, Assert.Single(AdmobSdk.NativeAdLoaders).LoadCount);
        // Ads 0 to 2 were each replaced by a successor and destroyed then. Ad 3 is still on show,
        // so it must live until the slot's owner is destroyed.
        Assert.All(ads.Take(3), ad => Assert.Equal(1, ad.DestroyCount));
        Assert.Equal(0, ads[3].DestroyCount);

        view.Owner.Destroy();
        stage.Game.Host.Step();
        Assert.All(ads, ad => Assert.Equal(1, ad.DestroyCount));
    }

    [Fact]
    public void An_ad_that_arrives_after_its_slot_is_gone_is_destroyed_without_harm()
    {
        using var stage = Stage();
        AdmobSdk.Network.Script.HoldNotifications = true;
        AdmobNativeAd? late = null;
        AdmobSdk.NativeAdSource = () => late = AdmobSdk.SampleNativeAd();
        var view = stage.Admob();
        AdmobNativeAdObject.Attach(view, Place, autoShow: true);
        stage.Game.Host.Step();
        // The order matters: the load is under way, the owner is destroyed and a frame runs, and
        // then the answer is released, so it finds no slot to take the ad.
        view.Owner.Destroy();
        stage.Game.Host.Step();
        AdmobSdk.Network.ReleaseHeld();
        stage.Game.Host.Step(3);

        // With the slot gone, the ad must still be destroyed once or its resources would leak, and
        // doing so may neither post an event nor log an error.
        Assert.Equal(1, late!.DestroyCount);
        Assert.Empty(stage.Shown(AdsType.AdmobNativeAd));
        Assert.DoesNotContain(stage.Game.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_load_never_answered_fails_after_ten_seconds_and_the_next_refresh_shows_an_ad()
    {
        using var stage = Stage(fail: 10);
        AdmobSdk.Network.Script.Load = AdLoadAnswer.Never;
        var view = stage.Admob();
        var slot = AdmobNativeAdObject.Attach(view, Place, autoShow: true);
        slot.SetView(true, false);
        // Stops half a second before the limit, where the load must still be open; the one-second
        // step that follows ends half a second past it.
        stage.Game.Host.StepSeconds(AdmobNativeAdObject.LoadTimeoutSeconds - 0.5);
        Assert.True(slot.IsUpdating);
        Assert.Empty(stage.Shown(AdsType.AdmobNativeAd));
        stage.Game.Host.StepSeconds(1);

        Assert.False(slot.IsUpdating);
        Assert.Equal(AdmobNativeAdObject.AdState.FailedToLoad, slot.State);
        Assert.Equal(1, slot.RetryCount);
        Assert.False(Assert.Single(stage.Shown(AdsType.AdmobNativeAd)).IsFilled);

        // Lets the next load fill. The retry itself comes from the slot's own clock, which runs
        // because SetView marked the view as shown.
        AdsGame.Recover(AdmobSdk.Network);
        Assert.True(Refreshed(stage, 2));
        Assert.True(stage.Shown(AdsType.AdmobNativeAd)[1].IsFilled);
        Assert.Equal(AdmobNativeAdObject.AdState.Showing, slot.State);
        // A filled show sets the retry count back to 0, so a later failure starts again from the
        // shortest wait.
        Assert.Equal(0, slot.RetryCount);
        Assert.Equal(2, Assert.Single(AdmobSdk.NativeAdLoaders).LoadCount);
    }

    [Fact]
    public void An_ad_that_arrives_after_its_load_timed_out_is_destroyed_and_never_shown()
    {
        // The fail interval of 100 seconds is far longer than the time stepped here, so no second
        // load can overwrite late or change the state being checked.
        using var stage = Stage(fail: 100);
        AdmobSdk.Network.Script.HoldNotifications = true;
        AdmobNativeAd? late = null;
        AdmobSdk.NativeAdSource = () => late = AdmobSdk.SampleNativeAd();
        var view = stage.Admob();
        var slot = AdmobNativeAdObject.Attach(view, Place, autoShow: true);
        stage.Game.Host.StepSeconds(AdmobNativeAdObject.LoadTimeoutSeconds + 1);
        Assert.Equal(AdmobNativeAdObject.AdState.FailedToLoad, slot.State);

        AdmobSdk.Network.ReleaseHeld();
        stage.Game.Host.Step(3);
        // The slot gave up on this load, so the late ad is destroyed once, and the state, the view
        // and the single unfilled event stay as the time-out left them.
        Assert.Equal(1, late!.DestroyCount);
        Assert.Null(slot.NativeAd);
        Assert.Equal(AdmobNativeAdObject.AdState.FailedToLoad, slot.State);
        Assert.False(view.ViewObject!.ActiveSelf);
        Assert.False(Assert.Single(stage.Shown(AdsType.AdmobNativeAd)).IsFilled);
    }

    [Fact]
    public void A_change_of_reachability_retries_a_failed_slot_at_once()
    {
        // The long fail interval rules out a timed retry soon after the failure, so the second
        // event is owed to the reachability event.
        using var stage = Stage(fail: 100);
        AdmobSdk.Network.Script.Load = AdLoadAnswer.Fail;
        AdmobNativeAdObject.Attach(stage.Admob(), Place, autoShow: true);
        Assert.True(Refreshed(stage, 1));
        G.EventSystem.Trigger(new OnInternetReachabilityChanged());
        Assert.True(Refreshed(stage, 2));
    }
}
