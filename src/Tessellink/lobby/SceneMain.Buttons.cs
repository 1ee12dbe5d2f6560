/*
 * Turns lobby button presses into popups, scene switches, links and saved counters, and takes back
 * what the popups and the server answer. A popup opened with a question gets the method name
 * CallBack and an answer word; on a press that word returns, with typed text after a '|', and
 * CallBack picks the next step. Make_Popup enforces one popup at a time unless the caller insists.
 * The UI state is the shared lock: going to the selection scene leaves READY_TOUCH first, and
 * SwitchToSelection restores it in its completion action. Server messages arrive in Event instead.
 */
using System.Collections;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Store;

namespace Tessellink.Lobby;

// The lobby's buttons, the answers its popups give through CallBack, and the server replies it receives.
public sealed partial class SceneMain
{
    /// <summary>
    /// CallBack compares these words exactly with the text before the first '|', so a word must not
    /// contain that character, and two case labels must not share a value.
    /// </summary>
    public const string AnswerPolicyAccept = "ok_약관동의";
    public const string AnswerPolicyRefuse = "ok_약관거부";
    public const string AnswerGotoLogo = "ok_로고로이동";
    public const string AnswerExit = "ok_게임종료";
    public const string AnswerExitCancel = "ok_게임종료취소";
    public const string AnswerSocialLogin = "ok_소셜로그인시도";
    public const string AnswerRate = "ok_별점평가";
    public const string AnswerRateEnd = "ok_별점평가종료";
    public const string AnswerTutorialEnd = "ok_튜토리얼종료";
    public const string AnswerLeave = "ok_탈퇴한다";
    public const string AnswerSuggest = "ok_건의한다";
    public const string AnswerNickChange = "ok_닉네임변경";
    public const string AnswerNickEntry = "ok_닉네임입력";
    /// <summary>The answers of the account-switch question after a social id that another account owns.</summary>
    public const string AnswerSwitchAccount = AnswerSocialLogin;
    public const string AnswerKeepAccount = "ok_계정유지";
    public const string FiveStarViewKey = "FIVE_STAR_VIEW";
    public const string TutorialViewKey = "TUTORIAL_VIEW";
    public const string BigBannerOffTimeKey = "BIG_BANNER_OFFTIME";
    public const string TestSceneName = "MainTestScene";
    /// <summary>The rating popup opens on this count of the rating button's counter.</summary>
    public const int FiveStarOpenCount = 5;

    /// <summary>Opens the shop popup over the lobby, its bought items flying to the gem counter; tests replace it.</summary>
    public static Action<SceneMain>? OpenShop { get => S.OpenShop; set => S.OpenShop = value; }

    internal static void DefaultOpenShop(SceneMain m)
    {
        // With no registered template nothing opens, and the caller is not told.
        if (m.World.Templates.Has(ScriptPopupShopLite.TemplatePath)) ScriptPopupShopLite.Open(m.m_PopupParent, m.m_Gem);
    }

    /// <summary>Opens the coupon popup over the lobby; tests replace it.</summary>
    public static Action<SceneMain>? OpenCoupon { get => S.OpenCoupon; set => S.OpenCoupon = value; }

    internal static void DefaultOpenCoupon(SceneMain m)
    {
        if (m.World.Templates.Has(ScriptPopupCoupon.TemplatePath)) ScriptPopupCoupon.Open(m.m_PopupParent);
    }

    /// <summary>
    /// False while the start-up chain runs and during a switch to the selection scene, so a second
    /// tap cannot start a second switch.
    /// </summary>
    private bool IsIdle => m_UI_SATATE == UI_STATE.READY_TOUCH;

    /// <summary>A copy of <paramref name="template"/> under the popup parent; none while another popup is
    /// open, unless the popup is a must.</summary>
    public SceneObject? Make_Popup(SceneObject? template, bool isMust)
    {
        // A refusal returns null, so callers chain with ?. to skip the set-up of a popup that was
        // not made. In developer mode the names of the open popups are shown as toasts, to tell
        // which one is blocking.
        if (!isMust && IsPopupOpen)
        {
            if (IsDev)
            {
                int i = 0;
                foreach (var c in m_PopupParent.Children) STM.I.ShowToast(i++ + " : " + c.Name);
            }
            return null;
        }
        // A template that is null or already destroyed gives null here instead of reaching
        // Instantiate.
        var o = template.Alive() ? World.Instantiate(template!, m_PopupParent) : null;
        if (o == null) return null;
        o.SetActive(true);
        o.LocalScale = m_PopupParent.LocalScale;
        return o;
    }

