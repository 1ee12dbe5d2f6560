/*
 * Runs the ranking page's claim of a weekly prize mail end to end: a logged-in client talks to a
 * loopback server, and the tests compare the client's gems, the server's gems, the mail box and
 * the requests received. The constructor logs in, then a test puts mails into the server's state
 * before Open builds the page. Claim presses the reward button and waits for the board. Server
 * state is touched only while holding its Gate.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

/// <summary>The weekly ranking prize against the loopback test server: shown, paid once, and never paid for a mail it is not.</summary>
public sealed class RankingClaimServerTests : LoopbackServerTests
{
    private const int Prize = 100;
    /// <summary>
    /// The server's own record of the player, so a balance can be checked without relying on what
    /// the client believes.
    /// </summary>
    private readonly Account me;

    public RankingClaimServerTests()
    {
        PlayerInfo.Reset(new NetProgressStore());
        h.JoinAndLogIn();
        STD.I.m_myNick = "kim";
        lock (server.State.Gate)
        {
            // The account is looked up by login id, so this has to come after JoinAndLogIn.
            me = server.State.Accounts[h.Net.m_LoginId];
            me.Values["nick"] = "kim";
        }
    }

    private int ServerGems
    {
        get { lock (server.State.Gate) return me.IntValue("gem"); }
    }

    private List<Mail> Box
    {
        // Copies the list under the lock, so assertions can walk it after the lock is released.
        get { lock (server.State.Gate) return [.. me.Mails]; }
    }

    private static string Id(Mail m) => m.Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Requests of the command that carry this first field.</summary>
    private int Sent(string command, string first) =>
        server.ReceivedCommand(command).Count(r => r.Line.Split('|') is { Length: > 2 } f && f[2] == first);

    /// <summary>Opens the page online and waits until it shows one of its two views.</summary>
    private RankingManager Open()
    {
        var root = new SceneObject("Selection");
        var page = ProgressionTemplates.AttachRankingPage(root, root);
        page.InitializeManager(null!, null);
        // A visible view alone does not end the wait: the server must also have received a mail
        // list request.
        Assert.True(h.StepUntil(() => Showing(page) != null && server.ReceivedCommand("m_l").Count > 0, 900), "the page showed neither view");
        return page;
    }

    /// <summary>"reward" or "board" once exactly one of the views shows.</summary>
    private static string? Showing(RankingManager page) => (page.m_RewardPanel!.ActiveSelf, page.m_RankingPanel!.Owner.ActiveSelf) switch
    {
        (true, false) => "reward",
        (false, true) => "board",
        _ => null,
    };

    /// <summary>A request sent from the mail box and its reply awaited.</summary>
    private void FromTheMailBox(Action<EventReceiver> send, MSG_TYPE reply)
    {
        // A new recorder for each request, so a reply recorded for an earlier one cannot end this
        // wait.
        var box = new Recorder();
        send(box);
        Assert.True(h.StepUntil(() => box.Types.Contains((int)reply), 600), "no " + reply + " reply");
    }

    private void Claim(RankingManager page)
    {
        // Clicks the real button rather than calling the handler, then needs both the completed
        // flag and the board, since either alone could leave the claim half checked.
        page.m_RewardPanel!.Find("BtnClaim")!.GetComponent<Button>()!.SendClick();
        Assert.True(h.StepUntil(() => page.LastClaimCompleted && Showing(page) == "board", 900), "the claim never ended on the board");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_prize_mail_shows_its_reward_OK_pays_it_once_and_the_next_opening_shows_the_board(bool detailOpenedFirst)
    {
        lock (server.State.Gate) server.State.AddPrizeMail(me, Prize);
        var mail = Box.Single();
        // Opening the mail in the box only reads it; the prize is still there to claim.
        if (detailOpenedFirst) FromTheMailBox(box => h.Net.Call_MailGet(box, Id(mail)), MSG_TYPE.MAIL_GET);
        int gems = ServerGems;
        // Client and server start from the same balance, so the later sums can be checked on both
        // sides.
        Assert.Equal(gems, h.Net.INVEN_GEM);

        var page = Open();
        Assert.Equal("reward", Showing(page));
        Assert.Equal("100", page.m_RankingRewardVal!.Text);
        Assert.EndsWith("\nRank : No.5", page.m_RankingRewardText!.Text);

        Claim(page);
        Assert.Equal(gems + Prize, ServerGems);
        Assert.Equal(gems + Prize, h.Net.INVEN_GEM);
        // Sent compares the third field of the request line, so adds to anything other than gems
        // are not counted here.
        Assert.Equal(1, Sent("ad", "gem"));
        Assert.Equal(1, Sent("m_d", Id(mail)));
        Assert.Empty(Box);
        // The server's balance, read back, is the one the page shows.
        h.Net.INVEN_GEM = 0;
        // The local balance was just set to zero, so the sum checked next has to come from this
        // reply.
        FromTheMailBox(box => h.Net.Call_InvenMoney(box), MSG_TYPE.INVEN_MONEY);
        Assert.Equal(gems + Prize, h.Net.INVEN_GEM);

        var again = Open();
        Assert.Equal("board", Showing(again));
        Assert.Equal(1, Sent("ad", "gem"));
        Assert.Equal(gems + Prize, ServerGems);
    }

    [Fact]
    public void A_second_tap_on_OK_while_the_claim_runs_pays_nothing_more()
    {
        lock (server.State.Gate) server.State.AddPrizeMail(me, Prize);
        int gems = ServerGems;
        var page = Open();
        var ok = page.m_RewardPanel!.Find("BtnClaim")!.GetComponent<Button>()!;
        ok.SendClick();
        // One step lets the first click start its claim before Claim clicks the same button again.
        h.Step();
        Claim(page);
        // Extra steps give a second gem add time to reach the server before the requests are
        // counted.
        h.Step(30);
        Assert.Equal(1, Sent("ad", "gem"));
        Assert.Equal(gems + Prize, ServerGems);
        Assert.Equal(gems + Prize, h.Net.INVEN_GEM);
    }

    [Fact]
    public void After_the_claim_the_stored_copy_of_the_gems_holds_the_paid_balance_so_an_offline_load_keeps_it()
    {
        // Any earlier gem change left a stored copy of the balance.
        bool saved = false;
        h.Run(h.Net.OFF_Save(new Dictionary<string, string> { ["gem"] = "100" }, () => saved = true, false));
        // Waits for the callback and for an empty pending list, so no unsent save is left to
        // overlap with the claim.
        Assert.True(h.StepUntil(() => saved && h.Net.ReadPendingList().Count == 0, 600));
        lock (server.State.Gate) server.State.AddPrizeMail(me, Prize);

        Claim(Open());
        // The saved 100 plus the prize of 100.
        Assert.Equal(200, ServerGems);

        h.Reachability.Value = NetworkReachability.NotReachable;
        // Starts at "0", so the "200" found afterwards can only have been filled in by the load,
        // which runs with the network reported unreachable.
        var load = new Dictionary<string, string> { ["gem"] = "0" };
        bool loaded = false;
        h.Run(h.Net.OFF_Load(load, () => loaded = true, false));
        Assert.True(h.StepUntil(() => loaded, 60));
        Assert.Equal("200", load["gem"]);
        Assert.Equal(200, h.Net.INVEN_GEM);
    }

    [Fact]
    public void An_unreadable_prize_mail_is_passed_over_and_a_good_one_past_the_first_page_is_offered()
    {
        Mail bad, good;
        // The marker is kind and title joined by a colon; AddMail takes the title first and the
        // kind last, so the halves are passed in reverse.
        var kindAndTitle = RankingReward.RankRewardMarker.Split(':', 2);
        lock (server.State.Gate)
        {
            // A prize mail whose gem item lost its amount.
            bad = server.State.AddMail(me, kindAndTitle[1], "", "gem", kindAndTitle[0]);
            // More filler than one look covers puts the good mail beyond the first request, which
            // is why two list requests are expected below.
            server.State.AddSampleMails(me, RankingReward.MailLookCount + 5);
            good = server.State.AddPrizeMail(me, Prize);
        }
        int gems = ServerGems;

        var page = Open();
        Assert.Equal("reward", Showing(page));
        Assert.Equal("100", page.m_RankingRewardVal!.Text);
        Assert.Equal(2, server.ReceivedCommand("m_l").Count);

        Claim(page);
        Assert.Equal(gems + Prize, ServerGems);
        Assert.Equal(1, Sent("m_d", Id(good)));
        Assert.Equal(0, Sent("m_d", Id(bad)));
        // The box held the bad mail, MailLookCount + 5 samples and the good mail, MailLookCount +
        // 7 in all; the claim removes just the good one.
        Assert.Equal(RankingReward.MailLookCount + 6, Box.Count);
        Assert.Contains(Box, m => m.Id == bad.Id);
    }

    public static TheoryData<string> UnpaidMails => ["from a player", "received in the mail box"];

    [Theory]
    [MemberData(nameof(UnpaidMails))]
    public void A_mail_that_is_not_an_unreceived_system_prize_pays_nothing_on_the_page_and_stays_in_the_box(string mail)
    {
        Mail m;
        lock (server.State.Gate)
        {
            // The player's mail copies the prize's kind and title but has a sender of its own; the
            // other case is a genuine prize that the mail box receives first.
            m = mail == "from a player"
                ? server.State.AddMail(me, "WEEKLY_RANK_PRIZE", "", "gem:500", "i", senderId: "U9", senderNick: "bob")
                : server.State.AddPrizeMail(me, Prize);
        }
        // Both cases carry the marker, so the page has to turn them down on something other than
        // kind and title.
        Assert.Equal(RankingReward.RankRewardMarker, m.Kind + ":" + m.Title);
        int gems = ServerGems;
        if (mail == "received in the mail box")
        {
            // The box pays the prize itself, once.
            FromTheMailBox(box => h.Net.Call_MailRead(box, Id(m)), MSG_TYPE.MAIL_READ);
            // Raises the expected balance by the box's payment, so any further payment by the page
            // would show up as a difference.
            gems += Prize;
            Assert.Equal(gems, ServerGems);
        }

        var page = Open();
        Assert.Equal("board", Showing(page));
        // The board's own rank request shows the page has moved on to loading the board, so the
        // zero counts below are not taken too early.
        Assert.True(h.StepUntil(() => server.ReceivedCommand("rank_my").Count > 0, 600));
        Assert.Equal(0, Sent("ad", "gem"));
        Assert.Equal(0, Sent("m_d", Id(m)));
        Assert.Equal(gems, ServerGems);
        Assert.Equal(Id(m), Id(Box.Single()));
    }
}
