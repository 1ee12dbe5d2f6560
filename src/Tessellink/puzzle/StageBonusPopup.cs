/*
 * Shows a bonus text and count in whichever labels are set, then on closing runs the opener's
 * callback and destroys its own object.
 */
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>Announces a one-item bonus. It grants nothing itself: the opener pays before opening or in the close callback.</summary>
public class StageBonusPopup : PopupBase
{
    public Label? m_BonusText;
    public Label? m_RewardCounterText;
    public Label? m_RewardItemText;

    public override bool PopupInitialize(object? data)
    {
        // Null data gives an empty text; a missing label is skipped and the result is still true.
        if (m_BonusText != null) m_BonusText.Text = data?.ToString() ?? string.Empty;
        return true;
    }

    public void SetBonusCountText(int count)
    {
        string text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_RewardCounterText != null) m_RewardCounterText.Text = text;
        if (m_RewardItemText != null) m_RewardItemText.Text = text;
    }

    public void OnClose()
    {
        // Runs before Destroy, so the opener's callback can still read the popup's labels.
        Callback_OnClose();
        Owner.Destroy();
    }

    protected override void Update()
    {
        if (STM.I.Is_PRESS_BACK(this)) OnClose();
    }
}
