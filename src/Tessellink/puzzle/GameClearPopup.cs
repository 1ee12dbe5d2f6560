using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// The result screen of a play and the place where it becomes saved progress: stars from the time left,
/// first-clear and better-star bookkeeping, gems, roulette points and achievements, then Next, Retry and
/// List hand the next step back to the in-game manager. The bookkeeping is done and stored the moment
/// the popup opens, so no button pressed early can lose it; the uploads run on the manager.
/// A normal clear does not wait for its saves: a save writes its values to the local store and onto the
/// upload list the moment it starts, and an upload sends the newest local copy of each name, so a later
/// save of the same name (the gems of the stars after those of a first clear) can only overtake with the
/// newer value, and Next or Retry pressed at once finds everything stored. The daily quest waits for its
/// hint save before its view plays and its flow ends.
/// </summary>
public partial class GameClearPopup : PopupBase, EventReceiver
{
    /// <summary>Stars of a clear with more time left than every threshold.</summary>
    public const int StarsAboveEveryThreshold = StarReward.MaxStarCount;
    /// <summary>What a negative star difference counts in the all-clear reward.</summary>
    public const int NegativeStarDiffReward = 0;
    private const int GiftStageEvery = 25;
    private const float NormalViewSeconds = 1.3f, AllClearViewSeconds = 1f;
    /// <summary>How long a new star flies to the roulette gauge.</summary>
    public const float FlyingStarSeconds = 0.4f;
    private const float FlyingStarGap = 0.1f, FingerBlink = 0.5f;

    public SceneObject? m_NormalClearObj;
    public SceneObject? m_NormalBgEffect;
    public List<SceneObject> m_StarList = [];
    public Label? m_StageClearCelebrationText;
    public Table? m_StageClearTextTable;
    public Table? m_BonusTextTable;
    public Label? m_BonusStarCountText;
    public Label? m_StageCount;
    public SceneObject? m_NextButton;
    public SceneObject? m_GiftRoundObj;
    public RouletteButton? m_RouletteButton_Normal;
    public Sprite? m_RouletteButtonClickFinger_Normal;
    public List<SceneObject> m_FlyingStarList = new(3);
    public SceneObject? m_AllClearObj;
    public List<SceneObject> m_AllClearStarList = [];
    public SceneObject? m_ClearRewardTable;
    public Label? m_RewardValueText;
    public RouletteButton? m_RouletteButton_AllClear;
    public Sprite? m_RouletteButtonClickFinger_AllClear;
    public RouletteButton? m_RouletteButton;
    public Sprite? m_RouletteButtonClickFinger;
    public SceneObject? m_DailyQuestClearObj;
    public Label? m_DailyQuestRewardCounterText;
    public Label? m_RewardItemText;
    public SceneObject? m_RankingClearObj;
    public SceneObject? m_PopupManager;
    public SceneObject? LoadingObjTemp;
    /// <summary>The List, Retry and Next row, shared by the normal, all-clear and ranking views.</summary>
    public SceneObject? m_ResultButtons;
    public bool m_status_ok;
    public GameManager? m_GameManager;

    /// <summary>The last clear's figures, for the screen and for tests.</summary>
    public ClearResult? LastResult { get; private set; }

    public sealed record ClearResult(int ChapterId, int Stage, bool IsAlreadyCleared, int ChapterClearCount, int LastStarCount,
        int NowStarCount, int StarDiffValue, int BeforeRouletteValue, int GemsPaid);

    private Routine? _fingerRoutine;

    public void Event(int msgType, MSG_paser? msg)
    {
    }

    /// <summary>Stars for the time left: the first threshold not below it gives its index + 1.</summary>
    public static int StarsFor(float timeLeft, IReadOnlyList<int> thresholds)
    {
        for (int i = 0; i < thresholds.Count; i++)
            if (timeLeft <= thresholds[i]) return i + 1;
        return StarsAboveEveryThreshold;
    }

