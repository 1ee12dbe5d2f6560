using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The coupon popup: the player types a coupon code and registers it; the server checks it and sends the
/// reward to the mail box. The popup only shows the server's verdict and stays open for another code.
/// It is its own reply receiver; replies other than the coupon's go to the standard error popups.
/// </summary>
public sealed class ScriptPopupCoupon : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupCoupon";
    public const string FailTitle = "쿠폰등록 실패";
    public const string SuccessTitle = "쿠폰등록 성공";
    public const string FakeText = "쿠폰 번호가 올바르지 않습니다.";

    /// <summary>The server's verdicts by the reply's first token, with their popup's title and text;
    /// "already_pre" is followed by the name of the pre-registration coupon already used.</summary>
    public static readonly IReadOnlyDictionary<string, (string Title, string Text)> Verdicts = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
    {
        ["fake"] = (FailTitle, FakeText),
        ["dateover"] = (FailTitle, "쿠폰의 유효기간이 만료되었습니다."),
        ["used"] = (FailTitle, "이미 사용된 쿠폰입니다"),
        ["already_pre"] = (FailTitle, "다른 [{0}] 사전예약쿠폰을 이미 사용하셨습니다."),
        ["already_etc"] = (FailTitle, "같은 종류의 쿠폰을 이미 사용하셨습니다."),
        ["success"] = (SuccessTitle, "쿠폰이 정상 등록 되었습니다.\n메일함을 확인하세요"),
    };

    public InputField m_textbox_coupon_id = null!;

    protected override string CloseLogText => "쿠폰 닫기 요청";

    /// <summary>Opens the popup from its template under <paramref name="popupParent"/>, drawn above what the opener shows.</summary>
    public static ScriptPopupCoupon? Open(SceneObject popupParent) => OpenTemplate<ScriptPopupCoupon>(TemplatePath, popupParent);

    /// <summary>
    /// Registers the typed code, quoted as one field. Every press sends, an empty code too: the server decides.
    /// Only a code that even quoted would not read back as itself (a control character, or a quoted code
    /// ending in a backslash) is answered at once as a wrong code, without a request.
    /// </summary>
    public void Click_UseCoupon()
    {
        string code = Net_ST.CPC(m_textbox_coupon_id.Text);
        if (!WireProtocol.IsOneField(code))
        {
            Log.Warning("[쿠폰] a code with a character the server's line cannot carry is not sent.");
            STM.I.PopupOk(this, Owner, STM.I.Trans(FailTitle), STM.I.Trans(FakeText), null, null);
            return;
        }
        Net_ST.I.Call_UseCoupon(this, code);
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        if (!IsAlive) return;
        if (msgType != (int)MSG_TYPE.COUPON)
        {
            STM.I.Default_Event(this, Owner, msgType, msg);
            ReadyAfterReply();
            return;
        }
        Log.Info("[쿠폰]:" + (msg?.GetText() ?? ""));
        ReadyAfterReply();
        if (msg == null) return;
        string word = msg.NextToken();
        if (word == Net_ST.LostWord)
        {
            // Registered or not, the server alone knows; a second try of a used code is refused, never paid twice.
            STM.I.PopupConnectionLost(this, Owner);
            return;
        }
        if (!Verdicts.TryGetValue(word, out var verdict)) return;
        string said = STM.I.Trans(verdict.Text);
        string text = said.Contains("{0}", StringComparison.Ordinal) ? said.Replace("{0}", msg.NextToken(), StringComparison.Ordinal) : said;
        STM.I.PopupOk(this, Owner, STM.I.Trans(verdict.Title), text, null, null);
    }

    public void CallBack(string answer) => Log.Info("CallBack: " + answer);

    protected override void OnBackKey() => m_BtnClose.SendClick();
}
