/*
 * Checks the rewarded AdMob ad unit: what answer a show gives its caller, which events and log
 * lines it leaves, and on which thread its state changes. AdsGame starts the game after running
 * beforeInit, and that order matters because starting the game already requests the first ad.
 * ShowReward starts the unit's ProcessShow routine and returns the list its answers are added to,
 * while StepUntil runs frames until a condition holds. The tests script the network's load and
 * show answers, and hold notifications back where an exact moment is to be seen.
 */
using Tessellink.Ads;
using Tessellink.Framework;

namespace Tessellink.Tests.Ads;

public sealed class AdmobRewardAdTests
{
    private const string Place = "인게임 무료 힌트 아이템 획득 버튼";

    /// <summary>
    /// IsType demands the exact class, so a test fails at once if the game has chosen another unit
    /// as its reward ad.
    /// </summary>
    private static AdmobRewardAd Unit(AdsGame game) => Assert.IsType<AdmobRewardAd>(game.Ads.RewardAd);

    [Fact]
    public void The_sample_ad_watched_to_the_end_pays_once_and_logs_one_start_and_one_end()
    {
        using var game = new AdsGame();
        var unit = Unit(game);
        Assert.True(game.StepUntil(() => unit.State == AdmobRewardAd.AdState.Loaded));

        var answers = game.ShowReward(Place);
        Assert.True(game.StepUntil(() => SampleAdOverlay.Showing().Count == 1));
        Assert.Equal(SampleAdKind.RewardedVideo, SampleAdOverlay.Showing()[0].Kind);
        // The sample ad plays in game time, so the frame limit of 1000 must cover its whole
        // length.
        Assert.True(game.StepUntil(() => answers.Count > 0, 1000));

        Assert.Equal([RewardAdResult.Rewarded], answers);
        Assert.True(game.StepUntil(() => unit.State == AdmobRewardAd.AdState.Loaded));
        Assert.Empty(SampleAdOverlay.Showing());
        Assert.Equal(["pay_ad||movie_s|" + Place + "|1", "pay_ad||movie_e|" + Place + "|1"], game.AdLog);
        // One load came with the start of the game and one after the ad closed, which is why the
        // unit could reach Loaded again.
        Assert.Equal(2, AdmobSdk.RewardBasedVideo.LoadCount);
        // Checked again after the frames of the second load, to show that they added no late
        // second answer.
        Assert.Single(answers);
    }

    [Fact]
    public void Closing_the_sample_ad_early_pays_nothing()
    {
        using var game = new AdsGame();
        // Asked without waiting for the load: ProcessShow itself waits for an ad that is still on
        // its way.
        var answers = game.ShowReward(Place);
        Assert.True(game.StepUntil(() => SampleAdOverlay.Showing().Count == 1));
        SampleAdOverlay.Showing()[0].CloseButton.SendClick();
        Assert.True(game.StepUntil(() => answers.Count > 0));

        Assert.Equal([RewardAdResult.Cancelled], answers);
        Assert.Empty(game.Rewarded);
        Assert.Equal(["pay_ad||movie_s|" + Place + "|1"], game.AdLog);
    }

