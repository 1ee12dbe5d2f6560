using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Lobby;

// The lobby's counters (cleared stages, playable daily quests, claimable achievements, weekly rank), the
// weekly Saturday reward and the interstitial pacing values from the server.
public sealed partial class SceneMain
{
    public const string ClearCountSuffix = "/10000";
    public const float ClearCountRelayoutSeconds = 0.5f;
    public const string NoRank = "-";
    public const string LastWeekKey = "last_week";
    public const string AdPacingValue = "banner_time";
    public const string RankType = "score_week";
    /// <summary>The weekly reward falls due on Saturdays at this local time.</summary>
    public static readonly TimeSpan WeeklyDueTime = new(12, 30, 0);

    public void SetClearCount(int count)
    {
        if (m_setClearCountRoutine != null) StopRoutine(m_setClearCountRoutine);
        m_setClearCountRoutine = StartRoutine(ClearCountRoutine(count));
    }

    private IEnumerator ClearCountRoutine(int count)
    {
        if (m_stage_now != null) m_stage_now.Text = count.ToString(CultureInfo.InvariantCulture) + ClearCountSuffix;
        float t = 0;
        while (t <= ClearCountRelayoutSeconds)
        {
            m_StageClearCountTable?.Reposition();
            yield return null;
            t += Time.DeltaTime;
        }
        m_setClearCountRoutine = null;
    }

    /// <summary>The daily quests unlocked and not resting now.</summary>
    public static int PlayableQuestCount(DateTime now)
    {
        int n = 0;
        for (int id = 1; id <= DailyQuestInfoList.QuestCount; id++)
        {
            var q = DailyQuestInfoList.GetInfo(id);
            if (q != null && PlayerInfo.AllClearCount >= q.OpenPrice && now > q.CanPlayTime) n++;
        }
        return n;
    }

    public IEnumerator DailyQuestCounterSet()
    {
        while (true)
        {
            ShowBadge(m_dailyQuestCounter, PlayableQuestCount(World.Clock.LocalNow()));
            yield return new WaitForSeconds(1f);
        }
    }

    public void AchiCounterSet() => ShowBadge(m_achiCounter, ScriptPopupAchievement.GetClearCount());

    private static void ShowBadge(SceneObject? badge, int n)
    {
        if (badge == null) return;
        if (badge.Children.FirstOrDefault()?.GetComponent<Label>() is { } label) label.Text = n.ToString(CultureInfo.InvariantCulture);
        badge.SetActive(n > 0);
    }

    /// <summary>"1st", "2nd", "3rd", and the number followed by "th" for every other rank.</summary>
    public static string RankOrdinal(int r) => r switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => r.ToString(CultureInfo.InvariantCulture) + "th",
    };

    private void RankLabelCheck()
    {
        if (STD.I.m_textRANK == m_rank) return;
        m_rank = STD.I.m_textRANK;
        if (m_rank_now != null) m_rank_now.Text = RankOrdinal(m_rank);
    }

    public IEnumerator RankCounterSet()
    {
        string text = NoRank;
        if (Net_ST.I.IsConnect() && STD.I.m_myNick.Length > 0)
        {
            // A sender of its own, so this wait and the pacing-value wait never take each other's reply.
            var sender = new ScriptNet();
            var result = new Net_ST.QueueObj();
            Net_ST.I.Call_RankMy(sender, RankType, 0, 1, null);
            yield return Net_ST.Receive_Routine(sender, result);
            if (result.IsError == Net_ST.QueueObj.ERR_TYPE.NONE && result.m_msg_receive is { } p
                && int.TryParse(p.NextToken().Split(':')[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int rank))
                text = RankOrdinal(rank);
        }
        if (m_rank_now != null) m_rank_now.Text = text;
        yield return null;
        m_RankTextTable?.Reposition();
    }

    /// <summary>The next moment the weekly reward falls due after <paramref name="now"/>: today when it is
    /// Saturday before 12:30, else the coming Saturday (a week on from a Saturday at or after 12:30).</summary>
    public static DateTime NextWeeklyDue(DateTime now)
    {
        int days = ((int)DayOfWeek.Saturday - (int)now.DayOfWeek + 7) % 7;
        if (days == 0 && now.TimeOfDay >= WeeklyDueTime) days = 7;
        return now.Date.AddDays(days) + WeeklyDueTime;
    }

    public IEnumerator WeekAttendCheck()
    {
        if (checkedOnce) yield break;
        checkedOnce = true;
        var values = new Dictionary<string, string> { [LastWeekKey] = "0" };
        yield return Net_ST.I.OFF_Load(values, null, false);
        if (!long.TryParse(values[LastWeekKey], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long t))
        {
            Log.Error("SceneMain: the stored '" + LastWeekKey + "' is not a number ('" + values[LastWeekKey] + "'); it counts as 0.");
            t = 0;
        }
        var now = World.Clock.LocalNow();
        if (t > now.Ticks) yield break;
        long next = NextWeeklyDue(now).Ticks;
        string nextText = next.ToString(CultureInfo.InvariantCulture);
        if (t <= 0)
        {
            yield return Net_ST.I.OFF_Save(new Dictionary<string, string> { [LastWeekKey] = nextText }, null, false);
            yield break;
        }
        int reward = GlobalDefine.Public_Push_Reward;
        int oldGems = Net_ST.I.INVEN_GEM;
        int newGems = oldGems + reward;
        var save = new Dictionary<string, string>
        {
            [LastWeekKey] = nextText,
            ["gem"] = newGems.ToString(CultureInfo.InvariantCulture),
            ["cs_msg"] = "RGR : " + nextText + " / g : " + oldGems.ToString(CultureInfo.InvariantCulture) + " -> " + newGems.ToString(CultureInfo.InvariantCulture) + " / v : " + reward.ToString(CultureInfo.InvariantCulture),
        };
        // The gems are in the store before the player is told of them.
        yield return Net_ST.I.OFF_Save(save, null, false);
        STM.I.PopupOk(this, m_PopupParent, STM.I.Trans("보상 받기"), reward.ToString(CultureInfo.InvariantCulture) + "★", null, null);
    }

    public IEnumerator Get_AdShow_Value()
    {
        var sender = new ScriptNet();
        var result = new Net_ST.QueueObj();
        Net_ST.I.Call_PublicValue(sender, AdPacingValue);
        yield return Net_ST.Receive_Routine(sender, result);
        if (result.IsError != Net_ST.QueueObj.ERR_TYPE.NONE || result.m_msg_receive is not { } p) yield break;
        if (p.NextToken() != AdPacingValue) yield break;
        ApplyAdPacing(p.NextToken());
    }

    /// <summary>"checks:seconds"; a part that does not read is logged and leaves its value as it was.</summary>
    internal static void ApplyAdPacing(string value)
    {
        var parts = value.Split(':');
        try
        {
            GlobalDefine.Public_Ad_Round = int.Parse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            GlobalDefine.Public_Ad_Second = int.Parse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            Log.Error("Ad : " + e.Message);
        }
    }
}
