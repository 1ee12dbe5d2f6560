/*
 * Shows one of three selection pages, chosen by SelectSceneInfo.CurrentSelectType, and forwards
 * input to it. SceneInit switches the panels, hands the page this controller and registers the
 * back-key and resume handlers, which OnDestroy withdraws. Clicks and back presses read the
 * selection record afresh, so after changing the record SceneInit must run again to keep the
 * visible panel and the addressed page the same. Popups hang under m_PopupParent, and a live child
 * there holds back the go-to-main question.
 */
using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Social;

namespace Tessellink.Shell;

/// <summary>
/// The selection sub-scene: shows the page the selection record asks for (chapters and stages, daily
/// quests or ranking), routes the back key and the back and shop buttons to it, and keeps the gem counter.
/// </summary>
public sealed class MainSceneManager : Component, SceneController.ISceneHandler
{
    /// <summary>What a selection page does for the controller.</summary>
    public abstract class SubSceneManagerBase : Component
    {
        public abstract void InitializeManager(MainSceneManager mainScene, Action? initCallback);
        public abstract void GoBackButtonClicked();
        public abstract void OpenStarShop();
        /// <summary>
        /// True means the page has used up the key press; false lets the controller go on to its
        /// go-to-main question.
        /// </summary>
        public abstract bool OnBackKey();
    }

    /// <summary>
    /// Given to the go-to-main popup as its yes answer and compared again in CallBack, so both uses
    /// must keep the same string.
    /// </summary>
    public const string AnswerMainMenu = "ok_메인화면";

    public BackgroundObj? m_BackGroundObject;
    public SceneObject m_SelectPanel = null!;
    public SubSceneManagerBase? m_SelectSceneManager;
    public SceneObject m_DailyQuestPanel = null!;
    public SubSceneManagerBase? m_DailyQuestManager;
    public SceneObject m_RankingPanel = null!;
    public SubSceneManagerBase? m_RankingManager;
    public SceneObject m_PopupParent = null!;
    public SceneObject? m_ShopPopupTemplate;
    public string? m_ShopPopupTemplatePath;
    public Label? m_starCountText;
    public SceneObject? m_ClearCountObj;
    public SceneObject? m_StarCounter;
    /// <summary>
    /// While true, DoBackButton ignores clicks; GotoMainPage sets it until the scene switch calls
    /// back.
    /// </summary>
    public bool blockButton;
    public Routine? m_pauseAdShowRoutine;
    private Action? m_resumeHandler;

    private static SelectSceneInfo.SelectType Current => SelectSceneInfo.CurrentSelectType;

    protected override void Start() => m_BackGroundObject?.InitializeBackground(0);

    public void SceneInit()
    {
        InitScreen(() => Log.Info("SceneInitEnd"));
        GlobalInputManager.BackKeyEvent = OnBackKeyClicked;
        // Once, however often the page is entered; removed when this controller goes.
        m_resumeHandler ??= OnAppPause;
        // Removing a handler that is not subscribed does nothing, so the first entry takes the
        // same path as later ones.
        GlobalInputManager.AppResumeEvent -= m_resumeHandler;
        GlobalInputManager.AppResumeEvent += m_resumeHandler;
        STM.I.PopupEyecatch(m_PopupParent, false);
    }

    private void InitScreen(Action initCallback)
    {
        // Read once, so the panels and the initialised page agree. DailyQuest, for example, leaves
        // its own panel and the star counter on and the other three objects off.
        var t = Current;
        m_ClearCountObj?.SetActive(t == SelectSceneInfo.SelectType.SelectChapterStage);
        m_SelectPanel.SetActive(t == SelectSceneInfo.SelectType.SelectChapterStage);
        m_DailyQuestPanel.SetActive(t == SelectSceneInfo.SelectType.DailyQuest);
        m_RankingPanel.SetActive(t == SelectSceneInfo.SelectType.Ranking);
        m_StarCounter?.SetActive(t != SelectSceneInfo.SelectType.Ranking);
        // Runs after the panels are switched, so the page is initialised with its panel already
        // active. Without a page for the type, initCallback is not run.
        PageOf(t)?.InitializeManager(this, initCallback);
    }

