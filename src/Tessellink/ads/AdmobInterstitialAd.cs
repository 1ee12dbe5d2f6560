using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// The AdMob interstitial: one SDK interstitial made at the first load that passes the id and test-device
/// checks, kept loaded, shown on request, reloaded at each close. The SDK's notifications are handed to
/// the main thread. Loading and opening have time-outs that complete with false and post an unfilled show
/// event; an ad on screen is never timed out. A load that timed out has failed: its late answer is ignored
/// and the next show asks the network again.
/// </summary>
public sealed class AdmobInterstitialAd : BaseInterstitialAd
{
    public enum AdState
    {
        None = 0,
        Initialized = 1,
        Loading = 2,
        FailedToLoad = 3,
        Loaded = 4,
        Showing = 5,
        Shown = 6,
    }

    private AdmobInterstitial? _interstitialAdObject;
    private readonly SingleShow _show = new();
    private bool _opened;
    private readonly AdLoadRequests _requests = new();
    private const string LogName = "InterstitialAd";

    public string Place { get; private set; } = "";
    public AdState State { get; private set; }

    public override bool IsAvailable() => State == AdState.Loaded;
    public override bool IsReady() => State is AdState.FailedToLoad or AdState.Loaded;
    public override bool IsPlaying() => State == AdState.Showing;

    public override void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Load(null);
        State = AdState.Initialized;
    }

    private void LoadInternal()
    {
        if (State is AdState.Loading or AdState.Loaded or AdState.Showing) return;
        State = AdState.Loading;
        if (_interstitialAdObject == null)
        {
            var id = G.AdsSettings.AndroidAdmobInterstitialsAdId;
            if (!AdmobHelper.MayRequest(id))
            {
                State = AdState.FailedToLoad;
                return;
            }
            var ad = AdmobSdk.CreateInterstitial(id!);
            ad.OnAdOpening += HandleOnAdOpened;
            ad.OnAdClosed += HandleOnAdClosed;
            ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
            ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
            ad.OnAdLoaded += HandleOnAdLoaded;
            _interstitialAdObject = ad;
        }
        _requests.Ask();
        _interstitialAdObject.LoadAd(AdmobHelper.CheckRequest(new AdRequest.Builder()).Build());
    }

    public override void Load(Action? completeAction) => AdsManager.Host.StartRoutine(ProcessLoad(completeAction));

    /// <summary>Loads and waits for the answer, or at most <see cref="AdmobRewardAd.LoadTimeoutSeconds"/>:
    /// a load not answered by then has failed, so the next show asks the network again.</summary>
    public override IEnumerator ProcessLoad(Action? completeAction)
    {
        LoadInternal();
        yield return _requests.Wait(() => State is AdState.Loading or AdState.Initialized, AdmobRewardAd.LoadTimeoutSeconds,
            LogName + " load timed out", () => State = AdState.FailedToLoad);
        completeAction?.Invoke();
    }

    public override IEnumerator ProcessShow(string place, Action<bool>? completeAction) =>
        _show.Run(RunShow(place, completeAction), () => completeAction?.Invoke(false));

    private IEnumerator RunShow(string place, Action<bool>? completeAction)
    {
        yield return AdsManager.Host.StartRoutine(ProcessLoad(null));
        if (State != AdState.Loaded)
        {
            NoAd(place, completeAction);
            yield break;
        }
        State = AdState.Showing;
        Place = place;
        _opened = false;
        _interstitialAdObject!.Show();

        double openDeadline = AdsManager.Now + AdmobRewardAd.OpenTimeoutSeconds;
        while (State == AdState.Showing && !_opened && AdsManager.Now < openDeadline) yield return null;
        if (State == AdState.Showing && !_opened)
        {
            Log.Warning("InterstitialAd did not open in time");
            State = AdState.FailedToLoad;
            NoAd(place, completeAction);
            yield break;
        }
        while (State == AdState.Showing) yield return null;
        completeAction?.Invoke(true);
    }

    // A show that put no ad on screen: an unfilled show event, then false.
    private static void NoAd(string place, Action<bool>? completeAction)
    {
        G.EventSystem.Trigger(new OnShowAd { Type = AdsType.AdmobInterstitial, Place = place, IsFilled = false });
        completeAction?.Invoke(false);
    }

    // ---- SDK notifications (any thread) ----------------------------------------------------------

    private void HandleOnAdOpened() => ApplicationObject.ExecuteOnMainThread(() =>
    {
        _opened = true;
        G.EventSystem.Trigger(new OnShowAd { Type = AdsType.AdmobInterstitial, Place = Place, IsFilled = true });
        Log.Info("InterstitialAd OnAdOpening");
    });

    private void HandleOnAdLoaded() => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("InterstitialAd OnAdLoaded");
        if (_requests.TakeAnswer(LogName, State == AdState.Showing)) State = AdState.Loaded;
    });

    private void HandleOnAdLeavingApplication() => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("InterstitialAd OnAdLeavingApplication");
        G.EventSystem.Trigger(new OnClickAd { Type = AdsType.AdmobInterstitial, Place = Place });
    });

    private void HandleOnAdFailedToLoad(string message) => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("InterstitialAd OnAdFailedToLoad");
        if (_requests.TakeAnswer(LogName, State == AdState.Showing)) State = AdState.FailedToLoad;
    });

    private void HandleOnAdClosed() => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("InterstitialAd OnAdClosed");
        State = AdState.Shown;
        Load(null);
    });
}
