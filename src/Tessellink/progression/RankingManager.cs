using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Progression;

/// <summary>
/// The ranking page of the selection sub-scene: the two boards, the start of a ladder stage, the upload
/// of the score earned offline, and the weekly reward mail with its claim.
/// <para>The reward is paid once: a step is repeated only after a definite error reply (the server did
/// not apply it), never after a lost reply; the mail id is remembered before the gems are asked for, and
/// a remembered mail is only deleted, never paid again.</para>
/// </summary>
public sealed class RankingManager : MainSceneManager.SubSceneManagerBase, EventReceiver
{
    public enum RankingType
    {
        Week = 0,
        Sum = 1,
    }

    public const string BoardWeek = "score_week";
    public const string BoardSum = "ranking_sumScore";
    public const string LastRankingText = "지난 랭킹 게임";
    public const string TitleText = "Ranking";
    public const string NeedsConnectionText = "랭킹은 인터넷 연결이 필요합니다.";
    public const string WeeklyTabText = "Weekly";
    public const string BestTabText = "Best";
    /// <summary>A claim step is tried at most this often in a row.</summary>
    public const int ClaimAttempts = 11;

    public ScriptPopupRanking? m_RankingPanel;
    public SceneObject? m_chapterTabTable;
    /// <summary>The "Weekly" and "Best" tabs, in the order of <see cref="RankingType"/>.</summary>
    public readonly List<ChapterTab> m_tabs = new();
    public SceneObject? m_RewardPanel;
    public Label? m_RankingRewardText;
    public Label? m_RankingRewardVal;
    public readonly List<SceneObject> m_OnlineObjects = new();
    public readonly List<SceneObject> m_OfflineObjects = new();
    public SceneObject? m_PopupParent;
    public SceneObject? tempLoadingObj;
    public string m_rewardMailId = "";
    public int m_rewardValue = -1;
    public RankingType m_currentShowType = RankingType.Week;
    public MainSceneManager? m_mainSceneManager;

    /// <summary>How the claim ended the last time, for the page and its tests.</summary>
    public bool LastClaimCompleted { get; private set; }

    /// <summary>The ranking path needs the player online and logged in, not just a connection.</summary>
    private static bool Online => Net_ST.I.IsOnlineAndLoggedIn;

    /// <summary>Sets up the play of the ladder stage the weekly score stands on; false (logged) without a ladder or a stage.</summary>
    public static bool LoadStage()
    {
        var rungs = RankGameStageSelectInfoList.InfoList;
        int score = Online ? PlayerInfo.RankingScore : PlayerInfo.OfflineRankScore;
        int i = RankGameStageSelectInfoList.RungOf(rungs, score);
        if (i < 0)
        {
            Log.Error("The ranking ladder has no rungs; no ranking stage can start.");
            return false;
        }
        GameInfo.CurrentPlayGameType = GameInfo.GamePlayType.Ranking;
        GameInfo.RankingStageClass = rungs[i].QuestClass;
        GameInfo.RankMapIndex = i;
        if (!ChapterList.GetRandomMapDataByClassType(ChapterList.StringToChapterClass(rungs[i].QuestClass), out var data, out int stage))
            return false;
        GameInfo.CurrentBaseData = data;
        GameInfo.CurrentStageNum = stage;
        return true;
    }

    public override void InitializeManager(MainSceneManager mainScene, Action? initCallback)
    {
        m_mainSceneManager = mainScene;
        if (Online && STD.I.m_myNick.Length > 0) StartRoutine(CheckReward(initCallback));
        else if (Online)
        {
            initCallback?.Invoke();
            mainScene.GotoMainPage();
        }
        else
        {
            SetRankingPanel(true);
            tempLoadingObj?.SetActive(false);
            initCallback?.Invoke();
        }
    }

    protected override void Start()
    {
        string[] texts = [WeeklyTabText, BestTabText];
        for (int i = 0; i < m_tabs.Count && i < texts.Length; i++)
        {
            m_tabs[i].ChangeText = false;
            m_tabs[i].SetText(STM.I.Trans(texts[i]));
        }
        ShowTabs();
    }

    public void OnTabClicked(int idx)
    {
        if (idx is < 0 or > (int)RankingType.Sum) return;
        m_currentShowType = (RankingType)idx;
        for (int i = 0; i < m_tabs.Count; i++) m_tabs[i].ChangeActive(i == idx, i == idx);
        SetRankingPanel(true);
    }

