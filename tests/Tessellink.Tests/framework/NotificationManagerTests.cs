/*
 * Checks how scheduled local notifications are stored, replaced and cancelled. The map of ids is
 * kept in the preference "NotiData" as text, so the first two tests pin the text form through
 * Parse and Format alone. The others open a GameHost, schedule through the static
 * NotificationManager, and compare two places that must agree: the platform's scheduled list and
 * the stored text.
 */
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public sealed class NotificationManagerTests
{
    /// <summary>
    /// Entries are split by "^" and key from value by "~". An empty entry empties the whole result,
    /// so "a~1^^b~2" gives nothing, while an entry without a value is dropped alone, so "a~1^b"
    /// keeps a=1. The first of two equal keys wins, and a third "~" part is ignored.
    /// </summary>
    public static TheoryData<string, string[]> StoredForms => new()
    {
        { "", [] },
        { "a~1", ["a=1"] },
        { "a~1^b~2", ["a=1", "b=2"] },
        { "a~1^^b~2", [] },
        { "^", [] },
        { "a~1^b", ["a=1"] },
        { "a~1^a~2", ["a=1"] },
        { "a~1~x", ["a=1"] },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void The_stored_map_reads_as_the_game_wrote_it_or_as_empty(string stored, string[] entries)
    {
        Assert.Equal(entries, NotificationManager.Parse(stored).Select(e => e.Key + "=" + e.Value));
    }

    [Fact]
    public void The_map_is_written_in_its_order_and_empty_as_nothing()
    {
        Assert.Equal("b~2^a~1", NotificationManager.Format([new("b", "2"), new("a", "1")]));
        Assert.Equal("", NotificationManager.Format([]));
    }

    [Fact]
    public void Scheduling_an_id_again_replaces_the_first_notification()
    {
        using var game = new GameHost();
        var first = NotificationManager.ScheduleLocalNotification("weekPush0Wednesday", "t", "m", 60, null, NotificationRepeatInterval.NONE);
        var second = NotificationManager.ScheduleLocalNotification("weekPush0Wednesday", "t", "m2", 120);

        Assert.NotEqual(first, second);
        var scheduled = Assert.Single(game.Notifications.Scheduled);
        Assert.Equal(second, scheduled.Id.ToString());
        Assert.Equal("m2", scheduled.Body);
        // Exact equality works because the fire time is counted from the game world's clock, which
        // the test does not step.
        Assert.Equal(game.World.Clock.UtcNow.AddSeconds(120), scheduled.FireAtLocal);
        Assert.Equal("weekPush0Wednesday~" + second, game.Context.Prefs.GetString("NotiData"));
    }

    [Fact]
    public void Cancelling_without_apply_keeps_the_entry_and_an_unknown_id_does_nothing()
    {
        using var game = new GameHost();
        var a = NotificationManager.ScheduleLocalNotification("a", "t", "m", 60);
        var b = NotificationManager.ScheduleLocalNotification("b", "t", "m", 60);

        // With false, the notification leaves the platform but its entry stays in the stored map.
        // Only the later call for "b" with true rewrites the text, and "a" is still in it then.
        NotificationManager.CancelLocalNotification("a", false);
        Assert.Equal([b], game.Notifications.Scheduled.Select(n => n.Id.ToString()));
        Assert.Equal($"a~{a}^b~{b}", game.Context.Prefs.GetString("NotiData"));

        NotificationManager.CancelLocalNotification("nobody", true);
        Assert.Single(game.Notifications.Scheduled);

        NotificationManager.CancelLocalNotification("b", true);
        Assert.Empty(game.Notifications.Scheduled);
        Assert.Equal($"a~{a}", game.Context.Prefs.GetString("NotiData"));
    }

    [Fact]
    public void Cancelling_all_clears_the_platform_and_stores_nothing()
    {
        using var game = new GameHost();
        NotificationManager.ScheduleLocalNotification("a", "t", "m", 60);

        NotificationManager.CancelAllLocalNotifications();

        Assert.Empty(game.Notifications.Scheduled);
        // HasKey and the "unset" default tell a stored empty text from a preference that was
        // removed.
        Assert.True(game.Context.Prefs.HasKey("NotiData"));
        Assert.Equal("", game.Context.Prefs.GetString("NotiData", "unset"));
    }

    [Fact]
    public void A_notification_of_an_earlier_run_is_replaced_by_its_stored_id()
    {
        var data = Path.Combine(Path.GetTempPath(), "tessellink-noti-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            // The first run must step and close before the second opens the same folder, since the
            // id has to travel through the saved data and not through memory.
            using (var run1 = new GameHost(dataDir: data))
            {
                first = NotificationManager.ScheduleLocalNotification("a", "t", "m", 60);
                run1.Host.Step();
            }
            using var run2 = new GameHost(dataDir: data);
            NotificationManager.RequestPermissions();
            Assert.Equal(first, NotificationManager.ReservedLocalNotiMap["a"]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
