using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// Turns an AdMob native-ad view into a self-refreshing ad slot: it loads native ads for the settings'
/// ad-unit id, hands each new ad to the view, shows the view when it is to show ads by itself, refreshes
/// at its interval of game time counted while the view is shown, and retries failed loads with a growing
/// delay. It obeys the AdMob native switch and posts an <see cref="OnShowAd"/> of type
/// <see cref="AdsType.AdmobNativeAd"/> after every refresh.
/// <para>The network's notifications come from its own thread; they are handed to the main thread before
/// they touch the slot. Every ad the network delivers is destroyed exactly once.</para>
/// </summary>
public sealed class AdmobNativeAdObject : Component
{
    public enum AdState
    {
        None = 0,
        Initialized = 1,
        Loading = 2,
        FailedToLoad = 3,
        Loaded = 4,
        FailedToShow = 5,
        Showing = 6,
    }

    public const string RefreshLog = "Refresh Admob Native Ads";
    /// <summary>Real seconds a load may take, as for the Audience Network's native ads; a load not
    /// answered by then counts as a failed refresh.</summary>
    public const float LoadTimeoutSeconds = CustomFbNativeAd.LoadTimeoutSeconds;
    private const string LogName = "AdmobNativeAdObject";
    /// <summary>Added to the delay of every retry from the second in a row on.</summary>
    public const float LaterRetryExtraSeconds = 30f;
    private const int SecondRetry = 2;

    public float RefreshInterval;
    private AdmobNativeAdTarget? _adTarget;
    private string _place = "";
    private bool _isUpdating;
    private string _adUnitId = "";
    private bool _isAutoShow;
    private int _retryCount;
    private float _updateElapsedTime;
    private float _updateTargetTime;
    private AdmobAdLoader? _adLoader;
    private AdmobNativeAd? _nativeAd;
    private AdmobNativeAd? _prevNativeAd;
    private readonly AdLoadRequests _requests = new();

    public AdState State { get; private set; }
    public bool IsEnabled { get; private set; } = true;
    public AdmobNativeAdTarget? AdTarget => _adTarget;
    public string Place => _place;
    public bool IsAutoShow => _isAutoShow;
    public bool IsUpdating => _isUpdating;
    public int RetryCount => _retryCount;
    /// <summary>Game seconds counted while the view is shown, and the count at which the next refresh is due.</summary>
    public float UpdateElapsedTime => _updateElapsedTime;
    public float UpdateTargetTime => _updateTargetTime;
    public AdmobNativeAd? NativeAd => _nativeAd;

    /// <summary>Makes <paramref name="view"/> a slot (or sets up again the slot it already is).</summary>
    public static AdmobNativeAdObject Attach<T>(T view, string place, bool autoShow, float? refreshInterval = null) where T : AdmobNativeAdTarget =>
        NativeAdSlot.Attach<AdmobNativeAdObject>(view, slot => slot.Init(view, place, autoShow, refreshInterval),
            slot => slot.ReInit(view, place, autoShow, refreshInterval));

    public void Init(AdmobNativeAdTarget view, string place, bool autoShow, float? refreshInterval = null)
    {
        Store(view, place, autoShow, refreshInterval);
        _retryCount = 0;
        // The first refresh is due at once.
        _updateElapsedTime = RefreshInterval;
        view.Owner.SetActive(true);
        view.ViewObject?.SetActive(false);
        State = AdState.Initialized;
    }

    /// <summary>Takes the new values; the retry count and the counted time stay.</summary>
    public void ReInit(AdmobNativeAdTarget view, string place, bool autoShow, float? refreshInterval = null)
    {
        Store(view, place, autoShow, refreshInterval);
        if (!autoShow && State == AdState.Showing) view.ViewObject?.SetActive(false);
    }

    private void Store(AdmobNativeAdTarget view, string place, bool autoShow, float? refreshInterval)
    {
        _adTarget = view;
        _place = place;
        _isAutoShow = autoShow;
        IsEnabled = true;
        _adUnitId = "";
        RefreshInterval = refreshInterval ?? G.AdsSettings.AdmobNativeAdRefreshInterval;
        _updateTargetTime = RefreshInterval;
    }

    /// <summary>Shows or hides the view. Showing needs the AdMob native switch on (and, with
    /// <paramref name="isLoadedOnly"/>, an ad on show); asking to show also makes the slot show later ads by itself.</summary>
    public void SetView(bool isVisible, bool isLoadedOnly)
    {
        if (!_adTarget.Alive()) return;
        if (G.Ads.AdmobNativeAdEnabled || !isVisible)
        {
            if (isLoadedOnly && State != AdState.Showing) return;
            _adTarget!.ViewObject?.SetActive(isVisible);
            if (!isVisible) return;
        }
        _isAutoShow = true;
    }

    public void Hide()
    {
        _adTarget?.ViewObject?.SetActive(false);
        IsEnabled = false;
    }

