/*
 * Starts the desktop executable through DesktopProcess.RunAsync with arguments or an environment
 * that end it early, and checks the exit code and the text it prints. Errors are expected on
 * standard error and the help on standard output. No test here needs a display, so none is skipped
 * for lack of one.
 */
namespace Tessellink.Tests;

/// <summary>The desktop executable's command line, checked before any window opens.</summary>
public class DesktopCommandLineTests
{
    /// <summary>
    /// Scripts can tell the failures apart by these codes, so a change in the executable's exit
    /// codes has to be matched here.
    /// </summary>
    private const int BadArgumentsExit = 2;
    private const int NoWindowExit = 4;

    /// <summary>
    /// Each row holds a fragment of the expected message, then the arguments as the child receives
    /// them. The fragment only has to occur somewhere in standard error. Values are given both as a
    /// separate argument and after an equals sign, as in --edition x and --edition=-1.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'stray'", "stray")]
    [InlineData("--edition needs a value", "--edition")]
    [InlineData("--edition: 'x'", "--edition", "x")]
    [InlineData("--edition: '-1'", "--edition=-1")]
    [InlineData("--server: 'localhost' is not HOST:PORT", "--server", "localhost")]
    [InlineData("port 70000 is above 65535", "--server", "127.0.0.1:70000")]
    [InlineData("IPv6 address in brackets", "--server", "::1:7000")]
    [InlineData("--stage: '3' is not CHAPTER:STAGE", "--stage", "3")]
    [InlineData("--lang: 'k o'", "--lang", "k o")]
    [InlineData("--screenshot needs --after-frames", "--screenshot", "shot.png")]
    [InlineData("--after-frames goes with --screenshot", "--after-frames", "5")]
    [InlineData("--after-frames: '0'", "--screenshot", "shot.png", "--after-frames", "0")]
    [InlineData("--offline is given twice", "--offline", "--offline")]
    [InlineData("--offline takes no value", "--offline=yes")]
    [InlineData("--assets: no folder", "--assets", "/nonexistent/tessellink-assets")]
    [InlineData("--font-dir: no folder", "--font-dir", "/nonexistent/tessellink-fonts")]
    [InlineData("--scene needs a value", "--scene")]
    public async Task Bad_arguments_are_named_and_exit_with_code_2(string message, params string[] args)
    {
        var run = await DesktopProcess.RunAsync(args);

        // The whole run serves as the failure message, so a wrong exit code is reported together
        // with both output streams.
        Assert.True(run.ExitCode == BadArgumentsExit, run.ToString());
        Assert.Contains(message, run.StandardError);
    }

    [Fact]
    public async Task Help_lists_every_option()
    {
        var run = await DesktopProcess.RunAsync(["--help"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var flag in new[] { "--data-dir", "--server", "--lang", "--edition", "--test-build", "--offline", "--stage",
                     "--assets", "--scene", "--font-dir", "--screenshot", "--after-frames", "--no-dialogs" })
            Assert.Contains(flag, run.StandardOutput);
    }

    [Fact]
    public async Task Without_a_display_the_log_says_so_and_the_exit_code_is_4()
    {
        using var temp = new DesktopProcess.TempFolder();
        // SDL would otherwise fall back to drawing off screen.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = "x11" };

        // RunAsync removes a variable whose value is null from the child's environment, so the
        // test also works on a machine that has a display.
        var run = await DesktopProcess.RunAsync(["--data-dir", temp.Combine("data"), "--no-dialogs"], environment);

        Assert.True(run.ExitCode == NoWindowExit, run.ToString());
        Assert.Contains("there is no display", run.StandardError);
    }
}
