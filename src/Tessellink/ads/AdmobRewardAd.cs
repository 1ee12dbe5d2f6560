using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// The AdMob rewarded video: keeps a video loaded on the SDK's shared rewarded object, shows it on request,
/// answers the caller once with a <see cref="RewardAdResult"/>, posts the ad events and loads the next
/// video at the close. The SDK's notifications arrive on its own thread and are handed to the main thread,
/// where every state change happens.
/// <para>
/// A close that arrives before the reward waits about a second for the reward before it answers "closed
/// without the reward", so a video watched to the end still pays. Loading and opening have time-outs that
/// answer "no ad"; an ad on screen is never timed out. A load that timed out has failed: its late answer is
/// ignored and the next show asks the network again.
/// </para>
/// </summary>
public class AdmobRewardAd : BaseRewardAd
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
        Rewarded = 7,
    }

    public const float LoadTimeoutSeconds = 30f;
    public const float OpenTimeoutSeconds = 10f;
    public const float RewardGraceSeconds = 1f;

    private Action<RewardAdResult>? _rewardedAction;
    private bool _answerPending;
    private readonly SingleShow _show = new();
    private bool _opened;
    protected string _androidAdUnitId = "";
    protected string _iosAdUnitId = "";
    private AdmobRewardBasedVideo? _rewardVideoAdObject;
    private readonly AdLoadRequests _requests = new();
    private const string LogName = "RewardVideoAd";

    public AdState State { get; protected set; }
    public string Place { get; protected set; } = "";

    public override bool IsAvailable() => State == AdState.Loaded;
    public override bool IsReady() => State is AdState.FailedToLoad or AdState.Loaded;
    public override bool IsPlaying() => State == AdState.Showing;

    /// <summary>The id the next load asks for.</summary>
    protected virtual string LoadAdUnitId => _androidAdUnitId;
    protected virtual string GateClosedLog => AdmobHelper.GateClosedLog;
    /// <summary>Whether the unit keeps a video loaded: at start and after each close.</summary>
    protected virtual bool KeepsVideoLoaded => true;

    protected virtual void ReadSettings()
    {
        var settings = G.AdsSettings;
        _androidAdUnitId = settings.AndroidAdmobRewardAdId ?? "";
        _iosAdUnitId = settings.IosAdmobRewardAdId ?? "";
        if (BuildSettings.Build == BuildType.Test)
        {
            Log.Info("AndroidAdUnitId: " + _androidAdUnitId);
            Log.Info("IosAdUnitId: " + _iosAdUnitId);
        }
    }

    public override void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        ReadSettings();
        var video = AdmobSdk.RewardBasedVideo;
        _rewardVideoAdObject = video;
        video.OnAdClosed += HandleRewardBasedVideoClosed;
        video.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
        video.OnAdLoaded += HandleRewardBasedVideoLoaded;
        video.OnAdOpening += HandleRewardBasedVideoOpened;
        video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        video.OnAdStarted += HandleRewardBasedVideoStarted;
        if (KeepsVideoLoaded) Load();
        State = AdState.Initialized;
    }

    public override void Load()
    {
        if (State is AdState.Loading or AdState.Loaded) return;
        State = AdState.Loading;
        var id = LoadAdUnitId;
        if (_rewardVideoAdObject == null || !AdmobHelper.MayRequest(id, GateClosedLog))
        {
            State = AdState.FailedToLoad;
            return;
        }
        var request = AdmobHelper.CheckRequest(new AdRequest.Builder()).Build();
        _requests.Ask();
        _rewardVideoAdObject.LoadAd(request, id);
    }

    /// <summary>Loads and waits until the attempt has an answer, or at most <see cref="LoadTimeoutSeconds"/>:
    /// a load not answered by then has failed, so the next show asks the network again.</summary>
    public override IEnumerator ProcessLoad()
    {
        Load();
        yield return _requests.Wait(() => State is AdState.Loading or AdState.Initialized, LoadTimeoutSeconds,
            LogName + " load timed out", () => State = AdState.FailedToLoad);
    }

    /// <summary>The show runs on the ads manager's object, so the answer comes even when the caller's object
    /// goes away first; this routine ends when it has come.</summary>
    public override IEnumerator ProcessShow(Action<RewardAdResult>? rewardedAction, string place) =>
        _show.Run(RunShow(rewardedAction, place), () => rewardedAction?.Invoke(RewardAdResult.NotShown));

    private IEnumerator RunShow(Action<RewardAdResult>? rewardedAction, string place)
    {
        yield return AdsManager.Host.StartRoutine(ProcessLoad());
        if (State != AdState.Loaded)
        {
            rewardedAction?.Invoke(RewardAdResult.NotShown);
            PostShown(place, filled: false);
            yield break;
        }
        _rewardedAction = rewardedAction;
        _answerPending = true;
        _opened = false;
        Place = place;
        State = AdState.Showing;
        _rewardVideoAdObject!.Show();

        double openDeadline = AdsManager.Now + OpenTimeoutSeconds;
        while (_answerPending && !_opened && AdsManager.Now < openDeadline) yield return null;
        if (_answerPending && !_opened)
        {
            Log.Warning("RewardVideoAd did not open in time");
            if (State == AdState.Showing) State = AdState.FailedToLoad;
            Answer(RewardAdResult.NotShown);
            PostShown(place, filled: false);
            yield break;
        }
        while (_answerPending) yield return null;
    }

    private void Answer(RewardAdResult result)
    {
        if (!_answerPending) return;
        var action = _rewardedAction;
        _rewardedAction = null;
        _answerPending = false;
        action?.Invoke(result);
    }

    private static void PostShown(string place, bool filled) =>
        G.EventSystem.Trigger(new OnShowAd { Type = AdsType.AdmobRewardVideo, Place = place, IsFilled = filled });

    // ---- SDK notifications (any thread) ----------------------------------------------------------

    private void HandleRewardBasedVideoStarted() => Log.Info("RewardVideoAd OnAdStarted");

    private void HandleRewardBasedVideoLoaded() => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("RewardVideoAd OnAdLoaded");
        if (_requests.TakeAnswer(LogName, State == AdState.Showing)) State = AdState.Loaded;
    });

    private void HandleRewardBasedVideoFailedToLoad(string message) => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("RewardVideoAd OnAdFailedToLoad: " + message);
        if (_requests.TakeAnswer(LogName, State == AdState.Showing)) State = AdState.FailedToLoad;
    });

    private void HandleRewardBasedVideoOpened() => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("RewardVideoAd OnAdOpening");
        _opened = true;
        G.EventSystem.Trigger(new OnShowAd { Type = AdsType.AdmobRewardVideo, Place = Place, IsFilled = true });
    });

    private void HandleRewardBasedVideoLeftApplication() => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("RewardVideoAd OnAdLeavingApplication");
        G.EventSystem.Trigger(new OnClickAd { Type = AdsType.AdmobRewardVideo, Place = Place });
    });

    private void HandleRewardBasedVideoRewarded(AdmobReward reward) => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("RewardVideoAd OnAdRewarded");
        // A reward that comes after the close must not undo the next load the close started.
        if (State is not (AdState.Loading or AdState.Loaded)) State = AdState.Rewarded;
        Answer(RewardAdResult.Rewarded);
        G.EventSystem.Trigger(new OnRewardAd { Type = AdsType.AdmobRewardVideo, Place = Place });
    });

    private void HandleRewardBasedVideoClosed() => ApplicationObject.ExecuteOnMainThread(() =>
    {
        Log.Info("RewardVideoAd OnAdClosed");
        if (State != AdState.Rewarded) State = AdState.Shown;
        if (_answerPending) AdsManager.Host.StartRoutine(AnswerCancelledAfterGrace());
        if (KeepsVideoLoaded) Load();
    });

    // Networks may report the close a moment before the reward of a video watched to the end.
    private IEnumerator AnswerCancelledAfterGrace()
    {
        double until = AdsManager.Now + RewardGraceSeconds;
        while (_answerPending && AdsManager.Now < until) yield return null;
        Answer(RewardAdResult.Cancelled);
    }
}
