using System.Collections;

namespace Tessellink.Ads;

/// <summary>The rewarded unit of a platform without ad networks: every show answers (false, false) at
/// once, so no caller ever finds the rewarded unit missing.</summary>
public sealed class EmptyRewardAd : BaseRewardAd
{
    public override void Init() => IsInitialized = true;
    public override bool IsAvailable() => false;
    public override bool IsReady() => true;
    public override bool IsPlaying() => false;
    public override void Load() { }

    public override IEnumerator ProcessLoad() { yield break; }

    public override IEnumerator ProcessShow(Action<RewardAdResult>? rewardedAction, string place)
    {
        rewardedAction?.Invoke(RewardAdResult.NotShown);
        yield break;
    }
}
