/*
 * Presses the buttons of the developer test scene and checks the alerts, labels, stored switches
 * and platform calls that follow. TestSceneGame boots the game into that scene over fake services
 * and is disposed by each test that makes one. Press calls a button handler by name, frames are
 * then stepped until the answer arrives, and LastDialog gives the newest alert. Outcomes are
 * scripted on the fakes, either before the boot through beforeStart or between a press and the
 * next frames. A few tests need no game and check the mail texts alone.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.Tests.Lobby;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Store;
using Tessellink.Boot;

namespace Tessellink.Tests.Store;

/// <summary>The developer test scene started the way --scene MainTestScene starts it, over scripted platform
/// SDKs and stand-in ad networks that answer at once, offline.</summary>
internal sealed class TestSceneGame : IDisposable
{
    /// <summary>
    /// The fakes are property initialisers, so they exist before this body runs. They have to be in
    /// their static slots before GameBoot.Start, because start-up works with whatever SDKs it finds
    /// there.
    /// </summary>
    public TestSceneGame(bool testBuild = true, Action? beforeStart = null)
    {
        Game = new GameHost(options: new LaunchOptions { TestBuild = testBuild, Offline = true, Scene = MainTestScene.SceneName });
        Host.World.Input.ScreenSize = new Vector2(720, 1280);
        // A connection attempt hangs instead of failing, so no network error can add an alert the
        // tests would count.
        NetSocket.Connector = new FakeConnector { Next = FakeConnector.Outcome.Hang };
        foreach (var network in new[] { AdmobSdk.Network, AdColonySdk.Network, AudienceNetworkSdk.Network })
            network.Script.AnswerDelaySeconds = 0;
        PlatformSdks.GameServices = GameServices;
        PlatformSdks.Facebook = Facebook;
        PlatformSdks.Billing = Billing;
        // Runs last before the boot, so a test can override the settings above, as the ad tests do
        // when they script a load without fill.
        beforeStart?.Invoke();
        GameBoot.Start(Game.Context, LaunchOptions.Current);
        Host.Step();
    }

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public World World => Game.World;
    public FakeGameServices GameServices { get; } = new() { SignInAnswer = true };
    public FakeFacebookSdk Facebook { get; } = new();
    public FakeBillingService Billing { get; } = new();
    public MainTestScene Scene => World.FindComponent<MainTestScene>()!;
    public IReadOnlyList<(string Title, string Message)> Dialogs => Game.Alerts.Shown;
    /// <summary>
    /// Gives a placeholder when nothing was shown, so a failed comparison reports a missing alert
    /// and no index error is thrown.
    /// </summary>
    public (string Title, string Message) LastDialog => Dialogs.Count > 0 ? Dialogs[^1] : ("(no alert)", "");

    /// <summary>
    /// Finds the handler by reflection, so it must be public, take no arguments and have one
    /// overload. An exception inside it arrives wrapped in a TargetInvocationException.
    /// </summary>
    public void Press(string handler) => typeof(MainTestScene).GetMethod(handler)!.Invoke(Scene, null);

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frame, and once
    /// more after the last. It returns false on running out and does not throw, so callers must
    /// assert the result.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
            // With nothing queued, a short sleep gives work on other threads real time to finish;
            // otherwise the frames could run out before it does.
            if (ApplicationObject.QueuedCount == 0) Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose() => Game.Dispose();
}

public sealed class MainTestSceneTests
{
    // ---- build type -----------------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_test_build_opens_the_scene_and_a_public_one_goes_back_to_the_boot_scene(bool testBuild)
    {
        using var game = new TestSceneGame(testBuild);
        game.Host.Step(2);
        Assert.Equal(testBuild, game.World.FindComponent<MainTestScene>() != null);
        Assert.Equal(testBuild ? MainTestScene.SceneName : GameBoot.BootScene, game.World.ActiveScene);
        // The button count shows that the scene was really built in a test build, and that the
        // public build did not leave its panel behind.
        Assert.Equal(testBuild, game.World.FindComponents<Button>().Count > 50);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lobby_shows_its_test_button_and_opens_the_scene_only_in_test_builds(bool testBuild)
    {
        using var g = new ShellGame(new LaunchOptions { Offline = true, TestBuild = testBuild });
        STD.I.MAINMENU_POLICY = true;
        Assert.True(g.StepUntil(g.IsIdle), "the lobby never became idle");
        // The path lookup may find nothing, and the second search then includes inactive buttons,
        // because the public build hides this button and the test still has to inspect it.
        var button = g.World.Find("MainScene/UI Root/MainMenu/Lobby/Button_Test")
            ?? g.World.FindComponents<Button>(includeInactive: true).Single(b => b.Owner.Name == "Button_Test").Owner;
        Assert.Equal(testBuild, button.ActiveInHierarchy);

        // Called directly and not through the button, so the public build must refuse here as well
        // and not rely on the button being hidden.
        g.Lobby().Show_Test();
        g.Step(2);
        Assert.Equal(testBuild ? MainTestScene.SceneName : GameBoot.MainScene, g.World.ActiveScene);
    }

    // ---- entering and leaving -------------------------------------------------------------------

    [Fact]
    public void Entering_hides_the_banner_and_reports_ad_clicks_until_the_scene_is_left()
    {
        using var game = new TestSceneGame();
        var banner = G.Ads.BannerAd;
        // The banner was switched off by entering the scene, before any button was pressed.
        Assert.False(banner.IsEnabled);

        G.EventSystem.Trigger(new OnClickAd { Type = AdsType.FacebookNative, Place = "어딘가" });
        Assert.Equal(("광고 클릭됨", "Type: FacebookNative, Place: 어딘가"), game.LastDialog);

        // The scene button goes to the guide scene only when one is registered; the next test
        // covers the case without it.
        game.World.RegisterScene(MainTestScene.GuideSceneName, () => new SceneObject("Guide"));
        game.Press(nameof(MainTestScene.OnLoadMainSceneButtonClicked));
        game.Host.Step(2);
        Assert.Equal(MainTestScene.GuideSceneName, game.World.ActiveScene);
        Assert.True(banner.IsEnabled);
        int dialogs = game.Dialogs.Count;
        G.EventSystem.Trigger(new OnClickAd { Type = AdsType.Banner, Place = "밖" });
        // The count is compared, not the last alert: a listener left behind by the old scene would
        // add one more.
        Assert.Equal(dialogs, game.Dialogs.Count);
    }

    [Fact]
    public void Without_a_guide_scene_the_scene_button_goes_to_the_main_scene()
    {
        using var game = new TestSceneGame();
        game.Press(nameof(MainTestScene.OnLoadMainSceneButtonClicked));
        game.Host.Step(2);
        Assert.Equal(GameBoot.MainScene, game.World.ActiveScene);
    }

    // ---- buttons that answer in one alert -------------------------------------------------------

    public static TheoryData<string, string, string> OneAlert => new()
    {
        { nameof(MainTestScene.OnOguryInterstitialAdButtonClicked), "Ogury", "제거됨" },
        { nameof(MainTestScene.OnCloudmobiRewardVideoAdButtonClicked), "Cloudmobi", "제거됨" },
        { nameof(MainTestScene.OnInMobiRewardVideoAdButtonClicked), "InMobi", "제거됨" },
        { nameof(MainTestScene.OnMobvistaRewardVideoAdButtonClicked), "Mobvista", "제거됨" },
        { nameof(MainTestScene.OnPlatformAdsRewardVideoAdButtonClicked), "PlatformAds", "제거됨" },
        { nameof(MainTestScene.OnVungleRewardVideoAdButtonClicked), "Vungle", "제거됨" },
        { nameof(MainTestScene.OnTapjoyButtonClicked), "Tapjoy", "제거됨" },
        { nameof(MainTestScene.OnTapjoyCheckButtonClicked), "Tapjoy", "제거됨" },
        { nameof(MainTestScene.OnAchievementAddButtonClicked), "업적테스트", "Not Implemented" },
        { nameof(MainTestScene.OnAchievementUnlockButtonClicked), "업적테스트", "Not Implemented" },
        { nameof(MainTestScene.OnAchievementRevealButtonClicked), "업적테스트", "Not Implemented" },
        { nameof(MainTestScene.OnCancelRecentLocalNotificationButtonClicked), "로컬 푸시", "사용안함" },
        { nameof(MainTestScene.OnAppLaunchButtonClicked), "톨림바", "설치되지 않음" },
        { nameof(MainTestScene.OnCheckAppInstalledButtonClicked), "톨림바", "설치되지 않음" },
        { nameof(MainTestScene.OnShowInstallReferrerString), "리퍼러", "없음" },
        { nameof(MainTestScene.OnShowFacebookInfoButtonClicked), "페이스북 정보보기", "페이스북 로그인 필요" },
        { nameof(MainTestScene.OnShowGoogleInfoButtonClicked), "구글 정보보기", "구글 로그인 필요" },
        { nameof(MainTestScene.OnShowGameCenterInfoButtonClicked), "게임센터 정보보기", "게임센터 로그인 필요" },
        { nameof(MainTestScene.OnFacebookInviteButtonClicked), "페이스북 친구초대", "페이스북 로그인 필요" },
        // No Game Center on this platform: the sign-in fails, and asking about it does not throw.
        { nameof(MainTestScene.OnGameCenterLoginButtonClicked), "게임센터 로그인", "실패" },
        { nameof(MainTestScene.OnLoadLocalButtonClicked), "로드", "파일 로드 실패" },
    };

    /// <summary>
    /// Each row runs in its own game, so no sign-in or alert from one button can change the answer
    /// of another.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneAlert))]
    public void A_button_answers_with_its_alert(string handler, string title, string message)
    {
        using var game = new TestSceneGame();
        // Taken after the boot, so the test demands exactly one new alert whatever start-up may
        // have shown.
        int before = game.Dialogs.Count;
        game.Press(handler);
        game.Host.Step(2);
        Assert.Equal(before + 1, game.Dialogs.Count);
        Assert.Equal((title, message), game.LastDialog);
    }

    // ---- sign-in and profiles -------------------------------------------------------------------

    [Fact]
    public void The_facebook_button_signs_in_then_out_and_its_label_follows()
    {
        using var game = new TestSceneGame();
        var label = game.Scene.FbLoginButtonLabel!;
        game.Press(nameof(MainTestScene.OnFacebookLoginButtonClicked));
        game.Host.Step();
        // The fake holds the login until told, which keeps the label and alert below from
        // depending on timing.
        game.Facebook.AnswerLogin("u7");
        game.Host.Step(2);
        Assert.Equal("페북 로그아웃", label.Text);
        Assert.Equal(("페이스북 로그인", "성공"), game.LastDialog);

        game.Press(nameof(MainTestScene.OnFacebookInviteButtonClicked));
        game.Host.Step(2);
        // The fake answers the request with no list, and the invited count then reads as 0 and not
        // as an error.
        Assert.Equal(("페이스북 초대수", "0명"), game.LastDialog);

        game.Press(nameof(MainTestScene.OnFacebookLoginButtonClicked));
        // No frame is stepped here: signing out and changing the label both happen inside the
        // press.
        Assert.Equal("페북 로그인", label.Text);
        Assert.False(G.Platform.IsAuth(ServiceType.Facebook));
    }

    [Fact]
    public void Leaving_the_scene_while_a_sign_in_runs_does_not_hold_up_later_sign_ins()
    {
        using var game = new TestSceneGame();
        // A null answer holds the sign-in open, so the scene can be destroyed while it is still
        // running.
        game.GameServices.SignInAnswer = null;
        game.Press(nameof(MainTestScene.OnGoogleLoginButtonClicked));
        game.Host.Step(2);
        Assert.True(G.Platform.IsLoginProcessing);
        game.Scene.Owner.Destroy();
        game.Host.Step(2);
        // The answer comes after the scene is gone. If finishing the sign-in depended on the
        // scene's object, IsLoginProcessing would stay true and block later attempts.
        game.GameServices.AnswerSignIns(true);
        Assert.True(game.StepUntil(() => !G.Platform.IsLoginProcessing, 120));
        Assert.True(G.Platform.IsAuth(G.Platform.GameType));
    }

    [Fact]
    public void The_google_profile_fills_the_panel_after_a_sign_in()
    {
        using var game = new TestSceneGame();
        game.Press(nameof(MainTestScene.OnGoogleLoginButtonClicked));
        Assert.True(game.StepUntil(() => game.Scene.GoogleLoginButtonLabel!.Text == "구글 로그아웃"));
        Assert.Equal(("구글 로그인", "성공"), game.LastDialog);

        game.Press(nameof(MainTestScene.OnShowGoogleInfoButtonClicked));
        var panel = game.Scene.SocialInfoPanel!;
        Assert.True(game.StepUntil(() => panel.Owner.ActiveSelf));
        Assert.Equal(("g-player", "Gina"), (panel.IdLabel!.Text, panel.NameLabel!.Text));
        // This profile has no picture, so the alert shows an empty address and a null texture
        // while the panel still fills in the id and name.
        Assert.Equal(("PofileImage", "Url: \n Texture: null"), game.LastDialog);

        game.Press(nameof(MainTestScene.OnHideSocialInfoButtonClicked));
        Assert.False(panel.Owner.ActiveSelf);
    }

    // ---- game services --------------------------------------------------------------------------

    [Theory]
    [InlineData("2", "achievementtest_hide", null)]
    [InlineData("0", "achievementtest_hide_step10000", null)]
    [InlineData("7", null, " 값을 읽을 수 없음 2")]
    [InlineData("x", null, "x 값을 읽을 수 없음")]
    [InlineData("", null, " 값을 읽을 수 없음")]
    public void The_achievement_input_picks_a_test_key_or_refuses(string input, string? key, string? refusal)
    {
        using var game = new TestSceneGame();
        game.Scene.AchievementInput!.Text = input;
        // Counted before the press, so a refusal can be shown to add no toast.
        int toasts = STM.I.ToastCount;
        game.Press(nameof(MainTestScene.OnAchievementSetButtonClicked));
        game.Host.Step();
        var queued = G.Platform.Game.AchievementSaveList.Select(a => a.Key).ToArray();
        if (key != null)
        {
            // An accepted input is announced by a toast and not by an alert, and the change waits
            // in the save list because nobody is signed in.
            Assert.Equal("key: " + key + ", set: 9000", STM.I.RecentToasts[^1].Message);
            Assert.Contains(key, queued);
        }
        else
        {
            // Text that is no number is repeated in front of the message. A number without a test
            // key, such as 7, gives the message with a 2 at its end, and empty input gives the
            // message alone.
            Assert.Equal(("업적테스트", refusal), game.LastDialog);
            Assert.Equal(toasts, STM.I.ToastCount);
            Assert.Empty(queued);
        }
    }

    [Fact]
    public void The_leaderboard_score_goes_to_the_test_board_and_waits_for_a_sign_in()
    {
        using var game = new TestSceneGame();
        game.Press(nameof(MainTestScene.OnTestLeaderBoardScoreButtonClicked));
        game.Host.Step();
        // Nobody is signed in, so the score is kept in the save map under its board id and not
        // sent.
        Assert.Equal(50000, G.Platform.Game.LeaderboardSaveMap["LeaderboardId"]);
    }

    // ---- store ----------------------------------------------------------------------------------

    [Fact]
    public void A_purchase_with_billing_off_says_so_and_buys_nothing()
    {
        using var game = new TestSceneGame();
        // Switched off after the boot, so the press itself must look at the current state.
        game.Billing.IsAvailable = false;
        game.Press(nameof(MainTestScene.OnConsumablePurchaseButtonClicked));
        game.Host.Step(2);
        Assert.Equal(("인앱 결제", "인앱결제 기능이 비활성화 되어있습니다."), game.LastDialog);
        Assert.Empty(game.Billing.Bought);
    }

    [Theory]
    [InlineData(nameof(MainTestScene.OnConsumablePurchaseButtonClicked), "InAppProductConsumableTest", true, "재화 증가")]
    [InlineData(nameof(MainTestScene.OnNotConsumablePurchaseButtonClicked), "InAppProductNonConsumableTest", true, "광고 제거")]
    [InlineData(nameof(MainTestScene.OnConsumablePurchaseButtonClicked), "InAppProductConsumableTest", false, "재화 증가")]
    public void A_test_purchase_reports_the_store_answer_and_grants_nothing(string handler, string product, bool paid, string log)
    {
        using var game = new TestSceneGame();
        // The billing service knows products by their store id, so the name used by the button is
        // translated through the settings table.
        string sku = G.GameSettings.InAppProductTable[product].GoogleSku!;
        game.Billing.DeliverProducts(sku);
        // Read before the purchase, to be compared at the end: a successful test payment writes a
        // log line but must leave the gems alone.
        int gems = Net_ST.I.INVEN_GEM;
        game.Press(handler);
        game.Host.Step();
        Assert.Equal([sku], game.Billing.Bought);
        // The store's loading overlay stands under the scene until the answer.
        Assert.Contains(game.Scene.Owner.Children, c => c.IsAlive);

        // The purchase is still open until this answer, which is why the overlay could be seen
        // above. A cancelled one counts as failed.
        if (paid) game.Billing.Finish(sku, BillingTransactionState.Purchased);
        else game.Billing.Finish(sku, BillingTransactionState.Cancelled, "user cancelled");
        game.Host.Step(2);
        // A failure shows the store's own message together with the state; a success has a fixed
        // text.
        Assert.Equal((product + " 결제", paid ? "성공\n(Success)" : "실패\n(user cancelled : State Failed)"), game.LastDialog);
        Assert.Contains(game.Game.Logs.Entries, e => e.Text == log);
        Assert.Equal(gems, Net_ST.I.INVEN_GEM);
        // The overlay must go after a failure as well as after a success, or it would stay over
        // the scene.
        Assert.DoesNotContain(game.Scene.Owner.Children, c => c.IsAlive);
    }

    [Fact]
    public void The_init_button_reports_the_state_before_it_starts_the_store_again()
    {
        using var game = new TestSceneGame();
        // Has to be read before the press, since the press restarts the store and may change the
        // answer.
        bool loaded = G.Store.IsLoaded();
        game.Press(nameof(MainTestScene.OnPurchaseInitButtonClicked));
        Assert.Equal(("결제 초기화", "초기화 전의 상태: " + (loaded ? "True" : "False")), game.LastDialog);
    }

    // ---- notifications --------------------------------------------------------------------------

    [Fact]
    public void The_local_notification_is_due_in_seven_seconds_and_cancel_all_clears_it()
    {
        using var game = new TestSceneGame();
        game.Press(nameof(MainTestScene.OnLocalNotificationButtonClicked));
        Assert.Equal(("로컬 푸시", "7초뒤 푸시 예약됨"), game.LastDialog);
        var n = Assert.Single(game.Game.Notifications.Scheduled);
        Assert.Equal(("푸시 Title", "푸시 Message"), (n.Title, n.Body));
        // The due time is compared within a second, because the clock may move on between the
        // press and this line.
        Assert.Equal(game.World.Clock.LocalNow().AddSeconds(7), n.FireAtLocal, TimeSpan.FromSeconds(1));
        // The scene keeps its own record of what it scheduled, beside the one in the notification
        // service.
        Assert.Single(game.Scene.LocalNotifications);

        game.Press(nameof(MainTestScene.OnCancelAllLocalNotificationButtonClicked));
        Assert.Equal(("로컬 푸시", "전부 취소됨"), game.LastDialog);
        Assert.Empty(game.Game.Notifications.Scheduled);
    }

    // ---- ads ------------------------------------------------------------------------------------

    public static TheoryData<TestRewardAd.AdType, string> Networks => new()
    {
        { TestRewardAd.AdType.Mediation, nameof(MainTestScene.OnMediationRewardVideoAdButtonClicked) },
        { TestRewardAd.AdType.Admob, nameof(MainTestScene.OnAdmobRewardVideoAdButtonClicked) },
        { TestRewardAd.AdType.AdColony, nameof(MainTestScene.OnAdColonyRewardVideoAdButtonClicked) },
        { TestRewardAd.AdType.Facebook, nameof(MainTestScene.OnFacebookRewardVideoAdButtonClicked) },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void With_the_test_unit_each_reward_button_switches_the_network_before_it_shows(TestRewardAd.AdType network, string handler)
    {
        // The load answer is set before the boot, so ads requested during start-up get no fill
        // either. That makes every network end in the same failure.
        using var game = new TestSceneGame(beforeStart: () => AdmobSdk.Network.Script.Load = AdLoadAnswer.NoFill);
        var unit = new TestRewardAd();
        G.Ads.RewardAd = unit;
        // The unit is put in place and initialised before the press, because the handler switches
        // the network on whatever reward unit it finds then.
        unit.Init();
        var shown = new List<OnShowAd>();
        G.EventSystem.RegisterListener<OnShowAd>(shown, shown.Add);
        game.Press(handler);
        // Checked before any frame runs: the switch belongs to the press itself and must come
        // before the ad is shown.
        Assert.Equal(network, unit.CurrentAdType);
        // Failing takes many frames, so this wait allows twice the usual number. The title is
        // matched in part because the network name stands in front of it.
        Assert.True(game.StepUntil(() => game.Dialogs.Any(d => d.Title.Contains("리워드 동영상 광고", StringComparison.Ordinal)), 4000));

        Assert.Equal(("(" + network + ")리워드 동영상 광고", "리워드 동영상 광고\r\n시청 실패"), game.LastDialog);
        // The event goes out even though no ad could be shown, and IsFilled is what tells the two
        // cases apart.
        Assert.Contains(shown, e => e.Place == "(" + network + "리워드 동영상 광고 테스트" && !e.IsFilled);
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void Without_the_test_unit_only_the_mediation_button_shows_an_ad(TestRewardAd.AdType network, string handler)
    {
        using var game = new TestSceneGame(beforeStart: () => AdmobSdk.Network.Script.Load = AdLoadAnswer.NoFill);
        Assert.IsNotType<TestRewardAd>(G.Ads.RewardAd);
        game.Press(handler);
        // A single network can be picked only on the test unit. With the normal unit these buttons
        // answer at once, so no frame is stepped.
        if (network != TestRewardAd.AdType.Mediation)
        {
            Assert.Equal(("(" + network + ")리워드 동영상 광고", "존재하지 않음"), game.LastDialog);
            return;
        }
        // The title names mediation in Korean here and not by its enum name, so it differs from
        // the titles built from the network.
        Assert.True(game.StepUntil(() => game.Dialogs.Any(d => d.Title == "(미디에이션)리워드 동영상 광고"), 4000));
        Assert.Equal("리워드 동영상 광고\r\n시청 실패", game.LastDialog.Message);
    }

    /// <summary>
    /// Each row gives the handler, the start of the label with its trailing space, and the key the
    /// switch is stored under.
    /// </summary>
    public static TheoryData<string, string, string> Switches => new()
    {
        { nameof(MainTestScene.OnBannerAdEnableToggleButtonClicked), "배너Ad ", AdsManager.BannerEnabledKey },
        { nameof(MainTestScene.OnInterstitialAdEnableToggleButtonClicked), "전면Ad ", AdsManager.InterstitialEnabledKey },
        { nameof(MainTestScene.OnAdmobNativeAdEnableToggleButtonClicked), "애드몹NatAd ", AdsManager.AdmobNativeAdEnabledKey },
        { nameof(MainTestScene.OnFacebookNativeAdEnableToggleButtonClicked), "FbNatAd ", AdsManager.FacebookNativeAdEnabledKey },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_button_flips_its_stored_switch_and_its_label(string handler, string prefix, string key)
    {
        using var game = new TestSceneGame();
        var labels = game.World.FindComponents<Label>().Where(l => l.Text.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
        // The prefix must match one label only; otherwise the checks below could read the label of
        // another switch.
        var label = Assert.Single(labels);
        Assert.Equal(prefix + "On", label.Text);

        game.Press(handler);
        // Label and stored text both change within the press, with no frame between. The switch is
        // stored as 0 for off and 1 for on.
        Assert.Equal(prefix + "Off", label.Text);
        Assert.Equal("0", Net_ST.LOADTEXT(key, ""));
        game.Press(handler);
        Assert.Equal(prefix + "On", label.Text);
        Assert.Equal("1", Net_ST.LOADTEXT(key, ""));
    }

    [Fact]
    public void A_second_press_of_the_admob_native_button_removes_the_slot_the_first_attached()
    {
        using var game = new TestSceneGame();
        var view = game.Scene.AdmobNativeAdTargetWidget!;
        // The view starts hidden, so finding it hidden again after the second press means it is
        // back in its first state.
        Assert.False(view.Owner.ActiveSelf);

        game.Press(nameof(MainTestScene.OnShowAdmobNativeAdButtonClicked));
        var slot = game.Scene.AdmobSlot!;
        // The scene's reference and the component on the view must be the same object, because the
        // second press removes the slot through them.
        Assert.Same(slot, view.Owner.GetComponent<AdmobNativeAdObject>());
        Assert.Equal(("Test_AdmobNativeAd", true), (slot.Place, slot.IsAutoShow));
        // The ad arrives some frames after the press, and the view's content becomes active only
        // then.
        Assert.True(game.StepUntil(() => view.ViewObject!.ActiveSelf));

        game.Press(nameof(MainTestScene.OnShowAdmobNativeAdButtonClicked));
        game.Host.Step();
        Assert.False(view.Owner.ActiveSelf);
        Assert.Null(view.Owner.GetComponent<AdmobNativeAdObject>());
        // The reference is cleared along with the component. A stale one would make the next press
        // act on a slot that no longer exists.
        Assert.Null(game.Scene.AdmobSlot);

        game.Press(nameof(MainTestScene.OnLoadAdmobNativeAdButtonClicked));
        // The load button attaches a slot as well, but one that does not show itself once loaded;
        // this is the only difference checked between the two buttons.
        Assert.False(game.Scene.AdmobSlot!.IsAutoShow);
    }

    [Fact]
    public void The_banner_buttons_make_the_views_slots_and_the_hide_button_takes_them_down()
    {
        using var game = new TestSceneGame();
        var s = game.Scene;
        game.Press(nameof(MainTestScene.OnShowBannerButtonClicked));
        var banner = s.FbNativeAdBanner!.Owner.GetComponent<FbNativeAdObject>()!;
        Assert.Equal(("배너광고 테스트", true), (banner.Place, banner.IsBanner));
        // Entering the scene had switched the banner off, so the button has to switch it on again.
        Assert.True(G.Ads.BannerAd.IsEnabled);

        game.Press(nameof(MainTestScene.OnShowFacebookCoverButtonClicked));
        var cover = s.FbNativeAdCover!.Owner.GetComponent<FbNativeAdObject>()!;
        Assert.Equal(("페북 커버광고 테스트", false), (cover.Place, cover.IsBanner));
        game.Press(nameof(MainTestScene.OnShowFacebookBannerButtonClicked));
        // The variable still holds the slot made by the first button, so the changed place shows
        // that the slot was reused and not replaced.
        Assert.Equal("페북 배너광고 테스트", banner.Place);

        game.Press(nameof(MainTestScene.OnHideAdButtonClicked));
        Assert.False(s.FbNativeAdBanner.Owner.ActiveSelf);
        Assert.False(s.FbNativeAdCover.Owner.ActiveSelf);
        // Hiding covers the regular banner as well as the two views.
        Assert.False(G.Ads.BannerAd.IsEnabled);
    }

    // ---- sharing and mail -----------------------------------------------------------------------

    [Fact]
    public void The_text_share_carries_the_share_link()
    {
        using var game = new TestSceneGame();
        game.Press(nameof(MainTestScene.OnShareTextButtonClicked));
        var share = (LoggingShare)game.Host.Services.Share;
        // The title ends with a carriage return and line feed, while the link follows the message
        // after a plain line feed.
        Assert.Equal("공유하기\r\n공유하기 테스트\n" + G.BuildSettings.ShareLink, share.Shared[^1]);
    }

    [Fact]
    public void The_html_mail_goes_to_the_mail_program_as_an_escaped_mailto_address()
    {
        using var game = new TestSceneGame();
        game.Press(nameof(MainTestScene.OnHtmlMailButtonClicked));
        var opener = (RecordingUrlOpener)game.Host.Services.UrlOpener;
        var address = Assert.Single(opener.Opened);
        // The question mark follows mailto: directly, so the mail opens without a recipient and
        // the user has to choose one.
        Assert.StartsWith("mailto:?subject=" + Uri.EscapeDataString("제목") + "&body=", address, StringComparison.Ordinal);
        // Takes what follows the 6 characters of &body= and undoes the escaping, so the checks see
        // the text the mail program would show.
        var body = Uri.UnescapeDataString(address[(address.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        // The body is written as HTML, but a mailto address carries plain text, so no tag may be
        // left in it.
        Assert.DoesNotContain("<", body);
        Assert.Contains("Device: ", body);
    }

    [Fact]
    public void Device_texts_in_the_test_mail_are_escaped_and_cannot_add_recipients()
    {
        // One text for two risks: a tag that could enter the HTML, and an ampersand that could
        // start another field in the address.
        const string model = "<img src=x onerror=alert(1)>&bcc=evil@example.com";
        var html = MainTestScene.TestMailBody("Tessellink", model, "Linux");
        Assert.DoesNotContain("<img", html);
        Assert.Contains("&lt;img src=x onerror=alert(1)&gt;&amp;bcc=evil@example.com", html);

        var text = MailComposer.PlainText(html);
        // Turning the HTML into plain text also undoes its escaping, so the model is back in its
        // raw form, ampersand included. The address therefore needs escaping of its own.
        Assert.Contains("Device: " + model, text);
        var address = MailComposer.MailtoAddress("제목", text);
        Assert.DoesNotContain("&bcc=", address);
        // Splitting at the ampersands must give one body part; an unescaped ampersand in the model
        // would have cut the body short and begun a new field.
        Assert.Single(address.Split('&'), p => p.StartsWith("body=", StringComparison.Ordinal));
    }

    /// <summary>
    /// Paragraph ends and br tags become line breaks, and entities are decoded after the tags are
    /// dropped. Runs of spaces shrink to one, and several line breaks in a row leave at most one
    /// empty line.
    /// </summary>
    [Theory]
    [InlineData("<p>a</p><p>b<br/>c</p>", "a\nb\nc")]
    [InlineData("<b>x</b> &amp; <i>y</i>", "x & y")]
    [InlineData("<h3>T</h3>\n\n\n<p>  two   spaces </p>", "T\n\ntwo spaces")]
    public void The_plain_text_of_a_mail_keeps_its_lines_and_drops_its_tags(string html, string expected) =>
        Assert.Equal(expected, MailComposer.PlainText(html));

    // ---- files ----------------------------------------------------------------------------------

    [Fact]
    public void The_test_data_is_saved_enciphered_then_loaded_back()
    {
        using var game = new TestSceneGame();
        // Loading first shows that nothing is stored yet, so the later success can come only from
        // the save.
        game.Press(nameof(MainTestScene.OnLoadLocalButtonClicked));
        Assert.Equal(("로드", "파일 로드 실패"), game.LastDialog);

        game.Press(nameof(MainTestScene.OnSaveLocalButtonClicked));
        game.Host.Step();
        Assert.Equal(("저장", "성공"), game.LastDialog);
        var file = Path.Combine(game.Game.Context.Data.Path, "Contents", "Data", "VersionTable.csv");
        // Only the first 7 bytes are read as text: the six characters of the marker and its line
        // feed. What follows is enciphered and need not be readable.
        Assert.StartsWith("TLSV1E\n", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(file), 0, 7));

        var packaged = game.Game.Context.Assets.ReadText(MainTestScene.PackagedTestData)!;
        game.Press(nameof(MainTestScene.OnLoadLocalButtonClicked));
        // The alert gives the first line, up to the first line feed, and the length in characters.
        // Both match the packaged text, so the save and load lost nothing.
        Assert.Equal(("로드", "FirstLine: " + packaged[..packaged.IndexOf('\n')] + "\nLength: " + packaged.Length), game.LastDialog);
    }

    [Fact]
    public void A_test_data_server_that_does_not_answer_gives_a_failed_download_and_saves_nothing()
    {
        using var game = new TestSceneGame();
        // A port nothing listens on.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. Stopping the listener afterwards leaves a
        // number where a connection is refused.
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // The routine is started directly, because the button would use its own address and not
        // this one.
        game.Scene.StartRoutine(game.Scene.ProcessSaveLocal($"http://127.0.0.1:{port}/", "Data/VersionTable.csv"));
        Assert.True(game.StepUntil(() => game.Dialogs.Any(d => d.Title == "저장"), 3000));
        Assert.Equal(("저장", "다운로드 실패"), game.LastDialog);
        // The failed download must not leave an empty or partial file behind, which a later load
        // would take for saved data.
        Assert.Null(G.ResourceManager.LoadTextInFile("Data/VersionTable.csv", true));
    }
}
