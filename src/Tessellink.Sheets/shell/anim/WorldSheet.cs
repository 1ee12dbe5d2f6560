using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;

namespace Tessellink.Sheets.Shell.Anim;

/// <summary>
/// A developer's scene of meshes drawn by a world camera under the UI: a plain marker square, the block
/// atlas as one textured quad with a half-transparent square over it, two sprite animations played out of
/// UI mode, and, in the UI on top, a band across the marker's upper half and a particle emitter bursting
/// sparks. Started with --scene WorldSheet; a window test finds the marker where the camera puts it.
/// </summary>
public static class WorldSheet
{
    public const string SceneName = "WorldSheet";
    /// <summary>The world camera's half height in world units: one unit a reference pixel on a portrait window.</summary>
    public const float CameraSize = 640f;
    public const float CameraDistance = 10f;
    public const float MarkerSize = 160f;
    public const float ParticleInterval = 0.4f;

    public static readonly Vector2 MarkerCentre = new(-150, 250);
    /// <summary>The UI band's centre and size in reference pixels: it covers the marker's upper half.</summary>
    public static readonly Vector2 BandCentre = new(0, 250 + MarkerSize / 4);
    public static readonly Vector2 BandSize = new(ReferenceScreen.Width, MarkerSize / 2);
    public static readonly UiColor MarkerColor = UiColor.FromBytes(0xE4, 0x57, 0x2E);
    public static readonly UiColor BandColor = UiColor.FromBytes(0x2E, 0x86, 0xDE);
    public static readonly UiColor SparkTint = UiColor.FromBytes(0xFF, 0xD1, 0x66);

    public static SceneObject Build()
    {
        var cameraObject = new SceneObject("World Camera") { LocalPosition = new Vector3(0, 0, -CameraDistance) };
        cameraObject.AddComponent(new Camera { Orthographic = true, OrthographicSize = CameraSize });

        var world = new SceneObject("World");
        Quad(world, "Marker", MarkerCentre, MarkerSize, MarkerColor, null);
        var atlas = Quad(world, "Block atlas", new Vector2(150, 250), 220, UiColor.White, PackagedAtlasLoader.ImagePath("BlockImgs"));
        atlas.SortOrder = -1;
        Quad(world, "Glass", new Vector2(210, 190), 120, BandColor.WithAlpha(0.5f), null);

        var ruby = new SceneObject("Ruby", world) { LocalPosition = new Vector3(-150, -150, 0), LocalScale = new Vector3(2, 2, 1) };
        ruby.AddComponent(new AF_SPRITE_ANI { m_mesh_name = "money", m_visual_id = (int)TW_MONEY.MONEY__ANI_RUBY });
        var loading = new SceneObject("Loading", world) { LocalPosition = new Vector3(150, -150, 0), LocalScale = new Vector3(1.5f, 1.5f, 1) };
        loading.AddComponent(new AF_SPRITE_ANI { m_mesh_name = "loading", m_visual_id = (int)TW_LOADING.LOADING__ANI_FLOWER_LOADING });

        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        if (EngineContext.Current is { } context) GameAtlases.Install(root, context.Assets);
        var band = new SceneObject("Band", rootObject) { LocalPosition = new Vector3(BandCentre, 0) }.AddComponent<Sprite>();
        (band.AtlasName, band.SpriteName, band.Size, band.Color) = (GameAtlases.UiAtlas, "white", BandSize, BandColor);

        var emitter = new SceneObject("Sparks", rootObject) { LocalPosition = new Vector3(0, -420, 0) }.AddComponent<ParticleEmitter>();
        (emitter.AtlasName, emitter.SpriteName, emitter.BurstCount, emitter.ParticleSize) = (GameAtlases.UiAtlas, "fx_spark", 14, 36f);
        emitter.StartRoutine(BurstForever(emitter));
        return rootObject;
    }

    private static WorldMesh Quad(SceneObject parent, string name, Vector2 centre, float size, UiColor color, string? texture)
    {
        var mesh = new SceneObject(name, parent) { LocalPosition = new Vector3(centre, 0) }.AddComponent<WorldMesh>();
        float h = size / 2;
        mesh.Positions.AddRange([new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0)]);
        mesh.Uvs.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.Colors.AddRange([color, color, color, color]);
        mesh.Indices.AddRange([0, 1, 2, 0, 2, 3]);
        mesh.TexturePath = texture;
        return mesh;
    }

    private static IEnumerator BurstForever(ParticleEmitter emitter)
    {
        while (true)
        {
            emitter.Burst(tint: SparkTint);
            yield return new WaitForSeconds(ParticleInterval);
        }
    }
}
