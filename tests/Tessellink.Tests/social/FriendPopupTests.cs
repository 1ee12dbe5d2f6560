/*
 * Feeds reply lines straight into the friends popup and reads its rows, dialogs and queued
 * messages, without any server. The game is started offline, so what the popup sends stays in the
 * message queue, where Sent reads it. Reply passes a payload to the popup's Event and steps one
 * frame; buttons and CallBack stand for the player's side. The nickname and the queue live in
 * global singletons, so the constructor sets the one and clears the other before each test.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The friends popup fed with replies by hand, offline: its rows, its answers and what it sends.</summary>
public sealed class FriendPopupTests : IDisposable
{
    private readonly GameHost game;
    private readonly MailStage stage;
    private readonly ScriptPopupFriend popup;

    public FriendPopupTests()
    {
        // Offline by option and by forced reachability, so messages wait in the queue for Sent to
        // read.
        game = new GameHost(options: new LaunchOptions { Offline = true });
        game.Host.Services.Reachability.ForceOffline = true;
        stage = new MailStage(game.Host);
        FriendTemplates.Register(game.World);
        popup = ScriptPopupFriend.Open(stage.Parent) ?? throw new InvalidOperationException("no friends popup");
        for (int i = 0; i < 120 && popup.m_UI_SATATE != ScriptPopupBase.UI_STATE.READY_TOUCH; i++) stage.Step();
        STD.I.m_myNick = "me";
        // Drops whatever opening the popup has queued; from here on Sent shows only what the test
        // itself causes.
        Net_ST.I.m_msgQueue.Clear();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The second field of each line is empty while the message waits, hence the double bar in the
    /// expected texts.
    /// </summary>
    private string[] Sent() => Net_ST.I.m_msgQueue.Select(q => q.m_msg_send).ToArray();

    /// <summary>
    /// Hands the popup a payload as if it had arrived under this message type. The step afterwards
    /// lets the change of rows and dialogs take effect. An exception from Event skips that step.
    /// </summary>
    private void Reply(MSG_TYPE type, string payload)
    {
        popup.Event((int)type, new MSG_paser(payload, 0));
        stage.Step();
    }

    /// <summary>The rows as "template nick|login|area|level", in list order.</summary>
    private string[] Rows() => popup.Rows().Select(r => Kind(r) + " " + string.Join("|",
        new[] { ScriptPopupFriend.Paths.NickLabel, ScriptPopupFriend.Paths.LoginLabel, ScriptPopupFriend.Paths.AreaLabel, ScriptPopupFriend.Paths.LevelLabel }
            .Select(p => MailStage.Text(r, p)))).ToArray();

    /// <summary>
    /// Tells the row templates apart by a button only one of them has: the add button marks the add
    /// row, the accept button a request, and anything else counts as a friend.
    /// </summary>
    private static string Kind(SceneObject row) => row.Find("Button_친구추가") != null ? "NEW" : row.Find("Button_수락") != null ? "WAIT" : "FRIEND";

    private SceneObject Row(string nick) => popup.Rows().First(r => MailStage.Text(r, ScriptPopupFriend.Paths.NickLabel) == nick);

    private static Label Nick(SceneObject row) => row.Find(ScriptPopupFriend.Paths.NickLabel)!.GetComponent<Label>()!;

    /// <summary>
    /// The field holds minutes since the last login, and an empty one means online, which is not
    /// the same as "0". Units change at 60 and at 1440 and are cut, not rounded: 1439 / 60 gives 23
    /// hours, and 4500.5 / 1440 gives 3 days.
    /// </summary>
    public static TheoryData<string, string> LastLogins => new()
    {
        { "", "Online..." },
        { "0", "0 Minutes ago" },
        { "59", "59 Minutes ago" },
        { "60", "1 Hours ago" },
        { "1439", "23 Hours ago" },
        { "1440", "1 Days ago" },
        { "4500.5", "3 Days ago" },
    };

    [Theory]
    [MemberData(nameof(LastLogins))]
    public void A_last_login_is_online_in_red_or_whole_minutes_hours_or_days_ago_in_black(string field, string text)
    {
        var (shown, color) = ScriptPopupFriend.LastLogin(field);
        Assert.Equal(text, shown);
        Assert.Equal(field.Length == 0 ? ScriptPopupFriend.OnlineColor : ScriptPopupFriend.OfflineColor, color);
    }

    [Fact]
    public void The_friend_list_shows_the_friends_the_add_row_and_the_count_then_asks_for_the_requests()
    {
        // After the word come the limit (30) and the count (2), then four fields per friend:
        // nickname, minutes, area and level. Kim's minutes are empty, so he is online; lee's 90
        // make 1 hour.
        Reply(MSG_TYPE.FRIEND_MY_LIST, "my_list|30|2|kim||kr|12|lee|90|id|3");
        Assert.Equal(["FRIEND kim|Online...|[KR]|Lv. 12", "FRIEND lee|1 Hours ago|[ID]|Lv. 3", "NEW |||"], Rows());
        Assert.Equal("2/30", popup.m_info_friends.Text);
        Assert.Equal(ScriptPopupFriend.OnlineColor, Row("kim").Find(ScriptPopupFriend.Paths.LoginLabel)!.GetComponent<Label>()!.Color);
        // The requests are asked for only once the friend list has been handled, which puts their
        // rows after the add row.
        Assert.Equal(["friend||req_list|area|login_days"], Sent());
    }

    [Fact]
    public void An_empty_friend_list_shows_zero_over_the_limit_and_only_the_add_row_and_still_asks_for_requests()
    {
        Reply(MSG_TYPE.FRIEND_MY_LIST, "my_list|20|0|");
        Assert.Equal("0/20", popup.m_info_friends.Text);
        Assert.Equal(["NEW |||"], Rows());
        Assert.Equal(["friend||req_list|area|login_days"], Sent());
    }

    /// <summary>
    /// The count from the server is only an upper bound, and reading stops where the entries end:
    /// 50 with one entry gives one row, and 2000000000 with none gives just the add row without
    /// looping that far. A request list brings no add row, so its second row is null.
    /// </summary>
    [Theory]
    [InlineData(MSG_TYPE.FRIEND_MY_LIST, "my_list|30|50|kim|5|kr|1", "FRIEND kim|5 Minutes ago|[KR]|Lv. 1", "NEW |||")]
    [InlineData(MSG_TYPE.FRIEND_MY_LIST, "my_list|30|3|kim|5|kr|1|", "FRIEND kim|5 Minutes ago|[KR]|Lv. 1", "NEW |||")]
    [InlineData(MSG_TYPE.FRIEND_MY_LIST, "my_list|30|2000000000|", "NEW |||", null)]
    [InlineData(MSG_TYPE.FRIEND_REQ_LIST, "req_list|40|lee||jp|9", "WAIT lee|Online...|[JP]|Lv. 9", null)]
    public void A_count_beyond_the_entries_sent_makes_rows_only_for_the_entries_there(MSG_TYPE type, string payload, string first, string? second)
    {
        Reply(type, payload);
        Assert.Equal(second == null ? [first] : [first, second], Rows());
    }

    [Fact]
    public void A_friend_that_cannot_be_read_ends_the_list_keeps_the_rows_before_it_and_skips_the_add_row_and_the_requests()
    {
        // "soon" is no number, so reading lee fails and the exception leaves Event. Park is
        // readable but comes after the failure and gets no row. The index [1] in the log counts
        // from zero, so it means the second entry.
        Assert.Throws<FormatException>(() => popup.Event((int)MSG_TYPE.FRIEND_MY_LIST, new MSG_paser("my_list|30|3|kim|5|kr|1|lee|soon|kr|2|park|1|kr|3", 0)));
        // Event was called directly to catch the exception, so the step that Reply would make is
        // made by hand.
        stage.Step();
        Assert.Equal(["FRIEND kim|5 Minutes ago|[KR]|Lv. 1"], Rows());
        Assert.Empty(Sent());
        Assert.True(game.Logs.Contains("ScriptPopupFriend.파싱 [1]열 에러:", LogLevel.Error));
    }

    [Fact]
    public void Requests_show_when_the_requester_last_logged_in_and_an_online_requester_does_not_break_the_list()
    {
        // The zone and the time are fixed because a request shows the moment of the last login and
        // not its age: 90 minutes before 14:30 is 13:00 on the same day.
        game.Host.Clock.Zone = TimeZoneInfo.Utc;
        game.Host.Clock.SetLocal(new DateTime(2026, 3, 5, 14, 30, 0));
        Reply(MSG_TYPE.FRIEND_REQ_LIST, "req_list|2|kim|90|kr|4|lee||jp|9");
        Assert.Equal(["WAIT kim|03.05  13:00|[KR]|Lv. 4", "WAIT lee|Online...|[JP]|Lv. 9"], Rows());
        Reply(MSG_TYPE.FRIEND_REQ_LIST, "req_list|0|");
        // An empty request list adds nothing and leaves the rows already shown in place.
        Assert.Equal(2, Rows().Length);
    }

    [Fact]
    public void Names_and_areas_from_other_players_show_as_written_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // Turkish upper-casing turns "i" into a dotted capital, so "id" would not become "ID" if
        // the popup used the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            Reply(MSG_TYPE.FRIEND_MY_LIST, "my_list|30|1|[FF0000]admin[-]|5|id|1");
        }
        finally
        {
            // Restored even when the reply throws, so that the Turkish culture doesn't leak into
            // code that runs later on this thread.
            CultureInfo.CurrentCulture = culture;
        }
        var row = popup.Rows().First();
        Assert.Equal("[FF0000]admin[-]", Nick(row).Text);
        // Literal makes the label show brackets as written, so a nickname can't colour or hide
        // text.
        Assert.True(Nick(row).Literal);
        Assert.Equal("[ID]", MailStage.Text(row, ScriptPopupFriend.Paths.AreaLabel));
    }

    /// <summary>
    /// The last value is "title/text" of the expected popup, or null for none. The word must fit
    /// the message type: "accept|ok" under FRIEND_SEND shows nothing, and neither does a failed
    /// delete.
    /// </summary>
    public static TheoryData<MSG_TYPE, string, string?> Answers => new()
    {
        { MSG_TYPE.MAIL_SEND, "ok", "발송 성공/메일을 발송했습니다." },
        { MSG_TYPE.MAIL_SEND, "fail", "발송 실패/메일을 보내지 못했습니다." },
        { MSG_TYPE.FRIEND_SEND, "send|ok", "요청 성공/친구요청 완료" },
        { MSG_TYPE.FRIEND_SEND, "send|fail", "요청 실패/존재하지않는 유저" },
        { MSG_TYPE.FRIEND_SEND, "send|over", "요청 실패/친구가 꽉 찼습니다" },
        { MSG_TYPE.FRIEND_SEND, "accept|ok", null },
        { MSG_TYPE.FRIEND_ACCEPT, "accept|fail", "승인 실패/친구승인 실패" },
        { MSG_TYPE.FRIEND_ACCEPT, "accept|full_me", "승인 실패/내친구 리스트가 꽉 찼습니다." },
        { MSG_TYPE.FRIEND_ACCEPT, "accept|full_friend", "승인 실패/상대의 친구 리스트가 꽉 찼습니다." },
        { MSG_TYPE.FRIEND_ACCEPT, "accept|later", null },
        { MSG_TYPE.FRIEND_DENIED, "denied|ok", "거절 성공/친구요청 거절 완료" },
        { MSG_TYPE.FRIEND_DELETE, "delete|ok", "삭제 성공/친구삭제 완료" },
        { MSG_TYPE.FRIEND_DELETE, "delete|fail", null },
        { MSG_TYPE.FRIEND_MSG, "ok", null },
        { MSG_TYPE.FRIEND_MAX_ADD, "max_add|40", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_shows_its_popup_and_unknown_words_show_none(MSG_TYPE type, string payload, string? shown)
    {
        Reply(type, payload);
        var dialogs = MailStage.Dialogs(popup);
        // Title and text are translated separately, because each is its own key.
        Assert.Equal(shown == null ? [] : [string.Join("/", shown.Split('/').Select(STM.I.Trans))], dialogs.Select(d => d.m_titleLabel.Text + "/" + d.m_textLabel.Text));
        Assert.Empty(Sent());
    }

    [Fact]
    public void Only_an_accepted_request_reloads_both_lists()
    {
        Reply(MSG_TYPE.FRIEND_MY_LIST, "my_list|30|1|kim|5|kr|1");
        Reply(MSG_TYPE.FRIEND_REQ_LIST, "req_list|1|lee|5|kr|1");
        Net_ST.I.m_msgQueue.Clear();
        Reply(MSG_TYPE.FRIEND_ACCEPT, "accept|ok");
        // Accepting clears the friends as well as the requests. Only the friend list is asked for
        // here, since the request list follows when that reply is handled.
        Assert.Empty(Rows());
        Assert.Equal(["friend||my_list|area|login_days"], Sent());
        Net_ST.I.m_msgQueue.Clear();
        Reply(MSG_TYPE.FRIEND_DENIED, "denied|ok");
        Reply(MSG_TYPE.FRIEND_DELETE, "delete|ok");
        // A refused or deleted row is removed at the click, so these answers need no reload.
        Assert.Empty(Sent());
    }

    [Fact]
    public void Refusing_or_deleting_sends_the_row_nickname_and_takes_the_row_away_at_once()
    {
        Reply(MSG_TYPE.FRIEND_MY_LIST, "my_list|30|1|kim|5|kr|1");
        Reply(MSG_TYPE.FRIEND_REQ_LIST, "req_list|1|lee|5|kr|1");
        Row("kim").Find("Button_삭제")!.GetComponent<Button>()!.SendClick();
        Row("lee").Find("Button_거절")!.GetComponent<Button>()!.SendClick();
        // No reply has been fed in since the clicks: the rows go without waiting for the server.
        Assert.Equal(["NEW |||"], Rows());
        // Leaves out the list request that the friend-list reply above has queued.
        Assert.Equal(["friend||delete|kim", "friend||denied|lee"], Sent().Where(s => !s.Contains("list", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_challenge_and_a_mail_go_once_to_the_friend_whose_row_opened_the_box()
    {
        Reply(MSG_TYPE.FRIEND_MY_LIST, "my_list|30|2|kim|5|kr|1|lee|5|kr|1");
        Net_ST.I.m_msgQueue.Clear();
        // Opens the text box and remembers kim as the target. While the box is open the call for
        // lee below is ignored, so there is one box and its title still names kim.
        popup.FRIEND_MSG(Nick(Row("kim")));
        // The box covers the list; another row cannot change whom it is for.
        popup.FRIEND_MAIL(Nick(Row("lee")));
        var box = popup.Owner.GetComponentsInChildren<ScriptPopupText>().Single();
        Assert.Equal("PVP:kim", box.m_titleLabel.Text);
        Assert.True(box.m_titleLabel.Literal);
        popup.CallBack(ScriptPopupFriend.AnswerBattle + "|let's play");
        // The first answer uses up the target, so confirming a second time sends nothing.
        popup.CallBack(ScriptPopupFriend.AnswerBattle + "|let's play");
        Assert.Equal(["friend||msg|kim|BATTLE|me|let's play"], Sent());

        stage.Step(30);
        // The box has to be completely gone before the mail is started, because an open one blocks
        // the next.
        box.Close();
        stage.Step(60);
        Assert.False(box.IsAlive);
        Net_ST.I.m_msgQueue.Clear();
        popup.FRIEND_MAIL(Nick(Row("lee")));
        popup.CallBack(ScriptPopupFriend.AnswerMail + "|a gift for you");
        popup.CallBack(ScriptPopupFriend.AnswerMail + "|a gift for you");
        // The fields are recipient, sender, title, text and attachment; the last stays empty,
        // which is why the line ends in a bar.
        Assert.Equal(["m_s_nick||lee|me|친구팝업 메일 Test|a gift for you|"], Sent());
    }

    /// <summary>
    /// An answer is a word, a bar and the typed text. A bar inside the text would shift the fields:
    /// in a mail, "text|gem:100" would put "gem:100" in the place of the attachment. An unknown
    /// word sends nothing.
    /// </summary>
    public static TheoryData<string, string?> TypedAnswers => new()
    {
        { ScriptPopupFriend.AnswerAdd + "|kim", "friend||send|kim" },
        // The whole typed text is the nickname; one that would add a field is refused and never sent.
        { ScriptPopupFriend.AnswerAdd + "|kim|x", null },
        { ScriptPopupFriend.AnswerBattle + "|hi|gem|9", null },
        { ScriptPopupFriend.AnswerMail + "|text|gem:100", null },
        { "ok_다른것|kim", null },
    };

    [Theory]
    [MemberData(nameof(TypedAnswers))]
    public void Typed_text_travels_as_one_field_or_not_at_all(string answer, string? sent)
    {
        // Sets the target as an opened box would, so a message that isn't sent was refused for its
        // text and not for lack of a recipient.
        popup.m_msg_target = "kim";
        popup.CallBack(answer);
        Assert.Equal(sent == null ? [] : [sent], Sent());
    }
}
