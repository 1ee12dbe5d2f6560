using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Shell;

/// <summary>
/// The player's options, the acceptance of the terms, a few lobby values and the per-launch view states
/// of the main menu's once-only steps; also the weekly local reminders. The options and lobby values are
/// kept in the local key-value store and cached here; the acceptance of the terms is read from the store
/// on every query. Main thread only.
/// </summary>
public sealed class STD
{
    public const string OptionBgmKey = "OPTION_BGM";
    public const string OptionFxKey = "OPTION_FX";
    public const string OptionNotiKey = "OPTION_NOTI";
    public const string MainMenuPolicyKey = "MAINMENU_POLICY";
    public const string PlayingStageKey = "PLAYING_STAGE";
    public const string PlayingRankKey = "PLAYING_RANK";
    public const string PlayingPointKey = "PLAYING_POINT";

    public const string DefaultStageText = "- / -";
    public const int DefaultRank = 0;
    public const int DefaultPoint = 100;

    // The weekly reminders: four weeks ahead on each reminder day, at 12:30 local time.
    public const int ReminderWeeks = 4;
    public const int ReminderHour = 12;
    public const int ReminderMinute = 30;
    public const int WeekSeconds = 604800;
    public const string ReminderIdPrefix = "weekPush";
    public const string ReminderTitlePrefix = "100 ";
    public const string ReminderTitleText = "별";
    public const string ReminderMessageText = "(Push) '환경설정'에서 ON/OFF 가능";


    public static STD I => GameSession.Current.Of(static () => new STD());

    public VIEW_STATE m_isView_MainPolicy = VIEW_STATE.NONE;
    public VIEW_STATE m_isView_MainNotice = VIEW_STATE.NONE;
    public VIEW_STATE m_isView_MainAttendance = VIEW_STATE.NONE;
    public VIEW_STATE m_isView_MainOthergame = VIEW_STATE.NONE;
    public string m_myNick = "";
    public string m_myNewMail = "0";
    public int m_attendanceCount;
    public int m_server_app_ver;
    public string m_quorvane_json = "";
    public bool m_isBGM = true;
    public bool m_isFX = true;
    public bool m_isNOTI = true;
    public string m_textSTAGE = DefaultStageText;
    public int m_textRANK = DefaultRank;
    public int m_textPOINT = DefaultPoint;

    private STD()
    {
        m_isBGM = Net_ST.LoadFlag(OptionBgmKey, true);
        m_isFX = Net_ST.LoadFlag(OptionFxKey, true);
        m_isNOTI = Net_ST.LoadFlag(OptionNotiKey, true);
        m_textSTAGE = Net_ST.LOADTEXT(PlayingStageKey, DefaultStageText);
        // A damaged number reads as its default rather than leaving the options unusable.
        m_textRANK = Net_ST.LoadInt(PlayingRankKey, DefaultRank);
        m_textPOINT = Net_ST.LoadInt(PlayingPointKey, DefaultPoint);
    }


    /// <summary>Whether the player accepted the terms of use; read from the store every time.</summary>
    public bool MAINMENU_POLICY
    {
        get => Net_ST.LoadFlag(MainMenuPolicyKey, false);
        set => Net_ST.SaveFlag(MainMenuPolicyKey, value);
    }

    public bool OPTION_BGM
    {
        get => m_isBGM;
        set { m_isBGM = value; Net_ST.SaveFlag(OptionBgmKey, value); }
    }

    public bool OPTION_FX
    {
        get => m_isFX;
        set { m_isFX = value; Net_ST.SaveFlag(OptionFxKey, value); }
    }

    /// <summary>The reminder option. Setting it (even to its old value) reschedules the reminders.</summary>
    public bool OPTION_NOTI
    {
        get => m_isNOTI;
        set
        {
            m_isNOTI = value;
            Net_ST.SaveFlag(OptionNotiKey, value);
            Local_Push();
            PostPushStateChanged();
        }
    }

    public string PLAYING_STAGE
    {
        get => m_textSTAGE;
        set { m_textSTAGE = value ?? ""; Net_ST.SAVETEXT(PlayingStageKey, m_textSTAGE); }
    }

    public int PLAYING_RANK
    {
        get => m_textRANK;
        set { m_textRANK = value; Net_ST.SaveInt(PlayingRankKey, value); }
    }

    public int PLAYING_POINT
    {
        get => m_textPOINT;
        set { m_textPOINT = value; Net_ST.SaveInt(PlayingPointKey, value); }
    }

    /// <summary>Cancels every reminder and, while the option is on, schedules the Wednesday and Saturday ones.</summary>
    public void Local_Push()
    {
        Device.LogStartupTime("LocalPush.CancelStart");
        STM.I.Local_PUSH_CancelAll();
        if (m_isNOTI)
        {
            Device.LogStartupTime("LocalPush.WednesdayStart");
            FourWeekPush(DayOfWeek.Wednesday);
            Device.LogStartupTime("LocalPush.SaturdayStart");
            FourWeekPush(DayOfWeek.Saturday);
        }
        Device.LogStartupTime("LocalPush.End");
    }

    /// <summary>Schedules the four reminders of <paramref name="dayofWeek"/>: the next one at 12:30 local
    /// time (a week ahead once today's 12:30 has come), then a week, two and three weeks later.</summary>
    public void FourWeekPush(DayOfWeek dayofWeek)
    {
        DateTime now = EngineContext.Current.World.Clock.LocalNow();
        bool todayIsPast = now.DayOfWeek == dayofWeek &&
                           (now.Hour > ReminderHour || (now.Hour == ReminderHour && now.Minute >= ReminderMinute));
        DateTime baseDate = todayIsPast ? now.AddDays(7) : now.AddDays(((int)dayofWeek - (int)now.DayOfWeek + 7) % 7);
        DateTime target = baseDate.Date.AddHours(ReminderHour).AddMinutes(ReminderMinute);
        // Local clock time on both sides, as the notification's fire date is local time now plus the delay:
        // every reminder then comes at 12:30 on the local clock, also across a change to or from summer time.
        long firstDelay = (long)(target - now).TotalSeconds;

        string title = ReminderTitlePrefix + STM.I.Trans(ReminderTitleText);
        string message = STM.I.Trans(ReminderMessageText);
        for (int n = 0; n < ReminderWeeks; n++)
        {
            string id = ReminderIdPrefix + n.ToString(CultureInfo.InvariantCulture) + dayofWeek;
            STM.I.Local_PUSH(id, title, message, firstDelay + (long)n * WeekSeconds);
        }
    }

    // The app object renews its push topics on this.
    private static void PostPushStateChanged() => G.EventSystem.Trigger(new OnPushStateChanged());
}