    /// <summary>A popup made from a registered template path, for templates the layout does not hold.</summary>
    private SceneObject? Make_Popup(string templatePath, bool isMust)
    {
        if (!World.Templates.Has(templatePath)) return null;
        // The call with a null template only borrows the refusal of the other overload: a popup is
        // open, so it shows the developer toasts and returns null before it looks at the template.
        if (!isMust && IsPopupOpen) return Make_Popup((SceneObject?)null, false);
        var o = World.Templates.Instantiate(templatePath, m_PopupParent);
        if (o == null) return null;
        o.SetActive(true);
        o.LocalScale = m_PopupParent.LocalScale;
        return o;
    }

    /// <summary>Opens the mail box over the lobby; tests replace it.</summary>
    public static Action<SceneMain>? OpenMail { get => S.OpenMail; set => S.OpenMail = value; }

    internal static void DefaultOpenMail(SceneMain m) => ScriptPopupMail.Open(m.m_PopupParent);

    public void Show_Mail()
    {
        // The popup check stands here as well as in Make_Popup because the OpenMail action does
        // not pass through Make_Popup.
        if (!IsIdle || IsPopupOpen) return;
        if (OpenMail != null) OpenMail(this);
        else Make_Popup(m_PopupMail, false);
    }

    public void Show_Inven()
    {
        if (!IsIdle || IsPopupOpen) return;
        // The layout's own template goes first here and the replaceable action second, the reverse
        // of the mail, coupon and shop buttons.
        if (m_PopupInven.Alive()) Make_Popup(m_PopupInven, false);
        else OpenInven?.Invoke(this);
    }

    public void Show_Coupon()
    {
        if (!IsIdle || IsPopupOpen) return;
        if (OpenCoupon != null) OpenCoupon(this);
        else Make_Popup(m_PopupCoupon, false);
    }

    public void Show_Option()
    {
        if (!IsIdle) return;
        // An open popup is not checked here; Make_Popup refuses with null and the binding is
        // skipped. BindLobby hands the options popup the two actions behind its account withdrawal
        // and support message buttons.
        Make_Popup(m_PopupOption, ScriptPopupOption.TemplatePath, false)?.GetComponent<ScriptPopupOption>()?.BindLobby(Show_LeaveAccount, Show_SandMail);
    }

    /// <summary>The layout's template when it holds one, else the registered one, drawn above the lobby as the shop is.</summary>
    private SceneObject? Make_Popup(SceneObject? layoutTemplate, string templatePath, bool isMust)
    {
        var popup = layoutTemplate.Alive() ? Make_Popup(layoutTemplate, isMust) : Make_Popup(templatePath, isMust);
        // The depth counts from the popup parent's panel, or from 0 when the parent has none. A
        // popup without a Panel keeps its depth.
        if (popup?.GetComponent<Panel>() is { } panel) panel.Depth = (m_PopupParent.GetComponent<Panel>()?.Depth ?? 0) + STM.PopupDepthStep;
        return popup;
    }

    public void Show_Shop()
    {
        if (!IsIdle || IsPopupOpen) return;
        if (OpenShop != null) OpenShop(this);
        else Make_Popup(m_PopupShop, false);
    }

    public void Show_Tutorial()
    {
        if (!IsIdle) return;
        // The lock is set before the answer is raised, since CallBack starts the scene switch at
        // once. The tutorial's end answer is used directly, without a popup in between.
        SetState(UI_STATE.WAIT_BUTTON);
        CallBack(AnswerTutorialEnd);
        Net_ST.SAVETEXT(TutorialViewKey, "true");
    }

    /// <summary>The chapter list: the lobby's play button, the way to the chapters behind the loading animation.</summary>
    public void GotoChapterList() => Show_Tutorial();

