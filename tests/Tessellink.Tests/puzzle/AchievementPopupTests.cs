/*
 * Exercises the achievement popup inside a headless in-game screen. Two tests set progress through
 * static members of ScriptPopupAchievement, then call Open, which builds a popup and hands back
 * one of its rows, and read that row's labels through Text. Progress outlives the popup because it
 * is static, so a change made after Open needs ResetItem before the row is read again. The last
 * test opens no popup and checks title translation alone.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Progression;

namespace Tessellink.Tests.Puzzle;

/// <summary>The achievement list: gauge, reward label, claim, and levels outside the table.</summary>
public sealed class AchievementPopupTests
{
    /// <summary>
    /// The template has to be registered before Instantiate can find it by path. rowIndex counts
    /// from zero while achievement ids here run one ahead of it: row 7 shows the entry with id 8.
    /// </summary>
    private static (ScriptPopupAchievement Popup, SceneObject Row) Open(InGameFixture f, int rowIndex)
    {
        ScriptPopupAchievement.RegisterTemplate(f.Game.World);
        var o = f.Game.World.Templates.Instantiate(ScriptPopupAchievement.TemplatePath, f.Root.Owner)!;
        var popup = o.GetComponent<ScriptPopupAchievement>()!;
        popup.Init(true);
        return (popup, popup.itemContainerTS!.Children[rowIndex]);
    }

    private static string Text(SceneObject row, string path) => row.Find(path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void Watching_videos_fills_the_gauge_and_a_claim_pays_gems_and_moves_a_level()
    {
        using var f = new InGameFixture();
        Net_ST.I.INVEN_GEM = 0;
        ScriptPopupAchievement.AddValue_NoSendServer((int)ScriptPopupAchievement.AchievementType.SeeAds, 9);
        var (popup, row) = Open(f, 7);
        Assert.Equal("9 / 10", Text(row, ScriptPopupAchievement.Paths.GaugeValue));
        // The gauge fills nine tenths of its back.
        Assert.Equal(0.9f * row.Find("Normal/GaugeBack")!.GetComponent<Sprite>()!.Width, row.Find(ScriptPopupAchievement.Paths.Gauge)!.GetComponent<Sprite>()!.Width, 2);
        Assert.Equal("5", Text(row, ScriptPopupAchievement.Paths.RewardAmount));
        // The goal is 10, so at 9 the claim button must still be hidden.
        Assert.False(row.Find(ScriptPopupAchievement.Paths.GetReward)!.ActiveSelf);

        // One more view brings 9 to 10 and reaches the goal.
        ScriptPopupAchievement.AddValue_NoSendServer((int)ScriptPopupAchievement.AchievementType.SeeAds, 1);
        popup.ResetItem();
        Assert.True(row.Find(ScriptPopupAchievement.Paths.GetReward)!.ActiveSelf);
        row.Find(ScriptPopupAchievement.Paths.GetReward)!.GetComponent<Button>()!.SendClick();
        f.Host.Step();
        Assert.Equal(5, Net_ST.I.INVEN_GEM);
        // The message carries the id, the level before the claim and the gems paid, so it says
        // level 0 although NowLevel is 1 afterwards.
        Assert.Equal("achi_r = 8, l = 0 $ 5", InGameFixture.Saved("cs_msg"));
        // A claim keeps the counted value: the same 10 is now measured against the next goal of
        // 50.
        Assert.Equal("10 / 50", Text(row, ScriptPopupAchievement.Paths.GaugeValue));
        Assert.Equal(1, ScriptPopupAchievement.AchiItemValueDic![8].NowLevel);

        // A stale claim changes nothing.
        popup.OnGetRewardButton(8);
        // At level 1 the value 10 is short of 50, so this claim pays nothing and the gems stay at
        // 5.
        Assert.Equal(5, Net_ST.I.INVEN_GEM);
    }

    [Fact]
    public void A_level_beyond_the_table_shows_all_cleared_and_counts_no_reward()
    {
        using var f = new InGameFixture();
        ScriptPopupAchievement.LoadJson();
        // LoadJson has to come first, since it fills the dictionary that is edited here.
        ScriptPopupAchievement.AchiItemValueDic![8].NowLevel = 99;
        ScriptPopupAchievement.AchiItemValueDic[8].NowValue = 1000;
        var (_, row) = Open(f, 7);
        Assert.True(row.Find("AllCleared")!.ActiveSelf);
        Assert.False(row.Find(ScriptPopupAchievement.Paths.Normal)!.ActiveSelf);
        Assert.Equal("box_quest_complete", row.GetComponent<Sprite>()!.SpriteName);
        // Even with a value of 1000 the entry is not counted, because no goal exists for level 99.
        Assert.Equal(0, ScriptPopupAchievement.GetClearCount());
    }

    [Theory]
    [InlineData("광고 시청", "Watch Ads")]
    [InlineData("Stage (Clear)", "Stage (Clear)")]
    public void A_name_with_a_part_in_parentheses_is_translated_in_both_parts(string name, string shown)
    {
        using var f = new InGameFixture();
        Assert.Equal(shown, ScriptPopupAchievement.TitleOf(name));
    }
}
