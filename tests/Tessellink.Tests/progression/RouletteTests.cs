/*
 * Checks the reward wheel at two levels. The first class calls static functions alone: Parse turns
 * JSON into weighted sectors, PickSector maps a draw to a sector index, and EndRotation turns that
 * index into the final angle. The second opens the popup on a ProgressionStage and steps it
 * through video, payout, turn and reward popup. Where a test spins, it replaces the static
 * ShowRewardVideo and RandomBelow before the start click, then reads the shared PlayerInfo and
 * Net_ST.I.
 */
using System.Collections;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

public sealed class RouletteWeightTests
{
    /// <summary>
    /// The weights add up to 100, so the sectors end below 10, 30, 60, 80, 95 and 100. Ids run from
    /// 1 while PickSector answers with an index from 0.
    /// </summary>
    private static readonly List<ScriptPopupRoulette.RoulettePercent> Sample =
        [.. new[] { 10, 20, 30, 20, 15, 5 }.Select((w, i) => new ScriptPopupRoulette.RoulettePercent { Id = i + 1, Reward = i + 1, Probability = w })];

    /// <summary>
    /// Cases sit on both sides of a border because each running sum is exclusive at its top: 9 is
    /// below 10 and stays in sector 0, 10 moves to sector 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 2)]
    [InlineData(59, 2)]
    [InlineData(60, 3)]
    [InlineData(94, 4)]
    [InlineData(95, 5)]
    [InlineData(99, 5)]
    public void A_draw_lands_in_the_sector_its_weights_cover(int r, int sector) =>
        Assert.Equal(sector, ScriptPopupRoulette.PickSector(Sample, r));

    [Fact]
    public void A_sector_of_weight_zero_is_never_drawn()
    {
        // The weights total 3 + 0 + 4 = 7. The last one is written as a quoted string, which Parse
        // has to accept as a number too.
        var sectors = ScriptPopupRoulette.Parse("""[{"Id":1,"Reward":1,"Probability":3},{"Id":2,"Reward":9,"Probability":0},{"Id":3,"Reward":2,"Probability":"4"}]""");
        var drawn = Enumerable.Range(0, 7).Select(r => ScriptPopupRoulette.PickSector(sectors, r)).ToList();
        Assert.DoesNotContain(1, drawn);
        Assert.Equal([0, 0, 0, 2, 2, 2, 2], drawn);
    }

    /// <summary>
    /// The angles follow -7200 - 30 + 60 * sector: twenty full turns, half a sector, then 60
    /// degrees per index. Sector 2 gives -7230 + 120 = -7110.
    /// </summary>
    [Theory]
    [InlineData(0, -7230f)]
    [InlineData(2, -7110f)]
    [InlineData(5, -6930f)]
    public void The_wheel_ends_twenty_turns_and_a_sector_offset_away(int sector, float degrees) =>
        Assert.Equal(degrees, ScriptPopupRoulette.EndRotation(sector));

    [Fact]
    public void The_unturned_sector_under_the_pointer_after_each_end_rotation_is_the_drawn_one()
    {
        for (int i = 0; i < 6; i++)
        {
            float world = ProgressionTemplates.SectorMiddleDegrees(i) + ScriptPopupRoulette.EndRotation(i);
            // In C# the result of % keeps the sign of the left operand, so the remainder is lifted
            // above zero before comparing: -7110 % 360 is -270, which becomes 90. The last
            // argument compares to three decimals.
            Assert.Equal(90f, ((world % 360f) + 360f) % 360f, 3);
        }
    }

    [Fact]
    public void A_negative_weight_or_a_non_array_is_a_broken_file()
    {
        Assert.Throws<InvalidDataException>(() => ScriptPopupRoulette.Parse("""[{"Id":1,"Reward":1,"Probability":-1}]"""));
        Assert.Throws<InvalidDataException>(() => ScriptPopupRoulette.Parse("""{"Id":1}"""));
    }

