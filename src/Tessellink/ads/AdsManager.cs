using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The game's one ad service, on the persistent object "_AdManager" (<see cref="G.Ads"/>). It makes one
/// unit per ad kind for the edition's networks, keeps the player's four ad switches in the local store,
/// logs shown, rewarded and clicked ads to the game server, pauses the banner while the app is paused, and
/// applies the native-ad values of the remote configuration ("facebook_ad").
/// <para>The desktop build takes the phone's road: its networks are our in-window stand-ins
/// (<see cref="AdmobSdk"/>, <see cref="AdColonySdk"/>, <see cref="AudienceNetworkSdk"/>).</para>
/// </summary>
public class AdsManager : Component, EventReceiver
{
    public const string BannerEnabledKey = "BannerEnabled";
    public const string InterstitialEnabledKey = "InterstitialEnabled";
    public const string AdmobNativeAdEnabledKey = "AdmobNativeAdEnabled";
    public const string FacebookNativeAdEnabledKey = "FacebookNativeAdEnabled";
    private const string On = "1";
    private const string Off = "0";

    public const string FacebookAdKey = "facebook_ad";
    public const string FacebookAdFallback = "30:5";
    public const string FacebookAdMissingLog = "ProcessLoadFacebookAdSettings 오류: quorvane_json 에 facebook_ad 값이 없음";
    private const char FacebookAdSeparator = ':';
    private const int AdLogValue = 1;

    private bool? _bannerAdEnabled;
    private bool? _interstitialAdEnabled;
    private bool? _admobNativeAdEnabled;
    private bool? _facebookNativeAdEnabled;
    private BaseInterstitialAd _emptyInterstitialAd = new EmptyInterstitialAd();
    private BaseInterstitialAd _targetInterstitialAd = new EmptyInterstitialAd();
    private bool _initialized;

    /// <summary>Whether this platform has the ad networks. The desktop build does (its stand-ins); tests
    /// turn it off to run a platform without them.</summary>
    public static bool IsMobilePlatform { get => S.IsMobilePlatform; set => S.IsMobilePlatform = value; }

    // The current session's platform seam.
    private sealed class State
    {
        public bool IsMobilePlatform = true;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>The object the ad routines run on.</summary>
    public static AdsManager Host => G.Ads;

    /// <summary>Real seconds of frame time: the clock of the ads' deadlines.</summary>
    internal static double Now => World.Current?.Time.UnscaledTime ?? 0;

    public CustomBannerAd BannerAd { get; private set; } = new();
    public BaseInterstitialAd InterstitialAd { get; private set; } = new EmptyInterstitialAd();
    /// <summary>Never null: a platform without ad networks gets a unit that answers (false, false).</summary>
    public BaseRewardAd RewardAd { get; internal set; } = new EmptyRewardAd();
    public CustomFbNativeAd FbNativeAd { get; private set; } = new();
    public CustomAdColonyAd AdColonyAd { get; private set; } = new();

    // ---- set-up ---------------------------------------------------------------------------------

    /// <summary>Makes the edition's ad units; called once by start-up after every manager exists.</summary>
    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        var build = G.BuildSettings;
        AdmobHelper.LoadTestDeviceIds();
        FbNativeAd = new CustomFbNativeAd();
        AdColonyAd = new CustomAdColonyAd();
        if (build.IsAdColonyOnly) AdColonyAd.Init();
        BannerAd = new CustomBannerAd();
        _emptyInterstitialAd = new EmptyInterstitialAd();
        _targetInterstitialAd = new EmptyInterstitialAd();
        if (!IsMobilePlatform)
        {
            RewardAd = new EmptyRewardAd();
        }
        else
        {
            if (build.IsAdmobBannerEnabled) BannerAd.Init();
            if (build.IsAdColonyOnly)
            {
                _targetInterstitialAd = new AdColonyInterstitialAd();
                RewardAd = new AdColonyRewardAd();
                FbNativeAd.Init();
            }
            else
            {
                AdmobSdk.Initialize(G.AdsSettings.AndroidAdmobAppId);
                FbNativeAd.Init();
                BannerAd.Init();
                _targetInterstitialAd = new AdmobInterstitialAd();
                RewardAd = build.IsQuorvane ? new TestRewardAd() : new AdmobRewardAd();
            }
            SetInterstitial();
            RewardAd.Init();
        }
        SetInterstitial();
        StartRoutine(ProcessLoadFacebookAdSettings());
    }

    /// <summary>Selects the edition's interstitial while the switch is on, else the empty one, and makes
    /// sure the selected unit is set up.</summary>
    public void SetInterstitial()
    {
        InterstitialAd = InterstitialAdEnabled ? _targetInterstitialAd : _emptyInterstitialAd;
        if (!InterstitialAd.IsInitialized) InterstitialAd.Init();
    }

    // ---- the four switches ----------------------------------------------------------------------

