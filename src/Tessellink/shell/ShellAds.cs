using System.Collections;
using Tessellink.Framework;
using Tessellink.Ads;

namespace Tessellink.Shell;

/// <summary>
/// What the shell asks of the ad units: the banner's show count, whether the native-ad unit is loading,
/// and the interstitial's show routine. They go to the ads manager; a test may put its own in their place.
/// </summary>
public static class ShellAds
{
    /// <summary><c>CustomBannerAd.SetViewStateRef(viewState, Default, -1, none)</c>.</summary>
    public static Action<bool> SetBannerViewState { get; set; } = BannerViewState;

    /// <summary><c>G.Ads.FbNativeAd.IsLoading</c>.</summary>
    public static Func<bool> IsNativeAdLoading { get; set; } = NativeAdLoading;

    /// <summary><c>G.Ads.InterstitialAd.ProcessShow(place, completeAction)</c>.</summary>
    public static Func<string, Action<bool>?, IEnumerator> ShowInterstitial { get; set; } = Interstitial;

    private static void BannerViewState(bool viewState) => G.Ads.BannerAd.SetViewStateRef(viewState, BannerAdPositionType.Default, -1, null);

    private static bool NativeAdLoading() => G.Ads.FbNativeAd.IsLoading;

    private static IEnumerator Interstitial(string place, Action<bool>? completeAction) => G.Ads.InterstitialAd.ProcessShow(place, completeAction);

    internal static void Reset()
    {
        SetBannerViewState = BannerViewState;
        IsNativeAdLoading = NativeAdLoading;
        ShowInterstitial = Interstitial;
    }
}
