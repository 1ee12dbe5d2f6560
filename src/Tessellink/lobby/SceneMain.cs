using System.Collections;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Sound;

namespace Tessellink.Lobby;

/// <summary>
/// The lobby: every entry to the main menu runs its start-up chain (terms, social or device login with the
/// join when needed, the social link, the load of the saved progress), then fills its counters and waits
/// for its buttons. A popup open under <see cref="m_PopupParent"/> pauses the chain's per-frame part.
/// </summary>
public sealed partial class SceneMain : Component, EventReceiver, SceneController.ISceneHandler
{
    public enum UI_STATE
    {
        CREATED = 0,
        CHECK_POLICY = 1,
        CHECK_NOTICE = 2,
        CHECK_LOGIN_SOCIAL = 3,
        CHECK_JOIN = 4,
        CHECK_LOGIN = 5,
        CHECK_SOCIAL = 6,
        CHECK_OTHRTGAME = 7,
        CHECK_ATTENDANCE = 8,
        GET_DATA = 9,
        CALL_GACHA_DETAIL = 10,
        WAIT_BUTTON = 11,
        READY_TOUCH = 12,
    }

    public const string SocialTypeKey = "SOCIAL_TYPE";
    public const string SocialIdKey = "SOCIAL_ID";
    public const string LoginUidKey = Net_ST.AccountIdKey;
    public const string FiveStarAskedKey = "GIVE_ME_FIVE_STAR";
    public const string TitleObjectName = "Ani_타이틀";

    /// <summary>The server's message strip's text, from the strip.</summary>
    [ObjectPaths]
    public static class TopMessagePaths
    {
        public const string Label = "Label";
    }
    public const string JapaneseTitleSuffix = "_jp";
    /// <summary>Cleared stages after which the rating prompt is offered once.</summary>
    public const int RatingPromptClears = 10;

    public UI_STATE m_UI_SATATE;
    public TYPE_MEDIA m_MEDIA;
    public SceneObject m_PopupParent = null!;
    public SceneObject? m_PopupInven, m_PopupShop, m_PopupCoupon, m_PopupGacha, m_PopupLeaveAccount, m_PopupMail,
        m_PopupOption, m_PopupPolicy, m_PopupFiveStar, m_PopupSocial;
    public SceneObject? m_BonusPopupTemplate;
    public SceneObject? m_top_message;
    public Label? m_nickname;
    public Label? m_stage_now;
    public Label? m_rank_now;
    public SceneObject? m_Gem;
    public SceneObject? m_Media_FB, m_Media_YT;
    public AF_SPRITE_ANI? m_RewardBox_Time, m_RewardBox_Per;
    public bool m_lastConnectState;
    public int m_rank = -1;
    public BackgroundObj? m_backgroundObj;
    public SceneObject? m_dailyQuestCounter, m_achiCounter;
    public Table? m_StageClearCountTable, m_RankTextTable;
    public Sprite? m_mainTitleObj;
    public Routine? m_setClearCountRoutine;
    public Routine? m_dailyQuestRoutine;
    /// <summary>The hint counter of the player's bar.</summary>
    public Label? m_hintLabel;
    private bool m_entered;

    // Kept across scene loads, as the selection pages read and set the background too.
    public static int m_BackgroundIndex { get => BackgroundColorLoop.m_BackgroundIndex; set => BackgroundColorLoop.m_BackgroundIndex = value; }
    public static float m_BackgroundCountTime { get => BackgroundColorLoop.m_BackgroundCountTime; set => BackgroundColorLoop.m_BackgroundCountTime = value; }
    // The in-game screen keeps the count, as it is the one that plays the games.
    public static int m_GamePlayed { get => GameManager.GamesPlayed; set => GameManager.GamesPlayed = value; }
    public static bool playBGM { get => S.PlayBgm; set => S.PlayBgm = value; }
    public static bool checkedOnce { get => S.CheckedOnce; set => S.CheckedOnce = value; }