    [Fact]
    public void The_packaged_wheel_has_six_sectors_with_positive_total_weight()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "GameData", "Roulette.json"));
        var sectors = ScriptPopupRoulette.Parse(text);
        Assert.Equal(6, sectors.Count);
        Assert.True(sectors.Sum(s => s.Probability) > 0);
        Assert.All(sectors, s => Assert.True(s.Reward > 0));
    }
}

public sealed class RoulettePopupTests
{
    private static ScriptPopupRoulette Open(ProgressionStage s)
    {
        var popup = STM.I.PopupRoulette(null, s.Parent)!.GetComponent<ScriptPopupRoulette>()!;
        s.Ready(popup);
        return popup;
    }

    /// <summary>
    /// An iterator body runs when it is stepped, so a place is recorded once the popup really runs
    /// the routine. The yield makes the report arrive later than the start.
    /// </summary>
    private static IEnumerator Video(RewardAdResult result, List<string> places, Action<RewardAdResult> report, string place)
    {
        places.Add(place);
        yield return null;
        report(result);
    }

    [Fact]
    public void Opening_shows_the_packaged_rewards_in_wheel_order_and_both_buttons()
    {
        using var s = new ProgressionStage();
        var popup = Open(s);
        // The texts follow sector order, so index 0 pays 1 and index 2 pays 2; the spin tests
        // below rely on both.
        Assert.Equal(["1", "3", "2", "5", "1", "10"], popup.m_RewardList.Select(l => l.Text));
        Assert.True(popup.m_StartButton.Owner.ActiveSelf);
        Assert.True(popup.m_CloseButton.Owner.ActiveSelf);
        Assert.Equal(s.Parent.GetComponent<Panel>()!.Depth + STM.PopupDepthStep, popup.Owner.GetComponent<Panel>()!.Depth);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_video_without_reward_spins_nothing_and_the_player_may_try_again(bool success, bool cancelled)
    {
        using var s = new ProgressionStage();
        PlayerInfo.RouletteValue = 30;
        Net_ST.I.INVEN_HINT = 4;
        var places = new List<string>();
        ScriptPopupRoulette.ShowRewardVideo = (report, place) => Video(new RewardAdResult(success, cancelled), places, report, place);
        var popup = Open(s);
        popup.m_StartButton.SendClick();
        s.Step(3);
        Assert.Equal(["룰렛 돌리기 광고"], places);
        Assert.Equal(30, PlayerInfo.RouletteValue);
        Assert.Equal(4, Net_ST.I.INVEN_HINT);
        Assert.False(popup.m_isRunning);
        Assert.True(popup.m_StartButton.Owner.ActiveSelf);
        // Null shows that nothing was written at all, which an unchanged value could not prove.
        Assert.Null(ProgressionStage.Saved("hint"));
    }

    [Fact]
    public void A_rewarded_spin_pays_and_saves_before_the_turn_then_shows_the_reward_and_allows_no_second_spin()
    {
        using var s = new ProgressionStage();
        PlayerInfo.RouletteValue = 30;
        Net_ST.I.INVEN_HINT = 4;
        int spins = 0;
        ScriptPopupRoulette.ShowRewardVideo = (report, place) => { spins++; return Video(RewardAdResult.Rewarded, [], report, place); };
        // The bound must be the total of the packaged weights. 46 lies just past the first two, 30
        // + 15 = 45, and below 65.
        ScriptPopupRoulette.RandomBelow = bound => { Assert.Equal(100, bound); return 46; }; // weights 30, 15, 20: sector 2
        var popup = Open(s);
        popup.m_StartButton.SendClick();
        Assert.True(s.StepUntil(() => popup.m_isRunning, 10));

        // Checked as soon as the turn starts: the counter is spent, the hints go from 4 to 6 and
        // both are saved, so quitting during the turn cannot lose the reward.
        Assert.Equal(0, PlayerInfo.RouletteValue);
        Assert.Equal(6, Net_ST.I.INVEN_HINT);
        Assert.Equal("6", ProgressionStage.Saved("hint"));
        Assert.Equal("0", ProgressionStage.Saved("roulette_value"));
        Assert.Contains("\"Data\":\"8#0#1\"", ProgressionStage.Saved("achiev_info"));
        Assert.Equal(-7110f, popup.m_Spiner.To.Z);
        Assert.False(popup.m_StartButton.Owner.ActiveSelf);
        Assert.False(popup.m_CloseButton.Owner.ActiveSelf);

        // The back key and the close are refused while the wheel turns.
        s.Back();
        // Close is called through both static types, since a call through the base could bind to
        // another method than one through the derived class.
        popup.Close();
        ((ScriptPopupBase)popup).Close();
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, popup.m_UI_SATATE);

        Assert.True(s.StepUntil(() => !popup.m_isRunning, 400));
        var reward = s.World.FindComponent<ScriptPopupReward>()!;
        Assert.True(reward.m_textLabelObj.ActiveSelf);
        Assert.EndsWith(" 2", reward.m_rewardHintText.Text);
        Assert.True(popup.m_CloseButton.Owner.ActiveSelf);
        Assert.False(popup.m_StartButton.Owner.ActiveSelf);
        // The start button is hidden by now, so the method is called directly to show that the
        // popup itself refuses a second spin.
        popup.StartRoulette();
        s.Step(3);
        Assert.Equal(1, spins);
    }

