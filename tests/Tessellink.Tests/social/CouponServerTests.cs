/*
 * Types codes into the coupon popup and checks the verdict popups, the request lines the server
 * received and the mails it created. The constructor registers the templates, builds a popup
 * parent under a UI root and logs in; OpenReady then opens the popup, and Register types a code,
 * clicks the button and waits for one more verdict. Verdict popups stay open under the coupon
 * popup, so progress is measured by their number. Scripted answers replace the server's own where
 * a test needs an odd reply, a delay or a lost connection.
 */
using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The coupon popup against the loopback test server: the verdicts it shows, what it sends, and what it refuses to send.</summary>
public sealed class CouponServerTests : LoopbackServerTests
{
    private const string Fail = ScriptPopupCoupon.FailTitle;
    private readonly SceneObject parent;

    public CouponServerTests()
    {
        h.Host.World.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        ShellTemplates.Register(h.Host.World);
        ExitTemplates.Register(h.Host.World);
        CouponTemplates.Register(h.Host.World);
        G.Init();
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        root.Owner.AddComponent<Panel>();
        parent = new SceneObject("PopupParent", root.Owner);
        h.JoinAndLogIn();
    }

    /// <summary>
    /// The lock covers only the lookup, and the account returned is the live one, so callers take
    /// the Gate again to read its fields. Doing so around this property is fine, since a C# lock
    /// can be re-entered by its thread.
    /// </summary>
    private Account Me
    {
        get { lock (server.State.Gate) return server.State.Accounts[h.Net.m_LoginId]; }
    }

