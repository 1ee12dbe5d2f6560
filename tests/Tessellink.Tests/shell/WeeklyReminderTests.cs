/*
 * Checks the weekly reminders that STD schedules with the game's notifications: their times,
 * texts, keys and the option that turns them off. The timing tests set the host's time zone and
 * clock first, because FourWeekPush counts from the local time at the call. FourWeekPush adds four
 * reminders for one weekday, and Local_Push covers Wednesday and Saturday; the results are read
 * from game.Notifications.Scheduled and NotificationManager.ReservedLocalNotiMap.
 */
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Shell;

public sealed class WeeklyReminderTests
{
    /// <summary>
    /// Seven days of 86400 seconds.
    /// </summary>
    private const int Week = 604800;

    // Built here rather than read from the system's time-zone files, which a bare machine may lack.
    private static TimeZoneInfo Zone(string name) => name switch
    {
        "Seoul" => TimeZoneInfo.CreateCustomTimeZone("Test/Seoul", TimeSpan.FromHours(9), "Seoul", "KST"),
        "UTC" => TimeZoneInfo.Utc,
        "NewYork" => TimeZoneInfo.CreateCustomTimeZone("Test/NewYork", TimeSpan.FromHours(-5), "New York", "EST", "EDT",
            new[]
            {
                TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                    TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 2, DayOfWeek.Sunday),
                    TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 11, 1, DayOfWeek.Sunday)),
            }),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Subtracts one local time from another, so a change to summer time in between does not alter
    /// the result.
    /// </summary>
    private static int DelayOf(LocalNotification n, GameHost game) =>
        (int)Math.Round((n.FireAtLocal - game.Host.Clock.LocalNow()).TotalSeconds);

    // 2026-01-07 is a Wednesday. New York changes to summer time on 2026-03-08: the reminder still comes at
    // 12:30 on the local clock.
    [Theory]
    [InlineData("Seoul", "2026-01-07T12:29:59", DayOfWeek.Wednesday, 1)]
    [InlineData("Seoul", "2026-01-07T12:29:58.700", DayOfWeek.Wednesday, 1)]
    [InlineData("Seoul", "2026-01-07T12:30:00", DayOfWeek.Wednesday, Week)]
    [InlineData("Seoul", "2026-01-07T13:05:00", DayOfWeek.Wednesday, Week - 35 * 60)]
    [InlineData("Seoul", "2026-01-07T12:29:59", DayOfWeek.Saturday, 3 * 86400 + 1)]
    [InlineData("UTC", "2026-01-07T08:00:00", DayOfWeek.Wednesday, 16200)]
    [InlineData("NewYork", "2026-01-08T09:00:00", DayOfWeek.Wednesday, 531000)]
    [InlineData("NewYork", "2026-01-08T09:00:00", DayOfWeek.Saturday, 185400)]
    [InlineData("NewYork", "2026-03-05T09:00:00", DayOfWeek.Wednesday, 531000)]
    public void The_first_reminder_comes_at_the_next_half_past_noon_and_the_others_weekly(string zone, string localNow, DayOfWeek day, int firstDelay)
    {
        using var game = new GameHost(zone: Zone(zone));
        game.Host.Clock.SetLocal(DateTime.Parse(localNow, System.Globalization.CultureInfo.InvariantCulture));

        // At exactly 12:30:00 today's time counts as past, and the first reminder comes a week
        // later. From a Thursday at 09:00 to Wednesday 12:30 it is 6 days and 3.5 hours, 518400 +
        // 12600 = 531000 seconds; the March case gives the same number across the clock change.
        STD.I.FourWeekPush(day);

        var scheduled = game.Notifications.Scheduled;
        Assert.Equal(4, scheduled.Count);
        Assert.Equal(new[] { firstDelay, firstDelay + Week, firstDelay + 2 * Week, firstDelay + 3 * Week }, scheduled.Select(n => DelayOf(n, game)));
        // Whole seconds: a fraction of a second before the time is cut off.
        Assert.All(scheduled, n => Assert.InRange(n.FireAtLocal.TimeOfDay, new TimeSpan(12, 29, 59), new TimeSpan(12, 30, 0)));
        Assert.All(scheduled, n => Assert.Equal(day, n.FireAtLocal.DayOfWeek));
        // The keys run from weekPush0Wednesday to weekPush3Wednesday for that day, so the weekday
        // keeps two sets apart in the map.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => "weekPush" + i + day), NotificationManager.ReservedLocalNotiMap.Keys);
    }

    [Fact]
    public void Local_Push_schedules_four_reminders_for_Wednesday_then_four_for_Saturday_and_replaces_earlier_ones()
    {
        using var game = new GameHost(zone: Zone("Seoul"));
        game.Host.Clock.SetLocal(new DateTime(2026, 1, 8, 9, 0, 0));
        Net_ST.m_LANG = "en";

        STD.I.Local_Push();
        // The second call has to leave 8 reminders, not 16.
        STD.I.Local_Push();

        var scheduled = game.Notifications.Scheduled;
        Assert.Equal(8, scheduled.Count);
        // The clock stands on a Thursday, so the first Saturday comes before the first Wednesday;
        // the order here is that of scheduling, not of time.
        Assert.Equal(
            new[] { "Wednesday", "Saturday" }.SelectMany(day => Enumerable.Range(0, 4).Select(i => "weekPush" + i + day)),
            NotificationManager.ReservedLocalNotiMap.Keys);
        Assert.All(scheduled.Take(4), n => Assert.Equal(DayOfWeek.Wednesday, n.FireAtLocal.DayOfWeek));
        Assert.All(scheduled.Skip(4), n => Assert.Equal(DayOfWeek.Saturday, n.FireAtLocal.DayOfWeek));
        // Each week is a notification of its own, without a repeat.
        Assert.All(scheduled, n => Assert.Null(n.Repeat));
        Assert.All(scheduled, n => Assert.Equal("100 Gems", n.Title));
        Assert.All(scheduled, n => Assert.Equal("(Push) Turn ON/OFF in 'Settings'", n.Body));
    }

    [Fact]
    public void The_reminder_texts_follow_the_language()
    {
        using var game = new GameHost();
        Net_ST.m_LANG = "ko";
        STD.I.FourWeekPush(DayOfWeek.Saturday);
        Assert.All(game.Notifications.Scheduled, n => Assert.Equal("100 별", n.Title));
        Assert.All(game.Notifications.Scheduled, n => Assert.Equal("(Push) '환경설정'에서 ON/OFF 가능", n.Body));
    }

    [Fact]
    public void Turning_reminders_off_cancels_all_and_on_schedules_them_again_each_time_posting_the_change()
    {
        using var game = new GameHost();
        int posted = 0;
        G.EventSystem.RegisterListener<OnPushStateChanged>(() => posted++);
        STD.I.Local_Push();
        // A notification that the reminder code did not create: turning the option off clears it
        // too.
        game.Notifications.Schedule(new LocalNotification(1, "other", "from elsewhere", DateTime.Now));

        STD.I.OPTION_NOTI = false;
        Assert.Empty(game.Notifications.Scheduled);
        Assert.Equal(1, posted);
        Assert.Equal("false", Net_ST.LOADTEXT(STD.OptionNotiKey, ""));

        // Setting the option to the value it already has still posts, which makes 1 + 2 = 3, and
        // the new reminders take the place of the earlier ones, so 8 remain.
        STD.I.OPTION_NOTI = true;
        STD.I.OPTION_NOTI = true;
        Assert.Equal(8, game.Notifications.Scheduled.Count);
        Assert.Equal(3, posted);
    }
}
