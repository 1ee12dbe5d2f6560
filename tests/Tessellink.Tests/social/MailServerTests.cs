/*
 * Drives the mail box and its detail over a live client connection to the loopback server, and
 * checks three sides: what the popup shows, which request lines the server received and what the
 * account holds there. The constructor builds the stage, logs in and keeps the server's own
 * account object. A test puts its mails into that account before it opens the box, since opening
 * is what asks for the list. Mails and balances are changed under server.State.Gate. Failures are
 * scripted with server.Script before the request they are meant for, and the waits are bounded by
 * a number of steps.
 */
using System.Globalization;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The mail box and the mail detail against the loopback test server.</summary>
public sealed class MailServerTests : LoopbackServerTests
{
    /// <summary>
    /// Gems carried by the prize mails below; one receipt must raise the balance by exactly this
    /// much.
    /// </summary>
    private const int Prize = 100;
    private readonly MailStage stage;
    private readonly Account me;

    public MailServerTests()
    {
        stage = new MailStage(h.Host);
        h.JoinAndLogIn();
        // The login id is the key into the server's accounts, so this has to follow JoinAndLogIn.
        // The object is the one the server answers from: a mail changed through it is changed for
        // the client's next request too.
        lock (server.State.Gate) me = server.State.Accounts[h.Net.m_LoginId];
    }

    private int ServerGems
    {
        get { lock (server.State.Gate) return me.IntValue("gem"); }
    }

    private List<Mail> Box
    {
        // Copies the list under the lock, so a test can walk it while the server removes mails.
        // The Mail objects in it are still the shared ones.
        get { lock (server.State.Gate) return [.. me.Mails]; }
    }

    private static string Id(Mail m) => m.Id.ToString(CultureInfo.InvariantCulture);

    private Mail Add(string title, string attachment, string kind = "i")
    {
        // Attachments are name and count pairs joined by commas, as in "heart:2,gold:5"; a number
        // in place of the name is an item id. The returned mail is the stored one, so its id can
        // be compared with the requests.
        lock (server.State.Gate) return server.State.AddMail(me, title, "text of " + title, attachment, kind);
    }

    /// <summary>The payloads of the requests of one command, after the check field.</summary>
    private string[] Sent(string command) =>
        server.ReceivedCommand(command).Select(r => string.Join("|", r.Line.Split('|').Skip(2))).ToArray();

    /// <summary>Opens the box and waits for its rows.</summary>
    private ScriptPopupMail OpenListed(int rows)
    {
        var box = stage.OpenReady();
        // With rows 0 this holds at once, so for an empty box the queue wait below is what waits
        // for the list's answer.
        Assert.True(h.StepUntil(() => box.m_dicRow.Count == rows, 600), "the box did not list " + rows + " mails");
        // The list asked again at the end of the fade-in answers too, unless the first answer came before it.
        Assert.True(h.StepUntil(() => h.Net.m_msgQueue.Count == 0, 600));
        h.Step(5);
        return box;
    }

    /// <summary>
    /// Rows are keyed Item_0, Item_1 and so on in list order, and an unlisted key throws, so this
    /// is for use after OpenListed. An active mark means the mail still counts as unread, which
    /// keeps it out of delete-read.
    /// </summary>
    private bool Marked(ScriptPopupMail box, string row) => box.m_dicRow[row].Find(ScriptPopupMail.Paths.NewMark)!.ActiveSelf;

    [Fact]
    public void Receive_all_pays_every_listed_mail_once_then_delete_read_removes_them_all()
    {
        Add("Gift", "gem:30");
        Add("Hearts", "heart:2,gold:5");
        int gems = ServerGems;
        var box = OpenListed(2);
        // The list may have been asked once or twice by now, so each request is checked and their
        // number is left open.
        Assert.All(Sent("m_l"), l => Assert.Equal("0|20", l));

        box.Click_Mail_ReceiveAll();
        // The marks stay until the server has said the attachments were received.
        Assert.True(Marked(box, "Item_0") && Marked(box, "Item_1"));
        Assert.True(h.StepUntil(() => MailStage.Dialogs(box).Count == 1, 600), "no receive answer");
        Assert.Equal(STM.I.Trans("메일의 데이터를 모두 받았습니다."), MailStage.Dialogs(box)[0].m_textLabel.Text);
        Assert.False(Marked(box, "Item_0") || Marked(box, "Item_1"));
        Assert.Equal(gems + 30, ServerGems);
        // The server's balance and the client's copy of it do not change at the same moment, so
        // the copy gets a wait of its own.
        Assert.True(h.StepUntil(() => h.Net.INVEN_GEM == gems + 30, 300), "the balance did not follow");
        // Taken while the mails still exist: the same ids, joined in list order, are expected in
        // the delete request after the box has been emptied.
        var ids = Box.Select(Id).ToArray();
        Assert.Equal([string.Join("|", ids)], Sent("m_r"));

        h.Step(30);
        // The receive answer has to be gone before the deletion, because the wait for one dialog
        // below would otherwise be satisfied by this old one.
        MailStage.Dialogs(box)[0].Close();
        h.Step(30);
        // Gives the answer of the delete question directly, without opening the question.
        box.CallBack(ScriptPopupMail.AnswerDeleteRead);
        // No step has run since the answer, so the rows go at once and do not wait for the server.
        Assert.Empty(box.m_dicRow);
        Assert.True(h.StepUntil(() => Box.Count == 0 && MailStage.Dialogs(box).Count == 1, 600));
        Assert.Equal(STM.I.Trans("메일이 삭제 되었습니다."), MailStage.Dialogs(box)[0].m_textLabel.Text);
        Assert.Equal([string.Join("|", ids)], Sent("m_d"));
    }

