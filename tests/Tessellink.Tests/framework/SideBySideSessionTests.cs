/*
 * Runs two complete games in one process and checks that neither sees the other's state. Each Side
 * owns a run scope, and its In methods enter that scope around a delegate, so that statics such as
 * Net_ST.I, World.Current and Log resolve to that game. The first test changes values in one game,
 * steps both in turn, and then repeats the check the other way round; the second does the same for
 * log lines. Code that reads a static outside In would not be looking at either side's run.
 */
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Tests.Net;
using Tessellink.Tests.Puzzle;

namespace Tessellink.Tests.Framework;

/// <summary>Two games in one process, each in a run of its own with its own data folder and clock.</summary>
public sealed class SideBySideSessionTests
{
    /// <summary>One game started in a run of its own; the test steps into the run to read or change it.</summary>
    private sealed class Side : IDisposable
    {
        /// <summary>
        /// Created by the field initializer, before the constructor body calls In with it.
        /// </summary>
        private readonly RunScope _run = new();

        public Side(DateTime utcStart, TimeZoneInfo zone, LaunchOptions? options = null)
        {
            // The host is created and initialised inside the run, so what it sets up in statics
            // belongs to this side. The fake connector is put in place before G.Init, so that a
            // connection started from there on meets the hanging fake and no real network.
            Game = In(() =>
            {
                var game = new GameHost(utcStart: utcStart, zone: zone, options: options);
                NetSocket.Connector = new FakeConnector { Next = FakeConnector.Outcome.Hang };
                G.Init();
                return game;
            });
        }

        public GameHost Game { get; }

        /// <summary>
        /// The scope is left as soon as the delegate returns or throws. The result must therefore
        /// be a finished value: a lazy query handed out would run outside the run, which is why
        /// Joins ends in ToArray.
        /// </summary>
        public T In<T>(Func<T> read)
        {
            using (RunScope.Enter(_run)) return read();
        }

        public void In(Action change)
        {
            using (RunScope.Enter(_run)) change();
        }

        /// <summary>The join requests queued in this game, as sent.</summary>
        public string[] Joins() => In(() => Net_ST.I.m_msgQueue.Select(e => e.m_msg_send).Where(s => s.StartsWith("jo||", StringComparison.Ordinal)).ToArray());

        /// <summary>
        /// Disposal also steps into the run, since it has to tear down this game's state and not
        /// that of whichever run is current.
        /// </summary>
        public void Dispose() => In(Game.Dispose);
    }

    private static readonly TimeZoneInfo Seoul = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");

