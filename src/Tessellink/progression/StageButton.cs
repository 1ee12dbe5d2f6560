/*
 * Shows one stage on a button by switching prebuilt objects on and off to match an open state and
 * a stage type. InitializeStageButton stores the stage and the callback, draws through UpdateItem
 * and binds the click; SetState later changes only the two enums and redraws. SelectionScreen
 * fills the object fields, which must be set before either call. A click runs OnClicked, which
 * passes the stored index, not the stage number, to the callback.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>One stage of a stage page: locked, the next to play or cleared; a gift every 25th stage, a crown on the last.</summary>
public sealed class StageButton : Component
{
    public enum StageOpenState { Normal = 0, Locked = 1, Cleard = 2 }

    public enum StageType { Normal = 0, Gift = 1, Final = 2 }

    public const string StarOn = "icon_star_m";
    public const string StarOff = "blank_star";

    public SceneObject m_LockedBackground = null!, m_NormalBackground = null!, m_CleardBackground = null!;
    public Label m_StageNumberText = null!;
    public SceneObject m_LockImgObj = null!, m_GiftImgObj = null!, m_LastStageInfoObj = null!, m_LastStageCrownObj = null!;
    public Label m_StageFinalRewardText = null!;
    public SceneObject m_StarBox = null!;
    public List<Sprite> m_StarList = new();
    public LabelAutoReseter? m_numberLabel;
    public StageOpenState m_currentOpenState = StageOpenState.Locked;
    public StageType m_currentStageType = StageType.Normal;
    public Action<int>? m_callback;
    public int m_index = -1;
    public int m_currentChapterId = -1;
    public int m_currentStageNum = -1;

    public void InitializeStageButton(int chapterId, int stageNumber, StageOpenState openState, StageType type, Action<int>? callback, int callbackIndexParam)
    {
        m_callback = callback;
        m_index = callbackIndexParam;
        m_StageNumberText.Text = stageNumber.ToString(CultureInfo.InvariantCulture);
        m_currentOpenState = openState;
        m_currentStageType = type;
        m_currentChapterId = chapterId;
        m_currentStageNum = stageNumber;
        // Comes after the chapter and stage numbers are stored, since UpdateItem looks up a
        // cleared stage's stars by them.
        UpdateItem();
        if (Owner.GetComponent<Button>() is { } b)
        {
            // The button can be initialised again for another stage; without Clear, each reuse
            // would add a handler and one click would run the callback several times.
            b.OnClick.Clear();
            b.OnClick.Add(UiCallback.Call(this, nameof(OnClicked)));
        }
    }

    public void SetStageRewardText(int reward) => m_StageFinalRewardText.Text = reward.ToString(CultureInfo.InvariantCulture);

    public void SetState(StageOpenState openState, StageType type)
    {
        m_currentOpenState = openState;
        m_currentStageType = type;
        UpdateItem();
    }

    public void OnClicked() => m_callback?.Invoke(m_index);

    /// <summary>
    /// The type matters only until the stage is cleared. A locked gift stage shows the gift with
    /// neither lock nor number, and an open final stage shows its reward without the crown; once
    /// cleared, both show their number.
    /// </summary>
    public void UpdateItem()
    {
        var s = m_currentOpenState;
        var t = m_currentStageType;
        m_LockImgObj.SetActive(s == StageOpenState.Locked && t == StageType.Normal);
        m_GiftImgObj.SetActive(s != StageOpenState.Cleard && t == StageType.Gift);
        m_LastStageInfoObj.SetActive(s != StageOpenState.Cleard && t == StageType.Final);
        m_LastStageCrownObj.SetActive(s == StageOpenState.Locked && t == StageType.Final);
        m_StageNumberText.Owner.SetActive((s == StageOpenState.Normal && t == StageType.Normal) || s == StageOpenState.Cleard);
        m_LockedBackground.SetActive(s == StageOpenState.Locked);
        m_NormalBackground.SetActive(s == StageOpenState.Normal);
        m_CleardBackground.SetActive(s == StageOpenState.Cleard);
        m_StarBox.SetActive(s != StageOpenState.Locked);
        // The star box has just been hidden, so the star sprites may keep what they last showed.
        if (s == StageOpenState.Locked) return;
        int n = 0;
        // An open stage, or one whose chapter or number is still -1, keeps n at 0 and shows only
        // blank stars.
        if (s == StageOpenState.Cleard && m_currentChapterId != -1 && m_currentStageNum != -1)
        {
            n = StarReward.GetStarCount(m_currentChapterId, m_currentStageNum);
            // A stage cleared before stars were kept shows one star, never none.
            if (n <= 0)
            {
                n = 1;
                StarReward.SetStarCount(m_currentChapterId, m_currentStageNum, 1);
            }
        }
        SetStarOnCount(n);
        RefreshString();
    }

    public void RefreshString() => m_numberLabel?.Restart();

    public void SetStarOnCount(int n)
    {
        for (int i = 0; i < m_StarList.Count; i++) m_StarList[i].SpriteName = i < n ? StarOn : StarOff;
    }
}
