/*
 * Follows the lobby's start-up chain, from the terms through login and loading the progress to the
 * idle lobby, which is the state READY_TOUCH. Offline tests run with local stored text alone;
 * online tests start a loopback server first and pass its port to the game, then compare what the
 * client stored with the commands the server received. Several tests put the chain back to an
 * earlier point by resetting the consent and calling SceneInit, or by setting a state directly.
 * Consent, language, inventory and platform services are static or shared objects, so a test sets
 * the values it depends on.
 */
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.TestServer;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Store;
using Tessellink.Boot;

namespace Tessellink.Tests.Lobby;

/// <summary>
/// The tests step the game until a condition holds; the online ones allow up to 3000 steps, since
/// the replies come over a real connection.
/// </summary>
public sealed class LobbyChainTests
{
    [Fact]
    public void Offline_the_chain_reaches_the_idle_lobby_with_the_defaults_and_a_rerun_finishes_within_one_call()
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();
        Assert.Equal("0/10000", lobby.m_stage_now!.Text);
        Assert.Equal("-", lobby.m_rank_now!.Text);
        Assert.Equal("", STD.I.m_myNick);
        Assert.Equal(0, Net_ST.I.INVEN_GEM);
        Assert.True(lobby.m_dailyQuestCounter!.ActiveSelf, "quest 1 needs no clears and is playable");

