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
    // The current session's ad seams.
    private sealed class State
    {
        public Action<bool> SetBannerViewState = BannerViewState;
        public Func<bool> IsNativeAdLoading = NativeAdLoading;
        public Func<string, Action<bool>?, IEnumerator> ShowInterstitial = Interstitial;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary><c>CustomBannerAd.SetViewStateRef(viewState, Default, -1, none)</c>.</summary>
    public static Action<bool> SetBannerViewState { get => S.SetBannerViewState; set => S.SetBannerViewState = value; }

    /// <summary><c>G.Ads.FbNativeAd.IsLoading</c>.</summary>
    public static Func<bool> IsNativeAdLoading { get => S.IsNativeAdLoading; set => S.IsNativeAdLoading = value; }

    /// <summary><c>G.Ads.InterstitialAd.ProcessShow(place, completeAction)</c>.</summary>
    public static Func<string, Action<bool>?, IEnumerator> ShowInterstitial { get => S.ShowInterstitial; set => S.ShowInterstitial = value; }

    private static void BannerViewState(bool viewState) => G.Ads.BannerAd.SetViewStateRef(viewState, BannerAdPositionType.Default, -1, null);

    private static bool NativeAdLoading() => G.Ads.FbNativeAd.IsLoading;

    private static IEnumerator Interstitial(string place, Action<bool>? completeAction) => G.Ads.InterstitialAd.ProcessShow(place, completeAction);
}
