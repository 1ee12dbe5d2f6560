namespace Tessellink;

/// <summary>
/// Our stand-in of the AdMob SDK: initialisation, the one shared rewarded-video object, interstitials and
/// banner views. Every notification comes from a worker thread, as AdMob's do; the units hand them to the
/// main thread themselves. <see cref="Network"/> holds the script tests set.
/// </summary>
public static class AdmobSdk
{
    public static SampleAdNetwork Network { get; } = new("AdMob (sample)", deliversOnMainThread: false);

    private static AdmobRewardBasedVideo? _rewardBasedVideo;
    private static readonly List<AdmobBannerView> Banners = new();

    public static bool IsInitialized { get; private set; }
    public static string? AppId { get; private set; }
    /// <summary>The last request a load was asked with.</summary>
    public static AdRequest? LastRequest { get; internal set; }
    public static int InterstitialsCreated { get; private set; }

    public static void Initialize(string? appId)
    {
        IsInitialized = true;
        AppId = appId;
    }

    public static AdmobRewardBasedVideo RewardBasedVideo => _rewardBasedVideo ??= new AdmobRewardBasedVideo();

    public static AdmobInterstitial CreateInterstitial(string adUnitId)
    {
        InterstitialsCreated++;
        return new AdmobInterstitial(adUnitId);
    }

    public static AdmobBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new AdmobBannerView(adUnitId, size, position);
        Banners.Add(view);
        return view;
    }

    /// <summary>The banner views made and not destroyed.</summary>
    public static IReadOnlyList<AdmobBannerView> LiveBanners => Banners.Where(b => !b.IsDestroyed).ToArray();

    internal static void Reset()
    {
        Network.Reset();
        _rewardBasedVideo = null;
        Banners.Clear();
        IsInitialized = false;
        AppId = null;
        LastRequest = null;
        InterstitialsCreated = 0;
    }
}

/// <summary>AdMob's reward record; the game does not use its values.</summary>
public sealed record AdmobReward(string Type, double Amount);

/// <summary>AdMob's shared rewarded-video object.</summary>
public sealed class AdmobRewardBasedVideo
{
    private const string RewardType = "sample";

    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdLeavingApplication;
    public event Action? OnAdLoaded;
    public event Action? OnAdOpening;
    public event Action<AdmobReward>? OnAdRewarded;
    public event Action? OnAdStarted;

    public string? LoadedAdUnitId { get; private set; }
    public int LoadCount => RequestedAdUnitIds.Count;
    /// <summary>The ad-unit id of every load asked, in order.</summary>
    public List<string> RequestedAdUnitIds { get; } = new();
    private volatile bool _loaded;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        RequestedAdUnitIds.Add(adUnitId);
        AdmobSdk.LastRequest = request;
        AdmobSdk.Network.AnswerLoad(
            () => { LoadedAdUnitId = adUnitId; _loaded = true; OnAdLoaded?.Invoke(); },
            message => OnAdFailedToLoad?.Invoke(message));
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        AdmobSdk.Network.PlayFullScreen(SampleAdKind.RewardedVideo,
            opening: () => { OnAdOpening?.Invoke(); OnAdStarted?.Invoke(); },
            rewarded: () => OnAdRewarded?.Invoke(new AdmobReward(RewardType, 1)),
            closed: () => OnAdClosed?.Invoke(),
            clicked: () => OnAdLeavingApplication?.Invoke());
    }
}

/// <summary>An AdMob interstitial for one ad-unit id.</summary>
public sealed class AdmobInterstitial(string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;

    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdLeavingApplication;
    public event Action? OnAdLoaded;

    private volatile bool _loaded;

    public int LoadCount { get; private set; }

    public void LoadAd(AdRequest request)
    {
        LoadCount++;
        AdmobSdk.LastRequest = request;
        AdmobSdk.Network.AnswerLoad(
            () => { _loaded = true; OnAdLoaded?.Invoke(); },
            message => OnAdFailedToLoad?.Invoke(message));
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        AdmobSdk.Network.PlayFullScreen(SampleAdKind.Interstitial,
            opening: () => OnAdOpening?.Invoke(),
            rewarded: null,
            closed: () => OnAdClosed?.Invoke(),
            clicked: () => OnAdLeavingApplication?.Invoke());
    }
}
