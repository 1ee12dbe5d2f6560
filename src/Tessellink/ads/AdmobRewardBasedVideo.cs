/*
 * Passes loads and shows to the sample network and turns its callbacks into events. A successful
 * load arms one Show, which uses it up. Handlers run on the network's calling thread, so
 * subscribers switch threads themselves.
 */
namespace Tessellink.Ads;

/// <summary>AdMob's reward record; the game does not use its values.</summary>
public sealed record AdmobReward(string Type, double Amount);

/// <summary>AdMob's shared rewarded-video object.</summary>
public sealed class AdmobRewardBasedVideo
{
    private const string RewardType = "sample";

    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdLeavingApplication;
    public event Action? OnAdLoaded;
    public event Action? OnAdOpening;
    public event Action<AdmobReward>? OnAdRewarded;
    public event Action? OnAdStarted;

    /// <summary>
    /// Show does not clear it, so it can name a video already played.
    /// </summary>
    public string? LoadedAdUnitId { get; private set; }
    public int LoadCount => RequestedAdUnitIds.Count;
    /// <summary>The ad-unit id of every load asked, in order.</summary>
    public List<string> RequestedAdUnitIds { get; } = new();
    /// <summary>
    /// Volatile because a worker thread's load callback sets it while callers read it elsewhere.
    /// </summary>
    private volatile bool _loaded;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        RequestedAdUnitIds.Add(adUnitId);
        AdmobSdk.LastRequest = request;
        // Id and flag are set before the event, so its handlers already see the video as loaded.
        AdmobSdk.Network.AnswerLoad(
            () => { LoadedAdUnitId = adUnitId; _loaded = true; OnAdLoaded?.Invoke(); },
            message => OnAdFailedToLoad?.Invoke(message));
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        // With nothing loaded no event is raised; AdmobRewardAd's wait then ends by its open
        // time-out.
        if (!_loaded) return;
        _loaded = false;
        AdmobSdk.Network.PlayFullScreen(SampleAdKind.RewardedVideo,
            opening: () => { OnAdOpening?.Invoke(); OnAdStarted?.Invoke(); },
            rewarded: () => OnAdRewarded?.Invoke(new AdmobReward(RewardType, 1)),
            closed: () => OnAdClosed?.Invoke(),
            clicked: () => OnAdLeavingApplication?.Invoke());
    }
}
