/*
 * Drives the boot scene from its start to the main menu, through the terms popup, the version
 * check and the login. Offline tests run the shell alone, while online ones start a loopback
 * server first and pass its port to the game. Nothing advances unless the test steps the game, so
 * each test sets its stored values or server answers first and then uses StepUntil to wait for a
 * popup, a state or a request. Results are read from the scene's state, from STD and Net_ST, and
 * from the lines the server received.
 */
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Tests.Shell;

public sealed class BootSceneTests
{
    [Fact]
    public void Offline_boot_asks_for_the_terms_and_reaches_the_main_menu()
    {
        using var g = ShellGame.Offline();
        var ci = g.Find<SceneCi>()!;
        g.Step();
        Assert.Equal(SceneCi.UI_STATE.CREATED, ci.m_UI_SATATE);
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.InMainScene), "the main scene did not load");
        Assert.True(STD.I.MAINMENU_POLICY);
        Assert.Equal(SceneController.SceneList.MainMenu, SceneController.GetInstance()!.CurrentScene);
        // The weekly reminders were scheduled once, on the way out.
        Assert.Equal(8, g.Game.Notifications.Scheduled.Count(n => n.Title.StartsWith("100 ", StringComparison.Ordinal)));
        Assert.Empty(g.Game.Alerts.Shown);
    }

    [Fact]
    public void Refusing_the_terms_explains_and_asks_again()
    {
        using var g = ShellGame.Offline();
        // Clicks are sent once the popup reports READY_TOUCH, since finding the popup does not yet
        // mean it has reached that state.
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupPolicy>()?.m_UI_SATATE == ScriptPopupPolicy.UI_STATE.READY_TOUCH));
        g.Find<ScriptPopupPolicy>()!.m_BtnBack.SendClick();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupOk>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));
        var notice = g.Find<ScriptPopupOk>()!;
        Assert.Equal(STM.I.Trans("게임진행 안내"), notice.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans("약관 동의가 필요합니다.\r\n게임을 종료합니다."), notice.m_textLabel.Text);
        Assert.Null(g.Find<ScriptPopupPolicy>());
        notice.m_BtnOk.SendClick();
        // Closing the notice brings the terms back in the same boot scene; despite the notice's
        // text the game keeps running, and consent stays unset.
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupPolicy>() != null && g.Find<ScriptPopupOk>() == null));
        Assert.False(STD.I.MAINMENU_POLICY);
        Assert.Equal(GameBoot.BootScene, g.World.ActiveScene);
    }

    [Fact]
    public void Stored_consent_goes_straight_to_the_main_scene()
    {
        using var g = ShellGame.Offline();
        // Set before the first step, so the boot finds the consent already given when it gets to
        // the check.
        STD.I.MAINMENU_POLICY = true;
        Assert.True(g.StepUntil(g.InMainScene));
        Assert.Null(g.Find<ScriptPopupPolicy>());
    }

    [Fact]
    public void First_online_boot_sends_version_configuration_join_and_login_in_order()
    {
        using var server = LoopbackServerTests.Server().Start();
        using var g = ShellGame.Online(server.Port);
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.InMainScene), "the main scene did not load");
        // Waited for separately, because reaching the main scene does not imply that the
        // configuration answer has arrived.
        Assert.True(g.StepUntil(() => STD.I.m_quorvane_json.Length > 0), "the configuration never came");

        // Each line is the command, its check value and its fields; the boot's own requests come first.
        var sent = server.Received.Select(r => r.Line.Split('|')).Select(f => f[0] == "ge_pu" ? "ge_pu " + f[^1] : f[0]).ToArray();
        // For ge_pu the last field names the value asked for, so it is kept beside the command.
        // Requests after the fifth are ignored, which leaves later scenes free to send their own.
        Assert.Equal(new[] { "ge_pu ver_and", "ge_pu quorvane_json", "ge_pu my_name", "jo", "login" }, sent.Take(5));
        Assert.EndsWith("|ver_and:1", server.ReceivedCommand("login").Single().Line);
        Assert.Equal("{\"facebook_ad\":\"30:5\"}", STD.I.m_quorvane_json);
        Assert.Equal(1, STD.I.m_server_app_ver);
        Assert.True(Net_ST.I.IsOnlineAndLoggedIn);
        Assert.StartsWith("U", Net_ST.LOADTEXT(SceneCi.LoginUidKey, ""));
    }

    [Fact]
    public void A_newer_server_version_holds_the_boot_behind_the_update_popup_without_a_login()
    {
        using var server = LoopbackServerTests.Server().Start();
        // The server's state is changed under its lock, and before the game exists, so the first
        // version request already gets 99.
        lock (server.State.Gate) server.State.PublicValues["ver_and"] = "99";
        using var g = ShellGame.Online(server.Port);
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupOk>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH), "no update popup");
        var popup = g.Find<ScriptPopupOk>()!;
        Assert.Equal(STM.I.Trans("클라이언트 업데이트"), popup.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans("신규 클라이언트가 업로드 되었습니다.\n스토어로 이동합니다"), popup.m_textLabel.Text);
        Assert.Equal(SceneCi.UI_STATE.CALL_VER, g.Find<SceneCi>()!.m_UI_SATATE);
        Assert.Empty(server.ReceivedCommand("login"));
        Assert.Equal(99, STD.I.m_server_app_ver);

        popup.m_BtnOk.SendClick();
        // Confirming opens one address and makes the boot ask for the version again, hence a count
        // of 2 rather than a move on to the terms.
        Assert.True(g.StepUntil(() => server.ReceivedCommand("ge_pu").Count(l => l.Line.EndsWith("ver_and", StringComparison.Ordinal)) == 2));
        Assert.Single(((Tessellink.Engine.RecordingUrlOpener)g.Game.Host.Services.UrlOpener).Opened);
    }

    /// <summary>
    /// The two rows reach the terms by different routes. "abc" does not parse as a version, yet
    /// raises no update popup and still leads to a login. With version 1 and a saved "google"
    /// account, the automatic login is skipped and the first-play flag is stored as "false".
    /// </summary>
    [Theory]
    [InlineData("abc", "")]
    [InlineData("1", "google")]
    public void An_unreadable_version_or_a_saved_social_account_goes_on_to_the_terms(string version, string social)
    {
        using var server = LoopbackServerTests.Server().Start();
        lock (server.State.Gate) server.State.PublicValues["ver_and"] = version;
        using var g = ShellGame.Online(server.Port);
        if (social.Length > 0) Net_ST.SAVETEXT(SceneCi.SocialTypeKey, social);
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupPolicy>() != null), "the boot stalled");
        Assert.True(g.StepUntil(() => g.Find<SceneCi>()!.m_UI_SATATE == SceneCi.UI_STATE.CHECK_POLICY));
        Assert.Null(g.Find<ScriptPopupOk>());
        if (social.Length > 0)
        {
            Assert.Empty(server.ReceivedCommand("login"));
            Assert.Equal("false", Net_ST.LOADTEXT(SceneCi.FirstPlayKey, ""));
        }
        else Assert.True(g.StepUntil(() => server.ReceivedCommand("login").Count > 0));
    }

    [Fact]
    public void Escape_in_the_boot_goes_to_the_top_popup_not_to_the_app_wide_relay()
    {
        using var g = ShellGame.Offline();
        int relayed = 0;
        g.Step();
        // Assigned after the first step and replaces the handler, so the counter would show a key
        // press that got past the popup.
        GlobalInputManager.BackKeyEvent = () => relayed++;
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupPolicy>()?.m_UI_SATATE == ScriptPopupPolicy.UI_STATE.READY_TOUCH));
        g.World.Input.PostBackKey(true);
        g.Step();
        g.World.Input.PostBackKey(false);
        // The first step sees the release and the second delivers it, as the latch answers one
        // frame later.
        g.Step(2);
        Assert.Equal(0, relayed);
        // The terms popup took the key as a refusal and closes.
        Assert.Equal(ScriptPopupPolicy.UI_STATE.CLOSE_ANI, g.Find<ScriptPopupPolicy>()!.m_UI_SATATE);
    }
}
