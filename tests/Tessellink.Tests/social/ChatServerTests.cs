/*
 * Runs a headless client's chat popup and ticker against a test server in the same process and
 * compares rows, printed ticker text and the request lines the server received. The constructor
 * logs in and stores the player's nickname on both the server account and the client; a test then
 * seeds the server's history, opens the popup through ChatStage and steps the game until the
 * expected state appears. History has to be seeded before OpenListed, which waits for an exact row
 * count. Most reads and writes of the server's state go through its Gate, because the server works
 * on the same objects.
 */
using Tessellink.Tests.Shell;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The chat popup and the chat ticker against the loopback test server.</summary>
public sealed class ChatServerTests : LoopbackServerTests
{
    /// <summary>
    /// Lines under this nickname count as the player's own: their rows read "me" and carry no
    /// report button, so the account and the client must both hold the same value.
    /// </summary>
    private const string MyNick = "Tester";
    private readonly ChatStage stage;

    public ChatServerTests()
    {
        stage = new ChatStage(h.Host);
        // The room's clock is the game's, so ages read as the test sets them.
        server.State.UtcNow = () => h.Host.Clock.UtcNow;
        // The login has to come first, because the next line looks the account up by the login id.
        h.JoinAndLogIn();
        lock (server.State.Gate) server.State.Accounts[h.Net.m_LoginId].Values["nick"] = MyNick;
        STD.I.m_myNick = MyNick;
    }

    /// <summary>The payloads of the chat requests of one kind, after the check field.</summary>
    private string[] Sent(string sub) =>
        server.ReceivedCommand("chat").Select(r => string.Join("|", r.Line.Split('|').Skip(2))).Where(p => p.Split('|')[0] == sub).ToArray();

    /// <summary>
    /// Copies the history while holding the lock, so a test can index and compare it without the
    /// list changing underneath.
    /// </summary>
    private List<(string Nick, string Text, DateTime Utc)> Room
    {
        get { lock (server.State.Gate) return [.. server.State.ChatHistory]; }
    }

    /// <summary>
    /// Waits for both the row count and an empty message queue. With rows = 0 the count is right
    /// from the start, so the drained queue is what shows that the history request is finished.
    /// </summary>
    private ScriptPopupChat OpenListed(int rows)
    {
        var chat = stage.OpenReady();
        Assert.True(h.StepUntil(() => chat.m_dic_Items.Count == rows && h.Net.m_msgQueue.Count == 0, 600), "the room did not list " + rows + " lines");
        // Row texts are compared right after this, so the labels get a full repaint interval
        // first.
        h.Step(ScriptPopupChat.RepaintFrames);
        return chat;
    }

    [Fact]
    public void The_history_lists_the_rooms_lines_with_their_ages_and_the_players_own_line_comes_back_as_a_push()
    {
        var now = h.Host.Clock.UtcNow;
        lock (server.State.Gate)
        {
            // Each age is cut to whole units of the largest one that fits: 2 * 1440 + 5 minutes is
            // shown as 2 days, 75 minutes as 1 hour, and 3 minutes stay minutes.
            server.State.ChatHistory.Add(("Mira", "Anyone stuck on Expert 12?", now.AddMinutes(-(2 * 1440 + 5))));
            server.State.ChatHistory.Add(("하늘", "방금 도전 챕터 다 깼어요", now.AddMinutes(-75)));
            server.State.ChatHistory.Add((MyNick, "earlier me", now.AddMinutes(-3)));
        }
        var chat = OpenListed(3);
        Assert.Equal(Translated.Words(["you Mira: Anyone stuck on Expert 12? (2 일 지남)", "you 하늘: 방금 도전 챕터 다 깼어요 (1 시간 지남)", "me Tester: earlier me (3 분 지남)"]),
            ChatStage.Rows(chat));

        chat.m_input.Text = "Hello 여러분!";
        chat.SendMsg(chat.m_input);
        // The input empties at once, without waiting for the server, while the row appears only
        // after the line has come back.
        Assert.Equal("", chat.m_input.Text);
        // Nothing is listed before the server says the line.
        Assert.Equal(3, chat.m_dic_Items.Count);
        Assert.True(h.StepUntil(() => chat.m_dic_Items.Count == 4, 600), "the line did not come back");
        h.Step(ScriptPopupChat.RepaintFrames);
        // New lines go to the end of the list. The age is 0 because the server stamps the line
        // with the game's own clock.
        Assert.Equal(Translated.Of("me Tester: Hello 여러분! (0 분 지남)", ScriptPopupChat.MinutesAgoText), ChatStage.Rows(chat)[^1]);
        Assert.Equal("Tester : Hello 여러분!", stage.Ticker.m_chat_text.PrintedText);
        Assert.Equal(["send|Hello 여러분!"], Sent("send"));
        Assert.Equal((MyNick, "Hello 여러분!"), (Room[^1].Nick, Room[^1].Text));
    }

