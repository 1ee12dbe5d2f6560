/*
 * Adapts the shared AdColony network to the rewarded video interface, with its AdColonyZoneUnit
 * answering the state queries and admitting one show at a time.
 */
using System.Collections;

namespace Tessellink.Ads;

/// <summary>The AdColony rewarded video: one rewarded play of the ads manager's AdColony network per show.</summary>
public sealed class AdColonyRewardAd : BaseRewardAd
{
    private readonly AdColonyZoneUnit _unit = new(network => network.RewardZoneId);

    public override void Init()
    {
        if (IsInitialized) return;
        // Set before the network starts, so a repeated Init returns early.
        IsInitialized = true;
        AdColonyZoneUnit.Network.Init();
    }

    public override bool IsAvailable() => _unit.IsAvailable();
    public override bool IsReady() => _unit.IsReady();
    public override bool IsPlaying() => _unit.IsPlaying();
    public override void Load() { }

    public override IEnumerator ProcessLoad() { yield break; }

    /// <summary>
    /// A call made during a running show is answered with NotShown, so its caller still gets a
    /// result.
    /// </summary>
    public override IEnumerator ProcessShow(Action<RewardAdResult>? rewardedAction, string place) =>
        _unit.Show(AdColonyZoneUnit.Network.ProcessPlayRewardAd(place, rewardedAction), () => rewardedAction?.Invoke(RewardAdResult.NotShown));
}
