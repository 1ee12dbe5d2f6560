/*
 * Runs the ad manager inside a test game and checks what it decides: the ad units an edition gets,
 * what the four ad switches store and signal, which ad events turn into log lines, and how a
 * remote value and an app pause reach the native ads and the banner. Each test builds its own
 * AdsGame, acts through the switch properties, G.EventSystem or the host's steps, and disposes the
 * game at the end. Results are read back from the ad units, the SDK classes' static state, the
 * stored text and the recorded log.
 */
using System.Globalization;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Ads;

public sealed class AdsManagerTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(8, true)]
    public void Each_edition_gets_its_networks(int edition, bool adColony)
    {
        using var game = new AdsGame(edition);
        var ads = game.Ads;
        if (adColony)
        {
            Assert.IsType<AdColonyInterstitialAd>(ads.InterstitialAd);
            Assert.IsType<AdColonyRewardAd>(ads.RewardAd);
            // The two networks exclude each other. An AdColony edition leaves AdMob uninitialised
            // and so has no banner, just as the other branch leaves AdColony uninitialised.
            Assert.False(ads.BannerAd.IsInitialized);
            Assert.False(AdmobSdk.IsInitialized);
            // One configure call has to cover both zones, so a second call for the reward unit
            // would fail here.
            Assert.Equal(1, AdColonySdk.ConfigureCount);
            Assert.Equal("Unknown", AdColonySdk.Options!.UserId);
            Assert.Equal(["desktop-adcolony-interstitial", "desktop-adcolony-reward"],
                [ads.AdColonyAd.InterstitialZoneId, ads.AdColonyAd.RewardZoneId]);
        }
        else
        {
            Assert.IsType<AdmobInterstitialAd>(ads.InterstitialAd);
            Assert.IsType<AdmobRewardAd>(ads.RewardAd);
            Assert.True(ads.BannerAd.IsInitialized);
            Assert.Equal("desktop-admob-app", AdmobSdk.AppId);
            Assert.False(ads.AdColonyAd.IsInitialized);
        }
        // These three are ready whichever network was chosen; of the units checked here, the
        // banner alone depends on the edition.
        Assert.True(ads.FbNativeAd.IsInitialized);
        Assert.True(ads.InterstitialAd.IsInitialized);
        Assert.True(ads.RewardAd.IsInitialized);
    }

    [Fact]
    public void Without_ad_networks_every_show_answers_at_once_and_quietly()
    {
        using var game = new AdsGame(mobile: false);
        var ads = game.Ads;
        Assert.IsType<EmptyInterstitialAd>(ads.InterstitialAd);
        Assert.False(ads.BannerAd.IsInitialized);
        Assert.False(ads.FbNativeAd.IsInitialized);

        var rewards = game.ShowReward("동영상 광고 - 상점");
        var shown = game.ShowInterstitial("게임클리어팝업광고");

        // The list holds the answers to the one show call, so comparing it whole checks the value
        // and also that the caller was answered exactly once.
        Assert.Equal([RewardAdResult.NotShown], rewards);
        Assert.Equal([false], shown);
        Assert.Empty(game.Shown);
        Assert.Empty(game.AdLog);
        Assert.False(AdmobSdk.IsInitialized);
    }

    /// <summary>
    /// Pairs a switch property with the key it is stored under. The name is looked up by reflection
    /// in the test, so it must be a public property of AdsManager that can be read and set as a
    /// bool.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { nameof(AdsManager.BannerAdEnabled), AdsManager.BannerEnabledKey },
        { nameof(AdsManager.InterstitialAdEnabled), AdsManager.InterstitialEnabledKey },
        { nameof(AdsManager.AdmobNativeAdEnabled), AdsManager.AdmobNativeAdEnabledKey },
        { nameof(AdsManager.FacebookNativeAdEnabled), AdsManager.FacebookNativeAdEnabledKey },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_reads_on_by_default_persists_and_tells_its_listeners(string name, string key)
    {
        using var game = new AdsGame();
        var property = typeof(AdsManager).GetProperty(name)!;
        int changes = 0;
        // The event that belongs to the switch adds 1 and a foreign one adds 100. The expected
        // total of 1 therefore means one right event and no other: a repeated event would give 2,
        // a wrong one beside it 101.
        G.EventSystem.RegisterListener<OnBannerAdStateChanged>(this, () => changes += name == nameof(AdsManager.BannerAdEnabled) ? 1 : 100);
        G.EventSystem.RegisterListener<OnInterstitialAdStateChanged>(this, () => changes += name == nameof(AdsManager.InterstitialAdEnabled) ? 1 : 100);
        G.EventSystem.RegisterListener<OnAdmobNativeAdStateChanged>(this, () => changes += name == nameof(AdsManager.AdmobNativeAdEnabled) ? 1 : 100);
        G.EventSystem.RegisterListener<OnFacebookNativeAdStateChanged>(this, () => changes += name == nameof(AdsManager.FacebookNativeAdEnabled) ? 1 : 100);

        Assert.True((bool)property.GetValue(game.Ads)!);
        property.SetValue(game.Ads, false);

        Assert.Equal(1, changes);
        // The fallback passed here is "1", so reading "0" proves that the setter wrote the key.
        Assert.Equal("0", Net_ST.LOADTEXT(key, "1"));
        // The store is read once a process: a later change of the stored text is not seen.
        Net_ST.SAVETEXT(key, "1");
        Assert.False((bool)property.GetValue(game.Ads)!);
    }

    [Fact]
    public void The_interstitial_switch_selects_the_empty_unit_and_back()
    {
        // The network is scripted to let an ad be watched to its end, so the false answer further
        // down comes from the switch and not from a failed show.
        using var game = new AdsGame(beforeInit: () => AdmobSdk.Network.Script.Show = AdShowAnswer.WatchToEnd);
        var admob = Assert.IsType<AdmobInterstitialAd>(game.Ads.InterstitialAd);
        game.Ads.InterstitialAdEnabled = false;
        Assert.IsType<EmptyInterstitialAd>(game.Ads.InterstitialAd);
        Assert.Equal([false], game.ShowInterstitial("게임클리어팝업광고"));
        Assert.Empty(game.Shown);

        game.Ads.InterstitialAdEnabled = true;
        // The switch selects between units and does not rebuild them: the same AdMob object comes
        // back, with the state it holds.
        Assert.Same(admob, game.Ads.InterstitialAd);
    }

    [Fact]
    public void The_banner_switch_turns_the_banner_on_and_off()
    {
        using var game = new AdsGame();
        // The switch already reads on in a new game, so this also covers an assignment that does
        // not change the value but must still leave the banner enabled.
        game.Ads.BannerAdEnabled = true;
        Assert.True(game.Ads.BannerAd.IsEnabled);
        game.Ads.BannerAdEnabled = false;
        Assert.False(game.Ads.BannerAd.IsEnabled);
    }

    /// <summary>
    /// Crosses each AdsType with the three event kinds; null means that no line is logged. A value
    /// added to the enum gets its three rows by itself and is expected to log nothing until it is
    /// named here. For example, Banner gives null for show, null for reward and "band" for click.
    /// </summary>
    public static TheoryData<string, AdsType, string?> LogCases
    {
        get
        {
            var data = new TheoryData<string, AdsType, string?>();
            foreach (AdsType t in Enum.GetValues<AdsType>())
            {
                bool video = t is AdsType.AdmobRewardVideo or AdsType.AdColonyRewardVideo;
                data.Add("show", t, video ? "movie_s" : null);
                data.Add("reward", t, video ? "movie_e" : null);
                data.Add("click", t, t switch
                {
                    AdsType.Banner or AdsType.FacebookNative => "band",
                    AdsType.AdmobNativeAd or AdsType.AdmobInterstitial or AdsType.AdColonyInterstitial => "full",
                    _ => null,
                });
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(LogCases))]
    public void Ad_events_become_ad_log_lines(string kind, AdsType type, string? logged)
    {
        using var game = new AdsGame();
        const string place = "동영상 광고 - 무료상자";
        switch (kind)
        {
            case "show": G.EventSystem.Trigger(new OnShowAd { Type = type, Place = place, IsFilled = false }); break;
            case "reward": G.EventSystem.Trigger(new OnRewardAd { Type = type, Place = place }); break;
            default: G.EventSystem.Trigger(new OnClickAd { Type = type, Place = place }); break;
        }
        string[] expected = logged == null ? [] : ["pay_ad||" + logged + "|" + place + "|1"];
        // No step runs after the trigger, so the line must be written while the event is being
        // handled.
        Assert.Equal(expected, game.AdLog);
        if (logged != null) Assert.Equal((int)MSG_TYPE.PAY_AD_LOG, Net_ST.I.m_msgQueue.Last().m_netType);
    }

    [Fact]
    public void A_disabled_manager_logs_nothing()
    {
        using var game = new AdsGame();
        // The same reward event logs "movie_e" while the manager is enabled, so the empty log is
        // due to this flag.
        game.Ads.Enabled = false;
        G.EventSystem.Trigger(new OnRewardAd { Type = AdsType.AdmobRewardVideo, Place = "x" });
        Assert.Empty(game.AdLog);
    }

    [Theory]
    [InlineData("{\"facebook_ad\":\"45:3\"}", 45f, 3, false)]
    [InlineData("{\"facebook_ad\":\"12.5:2\"}", 12.5f, 2, false)]
    [InlineData("{\"other\":1}", 30f, 5, true)]
    [InlineData("not json", 30f, 5, true)]
    [InlineData("{\"facebook_ad\":\"abc\"}", 7f, 9, false)]
    [InlineData("{\"facebook_ad\":\"20:x\"}", 7f, 9, false)]
    public void The_remote_facebook_ad_value_sets_the_native_refresh_and_cache(string json, float seconds, int count, bool errorLogged)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma and uses the point for grouping, so a parse with the
        // current culture would read "12.5" as 125. The value must be read independently of the
        // culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var game = new AdsGame();
            // 7 and 9 differ from the fallback of 30 and 5, which tells two failures apart. A
            // missing key or unreadable JSON sets the fallback and logs an error; a malformed
            // value such as "20:x" changes neither setting, not even the half that could be
            // parsed.
            G.AdsSettings.FacebookNativeAdRefreshInterval = 7;
            G.AdsSettings.FacebookNativeAdCacheCount = 9;
            // Without any JSON the manager must wait and leave the settings alone, however many
            // frames pass.
            game.Host.Step(3);
            Assert.Equal(7, G.AdsSettings.FacebookNativeAdRefreshInterval);

            STD.I.m_quorvane_json = json;
            game.Host.Step();

            Assert.Equal(seconds, G.AdsSettings.FacebookNativeAdRefreshInterval);
            Assert.Equal(count, G.AdsSettings.FacebookNativeAdCacheCount);
            Assert.Equal(errorLogged ? 1 : 0, game.Logs.Entries.Count(e => e.Text == AdsManager.FacebookAdMissingLog));
        }
        finally
        {
            // Restored in the finally block so that a failed assert does not leave later tests
            // running with German formats.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_pause_holds_the_banner_back_and_a_resume_restores_it()
    {
        using var game = new AdsGame();
        var banner = game.Ads.BannerAd;
        banner.SetEnable(true);
        game.World.Pause(true);
        // The second pause finds the banner already off. If it recorded that as the state to
        // restore, the resume below would leave the banner off.
        game.World.Pause(true);
        Assert.False(banner.IsEnabled);
        game.World.Pause(false);
        Assert.True(banner.IsEnabled);
        game.World.Pause(false);
        Assert.True(banner.IsEnabled);
    }

    /// <summary>
    /// Success shows the star reward when there is one. For a failure the edition matters when the
    /// player did not cancel: edition 7 then reports that the ads have run out, edition 0 that
    /// viewing failed. A cancelled view in edition 7 also reads as failed.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 0, "성공")]
    [InlineData(true, false, 0, 3, "리워드 동영상 광고\r\n보상: ★3")]
    [InlineData(false, false, 7, 0, "광고가 모두 소진되었습니다.")]
    [InlineData(false, true, 7, 0, "리워드 동영상 광고\r\n시청 실패")]
    [InlineData(false, false, 0, 0, "리워드 동영상 광고\r\n시청 실패")]
    public void The_result_message_of_the_developer_scene(bool success, bool cancelled, int edition, int star, string expected)
    {
        using var game = new AdsGame(edition);
        Assert.Equal(expected, new RewardAdResult(success, cancelled).GetAdResultMessage(star));
    }
}
