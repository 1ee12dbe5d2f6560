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