    /// <summary>
    /// The columns are the load answer, the show answer, the expected result, and the numbers of
    /// movie_s and movie_e log lines. CloseBeforeReward still pays, because the reward that follows
    /// the close is waited for. ClickThrough counts as cancelled, and a filled ad whose show is
    /// never answered ends as NotShown.
    /// </summary>
    public static TheoryData<AdLoadAnswer, AdShowAnswer, RewardAdResult, int, int> Outcomes => new()
    {
        { AdLoadAnswer.Fill, AdShowAnswer.WatchToEnd, RewardAdResult.Rewarded, 1, 1 },
        { AdLoadAnswer.Fill, AdShowAnswer.CloseBeforeReward, RewardAdResult.Rewarded, 1, 1 },
        { AdLoadAnswer.Fill, AdShowAnswer.Cancel, RewardAdResult.Cancelled, 1, 0 },
        { AdLoadAnswer.Fill, AdShowAnswer.ClickThrough, RewardAdResult.Cancelled, 1, 0 },
        // No ad: one unfilled show event, still logged as a start.
        { AdLoadAnswer.NoFill, AdShowAnswer.WatchToEnd, RewardAdResult.NotShown, 1, 0 },
        { AdLoadAnswer.Fail, AdShowAnswer.WatchToEnd, RewardAdResult.NotShown, 1, 0 },
        { AdLoadAnswer.Never, AdShowAnswer.WatchToEnd, RewardAdResult.NotShown, 1, 0 },
        { AdLoadAnswer.Fill, AdShowAnswer.Never, RewardAdResult.NotShown, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_show_gets_exactly_one_answer(AdLoadAnswer load, AdShowAnswer show, RewardAdResult expected, int starts, int ends)
    {
        // The script is set before the game starts, since the first load is requested during the
        // start and would otherwise be filled.
        using var game = new AdsGame(beforeInit: () =>
        {
            AdmobSdk.Network.Script.Load = load;
            AdmobSdk.Network.Script.Show = show;
        });
        var answers = game.ShowReward(Place);
        // Long enough for the load and open time-outs (about 40 s of frames).
        Assert.True(game.StepUntil(() => answers.Count > 0, 3000));
        // Runs on after the first answer, so that a second one, for instance from a reward or
        // close handled late, would appear in the list and fail the test.
        game.Host.StepSeconds(2);

        Assert.Equal([expected], answers);
        Assert.Equal(starts, game.AdLog.Count(l => l.Contains("|movie_s|", StringComparison.Ordinal)));
        Assert.Equal(ends, game.AdLog.Count(l => l.Contains("|movie_e|", StringComparison.Ordinal)));
        // A click is expected for ClickThrough alone; the other rows must leave the click events
        // without one of this type.
        Assert.Equal(show == AdShowAnswer.ClickThrough ? 1 : 0, game.Clicked.Count(c => c.Type == AdsType.AdmobRewardVideo));
        Assert.False(Unit(game).IsPlaying());

        // Whatever the first show met, the unit is not stuck: once the network works, the next show pays.
        game.AssertNextRewardShows(AdmobSdk.Network, AdsType.AdmobRewardVideo, Place);
    }

    [Fact]
    public void A_close_before_the_reward_waits_about_a_second_then_answers_cancelled()
    {
        using var game = new AdsGame(beforeInit: () => AdmobSdk.Network.Script.Show = AdShowAnswer.Cancel);
        // The ad must be ready before notifications are held, or the hold would stop the load
        // instead of the close under test.
        Assert.True(game.StepUntil(() => Unit(game).IsAvailable()));
        AdmobSdk.Network.Script.HoldNotifications = true;
        var answers = game.ShowReward(Place);
        AdmobSdk.Network.ReleaseHeld();
        // This frame hands the close to the unit, and the wait for a late reward starts from here.
        // No answer may come after 0.9 seconds, and it must be there after 0.9 + 0.2 = 1.1.
        game.Host.Step();
        Assert.Empty(answers);
        game.Host.StepSeconds(0.9);
        Assert.Empty(answers);
        game.Host.StepSeconds(0.2);
        Assert.Equal([RewardAdResult.Cancelled], answers);
    }

    [Fact]
    public void Notifications_from_the_network_thread_change_nothing_until_the_main_thread_runs_them()
    {
        using var game = new AdsGame(beforeInit: () =>
        {
            AdmobSdk.Network.Script.HoldNotifications = true;
            AdmobSdk.Network.Script.Show = AdShowAnswer.CloseBeforeReward;
        });
        var unit = Unit(game);
        int mainThread = Environment.CurrentManagedThreadId;
        var raisedOn = new List<int>();
        // Subscribed directly to the SDK's event, so the handler runs on the thread that raises it
        // and records that thread's id.
        AdmobSdk.RewardBasedVideo.OnAdClosed += () => raisedOn.Add(Environment.CurrentManagedThreadId);

        AdmobSdk.Network.ReleaseHeld();
        Assert.Equal(AdmobRewardAd.AdState.Initialized, unit.State);
        game.Host.Step();
        Assert.Equal(AdmobRewardAd.AdState.Loaded, unit.State);

        var answers = game.ShowReward(Place);
        // StartRoutine runs the routine up to its first wait at once, so the state is Showing
        // before any frame is stepped.
        Assert.Equal(AdmobRewardAd.AdState.Showing, unit.State);
        AdmobSdk.Network.ReleaseHeld();
        Assert.Empty(answers);
        Assert.Empty(game.Shown);
        game.Host.Step();

        Assert.Equal([RewardAdResult.Rewarded], answers);
        Assert.Single(raisedOn);
        Assert.NotEqual(mainThread, raisedOn[0]);
        // The close came first and started the next load; the late reward does not undo it.
        Assert.Equal(AdmobRewardAd.AdState.Loading, unit.State);
    }

    [Fact]
    public void A_show_asked_while_another_runs_answers_at_once_that_nothing_was_shown()
    {
        using var game = new AdsGame(beforeInit: () => AdmobSdk.Network.Script.Show = AdShowAnswer.WatchToEnd);
        // The hold keeps the first show unfinished while the second is asked for.
        AdmobSdk.Network.Script.HoldNotifications = true;
        var first = game.ShowReward(Place);
        var second = game.ShowReward("룰렛 돌리기 광고");
        // No frame is stepped before this check: the refusal comes within the ShowReward call, and
        // the first show goes on undisturbed.
        Assert.Equal([RewardAdResult.NotShown], second);

        AdmobSdk.Network.Script.HoldNotifications = false;
        AdmobSdk.Network.ReleaseHeld();
        Assert.True(game.StepUntil(() => first.Count > 0));
        Assert.Equal([RewardAdResult.Rewarded], first);
        Assert.All(game.Rewarded, r => Assert.Equal(Place, r.Place));
    }

    [Fact]
    public void The_answer_comes_even_when_the_callers_object_goes_away()
    {
        using var game = new AdsGame(beforeInit: () => AdmobSdk.Network.Script.Show = AdShowAnswer.WatchToEnd);
        var caller = new Engine.SceneObject("caller").AddComponent<Marker>();
        var answers = new List<RewardAdResult>();
        caller.StartRoutine(game.Ads.RewardAd.ProcessShow(answers.Add, Place));
        // The routine was started on the caller and has already begun, so destroying the caller
        // now would cut it off if the answer depended on it.
        caller.Owner.Destroy();
        Assert.True(game.StepUntil(() => answers.Count > 0));
        // A second show proves that the lost caller did not leave the unit marked as showing,
        // which would bring NotShown.
        var again = game.ShowReward(Place);
        Assert.True(game.StepUntil(() => again.Count > 0));
        Assert.Equal([RewardAdResult.Rewarded], again);
    }

    [Fact]
    public void A_closed_test_device_gate_asks_the_network_for_nothing()
    {
        // Three things close the gate together: a test build, a platform on which the gate does
        // not pass by itself, and a device id that is not registered. They are set before the
        // start so that not even the first load slips through.
        using var game = new AdsGame(testBuild: true, beforeInit: () =>
        {
            AdmobHelper.GatePassesOnThisPlatform = false;
            AdmobHelper.AndroidIdSource = () => "unlisted-device";
        });
        var answers = game.ShowReward(Place);
        Assert.Equal([RewardAdResult.NotShown], answers);
        Assert.Equal(0, AdmobSdk.Network.LoadRequests);
        // The refused show still posts one event, marked as unfilled. The comparer is needed to
        // match it by content.
        Assert.Equal(OnShown(Place, false), Assert.Single(game.Shown), ShowComparer.Instance);
        Assert.True(game.Logs.Contains("AdmobTestDeviceId not registered: " + AdmobHelper.Md5Sum("unlisted-device").ToUpperInvariant()));

        // The flag is read again at the next show, so the gate opens without restarting the game,
        // and the request then names this device as a test device.
        AdmobHelper.IgnoreCheckAdmobTestDevice = true;
        var later = game.ShowReward(Place);
        Assert.True(game.StepUntil(() => later.Count > 0, 1000));
        Assert.True(AdmobSdk.RewardBasedVideo.LoadCount > 0);
        Assert.Contains(AdmobHelper.GetAdmobDeviceId(), AdmobSdk.LastRequest!.TestDevices);
    }

    [Fact]
    public void The_test_unit_loads_only_when_asked_with_the_chosen_id_and_not_after_a_close()
    {
        using var game = new AdsGame(beforeInit: () => AdmobSdk.Network.Script.Show = AdShowAnswer.WatchToEnd);
        // The test unit and the game's own unit use the same RewardBasedVideo, so loads are
        // compared with the count before the test unit was made.
        int loadsBefore = AdmobSdk.RewardBasedVideo.LoadCount;
        var unit = new TestRewardAd();
        unit.Init();
        Assert.Equal(loadsBefore, AdmobSdk.RewardBasedVideo.LoadCount);
        unit.SetAdType(TestRewardAd.AdType.AdColony);
        var answers = game.ShowReward(Place, unit);
        // The or belongs to the is pattern, so the condition reads: an answer has come, and the
        // state is Shown or Rewarded.
        Assert.True(game.StepUntil(() => answers.Count > 0 && unit.State is AdmobRewardAd.AdState.Shown or AdmobRewardAd.AdState.Rewarded));
        // Gives a load started by the close time to appear before the requested ids are counted.
        game.Host.StepSeconds(1);
        Assert.Equal([RewardAdResult.Rewarded], answers);
        // The count taken before is the index of the next request: with one earlier load it is 1,
        // the second entry in the list.
        Assert.Equal(unit.AdUnitIdOf(TestRewardAd.AdType.AdColony), AdmobSdk.RewardBasedVideo.RequestedAdUnitIds[loadsBefore]);
        // Only the show asked for the test unit's id; its close asked for nothing.
        Assert.Single(AdmobSdk.RewardBasedVideo.RequestedAdUnitIds, id => id == unit.AdUnitIdOf(TestRewardAd.AdType.AdColony));
    }

    private static OnShowAd OnShown(string place, bool filled) => new() { Type = AdsType.AdmobRewardVideo, Place = place, IsFilled = filled };

    /// <summary>
    /// An empty component, needed because a routine is started on a component and this one can be
    /// destroyed with its object.
    /// </summary>
    private sealed class Marker : Engine.Component;
}

/// <summary>
/// Compares show events by type, place and filled flag, so an expected event built in a test can
/// match a posted one that is a different object.
/// </summary>
internal sealed class ShowComparer : IEqualityComparer<OnShowAd>
{
    public static readonly ShowComparer Instance = new();
    /// <summary>
    /// Two nulls are equal, and a null never equals an event, because its missing Type differs from
    /// a real one.
    /// </summary>
    public bool Equals(OnShowAd? a, OnShowAd? b) => a?.Type == b?.Type && a?.Place == b?.Place && a?.IsFilled == b?.IsFilled;
    /// <summary>
    /// Hashing the type alone keeps the rule that equal events have equal hashes; events that
    /// differ only in place or filled flag share a hash and are told apart by Equals.
    /// </summary>
    public int GetHashCode(OnShowAd o) => o.Type.GetHashCode();
}
