using System.Collections;

namespace Tessellink;

/// <summary>The AdColony rewarded video: one rewarded play of the ads manager's AdColony network per show.</summary>
public sealed class AdColonyRewardAd : BaseRewardAd
{
    private bool _isShowing;

    private static CustomAdColonyAd Network => G.Ads.AdColonyAd;

    public override void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Network.Init();
    }

    public override bool IsAvailable() => Network.IsAvailable(Network.RewardZoneId);
    public override bool IsReady() => Network.IsReady(Network.RewardZoneId);
    public override bool IsPlaying() => _isShowing;
    public override void Load() { }

    public override IEnumerator ProcessLoad() { yield break; }

    public override IEnumerator ProcessShow(Action<RewardAdResult>? rewardedAction, string place)
    {
        if (_isShowing)
        {
            rewardedAction?.Invoke(RewardAdResult.NotShown);
            yield break;
        }
        yield return AdsManager.Host.StartRoutine(RunShow(rewardedAction, place));
    }

    private IEnumerator RunShow(Action<RewardAdResult>? rewardedAction, string place)
    {
        _isShowing = true;
        try { yield return AdsManager.Host.StartRoutine(Network.ProcessPlayRewardAd(place, rewardedAction)); }
        finally { _isShowing = false; }
    }
}
