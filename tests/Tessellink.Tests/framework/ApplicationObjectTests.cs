/*
 * Tests the per-frame work of ApplicationObject through a headless GameHost: the queue of
 * main-thread actions, the polling of network reachability and the push topics for language and
 * time zone. A test creates the host, calls G.Init, queues or changes something and then usually
 * steps the host, since queued actions wait for a step. The host's reachability service, push
 * service, log and clock are set up and read directly to see the effect.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Framework;

public sealed class ApplicationObjectTests
{
    [Fact]
    public void Actions_queued_while_draining_run_in_the_same_frame()
    {
        using var game = new GameHost();
        G.Init();
        var ran = new List<string>();
        ApplicationObject.ExecuteOnMainThread(() =>
        {
            ran.Add("first");
            ApplicationObject.ExecuteOnMainThread(() => ran.Add("queued by first"));
        });

        // One step must run both: the drain goes on until the queue is empty, not just through the
        // actions present at its start.
        game.Host.Step();

        Assert.Equal(["first", "queued by first"], ran);
        Assert.Equal(0, ApplicationObject.QueuedCount);
    }

    [Fact]
    public void A_failing_action_leaves_the_rest_for_the_next_frame_and_skips_that_poll()
    {
        using var game = new GameHost();
        G.Init();
        var reach = (FixedReachability)game.Host.Services.Reachability;
        var posted = new List<NetworkReachability>();
        G.EventSystem.RegisterListener<OnInternetReachabilityChanged>(e => posted.Add(e.State));
        var ran = new List<int>();
        ApplicationObject.ExecuteOnMainThread(() => ran.Add(1));
        ApplicationObject.ExecuteOnMainThread(() => throw new InvalidOperationException("action 2 fails"));
        ApplicationObject.ExecuteOnMainThread(() => ran.Add(3));
        ApplicationObject.ExecuteOnMainThread(() => ran.Add(4));

        // The exception in action 2 ends this frame's work: actions 3 and 4 stay queued and the
        // reachability poll is not reached.
        game.Host.Step();
        Assert.Equal([1], ran);
        Assert.Empty(posted);
        Assert.True(game.Logs.Contains("action 2 fails", LogLevel.Error));

        // The failed action is already off the queue, so this step goes on with 3 and then posts
        // the first poll.
        game.Host.Step();
        Assert.Equal([1, 3, 4], ran);
        Assert.Equal([reach.Value], posted);
    }

    [Fact]
    public void Actions_from_other_threads_all_run_once_in_each_threads_order()
    {
        using var game = new GameHost();
        G.Init();
        const int threads = 4, perThread = 5000;
        var seen = new List<(int Thread, int N)>();
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int n = 0; n < perThread; n++)
            {
                // The for variable is shared by the closures of the loop; without the copy an
                // action could record a later n.
                int copy = n;
                ApplicationObject.ExecuteOnMainThread(() => seen.Add((t, copy)));
            }
        })).ToList();

        producers.ForEach(p => p.Start());
        while (producers.Any(p => p.IsAlive)) game.Host.Step();
        // A producer can queue its last actions after the loop's last step and then end, so one
        // more step collects them.
        game.Host.Step();

        Assert.Equal(threads * perThread, seen.Count);
        foreach (var group in seen.GroupBy(s => s.Thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(g => g.N));
    }

    [Fact]
    public void Reachability_is_polled_at_most_every_half_second_and_posted_on_change()
    {
        using var game = new GameHost();
        var reach = (FixedReachability)game.Host.Services.Reachability;
        reach.Value = NetworkReachability.NotReachable;
        G.Init();
        var posted = new List<NetworkReachability>();
        G.EventSystem.RegisterListener<OnInternetReachabilityChanged>(e => posted.Add(e.State));

        game.Host.Step();
        Assert.Empty(posted); // the value starts at not reachable

        reach.Value = NetworkReachability.ReachableViaLocalAreaNetwork;
        // This call polls at once and posts the change without a step.
        G.App.InitLastNetworkReachability();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, G.App.LastNetworkReachability);
        Assert.Equal([NetworkReachability.ReachableViaLocalAreaNetwork], posted);

        // Within half a second the platform is not asked again.
        reach.Value = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, G.App.LastNetworkReachability);
        // 0.45 seconds stay inside the half-second interval; the 0.1 added below makes 0.55 and
        // passes it.
        game.Host.StepSeconds(0.45);
        Assert.Equal([NetworkReachability.ReachableViaLocalAreaNetwork], posted);

        game.Host.StepSeconds(0.1);
        Assert.Equal([NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.NotReachable], posted);
    }

    [Fact]
    public void A_failing_reachability_handler_keeps_the_old_value_so_the_next_poll_posts_again()
    {
        using var game = new GameHost();
        G.Init();
        int calls = 0;
        var listener = new object();
        G.EventSystem.RegisterListener<OnInternetReachabilityChanged>(listener, (OnInternetReachabilityChanged _) =>
        {
            calls++;
            // Asking again while the change is posted gets the old value instead of a second post.
            Assert.Equal(NetworkReachability.NotReachable, G.App.LastNetworkReachability);
            if (calls == 1) throw new InvalidOperationException("handler fails");
        });

        // The first post throws, so the new value is not stored and the next step polls again at
        // once, without waiting out the half second. The second post succeeds, and the further
        // second of steps must not post a third time.
        game.Host.Step();
        Assert.Equal(1, calls);
        Assert.True(game.Host.Step(), "the frame loop failed");
        Assert.True(calls == 2, "not posted again: " + string.Join(" | ", game.Logs.Entries.Select(e => e.Text)));
        game.Host.StepSeconds(1);
        Assert.Equal(2, calls);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, G.App.LastNetworkReachability);
    }

    [Theory]
    [InlineData(9, 0, "09_00_00")]
    [InlineData(-3, -30, "-03_30_00")]
    [InlineData(0, 0, "00_00_00")]
    [InlineData(5, 45, "05_45_00")]
    [InlineData(-10, 0, "-10_00_00")]
    [InlineData(12, 45, "12_45_00")]
    [InlineData(14, 0, "14_00_00")]
    public void Time_zone_topics_spell_the_offset(int hours, int minutes, string text)
    {
        // A negative offset needs both parts negative, as TimeSpan adds them: -3 and -30 make
        // -3:30. The text carries one sign and unsigned parts.
        Assert.Equal(text, ApplicationObject.OffsetText(new TimeSpan(hours, minutes, 0)));
    }

    // Standard +9, +10 in summer (northern rules, so January is standard and July is summer).
    private static TimeZoneInfo SummerZone()
    {
        // Week 5 means the last such weekday of the month, so summer time runs from the last
        // Sunday of March at 02:00 to the last Sunday of October at 03:00. Only the time of day
        // counts in the two DateTime values.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        return TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(9), "Test", "Test", "Test Summer", [rule]);
    }

    [Fact]
    public void With_the_option_on_the_topics_are_all_the_current_offset_and_the_language()
    {
        // The clock starts in July, when the zone is at 9 + 1 = 10 hours, so the topic must use
        // the current offset and not the standard one.
        using var game = new GameHost(utcStart: new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc), zone: SummerZone());
        G.Init();
        STD.I.m_isNOTI = true;
        Net_ST.m_LANG = "ko";

        G.App.RefreshFcmSubscription();

        Assert.Equal(["all", "language.ko", "timezone.10_00_00"], game.Push.Topics.Order(StringComparer.Ordinal));
        Assert.True(game.Logs.Contains("UtcOffset: 10:00:00"));
    }

    [Fact]
    public void With_the_option_off_every_topic_goes_the_summer_offset_included()
    {
        using var game = new GameHost(utcStart: new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc), zone: SummerZone());
        G.Init();
        STD.I.m_isNOTI = true;
        Net_ST.m_LANG = "zh_tw";
        G.App.RefreshFcmSubscription();
        Assert.Contains("timezone.10_00_00", game.Push.Topics);
        // Subscribes to the languages of the whole table, so that clearing just the current one
        // would leave topics behind.
        foreach (var code in Net_ST.LANG_TABLE.Values) game.Push.Subscribe("language." + code);

        STD.I.m_isNOTI = false;
        G.EventSystem.Trigger(new OnPushStateChanged());

        Assert.Empty(game.Push.Topics);
    }

    [Fact]
    public void The_zone_list_keeps_one_zone_per_standard_offset_by_offset()
    {
        var a = TimeZoneInfo.CreateCustomTimeZone("A", TimeSpan.FromHours(9), "A", "A");
        var b = TimeZoneInfo.CreateCustomTimeZone("B", TimeSpan.FromHours(-3.5), "B", "B");
        var c = TimeZoneInfo.CreateCustomTimeZone("C", TimeSpan.FromHours(9), "C", "C");
        var d = TimeZoneInfo.CreateCustomTimeZone("D", TimeSpan.Zero, "D", "D");

        // C has the offset of A and comes later, so it is dropped; the rest go from -3:30 over 0
        // to +9.
        Assert.Equal(["B", "D", "A"], ApplicationObject.DistinctStandardZones([a, b, c, d]).Select(z => z.Id));
    }

    [Fact]
    public void A_push_token_reaches_the_main_thread_and_renews_the_topics()
    {
        using var game = new GameHost(options: new LaunchOptions { TestBuild = true });
        G.Init();
        STD.I.m_isNOTI = true;
        const string token = "fcm-token-0123456789abcdef";

        var t = new Thread(() => game.Push.InjectToken(token));
        t.Start();
        t.Join();
        // The token arrived on another thread, which has ended, yet no topic is set until the next
        // step handles it.
        Assert.DoesNotContain("all", game.Push.Topics);
        game.Host.Step();

        Assert.Contains("all", game.Push.Topics);
        // The log shows the first eight characters of the token; the full text must not appear.
        Assert.True(game.Logs.Contains("Received Registration Token: fcm-toke..."));
        Assert.False(game.Logs.Contains(token));
    }
}
