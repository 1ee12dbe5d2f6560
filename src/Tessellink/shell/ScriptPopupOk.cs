using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>The message dialog, with one OK button or with yes and no.</summary>
public sealed class ScriptPopupOk : ScriptPopupBase
{
    /// <summary>Where the single OK button's edges sit from the frame's centre.</summary>
    public const float SingleButtonHalfWidth = 115f;

    public Label m_titleLabel = null!;
    public Label m_textLabel = null!;
    public Button m_BtnOk = null!;
    public string m_Ok_return = "";
    public Button m_BtnCancel = null!;
    public string m_Cancel_return = "";
    public Button m_BtnClose = null!;
    /// <summary>The click target of the backdrop.</summary>
    public Button m_BtnShadow = null!;

    public void init_ok(object? _sender, string? _Ok_method, string? _Ok_return, string? _title, string? _text)
    {
        if (HasAnswer(_sender, _Ok_method))
        {
            m_Ok_return = _Ok_return ?? "";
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
        if (HasAnswer(_sender, _Yes_method))
        {
            m_Ok_return = _Yes_return ?? "";
            m_Cancel_return = _No_return ?? "";
            AddAnswer(Answer(_sender!, _Yes_method!, nameof(m_Ok_return)), m_BtnOk);
            if (!string.IsNullOrEmpty(_No_method))
                AddAnswer(Answer(_sender!, _No_method, nameof(m_Cancel_return)), m_BtnCancel, m_BtnClose, m_BtnShadow);
        }
        SetTexts(_title, _text);
    }

    public void Button_OK() { }

    public void Button_CANCEL() { }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    private void SingleButton(string? title, string? text)
    {
        var ok = m_BtnOk.GetComponent<Widget>()!;
        ok.LeftAnchor = new Anchor(0.5f, -SingleButtonHalfWidth);
        ok.RightAnchor = new Anchor(0.5f, SingleButtonHalfWidth);
        m_BtnCancel.Owner.SetActive(false);
        SetTexts(title, text);
    }

    private void SetTexts(string? title, string? text)
    {
        m_titleLabel.Text = title ?? "";
        m_textLabel.Text = text ?? "";
    }
}