    public override bool PopupInitialize(object? data)
    {
        GlobalInputManager.AppPauseCheck = false;
        m_status_ok = false;
        Save(new() { ["cs_msg"] = "Etd" });
        bool normal = GameInfo.CurrentPlayGameType == GameInfo.GamePlayType.NormalGame;
        bool final = normal && GameInfo.IsFinalStage;
        m_NormalClearObj?.SetActive(normal && !final);
        m_AllClearObj?.SetActive(final);
        m_DailyQuestClearObj?.SetActive(GameInfo.CurrentPlayGameType == GameInfo.GamePlayType.DailyQuest);
        m_RankingClearObj?.SetActive(false);
        m_ResultButtons?.SetActive(GameInfo.CurrentPlayGameType != GameInfo.GamePlayType.DailyQuest);
        InGameServices.PlayEffectSound(InGameSounds.Sound_Effect_Finish);
        if (normal) StartRoutine(NormalFlow(RecordNormalClear()));
        else if (GameInfo.CurrentPlayGameType == GameInfo.GamePlayType.Ranking) StartRoutine(RankingFlow());
        else if (GameInfo.CurrentPlayGameType == GameInfo.GamePlayType.DailyQuest) StartRoutine(DailyQuestFlow());
        return true;
    }

    // The quest pays its hints once; its view leaves only through its own OK, so no Retry can pay it again.
    private IEnumerator DailyQuestFlow()
    {
        if (m_DailyQuestClearObj != null)
            foreach (var tween in m_DailyQuestClearObj.GetComponents<Tween>()) tween.ResetToBeginning();
        string reward = Decimal(GameInfo.DailyRewardCount);
        if (m_DailyQuestRewardCounterText != null) m_DailyQuestRewardCounterText.Text = reward;
        if (m_RewardItemText != null) m_RewardItemText.Text = reward;
        var save = DailyQuestInfoList.RecordClear(GameInfo.DailyQuestId, GameInfo.DailyRewardCount, World.Clock.LocalNow());
        if (save != null)
        {
            Save(new() { ["achiev_info"] = ScriptPopupAchievement.ToJsonString() });
            yield return SaveHost.StartRoutine(save);
        }
        if (m_DailyQuestClearObj != null) ReplayTweensOnShow.Replay(m_DailyQuestClearObj);
        m_status_ok = true;
    }

