using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>The text-input dialog: OK answers the return text, "|" and what was typed; the back key closes it unanswered.</summary>
public sealed class ScriptPopupText : ScriptPopupBase
{
    public const char PayloadSeparator = '|';

    public Sprite m_bodyFramel = null!;
    public Label m_titleLabel = null!;
    public InputField m_textInput = null!;
    public Label m_textlabel = null!;
    public Button m_BtnOk = null!;
    public string m_Ok_return = "";
    public UiCallback? eventBtn;

    protected override string CloseLogText => "텍스트팝업 닫기 요청";

    public void init_ok(object? _sender, string? _Ok_method, string? _Ok_return, string? _title, string? _text,
        string? _order, bool _isMultiLine)
    {
        if (HasAnswer(_sender, _Ok_method))
        {
            m_Ok_return = _Ok_return ?? "";
            eventBtn = UiCallback.Call(_sender!, _Ok_method!).WithField(this, nameof(m_Ok_return));
        }
        m_titleLabel.Text = _title ?? "";
        m_textlabel.MaxLines = _isMultiLine ? 0 : 1;
        m_textInput.Text = _text ?? "";
        m_textInput.Placeholder = _order ?? "";
    }

    public void Button_OK()
    {
        if (!TakeAnswer()) return;
        Close();
        m_Ok_return = m_Ok_return + PayloadSeparator + m_textInput.Text;
        eventBtn?.Invoke();
    }

    protected override void OnBackKey() => Close();

    /// <summary>What follows the first "|" of an answer: the typed text whole, even when it holds "|" itself.</summary>
    public static string Payload(string answer)
    {
        int at = (answer ?? "").IndexOf(PayloadSeparator);
        return at < 0 ? "" : answer![(at + 1)..];
    }

    /// <summary>The action word of an answer: the part before its first "|".</summary>
    public static string Action(string answer)
    {
        int at = (answer ?? "").IndexOf(PayloadSeparator);
        return at < 0 ? answer ?? "" : answer![..at];
    }
}
