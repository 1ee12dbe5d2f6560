using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;
using Tessellink.Social;

namespace Tessellink.Shell;

/// <summary>The engine scenes the shell builds: the boot scene "CiScene" and the main scene "MainScene"
/// with its three sub-scenes.</summary>
public static class ShellScenes
{
    public const string LogoFile = "logo";
    public const int PopupLayerDepth = 50;
    // The selection pages draw from depth 5, so their background sits at 2; the lobby's own widgets draw at 2,
    // so its background goes one lower.
    public const int SelectionBackgroundDepth = 2;
    public const int LobbyBackgroundDepth = 1;
    public static readonly IReadOnlyList<string> BackgroundSprites = new[] { "bg_0", "bg_1", "bg_2", "bg_3" };
    private static readonly UiColor BootBackdrop = new(1f, 1f, 1f);
    private static readonly UiColor MenuBackdrop = new(0.20f, 0.33f, 0.58f);

    /// <summary>The boot scene: logo, version label, popup layer and the boot controller.</summary>
    public static SceneObject BuildBootScene()
    {
        var scene = new SceneObject(GameScenes.BootScene);
        scene.AddComponent<BootSceneStart>();
        var root = new SceneObject("UI Root", scene);
        root.AddComponent<UiRoot>();
        UiBuild.Panel(root, 0);
        UiBuild.Sprite("Backdrop", root, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, BootBackdrop, type: SpriteType.Simple);
        var logo = UiBuild.Object("Logo", root, 0, 80);
        var ani = logo.AddComponent(new AF_SPRITE_ANI
        {
            m_mesh_name = LogoFile, m_visual_id = (int)TW_LOGO.LOGO__ANI_LOGO, m_isUiMode = true, m_isLoop = false, m_depthUi = 1,
        });
        var ver = UiBuild.Label("Version", root, "", 300, 40, 2, 24, UiBuild.TextColor, 0, -600);
        var popups = UiBuild.Object("PopupParent", root);
        UiBuild.Panel(popups, PopupLayerDepth);

        ToastView.Build(root);
        var ci = new SceneObject("SceneCi", root).AddComponent<SceneCi>();
        ci.m_PopupParent = popups;
        ci.m_ani_ci = ani;
        ci.m_VerText = ver;
        return scene;
    }

    /// <summary>The main scene: the three sub-scene roots, the selection controller with its empty pages,
    /// the shared loading mark and the sub-scene controller, which opens the main menu.</summary>
    public static SceneObject BuildMainScene()
    {
        var scene = new SceneObject(GameScenes.MainScene);
        var root = new SceneObject("UI Root", scene);
        root.AddComponent<UiRoot>();
        UiBuild.Panel(root, 0);

        var main = SubSceneRoot(root, "MainMenu", out var mainPopups);
        var menu = LobbyScreen.Build(main, mainPopups);

        var selection = SubSceneRoot(root, "Selection", out var selectPopups);
        var background = Background(selection, SelectionBackgroundDepth);
        var managers = new SceneObject("SelectionManagers", scene);
        var manager = managers.AddComponent<MainSceneManager>();
        manager.m_BackGroundObject = background;
        manager.m_PopupParent = selectPopups;
        manager.m_SelectPanel = Page(selection, "SelectPanel");
        manager.m_DailyQuestPanel = Page(selection, "DailyQuestPanel");
        manager.m_RankingPanel = Page(selection, "RankingPanel");
        manager.m_SelectSceneManager = SelectionScreen.BuildSelectPage(manager.m_SelectPanel, selectPopups, background);
        manager.m_DailyQuestManager = SelectionScreen.BuildDailyQuestPage(manager.m_DailyQuestPanel, selectPopups);
        manager.m_RankingManager = ProgressionTemplates.AttachRankingPage(manager.m_RankingPanel, selectPopups);
        var counter = UiBuild.Object("StarCounter", selection, 230, 590);
        UiBuild.Panel(counter, 6);
        UiBuild.Sprite("Icon", counter, ShopTemplates.GemIcon, 56, 56, 5, UiBuild.Art, -70, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        manager.m_starCountText = UiBuild.Label("Count", counter, "0", 140, 50, 5, 34, UiColor.White, 30, 0);
        manager.m_StarCounter = counter;
        manager.m_ClearCountObj = UiBuild.Object("ClearCount", manager.m_SelectPanel);

        var inGame = SubSceneRoot(root, "InGame", out _);
        var game = InGameScreen.Build(inGame);

        ToastView.Build(root);
        var loading = STM.I.PopupLoading(root);
        loading?.SetActive(false);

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

    private static SceneObject SubSceneRoot(SceneObject root, string name, out SceneObject popupParent)
    {
        var o = UiBuild.Object(name, root);
        UiBuild.Panel(o, 1);
        UiBuild.Sprite("Backdrop", o, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, MenuBackdrop, type: SpriteType.Simple);
        popupParent = UiBuild.Object("PopupParent", o);
        UiBuild.Panel(popupParent, PopupLayerDepth);
        return o;
    }

    private static SceneObject Page(SceneObject selection, string name)
    {
        var page = UiBuild.Object(name, selection);
        UiBuild.Panel(page, 5);
        return page;
    }

    internal static BackgroundObj Background(SceneObject parent, int panelDepth)
    {
        var o = UiBuild.Object("Background", parent);
        var panel = UiBuild.Panel(o, panelDepth);
        var bg = o.AddComponent<BackgroundObj>();
        bg.m_ShownPanel = panel;
        bg.m_BackgroundOld = UiBuild.Sprite("Old", o, BackgroundSprites[0], UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, UiColor.White, type: SpriteType.Simple, atlas: UiBuild.BackgroundAtlas);
        bg.m_BackgroundNew = UiBuild.Sprite("New", o, BackgroundSprites[0], UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 1, UiColor.White, type: SpriteType.Simple, atlas: UiBuild.BackgroundAtlas);
        bg.m_BackgroundSpriteNameList.AddRange(BackgroundSprites);
        var blocks = UiBuild.Object("Blocks", o);
        var template = UiBuild.Sprite("BlockTemplate", blocks, "fx_block", 40, 40, 2, UiColor.White, type: SpriteType.Simple);
        template.Owner.SetActive(false);
        bg.m_BlockTemplate = template.Owner;
        bg.m_ObjsParent = blocks;
        return bg;
    }
}