    /// <summary>
    /// Both commands are carried out by the server and only their answers are lost, which is why
    /// the last assertions find the 30 gems paid, or the mail gone, with a single request received.
    /// </summary>
    [Theory]
    [InlineData("m_r")]
    [InlineData("m_d")]
    public void A_receipt_or_deletion_cut_off_with_its_connection_claims_nothing_and_the_box_takes_taps_again(string command)
    {
        Add("Gift", "gem:30");
        int gems = ServerGems;
        var box = OpenListed(1);
        server.Script(command, ScriptedAnswer.Lose);
        if (command == "m_r")
        {
            box.Click_Mail_ReceiveAll();
        }
        else
        {
            // The mail was listed as unread, so it is made read by hand on both sides: in the
            // server's record here, and on the row's mark below, which decides what delete-read
            // sends.
            lock (server.State.Gate) { me.Mails[0].Received = true; me.Mails[0].IsNew = false; }
            box.m_dicRow["Item_0"].Find(ScriptPopupMail.Paths.NewMark)!.SetActive(false);
            box.CallBack(ScriptPopupMail.AnswerDeleteRead);
        }
        // The second accepted connection is the reconnect. Without that count the wait could end
        // before the client had noticed the loss, while it still looked online.
        Assert.True(h.StepUntil(() => h.Net.IsOnlineAndLoggedIn && server.AcceptedCount == 2 && h.Net.m_msgQueue.Count == 0, 900), "no reconnect");
        h.Step(30);
        // A receipt the player asked for says it was cut off; a deletion shows in the next list.
        if (command == "m_r") Assert.Equal(STM.I.Trans(STM.ConnectionLostText), Assert.Single(MailStage.Dialogs(box)).m_textLabel.Text);
        else Assert.Empty(MailStage.Dialogs(box));
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, box.m_UI_SATATE);
        Assert.Single(Sent(command));
        // The receipt's answer never arrived, so the client's balance can only have caught up by
        // other means after the reconnect.
        if (command == "m_r") Assert.Equal((gems + 30, gems + 30), (ServerGems, h.Net.INVEN_GEM));
        else Assert.Empty(Box);
    }

    [Fact]
    public void Receive_all_and_delete_read_with_nothing_to_act_on_send_the_empty_lists_and_show_the_answers()
    {
        var box = OpenListed(0);
        box.Click_Mail_ReceiveAll();
        Assert.True(h.StepUntil(() => MailStage.Dialogs(box).Count == 1, 600), "no receive answer");
        Assert.Equal(STM.I.Trans("메일의 데이터를 모두 받았습니다."), MailStage.Dialogs(box)[0].m_textLabel.Text);
        // The one element shows that a request did go out; had none been sent, Sent would return
        // an array without elements.
        Assert.Equal([""], Sent("m_r"));

        h.Step(30);
        MailStage.Dialogs(box)[0].Close();
        h.Step(30);
        box.CallBack(ScriptPopupMail.AnswerDeleteRead);
        Assert.True(h.StepUntil(() => MailStage.Dialogs(box).Count == 1, 600), "no delete answer");
        Assert.Equal(STM.I.Trans("메일이 삭제 되었습니다."), MailStage.Dialogs(box)[0].m_textLabel.Text);
        Assert.Equal([""], Sent("m_d"));
    }

    [Fact]
    public void A_receive_that_fails_for_room_keeps_the_marks_so_delete_read_keeps_the_unreceived_mails()
    {
        // With no room in the inventory the server refuses the item attachment "1:5", five of item
        // 1.
        lock (server.State.Gate) server.State.InventoryMax = 0;
        Add("Hints", "1:5");
        Add("Read before", "");
        // Index 1 is the second mail added, so the order of the two Add calls matters. It has to
        // be read before the box opens, so that its row is listed without a mark.
        lock (server.State.Gate) { me.Mails[1].Received = true; me.Mails[1].IsNew = false; }
        var box = OpenListed(2);
        Assert.True(Marked(box, "Item_0"));
        Assert.False(Marked(box, "Item_1"));

        box.Click_Mail_ReceiveAll();
        Assert.True(h.StepUntil(() => MailStage.Dialogs(box).Count == 1, 600));
        Assert.Equal(STM.I.Trans("받기 실패"), MailStage.Dialogs(box)[0].m_titleLabel.Text);
        Assert.True(Marked(box, "Item_0"), "a mail whose attachments were refused still counts as unread");

        box.CallBack(ScriptPopupMail.AnswerDeleteRead);
        Assert.True(h.StepUntil(() => Sent("m_d").Length == 1, 600));
        Assert.Equal([Id(Box[0])], Box.Select(Id));
        // Item_1 was the mail already read, so the row left over is the one whose attachment was
        // refused. Keys are not renumbered when a row goes.
        Assert.Equal(["Item_0"], box.m_dicRow.Keys);
    }

    [Fact]
    public void A_row_opens_its_own_mail_and_a_second_tap_before_it_arrives_asks_for_nothing_else()
    {
        var first = Add("First", "gem:5");
        Add("Second", "gold:7");
        var box = OpenListed(2);
        // Both taps come without a step between them, so the second arrives while the first mail
        // is still on its way. It must be dropped, not queued: only the first id may show up in
        // the m_g requests.
        box.Click_ViewDetail(box.m_dicRow["Item_0"]);
        box.Click_ViewDetail(box.m_dicRow["Item_1"]);
        // The detail can exist before its mail has arrived, so the wait is for a filled title and
        // not just for the popup.
        Assert.True(h.StepUntil(() => stage.Detail() is { } d && d.m_label_title.Text.Length > 0, 600), "no detail");
        h.Step(30);
        Assert.Equal([Id(first)], Sent("m_g"));
        var detail = stage.Detail()!;
        Assert.Equal(Id(first), detail.m_mail_detail.mail_id);
        Assert.Equal("First", detail.m_label_title.Text);
        Assert.Equal("text of First", detail.m_label_text.Text);
        Assert.Single(box.Owner.GetComponentsInChildren<ScriptPopupMailDetail>());
    }

    [Fact]
    public void A_player_opens_a_gift_mail_of_a_new_account_from_its_row_and_receives_it()
    {
        lock (server.State.Gate) server.State.AddSampleMails(me, 3);
        var gift = Box[0];
        // Checks what the later sum relies on: the first sample mail carries 50 gems, so the
        // balance must end 50 higher.
        Assert.Contains("gem:50", gift.Attachment, StringComparison.Ordinal);
        int gems = ServerGems;
        var box = OpenListed(3);

        stage.TapButton(box.m_dicRow["Item_0"], "Button_확인");
        Assert.True(h.StepUntil(() => stage.Detail() is { m_UI_SATATE: ScriptPopupBase.UI_STATE.READY_TOUCH }, 600), "the row's Open button opened nothing");
        var detail = stage.Detail()!;
        Assert.Equal([Id(gift)], Sent("m_g"));
        Assert.Equal(gift.Title, detail.m_label_title.Text);
        h.Step(2);

        stage.TapButton(detail.Owner, "Button_받기");
        // The detail hides its attachment group once the receipt is answered. Waiting for the
        // request alone would end too early, with the answer still on its way.
        Assert.True(h.StepUntil(() => Sent("m_r").Length == 1 && !detail.m_group_item.Owner.ActiveSelf, 600), "the detail's Receive received nothing");
        h.Step(30);
        Assert.Equal(gems + 50, ServerGems);
        Assert.Equal([Id(gift)], Sent("m_r"));
        // A receipt in the detail also clears the mark of its row in the box behind it, and of
        // that row alone.
        Assert.False(Marked(box, "Item_0"));
        Assert.True(Marked(box, "Item_1"));
    }

    [Fact]
    public void An_empty_box_says_it_is_empty_and_a_listed_mail_takes_the_line_away()
    {
        var box = OpenListed(0);
        var notice = box.m_emptyNotice!.Owner;
        Assert.True(notice.ActiveSelf, "an empty box shows nothing");
        Assert.Equal(STM.I.Trans(ScriptPopupMail.EmptyText), notice.GetComponent<Tessellink.Engine.UI.Label>()!.Text);

        Add("Gift", "gem:5");
        // The mail was added after the box had its list, so the list has to be asked again for the
        // row to appear.
        box.LoadMailList(0, ScriptPopupMail.ListLength);
        Assert.True(h.StepUntil(() => box.m_dicRow.Count == 1, 600));
        h.Step(2);
        Assert.False(notice.ActiveSelf);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("detail")]
    public void A_receipt_lost_with_its_connection_says_so_once_and_the_next_receipt_is_answered(string from)
    {
        Add("Gift", "gem:30");
        var box = OpenListed(1);
        // The box and the detail share the rest of the test: screen is the popup whose dialogs and
        // state are checked, and receive is the button that sends its receipt.
        ScriptPopupBase screen = box;
        Action receive = box.Click_Mail_ReceiveAll;
        if (from == "detail")
        {
            box.Click_ViewDetail(box.m_dicRow["Item_0"]);
            Assert.True(h.StepUntil(() => stage.Detail() is { m_UI_SATATE: ScriptPopupBase.UI_STATE.READY_TOUCH }, 600));
            var detail = stage.Detail()!;
            screen = detail;
            receive = detail.Click_Receive;
        }
        server.Script("m_r", ScriptedAnswer.Lose);
        receive();
        Assert.True(h.StepUntil(() => MailStage.Dialogs(screen).Count == 1, 1800), "the cut-off receipt said nothing");
        Assert.True(h.StepUntil(() => h.Net.IsOnlineAndLoggedIn && h.Net.m_msgQueue.Count == 0, 900), "no reconnect");
        // Leaves time for a second notice to turn up after the reconnect, since the message may be
        // given only once.
        h.Step(60);
        var notice = Assert.Single(MailStage.Dialogs(screen));
        Assert.Equal(STM.I.Trans(STM.ConnectionLostText), notice.m_textLabel.Text);
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, screen.m_UI_SATATE);

        // Closed so that the next dialog counted is the answer to the second receipt.
        notice.Close();
        h.Step(30);
        receive();
        Assert.True(h.StepUntil(() => MailStage.Dialogs(screen).Count == 1, 600), "the next receipt was not answered");
        // The scripted loss is used up by the first receipt, so this one gets a normal answer. The
        // server had already handled the mail the first time, so the test asks only that the text
        // is not the lost-connection one.
        Assert.NotEqual(STM.I.Trans(STM.ConnectionLostText), MailStage.Dialogs(screen)[0].m_textLabel.Text);
    }

    [Fact]
    public void The_detail_receives_its_mail_once_and_its_delete_goes_through_the_box()
    {
        var mail = Add("Gift", "gem:40");
        int gems = ServerGems;
        var box = OpenListed(1);
        box.Click_ViewDetail(box.m_dicRow["Item_0"]);
        Assert.True(h.StepUntil(() => stage.Detail() is { m_UI_SATATE: ScriptPopupBase.UI_STATE.READY_TOUCH }, 600));
        var detail = stage.Detail()!;
        h.Step(2);
        Assert.True(detail.m_group_item.Owner.ActiveSelf);

        detail.Click_Receive();
        // The detail sends both taps, as the two m_r requests show, so paying once is up to the
        // server: the balance rises by 40, not 80.
        detail.Click_Receive();
        Assert.True(h.StepUntil(() => Sent("m_r").Length == 2 && !detail.m_group_item.Owner.ActiveSelf, 600));
        h.Step(30);
        Assert.Equal(gems + 40, ServerGems);
        Assert.False(Marked(box, "Item_0"));

        foreach (var d in MailStage.Dialogs(detail)) d.Close();
        h.Step(30);
        Assert.Empty(MailStage.Dialogs(detail));
        detail.Click_Delete();
        // The answer to the deletion opens over the box and not over the detail, because the box
        // is what sends the request.
        Assert.True(h.StepUntil(() => Box.Count == 0 && MailStage.Dialogs(box).Count == 1, 600));
        Assert.Equal([Id(mail)], Sent("m_d"));
        Assert.Empty(box.m_dicRow);
    }

    [Fact]
    public void A_prize_received_in_the_box_counts_as_claimed_so_the_ranking_page_cannot_pay_it_again()
    {
        Mail prize;
        lock (server.State.Gate) prize = server.State.AddPrizeMail(me, Prize);
        int gems = ServerGems;
        var box = OpenListed(1);
        box.Click_Mail_ReceiveAll();
        Assert.True(h.StepUntil(() => MailStage.Dialogs(box).Count == 1, 600));
        Assert.Equal(gems + Prize, ServerGems);
        // The receipt in the box also notes the id among the claimed prizes, the record that the
        // ranking page's payments share.
        Assert.Contains(Id(prize), RankingReward.ClaimedIds());
        lock (server.State.Gate) Assert.False(prize.IsNew);
    }

    [Fact]
    public void A_prize_paid_on_the_ranking_page_but_not_yet_deleted_is_not_listed_and_receive_all_leaves_it_alone()
    {
        Mail prize;
        lock (server.State.Gate) prize = server.State.AddPrizeMail(me, Prize);
        var gift = Add("Gift", "gem:5");
        // Puts the client in the state after a payment on the ranking page: the id is remembered
        // as claimed, while the mail is still new on the server.
        RankingReward.RememberClaimed(Id(prize));
        int gems = ServerGems;
        // The server holds two mails but one row is expected, as the claimed prize is filtered out
        // by the client.
        var box = OpenListed(1);
        Assert.Equal(["Gift"], box.m_dicProduct.Values.Select(m => m.title));

        box.Click_Mail_ReceiveAll();
        Assert.True(h.StepUntil(() => MailStage.Dialogs(box).Count == 1, 600));
        Assert.Equal([Id(gift)], Sent("m_r"));
        Assert.Equal(gems + 5, ServerGems);
        // Still new on the server, so the receipt did not touch the prize in any way.
        lock (server.State.Gate) Assert.True(prize.IsNew);
    }


    /// <summary>Slow or failing answers to the list: what the box shows once the answer is in.</summary>
    private static readonly Dictionary<string, ScriptedAnswer> SlowLists = new()
    {
        ["after the fade-in"] = ScriptedAnswer.After(TimeSpan.FromSeconds(1.5)),
        ["damaged, after the fade-in"] = ScriptedAnswer.WithPayload("7|x|not a date|true|U1|kim|i:Gift|gem:1") with { Delay = TimeSpan.FromSeconds(1.5) },
        ["not a count"] = ScriptedAnswer.WithPayload("seven|"),
        ["refused"] = ScriptedAnswer.Error(2),
    };

    /// <summary>
    /// Pairs each key of SlowLists with the rows expected. An answer that is merely late still
    /// lists all seven mails; a damaged, uncountable or refused one lists none, not even the parts
    /// that could be read.
    /// </summary>
    public static TheoryData<string, int> SlowListCases => new()
    {
        { "after the fade-in", 7 },
        { "damaged, after the fade-in", 0 },
        { "not a count", 0 },
        { "refused", 0 },
    };

    [Theory]
    [MemberData(nameof(SlowListCases))]
    public void A_slow_or_unreadable_list_is_asked_once_and_shows_its_mails_or_says_it_failed(string answer, int rows)
    {
        for (int i = 0; i < 7; i++) Add("Gift " + i, "gem:1");
        // The script covers one answer. A second request would get the real list of seven mails,
        // which the row counts below would reveal in the failing cases.
        server.Script("m_l", SlowLists[answer]);
        var box = stage.OpenReady();
        // In the failing cases the count is 0 from the start, so the failure notice is waited for
        // as well.
        Assert.True(h.StepUntil(() => box.m_dicRow.Count == rows && (rows > 0 || box.m_failedNotice!.Owner.ActiveSelf), 900), answer);
        // Had a second list been asked, its answer would come now.
        h.Step(200);

        Assert.Single(Sent("m_l"));
        Assert.Equal(rows, box.m_dicRow.Count);
        // Counts the rows really shown, leaving out children that are destroyed or hidden, so
        // leftovers in the table cannot pass for rows.
        Assert.Equal(rows, box.m_item_table.Owner.Children.Count(c => c.IsAlive && c.ActiveSelf));
        Assert.Equal(rows == 0, box.m_failedNotice!.Owner.ActiveSelf);
        if (rows == 0) Assert.Equal(STM.I.Trans(ScriptPopupMail.ListFailedText), box.m_failedNotice.Text);
        // A failed list must not be reported as an empty box: seven mails are waiting on the
        // server.
        Assert.False(box.m_emptyNotice!.Owner.ActiveSelf);
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, box.m_UI_SATATE);
        // The rows start at the top of the list, in list order.
        var ys = box.m_dicRow.Values.Select(r => r.LocalPosition.Y).ToArray();
        Assert.Equal(ys.OrderDescending(), ys);
        // Y falls going down the list, so the first row must lie within one row height below the
        // table's origin.
        if (rows > 0) Assert.InRange(ys[0], -MailTemplates.RowHeight, 0);
    }
}
