using System.Collections;
using Tessellink.Framework;

namespace Tessellink.Shell;

/// <summary>
/// What the shell asks of the ad units: the banner's show count, whether the native-ad unit is loading,
/// and the interstitial's show routine. The composition place points them at the ads manager; a test may put
/// its own in their place.
/// </summary>
public static class ShellAds
{
    /// <summary>One session's ad seams; until the composition place fills them the banner stays as it is, no
    /// native ad loads and an interstitial ends at once, unshown.</summary>
    public sealed class Seams
    {
        public Action<bool> SetBannerViewState = static _ => { };
        public Func<bool> IsNativeAdLoading = static () => false;
        public Func<string, Action<bool>?, IEnumerator> ShowInterstitial = static (_, completeAction) => NotShown(completeAction);
    }

    // The current session's ad seams, wired by the composition place on first use.
    private static Seams S => GameSession.Current.Wired<Seams>();

    /// <summary><c>CustomBannerAd.SetViewStateRef(viewState, Default, -1, none)</c>.</summary>
    public static Action<bool> SetBannerViewState { get => S.SetBannerViewState; set => S.SetBannerViewState = value; }

    /// <summary><c>G.Ads.FbNativeAd.IsLoading</c>.</summary>
    public static Func<bool> IsNativeAdLoading { get => S.IsNativeAdLoading; set => S.IsNativeAdLoading = value; }

    /// <summary><c>G.Ads.InterstitialAd.ProcessShow(place, completeAction)</c>.</summary>
    public static Func<string, Action<bool>?, IEnumerator> ShowInterstitial { get => S.ShowInterstitial; set => S.ShowInterstitial = value; }

    private static IEnumerator NotShown(Action<bool>? completeAction)
    {
        completeAction?.Invoke(false);
        yield break;
    }
}
