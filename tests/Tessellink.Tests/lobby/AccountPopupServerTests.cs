/*
 * Drives the leave-account and e-mail sign-up popups through a real client connection to a
 * loopback server, and checks both the screen and what the server stored or received. The
 * constructor logs a player in; each test then opens a popup, may script a server answer
 * beforehand, clicks, and steps frames until a dialog or the server's state shows the result.
 * Server state is shared with the server's own work, so most reads of it take State.Gate.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Tests.Social;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Tests.Lobby;

/// <summary>Leaving the account and the e-mail news sign-up against the loopback test server.</summary>
public sealed class AccountPopupServerTests : LoopbackServerTests
{
    private const string Address = "mira.k@example.co.kr";
    private readonly ShopStage stage;
    private readonly string accountId;

    /// <summary>
    /// The boot scene is registered as an empty one, so that a restart shows up as a change of
    /// ActiveScene without a real boot. Login comes last, because it stores the account id that the
    /// tests look up on the server.
    /// </summary>
    public AccountPopupServerTests()
    {
        stage = new ShopStage(h.Host);
        AccountPopupTemplates.Register(h.Host.World);
        h.Host.World.RegisterScene(GameBoot.BootScene, () => { });
        h.JoinAndLogIn();
        accountId = Net_ST.LOADTEXT(SceneMain.LoginUidKey, "")!;
        Assert.NotEqual("", accountId);
    }

    protected override void TearDown() => stage.Dispose();

    /// <summary>
    /// Returns only when the popup accepts input, which may take up to 120 frames. Before that its
    /// clicks might not count.
    /// </summary>
    private T Open<T>(string template) where T : ScriptPopupBase
    {
        var o = h.Host.World.Templates.Instantiate(template, stage.Parent)!;
        o.SetActive(true);
        var popup = o.GetComponent<T>()!;
        Assert.True(h.StepUntil(() => popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        return popup;
    }

    /// <summary>
    /// Messages are children of the popup that raised them. One that is playing its closing
    /// animation no longer counts, so a dismissed message is not mistaken for the next.
    /// </summary>
    private static List<ScriptPopupOk> Dialogs(Component popup) =>
        popup.Owner.GetComponentsInChildren<ScriptPopupOk>().Where(p => p.IsAlive && p.m_UI_SATATE != ScriptPopupBase.UI_STATE.CLOSE_ANI).ToList();

    /// <summary>
    /// The default limit is 600 frames. When several dialogs are open the last in the hierarchy is
    /// returned.
    /// </summary>
    private ScriptPopupOk WaitDialog(Component popup, int frames = 600)
    {
        Assert.True(h.StepUntil(() => Dialogs(popup).Any(d => d.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH), frames), "no message came");
        return Dialogs(popup).Last();
    }

    private bool AccountExists()
    {
        lock (server.State.Gate) return server.State.Accounts.ContainsKey(accountId);
    }

    /// <summary>
    /// Throws once the account is gone, so tests that expect a withdrawal ask AccountExists. The
    /// lock covers the lookup only, not what the caller then does with the account.
    /// </summary>
    private Account Me
    {
        get { lock (server.State.Gate) return server.State.Accounts[accountId]; }
    }

    // ---- leaving the account -----------------------------------------------------------------

    [Theory]
    [InlineData("", "", "ok")]
    [InlineData("thanks for the puzzles", "thanks for the puzzles", "close")]
    [InlineData("a|b", "a|b", "shadow")]
    [InlineData("say `hi`", "say `hi`", "back")]
    [InlineData("x|y\\\\", "x|y", "ok")]
    [InlineData("two\nlines\0", "two lines ", "ok")]
    public void A_confirmed_leave_wipes_the_store_but_the_terms_and_every_way_out_of_the_notice_restarts(string typed, string arrives, string dismiss)
    {
        // Set to true beforehand, so that the check after the wipe shows the accepted terms were
        // kept and not merely at a default.
        STD.I.MAINMENU_POLICY = true;
        Net_ST.SAVETEXT(SceneMain.SocialTypeKey, "google");
        Net_ST.SAVETEXT(SceneMain.SocialIdKey, "G-7");
        var popup = Open<ScriptPopupLeaveAccount>(ScriptPopupLeaveAccount.TemplatePath);
        popup.m_textbox_testament.Text = typed;

        popup.m_BtnLeave.SendClick();
        var notice = WaitDialog(popup);

        Assert.Equal(STM.I.Trans("탈퇴 완료"), notice.m_titleLabel.Text);
        // The server must hold exactly one parting text, in its decoded form: "a|b" arrives
        // without the quotes it travelled in, and the trailing backslashes of a quoted text are
        // gone.
        lock (server.State.Gate) Assert.Equal([(accountId, arrives)], server.State.PartingTexts);
        Assert.False(AccountExists());
        Assert.Equal("", Net_ST.LOADTEXT(SceneMain.LoginUidKey, ""));
        Assert.Equal("", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, ""));
        Assert.Equal("", Net_ST.LOADTEXT(SceneMain.SocialIdKey, ""));
        Assert.True(STD.I.MAINMENU_POLICY);
        // The leave popup stays until the restart.
        popup.m_BtnClose.SendClick();
        h.Step(30);
        Assert.True(popup.IsAlive);

        // Each row leaves the notice in a different way, with the back key as the default case,
        // and each must end in the boot scene.
        switch (dismiss)
        {
            case "ok": notice.m_BtnOk.SendClick(); break;
            case "close": notice.m_BtnClose.SendClick(); break;
            case "shadow": notice.m_BtnShadow.SendClick(); break;
            default: h.Host.Back(); break;
        }
        Assert.True(h.StepUntil(() => h.Host.World.ActiveScene == GameBoot.BootScene, 120), "the game did not restart");
    }

    [Theory]
    [InlineData("error")]
    [InlineData("refused")]
    [InlineData("no answer")]
    [InlineData("logged out")]
    public void A_failed_leave_keeps_every_stored_value_and_the_player_can_try_again_or_close(string failure)
    {
        // A server error has its standard popup; the rest say that the account is still there.
        string title = failure == "error" ? STM.ErrorTitle : STM.I.Trans(ScriptPopupLeaveAccount.FailTitle);
        // A marker in the local store; the leave would wipe it, so finding 42 later proves that no
        // wipe took place.
        Net_ST.SAVETEXT("PRIVATE_VALUE_gem", "42");
        var popup = Open<ScriptPopupLeaveAccount>(ScriptPopupLeaveAccount.TemplatePath);
        // The answers are scripted before the click, so the request cannot overtake them. The
        // logout gets 30 frames to take effect before the player tries to leave.
        switch (failure)
        {
            case "error": server.Script("KILL_ME", ScriptedAnswer.Message(12)); break;
            case "refused": server.Script("KILL_ME", ScriptedAnswer.WithPayload("fail")); break;
            case "no answer": server.Script("KILL_ME", ScriptedAnswer.Withhold); break;
            default: h.Net.Call_Logout(null); h.Step(30); break;
        }

        popup.Click_LeaveAccount();
        if (failure == "no answer")
        {
            // While the request is out neither the close button nor the back key lets the popup go.
            h.Step(5);
            popup.m_BtnClose.SendClick();
            h.Host.Back();
        }
        // The longer limit leaves room for the withheld answer, where the message comes only after
        // the client gives up waiting.
        var message = WaitDialog(popup, 900);

        Assert.Equal(STM.I.Trans(title), message.m_titleLabel.Text);
        // The pending flag has to be cleared, or the popup would go on behaving as if the request
        // were still out.
        Assert.False(popup.m_callKillMe);
        Assert.True(popup.IsAlive);
        Assert.Equal(accountId, Net_ST.LOADTEXT(SceneMain.LoginUidKey, ""));
        Assert.Equal("42", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
        Assert.True(AccountExists());
        // A logged-out client must not send the request at all; in the other cases the server has
        // seen it exactly once.
        Assert.Equal(failure == "logged out" ? 0 : 1, server.ReceivedCommand("KILL_ME").Count);
        // A reconnect logs the account in again, and nothing is left queued to leave later on its own.
        if (failure != "logged out") Assert.NotEqual("", h.Net.m_Q_LoginMsg);
        Assert.DoesNotContain(h.Net.m_msgQueue, q => q.m_netType == (int)MSG_TYPE.KILL_ME && !q.WasSent);

        message.m_BtnOk.SendClick();
        Assert.True(h.StepUntil(() => Dialogs(popup).Count == 0, 120));
        if (failure == "error")
        {
            // The scripted error served one request, so this second try gets the server's normal
            // answer and goes through.
            popup.Click_LeaveAccount();
            Assert.Equal(STM.I.Trans("탈퇴 완료"), WaitDialog(popup).m_titleLabel.Text);
            Assert.False(AccountExists());
        }
        else
        {
            if (failure == "no answer")
            {
                // The withdrawal that was never answered is not sent again once the connection comes back.
                server.DropAll();
                // Waits for a second accepted connection, a finished login and an empty queue.
                // Only then does a single KILL_ME prove that the old request was not repeated.
                Assert.True(h.StepUntil(() => server.AcceptedCount > 1 && h.Net.IsOnlineAndLoggedIn && h.Net.m_msgQueue.Count == 0, 1200), "no reconnect");
                h.Step(30);
                Assert.Single(server.ReceivedCommand("KILL_ME"));
                Assert.True(AccountExists());
            }
            popup.m_BtnClose.SendClick();
            Assert.True(h.StepUntil(() => !popup.IsAlive, 120), "the popup did not close after the failure");
        }
    }

    // ---- the e-mail news sign-up ---------------------------------------------------------------

    [Theory]
    [InlineData("mira@example.com", "", "이미 이메일 구독중입니다.")]
    [InlineData("", "mira@example.com", "이메일 인증 대기중입니다.\r\n이메일 수신함을 확인해주세요")]
    [InlineData("", "", null)]
    public void Opening_tells_a_player_with_an_address_and_its_OK_closes_both_popups(string confirmed, string pending, string? notice)
    {
        // The values must be in place before the popup opens, because it asks the server for them
        // on opening. Me takes the same lock again, which a thread already holding it may do.
        lock (server.State.Gate)
        {
            Me.Values[ScriptPopupEmail.ConfirmedValue] = confirmed;
            Me.Values[ScriptPopupEmail.PendingValue] = pending;
        }
        var popup = Open<ScriptPopupEmail>(ScriptPopupEmail.TemplatePath);
        Assert.True(h.StepUntil(() => server.ReceivedCommand("ge").Any(), 300));
        if (notice == null)
        {
            // Sixty more frames give a late message time to appear before its absence is accepted.
            h.Step(60);
            Assert.Empty(Dialogs(popup));
            return;
        }
        var message = WaitDialog(popup);
        Assert.Equal(STM.I.Trans("이메일 등록 불가"), message.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans(notice), message.m_textLabel.Text);
        // One click closes the message and the sign-up behind it, as there is nothing left for the
        // player to enter.
        message.m_BtnOk.SendClick();
        Assert.True(h.StepUntil(() => !popup.IsAlive, 120), "the sign-up stayed open");
    }

    [Fact]
    public void A_sign_up_keeps_the_address_waiting_mails_the_link_counts_it_and_closes()
    {
        var popup = Open<ScriptPopupEmail>(ScriptPopupEmail.TemplatePath);
        h.Step(30);
        // The button stays hidden until consent is ticked and an address is typed; the single step
        // below lets the popup notice the change.
        Assert.False(popup.m_buttonOk.Owner.ActiveSelf);
        popup.m_toggle_apply.Set(true);
        popup.m_textbox_email_id.Text = Address;
        h.Step();
        Assert.True(popup.m_buttonOk.Owner.ActiveSelf);

        // Clicked twice on purpose: the single admin mail asserted below proves that the second
        // click starts no second sign-up.
        popup.m_buttonOk.SendClick();
        popup.m_buttonOk.SendClick();
        var notice = WaitDialog(popup);
        Assert.Equal(STM.I.Trans("등록용 메일을 발송합니다."), notice.m_textLabel.Text);
        // The address is already stored as pending while the notice is still open, before the
        // player confirms it.
        Assert.Equal(Address, Me.Values.GetValueOrDefault(ScriptPopupEmail.PendingValue));
        notice.m_BtnOk.SendClick();
        Assert.True(h.StepUntil(() => !popup.IsAlive, 600), "the sign-up did not close");

        (string Id, string Type, string Title, string Text) mail;
        lock (server.State.Gate) mail = Assert.Single(server.State.AdminMails);
        // The mail's Type carries the recipient address, beside the id of the account that asked.
        Assert.Equal((accountId, Address, ScriptPopupEmail.MailTitle), (mail.Id, mail.Type, mail.Title));
        string link = ScriptPopupEmail.VerificationLink(ScriptPopupEmail.WebHost(), Address, accountId, Net_ST.m_LANG);
        Assert.Contains("uId=" + accountId + "&hash=" + Net_ST.GetHash(Address) + "&", link);
        Assert.Contains("href=\"" + link.Replace("&", "&amp;") + "\"", mail.Text);
        Assert.StartsWith("https://", link);
        // The log line ends in a count of 1.
        Assert.True(h.StepUntil(() => server.ReceivedCommand("log_add").Any(r => r.Line.EndsWith("|이메일 수집 동의|1")), 300));
    }

    [Fact]
    public void A_mail_that_does_not_go_out_takes_the_waiting_address_back_and_leaves_the_popup_open()
    {
        // Makes the server answer the mail request with an error. The pending address is stored by
        // a separate request that still succeeds, so the client has to undo it itself.
        server.Script("m_s_admin", ScriptedAnswer.Message(10));
        var popup = Open<ScriptPopupEmail>(ScriptPopupEmail.TemplatePath);
        h.Step(30);
        popup.m_toggle_apply.Set(true);
        popup.m_textbox_email_id.Text = Address;
        popup.Click_Ok();
        var notice = WaitDialog(popup);
        notice.m_BtnOk.SendClick();

        var error = WaitDialog(popup);
        Assert.Equal(STM.I.Trans("오류"), error.m_titleLabel.Text);
        // Waits for the pending value to become empty; left in place, it would make the next
        // opening say that a confirmation is still awaited.
        Assert.True(h.StepUntil(() => Me.Values.GetValueOrDefault(ScriptPopupEmail.PendingValue) == "", 300), "the address still waits");
        h.Step(30);
        Assert.True(popup.IsAlive);
        Assert.Empty(server.ReceivedCommand("log_add"));
    }

    [Theory]
    [InlineData("mira@example")]
    [InlineData("mira|x@example.com")]
    [InlineData("")]
    public void An_address_that_fails_the_check_is_never_sent(string typed)
    {
        var popup = Open<ScriptPopupEmail>(ScriptPopupEmail.TemplatePath);
        h.Step(30);
        popup.m_toggle_apply.Set(true);
        popup.m_textbox_email_id.Text = typed;
        // Counted just before the click, so that value writes sent earlier do not disturb the
        // comparison.
        int sets = server.ReceivedCommand("se").Count;
        popup.Click_Ok();
        var error = WaitDialog(popup);
        Assert.Equal(STM.I.Trans("이메일 오류"), error.m_titleLabel.Text);
        h.Step(60);
        Assert.Equal(sets, server.ReceivedCommand("se").Count);
        Assert.True(popup.IsAlive);
    }
}
