/*
 * Shows help pages, each an animation taken by index from m_info_ani's name list. Init_Callback,
 * when used, must come before Start, which counts the pages, brings the requested page into range
 * and draws it. The buttons then change m_pageNow and call InfoReset, which redraws arrows,
 * counter and animation from it. Close passes any answer to the first close tween before the base
 * class closes the popup.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Shell.Anim;

namespace Tessellink.Progression;

/// <summary>
/// The paged help: each page is one animation of the tutorial file, in the file's order, turned with the
/// arrows and the OK button; OK on the last page closes. An opener may choose the first page and be
/// answered once the close has finished.
/// </summary>
public sealed class ScriptPopupTutorial : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupTutorial";
    public const string TutorialFile = "tutorial";

    public SceneObject m_buttonOk = null!;
    public SceneObject m_buttonR = null!;
    public SceneObject m_buttonL = null!;
    public Label m_page_info = null!;
    public AF_SPRITE_ANI m_info_ani = null!;
    public int m_pageNow;
    public int m_pageMax = 1;
    public string m_Callback_return = "";
    public UiCallback? m_Callback_Btn;

    protected override string CloseLogText => "튜토리얼 닫기 요청";

    public void Init_Callback(object? _sender, string? _Ok_method, string? _Ok_return, int _start_page)
    {
        if (HasAnswer(_sender, _Ok_method))
        {
            m_Callback_return = _Ok_return ?? "";
            m_Callback_Btn = UiCallback.Call(_sender!, _Ok_method!).WithField(this, nameof(m_Callback_return));
        }
        // Counted from 0 and taken unchecked; Start brings it into range.
        m_pageNow = _start_page;
    }

    protected override void Start()
    {
        base.Start();
        // Loads the file named on the component only if no sprite is there yet, and before the
        // names are counted below.
        if (m_info_ani.IsEmpty() && m_info_ani.m_mesh_name.Length > 0) m_info_ani.SetSprite(m_info_ani.m_mesh_name);
        m_pageMax = m_info_ani.Get_AniNAMEs().Count;
        if (m_pageMax == 0)
            Log.Error($"The tutorial file '{m_info_ani.m_mesh_name}' has no animations; the help shows an empty page.");
        // The inner Max keeps the upper bound at 0 when there are no pages, since Clamp throws if
        // it is below the lower one. With 5 pages, a request for index 7 opens index 4, logged as
        // page 8 and page 5.
        int page = Math.Clamp(m_pageNow, 0, Math.Max(0, m_pageMax - 1));
        if (page != m_pageNow && m_pageMax > 0)
            Log.Warning($"The tutorial has no page {m_pageNow + 1}; it opens at page {page + 1}.");
        m_pageNow = page;
        InfoReset();
    }

    public void Button_OK()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        // With 5 pages OK closes at index 4; with none, 0 >= -1 holds and the first OK closes.
        if (m_pageNow >= m_pageMax - 1)
        {
            Close();
            return;
        }
        m_pageNow++;
        InfoReset();
    }

    public void Button_BACK()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || m_pageNow <= 0) return;
        m_pageNow--;
        InfoReset();
    }

    public void InfoReset()
    {
        m_buttonR.SetActive(m_pageNow < m_pageMax - 1);
        m_buttonL.SetActive(m_pageNow > 0);
        var inv = CultureInfo.InvariantCulture;
        // Shown counting from 1, so index 2 of 5 reads "3/5"; an empty file reads "0/0" and the
        // check below leaves the animation alone.
        m_page_info.Text = (m_pageMax == 0 ? 0 : m_pageNow + 1).ToString(inv) + "/" + m_pageMax.ToString(inv);
        var names = m_info_ani.Get_AniNAMEs();
        if (m_pageNow < names.Count) m_info_ani.SetAnimation(names[m_pageNow]);
    }

    /// <summary>Closes; the opener hears the answer once the close tween has ended.</summary>
    public override void Close()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        if (m_Callback_Btn is { } answer && m_closeTweens.Count > 0)
        {
            // Cleared as it is handed over, so the answer is attached once, and before base.Close
            // so that it is in place when closing begins.
            m_Callback_Btn = null;
            m_closeTweens[0].OnFinished.Add(answer);
        }
        base.Close();
    }

    /// <summary>
    /// Goes through the override above, so the back key obeys the same ready check and also
    /// delivers the answer.
    /// </summary>
    protected override void OnBackKey() => Close();

    public void Event(int msgType, MSG_paser? msg) { }
}
