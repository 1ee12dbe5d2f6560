using Tessellink.Framework;

namespace Tessellink.Shell;

// Local reminders of the app, scheduled under ids of its own ("weekPush0Wednesday" and the like).
public partial class STM
{
    /// <summary>Schedules one local notification <paramref name="_sec"/> seconds from now, without
    /// repetition or ticker text; it replaces an earlier one of the same id.</summary>
    public void Local_PUSH(string _id, string _title, string _msg, long _sec) =>
        NotificationManager.ScheduleLocalNotification(_id, _title, _msg, _sec, null, NotificationRepeatInterval.NONE);

    /// <summary>Cancels every local notification of the app.</summary>
    public void Local_PUSH_CancelAll() => NotificationManager.CancelAllLocalNotifications();

    /// <summary>Nothing is asked of the player; this makes sure the stored reminder ids are loaded before
    /// the first reminder is scheduled.</summary>
    public void RequestLocalNotificationPermissions() => NotificationManager.RequestPermissions();
}