    public void GotoDailyQuest()
    {
        if (!IsIdle) return;
        SetState(UI_STATE.WAIT_BUTTON);
        SelectSceneInfo.CurrentSelectType = SelectSceneInfo.SelectType.DailyQuest;
        SwitchToSelection();
    }

    /// <summary>
    /// Also the action handed to SetNickName_Routine after a nickname is typed. The idle check
    /// applies then too: if the lobby has left READY_TOUCH by that time, the ranking does not open.
    /// </summary>
    public void GotoRankingScene()
    {
        if (!IsIdle) return;
        SetState(UI_STATE.WAIT_BUTTON);
        SelectSceneInfo.CurrentSelectType = SelectSceneInfo.SelectType.Ranking;
        SwitchToSelection();
    }

    public void Show_AchiPopup()
    {
        if (!IsIdle || IsPopupOpen) return;
        var popup = World.Templates.Has(ScriptPopupAchievement.TemplatePath)
            ? World.Templates.Instantiate(ScriptPopupAchievement.TemplatePath, m_PopupParent) : null;
        if (popup == null) return;
        popup.SetActive(true);
        popup.GetComponent<ScriptPopupAchievement>()?.Init(true);
        // The counter in the lobby is recounted only after the popup has gone, so what the player
        // does inside it is included.
        StartRoutine(RefreshAchiWhenClosed(popup));
    }

    /// <summary>
    /// Looks once per frame whether the popup still lives, so it needs no closing callback from the
    /// popup.
    /// </summary>
    private IEnumerator RefreshAchiWhenClosed(SceneObject popup)
    {
        while (popup.Alive()) yield return null;
        AchiCounterSet();
    }

    public void Show_Back()
    {
        // The idle state is not required, so the exit question can also be opened while the
        // start-up chain is still running.
        if (!IsPopupOpen) OpenExitPopup();
    }

    /// <summary>The developer test scene; test builds only, since it can switch every ad off and buy test products.</summary>
    public void Show_Test()
    {
        if (!MainTestScene.IsAllowed)
        {
            Log.Warning("SceneMain: the test scene opens only in test builds.");
            return;
        }
        World.LoadScene(TestSceneName);
    }

    public void Show_BigBanner_reset() => Net_ST.SAVETEXT(BigBannerOffTimeKey, "");

    /// <summary>
    /// Yes only leads on to the leave popup, which CallBack opens; this question itself sends
    /// nothing to the server.
    /// </summary>
    public void Show_LeaveAccount() =>
        STM.I.PopupYesNo(this, m_PopupParent, STM.I.Trans("안내"), STM.I.Trans("계정 탈퇴를 진행하시겠습니까?\n탈퇴를 결정하신 이후 철회는 불가능합니다."), nameof(CallBack), AnswerLeave, null, null);

    /// <summary>
    /// The typed text comes back as the payload of AnswerSuggest. CallBack mails it with this scene
    /// as the sender, and the result arrives in Event as MAIL_ADMIN.
    /// </summary>
    public void Show_SandMail() =>
        STM.I.PopupText(this, m_PopupParent, nameof(CallBack), AnswerSuggest, STM.I.Trans("신고및 건의"), STM.I.Trans("이런점이 불만 입니다."), STM.I.Trans("신고및 건의사항을 적어주세요"), true);

    public void Click_FaceBook() => OpenLink(G.BuildSettings.LinkUrl_Media_FACEBOOK);

    public void Click_Youtube() => OpenLink(G.BuildSettings.LinkUrl_Media_YOUTUBE);

    private static void OpenLink(string? url) => Device.OpenUrl(url);

    public void Click_Media()
    {
        // The value names the link the visible button will open next. With YOUTUBE showing, a tap
        // opens YouTube and then shows FACEBOOK. Any other value opens no link and only picks one
        // of the two at random to show.
        switch (m_MEDIA)
        {
            case TYPE_MEDIA.YOUTUBE:
                Click_Youtube();
                m_MEDIA = TYPE_MEDIA.FACEBOOK;
                break;
            case TYPE_MEDIA.FACEBOOK:
                Click_FaceBook();
                m_MEDIA = TYPE_MEDIA.YOUTUBE;
                break;
            default:
                m_MEDIA = RandomInt(2) == 0 ? TYPE_MEDIA.YOUTUBE : TYPE_MEDIA.FACEBOOK;
                break;
        }
        m_Media_FB?.SetActive(m_MEDIA == TYPE_MEDIA.FACEBOOK);
        m_Media_YT?.SetActive(m_MEDIA == TYPE_MEDIA.YOUTUBE);
    }

