/*
 * Checks the free-box charges, stored under "heart2", and the lobby rewards around them. The
 * charge rules run directly on ServerState with a hand-moved clock, the client's stored copy is
 * loaded through NetHarness, and the wire protocol is asked through ScriptNet. The lobby tests run
 * the whole path: a press plays a scripted video, the server is asked to take a charge, and only
 * then is a prize added or drawn. They compare the client's Net_ST counters with the server's
 * account, which is read under the server's Gate lock, and with the commands the server received.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.Tests.Social;
using Tessellink.TestServer;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Lobby;

/// <summary>The free boxes' charges ("heart2") on the test server's clock.</summary>
public sealed class FreeBoxTimerTests
{
    /// <summary>
    /// A fixed start keeps the runs repeatable, as time moves only through the steps.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 12, 26, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>Plays the steps ("spend" or "+seconds", separated by blanks) and returns each spend's answer and the final triple.</summary>
    private static (string Spends, string Triple) Play(int max, string steps)
    {
        // The UtcNow lambda below captures this variable, so each assignment to it moves the
        // server's clock at once.
        var now = T0;
        var state = new ServerState { UtcNow = () => now, FreeBoxMax = max, FreeBoxRefillSeconds = 1800 };
        // The account begins with all its charges, so no refill is running before the first spend.
        var me = new Account { Id = "U1", WirePassword = "p", FreeBoxes = max };
        var spends = new List<string>();
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Any step other than "spend" is parsed as seconds, and double.Parse accepts the
            // leading plus sign.
            if (step == "spend") spends.Add(state.SpendFreeBox(me) ? "ok" : "no");
            else now = now.AddSeconds(double.Parse(step, CultureInfo.InvariantCulture));
        }
        // The triple reads charges, seconds until the next charge, maximum.
        return (string.Join(",", spends), state.FreeBoxTriple(me));
    }

    /// <summary>
    /// The expected timers follow from the 1800-second refill. Three spends and +2000 give one
    /// charge back after 1800, and the 200 seconds left over count towards the next, so 1600
    /// remain. With a maximum of 3, a spend, +1000 and another spend leave one charge and 800
    /// seconds, as the first refill keeps running. With a maximum of 1, the spend at 1000 seconds
    /// is refused, and the one at 1800 succeeds and starts a full timer.
    /// </summary>
    [Theory]
    [InlineData(1, "", "", "1:0:1")]
    // The spend starts the refill; the timer counts down on the server's clock.
    [InlineData(1, "spend", "ok", "0:1800:1")]
    [InlineData(1, "spend +1799", "ok", "0:1:1")]
    [InlineData(1, "spend +1800", "ok", "1:0:1")]
    // No charge, no box: a second spend before the refill is refused.
    [InlineData(1, "spend spend", "ok,no", "0:1800:1")]
    [InlineData(1, "spend +1000 spend +800 spend", "ok,no,ok", "0:1800:1")]
    // A long wait refills to the maximum and no further.
    [InlineData(1, "spend +100000", "ok", "1:0:1")]
    [InlineData(3, "spend spend spend spend", "ok,ok,ok,no", "0:1800:3")]
    // Charges come back one at a time, each on its own timer.
    [InlineData(3, "spend spend +1800", "ok,ok", "2:1800:3")]
    [InlineData(3, "spend spend spend +2000", "ok,ok,ok", "1:1600:3")]
    [InlineData(3, "spend spend spend +5400", "ok,ok,ok", "3:0:3")]
    // A spend below the maximum does not restart the timer of the charge on its way.
    [InlineData(3, "spend +1000 spend", "ok,ok", "1:800:3")]
    public void A_charge_is_spent_only_when_there_is_one_and_comes_back_on_the_servers_clock(int max, string steps, string spends, string triple)
    {
        var (s, t) = Play(max, steps);
        Assert.Equal(spends, s);
        Assert.Equal(triple, t);
    }
}

/// <summary>The client's copy of the free-box counter: a damaged stored copy cannot show more than the
/// maximum or a timer that has wrapped round.</summary>
public sealed class StoredFreeBoxTests : IDisposable
{
    private readonly NetHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Each row damages one part of the copy. In "9:-40:1" the count drops to the maximum of 1 and
    /// the negative timer to 0; in "-3:20:2" the count rises to 0; a huge timer is cut to 86400
    /// seconds. "-5" has a single field, and all three values come out as 0.
    /// </summary>
    [Theory]
    [InlineData("1:0:1", 1, 1, 0)]
    [InlineData("9:-40:1", 1, 1, 0)]
    [InlineData("-3:20:2", 0, 2, 20)]
    [InlineData("0:2147483647:1", 0, 1, 86400)]
    [InlineData("0:-2147483648:1", 0, 1, 0)]
    [InlineData("-5", 0, 0, 0)]
    public void Offline_a_stored_copy_is_held_to_its_bounds(string stored, int count, int max, int maxSeconds)
    {
        // The copy is written before OFF_Load runs, under the value's name with the PRIVATE_VALUE_
        // prefix.
        Net_ST.SAVETEXT("PRIVATE_VALUE_heart2", stored);
        var values = new Dictionary<string, string> { ["heart2"] = "" };
        h.Run(h.Net.OFF_Load(values, null, false));
        Assert.Equal(count, h.Net.INVEN_HEART2);
        Assert.Equal(max, h.Net.INVEN_HEART2_MAX);
        // The range leaves two seconds of slack above the expected timer, and its lower end rules
        // out a negative one.
        Assert.InRange(h.Net.INVEN_HEART2_SEC, 0, maxSeconds + 2);
    }
}

/// <summary>The lobby's rewarded videos and free boxes against the loopback test server, the videos
/// answered by a scripted unit.</summary>
public sealed class LobbyRewardsTests : IDisposable
{
    private readonly GameServer server = LoopbackServerTests.Server().Start();
    private readonly ShellGame g;
    private ScriptedRewardAd ad = new(RewardAdResult.Rewarded);

    /// <summary>
    /// Runs before each test, because xUnit builds a new instance for each case. The video factory
    /// is set before the game starts, and it reads the ad field at each call, so a test can still
    /// swap the unit later. Waiting for one charge and the ready animation gives all the tests the
    /// same start: a full timed box.
    /// </summary>
    public LobbyRewardsTests()
    {
        SceneMain.RewardAd = () => ad;
        g = ShellGame.Online(server.Port);
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.IsIdle, 3000), "the lobby never became idle");
        Assert.True(g.StepUntil(() => Net_ST.I.INVEN_HEART2 == 1 && g.Lobby().m_RewardBox_Time!.GetAnimationID() == ScriptwidgetMoney.GACHA__ANI_TIME_BOX_READY, 300),
            "the timed box did not fill");
    }

    /// <summary>
    /// The client goes first, so it is not left running against a server that is already gone.
    /// </summary>
    public void Dispose()
    {
        g.Dispose();
        server.Dispose();
    }

    private SceneMain Lobby => g.Lobby();

    /// <summary>
    /// Picks the one account with a wire password; Single throws if there is none or more than one.
    /// The live account is returned, so callers that read its values hold the Gate themselves.
    /// Taking the lock again here is harmless, as a thread may re-enter a lock it holds.
    /// </summary>
    private Account Me
    {
        get { lock (server.State.Gate) return server.State.Accounts.Values.Single(a => a.WirePassword.Length > 0); }
    }

    private int Charges { get { lock (server.State.Gate) return Me.FreeBoxes; } }
    private int Gems { get { lock (server.State.Gate) return Me.IntValue("gem"); } }

    /// <summary>
    /// Drops the first two fields of each received "ad" line and keeps the value's name and amount,
    /// such as "heart2|-1", in the order of arrival.
    /// </summary>
    private string[] Adds() => server.ReceivedCommand("ad").Select(r => string.Join("|", r.Line.Split('|').Skip(2))).ToArray();

    /// <summary>
    /// Leaves out popups that are no longer alive but can still be found in the world, so counts
    /// cover open ones only.
    /// </summary>
    private T[] Open<T>() where T : Component => g.World.FindComponents<T>().Where(c => c.IsAlive).ToArray();

    /// <summary>
    /// Calls the lobby's methods directly instead of clicking. Any name other than "time" or
    /// "gacha" means the free hint.
    /// </summary>
    private void Press(string box)
    {
        switch (box)
        {
            case "time": Lobby.Show_Gacha_Time(); break;
            case "gacha": Lobby.Show_Gacha(); break;
            default: Lobby.FreeItemButtonClick(); break;
        }
    }

    public static TheoryData<string, string> NotGranted() => new()
    {
        { "time", "cancel" }, { "time", "nofill" }, { "gacha", "cancel" }, { "gacha", "nofill" }, { "hint", "cancel" }, { "hint", "nofill" },
    };

    [Theory]
    [MemberData(nameof(NotGranted))]
    public void A_video_cancelled_or_not_filled_shows_the_failure_and_pays_nothing(string box, string outcome)
    {
        // Replaces the rewarding unit from the field initializer; the factory set in the
        // constructor picks up the new one at the next press.
        ad = new ScriptedRewardAd(outcome == "cancel" ? RewardAdResult.Cancelled : RewardAdResult.NotShown);
        int hints = Net_ST.I.INVEN_HINT, gems = Gems;
        Press(box);
        Assert.True(g.StepUntil(() => Open<ScriptPopupOk>().Any(p => p.m_titleLabel.Text == STM.I.Trans("광고 보상")), 300), "no failure popup");
        var fail = Open<ScriptPopupOk>().Single();
        Assert.Equal(STM.I.Trans("리워드 동영상 광고") + "\r\n" + STM.I.Trans("실패"), fail.m_textLabel.Text);
        // The extra steps give a late request or payout time to show up before the assertions
        // below say there was none.
        g.Step(30);
        Assert.Single(ad.Places);
        Assert.Empty(Adds());
        Assert.Empty(server.ReceivedCommand("gacha"));
        // The charge count is still the 1 that the constructor waited for.
        Assert.Equal((1, gems, hints), (Charges, Gems, Net_ST.I.INVEN_HINT));
        Assert.Empty(Open<StageBonusPopup>());
        Assert.False(Lobby.m_rewardBusy);
    }

    [Fact]
    public void The_timed_box_pays_30_stars_once_the_server_has_taken_the_charge_and_added_them()
    {
        int gems = Gems;
        Lobby.Show_Gacha_Time();
        // The second call comes while the first is still under way and must be ignored; a single
        // ad place and a single pair of adds prove it.
        Lobby.Show_Gacha_Time();
        Assert.True(g.StepUntil(() => Open<ScriptPopupReward>().Length == 1, 900), "no reward popup");
        Assert.Equal([SceneMain.AdPlaceTimeBox], ad.Places);
        // The order matters: the charge is taken first and the gems are added only after it, so a
        // refused charge can never be followed by a payout.
        Assert.Equal(["heart2|-1", "gem|30"], Adds());
        Assert.Equal((0, gems + 30), (Charges, Gems));
        Assert.Equal("30", Open<ScriptPopupReward>()[0].m_rewardStarText.Text);
        // The bar follows the server: the gems arrive and the box shows empty.
        Assert.True(g.StepUntil(() => Net_ST.I.INVEN_GEM == gems + 30 && Net_ST.I.INVEN_HEART2 == 0 &&
            Lobby.m_RewardBox_Time!.GetAnimationID() == ScriptwidgetMoney.GACHA__ANI_TIME_BOX_OPENED, 600));
        Assert.Contains("\"Data\":\"8#0#1\"", Net_ST.LOADTEXT("PRIVATE_VALUE_achiev_info", ""));
        Assert.False(Lobby.m_rewardBusy);
    }

    [Fact]
    public void A_charge_the_server_does_not_have_pays_nothing_whatever_the_client_believed()
    {
        // Another device spent the charge: the client's copy still shows a full box.
        lock (server.State.Gate) server.State.SpendFreeBox(Me);
        int gems = Gems;
        Lobby.Show_Gacha_Time();
        Assert.True(g.StepUntil(() => Open<ScriptPopupOk>().Any(p => p.m_titleLabel.Text == STM.I.Trans(STM.ErrorTitle)), 900), "no error popup");
        g.Step(30);
        // The request did go out and was refused, and no "gem" add followed it.
        Assert.Equal(["heart2|-1"], Adds());
        Assert.Equal(gems, Gems);
        Assert.Empty(Open<ScriptPopupReward>());
    }

    [Fact]
    public void A_lost_answer_to_the_charge_pays_nothing()
    {
        // The server receives the request but its answer is held back, so the client cannot know
        // whether the charge was taken.
        server.Script("ad", ScriptedAnswer.Withhold, "heart2");
        int gems = Gems;
        Lobby.Show_Gacha_Time();
        // Waits for the busy flag, because the end of the attempt is what frees the lobby for
        // another press.
        Assert.True(g.StepUntil(() => !Lobby.m_rewardBusy, 1200), "the box stayed busy");
        g.Step(30);
        // Exactly one entry means the request was neither repeated nor followed by the gem add.
        Assert.Equal(["heart2|-1"], Adds());
        Assert.Equal(gems, Gems);
        Assert.Empty(Open<ScriptPopupReward>());
    }

    /// <summary>
    /// The four rows cross the two ways of losing an answer with the two requests of a timed box,
    /// the charge and the gems.
    /// </summary>
    [Theory]
    [InlineData(nameof(ScriptedAnswer.Lose), "heart2")]
    [InlineData(nameof(ScriptedAnswer.Withhold), "heart2")]
    [InlineData(nameof(ScriptedAnswer.Lose), "gem")]
    [InlineData(nameof(ScriptedAnswer.Withhold), "gem")]
    public void A_timed_box_request_lost_with_its_connection_or_unanswered_says_so_once_and_the_lobby_takes_taps(string mode, string value)
    {
        server.Script("ad", mode == nameof(ScriptedAnswer.Lose) ? ScriptedAnswer.Lose : ScriptedAnswer.Withhold, value);
        Lobby.Show_Gacha_Time();
        Assert.True(g.StepUntil(() => !Lobby.m_rewardBusy, 1800), "the box stayed busy");
        // Long enough for a cut-off request to be settled after the reconnect as well.
        g.Step(300);
        // Exactly one popup may be open, so a failure reported both at the loss and after the
        // reconnect would fail here.
        var notice = Assert.Single(Open<ScriptPopupOk>());
        Assert.Equal(STM.I.Trans(STM.ConnectionLostText), notice.m_textLabel.Text);
        Assert.Empty(Open<ScriptPopupReward>());

        // IsIdle needs a popup parent without live children, so the notice has to close before the
        // lobby can count as idle.
        notice.Close();
        Assert.True(g.StepUntil(g.IsIdle, 300), "the lobby did not take taps again");
    }

    [Fact]
    public void The_gacha_box_draws_once_shows_the_result_and_the_lobby_takes_taps_after_it()
    {
        // Pinning the roll makes the draw predictable; with 0 the prize here is 300 gold, which
        // the label and the account check below rely on.
        lock (server.State.Gate) server.State.GachaRoll = _ => 0;
        int gold = 0;
        lock (server.State.Gate) gold = Me.IntValue("gold");
        Lobby.Show_Gacha();
        ScriptPopupGachaDetail? detail = null;
        // The condition also stores the popup it finds, so the test goes on with the same instance
        // that ended the wait.
        Assert.True(g.StepUntil(() => (detail = Open<ScriptPopupGachaDetail>().SingleOrDefault()) != null, 900), "no result");
        Assert.Equal(SceneMain.UI_STATE.CALL_GACHA_DETAIL, Lobby.m_UI_SATATE);
        Assert.Equal([SceneMain.AdPlaceGachaBox], ad.Places);
        // Only the charge travels as an "ad" add. The prize is credited by the server's "gacha"
        // command, which is why no gold add is expected.
        Assert.Equal(["heart2|-1"], Adds());
        Assert.Single(server.ReceivedCommand("gacha"));
        Assert.Equal("골드 x300", detail!.m_textLabel.GetComponent<Label>()!.Text);
        Assert.Equal(STM.I.Trans(SceneMain.GachaDisplayName) + STM.I.Trans(ScriptPopupGacha.ResultTitleSuffix), detail.m_titleLabel.GetComponent<Label>()!.Text);
        lock (server.State.Gate) Assert.Equal((0, gold + 300), (Me.FreeBoxes, Me.IntValue("gold")));
        // Idle-only buttons wait while the result is up.
        Lobby.Show_Gacha();
        Assert.Single(ad.Places);

        detail.Owner.Destroy();
        Assert.True(g.StepUntil(g.IsIdle, 120), "the lobby did not come back to its buttons");
    }

    [Fact]
    public void A_refused_charge_draws_nothing_and_the_lobby_takes_taps_again()
    {
        // Spends the charge on the server alone, so the client still believes it has one and gets
        // as far as asking.
        lock (server.State.Gate) server.State.SpendFreeBox(Me);
        Lobby.Show_Gacha();
        Assert.True(g.StepUntil(() => Open<ScriptPopupOk>().Any(p => p.m_titleLabel.Text == STM.I.Trans(STM.ErrorTitle)), 900), "no error popup");
        Assert.Empty(server.ReceivedCommand("gacha"));
        // The state is checked directly because IsIdle would also demand that no popup is alive,
        // and the error popup may still be open.
        Assert.Equal(SceneMain.UI_STATE.READY_TOUCH, Lobby.m_UI_SATATE);
        Assert.False(Lobby.m_rewardBusy);
    }

    [Fact]
    public void The_free_hint_is_paid_and_saved_then_announced_over_an_open_popup()
    {
        int hints = Net_ST.I.INVEN_HINT;
        Lobby.FreeItemButtonClick();
        Assert.True(g.StepUntil(() => Open<StageBonusPopup>().Length == 1, 300), "no bonus popup");
        // The hint is already counted and stored locally when the bonus popup is found; only the
        // upload, awaited further down, may come later.
        Assert.Equal(hints + 1, Net_ST.I.INVEN_HINT);
        Assert.Equal((hints + 1).ToString(CultureInfo.InvariantCulture), Net_ST.LOADTEXT("PRIVATE_VALUE_hint", ""));
        Assert.Equal(SceneMain.FreeHintBonusText, Open<StageBonusPopup>()[0].m_BonusText!.Text);
        Assert.Equal([SceneMain.AdPlaceFreeHint], ad.Places);
        Assert.True(g.StepUntil(() => { lock (server.State.Gate) return Me.IntValue("hint") == hints + 1; }, 600), "the hint was not uploaded");
        // The hint reaches the server as a saved value and not as an "ad" add, and it costs no
        // free-box charge.
        Assert.Empty(Adds());
    }

    /// <summary>
    /// The two rows sit on either side of the threshold: 100 points open the popup and 99 do not.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void The_points_box_opens_the_gacha_popup_only_when_full(int points, bool opens)
    {
        STD.I.PLAYING_POINT = points;
        // Gives the lobby a few frames to take in the new points before the box is pressed.
        g.Step(3);
        Lobby.Show_Gacha_Per();
        g.Step(3);
        var gacha = Open<ScriptPopupGacha>();
        Assert.Equal(opens ? 1 : 0, gacha.Length);
        if (!opens) return;
        Assert.Equal(STM.I.Trans(SceneMain.GachaDisplayName), gacha[0].m_gacha_name.Text);
        // The popup opens before its prize list is filled, so the five entries get a wait of their
        // own.
        Assert.True(g.StepUntil(() => gacha[0].infoList.Count == 5, 600), "no prize list");
    }
}

/// <summary>The free-box charges over the wire: the server's own, whatever a client uploads or asks.</summary>
public sealed class FreeBoxServerTests : LoopbackServerTests
{
    /// <summary>
    /// The base class supplies the server and the harness; each test starts with one account,
    /// joined and logged in.
    /// </summary>
    public FreeBoxServerTests() => h.JoinAndLogIn();

    private Account Me
    {
        get { lock (server.State.Gate) return server.State.Accounts.Values.Single(); }
    }

    /// <summary>
    /// Sends one request, runs the receive routine to its end and returns a string in both
    /// outcomes: the first token of the reply on success, or the name of the message type on an
    /// error. That lets the test compare accepted and refused requests in the same way.
    /// </summary>
    private string Ask(Action<EventReceiver> send)
    {
        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        send(sender);
        var r = h.Run(Net_ST.Receive_Routine(sender, result));
        Assert.True(h.StepUntil(() => r.IsDone, 600));
        return result.IsError == Net_ST.QueueObj.ERR_TYPE.NONE ? result.m_msg_receive!.NextToken() : MsgTypeNames.NameOf(result.m_netType);
    }

    [Fact]
    public void An_uploaded_copy_or_an_add_other_than_one_spend_changes_no_charge()
    {
        bool saved = false;
        h.Run(h.Net.OFF_Save(new Dictionary<string, string> { ["heart2"] = "99:0:99", ["hint"] = "4" }, () => saved = true, false));
        Assert.True(h.StepUntil(() => saved, 600));
        // The hint sent in the same upload did arrive, so the unchanged triple below shows that
        // "heart2" was ignored and not that the upload was lost.
        lock (server.State.Gate) Assert.Equal("4", Me.Values["hint"]);
        Assert.Equal(MsgTypeNames.NameOf((int)MSG_TYPE.SERVER_MSG_REQ_INVALID_VAL), Ask(s => h.Net.Call_PrivateValAdd(s, "heart2", 5)));
        Assert.Equal("1:0:1", Ask(s => h.Net.Call_PrivateValGet(s, "heart2")));

        Assert.Equal("ok", Ask(s => h.Net.Call_PrivateValAdd(s, "heart2", -1)));
        // The same request is refused the second time because the only charge is gone, and the
        // count stays at 0 instead of going negative.
        Assert.Equal(MsgTypeNames.NameOf((int)MSG_TYPE.SERVER_MSG_REQ_INVALID_VAL), Ask(s => h.Net.Call_PrivateValAdd(s, "heart2", -1)));
        lock (server.State.Gate) Assert.Equal(0, Me.FreeBoxes);
    }
}
