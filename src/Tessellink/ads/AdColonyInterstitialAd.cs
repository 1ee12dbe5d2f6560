/*
 * Adapts the shared AdColony network to the interstitial interface. Zone checks and the
 * one-show-at-a-time rule come from its AdColonyZoneUnit, while initialisation and playing go to
 * the network itself.
 */
using System.Collections;

namespace Tessellink.Ads;

/// <summary>The AdColony interstitial: one interstitial play of the ads manager's AdColony network per show.</summary>
public sealed class AdColonyInterstitialAd : BaseInterstitialAd
{
    /// <summary>
    /// The lambda is evaluated at each availability or readiness check, so a changed zone id is
    /// picked up.
    /// </summary>
    private readonly AdColonyZoneUnit _unit = new(network => network.InterstitialZoneId);

    public override void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        AdColonyZoneUnit.Network.Init();
    }

    public override bool IsAvailable() => _unit.IsAvailable();
    public override bool IsReady() => _unit.IsReady();
    public override bool IsPlaying() => _unit.IsPlaying();

    /// <summary>
    /// There is no load step here, so completion is reported at once.
    /// </summary>
    public override void Load(Action? completeAction) => completeAction?.Invoke();

    public override IEnumerator ProcessLoad(Action? completeAction)
    {
        completeAction?.Invoke();
        yield break;
    }

    /// <summary>
    /// A show refused because one is already running answers false.
    /// </summary>
    public override IEnumerator ProcessShow(string place, Action<bool>? completeAction) =>
        _unit.Show(AdColonyZoneUnit.Network.ProcessPlayInterstitialAd(place, completeAction), () => completeAction?.Invoke(false));
}
