/*
 * Sets up the message dialog for one answer or for a choice: each init method puts the opener's
 * answers on the buttons, then fills in the texts. The inherited answer gate lets only the first
 * click through.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>The message dialog, with one OK button or with yes and no.</summary>
public sealed class ScriptPopupOk : ScriptPopupMessage
{
    /// <summary>Where the single OK button's edges sit from the frame's centre.</summary>
    public const float SingleButtonHalfWidth = 115f;

    public void init_ok(object? _sender, string? _Ok_method, string? _Ok_return, string? _title, string? _text)
    {
        if (HasAnswer(_sender, _Ok_method))
        {
            m_Ok_return = _Ok_return ?? "";
            // The answer goes in ahead of the buttons' existing handlers, because once Close has
            // left READY_TOUCH the gate would refuse it.
            AddAnswer(Answer(_sender!, _Ok_method!, nameof(m_Ok_return)), m_BtnOk, m_BtnClose, m_BtnShadow);
        }
        SingleButton(_title, _text);
    }

    public void init_ok(object? _sender, Action? _ok_ED, string? _title, string? _text)
    {
        if (_ok_ED != null) AddAnswer(Answer(_ok_ED), m_BtnOk, m_BtnClose, m_BtnShadow);
        SingleButton(_title, _text);
    }

    public void init_yes_no(object? _sender, string? _Yes_method, string? _Yes_return, string? _No_method,
        string? _No_return, string? _title, string? _text)
    {
        // Without a yes method no button gets an answer, not even the no buttons.
        AddYesNoAnswers(_sender, _Yes_method, _Yes_return, _No_method, _No_return);
        SetTexts(_title, _text);
    }

    public void Button_OK() { }

    public void Button_CANCEL() { }

    private void SingleButton(string? title, string? text)
    {
        var ok = m_BtnOk.GetComponent<Widget>()!;
        // Both edges hang on the frame's centre, 115 to each side, giving a centred button 230
        // wide.
        ok.LeftAnchor = new Anchor(0.5f, -SingleButtonHalfWidth);
        ok.RightAnchor = new Anchor(0.5f, SingleButtonHalfWidth);
        m_BtnCancel.Owner.SetActive(false);
        SetTexts(title, text);
    }
}
