/*
 * Stands in for a real interstitial by reporting itself available and ready without loading
 * anything, so calling code needs no special case.
 */
using System.Collections;

namespace Tessellink.Ads;

/// <summary>The interstitial used while the player's interstitial switch is off: it never shows anything.</summary>
public sealed class EmptyInterstitialAd : BaseInterstitialAd
{
    public override void Init() => IsInitialized = true;
    public override bool IsAvailable() => true;
    public override bool IsReady() => true;
    public override bool IsPlaying() => false;
    public override void Load(Action? completeAction) { }

    public override IEnumerator ProcessLoad(Action? completeAction) { yield break; }

    public override void Show(string place, Action<bool>? completeAction) { }

    public override IEnumerator ProcessShow(string place, Action<bool>? completeAction)
    {
        // An iterator body waits for its first step, so the callback gets false only once the
        // routine is run.
        completeAction?.Invoke(false);
        yield break;
    }
}
