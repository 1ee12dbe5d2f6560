using Tessellink.Engine;

namespace Tessellink;

/// <summary>
/// Our stand-in of the Audience Network SDK: native ads for a placement id, each filled with a sample
/// record (texts, three small images given inline as data addresses, an AdChoices link), and the
/// registration of a view for impressions. The network delivers its notifications on the main thread.
/// </summary>
public static class AudienceNetworkSdk
{
    public const string SampleTitle = "Sample native ad";
    public const string SampleSubtitle = "A sample of the desktop build";
    public const string SampleSocialContext = "No ad network was asked";
    public const string SampleCallToAction = "Learn more";
    public const string SampleAdChoicesLink = "https://example.com/adchoices";
    private const string PngDataPrefix = "data:image/png;base64,";
    public const string SampleIconUrl = PngDataPrefix + "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAIAAABLbSncAAAAEUlEQVR4nGP41COFFTEMLQkAESBmAVXh0vkAAAAASUVORK5CYII=";
    public const string SampleCoverUrl = PngDataPrefix + "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAIAAABLbSncAAAAEUlEQVR4nGMwLr6JFTEMLQkAQHNfwfRyTXgAAAAASUVORK5CYII=";
    public const string SampleAdChoicesUrl = PngDataPrefix + "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAIAAABLbSncAAAAD0lEQVR4nGOIwgEYhpYEAGBOQ4Fu9qW8AAAAAElFTkSuQmCC";

    public static SampleAdNetwork Network { get; } = new("Audience Network (sample)", deliversOnMainThread: true);

    private static readonly List<string> TestDeviceList = new();
    private static readonly List<AudienceNativeAd> Ads = new();

    public static IReadOnlyList<string> TestDevices => TestDeviceList;
    public static IReadOnlyList<AudienceNativeAd> Created => Ads;

    /// <summary>An image address of the sample record that is given broken (a test's hook).</summary>
    public static string? BrokenImageUrl { get; set; }

    public static void AddTestDevice(string deviceId) => TestDeviceList.Add(deviceId);

    public static AudienceNativeAd CreateNativeAd(string placementId)
    {
        var ad = new AudienceNativeAd(placementId);
        Ads.Add(ad);
        return ad;
    }

    internal static void Reset()
    {
        Network.Reset();
        TestDeviceList.Clear();
        Ads.Clear();
        BrokenImageUrl = null;
    }
}

/// <summary>An Audience Network native ad: loaded once, disposed when its owner is done with it.</summary>
public sealed class AudienceNativeAd(string placementId)
{
    private const string BrokenAddress = "data:image/png;base64,broken";

    public string PlacementId { get; } = placementId;
    public string Title { get; private set; } = "";
    public string Subtitle { get; private set; } = "";
    public string SocialContext { get; private set; } = "";
    public string CallToAction { get; private set; } = "";
    public string IconImageUrl { get; private set; } = "";
    public string CoverImageUrl { get; private set; } = "";
    public string AdChoicesImageUrl { get; private set; } = "";
    public string AdChoicesLinkUrl { get; private set; } = "";
    public bool IsDisposed { get; private set; }
    public List<SceneObject?> RegisteredViews { get; } = new();

    public event Action? NativeAdDidLoad;
    public event Action<string>? NativeAdDidFailWithError;
    public event Action? NativeAdDidLogImpression;
    public event Action? NativeAdDidClick;

    public void LoadAd()
    {
        AudienceNetworkSdk.Network.AnswerLoad(() =>
        {
            if (IsDisposed) return;
            Title = AudienceNetworkSdk.SampleTitle;
            Subtitle = AudienceNetworkSdk.SampleSubtitle;
            SocialContext = AudienceNetworkSdk.SampleSocialContext;
            CallToAction = AudienceNetworkSdk.SampleCallToAction;
            IconImageUrl = Image(AudienceNetworkSdk.SampleIconUrl);
            CoverImageUrl = Image(AudienceNetworkSdk.SampleCoverUrl);
            AdChoicesImageUrl = Image(AudienceNetworkSdk.SampleAdChoicesUrl);
            AdChoicesLinkUrl = AudienceNetworkSdk.SampleAdChoicesLink;
            NativeAdDidLoad?.Invoke();
        }, message =>
        {
            if (!IsDisposed) NativeAdDidFailWithError?.Invoke(message);
        });
    }

    private static string Image(string url) => url == AudienceNetworkSdk.BrokenImageUrl ? BrokenAddress : url;

    /// <summary>Registers the view whose visibility counts as this ad's impressions.</summary>
    public void RegisterGameObjectForImpression(SceneObject? view) => RegisteredViews.Add(view);

    /// <summary>The player touched the ad in its view.</summary>
    public void ReportClick() => AudienceNetworkSdk.Network.Notify(() => NativeAdDidClick?.Invoke());

    public void ReportImpression() => AudienceNetworkSdk.Network.Notify(() => NativeAdDidLogImpression?.Invoke());

    public void Dispose() => IsDisposed = true;
}