    public void Show_Message()
    {
        string title = STM.I.Trans(G.BuildSettings.ProductName ?? "");
        string message = STM.I.Trans("남녀노소 누구나 즐거운 게임!") + "\r\n" + STM.I.Trans("10,000개의 무료 퍼즐이 당신의 두뇌를 아름답게합니다!") + "\r\n" + (G.BuildSettings.ShareLink ?? "");
        Device.ShareText(title, message);
    }

    public void Show_FiveStar()
    {
        // The stored text is either a count or "end", which stops the counting for good. A missing
        // value reads as "5", so the first press counts to 6 and wraps to 0 rather than asking at
        // once.
        string v = Net_ST.LOADTEXT(FiveStarViewKey, "5") ?? "5";
        if (v != "end")
        {
            // Only plain digits count: a sign, a space or other text fails to parse and is
            // replaced by "end", so the question does not come up again.
            if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                Net_ST.SAVETEXT(FiveStarViewKey, "end");
            else
            {
                // From a fresh start the presses store 0, 1, 2, 3, 4 and 5, and the sixth asks.
                // The next press reaches 6 and is stored as 0, so the question returns on every
                // sixth press. If the popup cannot open at 5, that turn is lost and the next press
                // wraps as usual.
                n++;
                Net_ST.SAVETEXT(FiveStarViewKey, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (n == FiveStarOpenCount && OpenFiveStar()) return;
                if (n >= FiveStarOpenCount + 1) Net_ST.SAVETEXT(FiveStarViewKey, "0");
            }
        }
        CallBack(AnswerRateEnd);
    }

    /// <summary>The rating question, answering <see cref="AnswerRateEnd"/> once it has closed; false when another popup is open.</summary>
    private bool OpenFiveStar()
    {
        var popup = Make_Popup(m_PopupFiveStar, ScriptPopupFiveStar.TemplatePath, false);
        popup?.GetComponent<ScriptPopupFiveStar>()?.Init_Callback(this, nameof(CallBack), AnswerRateEnd);
        // False lets Show_FiveStar raise AnswerRateEnd itself; when the popup opened, the popup
        // was given that answer to raise.
        return popup != null;
    }

    private void OpenExitPopup() =>
        STM.I.PopupExit(this, m_PopupParent, STM.I.Trans("게임 종료"), STM.I.Trans("게임을 종료 하시겠습니까?"), nameof(CallBack), AnswerExit, nameof(CallBack), AnswerExitCancel);

    /// <summary>
    /// The completion action is what unlocks the lobby, so callers that set WAIT_BUTTON rely on it
    /// to make the buttons work again.
    /// </summary>
    private void SwitchToSelection() =>
        SceneController.GetInstance()?.SwitchSceneWithEyeCatch(m_PopupParent, SceneController.SceneList.Selection, () => SetState(UI_STATE.READY_TOUCH));

    /// <summary>The action word of an answer: the text before its first '|'.</summary>
    public static string ActionOf(string answer) => PopupAnswer.ActionOf(answer);

    /// <summary>The payload of an answer: everything after its first '|'.</summary>
    public static string PayloadOf(string answer) => PopupAnswer.PayloadOf(answer);

    /// <summary>
    /// Popups receive this method by name and pass one string. "ok_닉네임변경|abc" splits into the
    /// action AnswerNickChange and the payload "abc"; a further '|' in typed text stays in the
    /// payload because only the first one splits. An action without a case is logged and otherwise
    /// ignored.
    /// </summary>
    public void CallBack(string answer)
    {
        Log.Info("CallBack: " + answer);
        if (string.IsNullOrEmpty(answer)) return;
        string payload = PayloadOf(answer);
        switch (ActionOf(answer))
        {
            case AnswerNickEntry:
                OpenNickEntry();
                break;
            case AnswerNickChange:
                StartRoutine(SetNickName_Routine(payload, GotoRankingScene));
                break;
            case AnswerSuggest:
                Log.Info("내용전달 : " + payload);
                Net_ST.I.Call_MailAdmin(this, "건의합니다", payload, "신고");
                break;
            case AnswerLeave:
                // The question that answered is still on its way out: the leave popup opens over it.
                Make_Popup(m_PopupLeaveAccount, ScriptPopupLeaveAccount.TemplatePath, true);
                break;
            case AnswerExit:
                Net_ST.I.Exit();
                World.Quit();
                break;
            case AnswerPolicyAccept:
                STD.I.m_isView_MainPolicy = VIEW_STATE.OPENED;
                STD.I.MAINMENU_POLICY = true;
                break;
            case AnswerPolicyRefuse:
                // The OK of this notice answers AnswerGotoLogo, which loads the boot scene.
                STM.I.PopupOk(this, m_PopupParent, STM.I.Trans("게임진행 안내"), STM.I.Trans("약관 동의가 필요합니다.\r\n게임을 종료합니다."), nameof(CallBack), AnswerGotoLogo);
                STD.I.m_isView_MainPolicy = VIEW_STATE.NONE;
                break;
            case AnswerGotoLogo:
                World.LoadScene(GameScenes.BootScene);
                break;
            case AnswerSocialLogin:
                // One word serves two questions. Check_Social fills m_pendingSwitch before asking
                // about an account switch, so a value here means log out and switch, while none
                // means try the social login again.
                if (m_pendingSwitch is { } sw)
                {
                    // Cleared before the routine starts, so a later social login answer does not
                    // wipe the account a second time.
                    m_pendingSwitch = null;
                    StartRoutine(SwitchToSocialAccount(sw.Type, sw.Id));
                }
                else SetState(UI_STATE.CHECK_LOGIN_SOCIAL);
                break;
            case AnswerKeepAccount:
                // Check_Social ended without setting a state when it asked, so this answer must
                // move the chain on. Dropping the pending switch keeps a later social login answer
                // from being taken as consent to it.
                m_pendingSwitch = null;
                SetState(UI_STATE.CHECK_OTHRTGAME);
                break;
            case AnswerRate:
                ScriptPopupFiveStar.OpenStorePage();
                break;
            case AnswerTutorialEnd:
                SelectSceneInfo.CurrentSelectType = SelectSceneInfo.SelectType.SelectChapterStage;
                SceneController.GetInstance()?.LoadingAniActive(true);
                SwitchToSelection();
                break;
        }
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        switch (msgType)
        {
            case (int)MSG_TYPE.MAIL_ADMIN:
                // A missing message or a first field other than "ok" is shown as a failed mail.
                if (msg?.NextToken() == "ok") STM.I.PopupOk(this, m_PopupParent, STM.I.Trans("문의메일 발송성공"), STM.I.Trans("빠른시일내 답변 드리겠습니다."), null, null);
                else STM.I.PopupOk(this, m_PopupParent, STM.I.Trans("메일발송 실패"), STM.I.Trans("서버에 문의 메일이 설정되어있지 않습니다."), null, null);
                return;
            case (int)MSG_TYPE.SERVER_ALERT:
                if (m_top_message != null)
                {
                    // The rewind before playing makes the banner slide in from the start even when
                    // an earlier alert is still showing.
                    m_top_message.GetComponent<TweenPosition>()?.ResetToBeginning();
                    m_top_message.GetComponent<TweenPosition>()?.PlayForward();
                    if (m_top_message.Find(TopMessagePaths.Label)?.GetComponent<Label>() is { } label) label.Text = msg?.NextToken() ?? "";
                }
                return;
            // These codes end without a popup. The login, link and nickname routines read codes
            // such as NOT_FOUND_ID and ALREADY_USE_VAL from their own results and choose the next
            // step there; in the default branch they would go to the standard error handling.
            case (int)MSG_TYPE.SERVER_MSG_NOT_FOUND_ID:
            case (int)MSG_TYPE.SERVER_MSG_LOG_OUT_FIRST:
            case (int)MSG_TYPE.SERVER_MSG_ALREADY_USE_VAL:
                return;
            default:
                STM.I.Default_Event(this, m_PopupParent, msgType, msg);
                return;
        }
    }
}
