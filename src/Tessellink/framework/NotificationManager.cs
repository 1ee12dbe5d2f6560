using System.Globalization;
using System.Security.Cryptography;
using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>
/// Schedules and cancels the device's local notifications under ids of the game's choosing. The platform
/// names each scheduled notification with an id of its own; the map from our id to the platform's is kept
/// plain in the preference store under "NotiData" (entries id + "~" + platform id, joined with "^"), so a
/// notification scheduled in an earlier run can still be replaced or cancelled.
/// </summary>
public static class NotificationManager
{
    public const string PrefKey = "NotiData";
    private const char EntrySeparator = '^';
    private const char PairSeparator = '~';
    private const string UserDataKey = "data";
    private const string UserDataValue = "add what is required";
    private const string LargeIcon = "icon.png";

    // The current session's map, and the store it was read from.
    private sealed class State
    {
        public Dictionary<string, string>? Map;
        public PreferenceStore? LoadedFrom;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>Our notification id to the platform's, in the order they were first added.</summary>
    public static IReadOnlyDictionary<string, string> ReservedLocalNotiMap => Map;

    private static Dictionary<string, string> Map
    {
        get
        {
            var prefs = EngineContext.Current.Prefs;
            var s = S;
            if (s.Map == null || s.LoadedFrom != prefs)
            {
                s.Map = Parse(prefs.GetString(PrefKey, ""));
                s.LoadedFrom = prefs;
            }
            return s.Map;
        }
    }

    /// <summary>Reads the stored form. An empty part discards the whole text (it is written anew at the
    /// next change); a part without "~" is skipped; a repeated id keeps its first platform id.</summary>
    public static Dictionary<string, string> Parse(string? stored)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(stored)) return map;
        var parts = stored.Split(EntrySeparator);
        if (parts.Any(p => p.Length == 0)) return map;
        foreach (var part in parts)
        {
            var pieces = part.Split(PairSeparator);
            if (pieces.Length < 2) continue;
            map.TryAdd(pieces[0], pieces[1]);
        }
        return map;
    }

    public static string Format(IEnumerable<KeyValuePair<string, string>> map) =>
        string.Join(EntrySeparator, map.Select(e => e.Key + PairSeparator + e.Value));

    /// <summary>Nothing to ask: the game shows no permission dialog. Loads the stored ids.</summary>
    public static void RequestPermissions() => _ = Map;

    /// <summary>Schedules a notification <paramref name="seconds"/> from now, replacing an earlier one of
    /// the same id; returns the platform's id.</summary>
    public static string ScheduleLocalNotification(string id, string title, string message, long seconds,
        string? tickerText = null, NotificationRepeatInterval repeatInterval = NotificationRepeatInterval.NONE)
    {
        Device.LogStartupTime("Noti.ScheduleLocalNotification 1");
        if (Map.TryGetValue(id, out var old) && !string.IsNullOrEmpty(old)) CancelLocalNotification(id, false);
        Device.LogStartupTime("Noti.ScheduleLocalNotification 2");

        var ctx = EngineContext.Current;
        var service = ctx.Services.Notifications;
        int platformId = NewPlatformId(service);
        var fireAt = ctx.World.Clock.LocalNow().AddSeconds(seconds);
        service.Schedule(new LocalNotification(platformId, title, message, fireAt, RepeatOf(repeatInterval)));
        // What a phone's notification carries besides; the desktop's record has no place for it.
        var ticker = string.IsNullOrEmpty(tickerText) ? message : tickerText;
        Log.Info($"Noti {id}: ticker '{ticker}', {UserDataKey}={UserDataValue}, icon {LargeIcon}");

        var platformText = platformId.ToString(CultureInfo.InvariantCulture);
        Map[id] = platformText;
        SaveReservedPushIdMap();
        Device.LogStartupTime("Noti.ScheduleLocalNotification 3");
        return platformText;
    }

    /// <summary>Cancels the notification of <paramref name="id"/> on the platform; with
    /// <paramref name="isApply"/> also forgets the id. An unknown id does nothing.</summary>
    public static void CancelLocalNotification(string id, bool isApply)
    {
        if (!Map.TryGetValue(id, out var platformId)) return;
        if (isApply)
        {
            Map.Remove(id);
            SaveReservedPushIdMap();
        }
        if (int.TryParse(platformId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            EngineContext.Current.Services.Notifications.Cancel(n);
    }

    /// <summary>Cancels every local notification of the game, ours or not, and clears the map.</summary>
    public static void CancelAllLocalNotifications()
    {
        Device.LogStartupTime("Noti.CancelAllLocalNotifications 1");
        EngineContext.Current.Services.Notifications.CancelAll();
        Device.LogStartupTime("Noti.CancelAllLocalNotifications 2");
        Map.Clear();
        SaveReservedPushIdMap();
    }

    public static void SaveReservedPushIdMap() => EngineContext.Current.Prefs.SetString(PrefKey, Format(Map));

    // Platform ids must not repeat across runs, or a stale map entry could cancel someone else's notification.
    private static int NewPlatformId(ILocalNotifications service)
    {
        while (true)
        {
            int id = RandomNumberGenerator.GetInt32(1, int.MaxValue);
            if (service.Scheduled.All(n => n.Id != id)) return id;
        }
    }

    private static TimeSpan? RepeatOf(NotificationRepeatInterval interval) => interval switch
    {
        NotificationRepeatInterval.MINUTE => TimeSpan.FromMinutes(1),
        NotificationRepeatInterval.HOUR => TimeSpan.FromHours(1),
        NotificationRepeatInterval.DAY => TimeSpan.FromDays(1),
        NotificationRepeatInterval.WEEK => TimeSpan.FromDays(7),
        // The desktop's notification record repeats by a fixed span: a month and a year are their usual lengths.
        NotificationRepeatInterval.MONTH => TimeSpan.FromDays(30),
        NotificationRepeatInterval.YEAR => TimeSpan.FromDays(365),
        _ => null,
    };
}
