namespace Tessellink.Ads;

/// <summary>
/// Our stand-in of the AdMob SDK: initialisation, the one shared rewarded-video object, interstitials,
/// banner views and native-ad loaders whose ads are marked samples. Every notification comes from a worker thread, as AdMob's do; the units hand them to the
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
    private static readonly List<AdmobAdLoader> NativeLoaders = new();
    public static IReadOnlyList<AdmobAdLoader> NativeAdLoaders => NativeLoaders;

    public const string SampleNativeHeadline = "Sample AdMob native ad";
    public const string SampleNativeBody = "A sample of the desktop build: no ad network was asked.";
    public const string SampleNativeCallToAction = "Install";
    public const string SampleNativeAdvertiser = "Tessellink samples";
    public const string SampleNativePrice = "Free";
    public const string SampleNativeStore = "Sample Store";
    public const double SampleNativeStarRating = 4.5;

    /// <summary>Makes the ad each native load delivers (tests script other ads here).</summary>
    public static Func<AdmobNativeAd> NativeAdSource { get; set; } = SampleNativeAd;

    /// <summary>The marked sample native ad: its pictures are the Audience Network stand-in's.</summary>
    public static AdmobNativeAd SampleNativeAd() => new()
    {
        Images = SampleImage(AudienceNetworkSdk.SampleCoverUrl) is { } cover ? [cover] : [],
        Icon = SampleImage(AudienceNetworkSdk.SampleIconUrl),
        AdChoicesLogo = SampleImage(AudienceNetworkSdk.SampleAdChoicesUrl),
        Headline = SampleNativeHeadline,
        Body = SampleNativeBody,
        CallToAction = SampleNativeCallToAction,
        Advertiser = SampleNativeAdvertiser,
        Price = SampleNativePrice,
        Store = SampleNativeStore,
        StarRating = SampleNativeStarRating,
    };

    private static AdmobNativeImage? SampleImage(string dataAddress) => AudienceNetworkSdk.DecodeSampleImage(dataAddress);

    public static AdmobAdLoader CreateNativeAdLoader(string adUnitId)
    {
        var loader = new AdmobAdLoader(adUnitId);
        NativeLoaders.Add(loader);
        return loader;
    }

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
        NativeLoaders.Clear();
        NativeAdSource = SampleNativeAd;
    }
}
