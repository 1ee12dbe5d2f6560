/*
 * Changes static members of the board and progression code one at a time and checks which RunScope
 * sees the change. Parts holds a change and a read for each member, Cases turns its names into
 * test cases, and one test takes each through two scopes. What a static member returns depends on
 * the scope entered at that moment, so changes and reads are made inside a using block.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Progression;
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

/// <summary>
/// What the board and the progression screens keep for a run belongs to that run's session: a change made
/// in one run is not seen by another run of the same process, and a restarted game starts from the defaults.
/// </summary>
public sealed class PlaySessionStateTests
{
    /// <summary>
    /// To cover more session state, add a row whose change leaves a value unlike the default. The
    /// lambdas run only once the test has entered a scope. The star cache is read with a default
    /// because its key is missing until the change.
    /// </summary>
    private static readonly Dictionary<string, (Action Change, Func<object?> Read)> Parts = new()
    {
        ["play type"] = (() => GameInfo.CurrentPlayGameType = GameInfo.GamePlayType.Ranking, () => GameInfo.CurrentPlayGameType),
        ["daily quest"] = (() => GameInfo.DailyQuestId = 4, () => GameInfo.DailyQuestId),
        ["ranking rung"] = (() => GameInfo.RankMapIndex = 2, () => GameInfo.RankMapIndex),
        ["stage number"] = (() => GameInfo.CurrentStageNum = 7, () => GameInfo.CurrentStageNum),
        ["countdown"] = (() => GameManager.SetNowTimeForTest(42), () => GameManager.NowTime),
        ["piece lift"] = (() => GameManager.m_correctionValue = new(0, 10), () => GameManager.m_correctionValue),
        ["star cache"] = (() => StarReward.m_StarCountDic["ClearStarCount_0"] = "3", () => StarReward.m_StarCountDic.GetValueOrDefault("ClearStarCount_0")),
        ["in-game sound"] = (() => InGameServices.PlayEffectSound = _ => { }, () => InGameServices.PlayEffectSound),
        ["in-game shop"] = (() => InGameServices.OpenShop = (_, _) => null, () => InGameServices.OpenShop),
        ["landing listener"] = (() => CellParticle.Played = _ => { }, () => CellParticle.Played),
        ["ranking ladder"] = (() => RankGameStageSelectInfoList.Use([new() { ScorePoint = 10 }]), () => RankGameStageSelectInfoList.m_infoList),
        ["roulette draw"] = (() => ScriptPopupRoulette.RandomBelow = _ => 0, () => ScriptPopupRoulette.RandomBelow),
        ["roulette video"] = (() => ScriptPopupRoulette.ShowRewardVideo = (_, _) => Enumerable.Empty<object>().GetEnumerator(), () => ScriptPopupRoulette.ShowRewardVideo),
        ["roulette sectors"] = (() => ScriptPopupRoulette.m_percentFullValue = 100, () => ScriptPopupRoulette.m_percentFullValue),
        ["season clock"] = (() => ScriptPopupRanking.UtcNow = () => DateTime.UnixEpoch, () => ScriptPopupRanking.UtcNow),
    };

    public static TheoryData<string> Cases => [.. Parts.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_stays_in_its_own_session_and_a_restart_starts_from_the_default(string part)
    {
        var (change, read) = Parts[part];
        var one = new RunScope();
        var other = new RunScope();
        object? fresh, changed;
        // Taken before any change, this is the default that later reads are held to.
        using (RunScope.Enter(other)) fresh = read();
        using (RunScope.Enter(one))
        {
            change();
            changed = read();
        }
        // Guards the table: a change that left the default in place would let the remaining checks
        // pass without proving anything.
        Assert.NotEqual(fresh, changed);
        using (RunScope.Enter(other)) Assert.Equal(fresh, read());
        using (RunScope.Enter(one))
        {
            // Entering the scope again must find the change still there, so leaving a scope does
            // not drop its state.
            Assert.Equal(changed, read());
            // Restart acts on the scope that is entered, so it has to be called inside the block.
            GameSession.Restart();
            Assert.Equal(fresh, read());
        }
    }

    [Fact]
    public void Each_session_draws_from_a_generator_of_its_own()
    {
        Random one, other;
        // The generator is kept past the end of its scope so that the two can be compared by
        // reference.
        using (RunScope.Begin()) one = Chance.Source;
        using (RunScope.Begin()) other = Chance.Source;
        Assert.NotSame(one, other);
    }
}