    private void ShowTabs()
    {
        for (int i = 0; i < m_tabs.Count; i++) m_tabs[i].SetActive(i == (int)m_currentShowType, i == (int)m_currentShowType);
    }

    public void SetRankingPanel(bool showRanking)
    {
        m_RankingPanel?.Owner.SetActive(showRanking);
        m_RewardPanel?.SetActive(!showRanking);
        bool connected = Net_ST.I.IsConnect();
        foreach (var o in m_OnlineObjects) o.SetActive(connected);
        foreach (var o in m_OfflineObjects) o.SetActive(!connected);
        if (showRanking) ShowRankingPanel(m_currentShowType);
    }

    public void ShowRankingPanel(RankingType type)
    {
        if (m_RankingPanel == null) return;
        if (!Online)
        {
            m_RankingPanel.InitOffline();
            m_RankingPanel.SetMode(false);
        }
        else if (type == RankingType.Sum)
        {
            m_RankingPanel.Init(BoardSum);
            m_RankingPanel.SetMode(false);
        }
        else
        {
            m_RankingPanel.Init(BoardWeek);
            m_RankingPanel.SetMode(true);
        }
    }

    /// <summary>A request sent and its reply awaited; the reply (an error one after a lost reply).</summary>
    private IEnumerator Ask(Action send, Net_ST.QueueObj result)
    {
        send();
        yield return Net_ST.Receive_Routine(this, result);
    }

    /// <summary>A request sent under a sender of its own and its reply awaited.</summary>
    private static IEnumerator AskAlone(Action<EventReceiver> send, Net_ST.QueueObj result)
    {
        var sender = new ScriptNet();
        send(sender);
        yield return Net_ST.Receive_Routine(sender, result);
    }

    private static bool Failed(Net_ST.QueueObj r) => r.IsError != Net_ST.QueueObj.ERR_TYPE.NONE;

    /// <summary>No reply came in time: the server may or may not have applied the request.</summary>
    private static bool Lost(Net_ST.QueueObj r) => r.m_netType == (int)MSG_TYPE.SOCKET_TIMEOUT;

    private static void LogError(string what, Net_ST.QueueObj r) =>
        Log.Error(what + MsgTypeNames.NameOf(r.m_netType) + "[" + r.m_msg_send + "]");

    private IEnumerator CheckReward(Action? initCallback)
    {
        tempLoadingObj?.SetActive(true);
        bool found = false;
        // The box is looked through a page at a time to its end, so a prize mail behind other mails is found.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int start = 0; !found;)
        {
            var r = new Net_ST.QueueObj();
            yield return Ask(() => Net_ST.I.Call_MailList(this, start, RankingReward.MailLookCount), r);
            if (Failed(r))
            {
                LogError("네트워크 에러 mList : ", r);
                break;
            }
            if (r.m_msg_receive is not { } reply) break;
            RankingReward.MailPage page;
            try
            {
                page = RankingReward.ReadMailList(reply);
                found = TakeRewardMail(page.Rows);
            }
            catch (Exception e)
            {
                Log.Error("The mail list cannot be read: " + e.Message);
                break;
            }
            start += page.Listed;
            // A page that brings no mail not seen before would only be asked for again.
            bool news = false;
            foreach (var row in page.Rows) news |= seen.Add(row.Id);
            if (!news || start >= page.Total) break;
        }
        if (!found)
        {
            m_rewardValue = -1;
            StartRoutine(LoadRankingScore());
        }
        tempLoadingObj?.SetActive(false);
        initCallback?.Invoke();
    }

