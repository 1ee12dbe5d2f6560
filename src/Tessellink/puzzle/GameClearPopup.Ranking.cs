using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Puzzle;

/// <summary>
/// The clear of a ranking stage: the time left becomes points by the rung's table; online they go to the
/// weekly and total boards with any points earned offline, and the weekly place before and after shows
/// with an arrow; offline they wait in the offline score for the ranking page to send.
/// </summary>
public partial class GameClearPopup
{
    /// <summary>Where the walk through the rung's thresholds begins.</summary>
    public const int RankScoreStartIndex = 0;
    /// <summary>The reward index used if the walk ever ends below the table; one guarded value with the
    /// all-clear sum's stand-in for a negative star difference.</summary>
    public const int RankScoreNegativeIndex = NegativeStarDiffReward;
    public const string LeaderboardKey = "LeaderboardId";
    public const string OfflineScoreText = "Offline Score";
    public const string ErrorTitleText = "서버 연결 실패";
    public const string ErrorText = "연결 실패";
    private const string PlayCountValue = "ranking_playCount";
    private const float RankViewSeconds = 0.5f;

    public Label? m_RankStageClearCelebrationText;
    public Label? m_RankingScoreText;
    public Table? m_myRankTable;
    public Label? m_MyRankText;
    public Label? m_MyScoreText;
    public Sprite? m_ArrowObj;
    public const string ArrowUpSprite = "btn_green", ArrowDownSprite = "btn_orange";
    public string m_ArrowUpName = ArrowUpSprite;
    public string m_ArrowDownName = ArrowDownSprite;
    /// <summary>The mark drawn on the arrow's badge.</summary>
    public Label? m_ArrowText;

    /// <summary>The points of a ranking clear: the reward of the first threshold the time left does not pass,
    /// past them all the reward after the last threshold, or the last reward when the table is no longer.</summary>
    public static int RankScoreFor(float timeLeft, IReadOnlyList<int> timeCount, IReadOnlyList<int> timeReward)
    {
        if (timeReward.Count == 0) return 0;
        int scoreIndex = RankScoreStartIndex;
        while (scoreIndex < timeCount.Count && timeLeft > timeCount[scoreIndex]) scoreIndex++;
        if (scoreIndex < 0) scoreIndex = RankScoreNegativeIndex;
        if (scoreIndex >= timeReward.Count) scoreIndex = timeReward.Count - 1;
        return timeReward[scoreIndex];
    }

