/*
 * Plays the friends popup against the loopback server and checks both ends: the rows and dialogs
 * on the client, and the accounts, mails and received lines on the server. The constructor logs in
 * and names the player's account; Player adds further accounts that exist only as server data. A
 * test prepares friendships and requests first, then opens the popup with OpenListed, clicks row
 * buttons or calls CallBack, and waits with Answered for the dialog that reports the result. The
 * accounts belong to the running server, so tests touch them under its Gate, mostly through
 * Locked.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The friends popup against the loopback test server: the lists, and adding, accepting, refusing, deleting and mailing friends.</summary>
public sealed class FriendServerTests : LoopbackServerTests
{
    private const string MyNick = "Mina";
    private readonly MailStage stage;
    /// <summary>
    /// The server's live account of the logged-in player and not a copy, so its lists are read
    /// under the Gate.
    /// </summary>
    private readonly Account me;

    public FriendServerTests()
    {
        stage = new MailStage(h.Host);
        FriendTemplates.Register(h.Host.World);
        h.JoinAndLogIn();
        lock (server.State.Gate)
        {
            me = server.State.Accounts[h.Net.m_LoginId];
            me.Values["nick"] = MyNick;
        }
        STD.I.m_myNick = MyNick;
    }

    /// <summary>A player of the server who never logs in here.</summary>
    private Account Player(string nick, int loginDays = 3, string area = "de", int minutesAgo = 30)
    {
        lock (server.State.Gate)
        {
            var a = new Account { Id = server.State.NewAccountId(), WirePassword = "", Area = area, LoginDays = loginDays };
            a.Values["nick"] = nick;
            // Counted back from the server's own clock, so with the default of 30 minutes the
            // player appears offline.
            a.LastSeenUtc = server.State.UtcNow().AddMinutes(-minutesAgo);
            server.State.Accounts[a.Id] = a;
            return a;
        }
    }

    /// <summary>
    /// The function runs entirely under the lock. Callers copy lists with ToArray inside it, so no
    /// live list is read after the lock is released.
    /// </summary>
    private T Locked<T>(Func<T> read)
    {
        lock (server.State.Gate) return read();
    }

    /// <summary>
    /// The row count includes the add row as well as friends and requests, so 1 means an empty
    /// list. The empty queue shows that the follow-up request list has been answered too.
    /// </summary>
    private ScriptPopupFriend OpenListed(int rows)
    {
        var popup = ScriptPopupFriend.Open(stage.Parent)!;
        Assert.True(h.StepUntil(() => popup.Rows().Count() == rows && h.Net.m_msgQueue.Count == 0, 600), "the popup did not list " + rows + " rows");
        h.Step(5);
        return popup;
    }

    private static string Nick(SceneObject row) => MailStage.Text(row, ScriptPopupFriend.Paths.NickLabel);

    private static SceneObject Row(ScriptPopupFriend popup, string nick) => popup.Rows().First(r => Nick(r) == nick);

    private static void Click(SceneObject row, string button) => row.Find(button)!.GetComponent<Button>()!.SendClick();

    /// <summary>
    /// Dialogs stay open, so a text shown earlier satisfies this at once. A test that expects the
    /// same text twice has to count the dialogs instead.
    /// </summary>
    private bool Answered(ScriptPopupFriend popup, string text) => h.StepUntil(() => MailStage.Dialogs(popup).Any(d => d.m_textLabel.Text == STM.I.Trans(text)), 600);

    [Fact]
    public void The_lists_show_friends_with_their_area_days_and_last_login_then_the_add_row_then_the_requests()
    {
        lock (server.State.Gate) server.State.AddStartFriends(me, 3);
        var popup = OpenListed(3 + 1 + ServerState.StartRequestCount);
        // The empty nickname is the add row, which separates the three friends from the two
        // requests.
        Assert.Equal(["Mira", "Jonas", "하늘", "", "Aiko", "Bruno"], popup.Rows().Select(Nick));
        var mira = Row(popup, "Mira");
        Assert.Equal(("Online...", "[KR]", "Lv. 27"), (MailStage.Text(mira, ScriptPopupFriend.Paths.LoginLabel),
            MailStage.Text(mira, ScriptPopupFriend.Paths.AreaLabel), MailStage.Text(mira, ScriptPopupFriend.Paths.LevelLabel)));
        Assert.Equal("42 Minutes ago", MailStage.Text(Row(popup, "Jonas"), ScriptPopupFriend.Paths.LoginLabel));
        Assert.Equal("3/" + server.State.FriendMax, popup.m_info_friends.Text);
        Assert.Single(server.ReceivedCommand("friend"), r => r.Line.EndsWith("|req_list|area|login_days", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_by_nickname_reaches_the_player_and_an_unknown_or_own_nickname_fails()
    {
        var kim = Player("kim");
        var popup = OpenListed(1);
        popup.CallBack(ScriptPopupFriend.AnswerAdd + "|kim");
        Assert.True(Answered(popup, "친구요청 완료"));
        Assert.Equal([MyNick], Locked(() => kim.FriendRequests.ToArray()));
        popup.CallBack(ScriptPopupFriend.AnswerAdd + "|nobody");
        Assert.True(Answered(popup, "존재하지않는 유저"));
        popup.CallBack(ScriptPopupFriend.AnswerAdd + "|" + MyNick);
        // The dialog for "nobody" is still open with the same text, so only a count of two proves
        // that the player's own nickname was refused as well.
        Assert.True(h.StepUntil(() => MailStage.Dialogs(popup).Count(d => d.m_textLabel.Text == STM.I.Trans("존재하지않는 유저")) == 2, 600));
    }

    [Fact]
    public void Accepting_a_request_makes_both_friends_and_reloads_both_lists()
    {
        var kim = Player("kim");
        lock (server.State.Gate) me.FriendRequests.Add("kim");
        var popup = OpenListed(2);
        Click(Row(popup, "kim"), "Button_수락");
        Assert.True(Answered(popup, "친구추가 완료"));
        // There are two rows before and after accepting: first the add row and the request, then
        // the friend and the add row. The mail button on the first row is what tells that the
        // reload is done.
        Assert.True(h.StepUntil(() => popup.Rows().Count() == 2 && popup.Rows().First().Find("Button_메일") != null, 600));
        Assert.Equal(["kim", ""], popup.Rows().Select(Nick));
        Assert.Equal(["kim"], Locked(() => me.Friends.ToArray()));
        Assert.Equal([MyNick], Locked(() => kim.Friends.ToArray()));
        Assert.Empty(Locked(() => me.FriendRequests.ToArray()));
    }

    [Fact]
    public void Accepting_with_a_full_list_says_whose_list_is_full()
    {
        var kim = Player("kim");
        var lee = Player("lee");
        lock (server.State.Gate)
        {
            // With a limit of 1, lee is full from the start through "park", while the player still
            // has one free place.
            server.State.FriendMax = 1;
            me.FriendRequests.AddRange(["kim", "lee"]);
            lee.Friends.Add("park");
        }
        var popup = OpenListed(3);
        Click(Row(popup, "lee"), "Button_수락");
        Assert.True(Answered(popup, "상대의 친구 리스트가 꽉 찼습니다."));
        Click(Row(popup, "kim"), "Button_수락");
        Assert.True(Answered(popup, "친구추가 완료"));
        // Accepting kim clears and reloads both lists, so lee's request has to be back before its
        // new row can be clicked.
        Assert.True(h.StepUntil(() => popup.Rows().Any(r => Nick(r) == "lee" && r.Find("Button_수락") != null), 600));
        Click(Row(popup, "lee"), "Button_수락");
        // Both lists are full now, and the server names the player's own, so that one takes
        // precedence over lee's.
        Assert.True(Answered(popup, "내친구 리스트가 꽉 찼습니다."));
        Assert.Equal(["kim"], Locked(() => me.Friends.ToArray()));
    }

    [Fact]
    public void Refusing_and_deleting_take_the_rows_away_and_the_server_forgets_them()
    {
        var kim = Player("kim");
        Player("lee");
        lock (server.State.Gate)
        {
            // The friendship is entered on both accounts because deleting has to remove it from
            // both, which the three zeros at the end check.
            me.Friends.Add("kim");
            kim.Friends.Add(MyNick);
            me.FriendRequests.Add("lee");
        }
        var popup = OpenListed(3);
        Click(Row(popup, "kim"), "Button_삭제");
        Assert.True(Answered(popup, "친구삭제 완료"));
        Click(Row(popup, "lee"), "Button_거절");
        Assert.True(Answered(popup, "친구요청 거절 완료"));
        Assert.Equal([""], popup.Rows().Select(Nick));
        Assert.Equal((0, 0, 0), Locked(() => (me.Friends.Count, kim.Friends.Count, me.FriendRequests.Count)));
    }

    [Fact]
    public void A_mail_to_a_friend_arrives_once_from_the_sender_and_a_challenge_reaches_the_server()
    {
        var kim = Player("kim");
        lock (server.State.Gate) me.Friends.Add("kim");
        var popup = OpenListed(2);
        popup.FRIEND_MAIL(Row(popup, "kim").Find(ScriptPopupFriend.Paths.NickLabel)!.GetComponent<Label>()!);
        var box = popup.Owner.GetComponentsInChildren<ScriptPopupText>().Single();
        Assert.True(h.StepUntil(() => box.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));
        box.m_textInput.Text = "a gift for you";
        box.Button_OK();
        // The second press must not send another mail; Single() on kim's mails below would fail if
        // it did.
        box.Button_OK();
        Assert.True(Answered(popup, "메일을 발송했습니다."));
        // Leaves time for a second mail to arrive and for the box to close, since an open box
        // would block the challenge below.
        h.Step(30);
        var mails = Locked(() => kim.Mails.ToArray());
        Assert.Equal(("m", MyNick, me.Id, ScriptPopupFriend.MailTitle, "a gift for you", ""),
            (mails.Single().Kind, mails.Single().SenderNick, mails.Single().SenderId, mails.Single().Title, mails.Single().Text, mails.Single().Attachment));

        popup.FRIEND_MSG(Row(popup, "kim").Find(ScriptPopupFriend.Paths.NickLabel)!.GetComponent<Label>()!);
        popup.CallBack(ScriptPopupFriend.AnswerBattle + "|rematch?");
        // Compares only the end of the line, because the check field near its start is not known
        // to the test.
        Assert.True(h.StepUntil(() => server.ReceivedCommand("friend").Any(r => r.Line.EndsWith("|msg|kim|BATTLE|" + MyNick + "|rematch?", StringComparison.Ordinal)), 600));
    }

    [Fact]
    public void A_mail_to_a_player_who_is_not_there_says_it_was_not_sent()
    {
        // "ghost" is a name in the friend list without an account behind it, so the row appears
        // but the mail finds no recipient.
        lock (server.State.Gate) me.Friends.Add("ghost");
        var popup = OpenListed(2);
        // Names the recipient directly instead of opening the text box, since only the server's
        // refusal matters here.
        popup.m_msg_target = "ghost";
        popup.CallBack(ScriptPopupFriend.AnswerMail + "|hello");
        Assert.True(Answered(popup, "메일을 보내지 못했습니다."));
    }
}
