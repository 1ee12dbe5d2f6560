/*
 * Asks whether to buy a chapter and hands the answer to the caller as true or false.
 * OpenChapterBuyPopup creates and fills the popup, and each button handler takes the callback,
 * calls it and closes. No gems are deducted here; acting on the answer is the callback's part.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>The purchase of a chapter sold for gems: buy or close, answered once.</summary>
public sealed class ChapterBuyPopup : ScriptPopupBase
{
    public const string TemplatePath = "Templates/UI/Popup_BuyChapter";

    public Label m_titleName = null!;
    public Label m_starCount = null!;
    public Action<bool>? m_callback;

    public static ChapterBuyPopup? OpenChapterBuyPopup(SceneObject parent, string chapterName, int needStar, Action<bool> callback)
    {
        var o = World.Current?.Templates.Instantiate(TemplatePath, parent);
        // With no popup created, the callback is not called, so a caller must check for null.
        if (o == null) return null;
        o.SetActive(true);
        var popup = o.GetComponent<ChapterBuyPopup>()!;
        popup.InitializePopup(chapterName, needStar, callback);
        return popup;
    }

    public void InitializePopup(string chapterName, int needStar, Action<bool> callback)
    {
        string w = ChapterButton.SplitName(chapterName).First;
        // Replace throws on an empty search text, which a name with a leading blank would give.
        m_titleName.Text = w.Length == 0 ? chapterName : chapterName.Replace(w, STM.I.Trans(w), StringComparison.Ordinal);
        m_starCount.Text = needStar.ToString(CultureInfo.InvariantCulture);
        m_callback = callback;
    }

    public void OnBuyClicked()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || m_callback == null) return;
        var cb = m_callback;
        // Cleared before the call, so a press made while the callback runs cannot answer twice.
        m_callback = null;
        cb(true);
        Close();
    }

    public void OnCloseButtonClicked()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        var cb = m_callback;
        m_callback = null;
        cb?.Invoke(false);
        Close();
    }

    protected override void OnBackKey() => OnCloseButtonClicked();
}
