using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;

namespace Tessellink.Shell;

/// <summary>The boot scene "CiScene" the shell builds, and the pieces the main scene "MainScene" is made of
/// (its sub-scene roots and backgrounds); the composition place assembles the main scene from the features' screens.</summary>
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

    /// <summary>A sub-scene's root: its panel and backdrop, with a popup layer of its own.</summary>
    public static SceneObject SubSceneRoot(SceneObject root, string name, out SceneObject popupParent)
    {
        var o = UiBuild.Object(name, root);
        UiBuild.Panel(o, 1);
        UiBuild.Sprite("Backdrop", o, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, MenuBackdrop, type: SpriteType.Simple);
        popupParent = UiBuild.Object("PopupParent", o);
        UiBuild.Panel(popupParent, PopupLayerDepth);
        return o;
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
