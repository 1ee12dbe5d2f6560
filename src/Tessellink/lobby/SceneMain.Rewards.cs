using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Sound;
using Tessellink.Social;

namespace Tessellink.Lobby;

// The lobby's rewarded videos and free boxes: the timed free box (30 stars), the free gacha box (one
// draw of the "normal" box), the free hint, and the points box that opens the gacha popup. The two free
// boxes spend one charge of the server's "heart2" counter; the server's answer decides every reward.
public sealed partial class SceneMain
{
    public const string AdPlaceTimeBox = "동영상 광고 - 무료상자 Time";
    public const string AdPlaceGachaBox = "동영상 광고 - 무료상자";
    public const string AdPlaceFreeHint = "메인화면 무료 힌트 아이템 획득 버튼";
    /// <summary>The video prize box's name (the box was only ever named by a note to rename it).</summary>
    public const string GachaDisplayName = "동영상 뽑기";
    public const string FreeBoxValue = "heart2";
    public const int TimeBoxStars = 30;
    public const string FreeHintBonusText = "AD Bonus!";
    /// <summary>Said when a reward that only the server pays is asked for offline.</summary>
    public const string NeedsConnectionText = "인터넷 연결이 필요합니다.";

    /// <summary>The rewarded-video unit of the lobby's buttons; the ads manager's unless a test puts another.</summary>
    public static Func<BaseRewardAd> RewardAd { get => S.RewardAd; set => S.RewardAd = value; }

    /// <summary>A video or a free box's server exchange is under way: a second press starts nothing.</summary>
    public bool m_rewardBusy;

    private static bool IsFull(AF_SPRITE_ANI? box) => box.Alive() && box!.GetAnimationID() == ScriptwidgetMoney.GACHA__ANI_TIME_BOX_READY;

    /// <summary>The points box: when full, the gacha popup of the "normal" box.</summary>
    public void Show_Gacha_Per()
    {
        if (!IsIdle || SaidOffline() || !IsFull(m_RewardBox_Per)) return;
        var popup = m_PopupGacha.Alive() ? Make_Popup(m_PopupGacha, false) : Raise(Make_Popup(ScriptPopupGacha.TemplatePath, false));
        popup?.GetComponent<ScriptPopupGacha>()?.Init(STM.I.Trans(GachaDisplayName), ScriptPopupGacha.NormalType);
    }

    /// <summary>The timed free box: a video, then one charge for 30 stars.</summary>
    public void Show_Gacha_Time()
    {
        if (!IsIdle || m_rewardBusy || SaidOffline() || !IsFull(m_RewardBox_Time)) return;
        m_rewardBusy = true;
        var loading = STM.I.PopupLoading(Owner);
        Log.Info("OnRewardVideoAdButtonClicked");
        StartRoutine(AfterVideo(loading, AdPlaceTimeBox, () => StartRoutine(Dec_Heart2_AD())));
    }

    /// <summary>The free gacha box: a video, then one charge for one draw.</summary>
    public void Show_Gacha() => OpenGacha();

    public void OpenGacha()
    {
        if (!IsIdle || m_rewardBusy || SaidOffline()) return;
        m_rewardBusy = true;
        var loading = STM.I.PopupLoading(m_PopupParent);
        StartRoutine(AfterVideo(loading, AdPlaceGachaBox, () => StartRoutine(Dec_Heart2())));
    }

    /// <summary>
    /// The boxes' rewards are the server's to pay: offline the player is told so at once, before any video
    /// starts, since a video whose reward cannot be paid would end in a reward that never comes.
    /// True when it was said and the box does nothing more.
    /// </summary>
    private static bool SaidOffline()
    {
        if (Net_ST.I.IsConnect()) return false;
        STM.I.ShowToast(STM.I.Trans(NeedsConnectionText));
        return true;
    }

    /// <summary>The free hint: a video for one hint.</summary>
    public void FreeItemButtonClick()
    {
        if (!IsIdle || m_rewardBusy) return;
        m_rewardBusy = true;
        var loading = STM.I.PopupLoading(m_PopupParent);
        StartRoutine(AfterVideo(loading, AdPlaceFreeHint, PayFreeHint));
    }

    /// <summary>Plays the video, takes the overlay down, and runs <paramref name="granted"/> only for a
    /// granted reward; a cancelled or unfilled video shows the failure popup and pays nothing.</summary>
    private IEnumerator AfterVideo(SceneObject? loading, string place, Action granted)
    {
        RewardAdResult? result = null;
        try
        {
            yield return StartRoutine(RewardAd().ProcessShow(r => result ??= r, place));
        }
        finally
        {
            if (loading.Alive()) loading!.Destroy();
        }
        if (result is not { IsSuccess: true })
        {
            m_rewardBusy = false;
            STM.I.PopupOk(this, m_PopupParent, STM.I.Trans("광고 보상"), STM.I.Trans("리워드 동영상 광고") + "\r\n" + STM.I.Trans("실패"), null, null);
            yield break;
        }
        granted();
    }

