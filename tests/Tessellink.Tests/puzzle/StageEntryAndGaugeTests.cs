/*
 * Checks the direct jump into a stage and the gauge on the clear popup's roulette button. The
 * first test boots a whole shell from launch options, while the others start from an InGameFixture
 * and call the screen or the button directly. The chosen stage is read back through the static
 * GameInfo, so the board has to finish loading before the assertions mean anything.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Puzzle;

/// <summary>The developer entry --stage and the roulette gauge button.</summary>
public sealed class StageEntryAndGaugeTests
{
    [Fact]
    public void The_stage_flag_opens_the_board_of_that_stage()
    {
        using var game = new Shell.ShellGame(new LaunchOptions { Stage = (1, 4), Offline = true });
        // Waits for both the manager to finish loading and the map data to be present, giving up
        // after 600 steps.
        Assert.True(game.StepUntil(() => game.World.FindComponent<GameManager>() is { m_isMapLoading: false } m && GameInfo.CurrentMapData != null, 600));
        Assert.Equal(GameInfo.GamePlayType.NormalGame, GameInfo.CurrentPlayGameType);
        Assert.Equal(4, GameInfo.CurrentStageNum);
        Assert.EndsWith("- 4", GameInfo.CurrentMapData!.StageName);
        Assert.True(game.World.FindComponent<GameManager>()!.m_canTouchBlock);
        Assert.Equal(SceneController.SceneList.InGame, SceneController.GetInstance()!.CurrentScene);
    }

    [Fact]
    public void The_stage_flag_with_a_stage_that_does_not_exist_logs_and_builds_no_board()
    {
        using var f = new InGameFixture();
        Assert.False(InGameScreen.ChooseStage(2, 4));
        Assert.False(InGameScreen.ChooseStage(9, 1));
        Assert.True(f.Game.Logs.Contains("No stage 4 in chapter 2.", LogLevel.Error));
    }

    /// <summary>
    /// The counter is capped at 30 and the bar spans 400 at full: 15 gives 400 * 15 / 30 = 200, and
    /// 45 is shown as 30 / 30. At zero the gauge object is hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, "0 / 30", RouletteButton.EmptyGaugeWidth)]
    [InlineData(15, true, "15 / 30", 200f)]
    [InlineData(45, true, "30 / 30", 400f)]
    public void The_gauge_shows_the_counter_and_the_offline_button_stays_disabled(int value, bool gaugeShown, string text, float width)
    {
        using var f = new InGameFixture();
        f.Host.Services.Reachability.ForceOffline = true;
        f.Manager.GameClearPopupTempObject!.SetActive(true);
        var button = f.ClearPopup.m_RouletteButton_Normal!;
        int clicks = 0;
        button.InitRouletteButton(value, () => clicks++);
        f.Host.StepSeconds(0.5);
        Assert.Equal(text, button.m_RouletteGaugeText!.Text);
        Assert.Equal(gaugeShown, button.m_RouletteGauge!.Owner.ActiveSelf);
        Assert.Equal(width, button.m_RouletteGauge.Owner.GetComponent<Widget>()!.Width, 1);
        Assert.False(button.m_RouletteButton!.IsEnabled);
        // Calls the handler directly, so the callback must be held back by the handler itself and
        // not just by the disabled widget.
        button.OnButtonClicked();
        Assert.Equal(0, clicks);
    }
}