    [Fact]
    public void The_back_key_while_the_video_plays_leaves_the_wheel_open_and_the_reward_still_spins()
    {
        using var s = new ProgressionStage();
        PlayerInfo.RouletteValue = 30;
        Net_ST.I.INVEN_HINT = 0;
        bool watched = false;
        // Watch holds the video open until the test sets watched, so the back key can be pressed
        // while it is still playing.
        ScriptPopupRoulette.ShowRewardVideo = (report, place) => Watch(report);
        ScriptPopupRoulette.RandomBelow = _ => 0;
        var popup = Open(s);
        popup.m_StartButton.SendClick();
        s.Step();

        s.Back();
        popup.m_CloseButton.SendClick();
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, popup.m_UI_SATATE);

        watched = true;
        Assert.True(s.StepUntil(() => popup.m_isRunning, 10));
        Assert.Equal(1, Net_ST.I.INVEN_HINT);
        Assert.Equal(0, PlayerInfo.RouletteValue);

        IEnumerator Watch(Action<RewardAdResult> report)
        {
            while (!watched) yield return null;
            report(RewardAdResult.Rewarded);
        }
    }

    [Fact]
    public void After_the_spin_the_back_key_closes_the_reward_then_the_wheel_and_the_gauge_shows_the_emptied_counter()
    {
        using var s = new ProgressionStage();
        PlayerInfo.RouletteValue = 30;
        var gauge = new SceneObject("Gauge", s.Parent);
        var button = gauge.AddComponent<RouletteButton>();
        button.m_RouletteGaugeText = new SceneObject("Text", gauge).AddComponent<Label>();
        button.InitRouletteButton(30, () => { });
        Assert.Equal("30 / 30", button.m_RouletteGaugeText.Text);

        ScriptPopupRoulette.ShowRewardVideo = (report, place) => Video(RewardAdResult.Rewarded, [], report, place);
        ScriptPopupRoulette.RandomBelow = _ => 0;
        var popup = Open(s);
        popup.m_StartButton.SendClick();
        Assert.True(s.StepUntil(() => s.World.FindComponent<ScriptPopupReward>() != null, 400));
        var reward = s.World.FindComponent<ScriptPopupReward>()!;
        s.Ready(reward);
        s.Back();
        Assert.True(s.StepUntil(() => !reward.IsAlive, 60));
        Assert.True(popup.IsAlive);

        // The capture starts here so that the close message can come from the second back press
        // alone. The gauge must change at that press, before the popup is gone.
        using var log = Log.Capture();
        s.Back();
        Assert.Equal("0 / 30", button.m_RouletteGaugeText.Text);
        Assert.True(log.Contains("확인팝업 닫기 요청", LogLevel.Info));
        Assert.True(s.StepUntil(() => !popup.IsAlive, 60));
    }
}
