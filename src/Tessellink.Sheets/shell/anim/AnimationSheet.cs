/*
 * Builds a UI scene in one pass: a full-size backdrop, a grid of sprite animations and an
 * eye-catch on top. Build creates everything under one UI root and returns that root, and the
 * animation components then play by themselves. Cells supplies the grid, and draw order rests on
 * depths, from the backdrop's -10 up to EyeCatchDepth.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;

namespace Tessellink.Sheets.Shell.Anim;

/// <summary>
/// A developer's scene with the packaged sprite animations playing side by side, and the eye-catch
/// covering and then uncovering the screen once over them. Started with --scene AnimationSheet.
/// </summary>
public static class AnimationSheet
{
    public const string SceneName = "AnimationSheet";
    public const int EyeCatchDepth = 10;

    /// <summary>
    /// Order decides place: entries fill the grid left to right, three to a row. The twelve here
    /// make four rows, and a thirteenth would start a fifth at y = -700.
    /// </summary>
    private static readonly (string File, int Id, float Scale)[] Cells =
    [
        ("logo", (int)TW_LOGO.LOGO__ANI_LOGO, 0.6f),
        ("loading", (int)TW_LOADING.LOADING__ANI_FLOWER_LOADING, 1f),
        ("loading", (int)TW_LOADING.LOADING__ANI_FLOWER_LOADING_Q, 1f),
        ("money", (int)TW_MONEY.MONEY__ANI_RUBY, 1.5f),
        ("money", (int)TW_MONEY.MONEY__ANI_GOLD, 1.5f),
        ("money", (int)TW_MONEY.MONEY__ANI_HEART, 1.5f),
        ("gacha", (int)TW_GACHA.GACHA__ANI_TIME_BOX_READY, 1.2f),
        ("gacha", (int)TW_GACHA.GACHA__ANI_PER_BOX, 1f),
        ("tutorial", (int)TW_TUTORIAL.TUTORIAL__ANI_HELP_0, 0.6f),
        ("talk_sample", (int)TW_TALK_SAMPLE.TALK_SAMPLE__ANI_HERO_IDLE_LOOP, 0.8f),
        ("guide", (int)TW_GUIDE.GUIDE__ANI_TALK, 0.8f),
        ("talk_sample", (int)TW_TALK_SAMPLE.TALK_SAMPLE__ANI_BUTTON, 1f),
    ];

    public static UiRoot Build()
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        // With no current engine context the atlases are not installed, but the scene is still
        // built.
        if (EngineContext.Current is { } context) GameAtlases.Install(root, context.Assets);
        var backdrop = new SceneObject("Backdrop", rootObject).AddComponent<Sprite>();
        (backdrop.AtlasName, backdrop.SpriteName, backdrop.Depth) = (GameAtlases.BackgroundAtlas, "bg_0", -10);
        backdrop.Size = new Vector2(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight);

        var grid = new SceneObject("Grid", rootObject).AddComponent<Panel>();
        for (int i = 0; i < Cells.Length; i++)
        {
            var (file, id, scale) = Cells[i];
            // Columns stand at x = -240, 0 and 240, and rows step down 280 from y = 420. Entry 7
            // has 7 % 3 = 1 and 7 / 3 = 2, so it lands at (0, -140).
            var cell = new SceneObject($"{file} {id}", grid.Owner)
            {
                LocalPosition = new Vector3(-240 + i % 3 * 240, 420 - i / 3 * 280, 0),
                LocalScale = new Vector3(scale, scale, 1),
            };
            cell.AddComponent(new AF_SPRITE_ANI { m_mesh_name = file, m_visual_id = id, m_isUiMode = true });
        }

        var cover = new SceneObject("EyeCatch", rootObject).AddComponent<Panel>();
        cover.Depth = EyeCatchDepth;
        var eyeCatch = new SceneObject("Transition", cover.Owner).AddComponent(new AF_SPRITE_ANI
        {
            m_mesh_name = ShellTemplates.EyeCatchFile, m_visual_id = (int)TW_EYECATCH.EYECATCH__ANI_OUT, m_isUiMode = true, m_isLoop = false,
        });
        // The first clip does not loop, so it can end and hand over to the clip queued here, which
        // uncovers the grid.
        eyeCatch.m_isNextAuto = true;
        eyeCatch.SetNextAnimation((int)TW_EYECATCH.EYECATCH__ANI_IN);
        return root;
    }
}
