using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Net;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

/// <summary>The clear of a ranking stage against scripted replies: the place before and after, and a lost reply.</summary>
public sealed class RankingClearReplyTests : IDisposable
{
    private readonly ScriptedLogin wire = new();
    private NetHarness H => wire.H;

    public RankingClearReplyTests()
    {
        ShellTemplates.Register(H.Host.World);
        ExitTemplates.Register(H.Host.World);
        RankingClearStage.Begin();
        GameManager.SetNowTimeForTest(50);
    }

    public void Dispose()
    {
        wire.Dispose();
    }

    /// <summary>Opens the popup and answers its ranking exchange up to the read-back of the weekly score.</summary>
    private GameClearPopup UploadUntilWeekRead(string firstRank)
    {
        var popup = RankingClearStage.Popup();
        popup.PopupInitialize(null);
        wire.Reply("se", "ok");
        wire.Reply("rank_my", firstRank);
        wire.Reply("se", "ok");
        wire.Reply("ad", "ok");
        return popup;
    }

    [Theory]
    // The player stood 12th of 10 ranked, so was not on the board yet: counted as 13th, 9th is better.
    [InlineData("12:300|10|0", "9:360|11|0", "9", "up")]
    [InlineData("12:300|20|0", "15:360|20|0", "15", "down")]
    [InlineData("4:300|20|0", "4:360|20|0", "4", null)]
    [InlineData("?|20|0", "1:360|20|0", "1", null)]
    // Not on the board before the first play: the first place is no fall.
    [InlineData("0:0|20|0", "21:60|21|0", "21", null)]
    // The place after the upload is read even without the player count behind it.
    [InlineData("12:300|20|0", "9:360", "9", "up")]
    public void The_place_before_and_after_the_upload_decides_the_arrow(string firstRank, string secondRank, string shown, string? arrow)
    {
        var popup = UploadUntilWeekRead(firstRank);
        wire.Reply("ge", "360");
        wire.Reply("ad", "ok");
        wire.Reply("ge", "900");
        wire.Reply("ad", "ok");
        wire.Reply("rank_my", secondRank);
        Assert.True(H.StepUntil(() => popup.m_status_ok, 120), "the ranking view never showed");

        Assert.Equal(shown, popup.m_MyRankText!.Text);
        Assert.Equal(arrow != null, popup.m_ArrowObj!.Owner.ActiveSelf);
        if (arrow != null) Assert.Equal(arrow == "up" ? popup.m_ArrowUpName : popup.m_ArrowDownName, popup.m_ArrowObj.SpriteName);
        Assert.Equal("360", popup.m_RankingScoreText!.Text);
        Assert.Equal(900, PlayerInfo.RankingSumScore);
        // The play counts for the achievements once the place is in.
        Assert.True(H.StepUntil(() => wire.Wire.Sent.Any(l => l.StartsWith("se|", StringComparison.Ordinal) && l.Contains("achiev_info")), 60));
    }

    [Fact]
    public void Next_waits_for_the_points_so_the_offline_points_leave_the_offline_score_exactly_once()
    {
        PlayerInfo.OfflineRankScore = 40;
        GameInfo.CurrentBaseData = null;
        var popup = UploadUntilWeekRead("3:300|20|0");
        H.Host.Step(5);
        // The add with the offline points is out and its read-back is not in: a hand-over now would end the
        // flow before the offline score is emptied, and the next clear would send those points again.
        popup.OnNextButton();
        H.Host.Step(2);
        Assert.Null(GameInfo.CurrentBaseData);
        wire.Reply("ge", "360");
        wire.Reply("ad", "ok");
        wire.Reply("ge", "900");
        wire.Reply("ad", "ok");
        wire.Reply("rank_my", "2:360|20|0");
        Assert.True(H.StepUntil(() => popup.m_status_ok, 120), "the ranking view never showed");
        Assert.Equal(0, PlayerInfo.OfflineRankScore);
        popup.OnNextButton();
        Assert.True(H.StepUntil(() => GameInfo.CurrentBaseData != null, 60), "Next never picked the next rung");
    }

    [Fact]
    public void A_lost_read_back_of_the_weekly_score_ends_in_the_error_popup_whose_OK_leaves_through_the_eye_catch()
    {
        PlayerInfo.OfflineRankScore = 40;
        using var log = Log.Capture();
        var popup = UploadUntilWeekRead("3:300|20|0");
        Assert.True(H.StepUntil(() => popup.m_PopupManager!.Children.Any(c => c.GetComponent<ScriptPopupOk>() != null), 400), "no error popup");

        Assert.True(log.Contains("네트워크 에러 GetScore : " + MsgTypeNames.NameOf((int)MSG_TYPE.SOCKET_TIMEOUT) + "[", LogLevel.Error));
        // The points sent are not known to be on the board, so the offline points wait for the next upload.
        Assert.Equal(40, PlayerInfo.OfflineRankScore);
        var ok = popup.m_PopupManager!.Children.Select(c => c.GetComponent<ScriptPopupOk>()).First(c => c != null)!;
        Assert.Equal(STM.I.Trans(GameClearPopup.ErrorTitleText), ok.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans(GameClearPopup.ErrorText), ok.m_textLabel.Text);
        Assert.True(H.StepUntil(() => ok.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        ok.m_BtnOk.SendClick();
        Assert.True(H.StepUntil(() => popup.m_PopupManager.Children.Any(c => c.GetComponent<ScriptPopupEyeCatch>() != null), 60), "no eye-catch");
        // The eye-catch covers the screen before the main menu comes in behind it.
        Assert.True(popup.m_PopupManager.Children.Select(c => c.GetComponent<ScriptPopupEyeCatch>()).First(c => c != null)!.m_isOut);
        Assert.True(H.StepUntil(() => !popup.LoadingObjTemp!.ActiveSelf, 300), "the eye-catch never covered the screen");
        Assert.False(popup.m_status_ok);
        Assert.Equal(1, wire.CountSent("rank_my"));
    }
}