    private SubSceneManagerBase? PageOf(SelectSceneInfo.SelectType t) => t switch
    {
        SelectSceneInfo.SelectType.SelectChapterStage => m_SelectSceneManager,
        SelectSceneInfo.SelectType.DailyQuest => m_DailyQuestManager,
        SelectSceneInfo.SelectType.Ranking => m_RankingManager,
        _ => null,
    };

    public void GotoMainPage()
    {
        blockButton = true;
        SceneController.GetInstance()?.SwitchSceneWithEyeCatch(m_PopupParent, SceneController.SceneList.MainMenu, () => blockButton = false);
    }

    public void OpenShopPopup()
    {
        if (m_ShopPopupTemplate.Alive() || m_ShopPopupTemplatePath != null) Make_Popup(m_ShopPopupTemplate);
        else GameParts.Current.OpenShop(m_PopupParent);
    }

    public SceneObject? Make_Popup(SceneObject? template)
    {
        // A live template wins; otherwise the shop's template path is used, and with neither the
        // result is null.
        var o = template.Alive() ? World.Instantiate(template!, m_PopupParent)
            : m_ShopPopupTemplatePath != null ? World.Templates.Instantiate(m_ShopPopupTemplatePath, m_PopupParent) : null;
        if (o == null) return null;
        o.SetActive(true);
        o.LocalScale = m_PopupParent.LocalScale;
        return o;
    }

    public void DoBackButton()
    {
        if (blockButton) return;
        PageOf(Current)?.GoBackButtonClicked();
    }

    public void OpenShopClicked() => PageOf(Current)?.OpenStarShop();

    public void OnBackKeyClicked()
    {
        // The handler stays registered after another scene becomes current, so presses meant for
        // that scene are dropped here.
        if (SceneController.GetInstance()?.CurrentScene != SceneController.SceneList.Selection) return;
        if (PageOf(Current) is { } page && page.OnBackKey()) return;
        // The question itself hangs here, so a second press finds it and does not stack another.
        if (m_PopupParent.Children.Any(c => c.IsAlive)) return;
        var popup = STM.I.PopupGotoMain(this, m_PopupParent, STM.I.Trans("메인화면"), STM.I.Trans("게임 초기화면으로 이동합니다."), nameof(CallBack), AnswerMainMenu);
        popup?.SetParent(m_PopupParent);
    }

    /// <summary>
    /// Subscribed to AppResumeEvent, so it runs on resume despite its name. Further resumes are
    /// ignored while the routine is pending.
    /// </summary>
    public void OnAppPause()
    {
        if (m_pauseAdShowRoutine != null) return;
        m_pauseAdShowRoutine = StartRoutine(ResumeRoutine());
    }

    private IEnumerator ResumeRoutine()
    {
        // Puts the clearing below in a later step than the assignment in OnAppPause; cleared
        // first, the field would then be set for good and block later resumes.
        yield return null;
        Log.Info("광고Showed");
        m_pauseAdShowRoutine = null;
    }

    public void CallBack(string text)
    {
        Log.Info("CallBack: " + text);
        if (ScriptPopupText.Action(text) == AnswerMainMenu)
            SceneController.GetInstance()?.SwitchSceneWithEyeCatch(m_PopupParent, SceneController.SceneList.MainMenu);
    }

    protected override void Update()
    {
        // Copied every frame, so the counter follows INVEN_GEM without any change notice.
        if (m_starCountText != null) m_starCountText.Text = Net_ST.I.INVEN_GEM.ToString(CultureInfo.InvariantCulture);
        if (Current != SelectSceneInfo.SelectType.SelectChapterStage && m_BackGroundObject != null)
            BackgroundColorLoop.MakeBackGroundColorLoop(m_BackGroundObject, Time.DeltaTime);
    }

    protected override void OnDestroy()
    {
        if (World.Disposed) return;
        if (m_resumeHandler != null) GlobalInputManager.AppResumeEvent -= m_resumeHandler;
        // Cleared only while it is still this controller's; a handler that another screen has
        // since installed must survive.
        if (GlobalInputManager.BackKeyEvent == OnBackKeyClicked) GlobalInputManager.BackKeyEvent = null;
    }
}
