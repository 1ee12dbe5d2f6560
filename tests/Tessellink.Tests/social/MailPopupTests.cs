/*
 * Hands written server replies to the mail box and mail detail popups and checks the rows, labels,
 * dialogs and log lines that result. Entry builds one mail of a list reply, List gives such a
 * reply to the box, and Detail goes on to open one mail from it. The game is offline, so what the
 * popups ask of the server is read from Net_ST.I.m_msgQueue. The closing class reaches the box
 * through the lobby instead.
 */
using Tessellink.Tests.Shell;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Lobby;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The mail box and the mail detail fed with replies by hand, offline.</summary>
public sealed class MailPopupTests : IDisposable
{
    /// <summary>
    /// Owns the host that the stage is built on, and is the one object Dispose releases.
    /// </summary>
    private readonly GameHost game;
    private readonly MailStage stage;

    public MailPopupTests()
    {
        // Offline is set both as a launch option and on the reachability service before the stage
        // exists, so requests stay in the queue where the tests look for them.
        game = new GameHost(options: new LaunchOptions { Offline = true });
        game.Host.Services.Reachability.ForceOffline = true;
        stage = new MailStage(game.Host);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds the seven fields of one mail without the leading total, which the caller adds. "1|" +
    /// Entry("a", "i:A") gives "1|a|2019-03-05-14-30|True|U7|kim|i:A|", the last field being an
    /// empty attachment list.
    /// </summary>
    private static string Entry(string id, string title, string attach = "", string isNew = "True", string nick = "kim", string sender = "U7") =>
        id + "|2019-03-05-14-30|" + isNew + "|" + sender + "|" + nick + "|" + title + "|" + attach;

    /// <summary>
    /// Reuses an open box, so a second call in a test replaces the rows of the first. The step
    /// after the reply lets the frame end before the rows are read.
    /// </summary>
    private ScriptPopupMail List(string reply)
    {
        var box = stage.Box ?? stage.OpenReady();
        box.Event((int)MSG_TYPE.MAIL_LIST, new MSG_paser(reply, 0));
        stage.Step();
        return box;
    }

    /// <summary>
    /// Pairs a reply with the rows as MailStage prints them. Kind "i" shows the title, "m" the
    /// title and the nick, "v" the nick alone, so the "x" of the visit mail disappears. The new
    /// flag is read whatever its case: "TRUE" marks a row, "false" does not.
    /// </summary>
    public static TheoryData<string, string[]> Lists => new()
    {
        { "0|", [] },
        {
            "3|" + Entry("a", "i:Gift", "gem:5") + "|" + Entry("b", "m:Hi", isNew: "false") + "|" + Entry("c", "v:x", isNew: "TRUE"),
            ["Item_0 ITEM Gift| new", "Item_1 MSG Hi|kim", "Item_2 VISIT |kim new"]
        },
        // A title keeps all after its kind letter; one without a kind letter is an item mail shown whole.
        { "2|" + Entry("a", "i:Event: double stars") + "|" + Entry("b", "Hello"), ["Item_0 ITEM Event: double stars| new", "Item_1 ITEM Hello| new"] },
        // The payload ends before the total: the mails present are listed.
        { "3|" + Entry("a", "i:A") + "|" + Entry("b", "i:B"), ["Item_0 ITEM A| new", "Item_1 ITEM B| new"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_reply_makes_one_row_per_mail_of_its_kind(string reply, string[] rows)
    {
        List(reply);
        Assert.Equal(rows, stage.Rows());
        // The empty notice must show exactly when no row does.
        Assert.Equal(rows.Length == 0, stage.Box!.m_emptyNotice!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_box_shows_at_most_twenty_rows_in_list_order_and_the_dates_in_the_invariant_form()
    {
        // German dates are separated by dots, so formatting with the current culture would give
        // "2019.03.05". The finally block puts the old culture back even when the reply throws, so
        // later tests on this thread are not affected.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var mails = Enumerable.Range(0, 25).Select(i => Entry("m" + i, "i:Mail " + i));
            List("25|" + string.Join("|", mails));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
        var box = stage.Box!;
        // The total keeps the 25 mails announced, although only 20 rows are made.
        Assert.Equal(25, box.m_mail_full);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "Item_" + i), box.m_dicRow.Keys);
        // The table keeps the list's order: "Item_10" stays after "Item_9".
        var shown = box.m_item_table.Owner.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();
        Assert.Equal(box.m_dicRow.Keys, shown);
        Assert.Equal("2019/03/05", MailStage.Text(box.m_dicRow["Item_0"], ScriptPopupMail.Paths.Date));
    }

    [Fact]
    public void A_title_without_a_kind_letter_is_logged_and_a_broken_mail_ends_the_list_keeping_the_rows_before_it()
    {
        var box = stage.OpenReady();
        // The second mail's date, "yesterday", cannot be read. The first row must survive, the
        // readable third mail must not be reached, and the error names index 1, counted from zero.
        string reply = "3|" + Entry("a", "Hello") + "|b|yesterday|True|U7|kim|i:B|" + "|" + Entry("c", "i:C");
        // The exception leaves Event after the error is logged, so the caller sees it too; the
        // rows are checked only afterwards.
        Assert.Throws<FormatException>(() => box.Event((int)MSG_TYPE.MAIL_LIST, new MSG_paser(reply, 0)));
        stage.Step();
        Assert.Equal(["Item_0 ITEM Hello| new"], stage.Rows());
        Assert.True(game.Logs.Contains("경고: [Hello] 메일의 타이틀이 타입구분 지정자가 빠져있음", LogLevel.Warning));
        Assert.True(game.Logs.Contains("ScriptPopupMail.파싱 [1]열 에러:", LogLevel.Error));
    }

    /// <summary>Runs its action in the next frame's update, ahead of the components made after it, as the
    /// connection hands replies to the popups.</summary>
    private sealed class Replier : Component
    {
        /// <summary>
        /// One action at most; setting it again before the next update replaces the one waiting.
        /// </summary>
        public Action? Next;

        protected override void Update()
        {
            // Cleared before it runs, so an action is carried out once even if it throws, and may
            // set a new one for the following frame.
            var next = Next;
            Next = null;
            next?.Invoke();
        }
    }

    [Fact]
    public void A_second_list_replaces_the_rows_from_the_top_and_an_unreadable_one_says_so_until_a_list_reads()
    {
        var replier = new SceneObject("Replier").AddComponent<Replier>();
        var box = stage.OpenReady();
        // No server found while the list is due: the box says so rather than look empty.
        box.Event((int)MSG_TYPE.SERVER_NOTFOUND, new MSG_paser("", 0));
        stage.Step();
        Assert.True(box.m_failedNotice!.Owner.ActiveSelf);
        string three = "3|" + Entry("a", "i:A") + "|" + Entry("b", "i:B") + "|" + Entry("c", "i:C");
        List(three);
        // Positions of a list laid out on its own. Had the second list counted the dying rows of
        // the first, its rows would start further down and differ from these.
        var laidOut = box.m_dicRow.Values.Select(r => r.LocalPosition).ToArray();

        // A second answer in a frame: the rows of the first are still there until the frame ends.
        replier.Next = () => box.Event((int)MSG_TYPE.MAIL_LIST, new MSG_paser(three, 0));
        // The reply is handed over during the first step; by the end of the second only the three
        // new rows may be alive.
        stage.Step(2);
        Assert.Equal(laidOut, box.m_dicRow.Values.Select(r => r.LocalPosition));
        Assert.Equal(3, box.m_item_table.Owner.Children.Count(c => c.IsAlive));

        // "many" is no total, so reading fails before any mail. The old rows must go, and the
        // failure notice shows instead of the empty one, since nothing is known about the box's
        // contents.
        Assert.Throws<FormatException>(() => box.Event((int)MSG_TYPE.MAIL_LIST, new MSG_paser("many|", 0)));
        stage.Step();
        Assert.Empty(stage.Rows());
        Assert.True(box.m_failedNotice!.Owner.ActiveSelf);
        Assert.Equal(STM.I.Trans(ScriptPopupMail.ListFailedText), box.m_failedNotice.Text);
        Assert.False(box.m_emptyNotice!.Owner.ActiveSelf);

        List("0|");
        Assert.False(box.m_failedNotice.Owner.ActiveSelf);
        Assert.True(box.m_emptyNotice.Owner.ActiveSelf);
    }

    [Fact]
    public void A_ranking_prize_already_paid_on_the_ranking_page_is_not_listed_and_other_mails_with_its_id_are()
    {
        // A mail is hidden only when its id is claimed, its title is the ranking marker and the
        // system sent it. Here p1 meets all three, while x1 has a claimed id but an ordinary
        // title, and p2 and p3 were never claimed.
        RankingReward.RememberClaimed("p1");
        RankingReward.RememberClaimed("x1");
        List("4|" + Entry("p1", RankingReward.RankRewardMarker, "gem:100", sender: RankingReward.SystemSenderId)
            + "|" + Entry("p2", RankingReward.RankRewardMarker, "gem:50", sender: RankingReward.SystemSenderId)
            + "|" + Entry("x1", "i:Gift", "gem:5", sender: RankingReward.SystemSenderId)
            + "|" + Entry("p3", RankingReward.RankRewardMarker, "gem:500"));
        Assert.Equal(["p2", "x1", "p3"], stage.Box!.m_dicProduct.Values.Select(m => m.mail_id));
    }

    /// <summary>
    /// Without the check, an id read back as "7|m_d" would turn the request "m_g||7|m_d" into one
    /// with an extra field.
    /// </summary>
    public static TheoryData<string> IdsThatWouldSplitARequest => new()
    {
        // Quoted fields read back holding '|' or a backtick; a control character travels unquoted.
        { "`7|m_d`" },
        { "`7\\`x`" },
        { "7\n" },
        { "7\u0001" },
    };

    [Theory]
    [MemberData(nameof(IdsThatWouldSplitARequest))]
    public void A_mail_whose_id_could_not_go_back_in_a_request_is_left_out_of_both_readers_of_the_list(string id)
    {
        // The bad mail stands between two good ones, so both readers must skip it and carry on
        // rather than stop there.
        string reply = "3|" + Entry("a", "i:A") + "|" + Entry(id, "i:Bad", "gem:5") + "|" + Entry("c", RankingReward.RankRewardMarker, "gem:9", sender: RankingReward.SystemSenderId);
        var box = List(reply);
        Assert.Equal(["a", "c"], box.m_dicProduct.Values.Select(m => m.mail_id));
        Assert.True(game.Logs.Contains("lists an id that cannot go back in a request", LogLevel.Error));
        // Receiving all joins the listed ids with bars; the left-out id must not appear in that
        // request either.
        box.Click_Mail_ReceiveAll();
        Assert.Contains(Net_ST.I.m_msgQueue, q => q.m_msg_send == "m_r||a|c");

        var page = RankingReward.ReadMailList(new MSG_paser(reply, 0));
        Assert.Equal(["a", "c"], page.Rows.Select(m => m.Id));
        // The page still counts the mail it left out, so the ranking page's paging goes on past it.
        Assert.Equal(3, page.Listed);
    }

    [Theory]
    [InlineData((int)MSG_TYPE.SERVER_MSG_BAD_CHUNK + 7)]
    [InlineData((int)MSG_TYPE.INVEN_MONEY)]
    public void Any_reply_handed_to_the_default_handling_makes_the_box_ready(int type)
    {
        // Opened directly and not stepped, so the box is still CREATED when the reply arrives and
        // the change to READY_TOUCH can only come from Event.
        var box = ScriptPopupMail.Open(stage.Parent)!;
        Assert.Equal(ScriptPopupBase.UI_STATE.CREATED, box.m_UI_SATATE);
        box.Event(type, new MSG_paser("", 0));
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, box.m_UI_SATATE);
    }

    [Fact]
    public void The_row_buttons_and_the_list_buttons_do_nothing_while_the_box_fades_in()
    {
        var box = ScriptPopupMail.Open(stage.Parent)!;
        box.Event((int)MSG_TYPE.MAIL_LIST, new MSG_paser("1|" + Entry("a", "i:A"), 0));
        // The list reply made the box ready; a box still fading in would not be.
        box.m_UI_SATATE = ScriptPopupBase.UI_STATE.CREATED;
        // Each handler has to return before it has any effect: the tapped id stays empty, no
        // dialog appears and no request for a mail is queued.
        box.Click_ViewDetail(box.m_dicRow["Item_0"]);
        box.Click_Mail_ReceiveAll();
        box.Click_ReadMail_Remove();
        Assert.Equal("", box.m_click_mail_id);
        Assert.Empty(MailStage.Dialogs(box));
        Assert.DoesNotContain(Net_ST.I.m_msgQueue, q => q.m_msg_send.StartsWith("m_g|", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case gives the attachment text, the pairs kept, and the entry the error must mention,
    /// or null when the text reads to its end. Empty entries and outer spaces are skipped. In
    /// "gem:5,gem5,gold:1" the gem is kept, but the gold after the broken entry is lost.
    /// </summary>
    public static TheoryData<string, string[], string?> Attachments => new()
    {
        { ",gem:5,,gold:3,", ["gem=5", "gold=3"], null },
        { " gem:5 , gem:9 ", ["gem=5"], null },
        { "1001:2:extra", ["1001=2"], null },
        // Links and pictures keep their whole address, port and path included.
        { "url:ex.com:8080/p,img:a/b.png", ["url=ex.com:8080/p", "img=a/b.png"], null },
        { "gem:5,gem5,gold:1", ["gem=5"], "gem5" },
        { "", [], null },
    };

    [Theory]
    [MemberData(nameof(Attachments))]
    public void The_attachment_list_keeps_the_first_entry_of_a_key_and_stops_at_an_entry_without_a_colon(string attach, string[] pairs, string? broken)
    {
        var read = ScriptPopupMailDetail.ReadAttachments(attach, out string? error);
        Assert.Equal(pairs, read.Select(p => p.Key + "=" + p.Value));
        if (broken == null) Assert.Null(error);
        else Assert.Contains(broken, error);
    }

    /// <summary>
    /// The MAIL_GET reply holds date, sender id, nick, title, text and attachments but no mail id,
    /// so m_click_mail_id must be set before it is handed over. The list is built only when no box
    /// is open yet. Stepping ends when the detail is ready or after sixty steps, so a popup that
    /// never gets ready is still returned.
    /// </summary>
    private ScriptPopupMailDetail Detail(string attach, string title = "i:Gift", string text = "Hello there")
    {
        var box = stage.Box ?? List("1|" + Entry("7", title, attach));
        box.m_click_mail_id = "7";
        box.Event((int)MSG_TYPE.MAIL_GET, new MSG_paser("2019-03-05-14-30|admin|운영자|" + title + "|" + text + "|" + attach, 0));
        var detail = stage.Detail() ?? throw new InvalidOperationException("no detail");
        for (int i = 0; i < 60 && detail.m_UI_SATATE != ScriptPopupBase.UI_STATE.READY_TOUCH; i++) stage.Step();
        return detail;
    }

    [Fact]
    public void A_mail_that_arrives_after_another_was_tapped_opens_under_its_own_id()
    {
        var box = List("2|" + Entry("7", "i:First", "gem:5") + "|" + Entry("8", "i:Second", "gold:3"));
        box.Click_ViewDetail(box.m_dicRow["Item_0"]);
        // The first mail is slow to come; once the wait is over the player taps the second.
        double until = box.World.Time.UnscaledTime + ScriptPopupMail.DetailWaitSeconds + 0.5;
        for (int i = 0; i < 2000 && box.World.Time.UnscaledTime < until; i++) stage.Step();
        box.Click_ViewDetail(box.m_dicRow["Item_1"]);
        // Shows that the second tap was accepted and sent while the first answer was still
        // missing.
        Assert.Contains(Net_ST.I.m_msgQueue, q => q.m_msg_send == "m_g||8");

        // Neither reply names its mail. The first must open as "7" although "8" was tapped last,
        // so taking the id of the latest tap would give the wrong mail, and a later delete or
        // receive would act on it.
        box.Event((int)MSG_TYPE.MAIL_GET, new MSG_paser("2019-03-05-14-30|admin|운영자|i:First|Hello|gem:5", 0));
        var first = stage.Detail()!;
        Assert.Equal("7", first.m_mail_detail.mail_id);
        box.Event((int)MSG_TYPE.MAIL_GET, new MSG_paser("2019-03-05-14-30|admin|운영자|i:Second|Hi|gold:3", 0));
        // The first detail is still open, so the second is found by leaving that one out.
        var second = box.Owner.GetComponentsInChildren<ScriptPopupMailDetail>().Single(d => d.IsAlive && d != first);
        Assert.Equal("8", second.m_mail_detail.mail_id);
    }

    /// <summary>
    /// Prints every visible slot as object name, label and count, so a hidden or destroyed slot
    /// does not count.
    /// </summary>
    private static string[] Slots(ScriptPopupMailDetail d) => d.m_item_table.Owner.Children
        .Where(c => c.ActiveSelf && c.IsAlive)
        .Select(c => c.Name + " " + MailStage.Text(c, ScriptPopupMailDetail.Paths.Name) + " " + MailStage.Text(c, ScriptPopupMailDetail.Paths.Count)).ToArray();

    [Fact]
    public void The_detail_shows_the_mail_with_one_slot_per_known_attachment()
    {
        // Five entries leave three slots: the second gem entry repeats a key and is dropped, and
        // 999 is in no item table, so it is logged and gets no slot. The line break at the end
        // must not spoil the last entry. The title also keeps its second colon.
        var d = Detail("gem:50,heart:3,gem:9,1:5,999:1\r\n", "i:Gift: for you", "Happy [FF0000]days");
        Assert.Equal("Gift: for you", d.m_label_title.Text);
        Assert.Equal(STM.I.Trans("운영자"), d.m_label_sender.Text);
        Assert.Equal("2019/03/05 14:30", d.m_label_date.Text);
        Assert.Equal("Happy [FF0000]days", d.m_label_text.Text);
        // With markup on, the label would swallow "[FF0000]" as a colour.
        Assert.True(d.m_label_text.Literal, "a mail's text is shown as written");
        Assert.Equal(Translated.Words(["gem 별 x50", "heart 하트 x3", "1 힌트 x5"]), Slots(d));
        Assert.True(game.Logs.Contains("Design_AttachSlot 에러 {서버와 클라간 아이템 테이블 불일치 [id:999]}", LogLevel.Error));
        Assert.True(d.m_group_item.Owner.ActiveSelf);
        Assert.False(d.m_group_link.Owner.ActiveSelf);
        Assert.Equal(0, d.m_group_text.TopAnchor!.Absolute);
    }

    /// <summary>
    /// An unknown key such as "abc" still opens the item group, though it gets no slot. A picture
    /// opens the link group without its button; an address opens both.
    /// </summary>
    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("abc:1", false, true, false)]
    [InlineData("img:127.0.0.1:1/none.png", true, false, false)]
    [InlineData("url:ex.com:8080/news,gold:1", true, true, true)]
    public void The_link_and_the_attachment_groups_show_only_for_what_the_mail_holds(string attach, bool link, bool items, bool linkButton)
    {
        var d = Detail(attach);
        Assert.Equal(link, d.m_group_link.Owner.ActiveSelf);
        Assert.Equal(items, d.m_group_item.Owner.ActiveSelf);
        Assert.Equal(linkButton, d.m_link_button!.ActiveSelf);
        // Without attachments the text takes their width.
        Assert.Equal(items ? d.m_rightWithItems : 0, d.m_group_text.RightAnchor!.Absolute);
        Assert.DoesNotContain(Slots(d), s => s.StartsWith("abc", StringComparison.Ordinal));

        d.Click_Link();
        var opened = ((RecordingUrlOpener)game.Host.Services.UrlOpener).Opened;
        Assert.Equal(linkButton ? ["http://ex.com:8080/news"] : Array.Empty<string>(), opened);
    }

    [Fact]
    public void Deleting_asks_first_while_attachments_are_unreceived_then_removes_the_row_and_closes()
    {
        var d = Detail("gem:5");
        d.Click_Delete();
        var ask = Assert.Single(MailStage.Dialogs(d));
        Assert.Equal(STM.I.Trans("수령하지 않은 아이템이 있습니다.\n정말 삭제 하시겠습니까?"), ask.m_textLabel.Text);
        // Gives the question time to become ready before its button is pressed.
        stage.Step(30);
        ask.m_BtnOk.SendClick();
        stage.Step();
        // No reply is awaited: after the confirmation the detail is closing, the row is gone and
        // the delete request is queued.
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, d.m_UI_SATATE);
        Assert.Empty(stage.Box!.m_dicRow);
        Assert.Contains(Net_ST.I.m_msgQueue, q => q.m_msg_send == "m_d||7");
    }

    [Fact]
    public void After_the_attachments_are_received_the_delete_needs_no_question_and_the_box_row_counts_as_read()
    {
        var d = Detail("gem:5");
        // The reply goes to the detail alone, so the lost new mark and the cleared is_new in the
        // box show that the detail passes the result on.
        d.Event((int)MSG_TYPE.MAIL_READ, new MSG_paser("ok", 0));
        Assert.False(d.m_group_item.Owner.ActiveSelf);
        Assert.Equal(STM.I.Trans("아이템을 수령하였습니다."), Assert.Single(MailStage.Dialogs(d)).m_textLabel.Text);
        Assert.False(stage.Box!.m_dicRow["Item_0"].Find(ScriptPopupMail.Paths.NewMark)!.ActiveSelf);
        Assert.False(stage.Box.m_dicProduct["Item_0"].is_new);
        d.Click_Delete();
        // Still the one notice about the received items; a question before deleting would make it
        // two.
        Assert.Single(MailStage.Dialogs(d));
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, d.m_UI_SATATE);
    }

    [Fact]
    public void A_failed_receive_leaves_the_attachments_to_receive_later()
    {
        var d = Detail("1:5");
        // On failure nothing is used up: the attachments stay on show and the row keeps its new
        // mark, so the player can try again.
        d.Event((int)MSG_TYPE.MAIL_READ, new MSG_paser("fail", 0));
        Assert.True(d.m_group_item.Owner.ActiveSelf);
        Assert.Equal(STM.I.Trans("아이템 수령 실패"), Assert.Single(MailStage.Dialogs(d)).m_titleLabel.Text);
        Assert.True(stage.Box!.m_dicRow["Item_0"].Find(ScriptPopupMail.Paths.NewMark)!.ActiveSelf);
    }

    [Fact]
    public void A_detail_reply_that_cannot_be_read_is_logged_and_shows_no_made_up_date_or_rewards()
    {
        var box = List("1|" + Entry("7", "i:Gift", "gem:5"));
        box.m_click_mail_id = "7";
        // Only the date is wrong, yet the readable "gem:5" must not be offered either. Unlike a
        // broken list, this error is logged and does not leave Event. The id survives because it
        // comes from the tap, not from the reply.
        box.Event((int)MSG_TYPE.MAIL_GET, new MSG_paser("soon|admin|운영자|i:Gift|x|gem:5", 0));
        stage.Step(2);
        var d = stage.Detail()!;
        Assert.True(game.Logs.Contains("MailDetail_Parsing 파싱 에러:", LogLevel.Error));
        Assert.Equal("7", d.m_mail_detail.mail_id);
        Assert.Equal("", d.m_label_date.Text);
        Assert.False(d.m_group_item.Owner.ActiveSelf);
    }

    [Fact]
    public void A_reply_that_reaches_a_closed_box_opens_nothing()
    {
        var box = List("1|" + Entry("7", "i:Gift", "gem:5"));
        // The step after Destroy lets the box really go, and the reply is then given to the dead
        // component, as a late answer would be.
        box.Owner.Destroy();
        stage.Step();
        box.Event((int)MSG_TYPE.MAIL_GET, new MSG_paser("2019-03-05-14-30|admin|운영자|i:Gift|x|gem:5", 0));
        stage.Step();
        Assert.Null(game.World.FindComponent<ScriptPopupMailDetail>());
    }
}

/// <summary>The lobby's way into the mail box.</summary>
public sealed class MailLobbyTests
{
    [Fact]
    public void The_lobby_mail_button_opens_the_mail_box_under_its_popup_parent()
    {
        // Uses a lobby of its own rather than MailStage, because the subject is the parent the
        // lobby chooses; the using declaration disposes it when the test ends.
        using var g = LobbyGame.OfflineIdle();
        g.Lobby().Show_Mail();
        var box = g.World.FindComponent<ScriptPopupMail>();
        Assert.NotNull(box);
        Assert.True(box!.Owner.IsDescendantOf(g.Lobby().m_PopupParent));
        // One popup at a time: a second press opens no second box.
        g.Lobby().Show_Mail();
        Assert.Single(g.Lobby().m_PopupParent.Children, c => c.IsAlive);
    }
}