    // Steps A to C: everything the clear earns, stored at once.
    private ClearResult RecordNormalClear()
    {
        var chapter = GameInfo.CurrentBaseData!.ParentChapter;
        int chapterId = chapter.Id;
        int stage = GameInfo.CurrentStageNum;
        bool final = GameInfo.IsFinalStage;
        int chapterClearCount = PlayerInfo.GetClearCount(chapterId);
        bool isAlreadyCleard = chapterClearCount >= stage;
        var row = StageTimerDataList.GetTimerData(ChapterList.ChapterClassToString(chapter.ChapterClass));
        int lastStarCount = StarReward.GetStarCount(chapterId, stage);
        int nowStarCount = row != null ? StarsFor(GameManager.NowTime, row.TimeCount) : StarsAboveEveryThreshold;
        int starDiffValue = nowStarCount - lastStarCount;
        int gemsPaid = 0;

        m_NormalBgEffect?.SetActive(nowStarCount > 1);
        var slots = final ? m_AllClearStarList : m_StarList;
        m_FlyingStarList.Clear();
        for (int k = 0; k < m_StarList.Count && k < slots.Count; k++)
        {
            var slot = slots[k];
            if (slot.Children.Count < 4) continue;
            slot.Children[0].SetActive(k < nowStarCount);
            slot.Children[2].SetActive(k < nowStarCount);
            slot.Children[1].SetActive(k >= nowStarCount);
            m_FlyingStarList.Add(slot.Children[3]);
        }
        if (m_BonusStarCountText != null) m_BonusStarCountText.Text = starDiffValue < 0 ? "0" : Decimal(starDiffValue);
        foreach (var star in m_FlyingStarList) star.SetActive(false);
        m_RouletteButton = final ? m_RouletteButton_AllClear : m_RouletteButton_Normal;
        m_RouletteButtonClickFinger = final ? m_RouletteButtonClickFinger_AllClear : m_RouletteButtonClickFinger_Normal;
        if (!(final && !isAlreadyCleard) && m_StageClearCelebrationText != null)
        {
            var texts = nowStarCount == 1 ? GlobalDefine.StageClearTexts_Star1 : GlobalDefine.StageClearTexts_StarOther;
            m_StageClearCelebrationText.Text = STM.I.Trans(texts[Chance.Next(0, texts.Count)]);
        }

        if (!isAlreadyCleard)
        {
            PlayerInfo.AllClearCount += stage - chapterClearCount;
            PlayerInfo.SetClearCount(chapterId, stage);
            chapterClearCount = stage;
            if (final)
            {
                Net_ST.I.INVEN_GEM += chapter.ChapterClearReward;
                gemsPaid += chapter.ChapterClearReward;
            }
            Save(new() { ["gem"] = Decimal(Net_ST.I.INVEN_GEM), ["chapter_info"] = PlayerInfo.ToJsonString() });
            try
            {
                ScriptPopupAchievement.SetValue_NoSendServer((int)ScriptPopupAchievement.AchievementType.StageClear, PlayerInfo.AllClearCount);
                ScriptPopupAchievement.SetValue_NoSendServer(ScriptPopupAchievement.PackageClearOf(chapter.ChapterClass),
                    ScriptPopupAchievement.CompletedChapters(chapter.ChapterClass));
                Save(new() { ["achiev_info"] = ScriptPopupAchievement.ToJsonString() });
            }
            catch (Exception e)
            {
                Log.Error("SetAchievNormal failed: " + e.Message);
            }
        }

        int beforeRouletteValue = PlayerInfo.RouletteValue;
        if (starDiffValue > 0)
        {
            Net_ST.I.INVEN_GEM += starDiffValue;
            gemsPaid += starDiffValue;
            StarReward.SetStarCount(chapterId, stage, nowStarCount);
            PlayerInfo.RouletteValue += starDiffValue;
            Save(new()
            {
                ["gem"] = Decimal(Net_ST.I.INVEN_GEM),
                ["stage_info"] = StarReward.ToJsonString(),
                ["roulette_value"] = Decimal(PlayerInfo.RouletteValue),
            });
        }
        var result = new ClearResult(chapterId, stage, isAlreadyCleard, chapterClearCount, lastStarCount, nowStarCount,
            starDiffValue, beforeRouletteValue, gemsPaid);
        LastResult = result;
        return result;
    }

    // Steps D and E: the view of what was recorded.
    private IEnumerator NormalFlow(ClearResult r)
    {
        var chapter = GameInfo.CurrentBaseData!.ParentChapter;
        bool final = r.Stage >= chapter.AllStageCount;
        m_RouletteButton?.InitRouletteButton(r.BeforeRouletteValue, () => InGameServices.OpenRoulette(m_PopupManager));
        if (final)
        {
            int reward = (r.IsAlreadyCleared ? 0 : chapter.ChapterClearReward) + (r.StarDiffValue < 0 ? NegativeStarDiffReward : r.StarDiffValue);
            if (m_RewardValueText != null) m_RewardValueText.Text = Decimal(reward);
            m_ClearRewardTable?.SetActive(r.StarDiffValue > 0);
            m_GiftRoundObj?.SetActive(false);
            m_NextButton?.SetActive(false);
            yield return new WaitForSeconds(AllClearViewSeconds);
        }
        else
        {
            if (m_StageCount != null) m_StageCount.Text = Decimal(r.ChapterClearCount) + " / " + Decimal(chapter.AllStageCount);
            m_NextButton?.SetActive(true);
            m_GiftRoundObj?.SetActive((r.Stage + 1) % GiftStageEvery == 0 && PlayerInfo.GetClearCount(r.ChapterId) < r.Stage + 1);
            m_StageClearTextTable?.Reposition();
            if (r.StarDiffValue > 0) m_BonusTextTable?.Reposition();
            yield return new WaitForSeconds(NormalViewSeconds);
        }
        if (r.StarDiffValue > 0) StartRoutine(FlyingStars(r.LastStarCount, r.NowStarCount, r.BeforeRouletteValue));
        CheckAndPlayRouletteFingerAnimation();
        var deathStage = new Dictionary<string, string> { ["death_stage"] = Decimal(PlayerInfo.AllClearCount) };
        Save(deathStage, () => Log.Warning("[SET]" + string.Concat(deathStage.Select(kv => "  [" + kv.Key + ":" + kv.Value + "]"))));
        m_status_ok = true;
    }