        // Starting again from CHECK_NOTICE must reach READY_TOUCH before SetState returns, as no
        // step runs in between. Offline, then, no state after it may wait for a frame.
        lobby.SetState(SceneMain.UI_STATE.CHECK_NOTICE);
        Assert.Equal(SceneMain.UI_STATE.READY_TOUCH, lobby.m_UI_SATATE);
    }

    [Fact]
    public void The_lobby_draws_its_background_under_its_title_and_buttons()
    {
        using var g = LobbyGame.OfflineIdle();
        g.Step();
        var items = g.World.FindComponent<Tessellink.Engine.UI.UiRoot>()!.BuildDrawList().Items.Select(i => i.Source.Owner.Name).ToList();
        // The draw list runs from back to front. Taking the last item called "New" means that
        // everything drawn under that name must lie below the title and the buttons.
        int background = items.LastIndexOf("New");
        Assert.True(background >= 0, "the lobby draws no background");
        // IndexOf gives -1 for something that is not drawn, so a missing button fails here as well
        // as a covered one.
        Assert.True(items.IndexOf("Button_Play") > background, "the background covers the play button");
        Assert.True(items.IndexOf("Plate") > background, "the background covers the title");
    }

    [Fact]
    public void The_lobby_shop_button_opens_the_shop_popup()
    {
        using var g = LobbyGame.OfflineIdle();

        g.Lobby().Show_Shop();

        var shop = g.World.FindComponent<ScriptPopupShopLite>();
        Assert.NotNull(shop);
        // The popup has to hang under the lobby's popup parent, not just exist somewhere in the
        // world.
        Assert.True(shop!.Owner.IsDescendantOf(g.Lobby().m_PopupParent));
    }

    [Fact]
    public void Saved_progress_is_loaded_and_a_bad_number_is_logged_and_left_at_its_default()
    {
        // Starts without waiting for idle, because the values must be saved before the chain loads
        // them.
        using var g = ShellGame.Offline();
        STD.I.MAINMENU_POLICY = true;
        Net_ST.SAVETEXT("PRIVATE_VALUE_gem", "12x");
        Net_ST.SAVETEXT("PRIVATE_VALUE_hint", "7");
        Net_ST.SAVETEXT("PRIVATE_VALUE_nick", "Mira");
        // A broken entry must not stop the load: the hint and the nickname still arrive, and both
        // bad entries leave an error in the log.
        Net_ST.SAVETEXT("PRIVATE_VALUE_chapter_info", "{broken");
        Assert.True(g.StepUntil(g.IsIdle));
        Assert.Equal(7, Net_ST.I.INVEN_HINT);
        Assert.Equal("Mira", STD.I.m_myNick);
        // The label is read one step after the chain is idle, which gives the lobby a frame to
        // write the loaded nickname into it.
        g.Step();
        Assert.Equal("Mira", g.Lobby().m_nickname!.Text);
        Assert.True(g.Game.Logs.Contains("'gem' is not a number", LogLevel.Error));
        Assert.True(g.Game.Logs.Contains("'chapter_info' does not read", LogLevel.Error));
    }

    [Fact]
    public void The_lobby_asks_the_terms_and_a_refusal_goes_back_to_the_boot()
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();
        // Takes back the consent and the record of the terms having been shown, so that SceneInit
        // has to ask again.
        STD.I.MAINMENU_POLICY = false;
        STD.I.m_isView_MainPolicy = VIEW_STATE.NONE;
        lobby.SceneInit();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupPolicy>()?.m_UI_SATATE == ScriptPopupPolicy.UI_STATE.READY_TOUCH));
        Assert.Equal(SceneMain.UI_STATE.CHECK_POLICY, lobby.m_UI_SATATE);
        // SHOWING marks the question as open; the chain stays in CHECK_POLICY until it is
        // answered.
        Assert.Equal(VIEW_STATE.SHOWING, STD.I.m_isView_MainPolicy);
        g.Find<ScriptPopupPolicy>()!.m_BtnBack.SendClick();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupOk>()?.m_titleLabel.Text == STM.I.Trans("게임진행 안내")));
        // Refusing puts the mark back to NONE while the notice is still open, so the terms can be
        // asked again after the return to the boot.
        Assert.Equal(VIEW_STATE.NONE, STD.I.m_isView_MainPolicy);
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupOk>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));
        g.Find<ScriptPopupOk>()!.m_BtnOk.SendClick();
        Assert.True(g.StepUntil(() => g.World.ActiveScene == GameBoot.BootScene));
    }

    [Fact]
    public void Accepting_the_terms_in_the_lobby_stores_the_consent_and_the_chain_goes_on()
    {
        using var g = LobbyGame.OfflineIdle();
        STD.I.MAINMENU_POLICY = false;
        STD.I.m_isView_MainPolicy = VIEW_STATE.NONE;
        g.Lobby().SceneInit();
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.IsIdle));
        Assert.True(STD.I.MAINMENU_POLICY);
        // Consent and view state are separate values, and accepting has to change both.
        Assert.Equal(VIEW_STATE.OPENED, STD.I.m_isView_MainPolicy);
    }

    [Fact]
    public void Online_the_chain_logs_in_with_the_device_account_and_uploads_the_progress()
    {
        // The server must be running before the game is made, as its port is needed for the
        // connection.
        using var server = LoopbackServerTests.Server().Start();
        using var g = ShellGame.Online(server.Port);
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.IsIdle, 3000), "the lobby never became idle");
        Assert.True(Net_ST.I.IsOnlineAndLoggedIn);
        // The boot joined and logged in; the lobby logs in again and never joins a second time.
        Assert.Single(server.ReceivedCommand("jo"));
        // One login comes from the boot and one from the lobby, so at least two are expected; more
        // are allowed.
        Assert.True(server.ReceivedCommand("login").Count >= 2);
        Assert.Empty(server.ReceivedCommand("li"));

        var lobby = g.Lobby();
        bool saved = false;
        // The save runs as a routine and reports through its callback, so the game has to be
        // stepped until the flag is set.
        lobby.StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string> { ["hint"] = "9" }, () => saved = true, false));
        Assert.True(g.StepUntil(() => saved, 3000));
        string id = Net_ST.LOADTEXT(SceneMain.LoginUidKey, "")!;
        // The server's state is read under its lock because the server works on it too. The
        // account is the one under the login id stored on the device.
        lock (server.State.Gate) Assert.Equal("9", server.State.Accounts[id].Values["hint"]);
    }

    [Fact]
    public void A_social_login_answered_not_found_drops_the_stored_social_account_and_logs_in_the_device()
    {
        using var server = LoopbackServerTests.Server().Start();
        using var g = ShellGame.Online(server.Port);
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.IsIdle, 3000));
        // Names a social account that the server does not hold, so that the next social login is
        // answered with not found.
        Net_ST.SAVETEXT(SceneMain.SocialTypeKey, "google");
        Net_ST.SAVETEXT(SceneMain.SocialIdKey, "G-1");
        int logins = server.ReceivedCommand("login").Count;
        g.Lobby().SetState(SceneMain.UI_STATE.CHECK_LOGIN_SOCIAL);
        // The count alone would be satisfied when the request arrives at the server; waiting for
        // idle as well lets the client deal with the answer.
        Assert.True(g.StepUntil(() => server.ReceivedCommand("login").Count > logins && g.IsIdle(), 3000));
        Assert.Equal("", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, "x"));
        Assert.Equal("", Net_ST.LOADTEXT(SceneMain.SocialIdKey, "x"));
    }

    [Theory]
    [InlineData("ko", true)]
    [InlineData("en", false)]
    [InlineData("ja", false)]
    public void The_terms_links_open_the_Korean_documents_only_for_Korean(string lang, bool korean)
    {
        using var g = LobbyGame.OfflineIdle();
        STD.I.MAINMENU_POLICY = false;
        STD.I.m_isView_MainPolicy = VIEW_STATE.NONE;
        g.Lobby().SceneInit();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupPolicy>() != null));
        // The language changes after the popup has opened, so the links have to choose their
        // document when they are called. "ja" has no pages of its own here and gets the English
        // ones.
        Net_ST.m_LANG = lang;
        var policy = g.Find<ScriptPopupPolicy>()!;
        policy.CALL_TERMS_OF_USE();
        policy.CALL_PRIVACY();
        var opened = ((RecordingUrlOpener)g.Game.Host.Services.UrlOpener).Opened;
        var b = G.BuildSettings;
        Assert.Equal(korean ? new[] { b.LinkUrl_KO_TERMS_OF_USE, b.LinkUrl_KO_PRIVACY } : new[] { b.LinkUrl_EN_TERMS_OF_USE, b.LinkUrl_EN_PRIVACY }, opened.TakeLast(2).ToArray());
    }

    [Fact]
    public void The_back_key_in_the_idle_lobby_asks_to_leave_and_not_while_a_popup_is_open()
    {
        using var g = LobbyGame.OfflineIdle();
        g.Lobby().Show_LeaveAccount();
        g.Step(30);
        g.Game.Host.Back();
        g.Step(3);
        // With the leave question open, the back key belongs to that popup and must not bring up
        // the question about ending the game.
        Assert.DoesNotContain(g.World.FindComponents<ScriptPopupExit>(), p => p.m_titleLabel.Text == STM.I.Trans("게임 종료"));
        // Idle again means the back key has closed the leave question; the second press then
        // reaches the lobby itself.
        Assert.True(g.StepUntil(() => g.IsIdle()));
        g.Game.Host.Back();
        Assert.True(g.StepUntil(() => g.World.FindComponents<ScriptPopupExit>().Any(p => p.m_titleLabel.Text == STM.I.Trans("게임 종료")), 60));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_platform_account_owned_by_another_game_account_asks_before_the_device_account_is_replaced(bool agree)
    {
        using var server = LoopbackServerTests.Server().Start();
        // Puts a second game account on the server that already owns the platform account
        // "g-player", which creates the conflict. The lock is needed because the server is already
        // running.
        lock (server.State.Gate)
        {
            var owner = new Account { Id = "U-owner", WirePassword = "x", SocialType = "google", SocialId = "g-player" };
            owner.Values["nick"] = "Owner";
            server.State.Accounts[owner.Id] = owner;
        }
        using var g = ShellGame.Online(server.Port);
        // Set before the terms are accepted, so that the fake sign-in is in place when the chain
        // reaches CHECK_SOCIAL.
        PlatformSdks.GameServices = new Tessellink.Tests.Store.FakeGameServices { SignInAnswer = true };
        g.AcceptTerms();
        Assert.True(g.StepUntil(() => g.World.FindComponents<ScriptPopupOk>().Any(p => p.m_titleLabel.Text == STM.I.Trans("데이터 동기화")
            && p.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH), 3000), "no question before the switch");
        // The device id is kept from before the answer, to prove below that a refusal leaves it
        // alone.
        string device = Net_ST.LOADTEXT(SceneMain.LoginUidKey, "")!;
        Assert.NotEqual("", device);
        // Until the player answers, no logout may have gone out and the chain must wait in
        // CHECK_SOCIAL.
        Assert.Empty(server.ReceivedCommand("logout"));
        Assert.Equal(SceneMain.UI_STATE.CHECK_SOCIAL, g.Lobby().m_UI_SATATE);

        var question = g.World.FindComponents<ScriptPopupOk>().First(p => p.m_titleLabel.Text == STM.I.Trans("데이터 동기화"));
        (agree ? question.m_BtnOk : question.m_BtnCancel).SendClick();
        Assert.True(g.StepUntil(g.IsIdle, 3000));
        if (agree)
        {
            Assert.Equal("google", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, ""));
            Assert.Equal("g-player", Net_ST.LOADTEXT(SceneMain.SocialIdKey, ""));
            Assert.NotEmpty(server.ReceivedCommand("login_s"));
            // The nickname comes from the seeded account, which shows that the owner's progress
            // was loaded and not just its login stored.
            Assert.Equal("Owner", STD.I.m_myNick);
        }
        else
        {
            Assert.Equal(device, Net_ST.LOADTEXT(SceneMain.LoginUidKey, ""));
            Assert.Equal("", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, ""));
            Assert.Empty(server.ReceivedCommand("logout"));
        }
    }
}