    public void Restore()
    {
        IsEnabled = true;
        if (State == AdState.Showing) SetView(true, false);
        else UpdateAds();
    }

    public void UpdateAds() => StartRoutine(ProcessUpdateAds());

    protected override void OnEnable()
    {
        var bus = G.EventSystem;
        bus.RegisterListener<OnInternetReachabilityChanged>(this, _ =>
        {
            if (_retryCount > 0 && !_isUpdating) UpdateAds();
        });
        bus.RegisterListener<OnAdmobNativeAdStateChanged>(this, _ =>
        {
            if (!G.Ads.AdmobNativeAdEnabled) Hide();
            else if (!_isUpdating) Restore();
        });
    }

    protected override void OnDisable() => G.EventSystem.UnregisterListenerAll(this);

    protected override void Update()
    {
        if (!IsEnabled || !_adTarget.Alive() || !G.Ads.AdmobNativeAdEnabled) return;
        if (_adTarget!.ViewObject is { ActiveSelf: true }) _updateElapsedTime += Time.DeltaTime;
        if (_updateElapsedTime < _updateTargetTime || _isUpdating) return;
        _updateElapsedTime = 0;
        UpdateAds();
    }

    /// <summary>One refresh: a load, the view given the new ad, then the next refresh or a retry scheduled.</summary>
    public IEnumerator ProcessUpdateAds()
    {
        if (_isUpdating) yield break;
        _isUpdating = true;
        State = AdState.Loading;
        Log.Info(RefreshLog);
        if (_adLoader == null)
        {
            var id = !string.IsNullOrEmpty(_adUnitId) ? _adUnitId : G.AdsSettings.AndroidAdmobNativeAdId ?? "";
            _adLoader = AdmobSdk.CreateNativeAdLoader(id);
            _adLoader.OnUnifiedNativeAdLoaded += HandleUnifiedNativeAdLoaded;
            _adLoader.OnAdFailedToLoad += HandleNativeAdFailedToLoad;
        }
        _requests.Ask();
        _adLoader.LoadAd(AdmobHelper.CheckRequest(new AdRequest.Builder()).Build());
        yield return _requests.Wait(() => State == AdState.Loading, LoadTimeoutSeconds,
            "Admob native ad load timed out (" + _place + ")", () => State = AdState.FailedToLoad);

        if (State == AdState.Loaded && _adTarget.Alive() && _nativeAd != null)
        {
            bool shown = false;
            yield return _adTarget!.OnProcessNativeAdLoaded(_nativeAd, _place, ok => shown = ok);
            if (!shown) State = AdState.FailedToShow;
            DestroyPrevious();
        }
        if (State is AdState.FailedToShow or AdState.FailedToLoad)
        {
            _retryCount++;
            _updateElapsedTime = 0;
            _updateTargetTime = RetryDelay(G.AdsSettings.AdmobNativeAdFailRefreshInterval, _retryCount);
            G.EventSystem.Trigger(new OnShowAd { Type = AdsType.AdmobNativeAd, Place = _place, IsFilled = false });
        }
        else
        {
            State = AdState.Showing;
            if (IsEnabled)
            {
                if (_isAutoShow && _adTarget?.ViewObject is { ActiveSelf: false } view) view.SetActive(true);
                G.EventSystem.Trigger(new OnShowAd { Type = AdsType.AdmobNativeAd, Place = _place, IsFilled = true });
                _retryCount = 0;
                _updateElapsedTime = 0;
                _updateTargetTime = RefreshInterval;
            }
        }
        _isUpdating = false;
    }

    /// <summary>The wait (counted while the view is shown) after the <paramref name="retryCount"/>-th failure
    /// in a row: F × n, and 30 s more from the second on.</summary>
    public static float RetryDelay(float failInterval, int retryCount) =>
        failInterval * retryCount + (retryCount >= SecondRetry ? LaterRetryExtraSeconds : 0);

    // ---- network notifications (the network's thread) ----------------------------------------------

    private void HandleUnifiedNativeAdLoaded(AdmobNativeAd ad) => ApplicationObject.ExecuteOnMainThread(() =>
    {
        // Nobody will show an ad whose slot is gone or whose load has timed out.
        if (!IsAlive || !_requests.TakeAnswer(LogName))
        {
            ad.Destroy();
            return;
        }
        Log.Info("Unified Native ad loaded.");
        DestroyPrevious();
        _prevNativeAd = _nativeAd;
        _nativeAd = ad;
        State = AdState.Loaded;
    });

    private void HandleNativeAdFailedToLoad(string message) => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("Native ad failed to load: " + message);
        if (IsAlive && _requests.TakeAnswer(LogName)) State = AdState.FailedToLoad;
    });

    private void DestroyPrevious()
    {
        _prevNativeAd?.Destroy();
        _prevNativeAd = null;
    }

    protected override void OnDestroy()
    {
        DestroyPrevious();
        _nativeAd?.Destroy();
        _nativeAd = null;
    }
}
