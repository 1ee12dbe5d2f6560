/*
 * Draws one chapter entry as locked, open or cleared and reports presses to a callback.
 * InitializeChapterButton writes the texts, has UpdateButton draw the state, then stores the
 * callback and the index a listener can read back from the button. UpdateButton does more than
 * draw: when a closed chapter's condition is met it changes PlayerInfo and starts a save.
 * SplitName and ToColor also serve the popup and tab classes of this namespace.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>One chapter of a chapter page: its name, map sizes and progress, or the price that opens it.</summary>
public sealed class ChapterButton : Component
{
    public SceneObject m_NormalObject = null!, m_ClearObject = null!, m_LockObject = null!;
    public Sprite m_Background = null!;
    public Label m_ChapterName = null!, m_ChapterExplain = null!, m_ChapterClearCount = null!;
    public SceneObject m_CrownImg = null!, m_StarImg = null!;
    public Label m_OpenPriceText = null!;
    public List<LabelAutoReseter> m_LabelRefreshList = new();
    public Action<ChapterButton>? m_callback;
    public int m_index = -1;

    public int m_Index => m_index;

    public void InitializeChapterButton(int chapterId, Action<ChapterButton>? callback, int callbackIndexParam)
    {
        var chapter = ChapterList.GetChapter(chapterId);
        if (chapter != null)
        {
            var (first, rest) = SplitName(chapter.ChapterName);
            // Only the first word is translated; the rest is appended as it stands, so "A 3"
            // becomes the translation of "A" followed by " 3".
            m_ChapterName.Text = STM.I.Trans(first) + " " + rest;
            m_ChapterExplain.Text = STM.I.Trans("Size") + " " + chapter.MinMapSize.ToString(CultureInfo.InvariantCulture) + " ∼ " + chapter.MaxMapSize.ToString(CultureInfo.InvariantCulture);
        }
        UpdateButton(chapterId);
        m_callback = callback;
        m_index = callbackIndexParam;
        if (Owner.GetComponent<Button>() is { } b)
        {
            // Old handlers go first, so initializing the same button again still gives one
            // callback per press.
            b.OnClick.Clear();
            b.OnClick.Add(UiCallback.Call(this, nameof(ChapterButtonClick)));
        }
    }

    public void RefreshString()
    {
        foreach (var refresher in m_LabelRefreshList) refresher.Restart();
    }

    /// <summary>A chapter name's first word and the rest after its first blank.</summary>
    public static (string First, string After) SplitName(string name)
    {
        // Only the first blank splits: "A B C" gives "A" and "B C", and a leading blank gives an
        // empty first word.
        int blank = name.IndexOf(' ');
        return blank < 0 ? (name, "") : (name[..blank], name[(blank + 1)..]);
    }

    public void UpdateButton(int chapterId)
    {
        var c = ChapterList.GetChapter(chapterId);
        if (c == null) return;
        if (!c.IsChapterOpen)
        {
            // Zero lets the chapter open now. With OpenType 1 and OpenPrice 30, 30 cleared stages
            // give 0 while 29 leave 1, the crown lock; OpenType 2 stays locked here whatever the
            // count.
            int e = c.OpenType == 1 && PlayerInfo.AllClearCount >= c.OpenPrice ? 0 : c.OpenType;
            if (e != 0)
            {
                m_CrownImg.SetActive(e == 1);
                m_StarImg.SetActive(c.OpenType == 2);
                m_OpenPriceText.Text = c.OpenPrice.ToString(CultureInfo.InvariantCulture);
                m_NormalObject.SetActive(false);
                m_ClearObject.SetActive(false);
                m_LockObject.SetActive(true);
                m_Background.Color = ToColor(GlobalDefine.ChapterColor_Locked);
                return;
            }
            // The chapter starts with a count of 0, which is saved, and control falls through to
            // draw it as open in this same call.
            PlayerInfo.SetClearCount(chapterId, 0);
            Component host = SceneController.GetInstance() is { } sc ? sc : this;
            host.StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string> { ["chapter_info"] = PlayerInfo.ToJsonString() }, null, false));
        }
        int count = PlayerInfo.GetClearCount(chapterId);
        m_ChapterClearCount.Text = count.ToString(CultureInfo.InvariantCulture) + "/" + c.AllStageCount.ToString(CultureInfo.InvariantCulture);
        m_Background.Color = ToColor(count < c.AllStageCount ? GlobalDefine.ChapterColor_Opened : GlobalDefine.ChapterColor_Cleared);
        m_NormalObject.SetActive(true);
        // The cleared mark is added to the normal view: 10 of 10 shows both objects, 9 of 10 only
        // the normal one.
        m_ClearObject.SetActive(count >= c.AllStageCount);
        m_LockObject.SetActive(false);
    }

    public void ChapterButtonClick() => m_callback?.Invoke(this);

    internal static UiColor ToColor(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
