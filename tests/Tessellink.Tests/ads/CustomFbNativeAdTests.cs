/*
 * Tests how native ads are loaded, cached, reused and released. Each test starts Load as a
 * routine, collects its answers in Results and steps the game until one arrives. The cache size
 * and the maximum age decide whether a load reuses an ad or asks the network, which LoadRequests
 * reveals. A failed load answers false with no record, and its native ad is disposed.
 */
using Tessellink.Engine;
using Tessellink.Ads;
using Tessellink.Framework;

namespace Tessellink.Tests.Ads;

public sealed class CustomFbNativeAdTests
{
    private const string Place = "종료팝업";

    /// <summary>
    /// Keeps all answers and not just the last, so a test can tell no answer, one answer and a
    /// repeated one apart.
    /// </summary>
    private sealed class Results
    {
        public List<(bool Ok, CustomFbNativeAd.Info? Info)> Answers { get; } = new();
        public void Add(bool ok, CustomFbNativeAd.Info? info) => Answers.Add((ok, info));
    }

    private static Results Load(AdsGame game, bool isBanner = false, FbNativeAdTarget? view = null)
    {
        var results = new Results();
        // The routine runs up to its first wait inside this call. Tests rely on that when they
        // read IsLoading or an immediate failure without a step.
        game.Ads.StartRoutine(game.Ads.FbNativeAd.Load(view, results.Add, false, isBanner, Place));
        return results;
    }

    /// <summary>
    /// With the default age of 100 seconds, no ad grows too old during a short test. Tests about
    /// ageing or a full cache pass their own values.
    /// </summary>
    private static AdsGame Game(int cacheCount = 2, float maxAge = 100)
    {
        var game = new AdsGame();
        G.AdsSettings.FacebookNativeAdCacheCount = cacheCount;
        G.AdsSettings.FacebookNativeAdMaximumRefreshInterval = maxAge;
        return game;
    }

    [Fact]
    public void A_load_gives_the_sample_record_with_its_three_images_and_caches_it()
    {
        using var game = Game();
        var native = game.Ads.FbNativeAd;
        var r = Load(game);
        Assert.True(native.IsLoading);
        Assert.True(game.StepUntil(() => r.Answers.Count > 0));

        var (ok, info) = Assert.Single(r.Answers);
        Assert.True(ok);
        Assert.Equal(AudienceNetworkSdk.SampleTitle, info!.Title);
        Assert.Equal(AudienceNetworkSdk.SampleCallToAction, info.ButtonLabel);
        // The cover has to be a decoded picture; an address alone would not do. The answer is
        // given when all three images are there.
        Assert.Equal("png", info.CoverTexture!.Format);
        Assert.NotNull(info.IconTexture);
        Assert.NotNull(info.AdChoicesTexture);
        Assert.Equal(1, native.LoadedAdCount);
        Assert.False(native.IsLoading);
        Assert.Equal("desktop-audience-native", AudienceNetworkSdk.Created[0].PlacementId);
    }

    [Fact]
    public void A_full_cache_serves_its_oldest_young_ad_again_and_moves_it_to_the_end()
    {
        using var game = Game(cacheCount: 2);
        var native = game.Ads.FbNativeAd;
        var first = Load(game);
        Assert.True(game.StepUntil(() => first.Answers.Count > 0));
        var second = Load(game);
        Assert.True(game.StepUntil(() => second.Answers.Count > 0));
        var view = NativeAdTemplates.BuildFbCover().GetComponent<FbNativeAdCoverWidget>()!;
        var third = Load(game, view: view);
        // One step is enough, because a reused ad needs neither a request nor a download.
        game.Host.Step();

        var reused = Assert.Single(third.Answers).Info;
        Assert.Same(first.Answers[0].Info, reused);
        Assert.Equal(2, AudienceNetworkSdk.Network.LoadRequests);
        // Moving the reused ad to the end makes the cache rotate: the next load would find the
        // second ad at the front.
        Assert.Same(reused, native.LoadedAds[^1]);
        // The reused ad must be registered with the new view too, so that clicks there reach it.
        Assert.Contains(view.Owner, reused!.NativeAd!.RegisteredViews);
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(2.5, false)]
    public void An_ad_older_than_the_maximum_is_released_and_replaced(double extraSeconds, bool reused)
    {
        using var game = Game(cacheCount: 1, maxAge: 2);
        var first = Load(game);
        Assert.True(game.StepUntil(() => first.Answers.Count > 0));
        var oldest = first.Answers[0].Info!;
        // Age the entry to the maximum exactly, or past it.
        float now = (float)game.World.Time.UnscaledTime;
        oldest.LoadTime = now - 2f - (float)extraSeconds;
        // Uses the same float arithmetic as the age, since now - (now - 2) can differ from 2 by
        // rounding. Without a step in between, the first row's age equals the limit exactly and
        // the ad is still reused. The second row's age is about 4.5 seconds against 2, so that ad
        // is replaced.
        G.AdsSettings.FacebookNativeAdMaximumRefreshInterval = now - (now - 2f);

        var next = Load(game);
        Assert.True(game.StepUntil(() => next.Answers.Count > 0));
        Assert.Equal(reused, ReferenceEquals(oldest, next.Answers[0].Info));
        Assert.Equal(reused ? 1 : 2, AudienceNetworkSdk.Network.LoadRequests);
        // Releasing clears the record's NativeAd, so anyone still holding the old record can see
        // that it is dead.
        Assert.Equal(!reused, oldest.NativeAd == null);
        Assert.Equal(1, game.Ads.FbNativeAd.LoadedAdCount);
    }

