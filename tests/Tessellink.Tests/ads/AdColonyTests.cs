/*
 * Plays rewarded and interstitial ads against a scripted AdColony sample network and checks the
 * answers, events, log lines and request counts. A test scripts the network through Game, starts a
 * play, then steps the host until the callback has filled the answer list. Script, last options
 * and counters are static on AdColonySdk, so they are reached without going through the game
 * object.
 */
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Tests.Ads;

public sealed class AdColonyTests
{
    private const int AdColonyEdition = 7;
    private const string Place = "룰렛 돌리기 광고";

    /// <summary>
    /// The script is changed in beforeInit so that the network's answers are already set when the
    /// ads start up; a null script leaves them as they are.
    /// </summary>
    private static AdsGame Game(Action<AdNetworkScript>? script = null) =>
        new(AdColonyEdition, beforeInit: () => script?.Invoke(AdColonySdk.Network.Script));

    [Fact]
    public void A_rewarded_play_watched_to_the_end_pays_and_logs_start_and_end()
    {
        using var game = Game(s => s.Show = AdShowAnswer.WatchToEnd);
        var answers = game.ShowReward(Place);
        // Checked before any step: the unit must count as playing from the moment the show is
        // requested, not from when the ad appears.
        Assert.True(game.Ads.RewardAd.IsPlaying());
        Assert.True(game.StepUntil(() => answers.Count > 0));

        Assert.Equal([RewardAdResult.Rewarded], answers);
        Assert.Equal(new OnShowAd { Type = AdsType.AdColonyRewardVideo, Place = Place, IsFilled = true }, Assert.Single(game.Shown), ShowComparer.Instance);
        Assert.Equal(AdsType.AdColonyRewardVideo, Assert.Single(game.Rewarded).Type);
        Assert.Equal(["pay_ad||movie_s|" + Place + "|1", "pay_ad||movie_e|" + Place + "|1"], game.AdLog);
        Assert.Equal(new AdColonyAdOptions(false, false), AdColonySdk.LastRequestOptions);
        Assert.False(game.Ads.RewardAd.IsPlaying());
    }

    [Fact]
    public void A_reward_reported_without_success_is_a_cancel()
    {
        // The ad is watched to the end here too, so only the failed reward report can turn the
        // answer into Cancelled.
        using var game = Game(s => { s.Show = AdShowAnswer.WatchToEnd; s.RewardSuccess = false; });
        var answers = game.ShowReward(Place);
        Assert.True(game.StepUntil(() => answers.Count > 0));
        Assert.Equal([RewardAdResult.Cancelled], answers);
        Assert.Empty(game.Rewarded);
    }

    [Fact]
    public void A_rewarded_ad_closed_without_a_reward_ends_after_the_grace_second()
    {
        // No reward report follows this close, so the answer has to come from the unit ending its
        // own wait. Only the outcome is checked, not how long the wait took.
        using var game = Game(s => s.Show = AdShowAnswer.Cancel);
        var answers = game.ShowReward(Place);
        Assert.True(game.StepUntil(() => answers.Count > 0));
        Assert.Equal([RewardAdResult.Cancelled], answers);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_disabled_or_unknown_zone_or_no_fill_answers_no_ad(bool disabled, bool unknown)
    {
        using var game = Game(s =>
        {
            if (disabled) s.DisabledZones.Add("desktop-adcolony-reward");
            if (unknown) s.UnknownZones.Add("desktop-adcolony-reward");
            // The row with both flags false is the no-fill case: the zone is usable but the
            // network has no ad for it.
            if (!disabled && !unknown) s.Load = AdLoadAnswer.NoFill;
        });
        var answers = game.ShowReward(Place);
        Assert.True(game.StepUntil(() => answers.Count > 0));
        Assert.Equal([RewardAdResult.NotShown], answers);
        Assert.Equal(new OnShowAd { Type = AdsType.AdColonyRewardVideo, Place = Place, IsFilled = false }, Assert.Single(game.Shown), ShowComparer.Instance);
        Assert.Equal("", game.Ads.AdColonyAd.Place);
        // A disabled or unknown zone is turned down before a load is requested, so the count stays
        // 0; no fill is itself the answer to one request.
        Assert.Equal(disabled || unknown ? 0 : 1, AdColonySdk.Network.LoadRequests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_never_answered_times_out_into_no_ad_and_the_next_play_shows(bool rewarded)
    {
        using var game = Game(s => s.Load = AdLoadAnswer.Never);
        var answers = new List<bool>();
        // Both kinds of show are reduced to a bool, so the assertions below serve either row.
        if (rewarded) game.Ads.StartRoutine(game.Ads.RewardAd.ProcessShow(r => answers.Add(r.IsSuccess), Place));
        else game.Ads.StartRoutine(game.Ads.InterstitialAd.ProcessShow(Place, answers.Add));
        // One second past the limit, which is AdmobRewardAd's constant for both kinds of ad.
        // Comparing the whole list with [false] also proves that the callback ran just once.
        game.Host.StepSeconds(AdmobRewardAd.LoadTimeoutSeconds + 1);
        Assert.Equal([false], answers);
        Assert.False(Assert.Single(game.Shown).IsFilled);

        if (rewarded) game.AssertNextRewardShows(AdColonySdk.Network, AdsType.AdColonyRewardVideo, Place);
        else game.AssertNextInterstitialShows(AdColonySdk.Network, AdsType.AdColonyInterstitial, Place);
    }

    [Fact]
    public void An_interstitial_play_completes_at_the_close_and_its_click_logs_full()
    {
        using var game = Game(s => s.Show = AdShowAnswer.ClickThrough);
        var done = game.ShowInterstitial("게임클리어팝업광고");
        Assert.True(game.StepUntil(() => done.Count > 0));
        Assert.Equal([true], done);
        Assert.Equal(AdsType.AdColonyInterstitial, Assert.Single(game.Clicked).Type);
        Assert.Equal(["pay_ad||full|게임클리어팝업광고|1"], game.AdLog);
        // An interstitial request passes no options, while a rewarded one sends
        // AdColonyAdOptions(false, false).
        Assert.Null(AdColonySdk.LastRequestOptions);
    }

    [Fact]
    public void An_expiring_ad_is_replaced_by_a_new_request()
    {
        // The show is never answered, so the play is still pending when the ad expires and a
        // second Shown event has to come from the replacement.
        using var game = Game(s => s.Show = AdShowAnswer.Never);
        var done = game.ShowInterstitial("x");
        Assert.True(game.StepUntil(() => game.Shown.Count == 1));
        // This is a new object with the same zone id, not the instance that was loaded, so the
        // unit must react to the expiry without comparing references.
        AdColonySdk.Expire(new AdColonyInterstitial("desktop-adcolony-interstitial"));
        Assert.True(game.StepUntil(() => game.Shown.Count == 2));
        Assert.Equal(2, AdColonySdk.Network.LoadRequests);
        Assert.All(game.Shown, s => Assert.True(s.IsFilled));
    }

    [Fact]
    public void The_network_is_configured_with_the_player_once_logged_in_and_only_once()
    {
        // The login id has to be set before the ads initialise, because the user id is handed over
        // when the network is configured.
        using var game = new AdsGame(AdColonyEdition, beforeInit: () => Net_ST.I.m_LoginId = "77");
        Assert.Equal("77", AdColonySdk.Options!.UserId);
        game.Ads.AdColonyAd.Init();
        Assert.Equal(1, AdColonySdk.ConfigureCount);
    }
}