    /// <summary>Picks the first background and the order of the lobby music; tests make it fixed.</summary>
    public static Func<int, int> RandomInt { get => S.RandomInt; set => S.RandomInt = value; }

    // The current session's lobby: what it did once in the run, its chance and the seams tests replace.
    private sealed class State
    {
        public bool PlayBgm;
        public bool CheckedOnce;
        public Func<int, int> RandomInt = Chance.Next;
        public Action<SceneMain>? OpenShop = DefaultOpenShop;
        public Action<SceneMain>? OpenCoupon = DefaultOpenCoupon;
        public Action<SceneMain>? OpenMail = DefaultOpenMail;
        public Action<SceneMain>? OpenInven = DefaultOpenInven;
        public Func<BaseRewardAd> RewardAd = static () => G.Ads.RewardAd;
    }

    private static State S => GameSession.Current.Of<State>();

    private static bool IsDev => Net_ST.IsDevelopmentBuild;

    protected override void Start()
    {
        G.Init();
        Net_ST.I.Connect(true, this);
        Net_ST.I.Regist_AlertForm(this);
        STD.I.m_isView_MainPolicy = VIEW_STATE.NONE;
        if (m_stage_now != null) m_stage_now.Text = STD.I.m_textSTAGE;
        m_BackgroundIndex = RandomInt(BackgroundColorLoop.BackgroundCount);
        m_backgroundObj?.InitializeBackground(0);
        if (!playBGM)
        {
            playBGM = true;
            var music = new List<SoundList> { SoundList.Sound_BGM_MainScene_01, SoundList.Sound_BGM_MainScene_02 };
            if (RandomInt(2) == 1) music.Reverse();
            SoundManager.PlayBGMs(music);
        }
        // The sub-scene controller may have entered the menu already in this frame.
        if (!m_entered) SceneInit();
    }

    public void SceneInit()
    {
        if (Net_ST.m_LANG == "ja" && m_mainTitleObj != null && !(m_mainTitleObj.SpriteName ?? "").Contains(JapaneseTitleSuffix, StringComparison.Ordinal))
        {
            m_mainTitleObj.SpriteName += JapaneseTitleSuffix;
            m_mainTitleObj.MakePixelPerfect();
        }
        m_entered = true;
        m_UI_SATATE = UI_STATE.CREATED;
        STM.I.PopupEyecatch(m_PopupParent, false);
        SelectSceneInfo.CurrentChapterPageIndex = -1;
        SelectSceneInfo.CurrentStagePageIndex = -1;
    }

    private bool IsPopupOpen => m_PopupParent.Children.Any(c => c.IsAlive);

    /// <summary>
    /// The connection is up and has its key. The lobby waits for that rather than for
    /// <see cref="Net_ST.IsConnect"/>, which already holds while a connect is being tried: offline, every
    /// failing retry would otherwise look like the connection coming back and rerun the chain, keeping
    /// the lobby from its buttons.
    /// </summary>
    private static bool IsReadyForMessages() =>
        Net_ST.I.IsConnect() && Net_ST.I.Socket.STATE is SOCKET_STATE.MSGREADY or SOCKET_STATE.MSGWAITING;