    // The join request carries the local time in milliseconds, its ninth field.
    private static long JoinMilliseconds(string join) => long.Parse(join.Split('|')[8], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts from the start of year 1, as DateTime ticks do, and not from the Unix epoch; the
    /// division drops fractions of a millisecond, so the result can be compared for equality with
    /// the join field.
    /// </summary>
    private static long LocalMilliseconds(GameHost game) => game.Host.Clock.LocalNow().Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// The clocks lie years and nine hours of zone apart, so a join stamped from the wrong clock
    /// cannot match by chance.
    /// </summary>
    [Fact]
    public void Gems_language_chapters_requests_and_stored_values_changed_in_one_game_stay_out_of_the_other()
    {
        using var a = new Side(new DateTime(2026, 1, 7, 3, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc);
        using var b = new Side(new DateTime(2031, 6, 1, 12, 30, 0, DateTimeKind.Utc), Seoul);
        var fixtureChapters = ChapterList.Parse(InGameFixture.Table);

        Assert.NotEqual(a.In(() => EngineContext.Current.Data.Path), b.In(() => EngineContext.Current.Data.Path));
        Assert.Same(a.Game.Host.Clock, a.In(() => World.Current!.Clock));
        Assert.Same(b.Game.Host.Clock, b.In(() => World.Current!.Clock));
        int packagedChapters = b.In(ChapterList.GetChapterCount);
        // The two chapter counts must differ from the start, or the later comparisons would pass
        // even if the table leaked into the other game.
        Assert.NotEqual(fixtureChapters.Count, packagedChapters);
        string bLanguage = b.In(() => Net_ST.m_LANG);

        a.In(() =>
        {
            Net_ST.I.INVEN_GEM = 120;
            // Picks a language that b does not use: "ja" when b has "ko", otherwise "ko".
            Net_ST.m_LANG = bLanguage == "ko" ? "ja" : "ko";
            ChapterList.UseTable(fixtureChapters);
            Net_ST.SAVETEXT("nick", "player a");
            Net_ST.I.Call_Join(null, "ida", "pw", "", "", "pc", "none");
        });
        string aLanguage = a.In(() => Net_ST.m_LANG);
        // Taken before the loop steps the games, so it is still the time at which Call_Join
        // stamped its request.
        long aJoinedAt = LocalMilliseconds(a.Game);

        // Both games keep running, frame by frame in turn.
        for (int i = 0; i < 5; i++)
        {
            Assert.True(a.Game.Host.Step());
            Assert.True(b.Game.Host.Step());
        }

        Assert.Equal(0, b.In(() => Net_ST.I.INVEN_GEM));
        Assert.Equal(bLanguage, b.In(() => Net_ST.m_LANG));
        Assert.Equal(packagedChapters, b.In(ChapterList.GetChapterCount));
        Assert.Equal("", b.In(() => Net_ST.LOADTEXT("nick", "")));
        Assert.Empty(b.Joins());

        // Now b changes while a already holds values, which would show b's writes replacing them.
        b.In(() =>
        {
            Net_ST.I.INVEN_GEM = 7;
            Net_ST.I.Call_Join(null, "idb", "pw", "", "", "pc", "none");
        });
        long bJoinedAt = LocalMilliseconds(b.Game);

        Assert.Equal(120, a.In(() => Net_ST.I.INVEN_GEM));
        Assert.Equal(aLanguage, a.In(() => Net_ST.m_LANG));
        Assert.Equal(fixtureChapters.Count, a.In(ChapterList.GetChapterCount));
        Assert.Equal("player a", a.In(() => Net_ST.LOADTEXT("nick", "")));

        // Each join names its own player and the local time of its own game's clock.
        var aJoin = Assert.Single(a.Joins());
        // Single also proves that no join was queued twice or landed in the other game's queue.
        var bJoin = Assert.Single(b.Joins());
        Assert.StartsWith("jo||ida|", aJoin);
        Assert.StartsWith("jo||idb|", bJoin);
        Assert.Equal(aJoinedAt, JoinMilliseconds(aJoin));
        Assert.Equal(bJoinedAt, JoinMilliseconds(bJoin));
    }

    [Fact]
    public void Each_game_hears_only_the_log_lines_written_in_it()
    {
        var testBuild = new LaunchOptions { TestBuild = true };
        using var a = new Side(new DateTime(2026, 1, 7, 3, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Utc, testBuild);
        using var b = new Side(new DateTime(2031, 6, 1, 12, 30, 0, DateTimeKind.Utc), Seoul, testBuild);

        a.In(() => Log.Error("failed in a: System.Exception"));
        b.In(() => Log.Info("said in b"));

        // Entries is read inside the side's run and copied to an array before the run is left.
        string[] ConsoleLines(Side side) =>
            side.In(() => side.Game.World.FindComponent<LogConsole>()!.Entries.Select(e => e.Text).ToArray());
        Assert.Contains("failed in a: System.Exception", ConsoleLines(a));
        Assert.DoesNotContain("said in b", ConsoleLines(a));
        Assert.Contains("said in b", ConsoleLines(b));
        Assert.DoesNotContain("failed in a: System.Exception", ConsoleLines(b));
        Assert.False(b.Game.Logs.Contains("failed in a"));
    }
}
