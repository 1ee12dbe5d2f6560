using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Progression;
using Tessellink.Puzzle;

namespace Tessellink.Tests.Progression;

/// <summary>A ranking play on a one-rung ladder (thresholds 30, 60, 90 paying 10, 20, 30) and its clear popup.</summary>
internal static class RankingClearStage
{
    public static void Begin()
    {
        PlayerInfo.Reset(new MemoryProgressStore());
        RankGameStageSelectInfoList.Use([new() { ScorePoint = 100, QuestClass = "Class_Basic", MaxTime = 120, TimeCount = [30, 60, 90], TimeReward = [10, 20, 30] }]);
        GameInfo.CurrentPlayGameType = GameInfo.GamePlayType.Ranking;
        GameInfo.RankMapIndex = 0;
    }

    /// <summary>The clear popup with the ranking view's labels, arrow, popup parent and loading overlay.</summary>
    public static GameClearPopup Popup()
    {
        var o = new SceneObject("GameClearPopup");
        var p = o.AddComponent<GameClearPopup>();
        p.m_RankingClearObj = new SceneObject("RankingClear", o);
        p.m_RankingScoreText = new SceneObject("Score", o).AddComponent<Label>();
        p.m_MyRankText = new SceneObject("Rank", o).AddComponent<Label>();
        p.m_ArrowObj = new SceneObject("Arrow", o).AddComponent<Sprite>();
        p.m_PopupManager = new SceneObject("Popups", o);
        p.LoadingObjTemp = new SceneObject("Loading", o);
        return p;
    }
}
