/*
 * Shows a reward as a star count or as a hint count and reports back to the opener on dismissal.
 * init_reward prepares it all: it binds one answer to three buttons and switches on the display
 * that fits.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>The reward dialog: an amount of stars, or of hints.</summary>
public sealed class ScriptPopupReward : ScriptPopupBase
{
    public const string HintText = "Hint";

    public Label m_titleLabel = null!;
    public SceneObject m_starImgObj = null!;
    public Label m_rewardStarText = null!;
    public SceneObject m_textLabelObj = null!;
    public Label m_rewardHintText = null!;
    public Button m_BtnOk = null!;
    public string m_Ok_return = "";
    public Button m_BtnShadow = null!;

    public void init_reward(object? _sender, string? _Ok_method, string? _Ok_return, string? _title, bool _isHint, int _rewardValue)
    {
        if (HasAnswer(_sender, _Ok_method))
        {
            m_Ok_return = _Ok_return ?? "";
            // OK, close and backdrop share one answer, so whichever is clicked first uses it up.
            AddAnswer(Answer(_sender!, _Ok_method!, nameof(m_Ok_return)), m_BtnOk, m_BtnClose, m_BtnShadow);
        }
        m_titleLabel.Text = _title ?? "";
        m_starImgObj.SetActive(!_isHint);
        m_textLabelObj.SetActive(_isHint);
        string amount = _rewardValue.ToString(CultureInfo.InvariantCulture);
        // Both labels are filled whichever is shown: 5 gives the translated word and " 5" here,
        // and a bare "5" for stars.
        m_rewardHintText.Text = STM.I.Trans(HintText) + " " + amount;
        m_rewardStarText.Text = amount;
    }

    public void Button_OK() { }

    public void Button_CANCEL() { }

    /// <summary>
    /// Clicks OK, so the back key also delivers the answer.
    /// </summary>
    protected override void OnBackKey() => m_BtnOk.SendClick();
}
