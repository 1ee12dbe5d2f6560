/*
 * Drives the quit popup, the go-to-main question and the featured window while a loopback server
 * supplies the game list, the pictures and the account. The constructor builds the UI root, the
 * popup parent and a logged-in player. A test then opens a popup, often through OpenListed, steps
 * the game until the expected state appears, and checks the answers in opener, the links in Urls
 * or the lines from Logs. The texts saved under the OfferWall keys decide whether the list is
 * requested, so a test that needs a stored list saves it before opening.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Ads;

/// <summary>The quit question with our other games, against the loopback test server and its pictures.</summary>
public sealed class ExitPopupServerTests : LoopbackServerTests
{
    private readonly SceneObject parent;
    private readonly Opener opener = new();

    /// <summary>
    /// Login comes last, once templates and UI root are in place; the reward tests need it because
    /// they read the player's gems and look the account up by login id.
    /// </summary>
    public ExitPopupServerTests()
    {
        h.Host.World.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        ShellTemplates.Register(h.Host.World);
        ExitTemplates.Register(h.Host.World);
        G.Init();
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        root.Owner.AddComponent<Panel>();
        parent = new SceneObject("PopupParent", root.Owner);
        h.JoinAndLogIn();
    }

    /// <summary>The lobby's side of the question: the answers it got.</summary>
    private sealed class Opener
    {
        public readonly List<string> Answers = new();
        /// <summary>
        /// The popups get this method's name as the string "CallBack", so the compiler will not
        /// notice if a rename breaks the link.
        /// </summary>
        public void CallBack(string answer) => Answers.Add(answer);
    }

    private RecordingUrlOpener Urls => (RecordingUrlOpener)h.Host.Services.UrlOpener;

    /// <summary>
    /// Drops the first two fields of each log_add line and joins the rest again, so "a|b|name|1"
    /// becomes "name|1" and tests can compare the part that does not vary.
    /// </summary>
    private string[] Logs() => server.ReceivedCommand("log_add").Select(r => string.Join("|", r.Line.Split('|').Skip(2))).ToArray();

    /// <summary>
    /// Opens the quit question and returns it once it can be clicked. The count given must match
    /// exactly: one row too many makes the wait run out just as one too few does.
    /// </summary>
    private ScriptPopupExit OpenListed(int games)
    {
        var popup = STM.I.PopupExit(opener, parent, "게임 종료", "게임을 종료 하시겠습니까?", "CallBack", SceneMain.AnswerExit, "CallBack", SceneMain.AnswerExitCancel)!
            .GetComponent<ScriptPopupExit>()!;
        // The first entry of m_dicRow is not a game, since it is there even when no list was
        // loaded, so it is skipped. Waiting for m_co_Wheel as well makes sure the wheel has been
        // started before a test goes on.
        Assert.True(h.StepUntil(() => popup.m_dicRow.Values.Skip(1).Count(r => r.ActiveSelf) == games && popup.m_co_Wheel != null, 1200),
            "the popup did not show " + games + " games");
        // Visible rows are not enough for the click tests: the popup must also have reached its
        // touch-ready state.
        Assert.True(h.StepUntil(() => popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));
        return popup;
    }

    [Fact]
    public void The_quit_question_lists_the_servers_games_with_their_pictures_and_stores_the_list_by_version()
    {
        var popup = OpenListed(OfferWallGames.Games.Count);
        // Compares whole sequences, so the order of the games has to match the server's as well as
        // their ids.
        Assert.Equal(OfferWallGames.Games.Select(g => g.StoreId), popup.m_dicProduct.Values);
        foreach (var (name, row) in popup.m_dicRow.Skip(1))
        {
            var poster = OfferWallRows.Poster(row)!;
            var image = Assert.IsType<WebImage>(poster.Texture);
            // The banner's own pixel size shows that the downloaded picture is in place, not
            // merely that a texture object exists.
            Assert.Equal(new System.Numerics.Vector2(OfferWallGames.BannerWidth, OfferWallGames.BannerHeight), image.PixelSize);
        }
        Assert.Equal("1", Net_ST.LOADTEXT(OfferWall.VersionKey, ""));
        Assert.Equal(server.State.OfferWallList, Net_ST.LOADTEXT(OfferWall.ListKey, ""));
        // One entry means the list was requested once.
        Assert.Equal([""], server.State.OfferWallKeys);
        // The quit question has no room for the icon list.
        Assert.False(popup.m_3_item_panel.Owner.ActiveInHierarchy);
        Assert.True(popup.m_listBack!.ActiveSelf);
    }

    [Fact]
    public void A_stored_list_of_the_same_version_is_shown_without_asking_for_the_list()
    {
        Net_ST.SAVETEXT(OfferWall.VersionKey, "1");
        // The text starts with the version, then come the game's name, its store id, an empty
        // field and the picture address, parted by bars. Version 1 is what the server reports, so
        // the copy counts as current.
        Net_ST.SAVETEXT(OfferWall.ListKey, "1|Mine|com.tessellink.mine||" + server.Pictures.BaseUrl + "/offerwall/mossystack.png|");
        var popup = OpenListed(1);
        // The stored game differs from the server's own, so this and the next check together prove
        // that the rows came from the stored copy.
        Assert.Empty(server.State.OfferWallKeys);
        Assert.Equal(["com.tessellink.mine"], popup.m_dicProduct.Values);
    }

    [Fact]
    public void A_failed_list_request_shows_the_servers_error_keeps_the_stored_copy_and_builds_nothing()
    {
        // Version 0 differs from the server's 1, which forces the list request that the scripted
        // answer then fails.
        Net_ST.SAVETEXT(OfferWall.VersionKey, "0");
        Net_ST.SAVETEXT(OfferWall.ListKey, "0|");
        server.Script("offerwall", ScriptedAnswer.Message(12), "list");
        // OpenListed cannot be used here, because it waits for m_co_Wheel and that stays null when
        // the list fails.
        var popup = STM.I.PopupExit(opener, parent, "t", "x", "CallBack", "ok", "CallBack", "no")!.GetComponent<ScriptPopupExit>()!;
        Assert.True(h.StepUntil(() => popup.Owner.GetComponentsInChildren<ScriptPopupOk>().Any(), 600), "no error popup");
        // The expected text goes through the same translation as the popup's, so the check does
        // not depend on the chosen language.
        Assert.Equal(STM.I.Trans("잘못된 값을 요청하였음"), popup.Owner.GetComponentInChildren<ScriptPopupOk>()!.m_textLabel.Text);
        // The old version must stay: were it overwritten with 1, the next opening would take the
        // stale list for current.
        Assert.Equal("0", Net_ST.LOADTEXT(OfferWall.VersionKey, ""));
        Assert.Null(popup.m_co_Wheel);
        // The one entry left is the non-game row that the other tests skip.
        Assert.Single(popup.m_dicRow);
        // No game to show: no empty box where the games would be.
        h.Step(3);
        Assert.False(popup.m_listBack!.ActiveSelf);
    }

    [Theory]
    [InlineData("ok", SceneMain.AnswerExit)]
    [InlineData("cancel", SceneMain.AnswerExitCancel)]
    [InlineData("close", SceneMain.AnswerExitCancel)]
    [InlineData("back", SceneMain.AnswerExitCancel)]
    [InlineData("backdrop", SceneMain.AnswerExitCancel)]
    public void Each_way_out_answers_once_and_closes(string how, string answer)
    {
        var popup = OpenListed(OfferWallGames.Games.Count);
        switch (how)
        {
            // The second click arrives while the popup is already closing and must not add a
            // second answer.
            case "ok": popup.m_BtnOk.SendClick(); popup.m_BtnOk.SendClick(); break;
            case "cancel": popup.m_BtnCancel.SendClick(); break;
            case "close": popup.m_BtnClose.SendClick(); break;
            case "back": h.Host.Back(); break;
            // Two different ways out in a row, with the same rule: the first one answers and the
            // second is ignored.
            case "backdrop": popup.m_BtnShadow.SendClick(); popup.m_BtnClose.SendClick(); break;
        }
        Assert.True(h.StepUntil(() => !popup.Owner.IsAlive, 120), "the popup did not close");
        // Compares the whole list, so a missing, wrong or repeated answer fails alike.
        Assert.Equal([answer], opener.Answers);
    }

    [Fact]
    public void A_game_click_logs_the_quit_question_and_opens_its_store_page_coming_soon_does_nothing()
    {
        var popup = OpenListed(OfferWallGames.Games.Count);
        // Three clicks, of which one may count: Item_1 is a game with a store page, while the
        // other two must leave neither a log line nor a link.
        popup.Click_URL(popup.m_dicRow["Item_1"]);
        popup.Click_URL(popup.m_dicRow["Item_3"]);
        popup.Click_URL(popup.m_item_rowObj);
        Assert.True(h.StepUntil(() => Logs().Length == 1, 300));
        // Gives a wrongly sent second log line time to reach the server before the count is
        // checked.
        h.Step(30);
        // The trailing 1 is not the row number: the featured window logs 1 for Item_2 too.
        Assert.Equal([ScriptPopupExit.ExitLogName + "|1"], Logs());
        string link = Assert.Single(Urls.Opened);
        // Matches the start alone, because what follows "ow_" in the referrer is not fixed here.
        Assert.StartsWith(OfferWall.PlayStoreDetails + "?id=com.tessellink.lanternloop&referrer=ow_", link);
    }

    [Fact]
    public void A_visit_to_our_page_pays_twenty_gems_once_a_day_and_then_counts_down()
    {
        var popup = OpenListed(OfferWallGames.Games.Count);
        Assert.Equal("20", popup.m_other_time.Text);
        int gems = h.Net.INVEN_GEM;

        popup.Click_OUR_COMPANY();
        // Three seconds away is too short to earn the gems, and six below is enough. The clock
        // moves before the pause, so the time is counted from the click and not from the moment
        // the game is paused.
        h.Host.Clock.Advance(TimeSpan.FromSeconds(3));
        // Pausing and resuming stands for leaving to the web page and coming back; the return is
        // when the visit is judged.
        h.Host.World.Pause(true);
        h.Host.World.Pause(false);
        h.Step(30);
        // The short visit must not use up the day's reward, so no next reward time may be stored.
        Assert.Equal("", Net_ST.LOADTEXT(ScriptPopupExit.NextRewardKey, ""));

        popup.Click_OUR_COMPANY();
        h.Host.Clock.Advance(TimeSpan.FromSeconds(6));
        h.Host.World.Pause(true);
        h.Host.World.Pause(false);
        Assert.True(h.StepUntil(() => h.Net.INVEN_GEM == gems + 20, 600), "no reward");
        var now = h.Host.World.Clock.LocalNow();
        // The next reward falls one day after the payment, stored as text in a culture-independent
        // format.
        Assert.Equal(now.AddDays(1).ToString(ScriptPopupExit.RewardTimeFormat, CultureInfo.InvariantCulture), Net_ST.LOADTEXT(ScriptPopupExit.NextRewardKey, ""));
        var message = Assert.Single(popup.Owner.GetComponentsInChildren<ScriptPopupOk>());
        Assert.Equal("★  20", message.m_textLabel.Text);
        // The client shows the gems first, so the server's account is awaited separately. It is
        // read under Gate because the server works on the same state.
        Assert.True(h.StepUntil(() => { lock (server.State.Gate) return server.State.Accounts[h.Net.m_LoginId].IntValue("gem") == gems + 20; }, 600),
            "the server did not get the gems");

        // Answering the message pays nothing more; a second visit the same day pays nothing.
        h.Step(30);
        message.m_BtnOk.SendClick();
        popup.Click_OUR_COMPANY();
        h.Host.Clock.Advance(TimeSpan.FromSeconds(10));
        h.Host.World.Pause(true);
        h.Host.World.Pause(false);
        h.Step(60);
        Assert.Equal(gems + 20, h.Net.INVEN_GEM);
        // The countdown starts at 24:00:00 and at least ten seconds have passed, so it reads
        // 23:59:50 or a little less; the seconds are left open because the steps also take time.
        Assert.Matches(@"^23:59:\d\d$", popup.m_other_time.Text);
        // Each of the three visits opens the page, including the two that pay nothing.
        Assert.Equal(3, Urls.Opened.Count);
    }

    [Fact]
    public void The_visit_reward_is_paid_also_when_the_popup_goes_at_once_after_the_return()
    {
        var popup = OpenListed(OfferWallGames.Games.Count);
        int gems = h.Net.INVEN_GEM;
        popup.Click_OUR_COMPANY();
        h.Host.Clock.Advance(TimeSpan.FromSeconds(6));
        h.Host.World.Pause(true);
        h.Host.World.Pause(false);
        // The player quits the question before the stored gems have come back from the server.
        popup.Owner.Destroy();
        // With the popup destroyed, the payment has to be finished by something that outlives it.
        Assert.True(h.StepUntil(() => h.Net.INVEN_GEM == gems + 20, 600), "the reward was lost with the popup");
        Assert.True(h.StepUntil(() => { lock (server.State.Gate) return server.State.Accounts[h.Net.m_LoginId].IntValue("gem") == gems + 20; }, 600),
            "the server did not get the gems");
        Assert.NotEqual("", Net_ST.LOADTEXT(ScriptPopupExit.NextRewardKey, ""));
    }

    /// <summary>
    /// Both questions are built on ScriptPopupExit but opened by different calls, so the ad's depth
    /// is checked for each.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_native_ad_is_drawn_above_the_question_at_whatever_depth_the_question_opens(bool gotoMain)
    {
        var o = gotoMain
            ? STM.I.PopupGotoMain(opener, parent, "메인화면", "게임 초기화면으로 이동합니다.", "CallBack", "ok_메인화면")!
            : STM.I.PopupExit(opener, parent, "게임 종료", "게임을 종료 하시겠습니까?", "CallBack", SceneMain.AnswerExit, "CallBack", SceneMain.AnswerExitCancel)!;
        var popup = o.GetComponent<ScriptPopupExit>()!;
        h.Step(5);
        // Read from the opened popup, not fixed, because the ad must lie above whatever depth the
        // question was given.
        int question = o.GetComponent<Panel>()!.Depth;
        Assert.True(popup.FbNativeAd.ActiveSelf);
        Assert.True(popup.FbNativeAd.GetComponent<Panel>()!.Depth > question, "the native ad is drawn under the question's backdrop");
    }

    [Fact]
    public void The_featured_window_shows_both_lists_no_native_ad_and_gives_the_banner_back_when_it_goes()
    {
        var banner = G.Ads.BannerAd;
        // Taken before opening, as the window takes one show reference from the banner and must
        // return it on closing.
        int shows = banner.ShowRefCount;
        var o = STM.I.PopupExit(opener, parent, "Featured Game", "---", "CallBack", "ok_추천게임창닫음", "CallBack", "ok_추천게임창닫음",
            ScriptPopupExit.POPUP_TYPE.OTHERS)!;
        var popup = o.GetComponent<ScriptPopupExit>()!;
        Assert.Equal(ScriptPopupExit.POPUP_TYPE.OTHERS, popup.m_popup_type);
        // The count drops on opening only when the banner is initialized; the check at the end,
        // that it equals the starting value, holds in both cases.
        if (banner.IsInitialized) Assert.Equal(shows - 1, banner.ShowRefCount);
        int games = OfferWallGames.Games.Count;
        Assert.True(h.StepUntil(() => popup.m_3_dicRow.Values.Skip(1).Count(r => r.ActiveSelf) == games, 1200), "no icons");
        Assert.All(popup.m_3_dicRow.Values.Skip(1), r => Assert.Equal(new System.Numerics.Vector2(OfferWallGames.IconSize, OfferWallGames.IconSize),
            ((WebImage)OfferWallRows.Poster(r)!.Texture!).PixelSize));
        // One assertion for three objects: it fails if the native ad, the ok button or the cancel
        // button is active.
        Assert.False(popup.FbNativeAd.ActiveSelf || popup.m_BtnOk.Owner.ActiveSelf || popup.m_BtnCancel.Owner.ActiveSelf);
        Assert.True(popup.m_3_item_panel.Owner.ActiveInHierarchy);

        popup.Click_URL(popup.m_3_dicRow["Item_2"]);
        Assert.True(h.StepUntil(() => Logs().Length == 1, 300));
        Assert.Equal([ScriptPopupExit.OthersLogName + "|1"], Logs());
        h.Host.Back();
        Assert.True(h.StepUntil(() => !o.IsAlive, 120));
        // Both answers were given the same text, so leaving by Back reports the window closed like
        // any other way out.
        Assert.Equal(["ok_추천게임창닫음"], opener.Answers);
        Assert.Equal(shows, banner.ShowRefCount);
    }

    [Theory]
    [InlineData("https://tessellink.example/games/comet", "https://tessellink.example/games/comet")]
    [InlineData("HTTP://tessellink.example/x", "HTTP://tessellink.example/x")]
    [InlineData("httpx://tessellink.example/x", null)]
    [InlineData("http:x", null)]
    public void A_web_address_as_store_id_opens_as_it_is_when_it_is_a_real_http_link(string id, string? opened)
    {
        // Saving the server's current version makes the popup use the one-game list below, whose
        // store id is the address under test.
        Net_ST.SAVETEXT(OfferWall.VersionKey, "1");
        Net_ST.SAVETEXT(OfferWall.ListKey, "1|Web|" + id + "||" + server.Pictures.BaseUrl + "/offerwall/cometgarden.png|");
        var popup = OpenListed(1);
        popup.Click_URL(popup.m_dicRow["Item_0"]);
        h.Step(30);
        // A real link is opened unchanged, capitals included and with no referrer added, unlike a
        // store id. A refused one leaves neither a link nor a log line.
        Assert.Equal(opened == null ? [] : [opened], Urls.Opened);
        Assert.Equal(opened == null ? 0 : 1, Logs().Length);
    }
}