    /// <summary>The place and the player count of a RANK_MY reply ("place:points|users|...").</summary>
    public static (int Place, int Users) ReadRankLine(MSG_paser msg)
    {
        int place = ReadRankPlace(msg);
        int users = int.Parse(msg.NextToken(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return (place, users);
    }

    /// <summary>The place of a RANK_MY reply: the number before the ':' of its first field.</summary>
    public static int ReadRankPlace(MSG_paser msg) =>
        int.Parse(msg.NextToken().Split(':')[0], NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static int ReadFirstInt(MSG_paser? msg) =>
        int.Parse(msg?.NextToken() ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static bool Failed(Net_ST.QueueObj r) => r.IsError != Net_ST.QueueObj.ERR_TYPE.NONE;

    private IEnumerator Ask(Action send, Net_ST.QueueObj r)
    {
        send();
        yield return Net_ST.Receive_Routine(this, r);
    }

    private IEnumerator RankingFlow()
    {
        LoadingObjTemp?.SetActive(true);
        var texts = GlobalDefine.StageClearTexts_StarOther;
        if (m_RankStageClearCelebrationText != null && texts.Count > 0)
            m_RankStageClearCelebrationText.Text = STM.I.Trans(texts[Chance.Next(0, texts.Count)]);
        var rungs = RankGameStageSelectInfoList.InfoList;
        if (GameInfo.RankMapIndex < 0 || GameInfo.RankMapIndex >= rungs.Count)
        {
            Log.Error("No ranking rung " + Decimal(GameInfo.RankMapIndex) + " to score the clear by; the ladder has " + Decimal(rungs.Count) + ".");
            ShowRankView();
            yield break;
        }
        var rung = rungs[GameInfo.RankMapIndex];
        int finalCalcScore = RankScoreFor(GameManager.NowTime, rung.TimeCount, rung.TimeReward);

        if (!Net_ST.I.IsOnlineAndLoggedIn)
        {
            PlayerInfo.OfflineRankScore += finalCalcScore;
            if (m_RankingScoreText != null) m_RankingScoreText.Text = STM.I.Trans(OfflineScoreText) + " : " + Decimal(PlayerInfo.OfflineRankScore);
            if (m_MyRankText != null) m_MyRankText.Text = " - ";
            m_ArrowObj?.Owner.SetActive(false);
            ShowRankView();
            yield break;
        }

        var r = new Net_ST.QueueObj();
        int lastRank = -1;
        yield return Ask(() => Net_ST.I.Call_RankMy(this, RankingManager.BoardWeek, 0, 1, null), r);
        if (Failed(r)) { RankError("네트워크 에러 GetRank : ", r); yield break; }
        try
        {
            var (rank, users) = ReadRankLine(r.m_msg_receive!);
            // A place past the player count means the player is not on the board yet. Places start at 1:
            // a place of 0 or below is no place at all, and coming onto the board is no fall.
            lastRank = rank < 1 ? -1 : users >= rank ? rank : rank + 1;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            lastRank = -1;
        }

        // Only the read-back's reply is read, so the adds go out under another sender.
        var other = new ScriptNet();
        int offline = PlayerInfo.OfflineRankScore;
        Net_ST.I.Call_PrivateValSet(other, "cs_msg", "a_S : " + Decimal(finalCalcScore) + " + " + Decimal(offline) + " / N : " + Decimal(PlayerInfo.RankingScore));
        finalCalcScore += offline;
        Net_ST.I.Call_PrivateValAdd(other, RankingManager.BoardWeek, finalCalcScore);
        yield return Ask(() => Net_ST.I.Call_PrivateValGet(this, RankingManager.BoardWeek), r);
        if (Failed(r)) { RankError("네트워크 에러 GetScore : ", r); yield break; }
        // The server answers in order: the read-back holds the add, so the offline points are now on the board.
        PlayerInfo.OfflineRankScore = Math.Max(0, PlayerInfo.OfflineRankScore - offline);
        try { PlayerInfo.RankingScore = ReadFirstInt(r.m_msg_receive); }
        catch (Exception e) { Log.Error(e.Message); }
        if (m_RankingScoreText != null) m_RankingScoreText.Text = Decimal(PlayerInfo.RankingScore);

        Net_ST.I.Call_PrivateValAdd(other, RankingManager.BoardSum, finalCalcScore);
        yield return Ask(() => Net_ST.I.Call_PrivateValGet(this, RankingManager.BoardSum), r);
        if (Failed(r)) { RankError("네트워크 에러 GetSumScore : ", r); yield break; }
        try { PlayerInfo.RankingSumScore = ReadFirstInt(r.m_msg_receive); }
        catch (Exception e) { Log.Error(e.Message); }
        Net_ST.I.Call_PrivateValAdd(other, PlayCountValue, 1);

        yield return Ask(() => Net_ST.I.Call_RankMy(this, RankingManager.BoardWeek, 0, 1, null), r);
        if (Failed(r)) { RankError("네트워크 에러 GetRank : ", r); yield break; }
        int newRank;
        // The place after the upload is all that is shown; the player count is not needed here.
        try { newRank = ReadRankPlace(r.m_msg_receive!); }
        catch (Exception e)
        {
            Log.Error(e.Message);
            OpenRankError();
            yield break;
        }
        if (m_MyRankText != null) m_MyRankText.Text = Decimal(newRank);
        if (m_ArrowObj != null)
        {
            bool changed = lastRank != -1 && lastRank != newRank;
            m_ArrowObj.Owner.SetActive(changed);
            if (changed)
            {
                bool up = newRank < lastRank;
                m_ArrowObj.SpriteName = up ? m_ArrowUpName : m_ArrowDownName;
                if (m_ArrowText != null) m_ArrowText.Text = up ? "▲" : "▼";
            }
        }
        SetAchievRankGame();
        ShowRankView();
    }

    private void SetAchievRankGame()
    {
        try
        {
            ScriptPopupAchievement.AddValue_NoSendServer((int)ScriptPopupAchievement.AchievementType.PlayRankGame, 1);
            Save(new() { ["achiev_info"] = ScriptPopupAchievement.ToJsonString() });
            if (Net_ST.I.IsConnect() && G.IsInitialized && G.Platform.Game is { } game)
                game.ReportLeaderboardScore(LeaderboardKey, PlayerInfo.RankingSumScore);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    private void ShowRankView()
    {
        LoadingObjTemp?.SetActive(false);
        m_NextButton?.SetActive(true);
        m_RankingClearObj?.SetActive(true);
        StartRoutine(LayOutRankTable());
    }

    private IEnumerator LayOutRankTable()
    {
        double until = Time.Time + RankViewSeconds;
        while (Time.Time < until)
        {
            m_myRankTable?.Reposition();
            yield return null;
        }
        m_status_ok = true;
    }

    private void RankError(string prefix, Net_ST.QueueObj r)
    {
        Log.Error(prefix + MsgTypeNames.NameOf(r.m_netType) + "[" + r.m_msg_send + "]");
        OpenRankError();
    }

    private void OpenRankError()
    {
        STM.I.PopupOk(this, m_PopupManager, STM.I.Trans(ErrorTitleText), STM.I.Trans(ErrorText), () =>
            STM.I.PopupEyecatch(m_PopupManager, true, () =>
            {
                LoadingObjTemp?.SetActive(false);
                SceneController.GetInstance()?.SwitchScene(SceneController.SceneList.MainMenu);
            }));
    }
}
