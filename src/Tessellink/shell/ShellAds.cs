using System.Collections;

namespace Tessellink;

/// <summary>
/// What the shell asks of the ad units: the banner's show count, whether the native-ad unit is loading,
/// and the interstitial's show routine. Until the ad units are wired in, the banner calls do nothing, no
/// native ad is ever loading and no interstitial is shown.
/// </summary>
public static class ShellAds
{
    /// <summary><c>CustomBannerAd.SetViewStateRef(viewState, Default, -1, none)</c>.</summary>
    public static Action<bool> SetBannerViewState { get; set; } = _ => { };

    /// <summary><c>G.Ads.FbNativeAd.IsLoading</c>.</summary>
    public static Func<bool> IsNativeAdLoading { get; set; } = () => false;

    /// <summary><c>G.Ads.InterstitialAd.ProcessShow(place, completeAction)</c>.</summary>
    public static Func<string, Action<bool>?, IEnumerator> ShowInterstitial { get; set; } = NoInterstitial;

    private static IEnumerator NoInterstitial(string place, Action<bool>? completeAction)
    {
        completeAction?.Invoke(false);
        yield break;
    }

    internal static void Reset()
    {
        SetBannerViewState = _ => { };
        IsNativeAdLoading = () => false;
        ShowInterstitial = NoInterstitial;
    }
}