    protected override void Update()
    {
        bool connected = IsReadyForMessages();
        if (connected && !m_lastConnectState && m_UI_SATATE == UI_STATE.READY_TOUCH)
        {
            if (Net_ST.I.m_Q_LoginMsg.Length == 0)
            {
                m_lastConnectState = true;
                SetState(UI_STATE.CHECK_LOGIN_SOCIAL);
                return;
            }
            Net_ST.I.Call_InvenMoney(null);
        }
        m_lastConnectState = connected;
        if (m_backgroundObj != null) MakeBackGroundColorLoop(m_backgroundObj);
        RankLabelCheck();
        if (IsPopupOpen) return;

        switch (m_UI_SATATE)
        {
            case UI_STATE.CREATED:
                SetState(UI_STATE.CHECK_POLICY);
                break;
            case UI_STATE.CHECK_POLICY:
                CheckPolicy();
                break;
        }

        if (m_UI_SATATE == UI_STATE.READY_TOUCH && STM.I.Is_PRESS_BACK(this) && !IsPopupOpen) OpenExitPopup();

        if (m_hintLabel != null) m_hintLabel.Text = Net_ST.I.INVEN_HINT.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_nickname != null && m_nickname.Text != STD.I.m_myNick)
        {
            m_nickname.Enabled = false;
            m_nickname.Text = STD.I.m_myNick;
            m_nickname.Enabled = true;
        }
    }

    public static void MakeBackGroundColorLoop(BackgroundObj obj) => BackgroundColorLoop.MakeBackGroundColorLoop(obj, obj.Time.DeltaTime);

    private void CheckPolicy()
    {
        switch (STD.I.m_isView_MainPolicy)
        {
            case VIEW_STATE.SHOWING:
                return;
            // The desktop is not a phone with a system language to test: the consent is asked until given.
            case VIEW_STATE.NONE when !STD.I.MAINMENU_POLICY:
                var popup = m_PopupPolicy.Alive() ? Make_Popup(m_PopupPolicy, false) : Make_Popup(ShellTemplates.TemplatePopupPolicy, false);
                if (popup == null) return;
                popup.GetComponent<ScriptPopupPolicy>()?.Init_Callback(this, nameof(CallBack), AnswerPolicyAccept, AnswerPolicyRefuse);
                STD.I.m_isView_MainPolicy = VIEW_STATE.SHOWING;
                return;
            default:
                SetState(UI_STATE.CHECK_NOTICE);
                return;
        }
    }

    public void SetState(UI_STATE state)
    {
        while (true)
        {
            m_UI_SATATE = state;
            Check_Online();
            if (IsDev) STM.I.ShowToast(m_UI_SATATE.ToString());
            switch (m_UI_SATATE)
            {
                case UI_STATE.CHECK_NOTICE:
                    state = UI_STATE.CHECK_LOGIN_SOCIAL;
                    continue;
                case UI_STATE.CHECK_LOGIN_SOCIAL:
                    StartRoutine(Check_Login_Social());
                    return;
                case UI_STATE.CHECK_JOIN:
                    StartRoutine(Net_ST.I.QUICK_JOIN(r => SetState(r.IsSuccess ? UI_STATE.CHECK_LOGIN : UI_STATE.GET_DATA)));
                    return;
                case UI_STATE.CHECK_LOGIN:
                    StartRoutine(Check_Login());
                    return;
                case UI_STATE.CHECK_SOCIAL:
                    StartRoutine(Check_Social());
                    return;
                case UI_STATE.CHECK_OTHRTGAME:
                case UI_STATE.CHECK_ATTENDANCE:
                    state = m_UI_SATATE + 1;
                    continue;
                case UI_STATE.GET_DATA:
                    GetData();
                    return;
                default:
                    return;
            }
        }
    }

    /// <summary>Offline, the login steps are skipped and the saved progress is read from the local copies.</summary>
    public void Check_Online()
    {
        if (m_UI_SATATE < UI_STATE.CHECK_NOTICE || m_UI_SATATE > UI_STATE.CHECK_ATTENDANCE || Net_ST.I.IsConnect()) return;
        if (IsDev) STM.I.ShowToast("[오프라인 감지] GET_DATA 상태로 변환");
        m_UI_SATATE = UI_STATE.GET_DATA;
    }

    protected override void OnEnable() => Log.Info("[SceneMain] Enabled");

    protected override void OnDisable() => Log.Info("[SceneMain] Disabled");

    protected override void OnDestroy()
    {
        if (World.Disposed) return;
        AF_STM.I.Resource_Clear();
    }
}
