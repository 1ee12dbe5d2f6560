/*
 * Fills the daily quest rows and starts the stage of the row pressed. InitializeManager chooses
 * each row's view from the player's clear count and the quest's rest time, then binds its button
 * to DailyQuestClicked. From there PlayQuest draws a random stage of the quest's class, leaves it
 * in the static GameInfo fields and switches to the game scene, so those fields must be set before
 * the switch.
 */
using System.Collections;
using Tessellink.Engine;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>The daily quest page: four rows, each a random stage of one chapter class.</summary>
public sealed class DailyQuestManager : MainSceneManager.SubSceneManagerBase
{
    public readonly List<DailyQuestItem> m_DailyQuestObjList = new();
    public SceneObject m_PopupParent = null!;
    public SceneObject? tempLoadingObj;
    private MainSceneManager? m_mainSceneManager;

    public override void InitializeManager(MainSceneManager mainScene, Action? initCallback)
    {
        tempLoadingObj?.SetActive(false);
        m_mainSceneManager = mainScene;
        // Taken once, so that the rows are all judged against the same moment.
        var now = World.Clock.LocalNow();
        for (int i = 0; i < m_DailyQuestObjList.Count; i++)
        {
            var row = m_DailyQuestObjList[i];
            var q = DailyQuestInfoList.GetInfo(i + 1);
            if (q == null)
            {
                row.Owner.SetActive(false);
                continue;
            }
            row.Owner.SetActive(true);
            // The reward grows with the row: the first shows 1, the fourth 4. PlayQuest sets the
            // same number as DailyRewardCount.
            row.SetInitializeItem(i, q.QuestName, i + 1);
            // The lock is tested before the rest time: with 12 stages cleared and an OpenPrice of
            // 20 the row reads "12/20" even if its quest is also resting.
            if (PlayerInfo.AllClearCount < q.OpenPrice)
                row.SetUnlockMode(STM.I.Trans("Clear Stage") + " : " + PlayerInfo.AllClearCount + "/" + q.OpenPrice);
            else if (q.CanPlayTime > now) row.SetWaitMode();
            else row.SetNormalMode(null);
            UIMessageEvent.Bind(row.m_ButtonObj, i, DailyQuestClicked);
        }
        initCallback?.Invoke();
    }

    public void DailyQuestClicked(int index) => StartRoutine(PlayQuest(index));

    private IEnumerator PlayQuest(int index)
    {
        tempLoadingObj?.SetActive(true);
        // Waits a frame so the loading object can appear before the stage is picked.
        yield return null;
        var q = DailyQuestInfoList.GetInfo(index + 1);
        if (q == null) yield break;
        GameInfo.CurrentPlayGameType = GameInfo.GamePlayType.DailyQuest;
        GameInfo.DailyRewardCount = index + 1;
        // When no stage can be drawn for the class, the loading object is hidden again and the
        // player stays on this page.
        if (!ChapterList.GetRandomMapDataByClassType(ChapterList.StringToChapterClass(q.QuestClass), out var data, out int stage))
        {
            tempLoadingObj?.SetActive(false);
            yield break;
        }
        GameInfo.CurrentBaseData = data;
        GameInfo.CurrentStageNum = stage;
        GameInfo.DailyQuestId = index + 1;
        SceneController.GetInstance()?.SwitchSceneWithEyeCatch(m_PopupParent, SceneController.SceneList.InGame);
    }

    public override void GoBackButtonClicked() => m_mainSceneManager?.GotoMainPage();

    public override void OpenStarShop() => m_mainSceneManager?.OpenShopPopup();

    public override bool OnBackKey()
    {
        GoBackButtonClicked();
        return true;
    }
}
