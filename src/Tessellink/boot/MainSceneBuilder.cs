/*
 * Builds the object tree of the main scene and wires its components by hand. Build makes one root
 * each for the menu, selection and in-game screens, fills them, and hands the references to a
 * MainSceneManager for the selection pages and a SceneController for the whole scene. Each call
 * makes a new tree and returns its top object, which GameBoot registers as the scene's factory
 * result.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Boot;

/// <summary>The main scene "MainScene", assembled from the features' screens on the shell's sub-scene roots.</summary>
public static class MainSceneBuilder
{
    /// <summary>The main scene: the three sub-scene roots, the selection controller with its empty pages,
    /// the shared loading mark and the sub-scene controller, which opens the main menu.</summary>
    public static SceneObject Build()
    {
        var scene = new SceneObject(GameScenes.MainScene);
        var root = new SceneObject("UI Root", scene);
        root.AddComponent<UiRoot>();
        UiBuild.Panel(root, 0);

        var main = ShellScenes.SubSceneRoot(root, "MainMenu", out var mainPopups);
        var menu = LobbyScreen.Build(main, mainPopups);

        var selection = ShellScenes.SubSceneRoot(root, "Selection", out var selectPopups);
        var background = ShellScenes.Background(selection, ShellScenes.SelectionBackgroundDepth);
        // The managers hang from the scene object, not from the selection root, so switching that
        // root off leaves them running; the controller gets both objects.
        var managers = new SceneObject("SelectionManagers", scene);
        var manager = managers.AddComponent<MainSceneManager>();
        manager.m_BackGroundObject = background;
        manager.m_PopupParent = selectPopups;
        // The empty pages must exist before the builders below, which fill them and share
        // selectPopups as their popup parent.
        manager.m_SelectPanel = Page(selection, "SelectPanel");
        manager.m_DailyQuestPanel = Page(selection, "DailyQuestPanel");
        manager.m_RankingPanel = Page(selection, "RankingPanel");
        manager.m_SelectSceneManager = SelectionScreen.BuildSelectPage(manager.m_SelectPanel, selectPopups, background);
        manager.m_DailyQuestManager = SelectionScreen.BuildDailyQuestPage(manager.m_DailyQuestPanel, selectPopups);
        manager.m_RankingManager = ProgressionTemplates.AttachRankingPage(manager.m_RankingPanel, selectPopups);
        // A child of the selection root rather than of one page, so hiding a page doesn't hide it;
        // panel depth 6 puts it above the pages' 5.
        var counter = UiBuild.Object("StarCounter", selection, 230, 590);
        UiBuild.Panel(counter, 6);
        UiBuild.Sprite("Icon", counter, ShopTemplates.GemIcon, 56, 56, 5, UiBuild.Art, -70, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        manager.m_starCountText = UiBuild.Label("Count", counter, "0", 140, 50, 5, 34, UiColor.White, 30, 0);
        manager.m_StarCounter = counter;
        manager.m_ClearCountObj = UiBuild.Object("ClearCount", manager.m_SelectPanel);

        var inGame = ShellScenes.SubSceneRoot(root, "InGame", out _);
        var game = InGameScreen.Build(inGame);

        ToastView.Build(root);
        // The loading mark may be null, and the controller's field is then null too; one that
        // exists starts hidden.
        var loading = STM.I.PopupLoading(root);
        loading?.SetActive(false);

        // Comes last because it takes references to what was built above.
        var controller = new SceneObject("SceneController", scene).AddComponent<SceneController>();
        controller.m_MainSceneUIRoot = main;
        controller.m_MainMenuScene = menu;
        controller.m_SelectionSceneUIRoot = selection;
        controller.m_SelectionSceneManagerParentObject = managers;
        controller.m_SelectionSceneMainManager = manager;
        controller.m_InGameSceneUIRoot = inGame;
        controller.m_GameManager = game;
        controller.m_loadingAnimationObj = loading;
        return scene;
    }

    private static SceneObject Page(SceneObject selection, string name)
    {
        var page = UiBuild.Object(name, selection);
        UiBuild.Panel(page, 5);
        return page;
    }

}
