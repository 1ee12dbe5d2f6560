/*
 * Boots the game with a scene named in the launch options, offline, and checks which scene becomes
 * active. A known name must bring up the widget sheet with its labels and sprites; an unknown one
 * must leave an error in the log and fall back to the boot scene.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;

namespace Tessellink.Tests;

/// <summary>--scene: the boot starts in a named scene, or says there is none and boots as usual.</summary>
[Collection(ProcessWideCollection.Name)]
public class StartSceneTests
{
    [Fact]
    public void The_widget_sheet_scene_starts_with_every_language_line()
    {
        using var game = new GameHost();
        GameBoot.Start(game.Context, new LaunchOptions { Scene = WidgetSheet.SceneName, Offline = true });
        Assert.True(game.Host.Step());

        Assert.Equal(WidgetSheet.SceneName, game.World.ActiveScene);
        // A missing object or label throws here, so a renamed widget fails the test at its lookup.
        Label Line(string name) => game.World.Find("UI Root/Languages/" + name)!.GetComponent<Label>()!;
        Assert.Equal(WidgetSheet.KoreanLine, Line(WidgetSheet.Names.Korean).PrintedText);
        Assert.Equal(Markup.Strip(WidgetSheet.ArabicLine), Line(WidgetSheet.Names.Arabic).PrintedText);
        Assert.Equal(WidgetSheet.BlockSpriteCount, game.World.Find("UI Root/Blocks/Grid")!.Children.Count);
        // A literal label prints its markup tags as text, where the Arabic line above has them
        // stripped.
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
}
