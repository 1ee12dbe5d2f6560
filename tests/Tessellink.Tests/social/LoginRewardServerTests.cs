using System.Globalization;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Net;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The test server's login calendar, on a clock the test drives.</summary>
public sealed class LoginRewardDayTests
{
    private static DateTime At(string text) =>
        DateTime.SpecifyKind(DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), DateTimeKind.Utc);

    /// <summary>Logs in at each of <paramref name="logins"/> ("|" between them) and returns the mails' attachments and the progress.</summary>
    private static (string[] Paid, string Progress) Play(string logins, int startDays = 0, string? goods = null)
    {
        var now = DateTime.MinValue;
        var state = new ServerState { UtcNow = () => now, PaysLoginRewards = true };
        if (goods != null) state.PublicValues["login_goods"] = goods;
        var account = new Account { Id = "U1", WirePassword = "p", LoginRewardDays = startDays };
        foreach (var login in logins.Split('|'))
        {
            now = At(login);
            state.GrantLoginReward(account);
        }
        return (account.Mails.Select(m => m.Attachment).ToArray(), account.Values.GetValueOrDefault(ServerState.LoginRewardValue, ""));
    }

    [Theory]
    // The first login pays day 0.
    [InlineData("2026-12-26 09:00", 0, "gem:10", "0")]
    // A later login the same day, or a replay after a lost reply, pays nothing more.
    [InlineData("2026-12-26 09:00|2026-12-26 09:00|2026-12-26 23:59", 0, "gem:10", "0")]
    // The next day pays the next day of the calendar; hints are paid as item 1.
    [InlineData("2026-12-26 09:00|2026-12-27 08:00", 0, "gem:10,1:2", "1")]
    // The day turns at midnight UTC.
    [InlineData("2026-12-26 23:59|2026-12-27 00:00", 0, "gem:10,1:2", "1")]
    // Days missed are not paid; the calendar goes on from where it was.
    [InlineData("2026-12-26 09:00|2026-12-30 09:00", 0, "gem:10,1:2", "1")]
    // A clock that went back pays nothing.
    [InlineData("2026-12-27 09:00|2026-12-26 09:00", 0, "gem:10", "0")]
    // After the week's last day the calendar starts again.
    [InlineData("2026-12-26 09:00|2026-12-27 09:00|2026-12-28 09:00|2026-12-29 09:00|2026-12-30 09:00|2026-12-31 09:00|2027-01-01 09:00|2027-01-02 09:00", 0,
        "gem:10,1:2,gem:20,1:3,gem:30,1:5,gem:50,gem:10", "0")]
    // An account that joined part way into the calendar.
    [InlineData("2026-12-26 09:00", 3, "1:3", "3")]
    [InlineData("2026-12-26 09:00", 13, "gem:50", "6")]
    public void One_day_of_the_calendar_is_paid_at_the_first_login_of_each_day(string logins, int startDays, string paid, string progress)
    {
        var (mails, value) = Play(logins, startDays);
        Assert.Equal(paid.Split(','), mails);
        Assert.Equal(progress, value);
    }

    [Fact]
    public void A_server_that_does_not_pay_the_calendar_keeps_no_progress()
    {
        var state = new ServerState { UtcNow = () => At("2026-12-26 09:00") };
        var account = new Account { Id = "U1", WirePassword = "p" };
        Assert.Null(state.GrantLoginReward(account));
        Assert.Empty(account.Mails);
        Assert.False(account.Values.ContainsKey(ServerState.LoginRewardValue));
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("x|Lo0|4:10")]
    public void A_server_without_a_calendar_pays_nothing_and_keeps_no_progress(string goods)
    {
        var (mails, value) = Play("2026-12-26 09:00", goods: goods);
        Assert.Empty(mails);
        Assert.Equal("", value);
    }

    [Fact]
    public void A_day_the_calendar_gives_no_reward_still_counts()
    {
        var (mails, value) = Play("2026-12-26 09:00|2026-12-27 09:00|2026-12-28 09:00", goods: "3|Lo0|4:10|Lo2|2:1");
        Assert.Equal(["gem:10", "heart:1"], mails);
        Assert.Equal("2", value);
    }
}

/// <summary>The test server's sale rules, asked through the client.</summary>
public sealed class InvenSaleServerTests : LoopbackServerTests
{
    public InvenSaleServerTests()
    {
        server.State.PaysLoginRewards = true;
        h.JoinAndLogIn();
    }

    [Theory]
    // Hints sell for 150 gold each.
    [InlineData("1:3", "ok", 4, 20 + 450)]
    [InlineData("1:7", "ok", 0, 20 + 1050)]
    // An item named twice is checked for both quantities together.
    [InlineData("1:4,1:4", "fail", 7, 20)]
    [InlineData("1:3,1:3", "ok", 1, 20 + 900)]
    [InlineData("1:8", "fail", 7, 20)]
    // Hearts are not for sale; gold (3) is not even held.
    [InlineData("2:1", "fail", 7, 20)]
    [InlineData("3:1", "fail", 7, 20)]
    [InlineData("1:0", "fail", 7, 20)]
    [InlineData("1:-1", "fail", 7, 20)]
    [InlineData("1", "fail", 7, 20)]
    public void A_sale_takes_only_what_is_held_and_for_sale_and_pays_it_once(string items, string status, int hintsLeft, int gold)
    {
        Account me;
        lock (server.State.Gate)
        {
            me = server.State.Accounts.Values.Single();
            me.Items[1] = 7;
            me.Items[2] = 2;
        }
        var sender = new Recorder();
        h.Net.Call_InvenSell(sender, items);
        Assert.True(h.StepUntil(() => sender.Events.Any(e => e.Type == (int)MSG_TYPE.INVEN_SELL), 600));

        Assert.Equal(status, sender.Events.Single(e => e.Type == (int)MSG_TYPE.INVEN_SELL).Text);
        lock (server.State.Gate)
        {
            Assert.Equal(hintsLeft, me.Items.GetValueOrDefault(1));
            Assert.Equal(gold, me.IntValue("gold"));
        }
        // The client takes the balances of an accepted sale.
        if (status == "ok") Assert.Equal(gold, h.Net.INVEN_GOLD);
    }

    [Fact]
    public void The_login_pays_the_day_once_and_the_calendar_reads_it()
    {
        lock (server.State.Gate)
        {
            var me = server.State.Accounts.Values.Single();
            Assert.Equal("출석 보상", Assert.Single(me.Mails).Title);
            Assert.Equal("gem:10", me.Mails[0].Attachment);
        }
        // A reconnect replays the login the same day.
        server.DropAll();
        Assert.True(h.StepUntil(() => server.ReceivedCommand("login").Count >= 2 && h.Net.IsOnlineAndLoggedIn, 1200));
        var sender = new Recorder();
        h.Net.Call_PrivateValGet(sender, ScriptPopupAttendance.ProgressValue);
        Assert.True(h.StepUntil(() => sender.Events.Count > 0, 600));
        Assert.Equal("0", sender.Events[0].Unread);
        lock (server.State.Gate) Assert.Single(server.State.Accounts.Values.Single().Mails);
    }
}
