using System.Collections;

namespace Tessellink;

/// <summary>The AdColony rewarded video: one rewarded play of the ads manager's AdColony network per show.</summary>
public sealed class AdColonyRewardAd : BaseRewardAd
{
    private readonly SingleShow _show = new();

    private static CustomAdColonyAd Network => G.Ads.AdColonyAd;

    public override void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Network.Init();
    }

    public override bool IsAvailable() => Network.IsAvailable(Network.RewardZoneId);
    public override bool IsReady() => Network.IsReady(Network.RewardZoneId);
    public override bool IsPlaying() => _show.IsRunning;
    public override void Load() { }

    public override IEnumerator ProcessLoad() { yield break; }

    public override IEnumerator ProcessShow(Action<RewardAdResult>? rewardedAction, string place) =>
        _show.Run(Network.ProcessPlayRewardAd(place, rewardedAction), () => rewardedAction?.Invoke(RewardAdResult.NotShown));
}
