/*
 * Gives each button of a test screen a public handler that calls one service and shows the
 * outcome. Short operations finish inside the handler, while sign-ins, purchases, downloads and
 * ads run as routines whose callbacks or last steps open the alert. Opening the screen turns the
 * banner off and starts listening for ad clicks, and closing it undoes both, so those two steps
 * must stay paired. Between clicks the screen holds only the scheduled notification ids, the
 * current AdMob native slot and the downloaded profile picture; the test data address belongs to
 * the session. Widget fields may be null, and the handlers check for that before they touch one.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Store;

/// <summary>
/// The developer and QA screen of test builds: each button exercises one service once (sign-ins, game
/// services, purchases, notifications, ads and ad switches, sharing, files) and reports in an alert, a
/// toast or a label. It keeps nothing of its own; what it changes, it changes through the services'
/// own operations. While it is open the banner ad stays off, and every ad click is shown in an alert.
/// </summary>
public sealed class MainTestScene : Component
{
    public const string SceneName = SceneMain.TestSceneName;
    /// <summary>The scene its last button goes to; this game has no such scene, so the button goes to the main scene.</summary>
    public const string GuideSceneName = "MainScene_guide";
    /// <summary>
    /// The score report and the leaderboard screen share this key, so a reported test score belongs
    /// to the board that the other button opens.
    /// </summary>
    public const string LeaderboardKey = "LeaderboardId";
    public const int LeaderboardTestScore = 50000;
    public const int AchievementTestValue = 9000;
    /// <summary>
    /// A key of the in-app product table, not a store id. PurchasedAction looks the product up by
    /// it and compares the found template's key with it again.
    /// </summary>
    public const string ConsumableProduct = ScriptPopupShopLite.TestConsumableProduct;
    public const string NonConsumableProduct = ScriptPopupShopLite.TestNonConsumableProduct;
    public const string OtherAppId = "com.brackenwell.tlm_g";
    public const string PushTestId = "PushTest";
    public const int PushTestSeconds = 7;
    /// <summary>
    /// One file name serves three places: it is appended to the server folder, to the local folder
    /// (giving Data/VersionTable.csv) and to the packaged folder (giving
    /// TestData/VersionTable.csv).
    /// </summary>
    public const string TestDataFile = "VersionTable.csv";
    /// <summary>
    /// The closing slash is needed because the path is made by plain concatenation. Saving and
    /// loading build the same path from it, so the load button finds what the save button wrote.
    /// </summary>
    public const string TestDataFolder = "Data/";
    /// <summary>The packaged copy of the test data, read when no test data server is set.</summary>
    public const string PackagedTestData = "TestData/" + TestDataFile;
    public const float DownloadTimeoutSeconds = 60f;
    public const string MailSubject = "제목";
    public const string BannerPlace = "배너광고 테스트";
    public const string FacebookBannerPlace = "페북 배너광고 테스트";
    public const string FacebookCoverPlace = "페북 커버광고 테스트";
    public const string AdmobNativePlace = "Test_AdmobNativeAd";
    public const string InterstitialPlace = "전면광고 테스트";
    public const string NotSignedIn = "로그인 필요";

    /// <summary>
    /// The position in this array is the number the tester types: 0 picks the first key and 2 picks
    /// "achievementtest_hide". Reordering the entries changes what each number means.
    /// </summary>
    private static readonly string[] AchievementKeys =
        ["achievementtest_hide_step10000", "achievementtest_show_step10000", "achievementtest_hide", "achievementtest_show"];

    /// <summary>The folder (ending in "/") of the test data server holding <see cref="TestDataFile"/>. The
    /// desktop has none: unset, the save button takes the packaged copy as what it downloaded.</summary>
    public static string? TestDataServerUrl { get => S.TestDataServerUrl; set => S.TestDataServerUrl = value; }

    // The current session's test data server.
    private sealed class State
    {
        /// <summary>
        /// Null until someone sets it, and ProcessSaveLocal treats null and empty alike by reading
        /// the packaged copy.
        /// </summary>
        public string? TestDataServerUrl;
    }

    /// <summary>
    /// Looked up at every access and not cached in a static field, so the address always belongs to
    /// the session that is current at that moment.
    /// </summary>
    private static State S => GameSession.Current.Of<State>();

    public FbNativeAdBannerWidget? FbNativeAdBanner;
    public FbNativeAdCoverWidget? FbNativeAdCover;
    public SocialInfoPanel? SocialInfoPanel;
    public AdmobNativeAdTargetWidget? AdmobNativeAdTargetWidget;
    public Label? FbLoginButtonLabel;
    public Label? GoogleLoginButtonLabel;
    public Label? GameCenterLoginButtonLabel;
    public Button? GoogleLoginButton;
    public Button? GameCenterLoginButton;
    /// <summary>
    /// Expects the index of a test achievement, 0 to 3, and not its key; CheckAchivementInput does
    /// the translation.
    /// </summary>
    public InputField? AchievementInput;
    public Label? BannerAdEnableLabel;
    public Label? InterstitialAdEnableLabel;
    public Label? AdmobNativeAdEnableLabel;
    public Label? FacebookNativeAdEnableLabel;
    private readonly List<string> _localNotifications = new();
    /// <summary>
    /// Remembers the slot made by the load or the show button so that the view button can reach it.
    /// The slot can end while this field still points to it, which is why IsAlive is asked before
    /// use.
    /// </summary>
    private AdmobNativeAdObject? _admobNativeAdObject;
    /// <summary>
    /// Owned by this screen: disposed when the next downloaded picture replaces it and when the
    /// screen is destroyed. A texture that comes ready-made in SocialInfo is never stored here, so
    /// the screen does not dispose it.
    /// </summary>
    private WebImage? _profileImage;

    /// <summary>The platform ids of the notifications scheduled here.</summary>
    public IReadOnlyList<string> LocalNotifications => _localNotifications;
    public AdmobNativeAdObject? AdmobSlot => _admobNativeAdObject;

    /// <summary>Whether this build may open the screen: test builds only, since it can switch every ad
    /// off, sign the player out and buy test products.</summary>
    public static bool IsAllowed => BuildSettings.Build == BuildType.Test;

    protected override void Awake()
    {
        // Game Center is not on this platform: the button looks off but still answers.
        if (GameCenterLoginButton != null) GameCenterLoginButton.NormalColor = GameCenterLoginButton.DisabledColor;
        // The switches live in the ads service and not in this screen, so the labels must be read
        // from there at the start; they need not all be on.
        var ads = G.Ads;
        SetSwitchLabel(BannerAdEnableLabel, "배너Ad ", ads.BannerAdEnabled);
        SetSwitchLabel(InterstitialAdEnableLabel, "전면Ad ", ads.InterstitialAdEnabled);
        SetSwitchLabel(AdmobNativeAdEnableLabel, "애드몹NatAd ", ads.AdmobNativeAdEnabled);
        SetSwitchLabel(FacebookNativeAdEnableLabel, "FbNatAd ", ads.FacebookNativeAdEnabled);
    }

    protected override void OnEnable()
    {
        G.Init();
        G.Ads.BannerAd.SetEnable(false);
        // Registered under this component, the same key OnDisable passes to UnregisterListenerAll.
        // The lambda is not kept anywhere, so it cannot be removed on its own.
        G.EventSystem.RegisterListener<OnClickAd>(this, e =>
        {
            string text = string.Format(CultureInfo.InvariantCulture, "Type: {0}, Place: {1}", e.Type, e.Place);
            Log.Info("광고 클릭됨" + " :: " + text);
            Dialog("광고 클릭됨", text);
        });
    }

    /// <summary>
    /// Counterpart of OnEnable. The banner is turned on here whatever the buttons did to it in the
    /// meantime, so a tester who hid it does not leave it off for the next scene.
    /// </summary>
    protected override void OnDisable()
    {
        G.EventSystem.UnregisterListenerAll(this);
        G.Ads.BannerAd.SetEnable(true);
    }

    /// <summary>
    /// The picture survives a mere disable, because the panel may show it again, and is released
    /// only here. Clearing the field keeps a second dispose from reaching it.
    /// </summary>
    protected override void OnDestroy()
    {
        _profileImage?.Dispose();
        _profileImage = null;
    }

    private static void Dialog(string title, string message) => G.ShowNativeDialog(title, message);

    /// <summary>
    /// The prefix brings its own trailing space, so "배너Ad " and true give "배너Ad On". A missing
    /// label is skipped, and the switch itself still works.
    /// </summary>
    private static void SetSwitchLabel(Label? label, string prefix, bool on)
    {
        if (label != null) label.Text = prefix + (on ? "On" : "Off");
    }

    private static PlatformManager Platform => G.Platform;

    // Game Center is asked about directly; where it is not registered it counts as signed out.
    private static bool IsSignedIn(ServiceType type) => Platform.HasAuthService(type) && Platform.IsAuth(type);

    // ---- sign-in and profiles -------------------------------------------------------------------

    public void OnFacebookLoginButtonClicked() =>
        ToggleLogin(ServiceType.Facebook, FbLoginButtonLabel, "페북 로그인", "페북 로그아웃");

    public void OnGoogleLoginButtonClicked() =>
        ToggleLogin(ServiceType.Google, GoogleLoginButtonLabel, "구글 로그인", "구글 로그아웃");

    /// <summary>
    /// One button serves both directions, and the platform's sign-in state decides which, not the
    /// label's text. Signing out relabels at once; signing in relabels only in the callback and
    /// only on success, so a failed attempt leaves the old text standing. The alert with the result
    /// comes from ProcessStartAuth; signing out shows none.
    /// </summary>
    private void ToggleLogin(ServiceType type, Label? label, string loginText, string logoutText)
    {
        if (IsSignedIn(type))
        {
            Platform.LogoutAuth(type);
            if (label != null) label.Text = loginText;
            return;
        }
        StartRoutine(ProcessStartAuth(type, r =>
        {
            if (r.IsSuccess && label != null) label.Text = logoutText;
        }));
    }

    /// <summary>
    /// Unlike the other two sign-in buttons this one is no toggle: a signed-in player gets only a
    /// message, and the label changes in one direction.
    /// </summary>
    public void OnGameCenterLoginButtonClicked()
    {
        if (IsSignedIn(ServiceType.GameCenter))
        {
            Dialog("게임센터", "게임센터는 로그아웃이 없습니다.");
            return;
        }
        StartRoutine(ProcessStartAuth(ServiceType.GameCenter, r =>
        {
            if (r.IsSuccess && GameCenterLoginButtonLabel != null) GameCenterLoginButtonLabel.Text = "게임센터 로그인 완료";
        }));
    }

    public void OnShowFacebookInfoButtonClicked() => ShowInfo(ServiceType.Facebook, ServiceType.Facebook, "페이스북 정보보기", "페이스북 " + NotSignedIn);

    public void OnShowGoogleInfoButtonClicked() => ShowInfo(ServiceType.Google, Platform.GameType, "구글 정보보기", "구글 " + NotSignedIn);

    public void OnShowGameCenterInfoButtonClicked() =>
        ShowInfo(ServiceType.GameCenter, Platform.GameType, "게임센터 정보보기", "게임센터 " + NotSignedIn);

    /// <summary>
    /// The two types may differ: the first is the service that must be signed in, the second the
    /// one whose profile is read. For Facebook they are the same, while the Google and Game Center
    /// buttons read the profile of Platform.GameType.
    /// </summary>
    private void ShowInfo(ServiceType signedIn, ServiceType profile, string title, string notSignedIn)
    {
        if (IsSignedIn(signedIn)) StartRoutine(ProcessGetSocialInfo(profile));
        else Dialog(title, notSignedIn);
    }

    public void OnHideSocialInfoButtonClicked() => SocialInfoPanel?.Owner.SetActive(false);

    public void OnFacebookInviteButtonClicked()
    {
        if (IsSignedIn(ServiceType.Facebook)) StartRoutine(ProcessFacebookInvite());
        else Dialog("페이스북 친구초대", "페이스북 " + NotSignedIn);
    }

    /// <summary>
    /// Used for the alert title only. A type without a name here gives an empty string, so its
    /// title is just " 로그인" with the leading space.
    /// </summary>
    public static string ServiceName(ServiceType type) => type switch
    {
        ServiceType.Facebook => "페이스북",
        ServiceType.Google => "구글",
        ServiceType.GameCenter => "게임센터",
        _ => "",
    };

    public IEnumerator ProcessStartAuth(ServiceType type, Action<AuthResult>? completeAction) =>
        SocialSignIn.Run(type, result =>
        {
            // The caller's action runs before the alert, so the button's label already shows the
            // new state when the result appears.
            completeAction?.Invoke(result);
            Dialog(string.Format(CultureInfo.InvariantCulture, "{0} 로그인", ServiceName(type)), result.IsSuccess ? "성공" : "실패");
        }, null);

    /// <summary>
    /// Fills the panel in two stages: id and name as soon as the account is read, the picture after
    /// its download. The panel is made visible only at the end, so on first opening it appears
    /// complete.
    /// </summary>
    public IEnumerator ProcessGetSocialInfo(ServiceType type)
    {
        var info = new SocialInfo();
        // The routine fills the object handed to it instead of returning one, so its fields are
        // meaningful only after this wait has ended.
        yield return Platform.ProcessGetSocialInfo(type, info);
        var panel = SocialInfoPanel;
        if (panel?.IdLabel != null) panel.IdLabel.Text = info.Id;
        if (panel?.NameLabel != null) panel.NameLabel.Text = info.Name;
        Dialog("PofileImage", "Url: " + info.ProfileUrl + "\n Texture: " + (info.ProfileTexture != null ? "not null" : "null"));
        object? picture;
        // An address takes precedence over a ready-made texture; info.ProfileTexture is used only
        // when the address is null or empty.
        if (!string.IsNullOrEmpty(info.ProfileUrl))
        {
            var request = new Texture2DRequest(info.ProfileUrl);
            yield return G.ResourceManager.ProcessLoadTextureFromUrl(request);
            // The panel keeps the picture until the next one or until the scene goes.
            _profileImage?.Dispose();
            // The old picture is released only after the new request has ended, so the panel can
            // go on showing it during the download. No yield stands between that release and the
            // assignment to the panel below, so no frame falls in between; keep it that way when
            // adding steps.
            _profileImage = request.Texture2D;
            picture = _profileImage;
        }
        else picture = info.ProfileTexture;
        if (panel?.ProfileTexture != null) panel.ProfileTexture.Texture = picture;
        panel?.Owner.SetActive(true);
    }

    public IEnumerator ProcessFacebookInvite()
    {
        // Filled by the invite routine. The alert counts the ids it holds, so three invited
        // friends read "3명" and none read "0명".
        var result = new FacebookService.InviteResult();
        yield return Platform.Facebook.ProcessInvite(result, "페이스북 초대를 하세요.", "테스트", []);
        Dialog("페이스북 초대수", string.Format(CultureInfo.InvariantCulture, "{0}명", result.Ids.Length));
    }

    // ---- game services --------------------------------------------------------------------------

    public void OnShowAchievementButtonClicked() => Platform.Game.ShowAchievementsUi(null);

    public void OnShowLeaderBoardButtonClicked() => Platform.Game.ShowLeaderboardUi(LeaderboardKey);

    public void OnTestLeaderBoardScoreButtonClicked() => Platform.Game.ReportLeaderboardScore(LeaderboardKey, LeaderboardTestScore);

    /// <summary>
    /// The check calls back before it returns and has already shown its own alert on bad input, so
    /// the handler just leaves when ok is false. The toast repeats what was requested;
    /// SetAchievementValue returns nothing, so it does not prove that the service accepted the
    /// value.
    /// </summary>
    public void OnAchievementSetButtonClicked() => CheckAchivementInput((ok, key) =>
    {
        if (!ok) return;
        Platform.Game.SetAchievementValue(key, AchievementTestValue);
        STM.I.ShowToast("key: " + key + ", set: " + AchievementTestValue.ToString(CultureInfo.InvariantCulture));
    });

    public void OnAchievementCompleteButtonClicked() => CheckAchivementInput((ok, key) =>
    {
        if (!ok) return;
        Platform.Game.SetAchievementComplete(key);
        STM.I.ShowToast("key: " + key + ", complete");
    });

    public void OnAchievementAddButtonClicked() => NotImplemented();
    public void OnAchievementUnlockButtonClicked() => NotImplemented();
    public void OnAchievementRevealButtonClicked() => NotImplemented();

    /// <summary>
    /// Adding, unlocking and revealing have no operation to call:
    /// GameSupportBase.SetAchievementValue also passes over these three change types without
    /// sending anything.
    /// </summary>
    private static void NotImplemented() => Dialog("업적테스트", "Not Implemented");

    /// <summary>The test achievement of an index 0 to 3; "" for any other.</summary>
    public static string GetAchievementKey(int index) => index >= 0 && index < AchievementKeys.Length ? AchievementKeys[index] : "";

    /// <summary>
    /// Calls the action exactly once on every path, with a usable key only when the flag is true.
    /// Input "2" gives true and "achievementtest_hide"; "abc" or an empty field fails the parse;
    /// "7" or "-1" parses but has no key. The two failures show different messages, so a tester can
    /// tell them apart.
    /// </summary>
    public void CheckAchivementInput(Action<bool, string> action)
    {
        string text = AchievementInput?.Text ?? "";
        // NumberStyles.Integer accepts blanks around the number and a leading sign, so " 2 " reads
        // as 2. A missing input field counts as empty text and ends up here as a failure.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            Dialog("업적테스트", text + " 값을 읽을 수 없음");
            action(false, "");
            return;
        }
        string key = GetAchievementKey(index);
        if (key.Length == 0)
        {
            Dialog("업적테스트", " 값을 읽을 수 없음 2");
            action(false, "");
            return;
        }
        action(true, key);
    }

    // ---- store ----------------------------------------------------------------------------------

    public void OnPurchaseInitButtonClicked()
    {
        // The state is read before Init is called, so the alert tells how the store stood
        // beforehand. To see the effect of Init, press the button again.
        Dialog("결제 초기화", "초기화 전의 상태: " + (G.Store.IsLoaded() ? "True" : "False"));
        G.Store.Init();
    }

    public void OnConsumablePurchaseButtonClicked() => StartRoutine(ProcessPurchase(ConsumableProduct));

    public void OnNotConsumablePurchaseButtonClicked() => StartRoutine(ProcessPurchase(NonConsumableProduct));

    public IEnumerator ProcessPurchase(string productKey)
    {
        // Asked before the purchase starts, so a disabled store gives its own message instead of a
        // failed purchase.
        if (!G.Store.IsPurchaseEnabled())
        {
            Dialog("인앱 결제", "인앱결제 기능이 비활성화 되어있습니다.");
            yield break;
        }
        yield return G.Store.ProcessBuyItem(productKey, Owner, result =>
        {
            PurchasedAction(productKey);
            Dialog(result.InAppProductKey + " 결제", (result.IsSuccess ? "성공" : "실패") + "\n(" + result.Message + ")");
        });
    }

    /// <summary>Logs what the product would grant; the screen grants nothing.</summary>
    public static void PurchasedAction(string productKey)
    {
        // A product missing from the table is only logged as a warning, and the purchase routine
        // goes on to show its result alert.
        if (!G.GameSettings.InAppProductTable.TryGetValue(productKey, out var template))
        {
            Log.Warning("MainTestScene: no in-app product template for " + productKey);
            return;
        }
        // Only the two test products have a log line; any other product found in the table passes
        // silently.
        if (template.Key == ConsumableProduct) Log.Info("재화 증가");
        else if (template.Key == NonConsumableProduct) Log.Info("광고 제거");
    }

    // ---- local notifications --------------------------------------------------------------------

    public void OnRequestPushPermissionsButtonClicked() => NotificationManager.RequestPermissions();

    /// <summary>
    /// Each press schedules one more notification and keeps the id it got, so several can be
    /// waiting at once. The alert takes its delay from the same constant as the schedule, so the
    /// two cannot disagree.
    /// </summary>
    public void OnLocalNotificationButtonClicked()
    {
        _localNotifications.Add(NotificationManager.ScheduleLocalNotification(PushTestId, "푸시 Title", "푸시 Message", PushTestSeconds));
        Dialog("로컬 푸시", string.Format(CultureInfo.InvariantCulture, "{0}초뒤 푸시 예약됨", PushTestSeconds));
    }

    public void OnCancelRecentLocalNotificationButtonClicked() => Dialog("로컬 푸시", "사용안함");

    public void OnCancelAllLocalNotificationButtonClicked()
    {
        NotificationManager.CancelAllLocalNotifications();
        Dialog("로컬 푸시", "전부 취소됨");
    }

    // ---- full-screen and rewarded ads -----------------------------------------------------------

    public void OnInterstitialAdButtonClicked() => StartRoutine(G.Ads.InterstitialAd.ProcessShow(InterstitialPlace, null));

    public void OnMediationRewardVideoAdButtonClicked() => ShowRewardAd(TestRewardAd.AdType.Mediation);
    public void OnAdmobRewardVideoAdButtonClicked() => ShowRewardAd(TestRewardAd.AdType.Admob);
    public void OnAdColonyRewardVideoAdButtonClicked() => ShowRewardAd(TestRewardAd.AdType.AdColony);
    public void OnFacebookRewardVideoAdButtonClicked() => ShowRewardAd(TestRewardAd.AdType.Facebook);

    public void OnOguryInterstitialAdButtonClicked() => Removed("Ogury");
    public void OnCloudmobiRewardVideoAdButtonClicked() => Removed("Cloudmobi");
    public void OnInMobiRewardVideoAdButtonClicked() => Removed("InMobi");
    public void OnMobvistaRewardVideoAdButtonClicked() => Removed("Mobvista");
    public void OnPlatformAdsRewardVideoAdButtonClicked() => Removed("PlatformAds");
    public void OnVungleRewardVideoAdButtonClicked() => Removed("Vungle");
    public void OnTapjoyButtonClicked() => Removed("Tapjoy");
    public void OnTapjoyCheckButtonClicked() => Removed("Tapjoy");

    // Networks the game no longer carries.
    private static void Removed(string network) => Dialog(network, "제거됨");

    /// <summary>
    /// Three cases. A TestRewardAd can be set to any of the networks and then shown. Any other unit
    /// can show only the mediation ad. A single network asked of such a unit, for example Admob,
    /// gets the "존재하지 않음" alert and no ad.
    /// </summary>
    public void ShowRewardAd(TestRewardAd.AdType network)
    {
        var unit = G.Ads.RewardAd;
        // Captured by the result callback below, so the alert names the network of this click even
        // if another button changes the unit's type before the ad ends.
        string name = network.ToString();
        if (unit is TestRewardAd test)
        {
            // Must come before ProcessShow, so that the show runs with the chosen network and not
            // with the one from the last click.
            test.SetAdType(network);
            StartRoutine(test.ProcessShow(r => Dialog(string.Format(CultureInfo.InvariantCulture, "({0})리워드 동영상 광고", name), r.GetAdResultMessage(0)),
                string.Format(CultureInfo.InvariantCulture, "({0}리워드 동영상 광고 테스트", name)));
        }
        else if (network == TestRewardAd.AdType.Mediation)
            StartRoutine(unit.ProcessShow(r => Dialog("(미디에이션)리워드 동영상 광고", r.GetAdResultMessage(0)), "(미디에이션)리워드 동영상 광고 테스트"));
        else
            Dialog(string.Format(CultureInfo.InvariantCulture, "({0})리워드 동영상 광고", name), "존재하지 않음");
    }

    // ---- banner and native ads ------------------------------------------------------------------

    public void OnShowBannerButtonClicked()
    {
        if (FbNativeAdBanner != null) FbNativeAdObject.Attach(FbNativeAdBanner, true, BannerPlace);
        G.Ads.BannerAd.SetEnable(true);
    }

    public void OnShowAdmobBannerButtonClicked() => G.Ads.BannerAd.SetEnable(true);

    public void OnShowFacebookBannerButtonClicked()
    {
        if (FbNativeAdBanner != null) FbNativeAdObject.Attach(FbNativeAdBanner, true, FacebookBannerPlace);
    }

    public void OnShowFacebookCoverButtonClicked()
    {
        if (FbNativeAdCover != null) FbNativeAdObject.Attach(FbNativeAdCover, false, FacebookCoverPlace);
    }

    /// <summary>
    /// Deactivates the Facebook widgets without destroying them, so their buttons can attach ads to
    /// them again. The AdMob native ad is left alone, since its own button closes it.
    /// </summary>
    public void OnHideAdButtonClicked()
    {
        FbNativeAdBanner?.Owner.SetActive(false);
        FbNativeAdCover?.Owner.SetActive(false);
        G.Ads.BannerAd.SetEnable(false);
    }

    /// <summary>
    /// Works as a toggle on whether the view is active: an active view is taken down, an inactive
    /// one gets a new slot that shows itself when loaded.
    /// </summary>
    public void OnShowAdmobNativeAdButtonClicked()
    {
        var view = AdmobNativeAdTargetWidget;
        if (view == null) return;
        if (view.Owner.ActiveSelf)
        {
            // The slot is sought on the view itself and not taken from the field, so whatever slot
            // sits there is removed. It is hidden before it is destroyed, and the field is then
            // cleared so that the view button has nothing stale to show.
            if (view.Owner.GetComponent<AdmobNativeAdObject>() is { } slot)
            {
                slot.Hide();
                slot.Destroy();
            }
            _admobNativeAdObject = null;
            view.Owner.SetActive(false);
        }
        else _admobNativeAdObject = AdmobNativeAdObject.Attach(view, AdmobNativePlace, autoShow: true);
    }

    /// <summary>
    /// Separates loading from showing: with autoShow false the ad waits until
    /// OnViewAdmobNativeAdButtonClicked shows the remembered slot.
    /// </summary>
    public void OnLoadAdmobNativeAdButtonClicked()
    {
        if (AdmobNativeAdTargetWidget != null)
            _admobNativeAdObject = AdmobNativeAdObject.Attach(AdmobNativeAdTargetWidget, AdmobNativePlace, autoShow: false);
    }

    public void OnViewAdmobNativeAdButtonClicked()
    {
        if (_admobNativeAdObject != null && _admobNativeAdObject.IsAlive) _admobNativeAdObject.SetView(true, false);
    }

    /// <summary>
    /// Flips the general switch in the ads service, which is separate from BannerAd.SetEnable used
    /// by the show and hide buttons. The label is set from the value read back, so it shows what
    /// the service holds. The three toggles below follow the same pattern.
    /// </summary>
    public void OnBannerAdEnableToggleButtonClicked()
    {
        var ads = G.Ads;
        ads.BannerAdEnabled = !ads.BannerAdEnabled;
        SetSwitchLabel(BannerAdEnableLabel, "배너Ad ", ads.BannerAdEnabled);
    }

    public void OnInterstitialAdEnableToggleButtonClicked()
    {
        var ads = G.Ads;
        ads.InterstitialAdEnabled = !ads.InterstitialAdEnabled;
        SetSwitchLabel(InterstitialAdEnableLabel, "전면Ad ", ads.InterstitialAdEnabled);
    }

    public void OnAdmobNativeAdEnableToggleButtonClicked()
    {
        var ads = G.Ads;
        ads.AdmobNativeAdEnabled = !ads.AdmobNativeAdEnabled;
        SetSwitchLabel(AdmobNativeAdEnableLabel, "애드몹NatAd ", ads.AdmobNativeAdEnabled);
    }

    public void OnFacebookNativeAdEnableToggleButtonClicked()
    {
        var ads = G.Ads;
        ads.FacebookNativeAdEnabled = !ads.FacebookNativeAdEnabled;
        SetSwitchLabel(FacebookNativeAdEnableLabel, "FbNatAd ", ads.FacebookNativeAdEnabled);
    }

    // ---- device, sharing and install data -------------------------------------------------------

    public void OnAppLaunchButtonClicked()
    {
        // A successful launch needs no message; only a false result opens the alert.
        if (!Device.LaunchApp(OtherAppId)) Dialog("톨림바", "설치되지 않음");
    }

    public void OnCheckAppInstalledButtonClicked() => Dialog("톨림바", Device.CheckAppInstalled(OtherAppId) ? "설치됨" : "설치되지 않음");

    public void OnShareTextButtonClicked() => Device.ShareText("공유하기", "공유하기 테스트" + "\n" + G.BuildSettings.ShareLink);

    public void OnShareImageButtonClicked()
    {
        // The area is computed from the current size, so it follows a resized window. For 1920 by
        // 1080 the four numbers are 480, 270, 960 and 540; the casts drop fractions.
        var screen = World.Input.ScreenSize;
        Device.ShareImageScreenShot("스샷 공유하기", "스샷 공유하기 테스트" + "\n" + G.BuildSettings.ShareLink,
            (int)(screen.X * 0.25f), (int)(screen.Y * 0.25f), (int)(screen.X * 0.5f), (int)(screen.Y * 0.5f));
    }

    public void OnHtmlMailButtonClicked() =>
        MailComposer.Compose(MailSubject, TestMailBody(G.BuildSettings.ProductName ?? "", Device.ModelName, Device.OperatingSystemText),
            World.Input.PointerPosition);

    /// <summary>The sample mail: a greeting, a short list and a signature block with the app and the device.
    /// The device's texts come from outside the game and are escaped.</summary>
    public static string TestMailBody(string productName, string model, string operatingSystem) =>
        "<html><body>" +
        "<h3>HTML 메일 테스트</h3>" +
        "<p>안녕하세요,<br/>이 메일은 <b>메일 작성 화면</b> 테스트입니다.</p>" +
        "<ul><li>굵은 글씨: <b>bold</b></li><li>기울임: <i>italic</i></li></ul>" +
        "<hr/>" +
        "<p>-- <br/>" + Html(productName) + " 개발팀<br/>" +
        "Device: " + Html(model) + "<br/>" +
        "OS: " + Html(operatingSystem) + "</p>" +
        "</body></html>";

    /// <summary>
    /// Turns "A&lt;B" into "A&amp;lt;B", so a device or product text cannot break the mail's
    /// markup. Null gives an empty string.
    /// </summary>
    private static string Html(string text) => WebUtility.HtmlEncode(text ?? "");

    public void OnShowInstallReferrerString() =>
        StartRoutine(G.AndroidNativeObject.ProcessRequestInstallReferrerString(referrer =>
            Dialog("리퍼러", string.IsNullOrEmpty(referrer) ? "없음" : referrer)));

    // ---- files, memory and scenes ---------------------------------------------------------------

    public void OnSaveLocalButtonClicked() => StartRoutine(ProcessSaveLocal(TestDataServerUrl, TestDataFolder + TestDataFile));

    /// <summary>
    /// Reads the file with the same path and the same last argument, true, that ProcessSaveLocal
    /// used for writing. The two must change together, or the saved file can no longer be read
    /// back. A missing file and an empty one give the same message.
    /// </summary>
    public void OnLoadLocalButtonClicked()
    {
        string? text = G.ResourceManager.LoadTextInFile(TestDataFolder + TestDataFile, true);
        if (string.IsNullOrEmpty(text))
        {
            Dialog("로드", "파일 로드 실패");
            return;
        }
        // Without a line break the whole text counts as the first line. For "a,b\nc" the alert
        // shows "a,b" and length 5; the length counts characters, not bytes, and includes the
        // break.
        int end = text.IndexOf('\n');
        string first = end < 0 ? text : text[..end];
        Dialog("로드", "FirstLine: " + first + "\nLength: " + text.Length.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Downloads the test data from <paramref name="serverFolder"/> (or takes the packaged copy when
    /// there is no server) and saves it enciphered at <paramref name="path"/>.</summary>
    public IEnumerator ProcessSaveLocal(string? serverFolder, string path)
    {
        string text;
        if (string.IsNullOrEmpty(serverFolder))
        {
            // A missing packaged copy becomes an empty text and so ends in the same failure
            // message as a failed download.
            text = EngineContext.Current.Assets.ReadText(PackagedTestData) ?? "";
        }
        else
        {
            var request = new DownloadRequest(serverFolder + TestDataFile);
            yield return G.ResourceManager.ProcessDownloadFile(request, DownloadTimeoutSeconds);
            text = request.Text;
        }
        // Both sources meet here. Stopping on an empty text keeps a failed download from
        // overwriting a file saved earlier.
        if (string.IsNullOrEmpty(text))
        {
            Dialog("저장", "다운로드 실패");
            yield break;
        }
        Dialog("저장", G.ResourceManager.SaveTextInFile(path, text, true) ? "성공" : "파일로 저장 실패");
    }

    public void OnGcCollectButtonClicked()
    {
        GC.Collect();
        // Objects with finalizers survive the first collection until those have run; waiting here
        // lets the second collection free them too.
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Our engine keeps no asset that nothing uses: pictures go with their widgets and the atlases
    /// stay for the run, so there is nothing to unload; the log says so.</summary>
    public void OnUnloadResourcesButtonClicked() =>
        Log.Info("MainTestScene: no unused assets to unload (pictures are released with their widgets; atlases stay loaded).");

    public void OnLoadMainSceneButtonClicked()
    {
        // Asked first because the guide scene may not exist; the fallback keeps the button useful
        // as the way out of this screen.
        if (World.HasScene(GuideSceneName)) World.LoadScene(GuideSceneName);
        else
        {
            Log.Info($"MainTestScene: there is no scene {GuideSceneName}; going to {GameScenes.MainScene}.");
            World.LoadScene(GameScenes.MainScene);
        }
    }
}
