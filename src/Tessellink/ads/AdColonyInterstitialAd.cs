using System.Collections;

namespace Tessellink;

/// <summary>The AdColony interstitial: one interstitial play of the ads manager's AdColony network per show.</summary>
public sealed class AdColonyInterstitialAd : BaseInterstitialAd
{
    private readonly SingleShow _show = new();

    private static CustomAdColonyAd Network => G.Ads.AdColonyAd;

    public override void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Network.Init();
    }

    public override bool IsAvailable() => Network.IsAvailable(Network.InterstitialZoneId);
    public override bool IsReady() => Network.IsReady(Network.InterstitialZoneId);
    public override bool IsPlaying() => _show.IsRunning;

    public override void Load(Action? completeAction) => completeAction?.Invoke();

    public override IEnumerator ProcessLoad(Action? completeAction)
    {
        completeAction?.Invoke();
        yield break;
    }

    public override IEnumerator ProcessShow(string place, Action<bool>? completeAction) =>
        _show.Run(Network.ProcessPlayInterstitialAd(place, completeAction), () => completeAction?.Invoke(false));
}