    /// <summary>
    /// Waits until the popup takes taps, because the tests click its buttons straight away.
    /// </summary>
    private ScriptPopupCoupon OpenReady()
    {
        var popup = ScriptPopupCoupon.Open(parent) ?? throw new InvalidOperationException("no coupon popup");
        Assert.True(h.StepUntil(() => popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        return popup;
    }

    private static List<ScriptPopupOk> Dialogs(ScriptPopupCoupon popup) =>
        popup.Owner.GetComponentsInChildren<ScriptPopupOk>().Where(p => p.IsAlive).ToList();

    /// <summary>Types the code, presses the register button and waits for one more verdict popup.</summary>
    private ScriptPopupOk Register(ScriptPopupCoupon popup, string code)
    {
        // Earlier verdicts are still open, so the wait is for a higher count and not for any
        // dialog. With "WELCOME" twice, the first call waits for 0 to become 1 and the second for
        // 1 to become 2, and Last() is then the newer verdict.
        int before = Dialogs(popup).Count;
        popup.m_textbox_coupon_id.Text = code;
        popup.Owner.Find("Body/BtnRegister")!.GetComponent<Button>()!.SendClick();
        Assert.True(h.StepUntil(() => Dialogs(popup).Count > before, 600), "no verdict for '" + code + "'");
        return Dialogs(popup).Last();
    }

    private string[] CouponLines() => server.ReceivedCommand("coupon").Select(r => r.Line).ToArray();

    /// <summary>
    /// Each case lists the codes typed in order, then the title and text expected for the last one.
    /// In the cases with two codes the first only prepares the account, so that the second is
    /// refused as used, as another pre-registration coupon or as the same kind.
    /// </summary>
    public static TheoryData<string[], string, string> Verdicts() => new()
    {
        { ["NOPE"], Fail, "쿠폰 번호가 올바르지 않습니다." },
        { [""], Fail, "쿠폰 번호가 올바르지 않습니다." },
        { ["OLDCOUPON"], Fail, "쿠폰의 유효기간이 만료되었습니다." },
        { ["WELCOME", "WELCOME"], Fail, "이미 사용된 쿠폰입니다" },
        { ["SPRING", "SUMMER"], Fail, "다른 [봄] 사전예약쿠폰을 이미 사용하셨습니다." },
        { ["EVENT1", "EVENT2"], Fail, "같은 종류의 쿠폰을 이미 사용하셨습니다." },
        { ["WELCOME"], ScriptPopupCoupon.SuccessTitle, "쿠폰이 정상 등록 되었습니다.\n메일함을 확인하세요" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Each_verdict_of_the_server_shows_its_popup_and_the_popup_stays_for_another_code(string[] codes, string title, string text)
    {
        var popup = OpenReady();
        ScriptPopupOk? last = null;
        foreach (var code in codes) last = Register(popup, code);

        Assert.Equal(STM.I.Trans(title), last!.m_titleLabel.Text);
        // The expected text with "[봄]" is already filled in, so it can't be looked up as it
        // stands: the template with "{0}" is translated first and the name put in afterwards.
        Assert.Equal(text.Contains("[봄]", StringComparison.Ordinal) ? STM.I.Trans(ScriptPopupCoupon.Verdicts["already_pre"].Text).Replace("{0}", "봄", StringComparison.Ordinal) : STM.I.Trans(text), last.m_textLabel.Text);
        // One request per code, and that includes the empty one: the popup leaves it to the server
        // to refuse it.
        Assert.Equal(codes.Length, CouponLines().Length);
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, popup.m_UI_SATATE);
        Assert.Equal(codes[^1], popup.m_textbox_coupon_id.Text);
    }

    [Fact]
    public void A_good_code_is_sent_as_typed_and_its_reward_waits_in_the_mail_box()
    {
        var popup = OpenReady();
        Register(popup, "WELCOME");

        // Field 0 is the command and field 1 the check field, so the code is field 2. A plain
        // split works because this code has no bar.
        Assert.Equal("WELCOME", CouponLines().Single().Split('|')[2]);
        lock (server.State.Gate)
        {
            // The reward exists only as a mail attachment: the account still reads 100 gems,
            // without the 10 from the coupon.
            Assert.Equal("gem:10", Assert.Single(Me.Mails).Attachment);
            Assert.Equal(100, Me.IntValue("gem"));
        }
    }

    [Fact]
    public void Pressing_twice_sends_twice_and_shows_both_verdicts()
    {
        var popup = OpenReady();
        popup.m_textbox_coupon_id.Text = "WELCOME";
        var button = popup.Owner.Find("Body/BtnRegister")!.GetComponent<Button>()!;
        // Two clicks with no step between them. The popup doesn't merge them, so the server
        // accepts the first and refuses the second as used, and the verdicts appear in that order.
        button.SendClick();
        button.SendClick();
        Assert.True(h.StepUntil(() => Dialogs(popup).Count == 2, 600));

        Assert.Equal(2, CouponLines().Length);
        Assert.Equal([STM.I.Trans("쿠폰이 정상 등록 되었습니다.\n메일함을 확인하세요"), STM.I.Trans("이미 사용된 쿠폰입니다")], Dialogs(popup).Select(d => d.m_textLabel.Text));
    }

    /// <summary>
    /// A code with a bar or a backtick is wrapped in backticks, and a backtick inside gets a
    /// backslash before it, so a lone backtick becomes "`\``". A backslash without either sign
    /// needs no quoting and goes as typed.
    /// </summary>
    [Theory]
    [InlineData("WEL|COME", "`WEL|COME`")]
    [InlineData("WEL`COME", "`WEL\\`COME`")]
    [InlineData("`", "`\\``")]
    [InlineData("WELCOME\\", "WELCOME\\")]
    public void A_code_holding_a_bar_or_a_backtick_goes_quoted_and_the_server_reads_it_whole(string code, string sent)
    {
        // The coupon is stored under the raw code, so a successful verdict shows that the server
        // undid the quoting exactly.
        lock (server.State.Gate) server.State.Coupons[code] = new Coupon { Reward = "gem:7" };
        var popup = OpenReady();
        var verdict = Register(popup, code);

        Assert.Equal(STM.I.Trans(ScriptPopupCoupon.SuccessTitle), verdict.m_titleLabel.Text);
        var line = CouponLines().Single();
        // Cuts after the second bar instead of splitting, since the code may hold bars itself:
        // what follows the command and the check field is kept whole, as in "`WEL|COME`".
        Assert.Equal(sent, line[(line.IndexOf('|', line.IndexOf('|') + 1) + 1)..]);
        lock (server.State.Gate) Assert.Equal("gem:7", Assert.Single(Me.Mails).Attachment);
    }

    /// <summary>
    /// A newline and a NUL have no form the line can carry. "WEL|COME\" needs quotes for its bar,
    /// but its final backslash would then stand before the closing backtick and escape it; without
    /// the bar the same ending can be sent.
    /// </summary>
    [Theory]
    [InlineData("WELCOME\n")]
    [InlineData("WEL\0COME")]
    [InlineData("WEL|COME\\")]
    public void A_code_the_servers_line_cannot_carry_is_answered_as_wrong_without_a_request(string code)
    {
        var popup = OpenReady();
        var verdict = Register(popup, code);

        Assert.Equal(STM.I.Trans(Fail), verdict.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans("쿠폰 번호가 올바르지 않습니다."), verdict.m_textLabel.Text);
        // The verdict above came from the client itself; these steps leave time for a stray
        // request to show up before none is expected.
        h.Step(30);
        Assert.Empty(CouponLines());
        lock (server.State.Gate) Assert.Empty(Me.Mails);
    }

    /// <summary>
    /// A refusal without a name leaves the brackets empty, and a quoted name is read as one field
    /// even with a bar inside.
    /// </summary>
    [Theory]
    [InlineData("already_pre", "다른 [] 사전예약쿠폰을 이미 사용하셨습니다.")]
    [InlineData("already_pre|`a|b`", "다른 [a|b] 사전예약쿠폰을 이미 사용하셨습니다.")]
    public void A_pre_registration_refusal_names_the_coupon_the_server_gives(string payload, string text)
    {
        // The answer is fixed here, so the code typed below has no influence on the verdict.
        server.Script("coupon", ScriptedAnswer.WithPayload(payload));
        var popup = OpenReady();
        // Takes the name between the first "[" and the last "]": nothing in the first case, "a|b"
        // in the second.
        string named = text[(text.IndexOf('[') + 1)..text.LastIndexOf(']')];
        Assert.Equal(STM.I.Trans(ScriptPopupCoupon.Verdicts["already_pre"].Text).Replace("{0}", named, StringComparison.Ordinal), Register(popup, "SPRING").m_textLabel.Text);
    }

    [Fact]
    public void An_unknown_verdict_shows_nothing_and_a_server_error_shows_the_standard_popup()
    {
        server.Script("coupon", ScriptedAnswer.WithPayload("later|1"));
        var popup = OpenReady();
        popup.m_textbox_coupon_id.Text = "WELCOME";
        popup.Owner.Find("Body/BtnRegister")!.GetComponent<Button>()!.SendClick();
        // Register can't be used here, since it waits for a popup that must not come. The test
        // waits for the request to arrive and then steps on long enough for the answer to be
        // handled.
        Assert.True(h.StepUntil(() => CouponLines().Length == 1));
        h.Step(60);
        Assert.Empty(Dialogs(popup));

        server.Script("coupon", ScriptedAnswer.Message(10));
        // The error popup hangs under the coupon popup like a verdict, so Register picks it up
        // too.
        var error = Register(popup, "WELCOME");
        Assert.Equal(STM.I.Trans(STM.ErrorTitle), error.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans(STM.ErrorTexts[MSG_TYPE.SERVER_MSG_FAIL]), error.m_textLabel.Text);
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, popup.m_UI_SATATE);
    }

    [Theory]
    [InlineData("WELCOME")]
    [InlineData("NOPE")]
    public void A_code_lost_with_its_connection_says_so_once_and_the_next_code_is_answered(string code)
    {
        // Applies to one request only; the code typed at the end of the test is answered normally.
        server.Script("coupon", ScriptedAnswer.Lose);
        var popup = OpenReady();
        popup.m_textbox_coupon_id.Text = code;
        popup.Owner.Find("Body/BtnRegister")!.GetComponent<Button>()!.SendClick();
        Assert.True(h.StepUntil(() => Dialogs(popup).Count > 0, 1800), "the cut-off code said nothing");
        var notice = Dialogs(popup)[0];
        // The check waits for the client to be logged in again with an empty queue, because a
        // repeated request or a second notice would turn up only after the reconnect.
        Assert.True(h.StepUntil(() => h.Net.IsOnlineAndLoggedIn && h.Net.m_msgQueue.Count == 0, 900), "no reconnect");
        h.Step(60);
        Assert.Same(notice, Assert.Single(Dialogs(popup)));
        Assert.Equal(STM.I.Trans(STM.ConnectionLostText), notice.m_textLabel.Text);
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, popup.m_UI_SATATE);
        // The code was not sent again after the reconnect, so the player has to enter it anew.
        Assert.Single(CouponLines());

        notice.Close();
        // Lets the notice disappear before Register counts the open dialogs; if it vanished during
        // the wait, the new verdict would not raise the count.
        h.Step(30);
        Assert.NotEqual(STM.I.Trans(STM.ConnectionLostText), Register(popup, "NOPE").m_textLabel.Text);
    }

    [Fact]
    public void A_verdict_that_comes_after_the_popup_closed_is_dropped()
    {
        // The delay lets the close, clicked right after the send, overtake the verdict.
        server.Script("coupon", ScriptedAnswer.After(TimeSpan.FromMilliseconds(400)));
        var popup = OpenReady();
        popup.m_textbox_coupon_id.Text = "WELCOME";
        popup.Owner.Find("Body/BtnRegister")!.GetComponent<Button>()!.SendClick();
        popup.m_BtnClose.SendClick();
        Assert.True(h.StepUntil(() => !popup.IsAlive, 120), "the popup did not close");
        // The verdict has to be seen in the client's queue first. Without this wait the test would
        // also pass if the answer had simply not arrived yet; the steps after it let the entry be
        // handled.
        Assert.True(h.StepUntil(() => h.Net.m_routineQueue.Any(e => e.m_netType == (int)MSG_TYPE.COUPON), 600), "no verdict came");
        h.Step(10);

        // Searches the whole world and not just the closed popup, so a dialog opened anywhere else
        // would be noticed.
        Assert.Null(h.Host.World.FindComponent<ScriptPopupOk>());
        Assert.DoesNotContain(parent.Children, c => c.IsAlive);
    }
}
