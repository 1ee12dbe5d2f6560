/*
 * Boots the game in process with GameBoot.Start on a GameHost and checks which scene becomes
 * active and which scenes the world knows. Two tests pass a scene name, one that exists and one
 * that does not; the third passes none and asks HasScene about the names ReadmeSheetNames reads
 * from the README. The developer sheets exist only when DeveloperSheets.Register is handed to the
 * boot, so the third test boots once with it and once without. Each boot gets its own GameHost, so
 * no scene registered for one can show up in another.
 */
using System.Text.RegularExpressions;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Store;
using Tessellink.Sheets;
using Tessellink.Sheets.Framework;
using Tessellink.Boot;

namespace Tessellink.Tests.Boot;

/// <summary>--scene: the boot starts in a named scene, or says there is none and boots as usual.</summary>
public class StartSceneTests
{
    [Fact]
    public void The_widget_sheet_scene_starts_with_every_language_line()
    {
        using var game = new GameHost();
        GameBoot.Start(game.Context, new LaunchOptions { Scene = WidgetSheet.SceneName, Offline = true }, DeveloperSheets.Register);
        Assert.True(game.Host.Step());

        Assert.Equal(WidgetSheet.SceneName, game.World.ActiveScene);
        Label Line(string name) => game.World.Find("UI Root/Languages/" + name)!.GetComponent<Label>()!;
        Assert.Equal(WidgetSheet.KoreanLine, Line(WidgetSheet.Names.Korean).PrintedText);
        // The Arabic constant carries markup, which the label does not print, so the expected text
        // is stripped first.
        Assert.Equal(Markup.Strip(WidgetSheet.ArabicLine), Line(WidgetSheet.Names.Arabic).PrintedText);
        Assert.Equal(WidgetSheet.BlockSpriteCount, game.World.Find("UI Root/Blocks/Grid")!.Children.Count);
        // A literal label prints its markup as plain text, so the colour tag must still be
        // readable here.
        Assert.Contains(game.World.FindComponents<Label>(), l => l.Literal && l.PrintedText.Contains("[ff0000]"));
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_the_boot_scene_starts()
    {
        using var game = new GameHost();
        GameBoot.Start(game.Context, new LaunchOptions { Scene = "Nowhere", Offline = true });

        Assert.Equal(GameBoot.BootScene, game.World.ActiveScene);
        Assert.True(game.Logs.Contains("There is no scene 'Nowhere'", LogLevel.Error));
    }

    [Fact]
    public void Every_sheet_the_readme_names_opens_with_the_developer_sheets_and_none_without()
    {
        var names = ReadmeSheetNames();
        // These two known names guard the README parsing: with an empty list the check for missing
        // scenes below would pass without testing anything.
        Assert.Contains(WidgetSheet.SceneName, names);
        Assert.Contains(MainTestScene.SceneName, names);

        using (var withSheets = new GameHost())
        {
            GameBoot.Start(withSheets.Context, new LaunchOptions { Offline = true }, DeveloperSheets.Register);
            var missing = names.Where(n => !withSheets.World.HasScene(n)).ToArray();
            Assert.True(missing.Length == 0, "no scene for " + string.Join(", ", missing));
        }
        // The game's own test scene stays in the game; every other sheet comes from the host.
        using var gameAlone = new GameHost();
        GameBoot.Start(gameAlone.Context, new LaunchOptions { Offline = true });
        Assert.Equal([MainTestScene.SceneName], names.Where(gameAlone.World.HasScene));
    }

    /// <summary>The scene names in the README's paragraph on the developer sheets.</summary>
    private static string[] ReadmeSheetNames()
    {
        var readme = File.ReadAllText(Path.Combine(Tessellink.Tools.RepositoryRoot.Find(AppContext.BaseDirectory), "README.md"));
        int start = readme.IndexOf("Developer sheets (`--scene NAME`)", StringComparison.Ordinal);
        int end = readme.IndexOf("## Run the tests", start, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, "the README has no paragraph on the developer sheets");
        // A name counts when it stands alone in backticks, starts with a capital and holds only
        // letters. The heading's own `--scene NAME` therefore does not match, and a sheet
        // mentioned twice is kept once.
        return Regex.Matches(readme[start..end], "`([A-Z][A-Za-z]+)`").Select(m => m.Groups[1].Value).Distinct().ToArray();
    }
}