    [Fact]
    public void Another_players_pushed_line_reaches_popup_and_ticker_and_after_the_popup_closes_the_ticker_alone()
    {
        var chat = OpenListed(0);
        // AddChatLine stores the line and returns what has to be pushed; the popup has already
        // loaded its history, so the push is what brings the line to it.
        server.Push(server.State.AddChatLine("Jonas", "[FF0000]gg!"));
        Assert.True(h.StepUntil(() => chat.m_dic_Items.Count == 1, 600));
        h.Step(ScriptPopupChat.RepaintFrames);
        Assert.Equal(Translated.Words(["you Jonas: [FF0000]gg! (0 분 지남)"]), ChatStage.Rows(chat));
        // The ticker's text is markup. The player's "[FF0000]" is still there after stripping, so
        // it was taken as plain text and not as a colour tag.
        Assert.Equal("Jonas : [FF0000]gg!", Markup.Strip(stage.Ticker.m_chat_text.Text));

        chat.Close();
        // Closing takes some frames; the next line is pushed only once the popup is gone, so the
        // ticker has to receive it without help.
        Assert.True(h.StepUntil(() => !chat.IsAlive, 120));
        server.Push(server.State.AddChatLine("Aiko", "Good morning"));
        Assert.True(h.StepUntil(() => stage.Ticker.m_chat_text.PrintedText == "Aiko : Good morning", 600));
    }