    /// <summary>Finds the first reward mail that pays; a mail already paid is only cleared away, and one that cannot be
    /// read or pays no gems is passed over. True when the reward view shows.</summary>
    private bool TakeRewardMail(List<RankingReward.MailRow> mails)
    {
        var claimed = RankingReward.ClaimedIds();
        foreach (var mail in mails)
        {
            if (!RankingReward.IsRewardMail(mail)) continue;
            if (claimed.Contains(mail.Id))
            {
                // Paid before, but its removal did not go through.
                Net_ST.I.Call_MailDel(new ScriptNet(), mail.Id);
                continue;
            }
            string? text = RankingReward.RewardItem(mail.Attachment);
            if (text != null) Log.Info(text);
            if (RankingReward.ReadItem(text) is not { } item)
            {
                // Passed over, so that a good prize mail further down is still offered.
                Log.Error("The rank-reward mail " + mail.Id + " has no readable reward: " + mail.Attachment);
                continue;
            }
            Log.Info("ser : " + item.Key + "|" + item.Value.ToString(CultureInfo.InvariantCulture));
            if (RankingReward.GemsOf(mail.Attachment) <= 0)
            {
                // This view pays gems only; claiming would delete the mail and its other reward with it.
                Log.Warning("The rank-reward mail " + mail.Id + " pays no gems (" + mail.Attachment + "); it stays in the mail box.");
                continue;
            }
            m_rewardMailId = mail.Id;
            m_rewardValue = RankingReward.GemsOf(mail.Attachment);
            if (m_RankingRewardText != null)
                m_RankingRewardText.Text = STM.I.Trans(LastRankingText) + "\n\nScore : " + PlayerInfo.RankingScore.ToString(CultureInfo.InvariantCulture)
                    + "\nRank : " + RankingReward.TierLabel(item.Value);
            if (m_RankingRewardVal != null) m_RankingRewardVal.Text = m_rewardValue.ToString(CultureInfo.InvariantCulture);
            SetRankingPanel(false);
            return true;
        }
        return false;
    }

    /// <summary>The claim under way, if any.</summary>
    private Routine? claiming;

    public void GetRewardButtonClicked()
    {
        // A second tap while the claim is out would add the gems a second time.
        if (claiming is { IsDone: false }) return;
        tempLoadingObj?.SetActive(true);
        claiming = StartRoutine(Claim());
    }

