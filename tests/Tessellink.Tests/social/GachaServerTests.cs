/*
 * Tests the prize box popup twice over: first on a host that never logs in, then against a
 * loopback server that really rolls and pays. Each test gets its own fixture from the constructor,
 * which builds the stage and registers the popup templates before anything is instantiated. Tests
 * call the popup's methods directly, then step the host until a condition holds, with a limit so
 * that a missing result fails instead of hanging. In the server tests a draw runs from the spent
 * points through the server's roll to the result popup, and the account is compared with the
 * balances the client shows.
 */
using Tessellink.Tests.Shell;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Shell.Anim.Tw;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The prize box's odds and chances, read without a server.</summary>
public sealed class GachaOddsTests : IDisposable
{
    private readonly NetHarness h = new();
    private readonly ShopStage stage;

    public GachaOddsTests()
    {
        // The stage supplies the parent object for the popups, and the templates must be in the
        // world before Open asks for one by path.
        stage = new ShopStage(h.Host);
        GachaTemplates.Register(h.Host.World);
    }

    public void Dispose()
    {
        // The stage was built on the harness's host, so it goes first.
        stage.Dispose();
        h.Dispose();
    }

    /// <summary>
    /// A share is weight × 100 / sum, to one decimal: 1 and 2 give 33.3% and 66.7%. Three equal
    /// weights show 33.3% each, so the shown figures need not add up to 100. A sum of zero gives
    /// 0.0% for each entry instead of a failed division.
    /// </summary>
    [Theory]
    [InlineData("70,20,10", "70.0%,20.0%,10.0%")]
    [InlineData("1,2", "33.3%,66.7%")]
    [InlineData("1,1,1", "33.3%,33.3%,33.3%")]
    [InlineData("0,0", "0.0%,0.0%")]
    [InlineData("5", "100.0%")]
    public void Each_weight_is_shown_as_its_share_of_the_sum_in_every_culture(string weights, string expected)
    {
        // German writes a decimal comma, so text formatted with the current culture would read
        // "70,0%" and fail. The old culture is put back in the finally block so that it cannot
        // leak into other tests when the assertion throws.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected.Split(','), ScriptPopupGacha.PercentsOf(weights.Split(',').Select(int.Parse).ToList()));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// A bundle is a comma-separated list of id:count pairs, so "4:100,1:10" is 100 of item 4 and
    /// 10 of item 1. Leaving out an unknown id must not leave a stray separator behind, and a
    /// bundle of nothing else gives empty text.
    /// </summary>
    [Theory]
    [InlineData("3:300", "골드 x300")]
    [InlineData("4:100,1:10", "별 x100, 힌트 x10")]
    // An id the item table lacks is left out, wherever it stands.
    [InlineData("3:5,9999:1,2:1", "골드 x5, 하트 x1")]
    [InlineData("9999:1,1:2", "힌트 x2")]
    [InlineData("9999:1", "")]
    public void A_bundle_lists_the_item_names_of_table_item(string bundle, string expected) =>
        Assert.Equal(Translated.Words(expected), ScriptPopupGacha.ItemTextOf(bundle));

    /// <summary>
    /// Init is not called here, so a test supplies the list itself through ReadList.
    /// </summary>
    private ScriptPopupGacha Open()
    {
        var o = h.Host.World.Templates.Instantiate(ScriptPopupGacha.TemplatePath, stage.Parent)!;
        o.SetActive(true);
        return o.GetComponent<ScriptPopupGacha>()!;
    }

    private static string[] Row(SceneObject row) =>
        [.. new[] { ScriptPopupGacha.Paths.RowIndexLabel, ScriptPopupGacha.Paths.RowItemLabel, ScriptPopupGacha.Paths.RowPercentLabel }.Select(n => row.Find(n)!.GetComponent<Label>()!.Text)];

    [Fact]
    public void A_bundle_of_unknown_items_still_has_its_row()
    {
        // The message holds the number of entries, then a bundle and a weight for each. The
        // weights 1 and 3 sum to 4, which gives 25.0% and 75.0%. The unknown bundle keeps its row
        // and its weight; were it dropped, the gold would wrongly show 100%.
        var gacha = Open();
        gacha.ReadList(new MSG_paser("2|9999:1|1|3:300|3", 0));

        var rows = gacha.m_item_table.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(["Item_0", "Item_1"], rows.Select(r => r.Name));
        Assert.Equal(["1 .", "", "25.0%"], Row(rows[0]));
        Assert.Equal(["2 .", Translated.Words("골드 x300"), "75.0%"], Row(rows[1]));
        Assert.Equal(2, gacha.infoList.Count);
        Assert.False(gacha.m_row_item.ActiveSelf);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("1.5")]
    [InlineData("-1")]
    [InlineData("")]
    public void A_weight_that_is_not_a_whole_number_lists_no_odds_at_all(string weight)
    {
        var gacha = Open();
        // The bad weight sits between two good entries, so a reader that built rows as it went
        // would leave the first one showing. The list is all or nothing. "-1" does parse as an
        // integer, so the check has to cover the range as well as the format.
        gacha.ReadList(new MSG_paser("3|3:300|1|1:2|" + weight + "|4:1|2", 0));

        Assert.DoesNotContain(gacha.m_item_table.Children, c => c.ActiveSelf);
        Assert.False(gacha.m_row_item.ActiveSelf);
    }

    [Fact]
    public void The_odds_button_unfolds_the_odds_panel_and_lifts_the_popup()
    {
        var gacha = Open();
        Assert.False(gacha.m_percent_panel.ActiveSelf);
        // Taken before the panel unfolds, because the lift is measured from wherever the popup
        // stands.
        var at = gacha.Owner.LocalPosition;
        gacha.ShowTable();
        Assert.True(gacha.m_percent_panel.ActiveSelf);
        Assert.False(gacha.m_percent_button.ActiveSelf);
        Assert.Equal(at.Y + ScriptPopupGacha.OddsLift, gacha.Owner.LocalPosition.Y);
    }

    [Fact]
    public void The_result_box_opens_only_from_its_loop_and_the_result_takes_the_back_key_once_shown()
    {
        var detail = ScriptPopupGachaDetail.Open(stage.Parent, "동영상 뽑기 결과", "골드 x300")!;
        Assert.False(detail.m_resultPopup.ActiveSelf);
        // This state begins while the opening hop still plays, so the state alone does not tell
        // whether a tap may open the box; the animation name decides that.
        Assert.True(h.StepUntil(() => detail.m_UI_SATATE == ScriptPopupGachaDetail.UI_STATE.SHOW_LOOP_ANI, 120));
        // Still in its opening hop: the tap is ignored.
        Assert.NotEqual(ScriptPopupGachaDetail.LoopAnimationName, detail.m_sprite.GetAnimationName());
        detail.Button_Open();
        Assert.Equal(ScriptPopupGachaDetail.UI_STATE.SHOW_LOOP_ANI, detail.m_UI_SATATE);
        // Nor does the back key close it before the result is up.
        h.Host.World.Input.PostBackKey(true);
        // The press and the release each get a step of their own, so the popup has a chance to
        // react to both.
        h.Step();
        h.Host.World.Input.PostBackKey(false);
        h.Step();
        Assert.True(detail.IsAlive);

        Assert.True(h.StepUntil(() => detail.m_sprite.GetAnimationName() == ScriptPopupGachaDetail.LoopAnimationName, 240));
        detail.Button_Open();
        Assert.Equal(ScriptPopupGachaDetail.UI_STATE.SHOW_END_ANI, detail.m_UI_SATATE);
        // No step lies between the tap and this check: Button_Open changes the state and starts
        // the end animation in the same call.
        Assert.Equal((int)TW_GACHA.GACHA__ANI_GACHA_ANI_END, detail.m_sprite.GetAnimationID());
        Assert.True(h.StepUntil(() => detail.m_UI_SATATE == ScriptPopupGachaDetail.UI_STATE.READY_TOUCH, 240));
        Assert.True(detail.m_resultPopup.ActiveSelf);
        Assert.False(detail.m_sprite.Owner.ActiveSelf);
        Assert.Equal(STM.I.Trans("골드 x300"), detail.m_textLabel.GetComponent<Label>()!.Text);

        h.Host.World.Input.PostBackKey(true);
        h.Step();
        h.Host.World.Input.PostBackKey(false);
        Assert.True(h.StepUntil(() => !detail.IsAlive, 120), "the back key did not close the result");
    }

    [Fact]
    public void Offline_the_draw_button_spends_no_points()
    {
        var gacha = Open();
        // Waiting until the popup takes taps, and giving it exactly the price of one draw, leaves
        // the missing connection as the reason for the refusal.
        Assert.True(h.StepUntil(() => gacha.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        STD.I.PLAYING_POINT = 100;
        gacha.OpenGacha();
        Assert.Equal(100, STD.I.PLAYING_POINT);
        Assert.False(gacha.m_drawing);
    }
}

/// <summary>The prize box against the loopback test server: its list, one draw and what the server pays.</summary>
public sealed class GachaServerTests : LoopbackServerTests
{
    private readonly ShopStage stage;

    /// <summary>
    /// Logging in comes last, and Me works only after it, because it expects the server to hold an
    /// account.
    /// </summary>
    public GachaServerTests()
    {
        stage = new ShopStage(h.Host);
        GachaTemplates.Register(h.Host.World);
        h.JoinAndLogIn();
    }

    protected override void TearDown() => stage.Dispose();

    private Account Me
    {
        // Single throws unless there is exactly one account. The lock covers only the lookup, so a
        // test that compares several values holds the gate around them all; the same thread may
        // take it again here.
        get { lock (server.State.Gate) return server.State.Accounts.Values.Single(); }
    }

    private ScriptPopupGacha OpenListed()
    {
        var o = h.Host.World.Templates.Instantiate(ScriptPopupGacha.TemplatePath, stage.Parent)!;
        o.SetActive(true);
        var gacha = o.GetComponent<ScriptPopupGacha>()!;
        gacha.Init(STM.I.Trans(SceneMain.GachaDisplayName), ScriptPopupGacha.NormalType);
        // The five entries and the end of the opening are separate events, and callers need both:
        // the odds to read and a popup that takes taps.
        Assert.True(h.StepUntil(() => gacha.infoList.Count == 5 && gacha.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 600), "the list did not come");
        return gacha;
    }

    /// <summary>
    /// Counts what reached the server, so a draw that the client sent twice would show up here.
    /// Fetching the list does not count.
    /// </summary>
    private int Draws => server.ReceivedCommand("gacha").Count;

    [Fact]
    public void The_popup_lists_the_servers_box_with_each_bundles_chance()
    {
        var gacha = OpenListed();
        Assert.Equal(Translated.Words(["골드 x300", "힌트 x3", "별 x20", "하트 x3", "별 x100, 힌트 x10"]), gacha.infoList.Select(i => i.ItemText));
        Assert.Equal(["40.0%", "30.0%", "15.0%", "10.0%", "5.0%"], gacha.infoList.Select(i => i.Percent));
        // The entries could be right while the table was never built, so the visible rows are
        // counted too.
        Assert.Equal(5, gacha.m_item_table.Children.Count(c => c.ActiveSelf));
    }

    /// <summary>
    /// The weights 40, 30, 15, 10 and 5 are laid end to end: rolls 0 to 39 are gold and 40 to 69
    /// are hints, so 40 is the first roll past a boundary. The jackpot takes the last five, 95 to
    /// 99.
    /// </summary>
    [Theory]
    // The roll falls in a bundle's share of the total weight (100): gold, the hints, the jackpot.
    [InlineData(0, "골드 x300", 300, 0, 0)]
    [InlineData(40, "힌트 x3", 0, 0, 3)]
    [InlineData(99, "별 x100, 힌트 x10", 0, 100, 10)]
    public void One_draw_spends_100_points_once_and_the_server_pays_the_bundle_it_names(int roll, string text, int gold, int gems, int hints)
    {
        lock (server.State.Gate) server.State.GachaRoll = _ => roll;
        // Gold and gems are checked as gains over these balances. Hints are checked as a plain
        // count, which relies on the new account holding none.
        int gold0 = Me.IntValue("gold"), gems0 = Me.IntValue("gem");
        var gacha = OpenListed();
        STD.I.PLAYING_POINT = 100;

        // The second tap follows without a step between, before any reply can be handled, and must
        // neither spend nor send again.
        gacha.OpenGacha();
        gacha.OpenGacha();
        Assert.Equal(0, STD.I.PLAYING_POINT);
        // The spent balance is already in the saved text at this point, before the server has
        // answered.
        Assert.Equal("0", Net_ST.LOADTEXT(STD.PlayingPointKey, ""));
        // Neither the close button nor the back key lets the popup go while the draw is out.
        gacha.m_BtnClose.SendClick();
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, gacha.m_UI_SATATE);

        ScriptPopupGachaDetail? detail = null;
        Assert.True(h.StepUntil(() => (detail = stage.Parent.GetComponentInChildren<ScriptPopupGachaDetail>()) != null, 600), "no result");
        Assert.Equal(1, Draws);
        Assert.Equal(STM.I.Trans(SceneMain.GachaDisplayName) + STM.I.Trans(ScriptPopupGacha.ResultTitleSuffix), detail!.m_titleLabel.GetComponent<Label>()!.Text);
        Assert.Equal(text, detail.m_textLabel.GetComponent<Label>()!.Text);
        // The result popup is the gacha popup's sibling and stays when the gacha popup has closed.
        Assert.Same(stage.Parent, detail.Owner.Parent);
        Assert.True(h.StepUntil(() => !gacha.IsAlive, 300), "the gacha popup did not close");
        Assert.True(detail.IsAlive);
        lock (server.State.Gate)
        {
            // For roll 99 the gold stays as it was, the gems rise by 100 and the hints stand at
            // 10.
            Assert.Equal(gold0 + gold, Me.IntValue("gold"));
            Assert.Equal(gems0 + gems, Me.IntValue("gem"));
            Assert.Equal(hints, Me.Items.GetValueOrDefault(1));
        }
        // The bar is refreshed from what the server now holds.
        Assert.True(h.StepUntil(() => h.Net.INVEN_GEM == gems0 + gems && h.Net.INVEN_GOLD == gold0 + gold, 300));
    }

    /// <summary>
    /// 99 is one point short of the price, the nearest value that must still be refused.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(0)]
    public void Below_100_points_the_draw_button_does_nothing(int points)
    {
        var gacha = OpenListed();
        STD.I.PLAYING_POINT = points;
        gacha.OpenGacha();
        // Without these steps a wrongly sent draw might not have arrived yet, and the count of
        // zero would prove nothing.
        h.Step(30);
        Assert.Equal(points, STD.I.PLAYING_POINT);
        Assert.Equal(0, Draws);
    }

    [Fact]
    public void A_draw_the_server_refuses_shows_the_error_and_the_popup_takes_taps_again()
    {
        var gacha = OpenListed();
        STD.I.PLAYING_POINT = 250;
        server.Script("gacha", ScriptedAnswer.Message(10));
        gacha.OpenGacha();
        // A refusal also has to clear this flag, or the popup would stay locked for good.
        Assert.True(h.StepUntil(() => !gacha.m_drawing, 600));
        // 250 less the price of 100: the points are spent when the draw is sent and are not given
        // back on a refusal.
        Assert.Equal(150, STD.I.PLAYING_POINT);
        Assert.Null(stage.Parent.GetComponentInChildren<ScriptPopupGachaDetail>());
        Assert.True(gacha.IsAlive);
        Assert.Contains(stage.Parent.GetComponentsInChildren<ScriptPopupOk>(), p => p.IsAlive && p.m_titleLabel.Text == STM.I.Trans(STM.ErrorTitle));
    }

    [Fact]
    public void A_draw_cut_off_with_its_connection_shows_no_result_is_not_drawn_again_and_the_bar_shows_the_servers_balance()
    {
        lock (server.State.Gate) server.State.GachaRoll = _ => 0;
        var gacha = OpenListed();
        STD.I.PLAYING_POINT = 100;
        server.Script("gacha", ScriptedAnswer.Lose);
        gacha.OpenGacha();
        Assert.True(h.StepUntil(() => !gacha.m_drawing, 600));
        // An empty message queue after the new login means that the draw is not waiting to be sent
        // again. The gold is compared with the server's own figure, since the reply that would
        // have named the prize was lost.
        Assert.True(h.StepUntil(() => h.Net.IsOnlineAndLoggedIn && h.Net.m_msgQueue.Count == 0 && h.Net.INVEN_GOLD == Me.IntValue("gold"), 900), "the balances were not read again");
        // Leaves time for a late second draw or a late result popup to appear before their absence
        // is checked.
        h.Step(30);
        Assert.Null(stage.Parent.GetComponentInChildren<ScriptPopupGachaDetail>());
        Assert.True(gacha.IsAlive);
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, gacha.m_UI_SATATE);
        Assert.Equal(1, Draws);
        // Roll 0 pays 300 gold on top of the 20 the account had, so the server did carry out the
        // draw whose reply was lost.
        Assert.Equal(320, h.Net.INVEN_GOLD);
    }

    [Fact]
    public void A_draw_whose_items_do_not_fit_the_inventory_is_mailed()
    {
        lock (server.State.Gate)
        {
            server.State.GachaRoll = _ => 40;
            // With no room at all even the smallest item does not fit. Roll 40 wins three hints,
            // hence the attachment "1:3".
            server.State.InventoryMax = 0;
        }
        var gacha = OpenListed();
        STD.I.PLAYING_POINT = 100;
        gacha.OpenGacha();
        Assert.True(h.StepUntil(() => stage.Parent.GetComponentInChildren<ScriptPopupGachaDetail>() != null, 600));
        lock (server.State.Gate)
        {
            Assert.Empty(Me.Items);
            Assert.Equal("1:3", Assert.Single(Me.Mails, m => m.Title == ServerState.GachaMailTitle).Attachment);
        }
    }
}
