/*
 * Checks the lobby's small calculations and two of its counters: splitting popup answers, writing
 * ranks, finding the weekly due moment, reading the ad pacing and paying the weekly reward. The
 * first three are plain static functions and need no game. The others need a running lobby for its
 * log, clock, storage and routines. Static values last from test to test, so they are set before
 * use.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Tests.Shell;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Lobby;

/// <summary>
/// An answer carries an action and, after the first bar, a payload. Later bars belong to the
/// payload: "ok_닉네임변경|a|b" gives "a|b".
/// </summary>
public sealed class LobbyAnswerTests
{
    [Theory]
    [InlineData("ok_닉네임변경|a|b", "ok_닉네임변경", "a|b")]
    [InlineData("ok_건의한다|", "ok_건의한다", "")]
    [InlineData("ok_게임종료", "ok_게임종료", "")]
    [InlineData("|x", "", "x")]
    public void An_answer_splits_at_its_first_bar(string answer, string action, string payload)
    {
        Assert.Equal(action, SceneMain.ActionOf(answer));
        Assert.Equal(payload, SceneMain.PayloadOf(answer));
    }

    /// <summary>
    /// The special endings belong to the ranks 1, 2 and 3 themselves, not to their last digit, so
    /// 21 reads "21th" and 23 reads "23th".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(0, "0th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(21, "21th")]
    [InlineData(23, "23th")]
    public void Ranks_read_as_the_lobby_writes_them(int rank, string text) => Assert.Equal(text, SceneMain.RankOrdinal(rank));

    [Theory]
    [InlineData("2026-12-26 12:29:59", "2026-12-26 12:30:00")] // a Saturday before the hour: today
    [InlineData("2026-12-26 12:30:00", "2027-01-02 12:30:00")] // at the hour: next week
    [InlineData("2026-12-27 08:00:00", "2027-01-02 12:30:00")] // Sunday
    [InlineData("2026-12-25 23:59:59", "2026-12-26 12:30:00")] // Friday
    public void The_weekly_reward_falls_due_on_the_next_Saturday_half_past_twelve(string now, string due)
    {
        var t = DateTime.ParseExact(now, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.Equal(DateTime.ParseExact(due, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), SceneMain.NextWeeklyDue(t));
    }
}

public sealed class LobbyCountersTests
{
    /// <summary>
    /// The round is stored before the seconds are read, so "5" changes the round to 5 and leaves
    /// 120. A round that does not read ends the work: "x:9" leaves both values, even though 9 is a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("5:60", 5, 60, false)]
    [InlineData("5", 5, 120, true)]
    [InlineData("x:9", 3, 120, true)]
    public void Ad_pacing_values_store_what_reads_and_log_the_rest(string value, int round, int seconds, bool logged)
    {
        using var g = LobbyGame.OfflineIdle();
        // Known starting values, different from those in the data, show which half was stored.
        GlobalDefine.Public_Ad_Round = 3;
        GlobalDefine.Public_Ad_Second = 120;
        SceneMain.ApplyAdPacing(value);
        Assert.Equal(round, GlobalDefine.Public_Ad_Round);
        Assert.Equal(seconds, GlobalDefine.Public_Ad_Second);
        Assert.Equal(logged, g.Game.Logs.Contains("Ad : ", LogLevel.Error));
    }

    [Fact]
    public void The_first_weekly_check_stores_the_due_moment_and_a_later_one_pays_once_before_it_shows()
    {
        // Saturday 26 December 2026, 10:00 local (UTC here).
        using var g = new ShellGame(new LaunchOptions { Offline = true }, utcStart: new DateTime(2026, 12, 26, 10, 0, 0, DateTimeKind.Utc));
        STD.I.MAINMENU_POLICY = true;
        Assert.True(g.StepUntil(g.IsIdle));
        var due = new DateTime(2026, 12, 26, 12, 30, 0);
        // At 10:00 on a Saturday the due moment is still the same day at 12:30. The first check
        // stores it as ticks and pays nothing.
        Assert.Equal(due.Ticks.ToString(CultureInfo.InvariantCulture), Net_ST.LOADTEXT("PRIVATE_VALUE_last_week", ""));
        Assert.Null(g.Find<ScriptPopupOk>());

        // Three weeks away: one reward, and the gems are stored when the popup shows them.
        g.Game.Host.Clock.Advance(TimeSpan.FromDays(21));
        // The check is marked as done for this run; clearing the mark lets it run again in the
        // same game.
        SceneMain.checkedOnce = false;
        int gems = Net_ST.I.INVEN_GEM;
        var lobby = g.Lobby();
        lobby.StartRoutine(lobby.WeekAttendCheck());
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupOk>() != null));
        // Three due moments have passed, 26 December, 2 January and 9 January, but one reward is
        // added. Memory and storage must both hold it by the time the popup is found.
        Assert.Equal(gems + GlobalDefine.Public_Push_Reward, Net_ST.I.INVEN_GEM);
        Assert.Equal((gems + GlobalDefine.Public_Push_Reward).ToString(CultureInfo.InvariantCulture), Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        Assert.Equal(GlobalDefine.Public_Push_Reward + "★", g.Find<ScriptPopupOk>()!.m_textLabel.Text);
        // The next moment is worked out from the present, 16 January at 12:30, and not by adding a
        // week to the old one, which would still lie in the past and pay again.
        Assert.Equal(SceneMain.NextWeeklyDue(g.World.Clock.LocalNow()).Ticks.ToString(CultureInfo.InvariantCulture), Net_ST.LOADTEXT("PRIVATE_VALUE_last_week", ""));
    }
}