    [Fact]
    public void A_report_is_answered_ok_then_already_and_the_players_own_line_cannot_be_reported()
    {
        var now = h.Host.Clock.UtcNow;
        lock (server.State.Gate)
        {
            server.State.ChatHistory.Add(("Bruno", "spam spam", now));
            server.State.ChatHistory.Add((MyNick, "mine", now));
        }
        var chat = OpenListed(2);
        // Rows keep the order of the history, so the first key is Bruno's line and the last one
        // the player's own.
        var bruno = chat.m_dic_Items.Keys.First();
        Assert.Null(chat.m_dic_Items.Keys.Last().Find(ScriptPopupChat.Paths.ReportButton));

        // Goes through one whole report and returns the answer as "title/text". It expects a
        // single open question, confirms it once it takes taps, then waits for a second dialog. It
        // leaves no dialog open, which the Single() of the next call depends on.
        string Report(Action press)
        {
            press();
            var question = ChatStage.Dialogs(chat).Single();
            Assert.Equal(STM.I.Trans("신고하기"), question.m_titleLabel.Text);
            Assert.True(h.StepUntil(() => question.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
            question.m_BtnOk.SendClick();
            // The question may still be alive when the answer arrives, so it is left out of the
            // search.
            Assert.True(h.StepUntil(() => ChatStage.Dialogs(chat).Any(d => d != question && d.IsAlive), 600), "no report answer");
            var answer = ChatStage.Dialogs(chat).Last();
            string said = answer.m_titleLabel.Text + "/" + answer.m_textLabel.Text;
            h.StepUntil(() => answer.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120);
            answer.Close();
            Assert.True(h.StepUntil(() => ChatStage.Dialogs(chat).Count == 0, 120));
            return said;
        }

        void PressBruno() => bruno.Find(ScriptPopupChat.Paths.ReportButton)!.GetComponent<Button>()!.SendClick();
        Assert.Equal(STM.I.Trans("접수완료") + "/" + STM.I.Trans("CS팀에 신고접수 되었습니다.\r\n감사합니다."), Report(PressBruno));
        Assert.Equal(STM.I.Trans("접수실패") + "/" + STM.I.Trans("이미 신고된 유저입니다."), Report(PressBruno));
        // Both presses reached the server, so "already reported" is the server's verdict and not
        // something the popup remembers.
        Assert.Equal(["block|Bruno|spam spam", "block|Bruno|spam spam"], Sent("block"));

        // No row of the player's own has the button; the server still refuses a report of oneself.
        var ownNick = chat.m_dic_Items.Keys.Last().Find(ScriptPopupChat.Paths.NickLabel)!.GetComponent<Label>()!;
        var ownText = chat.m_dic_Items.Keys.Last().Find(ScriptPopupChat.Paths.TextLabel)!.GetComponent<Label>()!;
        Assert.Equal(STM.I.Trans("접수실패") + "/" + STM.I.Trans("본인을 신고 하실 수 없습니다."), Report(() => chat.SendBlock(ownNick, ownText)));
    }

    [Fact]
    public void A_locked_chat_is_told_with_its_minutes()
    {
        var chat = OpenListed(0);
        // Scripted after the history has loaded, so that only the send gets this answer. The last
        // field, 30, is the number of minutes that fills the placeholder of the locked text.
        server.Script("chat", ScriptedAnswer.WithPayload("send|block|30"), "send");
        chat.m_input.Text = "hello";
        chat.SendMsg(chat.m_input);
        Assert.True(h.StepUntil(() => ChatStage.Dialogs(chat).Count == 1, 600));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, STM.I.Trans(ScriptPopupChat.ChatLockedText), 30), Markup.Strip(ChatStage.Dialogs(chat)[0].m_titleLabel.Text));
        // A refused line is not put back into the input.
        Assert.Equal("", chat.m_input.Text);
    }

    /// <summary>
    /// A bar would split the line into two fields, a backtick is the quoting sign of the line
    /// format, and the last two cases hold control characters.
    /// </summary>
    public static TheoryData<string> UnsendableLines => new() { "a|b", "back`tick", "bell\u0007", "tab\there" };

    [Theory]
    [MemberData(nameof(UnsendableLines))]
    public void A_line_the_server_could_not_read_as_one_field_stays_in_the_input_with_a_popup_that_says_why(string line)
    {
        var chat = OpenListed(0);
        chat.m_input.Text = line;
        chat.SendMsg(chat.m_input);
        // No step is needed before this check: the line is refused inside SendMsg, without asking
        // the server.
        var dialog = ChatStage.Dialogs(chat).Single();
        Assert.Equal(STM.I.Trans(ScriptPopupChat.UnsendableText), dialog.m_textLabel.Text);
        Assert.Equal(line, chat.m_input.Text);
        // Gives a request that was queued by mistake time to reach the server, so the empty
        // results below mean something.
        h.Step(30);
        Assert.Empty(Sent("send"));
        Assert.Empty(Room);
    }

    [Fact]
    public void The_send_button_with_an_empty_input_still_sends_and_the_empty_line_is_shown_nowhere()
    {
        var chat = OpenListed(0);
        chat.SendMsg(chat.m_input);
        // Waits for the request to arrive and for the queue to drain, so the server's reaction has
        // had its chance before the row list and the ticker are found empty.
        Assert.True(h.StepUntil(() => Sent("send").Length == 1 && h.Net.m_msgQueue.Count == 0, 600));
        h.Step(30);
        Assert.Equal(["send|"], Sent("send"));
        Assert.Empty(chat.m_dic_Items);
        Assert.Equal("", stage.Ticker.m_chat_text.Text);
    }
}
