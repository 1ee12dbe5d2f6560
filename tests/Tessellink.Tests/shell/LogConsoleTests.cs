/*
 * Covers the log console, a panel of recent log lines that a key press shows over the screen and
 * hides again. The tests with a host call G.Init before they look for the console, and they step
 * the host after posting the key so that the press is handled. LogConsole.Text is tested by itself
 * on made-up entries.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Tests.Framework;

namespace Tessellink.Tests.Shell;

public sealed class LogConsoleTests
{
    /// <summary>
    /// Builds the UI root under which the console is expected to put its view.
    /// </summary>
    private static SceneObject Screen()
    {
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        root.Owner.AddComponent<Panel>();
        return root.Owner;
    }

    [Fact]
    public void The_console_key_shows_the_latest_lines_over_the_screen_and_hides_them_again()
    {
        using var game = new GameHost(options: new LaunchOptions { TestBuild = true });
        G.Init();
        var screen = Screen();
        var console = game.World.FindComponent<LogConsole>()!;
        Log.Info("first line");
        Log.Warning("second line");

        game.World.Input.PostConsoleKey();
        game.Host.Step(2);

        Assert.True(console.IsShown);
        Assert.NotNull(screen.Find(LogConsole.ViewName));
        var lines = console.ShownText.Split('\n').ToList();
        // Each line starts with its time, so it is matched by its end: the level letter and the
        // message.
        int second = lines.FindIndex(l => l.EndsWith(" W second line", StringComparison.Ordinal));
        int first = lines.FindIndex(l => l.EndsWith(" I first line", StringComparison.Ordinal));
        Assert.True(second >= 0 && first > second, "the newest line comes first");

        Log.Info("third line");
        // An open console renews its text at intervals; waiting for two of them makes sure one
        // falls after the third line.
        game.Host.StepSeconds(LogConsole.RefreshSeconds * 2);
        Assert.Contains(console.ShownText.Split('\n'), l => l.EndsWith(" I third line", StringComparison.Ordinal));

        game.World.Input.PostConsoleKey();
        game.Host.Step(2);
        Assert.False(console.IsShown);
        // The view is still found after hiding: it is switched off, not destroyed.
        Assert.False(screen.Find(LogConsole.ViewName)!.ActiveSelf);
    }

    [Fact]
    public void A_new_screen_gets_the_panel_made_again_on_the_next_press()
    {
        using var game = new GameHost(options: new LaunchOptions { TestBuild = true });
        G.Init();
        var first = Screen();
        var console = game.World.FindComponent<LogConsole>()!;
        console.Toggle();
        first.Destroy();
        game.Host.Step(2);
        // The panel went with its screen, so the console must count as hidden; otherwise the next
        // press would close it instead of opening it.
        Assert.False(console.IsShown);

        var second = Screen();
        game.World.Input.PostConsoleKey();
        game.Host.Step(2);

        Assert.True(console.IsShown);
        Assert.NotNull(second.Find(LogConsole.ViewName));
    }

    [Fact]
    public void The_panel_lists_the_newest_lines_first_each_on_one_shortened_line()
    {
        var at = new DateTime(2026, 5, 1, 9, 8, 7, 654, DateTimeKind.Utc);
        // With the error there are ShownLines + 11 entries. The error and the newest ShownLines -
        // 1 numbered lines remain, from ShownLines + 9 down to 11. All share one time, so their
        // place in the list decides which is newest.
        var entries = Enumerable.Range(0, LogConsole.ShownLines + 10)
            .Select(i => new LogEntry(LogLevel.Info, "line " + i, at)).ToList();
        entries.Add(new LogEntry(LogLevel.Error, "broken\nin two " + new string('x', LogConsole.ShownLineLength), at));

        var lines = LogConsole.Text(entries).Split('\n');

        Assert.Equal(LogConsole.ShownLines, lines.Length);
        // The line break in the message turns into a space, so that one entry cannot take up two
        // lines.
        Assert.StartsWith("09:08:07.654 E broken in two x", lines[0]);
        Assert.EndsWith("…", lines[0]);
        Assert.Equal("09:08:07.654 I line " + (LogConsole.ShownLines + 9), lines[1]);
        Assert.Equal("09:08:07.654 I line 11", lines[^1]);
    }

    [Fact]
    public void A_public_build_has_no_console_for_the_key_to_show()
    {
        using var game = new GameHost();
        G.Init();
        Screen();
        game.World.Input.PostConsoleKey();
        game.Host.Step(2);
        Assert.Null(game.World.FindComponent<LogConsole>());
    }
}
