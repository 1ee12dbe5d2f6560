using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// Turns an Audience Network native-ad view into a self-refreshing ad slot: it asks the loader for an ad,
/// hands the ad's parts to the view, shows the view once an ad has arrived, refreshes at its interval of
/// real time, retries failed loads with a growing delay, and follows reachability and the ad switches.
/// A banner slot stands in the AdMob banner's place and obeys the banner switch. Every refresh posts an
/// <see cref="OnShowAd"/> of type <see cref="AdsType.FacebookNative"/>, filled or not.
/// <para>The slot lives on the view's own object (<see cref="Attach{T}"/>); its refreshes run on the ads
/// manager's object, so one that has started ends even when the slot is gone: its ad then stays in the
/// loader's cache and is never handed to the destroyed view.</para>
/// </summary>
public sealed class FbNativeAdObject : Component
{
    public const string RefreshLog = "Refresh Facebook Native Ads";
    /// <summary>Added to the delay of the second retry in a row (and only that one).</summary>
    public const float SecondRetryExtraSeconds = 30f;
    private const int SecondRetry = 2;

    public float RefreshInterval;
    private FbNativeAdTarget? _adTarget;
    private bool _isBanner;
    private string _place = "";
    private int _retryCount;
    // A new slot is due at once.
    private double _nextAdsUpdateTime = double.NegativeInfinity;
    private bool _isUpdating;

    public FbNativeAdTarget? AdTarget => _adTarget;
    public bool IsBanner => _isBanner;
    public string Place => _place;
    public int RetryCount => _retryCount;
    /// <summary>Real seconds (unscaled time) when the next refresh is due.</summary>
    public double NextAdsUpdateTime => _nextAdsUpdateTime;
    public bool IsUpdating => _isUpdating;

    /// <summary>Makes <paramref name="view"/> a slot (or sets up again the slot it already is).</summary>
    public static FbNativeAdObject Attach<T>(T view, bool isBanner, string place, float? refreshInterval = null) where T : FbNativeAdTarget =>
        NativeAdSlot.Attach<FbNativeAdObject>(view, slot => slot.Init(view, isBanner, place, refreshInterval),
            slot => slot.ReInit(view, isBanner, place, refreshInterval));

    public void Init(FbNativeAdTarget view, bool isBanner, string place, float? refreshInterval = null)
    {
        Store(view, isBanner, place, refreshInterval);
        _retryCount = 0;
        view.Owner.SetActive(true);
        view.ViewObject?.SetActive(false);
        if (isBanner) G.Ads.FbNativeAd.AddBannerObject(this);
    }

    /// <summary>Takes the new values; the retry count, the view's visibility and the due time stay.</summary>
    public void ReInit(FbNativeAdTarget view, bool isBanner, string place, float? refreshInterval = null) =>
        Store(view, isBanner, place, refreshInterval);

    private void Store(FbNativeAdTarget view, bool isBanner, string place, float? refreshInterval)
    {
        _adTarget = view;
        _isBanner = isBanner;
        _place = place;
        RefreshInterval = refreshInterval ?? G.AdsSettings.FacebookNativeAdRefreshInterval;
    }

    public void UpdateAds() => AdsManager.Host.StartRoutine(ProcessUpdateAds());

    public void Hide() => _adTarget?.ViewObject?.SetActive(false);

    protected override void OnEnable()
    {
        var bus = G.EventSystem;
        bus.RegisterListener<OnInternetReachabilityChanged>(this, _ =>
        {
            if (_retryCount > 0 && !_isUpdating) UpdateAds();
        });
        bus.RegisterListener<OnBannerAdStateChanged>(this, _ =>
        {
            if (_isBanner) FollowSwitch(G.Ads.BannerAdEnabled);
        });
        bus.RegisterListener<OnFacebookNativeAdStateChanged>(this, _ =>
        {
            if (!_isBanner) FollowSwitch(G.Ads.FacebookNativeAdEnabled);
        });
    }

    protected override void OnDisable() => G.EventSystem.UnregisterListenerAll(this);

    private void FollowSwitch(bool on)
    {
        if (!on) Hide();
        else if (!_isUpdating) UpdateAds();
    }

    protected override void Update()
    {
        if (!_adTarget.Alive() || _isUpdating || _nextAdsUpdateTime >= Time.UnscaledTime) return;
        if (_isBanner && !G.Ads.BannerAdEnabled) return;
        _nextAdsUpdateTime = Time.UnscaledTime + RefreshInterval;
        UpdateAds();
    }

    /// <summary>One refresh: a load for the view, then the view filled and shown, or a retry scheduled.</summary>
    public IEnumerator ProcessUpdateAds()
    {
        _isUpdating = true;
        Log.Info(RefreshLog);
        var view = _adTarget;
        CustomFbNativeAd.Info? info = null;
        try
        {
            yield return G.Ads.FbNativeAd.Load(view, (ok, loaded) =>
            {
                if (ok) info = loaded;
            }, false, _isBanner, _place);
        }
        finally
        {
            _isUpdating = false;
        }
        if (!IsAlive || !view.Alive())
        {
            // The ad stays cached for the next slot that asks.
            Log.Info("FbNativeAdObject: the slot was gone when its ad arrived (" + _place + ").");
            yield break;
        }
        double now = AdsManager.Now;
        if (info != null)
        {
            Fill(view!, info);
            if (view!.ViewObject is { ActiveSelf: false } shown) shown.SetActive(true);
            G.EventSystem.Trigger(new OnShowAd { Type = AdsType.FacebookNative, Place = _place, IsFilled = true });
            _retryCount = 0;
            _nextAdsUpdateTime = now + RefreshInterval;
        }
        else
        {
            _retryCount++;
            _nextAdsUpdateTime = now + RetryDelay(G.AdsSettings.FacebookNativeAdFailRefreshInterval, _retryCount);
            G.EventSystem.Trigger(new OnShowAd { Type = AdsType.FacebookNative, Place = _place, IsFilled = false });
        }
    }

    /// <summary>The wait after the <paramref name="retryCount"/>-th failure in a row: F × n, and 30 s more at the second.</summary>
    public static float RetryDelay(float failInterval, int retryCount) =>
        failInterval * retryCount + (retryCount == SecondRetry ? SecondRetryExtraSeconds : 0);

    private void Fill(FbNativeAdTarget view, CustomFbNativeAd.Info info)
    {
        view.OnInfoChanged(info);
        view.OnTitleChanged(info.Title);
        view.OnSubtitleChanged(info.Subtitle);
        view.OnSocialContextChanged(info.SocialContext);
        view.OnButtonLabelChanged(info.ButtonLabel);
        view.OnIconTextureChanged(info.IconTexture);
        view.OnCoverTextureChanged(info.CoverTexture);
        view.OnAdChoicesTextureChanged(info.AdChoicesTexture);
        view.OnAdChoicesLinkChanged(info.AdChoicesLink);
        view.OnAdChoicesActionChanged(CustomFbNativeAd.AdChoicesActionFor(info.AdChoicesLink, _place));
    }
}
