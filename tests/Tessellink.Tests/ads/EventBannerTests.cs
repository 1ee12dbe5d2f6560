/*
 * Follows the event banners from the server's reply to the screen: reading the list, remembering
 * which banners are hidden for the day, the popup that shows them one at a time, and the strip
 * that shows them as rows. BannerStage puts a reply into the stored copy and keeps the game
 * offline, so opening a popup or strip reads exactly that text. Tests that need real pictures
 * start BannerPictures first, because its address goes into the reply. Those downloads take real
 * time and are awaited with StepUntilReal.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Shell;
using Tessellink.TestServer;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Ads;

/// <summary>The server's event-banner list, the full-screen banners and the banner strip.</summary>
public sealed class EventBannerTests
{
    /// <summary>
    /// The stage writes its reply under this key, which must match the one the offline game reads,
    /// or the list would not be found.
    /// </summary>
    private const string StoredCopyKey = "PUBLIC_VALUE_event_urls";
    private static readonly DateTime Day = new(2026, 12, 26, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A reply is a name, a count and then title, picture and link for each banner. The count is
    /// just an upper limit: -3 reads nothing, and 999999 stops where the fields end, dropping the
    /// unfinished "B". A banner whose picture is empty or not a web address is left out without
    /// disturbing those after it.
    /// </summary>
    [Theory]
    [InlineData("event_urls|2|A|http://h/1.png|http://l/1|B|https://h/2.png|", "A>http://h/1.png>http://l/1;B>https://h/2.png>")]
    [InlineData("wrong|1|A|http://h/1.png|x", "A>http://h/1.png>x")]
    [InlineData("event_urls|0", "")]
    [InlineData("event_urls|-3|A|http://h/1.png|x", "")]
    [InlineData("event_urls|999999|A|http://h/1.png|x|B", "A>http://h/1.png>x")]
    [InlineData("event_urls|2|A|file:///etc/passwd|x|B|http://h/2.png|y", "B>http://h/2.png>y")]
    [InlineData("event_urls|1|A||x", "")]
    public void The_list_reads_title_picture_and_link_and_never_past_the_banners_present(string reply, string expected)
    {
        using var g = new Framework.GameHost();
        var banners = EventBannerList.Read(new MSG_paser(reply, 0));
        Assert.NotNull(banners);
        Assert.Equal(expected, string.Join(";", banners.Select(b => b.Title + ">" + b.ImageUrl + ">" + b.Link)));
        // A wrong name is reported but does not stop the reading, as the "wrong" row shows.
        if (!reply.StartsWith("event_urls", StringComparison.Ordinal)) Assert.True(g.Logs.Contains(EventBannerList.WrongNameError));
    }

    [Fact]
    public void A_count_that_is_not_a_number_leaves_the_list_unread()
    {
        using var g = new Framework.GameHost();
        // Null means unreadable and differs from an empty list. The strip keeps its rows on null
        // and clears them on empty.
        Assert.Null(EventBannerList.Read(new MSG_paser("event_urls|two|A|http://h/1.png|x", 0)));
    }

    /// <summary>
    /// Addresses are joined with commas, so a comma inside one is stored as %2C and a percent sign
    /// as %25. Decoding happens once: c%2520.png becomes c%20.png and not "c .png". A control
    /// character discards the whole list, including the good address before it.
    /// </summary>
    [Theory]
    [InlineData("http://h/a.png,http://h/b.png", "20261226", "http://h/a.png|http://h/b.png")]
    [InlineData("http://h/a.png", "20261225", "")]
    [InlineData("http://h/a%2Cb.png,http://h/c%2520.png", "20261226", "http://h/a,b.png|http://h/c%20.png")]
    [InlineData("http://h/a.png,\u0001garbage", "20261226", "")]
    [InlineData("", "20261226", "")]
    public void The_hide_list_holds_for_its_day_only_and_a_damaged_one_reads_as_empty(string list, string day, string expected)
    {
        using var g = new Framework.GameHost();
        Net_ST.SAVETEXT(ScriptPopupBannerBig.OffListKey, list);
        Net_ST.SAVETEXT(ScriptPopupBannerBig.OffTimeKey, day);
        Assert.Equal(expected, string.Join("|", ScriptPopupBannerBig.ReadIgnoreList("20261226")));
    }

    [Fact]
    public void An_address_holding_the_separator_is_hidden_and_read_back_unchanged()
    {
        using var g = new Framework.GameHost();
        // The second address already contains %25. Without escaping the percent sign itself it
        // would come back as "50%.png".
        string[] urls = ["http://h/a,b.png", "http://h/50%25.png", "http://h/c.png"];
        ScriptPopupBannerBig.SaveIgnoreList(urls, "20261226");
        Assert.Equal(urls, ScriptPopupBannerBig.ReadIgnoreList("20261226"));
    }

    // ---- the full-screen popup -------------------------------------------------------------------

    /// <summary>A popup stage whose clock stands on <see cref="Day"/> and whose stored "event_urls" copy answers offline.</summary>
    private sealed class BannerStage : IDisposable
    {
        /// <summary>
        /// Clock, connection and stored reply are all in place before Open, because the popup reads
        /// them as soon as it runs.
        /// </summary>
        public BannerStage(string reply)
        {
            Stage = new PopupStage();
            EventBannerTemplates.Register(Stage.World);
            Stage.Game.Host.Clock.Set(Day);
            // Offline, the popup reads the stored copy; no connect is tried whose refusal would answer it.
            Stage.Game.Host.Services.Reachability.ForceOffline = true;
            Net_ST.SAVETEXT(StoredCopyKey, reply);
        }

        public PopupStage Stage { get; }

        public ScriptPopupBannerBig Open()
        {
            var o = Stage.World.Templates.Instantiate(ScriptPopupBannerBig.TemplatePath, Stage.Parent)!;
            var popup = o.GetComponent<ScriptPopupBannerBig>()!;
            // The callback is set before the popup becomes active: with an empty list it starts
            // closing after one step and must already know whom to answer. The opener's method is
            // passed by name.
            popup.Init_Callback(Stage.Screen, nameof(PopupStage.Opener.CallBack), ScriptPopupBannerBig.AnswerEnd);
            o.SetActive(true);
            return popup;
        }

        public IReadOnlyList<string> Opened => ((RecordingUrlOpener)Stage.Game.Host.Services.UrlOpener).Opened;

        public void Dispose() => Stage.Dispose();
    }

    /// <summary>
    /// The links cover a web address, no link and a script address, in the order in which the link
    /// test walks through them.
    /// </summary>
    private static string Three => "event_urls|3|First|http://127.0.0.1:9/1.png|https://l/1|Second|http://127.0.0.1:9/2.png||Third|http://127.0.0.1:9/3.png|javascript:alert(1)";

    [Fact]
    public void Hiding_the_first_of_three_shows_the_second_and_keeps_it_hidden_that_day_only()
    {
        using var s = new BannerStage(Three);
        var popup = s.Open();
        s.Stage.Ready(popup);
        Assert.Equal(3, popup.m_dicProduct.Count);
        Assert.Equal("First", popup.m_label_title.Text);

        popup.m_toggle.Set(true);
        s.Stage.Step(10);
        // The tick does not move on at once. The popup stays on the banner for
        // OffViewCloseSeconds, so the player sees the box being ticked.
        Assert.Equal(0, popup.m_showNum);
        s.Stage.Game.Host.StepSeconds(ScriptPopupBannerBig.OffViewCloseSeconds + 0.05);
        Assert.Equal(1, popup.m_showNum);
        s.Stage.Step();
        Assert.Equal("Second", popup.m_label_title.Text);
        // The box must be cleared for the next banner, which would otherwise appear already marked
        // as hidden.
        Assert.False(popup.m_toggle.Value);
        popup.Owner.Destroy();
        s.Stage.Step();

        var again = s.Open();
        s.Stage.Ready(again);
        // The hidden banner is recognised by its picture address, which is what the popup lists
        // here and what the hide list stores.
        Assert.Equal(["http://127.0.0.1:9/2.png", "http://127.0.0.1:9/3.png"], again.m_dicProduct);
        again.Owner.Destroy();
        s.Stage.Step();

        // The saved list still holds the first picture, but its day no longer matches, so all
        // three banners return.
        s.Stage.Game.Host.Clock.Advance(TimeSpan.FromDays(1));
        var nextDay = s.Open();
        s.Stage.Ready(nextDay);
        Assert.Equal(3, nextDay.m_dicProduct.Count);
    }

    [Fact]
    public void With_every_banner_hidden_the_popup_closes_at_once_and_still_answers_its_opener()
    {
        using var s = new BannerStage("event_urls|1|Only|http://127.0.0.1:9/1.png|");
        // The day must be the one the stage's clock stands on, or the list would be ignored and
        // the banner shown.
        ScriptPopupBannerBig.SaveIgnoreList(["http://127.0.0.1:9/1.png"], "20261226");
        var popup = s.Open();
        s.Stage.Step();
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
        Assert.True(s.Stage.Game.Host.StepUntil(() => !popup.Owner.IsAlive, 120));
        // Nothing was shown, yet the opener must get its answer, since it may be waiting for it to
        // go on.
        Assert.Equal([ScriptPopupBannerBig.AnswerEnd], s.Stage.Screen.Answers);
    }

    [Fact]
    public void A_second_empty_list_while_the_popup_closes_does_not_answer_the_opener_again()
    {
        using var s = new BannerStage("event_urls|0|");
        var popup = s.Open();
        s.Stage.Step();
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
        // The server's answer comes again (a reconnect, or the stored copy then the live one) during the close.
        popup.Event((int)MSG_TYPE.PUBLIC_VALUE, new MSG_paser("event_urls|0|", 0));
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
        Assert.True(s.Stage.Game.Host.StepUntil(() => !popup.Owner.IsAlive, 120));
        // The answers are compared as a whole, so a second one from the repeated empty list would
        // fail the test.
        Assert.Equal([ScriptPopupBannerBig.AnswerEnd], s.Stage.Screen.Answers);
    }

    [Fact]
    public void The_back_key_moves_on_like_the_close_button_and_on_the_last_banner_closes_and_answers_once()
    {
        using var s = new BannerStage(Three);
        var popup = s.Open();
        s.Stage.Ready(popup);
        s.Stage.Back();
        Assert.Equal(1, popup.m_showNum);
        // Close moves on to the next banner while there is one; it ends the popup when the last is
        // showing.
        popup.Close();
        Assert.Equal(2, popup.m_showNum);
        s.Stage.Back();
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
        // A late reply (the click log's, or an error) must not make the closing popup take taps again.
        popup.Event((int)MSG_TYPE.LOG_ADD, new MSG_paser("ok", 0));
        popup.Event((int)MSG_TYPE.SOCKET_TIMEOUT, new MSG_paser("", 0));
        popup.Close();
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
        Assert.True(s.Stage.Game.Host.StepUntil(() => !popup.Owner.IsAlive, 120));
        Assert.Equal([ScriptPopupBannerBig.AnswerEnd], s.Stage.Screen.Answers);
    }

    [Fact]
    public void Only_a_web_link_is_opened_and_logged_and_a_banner_without_a_link_does_nothing()
    {
        using var s = new BannerStage(Three);
        var popup = s.Open();
        s.Stage.Ready(popup);
        // Opening the popup may already have queued messages, so the click is measured as a
        // difference and not as a total.
        int queued = Net_ST.I.m_msgQueue.Count;
        popup.Click_URL();
        Assert.Equal(["https://l/1"], s.Opened);
        Assert.Equal(queued + 1, Net_ST.I.m_msgQueue.Count);
        Assert.Contains("크로스마케팅-전면배너", Net_ST.I.m_msgQueue[^1].m_msg_send);

        // Walks to the banner without a link and then to the one with a script link. Clicking
        // either must open nothing and queue no log message.
        foreach (int shown in new[] { 1, 2 })
        {
            popup.Close();
            Assert.Equal(shown, popup.m_showNum);
            popup.Click_URL();
        }
        Assert.Single(s.Opened);
        Assert.Equal(queued + 1, Net_ST.I.m_msgQueue.Count);
    }

    [Fact]
    public void A_picture_named_twice_is_one_banner()
    {
        using var s = new BannerStage("event_urls|2|A|http://127.0.0.1:9/1.png||B|http://127.0.0.1:9/1.png|");
        var popup = s.Open();
        s.Stage.Ready(popup);
        // Banners are keyed by their picture address, so the second entry adds nothing and the
        // first one's title, "A", is kept.
        Assert.Equal(["http://127.0.0.1:9/1.png"], popup.m_dicProduct);
        Assert.Equal("A", popup.eventImage["http://127.0.0.1:9/1.png"].m_link_title);
    }

    [Fact]
    public void Posters_load_side_by_side_and_one_that_cannot_be_had_leaves_the_poster_that_was_shown()
    {
        using var pictures = new BannerPictures().Start();
        string good = pictures.BaseUrl + "/banner/big/1.png", missing = pictures.BaseUrl + "/banner/big/404.png";
        using var s = new BannerStage($"event_urls|2|A|{good}||B|{missing}|");
        var popup = s.Open();
        var poster = popup.m_texture_poster.GetComponent<TextureWidget>()!;
        Assert.True(s.Stage.Game.StepUntilReal(() => poster.Texture != null));
        var first = poster.Texture;
        Assert.Equal(new System.Numerics.Vector2(BannerPictures.BigWidth, BannerPictures.BigHeight), ((WebImage)first!).PixelSize);
        // The failure of the second picture is logged while the first banner is still on show, so
        // both were requested up front and not when their turn came.
        Assert.True(s.Stage.Game.StepUntilReal(() => s.Stage.Game.Logs.Contains("could not be loaded")));
        s.Stage.Ready(popup);
        popup.Close();
        s.Stage.Step(3);
        Assert.Equal("B", popup.m_label_title.Text);
        // The title has moved on to "B", but its picture is missing, so the earlier texture object
        // stays in place and the poster is not blank.
        Assert.Same(first, poster.Texture);
    }

    // ---- the strip -----------------------------------------------------------------------------

    private static WidgetBanner OpenStrip(PopupStage stage)
    {
        var o = stage.World.Templates.Instantiate(EventBannerTemplates.StripTemplatePath, stage.Parent)!;
        o.SetActive(true);
        return o.GetComponent<WidgetBanner>()!;
    }

    /// <summary>
    /// Sorts by name so that the result does not depend on the order of the children. The
    /// comparison is by text, which fits the few rows here: Item_10 would come before Item_2.
    /// </summary>
    private static SceneObject[] ShownRows(WidgetBanner strip) =>
        strip.m_item_table!.Children.Where(r => r.IsAlive && r.ActiveSelf).OrderBy(r => r.Name, StringComparer.Ordinal).ToArray();

    [Fact]
    public void The_strip_shows_each_banner_at_its_picture_height_takes_a_repeated_picture_from_the_cache_and_hides_a_missing_one()
    {
        using var pictures = new BannerPictures().Start();
        string a = pictures.BaseUrl + "/banner/small/1.png", b = pictures.BaseUrl + "/banner/small/2.png";
        // The four banners are a good picture, a missing one, the first picture again, and another
        // good one whose link is not a web address.
        using var s = new BannerStage($"event_urls|4|A|{a}|https://l/a|B|{pictures.BaseUrl}/nothing.png|https://l/b|C|{a}|https://l/c|D|{b}|ftp://l/d");
        var strip = OpenStrip(s.Stage);
        // Also waits until no repaint is pending, because the row positions are read below and are
        // not settled before that.
        Assert.True(s.Stage.Game.StepUntilReal(() => ShownRows(strip).Length == 3 && !strip.m_tableRepaint));
        var rows = ShownRows(strip);
        Assert.Equal(["Item_0", "Item_2", "Item_3"], rows.Select(r => r.Name));
        // A row without its picture stays in the dictionary and is just switched off, so the other
        // rows keep their numbers.
        Assert.False(strip.m_dicRow!["Item_1"].ActiveSelf);
        foreach (var row in rows)
        {
            // The touch area must follow the picture's height as well as the sprite, or taps would
            // miss the row or reach its neighbour.
            Assert.Equal(BannerPictures.SmallHeight, row.GetComponent<Sprite>()!.Size.Y);
            Assert.Equal(BannerPictures.SmallHeight, row.GetComponent<TouchCollider>()!.Size.Y);
        }
        // The repeated picture came from the cache: three downloads for four rows.
        Assert.Equal(3, pictures.RequestCount);
        Assert.Same(Net_ST.I.eventImage[a], rows[1].Find(WidgetBanner.Paths.PosterChild)!.GetComponent<TextureWidget>()!.Texture);
        // Laid out one under the other.
        Assert.True(rows[0].LocalPosition.Y > rows[1].LocalPosition.Y && rows[1].LocalPosition.Y > rows[2].LocalPosition.Y);

        rows[0].GetComponent<Button>()!.SendClick();
        // This is Item_3, the third visible row. Its ftp link must not be opened, which leaves the
        // first row's link alone in the list.
        rows[2].GetComponent<Button>()!.SendClick();
        Assert.Equal(["https://l/a"], s.Opened);
    }

    [Fact]
    public void An_empty_list_leaves_no_rows_and_a_second_reply_rebuilds_the_strip()
    {
        using var s = new BannerStage("event_urls|0");
        var strip = OpenStrip(s.Stage);
        s.Stage.Step(3);
        Assert.Empty(ShownRows(strip));
        // The row object that serves as the pattern must be hidden as well, or an empty strip
        // would show a blank banner.
        Assert.False(strip.m_item_rowObj!.ActiveSelf);

        using var pictures = new BannerPictures().Start();
        strip.Event((int)MSG_TYPE.PUBLIC_VALUE, new MSG_paser($"event_urls|2|A|{pictures.BaseUrl}/banner/small/1.png||B|{pictures.BaseUrl}/banner/small/2.png|", 0));
        Assert.True(s.Stage.Game.StepUntilReal(() => ShownRows(strip).Length == 2));
        strip.Event((int)MSG_TYPE.PUBLIC_VALUE, new MSG_paser($"event_urls|1|C|{pictures.BaseUrl}/banner/small/3.png|", 0));
        // Checks the dictionary besides the visible rows, so that entries of the previous reply
        // are really gone and not just hidden.
        Assert.True(s.Stage.Game.StepUntilReal(() => ShownRows(strip).Length == 1 && strip.m_dicRow!.Count == 1));
        // Row names start again at Item_0 with each reply. The value is the link, which is empty
        // for C, so A's old entry has been replaced.
        Assert.Equal("", strip.m_dicProduct!["Item_0"]);

        // The count cannot be read, so this reply must leave the row of the last good one
        // standing.
        strip.Event((int)MSG_TYPE.PUBLIC_VALUE, new MSG_paser("event_urls|many|", 0));
        s.Stage.Step(3);
        Assert.Single(ShownRows(strip));
    }
}
