using System.Collections;

namespace Tessellink.Ads;

/// <summary>
/// A rewarded-video unit, whatever network serves it. Callers run <see cref="ProcessShow"/> as a routine
/// and get exactly one <see cref="RewardAdResult"/>; only the ads manager calls <see cref="Init"/>.
/// A unit serves one show at a time: a show asked while another runs answers (false, false) at once.
/// </summary>
public abstract class BaseRewardAd
{
    public bool IsInitialized { get; protected set; }

    public abstract void Init();

    /// <summary>An ad is loaded and can be shown now.</summary>
    public abstract bool IsAvailable();

    /// <summary>The last load attempt has finished, with or without an ad.</summary>
    public abstract bool IsReady();

    /// <summary>An ad is on screen.</summary>
    public abstract bool IsPlaying();

    /// <summary>Starts loading without waiting.</summary>
    public abstract void Load();

    /// <summary>Loads and ends once <see cref="IsReady"/>.</summary>
    public abstract IEnumerator ProcessLoad();

    /// <summary>Runs <see cref="ProcessShow"/> on the ads manager's object and returns at once.</summary>
    public virtual void Show(Action<RewardAdResult>? rewardedAction, string place) =>
        AdsManager.Host.StartRoutine(ProcessShow(rewardedAction, place));

    public abstract IEnumerator ProcessShow(Action<RewardAdResult>? rewardedAction, string place);
}
