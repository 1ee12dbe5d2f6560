/*
 * Runs one scenario over the rewarded and interstitial units of both networks: hold the network's
 * answers, let a show time out, release the answers, then show again. Unit picks the network and
 * kind of ad, and Show starts the matching routine and returns the list its callback fills. The
 * request count taken after the timeout is the baseline for proving that the second show loads
 * afresh.
 */
using Tessellink.Ads;

namespace Tessellink.Tests.Ads;

/// <summary>
/// A load request that times out has failed for good: its answer, when it comes later, changes nothing
/// and posts nothing, and the next show asks the network again. One row per full-screen unit.
/// </summary>
public sealed class AdLateAnswerTests
{
    private const string Place = "late-answer";
    private const int AdColonyEdition = 7;

    public sealed record Unit(string Name, int Edition, bool Rewarded, AdsType Type)
    {
        public SampleAdNetwork Network => Edition == AdColonyEdition ? AdColonySdk.Network : AdmobSdk.Network;
        /// <summary>
        /// Labels the theory row with the unit's name instead of the record's full property dump.
        /// </summary>
        public override string ToString() => Name;
    }

    public static TheoryData<Unit> Units => new()
    {
        new Unit("AdMob rewarded", 0, true, AdsType.AdmobRewardVideo),
        new Unit("AdMob interstitial", 0, false, AdsType.AdmobInterstitial),
        new Unit("AdColony rewarded", AdColonyEdition, true, AdsType.AdColonyRewardVideo),
        new Unit("AdColony interstitial", AdColonyEdition, false, AdsType.AdColonyInterstitial),
    };

    private static List<bool> Show(AdsGame game, Unit unit)
    {
        var answers = new List<bool>();
        if (unit.Rewarded) game.Ads.StartRoutine(game.Ads.RewardAd.ProcessShow(r => answers.Add(r.IsSuccess), Place));
        else game.Ads.StartRoutine(game.Ads.InterstitialAd.ProcessShow(Place, answers.Add));
        return answers;
    }

    [Theory]
    [MemberData(nameof(Units))]
    public void The_answer_to_a_load_that_timed_out_is_ignored_and_the_next_show_loads_again(Unit unit)
    {
        // Every answer of the network is held back until the first show has given up waiting.
        using var game = new AdsGame(unit.Edition, beforeInit: () =>
        {
            unit.Network.Script.HoldNotifications = true;
            unit.Network.Script.Show = AdShowAnswer.WatchToEnd;
        });
        var first = Show(game, unit);
        game.Host.StepSeconds(AdmobRewardAd.LoadTimeoutSeconds + 1);
        Assert.Equal([false], first);
        Assert.False(Assert.Single(game.Shown).IsFilled);
        // Taken as a baseline rather than compared with a fixed number, since units may differ in
        // how many loads they have made by now.
        int asked = unit.Network.LoadRequests;
        Assert.True(asked > 0);

        // Holding is switched off before the release, so later answers flow normally; the steps
        // that follow let the game process the late ones.
        unit.Network.Script.HoldNotifications = false;
        unit.Network.ReleaseHeld();
        game.Host.Step(3);
        Assert.False(Assert.Single(game.Shown).IsFilled);
        // A rewarded show leaves one log line even when it fails and an interstitial leaves none,
        // so a higher count would mean the late answer was acted on.
        Assert.Equal(unit.Rewarded ? 1 : 0, game.AdLog.Length);
        Assert.True(game.Logs.Contains(": an answer to a load that timed out is ignored"));
        // The guards pick the unit under test, since an AdMob game has both AdMob types at once.
        // AdColony rows match no case and skip the state check.
        switch (game.Ads.RewardAd, game.Ads.InterstitialAd)
        {
            case (AdmobRewardAd reward, _) when unit.Rewarded:
                Assert.Equal(AdmobRewardAd.AdState.FailedToLoad, reward.State);
                break;
            case (_, AdmobInterstitialAd interstitial) when !unit.Rewarded:
                Assert.Equal(AdmobInterstitialAd.AdState.FailedToLoad, interstitial.State);
                break;
        }

        AdsGame.Recover(unit.Network);
        var second = Show(game, unit);
        // Compared before any step, so the new request must go out as the show starts.
        Assert.Equal(asked + 1, unit.Network.LoadRequests);
        Assert.True(game.StepUntil(() => second.Count > 0));
        Assert.Equal([true], second);
        Assert.Single(game.Shown, e => e.IsFilled && e.Type == unit.Type);
    }
}
