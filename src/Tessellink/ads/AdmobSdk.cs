using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// Our stand-in of the AdMob SDK: initialisation, the one shared rewarded-video object, interstitials,
/// banner views and native-ad loaders whose ads are marked samples. Every notification comes from a worker thread, as AdMob's do; the units hand them to the
/// main thread themselves. <see cref="Network"/> holds the script tests set.
/// </summary>
public static class AdmobSdk
{
    // The current session's stand-in: its network, what it was asked for and what it made.
    private sealed class State
    {
        public readonly SampleAdNetwork Network = new("AdMob (sample)", deliversOnMainThread: false);
        public AdmobRewardBasedVideo? RewardBasedVideo;
        public readonly List<AdmobBannerView> Banners = new();
        public readonly List<AdmobAdLoader> NativeLoaders = new();
        public bool IsInitialized;
        public string? AppId;
        public AdRequest? LastRequest;
        public int InterstitialsCreated;
        public Func<AdmobNativeAd> NativeAdSource = SampleNativeAd;
    }

    private static State S => GameSession.Current.Of<State>();

    public static SampleAdNetwork Network => S.Network;

    public static bool IsInitialized => S.IsInitialized;
    public static string? AppId => S.AppId;
    /// <summary>The last request a load was asked with.</summary>
    public static AdRequest? LastRequest { get => S.LastRequest; internal set => S.LastRequest = value; }
    public static int InterstitialsCreated => S.InterstitialsCreated;
    public static IReadOnlyList<AdmobAdLoader> NativeAdLoaders => S.NativeLoaders;

    public const string SampleNativeHeadline = "Sample AdMob native ad";
    public const string SampleNativeBody = "A sample of the desktop build: no ad network was asked.";
    public const string SampleNativeCallToAction = "Install";
    public const string SampleNativeAdvertiser = "Tessellink samples";
    public const string SampleNativePrice = "Free";
    public const string SampleNativeStore = "Sample Store";
    public const double SampleNativeStarRating = 4.5;

    /// <summary>Makes the ad each native load delivers (tests script other ads here).</summary>
    public static Func<AdmobNativeAd> NativeAdSource { get => S.NativeAdSource; set => S.NativeAdSource = value; }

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
        S.NativeLoaders.Add(loader);
        return loader;
    }

    public static void Initialize(string? appId)
    {
        var s = S;
        s.IsInitialized = true;
        s.AppId = appId;
    }

    public static AdmobRewardBasedVideo RewardBasedVideo => S.RewardBasedVideo ??= new AdmobRewardBasedVideo();

    public static AdmobInterstitial CreateInterstitial(string adUnitId)
    {
        S.InterstitialsCreated++;
        return new AdmobInterstitial(adUnitId);
    }

    public static AdmobBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new AdmobBannerView(adUnitId, size, position);
        S.Banners.Add(view);
        return view;
    }

    /// <summary>The banner views made and not destroyed.</summary>
    public static IReadOnlyList<AdmobBannerView> LiveBanners => S.Banners.Where(b => !b.IsDestroyed).ToArray();
}