    private void PayFreeHint()
    {
        // Paid and saved first, so the popup never shows a hint the store does not hold.
        Net_ST.I.INVEN_HINT++;
        var values = new Dictionary<string, string> { ["hint"] = Net_ST.I.INVEN_HINT.ToString(CultureInfo.InvariantCulture) };
        if (ScriptPopupAchievement.CountSeeAds() is { } achievements) values["achiev_info"] = achievements;
        Net_ST.I.Socket.StartRoutine(Net_ST.I.OFF_Save(values, null, false));
        m_rewardBusy = false;
        if (Raise(Make_Popup(m_BonusPopupTemplate, true))?.GetComponent<StageBonusPopup>() is { } bonus)
        {
            bonus.PopupInitialize(STM.I.Trans(FreeHintBonusText));
            bonus.SetBonusCountText(1);
        }
        SoundManager.PlayEffectSound(SoundList.Sound_Effect_Finish);
    }

    /// <summary>One exchange with a throw-away sender, so no other reply to the lobby can stand in for it.</summary>
    private static IEnumerator Ask(Action<EventReceiver> send, Net_ST.QueueObj result)
    {
        var sender = new ScriptNet();
        send(sender);
        yield return Net_ST.Receive_Routine(sender, result);
    }

    private static bool Failed(Net_ST.QueueObj r) => r.IsError != Net_ST.QueueObj.ERR_TYPE.NONE || r.m_msg_receive == null;

    /// <summary>Spends one free-box charge. Values still waiting for upload go first: a later upload of an
    /// older balance must not take back what the server pays for the charge.</summary>
    private IEnumerator SpendFreeBox(Net_ST.QueueObj result)
    {
        yield return Net_ST.I.OFF_Load(null, null, false);
        Net_ST.Clear_Routine(this);
        yield return Ask(s => Net_ST.I.Call_PrivateValAdd(s, FreeBoxValue, -1), result);
        if (Failed(result)) Log.Warning("네트워크 에러 Dec_Heart2: " + MsgTypeNames.NameOf(result.m_netType) + " " + result.m_msg_send);
    }

    /// <summary>The timed box's charge, then its 30 stars; the reward popup and the video's achievement
    /// come only once the server has taken the charge and added the stars.</summary>
    public IEnumerator Dec_Heart2_AD()
    {
        try
        {
            var charge = new Net_ST.QueueObj();
            yield return SpendFreeBox(charge);
            if (Failed(charge))
            {
                STM.I.PopupRequestFailed(this, Owner, charge.m_netType, charge.m_msg_receive);
                yield break;
            }
            var stars = new Net_ST.QueueObj();
            yield return Ask(s => Net_ST.I.Call_PrivateValAdd(s, "gem", TimeBoxStars), stars);
            Net_ST.I.Call_InvenMoney(this);
            if (Failed(stars))
            {
                Log.Warning("네트워크 에러 Dec_Heart2: " + MsgTypeNames.NameOf(stars.m_netType) + " " + stars.m_msg_send);
                STM.I.PopupRequestFailed(this, Owner, stars.m_netType, stars.m_msg_receive);
                yield break;
            }
            if (ScriptPopupAchievement.CountSeeAds() is { } achievements)
                Net_ST.I.Socket.StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string> { ["achiev_info"] = achievements }, null, false));
            STM.I.PopupReward(this, m_PopupParent, STM.I.Trans("광고 보상"), false, TimeBoxStars, null, null);
        }
        finally
        {
            m_rewardBusy = false;
        }
    }

    /// <summary>The gacha box's charge, then the draw, whose result shows in the gacha result popup; the
    /// lobby takes taps again once that popup has closed, or at once when the charge or the draw failed.</summary>
    public IEnumerator Dec_Heart2()
    {
        try
        {
            var charge = new Net_ST.QueueObj();
            yield return SpendFreeBox(charge);
            if (Failed(charge))
            {
                STM.I.Default_Event(this, m_PopupParent, charge.m_netType, charge.m_msg_receive);
                yield break;
            }
            Net_ST.I.Call_InvenMoney(null);
            SetState(UI_STATE.CALL_GACHA_DETAIL);
            var draw = new Net_ST.QueueObj();
            yield return Ask(s => Net_ST.I.Call_GachaUse(s, ScriptPopupGacha.NormalType), draw);
            if (Failed(draw))
            {
                Log.Warning("네트워크 에러 GACHA: " + MsgTypeNames.NameOf(draw.m_netType));
                STM.I.Default_Event(this, m_PopupParent, draw.m_netType, draw.m_msg_receive);
                yield break;
            }
            // The prize is the server's; the bar shows what it holds after it.
            Net_ST.I.Call_InvenMoney(null);
            var result = ScriptPopupGachaDetail.Open(m_PopupParent, STM.I.Trans(GachaDisplayName) + STM.I.Trans(ScriptPopupGacha.ResultTitleSuffix), draw.m_msg_receive!.NextToken());
            while (result.Alive()) yield return null;
        }
        finally
        {
            m_rewardBusy = false;
            if (m_UI_SATATE == UI_STATE.CALL_GACHA_DETAIL) SetState(UI_STATE.READY_TOUCH);
        }
    }
}