    [Fact]
    public void An_unanswered_request_fails_after_ten_seconds_of_game_time()
    {
        using var game = Game();
        AudienceNetworkSdk.Network.Script.Load = AdLoadAnswer.Never;
        var r = Load(game);
        // Stops half a second short of the limit; the next step of one second passes it by half a
        // second.
        game.Host.StepSeconds(CustomFbNativeAd.LoadTimeoutSeconds - 0.5);
        Assert.Empty(r.Answers);
        Assert.True(game.Ads.FbNativeAd.IsLoading);
        game.Host.StepSeconds(1);
        Assert.Equal([(false, (CustomFbNativeAd.Info?)null)], r.Answers);
        Assert.True(AudienceNetworkSdk.Created[0].IsDisposed);
        Assert.False(game.Ads.FbNativeAd.IsLoading);

        // Once the network works, the next load asks it again and fills.
        AdsGame.Recover(AudienceNetworkSdk.Network);
        var next = Load(game);
        Assert.True(game.StepUntil(() => next.Answers.Count > 0));
        Assert.True(next.Answers[0].Ok);
        Assert.Equal(2, AudienceNetworkSdk.Network.LoadRequests);
    }

    /// <summary>
    /// In the last two rows the network does fill the request, but one picture cannot be loaded. A
    /// partial ad counts as a failure just like a refused one.
    /// </summary>
    [Theory]
    [InlineData(AdLoadAnswer.Fail, null)]
    [InlineData(AdLoadAnswer.Fill, AudienceNetworkSdk.SampleAdChoicesUrl)]
    [InlineData(AdLoadAnswer.Fill, AudienceNetworkSdk.SampleIconUrl)]
    public void A_failed_request_or_a_missing_image_fails_and_caches_nothing(AdLoadAnswer load, string? brokenImage)
    {
        using var game = Game();
        AudienceNetworkSdk.Network.Script.Load = load;
        AudienceNetworkSdk.BrokenImageUrl = brokenImage;
        var r = Load(game);
        Assert.True(game.StepUntil(() => r.Answers.Count > 0));
        Assert.Equal([(false, (CustomFbNativeAd.Info?)null)], r.Answers);
        Assert.Equal(0, game.Ads.FbNativeAd.LoadedAdCount);
        Assert.True(AudienceNetworkSdk.Created[0].IsDisposed);
    }

    [Fact]
    public void A_banner_slot_with_the_banner_switch_off_fails_at_once_without_a_request()
    {
        using var game = Game();
        game.Ads.BannerAdEnabled = false;
        var r = Load(game, isBanner: true);
        // Read without a step: the switch is checked before anything is requested.
        Assert.Equal([(false, (CustomFbNativeAd.Info?)null)], r.Answers);
        Assert.Equal(0, AudienceNetworkSdk.Network.LoadRequests);
    }

    [Fact]
    public void A_cache_of_no_entries_ends_the_load_without_an_answer()
    {
        using var game = Game(cacheCount: 0);
        var r = Load(game);
        game.Host.Step(5);
        Assert.Empty(r.Answers);
        // The load is over although its callback did not run, so with no cache entries IsLoading
        // is what shows the end.
        Assert.False(game.Ads.FbNativeAd.IsLoading);
    }

    [Fact]
    public void The_load_finishes_when_the_asking_slot_goes_away()
    {
        using var game = Game();
        var slot = new SceneObject("slot").AddComponent<Holder>();
        var r = new Results();
        // The routine is started on the slot itself, which is then destroyed. If the load stopped
        // with its owner, IsLoading would stay true and no answer would come.
        slot.StartRoutine(game.Ads.FbNativeAd.Load(null, r.Add, false, false, Place));
        slot.Owner.Destroy();
        Assert.True(game.StepUntil(() => r.Answers.Count > 0));
        Assert.False(game.Ads.FbNativeAd.IsLoading);
    }

    [Fact]
    public void Clicks_are_logged_with_the_place_of_the_load_and_adchoices_opens_its_link()
    {
        using var game = Game();
        var r = Load(game);
        Assert.True(game.StepUntil(() => r.Answers.Count > 0));
        var info = r.Answers[0].Info!;
        info.NativeAd!.ReportClick();
        Assert.True(game.StepUntil(() => game.AdLog.Length == 1));
        // The place was given to Load, not to the click, so the ad has to carry it until it is
        // clicked.
        Assert.Equal(["pay_ad||band|" + Place + "|1"], game.AdLog);

        info.AdChoicesAction!();
        Assert.Equal(AdsType.AdChoices, game.Clicked[^1].Type);
        Assert.Equal([AudienceNetworkSdk.SampleAdChoicesLink], ((RecordingUrlOpener)game.Host.Services.UrlOpener).Opened);
        // The AdChoices tap raises a click event but adds no log line; the single line is still
        // the one from the ad click.
        Assert.Single(game.AdLog);
    }

    [Fact]
    public void Dispose_all_releases_every_cached_ad()
    {
        using var game = Game();
        var r = Load(game);
        Assert.True(game.StepUntil(() => r.Answers.Count > 0));
        var info = r.Answers[0].Info!;
        game.Ads.FbNativeAd.DisposeAll();
        Assert.Equal(0, game.Ads.FbNativeAd.LoadedAdCount);
        // The record handed out earlier is emptied too, so a widget that keeps it must expect null
        // for the ad and its textures.
        Assert.Null(info.NativeAd);
        Assert.Null(info.CoverTexture);
        Assert.True(AudienceNetworkSdk.Created[0].IsDisposed);
    }

    private sealed class Holder : Component;
}
