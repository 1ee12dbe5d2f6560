/*
 * One flag links the two halves: a filled load sets it, and Show spends it and relays the
 * network's playback callbacks as events.
 */
namespace Tessellink.Ads;

/// <summary>An AdMob interstitial for one ad-unit id.</summary>
public sealed class AdmobInterstitial(string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;

    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdLeavingApplication;
    public event Action? OnAdLoaded;

    /// <summary>
    /// Volatile because the network may answer from its own thread.
    /// </summary>
    private volatile bool _loaded;

    public int LoadCount { get; private set; }

    public void LoadAd(AdRequest request)
    {
        LoadCount++;
        AdmobSdk.LastRequest = request;
        // The flag is set before the event, so a handler can call Show at once; a failure leaves
        // an earlier fill usable.
        AdmobSdk.Network.AnswerLoad(
            () => { _loaded = true; OnAdLoaded?.Invoke(); },
            message => OnAdFailedToLoad?.Invoke(message));
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        // Cleared before playing, so a repeated Show without a new fill does nothing.
        _loaded = false;
        AdmobSdk.Network.PlayFullScreen(SampleAdKind.Interstitial,
            opening: () => OnAdOpening?.Invoke(),
            rewarded: null,
            closed: () => OnAdClosed?.Invoke(),
            clicked: () => OnAdLeavingApplication?.Invoke());
    }
}