    public bool BannerAdEnabled
    {
        get => G.BuildSettings.IsBannerEnabled && Read(ref _bannerAdEnabled, BannerEnabledKey);
        set
        {
            Write(ref _bannerAdEnabled, BannerEnabledKey, value);
            if (value && !BannerAd.IsInitialized) BannerAd.Init();
            BannerAd.SetEnable(value);
            G.EventSystem.Trigger(new OnBannerAdStateChanged());
        }
    }

    public bool InterstitialAdEnabled
    {
        get => Read(ref _interstitialAdEnabled, InterstitialEnabledKey);
        set
        {
            Write(ref _interstitialAdEnabled, InterstitialEnabledKey, value);
            SetInterstitial();
            G.EventSystem.Trigger(new OnInterstitialAdStateChanged());
        }
    }

    public bool AdmobNativeAdEnabled
    {
        get => G.BuildSettings.IsAdmobNativeEnabled && Read(ref _admobNativeAdEnabled, AdmobNativeAdEnabledKey);
        set
        {
            Write(ref _admobNativeAdEnabled, AdmobNativeAdEnabledKey, value);
            G.EventSystem.Trigger(new OnAdmobNativeAdStateChanged());
        }
    }

    public bool FacebookNativeAdEnabled
    {
        get => Read(ref _facebookNativeAdEnabled, FacebookNativeAdEnabledKey);
        set
        {
            Write(ref _facebookNativeAdEnabled, FacebookNativeAdEnabledKey, value);
            G.EventSystem.Trigger(new OnFacebookNativeAdStateChanged());
        }
    }

    // The store is read once a process for each switch; a failed read answers "1".
    private static bool Read(ref bool? cache, string key) => cache ??= Net_ST.LOADTEXT(key, On) == On;

    private static void Write(ref bool? cache, string key, bool value)
    {
        Net_ST.SAVETEXT(key, value ? On : Off);
        cache = value;
    }

    // ---- the ad log -----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        var bus = G.EventSystem;
        bus.RegisterListener<OnShowAd>(this, OnShowAd);
        bus.RegisterListener<OnRewardAd>(this, OnRewardAd);
        bus.RegisterListener<OnClickAd>(this, OnClickAd);
    }

    protected override void OnDisable() => G.EventSystem.UnregisterListenerAll(this);

    /// <summary>The replies to the ad log are not read.</summary>
    public void Event(int msgType, MSG_paser? msg)
    {
    }

    private void OnShowAd(OnShowAd e)
    {
        if (IsRewardedVideo(e.Type)) Net_ST.I.Call_PayAdLog(this, AD_TYPE.movie_s, e.Place, AdLogValue);
    }

    private void OnRewardAd(OnRewardAd e)
    {
        if (IsRewardedVideo(e.Type)) Net_ST.I.Call_PayAdLog(this, AD_TYPE.movie_e, e.Place, AdLogValue);
    }

    private void OnClickAd(OnClickAd e)
    {
        AD_TYPE? logged = e.Type switch
        {
            AdsType.Banner or AdsType.FacebookNative => AD_TYPE.band,
            AdsType.AdmobNativeAd or AdsType.AdmobInterstitial or AdsType.AdColonyInterstitial => AD_TYPE.full,
            _ => null,
        };
        if (logged is { } type) Net_ST.I.Call_PayAdLog(this, type, e.Place, AdLogValue);
    }

    private static bool IsRewardedVideo(AdsType type) => type is AdsType.AdmobRewardVideo or AdsType.AdColonyRewardVideo;

    // ---- pause ----------------------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        if (!BannerAd.IsInitialized) return;
        if (paused) BannerAd.Pause();
        else BannerAd.Resume();
    }

    // ---- the remote native-ad values --------------------------------------------------------------

    /// <summary>Waits for the remote configuration, then applies its "facebook_ad" ("seconds:count").</summary>
    public IEnumerator ProcessLoadFacebookAdSettings()
    {
        while (string.IsNullOrEmpty(STD.I.m_quorvane_json)) yield return null;
        string? text = FacebookAdText(STD.I.m_quorvane_json);
        if (text == null)
        {
            Log.Error(FacebookAdMissingLog);
            text = FacebookAdFallback;
        }
        ApplyFacebookAdSettings(text, G.AdsSettings);
    }

    /// <summary>The text of "facebook_ad" in the configuration, or null when it is not JSON or lacks it.</summary>
    public static string? FacebookAdText(string json)
    {
        try
        {
            if (JsonNode.Parse(json) is not JsonObject root || root[FacebookAdKey] is not { } value) return null;
            return value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value.ToJsonString();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Sets the refresh seconds and the cache count from "seconds:count" (invariant culture);
    /// a text that is not two such numbers changes nothing. False then.</summary>
    public static bool ApplyFacebookAdSettings(string text, AdsSettings settings)
    {
        var parts = text.Split(FacebookAdSeparator);
        if (parts.Length < 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
        {
            Log.Warning("ProcessLoadFacebookAdSettings: '" + text + "' is not seconds:count; the packaged values stay.");
            return false;
        }
        settings.FacebookNativeAdRefreshInterval = seconds;
        settings.FacebookNativeAdCacheCount = count;
        return true;
    }
}
