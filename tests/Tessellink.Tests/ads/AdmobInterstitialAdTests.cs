/*
 * Drives the AdMob interstitial unit through the sample network, either by clicking the on-screen
 * overlay or by scripting the load and show answers. Each show returns a list that its completion
 * callback fills, and comparing the whole list catches both a wrong result and a repeated one. The
 * tests cover closing, failure, a load answered in mid-show and overlapping shows.
 */
using Tessellink.Ads;
using Tessellink.Framework;

namespace Tessellink.Tests.Ads;

public sealed class AdmobInterstitialAdTests
{
    private const string Place = "게임클리어팝업광고";

    [Fact]
    public void The_sample_interstitial_shows_until_closed_then_the_next_one_loads()
    {
        using var game = new AdsGame();
        var unit = Assert.IsType<AdmobInterstitialAd>(game.Ads.InterstitialAd);
        var done = game.ShowInterstitial(Place);
        Assert.True(game.StepUntil(() => SampleAdOverlay.Showing().Count == 1));
        var overlay = SampleAdOverlay.Showing()[0];
        Assert.Equal(SampleAdKind.Interstitial, overlay.Kind);
        Assert.True(game.StepUntil(() => game.Shown.Count == 1));
        Assert.True(game.Shown[0].IsFilled);
        // The ad counts as shown while the overlay is up, but the show must not complete until it
        // is closed.
        Assert.Empty(done);

        // The click comes before the close, while the overlay is still open; both events are then
        // awaited together.
        overlay.LearnMoreButton.SendClick();
        overlay.CloseButton.SendClick();
        Assert.True(game.StepUntil(() => done.Count > 0 && game.Clicked.Count > 0));

        Assert.Equal([true], done);
        Assert.Equal(["pay_ad||full|" + Place + "|1"], game.AdLog);
        Assert.True(game.StepUntil(() => unit.State == AdmobInterstitialAd.AdState.Loaded));
        // The next ad is loaded into the same interstitial object, so the count stays at one.
        Assert.Equal(1, AdmobSdk.InterstitialsCreated);
    }

    [Fact]
    public void The_sample_interstitial_closes_itself_after_its_countdown()
    {
        using var game = new AdsGame();
        var done = game.ShowInterstitial(Place);
        Assert.True(game.StepUntil(() => SampleAdOverlay.Showing().Count == 1));
        // The step limit covers the countdown plus two seconds, at 60 steps a second.
        Assert.True(game.StepUntil(() => done.Count > 0, (int)((SampleAdOverlay.InterstitialSeconds + 2) * 60)));
        Assert.Equal([true], done);
        Assert.Empty(SampleAdOverlay.Showing());
    }

    /// <summary>
    /// The first three rows fail at the load, so their show answer never comes into play; the last
    /// loads an ad whose show is never answered.
    /// </summary>
    [Theory]
    [InlineData(AdLoadAnswer.NoFill, AdShowAnswer.Cancel)]
    [InlineData(AdLoadAnswer.Fail, AdShowAnswer.Cancel)]
    [InlineData(AdLoadAnswer.Never, AdShowAnswer.Cancel)]
    [InlineData(AdLoadAnswer.Fill, AdShowAnswer.Never)]
    public void No_ad_completes_with_false_once_and_logs_nothing(AdLoadAnswer load, AdShowAnswer show)
    {
        using var game = new AdsGame(beforeInit: () =>
        {
            AdmobSdk.Network.Script.Load = load;
            AdmobSdk.Network.Script.Show = show;
        });
        var done = game.ShowInterstitial(Place);
        Assert.True(game.StepUntil(() => done.Count > 0, 3000));
        // The extra second gives a wrongly repeated completion time to turn up.
        game.Host.StepSeconds(1);
        Assert.Equal([false], done);
        Assert.Empty(game.AdLog);
        Assert.Equal(new OnShowAd { Type = AdsType.AdmobInterstitial, Place = Place, IsFilled = false }, Assert.Single(game.Shown), ShowComparer.Instance);

        // The unit is not stuck: once the network works, the next show loads and shows an ad.
        game.AssertNextInterstitialShows(AdmobSdk.Network, AdsType.AdmobInterstitial, Place);
    }

    [Fact]
    public void A_load_answered_while_an_ad_shows_does_not_end_the_show()
    {
        // The start-up load and the show's own load are both answered, the second one after the ad has
        // begun to show: that late answer must not read as the ad having closed.
        using var game = new AdsGame(beforeInit: () =>
        {
            AdmobSdk.Network.Script.Show = AdShowAnswer.Never;
            // Answers take 0.3 s and the show starts about 0.2 s after start-up, so the first
            // answer falls due near 0.3 s and the second near 0.5 s, leaving a gap in which the ad
            // can begin to show.
            AdmobSdk.Network.Script.AnswerDelaySeconds = 0.3f;
        });
        var unit = Assert.IsType<AdmobInterstitialAd>(game.Ads.InterstitialAd);
        Thread.Sleep(200);
        var done = game.ShowInterstitial(Place);
        Assert.True(game.StepUntil(() => unit.State == AdmobInterstitialAd.AdState.Showing));
        // Waits until both loads have been requested and the queue is empty; the sleep then
        // outlasts the 0.3 s delay, and the two steps process whatever has arrived.
        Assert.True(game.StepUntil(() => AdmobSdk.Network.LoadRequests >= 2 && ApplicationObject.QueuedCount == 0));
        Thread.Sleep(500);
        game.Host.Step(2);

        Assert.Empty(done);
        Assert.True(game.StepUntil(() => done.Count > 0, 3000));
        // The show ends only by giving up on the unanswered ad, hence false; a true here would
        // mean it was taken as closed.
        Assert.Equal([false], done);
    }

    [Fact]
    public void A_second_show_while_one_runs_completes_with_false_at_once()
    {
        using var game = new AdsGame(beforeInit: () => AdmobSdk.Network.Script.Show = AdShowAnswer.Cancel);
        var first = game.ShowInterstitial(Place);
        var second = game.ShowInterstitial(Place);
        // No step runs in between, so the refusal is immediate, and the first show must still
        // complete normally.
        Assert.Equal([false], second);
        Assert.True(game.StepUntil(() => first.Count > 0));
        Assert.Equal([true], first);
    }
}
