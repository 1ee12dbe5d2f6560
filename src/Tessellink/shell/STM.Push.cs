using Tessellink.Engine;

namespace Tessellink;

// Local reminders of the app, scheduled under ids of its own ("weekPush0Wednesday" and the like).
public partial class STM
{
    /// <summary>Schedules one local notification <paramref name="_sec"/> seconds from now, without
    /// repetition; it replaces an earlier one of the same id.</summary>
    public void Local_PUSH(string _id, string _title, string _msg, int _sec) =>
        PlatformReminders.Schedule(_id, _title, _msg, _sec);

    /// <summary>Cancels every local notification of the app.</summary>
    public void Local_PUSH_CancelAll() => PlatformReminders.CancelAll();

    // Talks to the platform's notification service directly, until the notification manager that keeps
    // the app-id to platform-id map in the preference store takes over these two calls.
    private static class PlatformReminders
    {
        public static void Schedule(string id, string title, string message, int seconds)
        {
            var context = EngineContext.Current;
            var clock = context.World.Clock;
            var fireAt = TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow.AddSeconds(seconds), clock.Zone);
            // A stable number per id, so that scheduling an id again replaces the earlier notification.
            context.Services.Notifications.Schedule(new LocalNotification(Net_ST.GetHash(id), title, message, fireAt));
        }

        public static void CancelAll() => EngineContext.Current.Services.Notifications.CancelAll();
    }
}
