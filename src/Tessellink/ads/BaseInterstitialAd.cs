using System.Collections;

namespace Tessellink.Ads;

/// <summary>
/// An interstitial unit, whatever network serves it. <see cref="ProcessShow"/> calls its completion (when
/// given) exactly once: true after an ad has left the screen, false when none could be shown. A show asked
/// while another runs answers false at once.
/// </summary>
public abstract class BaseInterstitialAd
{
    public bool IsInitialized { get; protected set; }

    public abstract void Init();
    public abstract bool IsAvailable();
    public abstract bool IsReady();
    public abstract bool IsPlaying();
    public abstract void Load(Action? completeAction);
    public abstract IEnumerator ProcessLoad(Action? completeAction);

    /// <summary>Runs <see cref="ProcessShow"/> on the ads manager's object and returns at once.</summary>
    public virtual void Show(string place, Action<bool>? completeAction) =>
        AdsManager.Host.StartRoutine(ProcessShow(place, completeAction));

    public abstract IEnumerator ProcessShow(string place, Action<bool>? completeAction);
}
