/*
 * Checks the chat popup and the chat ticker offline. History, send and report replies are handed
 * to the popup's Event method, while pushed lines go through Net_ST.I.SYSTEM_MESSAGE, which
 * reaches popup and ticker alike. The popup redraws its rows some frames later, so tests step
 * ScriptPopupChat.RepaintFrames before they read them. Times are counted from a fixed Now on the
 * host's own clock, which keeps the ages exact. Several tests feed in mark-up from other players
 * and require it to appear as plain characters.
 */
using Tessellink.Tests.Shell;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The chat popup and the chat ticker fed with replies and pushes by hand, offline.</summary>
public sealed class ChatPopupTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 26, 10, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// Not readonly, because the test of the ages replaces host and stage once per time zone;
    /// Dispose then releases the last pair.
    /// </summary>
    private GameHost game;
    private ChatStage stage;

    public ChatPopupTests()
    {
        (game, stage) = Start(TimeZoneInfo.CreateCustomTimeZone("Seoul", TimeSpan.FromHours(9), "Seoul", "Seoul"));
    }

    private static (GameHost, ChatStage) Start(TimeZoneInfo zone)
    {
        // The clock starts at Now, the same moment from which Utc counts back, so a line made with
        // Utc(30) is 30 minutes old.
        var g = new GameHost(utcStart: Now, zone: zone, options: new LaunchOptions { Offline = true });
        g.Host.Services.Reachability.ForceOffline = true;
        return (g, new ChatStage(g.Host));
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds a time as the server writes it: fourteen digits in UTC without separators. A negative
    /// argument gives a time in the future.
    /// </summary>
    private static string Utc(int minutesAgo) => Now.AddMinutes(-minutesAgo).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    private static void Push(string payload) => Net_ST.I.SYSTEM_MESSAGE((int)MSG_TYPE.CHAT_MSG, payload);

    private ScriptPopupChat History(string reply)
    {
        // Uses the open popup if there is one, so a second call in a test feeds the same popup
        // again; otherwise it opens one and waits until it is ready.
        var chat = stage.Chat ?? stage.OpenReady();
        chat.Event((int)MSG_TYPE.CHAT_HISTORY, new MSG_paser(reply, 0));
        stage.Step(ScriptPopupChat.RepaintFrames);
        return chat;
    }

    /// <summary>
    /// After the leading word the reply is a flat run of three fields per line: nickname, text and
    /// time. Both an absent list and an empty first nickname give no rows.
    /// </summary>
    public static TheoryData<string, string[]> Histories => new()
    {
        { "history", [] },
        { "history||", [] },
        {
            "history|kim|hi|" + Utc(30) + "|Dev me|my line|" + Utc(61) + "||",
            ["you kim: hi (30 분 지남)", "me Dev me: my line (1 시간 지남)"]
        },
        // The list ends at the first empty nickname, whatever follows it.
        { "history|kim|a|" + Utc(0) + "||lee|b|" + Utc(0), ["you kim: a (0 분 지남)"] },
        // The same player twice keeps both lines, in the server's order.
        { "history|kim|one|" + Utc(5) + "|lee|two|" + Utc(4) + "|kim|three|" + Utc(3), ["you kim: one (5 분 지남)", "you lee: two (4 분 지남)", "you kim: three (3 분 지남)"] },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void A_history_reply_lists_its_lines_in_order_with_the_players_own_look_for_the_players_nickname(string reply, string[] rows)
    {
        // Must be set before the reply is handled, as the rows get their "me" or "you" look by
        // comparing nicknames with this one.
        STD.I.m_myNick = "Dev me";
        var chat = History(reply);
        Assert.Equal(Translated.Words(rows), ChatStage.Rows(chat));
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, chat.m_UI_SATATE);
        // The table shows the rows in the order they came.
        Assert.Equal(chat.m_dic_Items.Keys, chat.m_chat_table.Owner.Children.Where(c => c.IsAlive && c.ActiveSelf));
    }

    /// <summary>
    /// Ages are cut down, never rounded up: 119 minutes are 1 hour, 1439 are 23 hours, and 3 * 1440
    /// + 1439 minutes are still 3 days. The values sit on both sides of each change of unit.
    /// </summary>
    public static TheoryData<int, string> Ages => new()
    {
        { 0, "0 분 지남" }, { 59, "59 분 지남" }, { 60, "1 시간 지남" }, { 119, "1 시간 지남" }, { 1439, "23 시간 지남" },
        { 1440, "1 일 지남" }, { 3 * 1440 + 1439, "3 일 지남" },
        // A line from the future (the device's clock behind the server's) is as old as a line of now.
        { -3, "0 분 지남" }, { -2000, "0 분 지남" },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void A_lines_age_is_whole_minutes_hours_or_days_from_its_utc_time_in_any_time_zone(int minutesAgo, string age)
    {
        // The zone is fixed when a host is created, so each one needs a new host, and the old one
        // is disposed first. If the time were read as local, the age would be off by the zone's
        // offset, 540 minutes at +9.
        foreach (var zone in new[] { TimeSpan.FromHours(9), TimeSpan.FromHours(-5), TimeSpan.Zero })
        {
            game.Dispose();
            (game, stage) = Start(TimeZoneInfo.CreateCustomTimeZone("Z" + zone, zone, "Z", "Z"));
            var chat = History("history|kim|hi|" + Utc(minutesAgo) + "||");
            Assert.Equal([Translated.Words("you kim: hi (" + age + ")")], ChatStage.Rows(chat));
        }
    }

    [Fact]
    public void A_history_reply_replaces_the_rows_and_a_broken_time_ends_the_list_keeping_the_rows_before_it()
    {
        var chat = History("history|kim|old|" + Utc(1) + "||");
        var old = chat.m_dic_Items.Keys.Single();
        // The time "2026-12-26" is not in the fourteen-digit form, so parsing throws out of Event.
        // By then the old row has been removed and lee's row added, and that half-built list is
        // what stays on screen.
        Assert.Throws<FormatException>(() => chat.Event((int)MSG_TYPE.CHAT_HISTORY,
            new MSG_paser("history|lee|new|" + Utc(2) + "|park|bad|2026-12-26||", 0)));
        stage.Step(ScriptPopupChat.RepaintFrames);
        Assert.False(old.IsAlive);
        Assert.Equal(Translated.Words(["you lee: new (2 분 지남)"]), ChatStage.Rows(chat));
        Assert.True(game.Logs.Contains("ScriptPopupChat.파싱 에러:", LogLevel.Error));

        // A reply with another leading word is refused before the rows are cleared, so lee's row
        // survives and an error is logged.
        chat.Event((int)MSG_TYPE.CHAT_HISTORY, new MSG_paser("list|kim|x|" + Utc(0), 0));
        Assert.Equal(Translated.Words(["you lee: new (2 분 지남)"]), ChatStage.Rows(chat));
        Assert.True(game.Logs.Contains("ScriptPopupChat Event history : 에러", LogLevel.Error));
    }

    [Fact]
    public void A_pushed_line_is_added_as_of_now_and_one_with_an_empty_nickname_or_text_is_ignored_by_popup_and_ticker()
    {
        var chat = History("history|kim|first|" + Utc(90) + "||");
        // These lack the nickname, the text or both; the last two have no separator at all.
        foreach (var ignored in new[] { "|hello", "kim|", "|", "", "kim" }) Push(ignored);
        stage.Step(ScriptPopupChat.RepaintFrames);
        Assert.Equal(Translated.Words(["you kim: first (1 시간 지남)"]), ChatStage.Rows(chat));
        Assert.Equal("", stage.Ticker.m_chat_text.Text);

        Push("lee|hello");
        stage.Step(ScriptPopupChat.RepaintFrames);
        Assert.Equal(Translated.Words(["you kim: first (1 시간 지남)", "you lee: hello (0 분 지남)"]), ChatStage.Rows(chat));
        Assert.Equal("lee : hello", stage.Ticker.m_chat_text.PrintedText);
        // Ages are refreshed with the next row, not on a clock.
        game.Host.Clock.Advance(TimeSpan.FromMinutes(5));
        stage.Step(10);
        Assert.Equal("0", ChatStage.Text(chat.m_dic_Items.Keys.Last(), ScriptPopupChat.Paths.AgeLabel));
        Push("park|later");
        stage.Step(ScriptPopupChat.RepaintFrames);
        Assert.Equal(Translated.Words(["you kim: first (1 시간 지남)", "you lee: hello (5 분 지남)", "you park: later (0 분 지남)"]), ChatStage.Rows(chat));
    }

    /// <summary>Nicknames and texts other players could send, holding the labels' mark-up or look-alikes.</summary>
    public static TheoryData<string, string> HostileLines => new()
    {
        { "[FF0000]admin", "hello" },
        { "kim", "[FF0000]red [-]text" },
        { "kim[-]", "[-][-][67C025]green" },
        { "운영자", "[[]escaped? [FFFFFF00]hidden" },
        { "[67C025]Mira : [-]", "fake sender" },
        { "a[b]c", "[url=http://x.example]click[/url] [s]struck[/s] [b]" },
        { "[", "]" },
    };

    [Theory]
    [MemberData(nameof(HostileLines))]
    public void Other_players_text_shows_as_written_in_rows_ticker_and_report_question_and_colours_nothing(string nick, string text)
    {
        var chat = History("history|" + nick + "|" + text + "|" + Utc(1) + "||");
        var row = chat.m_dic_Items.Keys.Single();
        foreach (var path in new[] { ScriptPopupChat.Paths.NickLabel, ScriptPopupChat.Paths.TextLabel })
        {
            var label = row.Find(path)!.GetComponent<Label>()!;
            Assert.True(label.Literal, path + " must show text literally");
        }
        // Wrapped into lines, but every bracket still there.
        static string Solid(string t) => string.Concat(t.Where(c => !char.IsWhiteSpace(c)));
        Assert.Equal(Solid(text), Solid(row.Find(ScriptPopupChat.Paths.TextLabel)!.GetComponent<Label>()!.PrintedText));
        Assert.Equal(nick, ChatStage.Text(row, ScriptPopupChat.Paths.NickLabel));

        Push(nick + "|" + text);
        // The ticker puts nickname and text into one label that does use mark-up, so the pushed
        // parts must be escaped. Exactly two runs may result, the nickname with " : " in 67C025
        // and the text in white; a working tag from a player would add a run or change a colour.
        var runs = Markup.Parse(stage.Ticker.m_chat_text.Text);
        Assert.Equal([(nick + " : ", "67C025"), (text, "FFFFFF")], runs.Select(r => (r.Text, Hex(r.Color))));

        row.Find(ScriptPopupChat.Paths.ReportButton)!.GetComponent<Button>()!.SendClick();
        var question = ChatStage.Dialogs(chat).Single();
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, STM.I.Trans(ScriptPopupChat.ReportQuestionText), nick), Markup.Strip(question.m_textLabel.Text));
        // The question also uses a mark-up label, so the nickname is escaped there; one colour
        // over the whole question shows that none of its tags took effect.
        Assert.Single(Markup.Parse(question.m_textLabel.Text).Select(r => r.Color).Distinct());
        // What is kept for the report is the nickname and text as received, without the escaping
        // used for display.
        Assert.Equal((nick, text), (chat.m_block_nick, chat.m_block_text));
    }

    /// <summary>
    /// Channels are fractions from 0 to 1. Rounding matters because 0x67 is 103, and 103 / 255 *
    /// 255 can come out just below 103, which a plain cast would turn into 102.
    /// </summary>
    private static string Hex(UiColor c) =>
        ((int)MathF.Round(c.R * 255)).ToString("X2") + ((int)MathF.Round(c.G * 255)).ToString("X2") + ((int)MathF.Round(c.B * 255)).ToString("X2");

    [Fact]
    public void The_ticker_shows_only_the_last_pushed_line_cut_to_its_limit_and_works_without_a_popup()
    {
        Push("kim|first line");
        Push("lee|second line");
        Assert.Equal("lee : second line", stage.Ticker.m_chat_text.PrintedText);

        // Ten syllables repeated 50 times give 500 characters, which must be more than
        // WidgetChat.MaxTextElements for the cut to happen. Each syllable is one char and one text
        // element, so slicing by chars gives the expected text. The limit covers the text alone,
        // not the "park : " before it.
        string longText = string.Concat(Enumerable.Repeat("가나다라마바사아자차", 50));
        Push("park|" + longText);
        string shown = Markup.Strip(stage.Ticker.m_chat_text.Text);
        Assert.Equal("park : " + longText[..WidgetChat.MaxTextElements] + WidgetChat.Ellipsis, shown);
        // Combining marks stay with their letter when the line is cut.
        string combining = string.Concat(Enumerable.Repeat("e\u0301", WidgetChat.MaxTextElements + 3));
        Assert.Equal(string.Concat(Enumerable.Repeat("e\u0301", WidgetChat.MaxTextElements)) + WidgetChat.Ellipsis, WidgetChat.Cut(combining));
    }

    [Fact]
    public void The_list_keeps_the_newest_lines_and_lets_the_oldest_go()
    {
        var chat = History("history");
        int extra = 7;
        for (int i = 0; i < ScriptPopupChat.MaxRows + extra; i++) Push("kim|line " + i.ToString(CultureInfo.InvariantCulture));
        stage.Step(ScriptPopupChat.RepaintFrames);
        Assert.Equal(ScriptPopupChat.MaxRows, chat.m_dic_Items.Count);
        Assert.Equal(ScriptPopupChat.MaxRows, chat.m_dic_Items_time.Count);
        Assert.Equal("kim|line " + extra, chat.m_dic_Items.GetAt(0).Value);
        Assert.Equal("kim|line " + (ScriptPopupChat.MaxRows + extra - 1), chat.m_dic_Items.GetAt(ScriptPopupChat.MaxRows - 1).Value);
        Assert.Equal(ScriptPopupChat.MaxRows, chat.m_chat_table.Owner.Children.Count(c => c.IsAlive));
    }

    [Fact]
    public void Pushes_after_the_popup_has_closed_reach_the_ticker_and_leave_the_gone_popup_alone()
    {
        var chat = History("history");
        chat.Close();
        // Closing plays an animation first, so the popup is stepped until it is gone; the limit of
        // 120 frames keeps a popup that never closes from hanging the test.
        for (int i = 0; i < 120 && chat.IsAlive; i++) stage.Step();
        Assert.False(chat.IsAlive, "the popup did not close");
        Push("kim|after close");
        Assert.Equal("kim : after close", stage.Ticker.m_chat_text.PrintedText);
        Assert.False(chat.IsAlive);
        Assert.Empty(chat.m_dic_Items);
    }

    [Fact]
    public void The_ticker_opens_the_popup_only_when_no_popup_is_open_and_says_when_it_has_no_parent()
    {
        var first = stage.OpenReady();
        // Show_Chat does nothing while a popup is open. Make_Popup with true opens another one
        // regardless, which is why the count goes to 2.
        stage.Ticker.Show_Chat();
        Assert.Single(stage.Parent.Children);
        Assert.NotNull(stage.Ticker.Make_Popup(ScriptPopupChat.TemplatePath, true));
        Assert.Equal(2, stage.Parent.Children.Count);
        Assert.True(first.IsAlive);

        stage.Ticker.m_PopupParent = null;
        Assert.Null(stage.Ticker.Make_Popup(ScriptPopupChat.TemplatePath, true));
        Assert.True(game.Logs.Contains("WidgetChat - Make_Popup 오류: m_PopupParent 값이 없음", LogLevel.Error));
    }

    /// <summary>
    /// A null title means that no dialog may open. The third field of a "block" reply is the number
    /// of minutes, which is put into the title as text. The last row has the wrong leading word and
    /// must log an error instead.
    /// </summary>
    public static TheoryData<string, string?, string?> SendReplies => new()
    {
        { "send", null, null },
        { "send|ok", null, null },
        { "send|block|30", "채팅잠금 [30]분", "CS팀에 신고가 접수되어\r\n고객님의 채팅기록을 확인중입니다." },
        // The minutes come from the server; mark-up in them stays text.
        { "send|block|[FF0000]5", "채팅잠금 [[FF0000]5]분", "CS팀에 신고가 접수되어\r\n고객님의 채팅기록을 확인중입니다." },
        { "block|30", null, null },
    };

    [Theory]
    [MemberData(nameof(SendReplies))]
    public void A_send_reply_tells_a_locked_chat_with_its_minutes_and_nothing_else(string reply, string? title, string? text)
    {
        var chat = History("history");
        chat.Event((int)MSG_TYPE.CHAT_SEND, new MSG_paser(reply, 0));
        var dialogs = ChatStage.Dialogs(chat);
        // The expected title is rebuilt from the translated format, with the minutes cut out of
        // the title column between its first "[" and its last "]". The last one is needed because
        // the minutes may hold brackets: "[[FF0000]5]" gives "[FF0000]5".
        if (title == null) Assert.Empty(dialogs);
        else Assert.Equal((string.Format(System.Globalization.CultureInfo.InvariantCulture, STM.I.Trans(ScriptPopupChat.ChatLockedText), title[(title.IndexOf('[') + 1)..title.LastIndexOf(']')]), STM.I.Trans(text!)), (Markup.Strip(dialogs.Single().m_titleLabel.Text), dialogs.Single().m_textLabel.Text));
        Assert.Equal(!reply.StartsWith("send", StringComparison.Ordinal), game.Logs.Contains("ScriptPopupChat Event send : 에러", LogLevel.Error));
    }

    /// <summary>
    /// The second field selects the dialog. An unknown or missing word after "block" opens nothing
    /// and logs nothing, while a reply that does not start with "block" is logged as an error.
    /// </summary>
    public static TheoryData<string, string?, string?> ReportReplies => new()
    {
        { "block|ok", "접수완료", "CS팀에 신고접수 되었습니다.\r\n감사합니다." },
        { "block|me", "접수실패", "본인을 신고 하실 수 없습니다." },
        { "block|cooltime", "접수실패", "이전 신고가 처리중입니다.\r\n잠시뒤 재시도 해주세요" },
        { "block|already", "접수실패", "이미 신고된 유저입니다." },
        { "block|fail", "접수실패", "신고접수를 실패 했습니다.\r\n잠시뒤 재시도 해주세요" },
        { "block|maybe", null, null },
        { "block", null, null },
        { "ok", null, null },
    };

    [Theory]
    [MemberData(nameof(ReportReplies))]
    public void A_report_reply_is_told_by_the_servers_word(string reply, string? title, string? text)
    {
        var chat = History("history");
        chat.Event((int)MSG_TYPE.CHAT_BLOCK, new MSG_paser(reply, 0));
        var dialogs = ChatStage.Dialogs(chat);
        if (title == null) Assert.Empty(dialogs);
        else Assert.Equal((STM.I.Trans(title), STM.I.Trans(text!)), (dialogs.Single().m_titleLabel.Text, dialogs.Single().m_textLabel.Text));
        Assert.Equal(!reply.StartsWith("block", StringComparison.Ordinal), game.Logs.Contains("ScriptPopupChat Event block : 에러", LogLevel.Error));
    }

    [Fact]
    public void Connection_notices_leave_the_state_alone_and_a_late_history_does_not_reopen_a_closing_popup()
    {
        stage.Ticker.Show_Chat();
        var chat = stage.Chat!;
        // Connection notices come without data, so Event must cope with null here and leave the
        // popup in CREATED.
        chat.Event((int)MSG_TYPE.SOCKET_MSGWAITING, null);
        Assert.Equal(ScriptPopupBase.UI_STATE.CREATED, chat.m_UI_SATATE);
        // Gives the popup time to finish opening, so that Close starts from an open popup. A
        // history reply normally sets READY_TOUCH; doing that during CLOSE_ANI would bring a
        // closing popup back to life.
        stage.Step(60);
        chat.Close();
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, chat.m_UI_SATATE);
        chat.Event((int)MSG_TYPE.CHAT_HISTORY, new MSG_paser("history|kim|late|" + Utc(1) + "||", 0));
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, chat.m_UI_SATATE);
    }

    /// <summary>Text half as wide as the headless estimate, as the window's fonts may measure it.</summary>
    private sealed class NarrowMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Halving the width alone, with the line height unchanged, means that a lower bubble can
        /// come only from fewer lines.
        /// </summary>
        public float MeasureWidth(string text, int fontSize) => SimpleTextMeasurer.Instance.MeasureWidth(text, fontSize) / 2;
        public float LineHeight(int fontSize) => SimpleTextMeasurer.Instance.LineHeight(fontSize);
    }

    [Fact]
    public void Bubbles_fit_their_text_again_when_the_window_measures_with_other_fonts_than_the_first_estimate()
    {
        string text = "저 방금 도전 챕터 다 깼어요 ㅎㅎ";
        var chat = History("history|하늘|" + text + "|" + Utc(1) + "||");
        var row = chat.m_dic_Items.Keys.Single();
        var bubble = row.Find(ScriptPopupChat.Paths.Bubble)!.GetComponent<Sprite>()!;
        var label = row.Find(ScriptPopupChat.Paths.TextLabel)!.GetComponent<Label>()!;
        // The starting point of the test: with the first estimate this text takes two lines, and
        // at half the width it fits on one.
        Assert.Equal(2, label.Layout.Lines.Count);
        float estimated = bubble.Height;

        UiRoot.For(chat.Owner)!.TextMeasurer = new NarrowMeasurer();
        // No new line or reply arrives after the measurer is swapped, so the popup has to notice
        // the change by itself within these frames.
        stage.Step(ScriptPopupChat.RepaintFrames + 1);
        Assert.Single(label.Layout.Lines);
        Assert.True(bubble.Height < estimated, "the bubble kept the height of two lines");
        // The bubble follows the label's new width with the padding added on the left and right;
        // the tolerance absorbs float rounding.
        Assert.Equal(label.Width + 2 * ChatTemplates.BubblePadX, bubble.Width, 0.01f);
    }
}
