using SkiaSharp;
using Tessellink.Tests.Framework;
using Tessellink.Shell;

namespace Tessellink.Tests.Lobby;

/// <summary>The lobby and the selection pages drawn in the real window, on a data folder where the terms are accepted.</summary>
public sealed class LobbyWindowTests
{
    /// <summary>Set to a folder to keep the window's shots there for a look.</summary>
    public const string KeepShotsVariable = "TESSELLINK_KEEP_SHOTS";

    private static void AcceptTermsIn(string dataDir)
    {
        using var g = new GameHost(assetsRoot: DesktopProcess.PackagedAssets, dataDir: dataDir);
        STD.I.MAINMENU_POLICY = true;
        EngineContextPrefs(g).Save();
    }

    private static Tessellink.Engine.PreferenceStore EngineContextPrefs(GameHost g) => g.Context.Prefs;

    [Fact]
    public async Task The_lobby_draws_its_background_title_and_buttons_after_an_accepted_consent()
    {
        Assert.SkipUnless(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new DesktopProcess.TempFolder();
        string data = temp.Combine("data");
        AcceptTermsIn(data);
        string shot = temp.Combine("lobby.png");
        var run = await DesktopProcess.RunAsync(["--screenshot", shot, "--after-frames", "400", "--data-dir", data, "--offline", "--no-dialogs"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("[SceneMain] Enabled", run.StandardError);
        Assert.DoesNotContain("Terms", run.StandardError);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        if (Environment.GetEnvironmentVariable(KeepShotsVariable) is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(keep, "lobby.png"), overwrite: true);
        // More than a plain backdrop: the title, plates and buttons give the screen many colours.
        int colours = DesktopProcess.SampledColours(bitmap);
        Assert.True(colours > 200, "the lobby looks empty: " + colours + " colours");
    }
}