    private IEnumerator Claim()
    {
        LastClaimCompleted = false;
        if (m_rewardMailId.Length == 0)
        {
            StartRoutine(LoadRankingScore());
            tempLoadingObj?.SetActive(false);
            yield break;
        }
        string mailId = m_rewardMailId;
        var r = new Net_ST.QueueObj();
        bool ok = true;
        // A mail remembered as claimed may have been paid already (its reply was lost): it is only deleted.
        if (m_rewardValue > 0 && !RankingReward.ClaimedIds().Contains(mailId))
        {
            // Remembered first: whatever happens to the reply, this mail is never paid a second time.
            RankingReward.RememberClaimed(mailId);
            int gems = m_rewardValue;
            yield return Repeat(() => Net_ST.I.Call_PrivateValAdd(this, "gem", gems), "네트워크 에러 pvAdd : ", r, x => ok = x);
            if (!ok && !Lost(r)) RankingReward.ForgetClaimed(mailId);
            if (!ok) { EndClaim(); yield break; }
            Net_ST.I.INVEN_GEM += gems;
            // The server added the gems itself; the stored copy must not hold the old balance.
            Net_ST.I.KeepLocalCopy(RankingReward.GemKey, Net_ST.I.INVEN_GEM.ToString(CultureInfo.InvariantCulture));
            m_rewardValue = -1;
        }
        else RankingReward.RememberClaimed(mailId);

        yield return Repeat(() => Net_ST.I.Call_MailDel(this, mailId), "네트워크 에러 mGet : ", r, x => ok = x);
        if (!ok) { EndClaim(); yield break; }
        m_rewardMailId = "";
        yield return Repeat(() => Net_ST.I.Call_PrivateValGet(this, BoardWeek), "네트워크 에러 mGet : ", r, x => ok = x);
        if (!ok) { EndClaim(); yield break; }
        string week = r.m_msg_receive?.NextToken() ?? "";
        if (week.Length == 0) PlayerInfo.RankingScore = 0;
        else if (ReadWeekScore(week) is { } score) PlayerInfo.RankingScore = score;

        ScriptPopupAchievement.AddValue_NoSendServer((int)ScriptPopupAchievement.AchievementType.GetRankReward, 1);
        StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string> { ["achiev_info"] = ScriptPopupAchievement.ToJsonString() }, null, false));
        LastClaimCompleted = true;
        EndClaim();
    }

    private void EndClaim()
    {
        StartRoutine(LoadRankingScore());
        tempLoadingObj?.SetActive(false);
    }

    /// <summary>Sends until a reply is no error, repeating only after a definite error reply, at most <see cref="ClaimAttempts"/> times.</summary>
    private IEnumerator Repeat(Action send, string what, Net_ST.QueueObj r, Action<bool> done)
    {
        for (int attempt = 0; attempt < ClaimAttempts; attempt++)
        {
            yield return Ask(send, r);
            if (!Failed(r))
            {
                done(true);
                yield break;
            }
            LogError(what, r);
            if (Lost(r)) break;
        }
        done(false);
    }

    /// <summary>A weekly score read back from the server; null (logged) when it is no whole number, so the stored one stays.</summary>
    private static int? ReadWeekScore(string field)
    {
        if (int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out int score)) return score;
        Log.Error("The ranking score read back is not a number: " + field);
        return null;
    }

    public void GotoRankingPopup() => StartRoutine(LoadRankingScore());

    public IEnumerator LoadRankingScore()
    {
        tempLoadingObj?.SetActive(true);
        var r = new Net_ST.QueueObj();
        int offline = PlayerInfo.OfflineRankScore;
        if (offline > 0 && Online) yield return UploadOfflineScore(OfflineScoreUpload.Resume(offline));
        if (Online)
        {
            yield return Ask(() => Net_ST.I.Call_PrivateValGet(this, BoardWeek), r);
            if (Failed(r)) LogError("네트워크 에러 sG : ", r);
            else if (r.m_msg_receive?.NextToken() is { Length: > 0 } week && ReadWeekScore(week) is { } score) PlayerInfo.RankingScore = score;
        }
        SetRankingPanel(true);
        tempLoadingObj?.SetActive(false);
    }

    /// <summary>
    /// Adds the offline score to each board, reading every reply. Each board is read first: after an add
    /// whose reply was lost that tells whether it was carried out, and before a new add its score is kept
    /// to tell the same next time. A refused or lost step ends the upload and the offline score stays; it
    /// is cleared once both boards have it. Every request goes out under a sender of its own, so a late
    /// reply to an earlier one is never taken for the one awaited.
    /// </summary>
    private IEnumerator UploadOfflineScore(OfflineScoreUpload upload)
    {
        var r = new Net_ST.QueueObj();
        string points = upload.Amount.ToString(CultureInfo.InvariantCulture);
        if (upload.IsFresh)
        {
            // A note for support; the upload goes on whatever its answer.
            yield return AskAlone(s => Net_ST.I.Call_PrivateValSet(s, "cs_msg", "sAD_Of : " + points), r);
            if (Failed(r)) LogError("네트워크 에러 sAD : ", r);
        }
        for (int board = 0; board < OfflineScoreUpload.Boards.Length; board++)
        {
            if (upload[board].Added) continue;
            string name = OfflineScoreUpload.Boards[board];
            yield return AskAlone(s => Net_ST.I.Call_PrivateValGet(s, name), r);
            if (Failed(r))
            {
                LogError("네트워크 에러 sAD : ", r);
                yield break;
            }
            string field = r.m_msg_receive?.NextToken() ?? "";
            int? now = field.Length == 0 ? 0 : ReadWeekScore(field);
            if (now is not { } score) yield break;
            if (upload[board].ScoreBefore is { } before && score >= before + upload.Amount)
            {
                Log.Info("The offline ranking score reached " + name + " before its reply was lost; it is not added again.");
                upload.MarkAdded(board);
                continue;
            }
            upload.MarkSent(board, score);
            yield return AskAlone(s => Net_ST.I.Call_PrivateValAdd(s, name, upload.Amount), r);
            if (!Failed(r)) upload.MarkAdded(board);
            else
            {
                LogError("네트워크 에러 sAD : ", r);
                // A lost reply keeps the score read before, for the next upload to look at.
                if (!Lost(r)) upload.MarkRefused(board);
                yield break;
            }
        }
        OfflineScoreUpload.Forget();
        PlayerInfo.OfflineRankScore = Math.Max(0, PlayerInfo.OfflineRankScore - upload.Amount);
    }

    public void StartGameButtonClicked() => StartRoutine(StartGame());

    private IEnumerator StartGame()
    {
        if (LoadStage() && m_PopupParent != null && SceneController.GetInstance() is { } controller)
            controller.SwitchSceneWithEyeCatch(m_PopupParent, SceneController.SceneList.InGame);
        yield break;
    }

    public void OpenLeaderBoardButtonClicked()
    {
        if (G.IsInitialized) G.Platform.Game.ShowLeaderboardUi(GlobalDefine.LeaderBoard_Google);
    }

    public override void GoBackButtonClicked() => m_mainSceneManager?.GotoMainPage();

    public override void OpenStarShop() => m_mainSceneManager?.OpenShopPopup();

    public override bool OnBackKey()
    {
        GoBackButtonClicked();
        return true;
    }

    public void Event(int msgType, MSG_paser? msg) => Log.Info("CallBack: " + MsgTypeNames.NameOf(msgType));
}