    private IEnumerator FlyingStars(int before, int now, int value)
    {
        for (int i = before; i < now; i++)
        {
            value++;
            if (i >= 0 && i < m_FlyingStarList.Count) StartRoutine(FlyStar(m_FlyingStarList[i], value));
            yield return new WaitForUnscaledSeconds(FlyingStarGap);
        }
    }

    private IEnumerator FlyStar(SceneObject star, int value)
    {
        star.SetActive(true);
        yield return new WaitForSeconds(FlyingStarSeconds);
        star.SetActive(false);
        m_RouletteButton?.ReloadButtonInfo(value, true);
        CheckAndPlayRouletteFingerAnimation();
    }

    public void CheckAndPlayRouletteFingerAnimation()
    {
        if (m_RouletteButtonClickFinger == null) return;
        bool show = Net_ST.I.IsConnect() && PlayerInfo.RouletteValue >= GlobalDefine.RouletteMaxValue;
        m_RouletteButtonClickFinger.Owner.SetActive(show);
        StopRoutine(_fingerRoutine);
        _fingerRoutine = show ? StartRoutine(FingerBlinking(m_RouletteButtonClickFinger)) : null;
    }

    private static IEnumerator FingerBlinking(Sprite finger)
    {
        while (true)
        {
            finger.SpriteName = "finger_2";
            yield return new WaitForSeconds(FingerBlink);
            finger.SpriteName = "finger_1";
            yield return new WaitForSeconds(FingerBlink);
        }
    }

    /// <summary>Next is offered for a normal stage that is not its chapter's last.</summary>
    public bool CanGoNext =>
        GameInfo.CurrentPlayGameType == GameInfo.GamePlayType.NormalGame && GameInfo.CurrentBaseData != null && !GameInfo.IsFinalStage;

    public void OnNextButton()
    {
        if (GameInfo.CurrentPlayGameType == GameInfo.GamePlayType.Ranking)
        {
            // Only once the points are in: the hand-over hides this popup and ends its flow, and a flow ended
            // between the upload of the offline points and its read-back leaves them on the offline score, to be
            // sent again by the next clear. The next rung is then picked from the new score too.
            if (m_status_ok) StartRoutine(AfterAd(() =>
            {
                if (RankingManager.LoadStage()) m_GameManager?.GameEndPopupCallback(2);
            }));
            return;
        }
        if (!CanGoNext) return;
        StartRoutine(AfterAd(() =>
        {
            var chapter = GameInfo.CurrentBaseData!.ParentChapter;
            GameInfo.CurrentBaseData = chapter.GetMapData(GameInfo.CurrentStageNum);
            GameInfo.CurrentStageNum += 1;
            m_GameManager?.GameEndPopupCallback(0);
        }));
    }

    public void OnRetryButton()
    {
        // A daily quest is paid per clear: a retry of its board would pay it again.
        if (GameInfo.CurrentPlayGameType == GameInfo.GamePlayType.DailyQuest) return;
        StartRoutine(AfterAd(() => m_GameManager?.GameEndPopupCallback(1)));
    }

    public void OnGoToListButton()
    {
        if (!m_status_ok) return;
        StartRoutine(AfterAd(() => m_GameManager?.GameEndPopupCallback(3)));
    }

    /// <summary>The daily-quest view's OK: back to the selection screen at once, with no ad in between.</summary>
    public void DailyRewardOkButtonClicked()
    {
        LoadingObjTemp?.SetActive(true);
        m_GameManager?.GameEndPopupCallback(3);
    }

    private IEnumerator AfterAd(Action handOver)
    {
        LoadingObjTemp?.SetActive(true);
        if (InGameServices.CheckAdShow()) yield return StartRoutine(InGameServices.ShowAd(true));
        handOver();
    }

    // Saves run on the in-game manager, which outlives this popup's routines.
    private void Save(Dictionary<string, string> values, Action? done = null) =>
        SaveHost.StartRoutine(Net_ST.I.OFF_Save(values, done, false));

    private Component SaveHost => m_GameManager != null ? m_GameManager : this;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
