using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>
/// What the message dialog and the quit question share: a title and a text, the OK and cancel buttons with the
/// answers they carry back to the opener, and the close and backdrop buttons that answer as cancel.
/// </summary>
public abstract class ScriptPopupMessage : ScriptPopupBase
{
    public Label m_titleLabel = null!;
    public Label m_textLabel = null!;
    public Button m_BtnOk = null!;
    public string m_Ok_return = "";
    public Button m_BtnCancel = null!;
    public string m_Cancel_return = "";
    /// <summary>The click target of the backdrop.</summary>
    public Button m_BtnShadow = null!;

    /// <summary>Yes on the OK button; no on cancel, close and the backdrop, when the opener names a method for it.</summary>
    protected void AddYesNoAnswers(object? sender, string? yesMethod, string? yesReturn, string? noMethod, string? noReturn)
    {
        if (!HasAnswer(sender, yesMethod)) return;
        m_Ok_return = yesReturn ?? "";
        m_Cancel_return = noReturn ?? "";
        AddAnswer(Answer(sender!, yesMethod!, nameof(m_Ok_return)), m_BtnOk);
        if (!string.IsNullOrEmpty(noMethod))
            AddAnswer(Answer(sender!, noMethod, nameof(m_Cancel_return)), m_BtnCancel, m_BtnClose, m_BtnShadow);
    }

    protected void SetTexts(string? title, string? text)
    {
        m_titleLabel.Text = title ?? "";
        m_textLabel.Text = text ?? "";
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();
}
