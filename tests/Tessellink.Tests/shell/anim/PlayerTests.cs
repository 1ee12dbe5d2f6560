/*
 * Checks the sprite animation player by loading small hand-made animation files and comparing its
 * clock, mesh and components with numbers worked out by hand. The constructor fills a temporary
 * asset folder with one sample file and then starts a game host on it. Player adds a player
 * component to a new scene object, and its data can be read straight away without a host step.
 * Tests then set a time or a frame, ask for a render and read the vertex, colour and triangle
 * lists. A test that needs other layers must call WriteFile before Player, because a player made
 * without its file is empty.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Shell.Anim;
using static Tessellink.Shell.Anim.AF_SPRITE_DATA;

namespace Tessellink.Tests.Shell.Anim;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder, the sample file and the game host
/// are built afresh for each one and torn down in Dispose.
/// </summary>
public sealed class PlayerTests : IDisposable
{
    private readonly TempFolder _assets = new();
    private readonly GameHost _game;

    /// <summary>
    /// The files must be in place before the host and the first player look for them. The atlas is
    /// a single byte, not a readable image, so these tests can check its path but not its pixels.
    /// </summary>
    public PlayerTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets.Path, "tarnwick", "ui"));
        File.WriteAllBytes(Path.Combine(_assets.Path, "tarnwick", "ui", "walk.bytes"), FileBytes.Sample());
        File.WriteAllBytes(Path.Combine(_assets.Path, "tarnwick", "ui", "atlas.png"), [0x89]);
        _game = new GameHost(assetsRoot: _assets.Path);
    }

    public void Dispose()
    {
        // The host goes first because its assets root is the folder deleted on the next line.
        _game.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// The fields are set before AddComponent, so the file name and mode are already known when the
    /// component joins the object. Automatic update is off, which leaves the tests to move the
    /// clock themselves with AdvanceTime, SetTime or SetFrame.
    /// </summary>
    private static AF_SPRITE_ANI Player(string file = "ui/walk.anim", bool ui = false, SceneObject? parent = null) =>
        new SceneObject("ani", parent).AddComponent(new AF_SPRITE_ANI { m_mesh_name = file, m_isUiMode = ui, m_isAutoUpdate = false });

    [Fact]
    public void Loading_takes_the_first_animation_its_atlas_beside_it_and_shares_the_record()
    {
        var p = Player();
        // The name is given once with an extension and once without, while the file on disk ends
        // in .bytes. Both spellings must lead to the same cached record.
        var q = Player("ui/walk");

        Assert.Equal((40001, "WALK"), (p.GetAnimationID(), p.GetAnimationName()));
        Assert.Equal("tarnwick/ui/atlas.png", p.GetTexture());
        Assert.Same(p.m_ResData, q.m_ResData);
        Assert.Equal([40001, 40002, 40003], p.Get_AniIDs());
        // Animations 40001 and 40002 are both named WALK, so the name list has one entry fewer
        // than there are named animations.
        Assert.Equal(["WALK"], p.Get_AniNAMEs());
        Assert.Equal("fast", p.GetScript("speed"));

        p.SetAnimation(40003);
        Assert.Equal((40003, ""), (p.GetAnimationID(), p.GetAnimationName()));
        // An unknown id falls back to the first animation of the file instead of throwing. The
        // player stands on 40003 beforehand, so the return to 40001 is a visible change.
        p.SetAnimation(99999);
        Assert.Equal(40001, p.GetAnimationID());
        // Moving to 40002 first makes the fallback for an unknown name show up in the id; the name
        // alone could not tell, as both animations are called WALK.
        p.SetAnimation(40002);
        p.SetAnimation("NO SUCH");
        Assert.Equal((40001, "WALK"), (p.GetAnimationID(), p.GetAnimationName()));
        // Unlike SetAnimation, queuing an unknown id as the next animation is an error for the
        // caller.
        Assert.Throws<ArgumentException>(() => p.SetNextAnimation(99999));
    }

    [Fact]
    public void A_missing_file_logs_and_draws_nothing_and_a_damaged_one_is_not_cached()
    {
        var p = Player("ui/none");
        // Setting an animation on an empty player must be harmless: it may not throw, and the
        // player remains empty.
        p.SetAnimation(40001);
        Assert.True(p.IsEmpty());
        Assert.True(_game.Logs.Contains(AF_SPRITE_ANI.MissingFileError + "ui/none"));

        // The first 100 bytes hold the 12-byte start, the module count and both 40-byte module
        // records, then stop four bytes later, so reading fails after valid modules have gone by.
        // The half-read record must not stay in the cache, where a later player would pick it up.
        File.WriteAllBytes(Path.Combine(_assets.Path, "tarnwick", "ui", "bad.bytes"), FileBytes.Sample()[..100]);
        var bad = Player("ui/bad");
        Assert.True(bad.IsEmpty());
        Assert.False(AF_STM.I.Dic_Sprite.ContainsKey("ui/bad"));
        Assert.True(_game.Logs.Contains("damaged animation file"));
    }

    /// <summary>
    /// The animation has 10 frames at 20 fps, so it lasts 0.5 s. A step of 0.25 is cut to 0.1. From
    /// 0.45 a step of 0.1 reaches 0.55, which wraps to 0.05 when looping, and otherwise stops at
    /// 0.499, just short of the end. Both ways of reaching the end call the last-frame callback
    /// once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, true, 0.1f, false, 0)]
    [InlineData(0.45f, 0.1f, true, 0.05f, false, 1)]
    [InlineData(0.45f, 0.1f, false, 0.499f, true, 1)]
    [InlineData(0.2f, 0.1f, false, 0.3f, false, 0)]
    public void Time_steps_are_capped_and_a_one_shot_stops_at_its_end(float start, float dt, bool loop, float expected, bool paused, int callbacks)
    {
        var p = Player();
        int calls = 0;
        p.m_onAnimationLastFrame = _ => calls++;
        p.m_isLoop = loop;
        p.SetTime(start);

        p.AdvanceTime(dt);

        Assert.Equal(expected, p.GetTime(), 4);
        Assert.Equal((paused, callbacks), (p.m_isPause, calls));
        // A paused player must ignore further time, or the one-shot would move off its last frame.
        if (paused)
        {
            p.AdvanceTime(0.1f);
            Assert.Equal(expected, p.GetTime(), 4);
        }
    }

    [Fact]
    public void An_automatic_next_animation_the_file_lacks_clears_the_flag_and_holds_the_time()
    {
        var p = Player();
        p.m_isNextAuto = true;
        p.m_next_visual_id = 12345;
        // At 0.45 s the next step of 0.1 passes the 0.5 s end, which is the moment the automatic
        // change is tried.
        p.SetTime(0.45f);

        p.AdvanceTime(0.1f);

        Assert.False(p.m_isNextAuto);
        Assert.Equal(0.45f, p.GetTime(), 4);
        // The failed attempt cleared the flag, so it has to be set again. The clock still stands
        // at 0.45, so the same step reaches the end once more and now starts 40002 from time zero.
        p.m_isNextAuto = true;
        p.m_next_visual_id = 40002;
        p.AdvanceTime(0.1f);
        Assert.Equal((40002, 0f), (p.GetAnimationID(), p.GetTime()));
    }

    /// <summary>
    /// Works one corner through: the left-top lies at (-10, 5) from the anchor, becomes (-20, 5)
    /// after scaling by (2, 1), turns to (-5, -20) at 90 degrees, and lands on (95, 30) once (100,
    /// 50) is added. The vertex order is left-top, right-top, left-bottom, right-bottom.
    /// </summary>
    [Fact]
    public void The_mesh_holds_the_exact_corners_texture_coordinates_colours_and_triangles()
    {
        var p = Player();

        // Module 10001: 40 x 30 at (10, 20), anchor (10, 5); scaled (2, 1), turned 90 degrees, placed at (100, 50).
        AssertPoints([new(95, 30), new(95, 110), new(125, 30), new(125, 110)], p.Vertices.Take(4));
        // The atlas is 100 x 200 and v runs upwards: u is 10/100 and 50/100, while v is 1 - 20/200
        // = 0.9 at the top edge and 1 - 50/200 = 0.75 at the bottom.
        AssertPoints([new(0.1f, 0.9f), new(0.5f, 0.9f), new(0.1f, 0.75f), new(0.5f, 0.75f)], p.Uvs.Take(4));
        Assert.All(p.Colors.Take(4), c => Assert.Equal(new Color32(0, 255, 255, 255), c));
        // The twisted layer has a single tick, so it stays hidden in its eight tiny slots.
        Assert.Equal(12, p.Vertices.Count);
        // A hidden layer keeps its vertices and triangles and is made invisible by zero alpha, so
        // the index list keeps its length.
        Assert.All(p.Colors.Skip(4), c => Assert.Equal(new Color32(0, 0, 0, 0), c));
        Assert.Equal([0, 1, 2, 2, 1, 3, 4, 5, 6, 6, 5, 7, 8, 9, 10, 10, 9, 11], p.Triangles);

        p.SetFrame(5);
        p.GetList_Render(5);
        // Half-way: position (49.75, 25), scale (1.5, 1), 45 degrees; the colour moves from cyan to white.
        var lt = p.Vertices[0];
        // The key at frame 10 carries both flips, yet the expected corner is not mirrored: flips
        // are not blended in between keys but come from the key already reached.
        var expected = new Vector2(49.75f, 25) + Rotate(new Vector2(-10 * 1.5f, 5), 45);
        Assert.Equal(expected.X, lt.X, 3);
        Assert.Equal(expected.Y, lt.Y, 3);
        // Red goes from 0 to 255, so half-way is 127.5, and the fraction is dropped rather than
        // rounded up.
        Assert.Equal(new Color32(127, 255, 255, 255), p.Colors[0]);

        p.m_Color = new UiColor(1, 1, 1, 0.5f);
        p.GetList_Render(5);
        // The player colour multiplies the tick's own: 255 x 0.5 is cut down to 127.
        Assert.Equal(127, p.Colors[0].a);
    }

    [Fact]
    public void A_layer_shows_from_its_first_key_up_to_its_last_and_easing_off_jumps()
    {
        // The two layers differ in their last key, frame 10 against frame 20. The file therefore
        // runs to frame 20, and the short layer ends while the animation is still going.
        var shortLayer = Layer(10001, false, new TICK { FRAME = 0 }, new TICK { FRAME = 10, POS = new Vector2(10, 0) });
        var longLayer = Layer(10001, false, new TICK { FRAME = 0 }, new TICK { FRAME = 20 });
        WriteFile("span", 64, new MODULE { R = 8, B = 8, CX = 4, CY = 4 }, shortLayer, longLayer);
        var p = Player("ui/span");

        p.SetFrame(9.5f);
        p.GetList_Render(9.5f);
        Assert.Equal(255, p.Colors[0].a);
        // At frame 9.5 the position has moved 9.5 of its 10 pixels, and the module's left edge
        // lies 4 pixels left of its anchor.
        Assert.Equal(9.5f - 4, p.Vertices[0].X, 3);

        // Without easing the layer stays at its earlier key, x = 0, until the next one is reached.
        // ForceBuild comes first because the frame asked for is still 9.5 and only the setting has
        // changed.
        p.m_FrameEasing = false;
        p.ForceBuild();
        p.GetList_Render(9.5f);
        Assert.Equal(-4, p.Vertices[0].X, 3);

        p.SetFrame(10);
        p.GetList_Render(10);
        // The last key is an end mark: the short layer is already hidden on frame 10 itself.
        // Colour 4 is the first vertex of the second layer.
        Assert.Equal((0, 255), (p.Colors[0].a, p.Colors[4].a));
    }

    [Fact]
    public void In_a_UI_panel_the_frame_is_drawn_in_reference_space_with_the_panel_colour_and_alpha()
    {
        var ui = new SceneObject("UI").AddComponent<UiRoot>();
        var panel = new SceneObject("panel", ui.Owner).AddComponent<Panel>();
        // The offset sits on a parent between panel and player, so the drawn position proves that
        // parent transforms are applied.
        var holder = new SceneObject("holder", panel.Owner) { LocalPosition = new Vector3(-200, 300, 0) };
        var p = Player(ui: true, parent: holder);
        var widget = p.GetComponent<AF_WIDGET>();
        Assert.NotNull(widget);

        panel.Alpha = 0.5f;
        var list = ui.BuildDrawList();

        Assert.Equal(0.5f, p.m_Color_Ui.A, 3);
        var item = Assert.Single(list.Items, i => i.Kind == DrawItemKind.Mesh);
        Assert.Equal("tarnwick/ui/atlas.png", item.TexturePath);
        // Mesh positions are local to the object, so they go through the draw item's own matrix
        // before being compared in the root's space.
        var corner = Vector2.Transform(item.Mesh!.Positions[0], item.LocalToRoot);
        Assert.Equal(new Vector2(-200 + 95, 300 + 30), corner);
        // The colour is a float here. The small 0.01 keeps 127/255 x 255 from being cut to 126 by
        // rounding error.
        Assert.Equal(127, (int)(item.Mesh.Colors[0].A * 255 + 0.01f));

        p.m_isUiMode = false;
        p.Rendering(false);
        // The change of mode is requested by Rendering, but the old component is looked for only
        // after a host step, when its removal must be complete.
        _game.Host.Step();
        Assert.Null(p.GetComponent<AF_WIDGET>());
        // Out of the UI the same mesh stays in the object's own space (pixels, y up) for a world camera.
        Assert.Equal(new Vector2(95, 30), p.Mesh.Positions[0]);
    }

    [Fact]
    public void Out_of_UI_mode_the_frame_is_the_objects_world_mesh_and_follows_the_animation()
    {
        var p = Player();
        var world = p.GetComponent<WorldMesh>();
        Assert.NotNull(world);
        Assert.Null(p.GetComponent<AF_WIDGET>());
        Assert.Equal("tarnwick/ui/atlas.png", world.TexturePath);
        // The world mesh must match the player's mesh list by list, with z set to 0.
        Assert.Equal(p.Mesh.Positions.Select(v => new Vector3(v, 0)), world.Positions);
        Assert.Equal(p.Mesh.Uvs, world.Uvs);
        Assert.Equal(p.Mesh.Colors, world.Colors);
        Assert.Equal(p.Mesh.Indices, world.Indices);

        // Keeping the old corner shows that the render really moved the world mesh; comparing the
        // two meshes alone would also pass if neither had changed.
        var before = world.Positions[0];
        p.SetFrame(9.5f);
        p.GetList_Render(9.5f);
        Assert.NotEqual(before, world.Positions[0]);
        Assert.Equal(new Vector3(p.Mesh.Positions[0], 0), world.Positions[0]);

        p.m_isUiMode = true;
        p.Rendering(false);
        _game.Host.Step();
        Assert.Null(p.GetComponent<WorldMesh>());
        Assert.NotNull(p.GetComponent<AF_WIDGET>());
    }

    [Fact]
    public void A_visible_twisted_layer_fans_around_its_centre_and_the_next_layer_starts_at_vertex_8()
    {
        // Only the right-bottom corner is pulled, by 4 pixels, so the centre becomes the mean of
        // the moved corners: x = (0 + 8 + 0 + 12) / 4 = 5 and y = (0 + 0 - 4 - 4) / 4 = -2. Two
        // equal keys keep the layer visible without motion.
        var twisted = Layer(10001, true, new TICK { FRAME = 0, RB = new Vector2(4, 0) }, new TICK { FRAME = 10, RB = new Vector2(4, 0) });
        var plain = Layer(10001, false, new TICK { FRAME = 0 }, new TICK { FRAME = 10 });
        WriteFile("twist", 16, new MODULE { R = 8, B = 4 }, twisted, plain);

        var p = Player("ui/twist");

        // Corners: left-top (0, 0), right-top (8, 0), left-bottom (0, -4), right-bottom moved to (12, -4); centre (5, -2).
        AssertPoints([new(0, -4), new(0, 0), new(5, -2), new(8, 0), new(0, -4), new(5, -2), new(12, -4), new(8, 0)], p.Vertices.Take(8));
        // The twist moves the centre's position but not its texture point, which remains the
        // middle of the 8 x 4 module on the 16-pixel atlas: 4/16 and 1 - 2/16.
        Assert.Equal(new Vector2(0.25f, 0.875f), p.Uvs[2]);
        Assert.Equal([0, 1, 2, 2, 1, 3, 4, 5, 6, 6, 5, 7, 8, 9, 10, 10, 9, 11], p.Triangles);
    }

    [Fact]
    public void A_copied_player_plays_on_its_own_and_a_rate_change_reaches_every_player_of_the_file()
    {
        var p = Player();
        p.SetTime(0.2f);
        // The copy must have its own mesh and rate ticks; if it shared them, drawing one player
        // would overwrite what the other shows.
        var copy = _game.World.Instantiate(p.Owner).GetComponent<AF_SPRITE_ANI>()!;

        copy.SetAnimation(40002);
        copy.GetList_Render(0);
        Assert.Equal(40001, p.GetAnimationID());
        Assert.NotSame(p.Mesh, copy.Mesh);
        Assert.NotSame(p.m_RateTicks, copy.m_RateTicks);

        p.SetAnimation(40001);
        var other = Player();
        // The rate lives in the record shared by players of the same file, so the other player
        // speeds up too: 10 frames at 40 fps last 0.25 s. The final call puts the shared rate back
        // to 20.
        p.SetFps(40);
        Assert.Equal(40, other.GetFps());
        Assert.Equal(0.25f, other.GetMaxTime(), 4);
        p.SetFps(20);
    }

    [Fact]
    public void A_slot_tick_goes_onto_a_transform_with_flips_as_negative_scale()
    {
        var o = new SceneObject("slot");
        // The second argument becomes the z position, and the flip turns the x scale of 2 into -2.
        // The colour has no place on a transform, so it is returned to the caller.
        var color = new TICK { POS = new Vector2(3, 4), SCALE = new Vector2(2, 1), ROT = 90, FLIP_X = true, COLOR = new Color32(1, 2, 3, 4) }.TickToTransform(o, 5);

        Assert.Equal((new Vector3(3, 4, 5), new Vector3(-2, 1, 1)), (o.LocalPosition, o.LocalScale));
        Assert.Equal(90, o.LocalRotationZ, 3);
        Assert.Equal(new Color32(1, 2, 3, 4), color);
    }

    private static LAYER Layer(int module, bool twist, params TICK[] ticks)
    {
        var l = new LAYER { MODULE_INDEX = module, IS_TWIST = twist };
        l.TICK_ARRAY.AddRange(ticks);
        return l;
    }

    /// <summary>A file "ui/NAME" of one module 10001 on a square atlas and one animation 40001 of the layers.</summary>
    private void WriteFile(string name, int atlasSize, MODULE module, params LAYER[] layers)
    {
        var d = new AF_SPRITE_DATA { isEmpty = false, img_Width = atlasSize, img_Height = atlasSize, img_Name = "atlas.png" };
        d.module_list[10001] = module;
        d.module_array.Add(10001);
        // The animation's length is the latest key among the layers. At least one layer is needed
        // and none may lack ticks, as Max throws on an empty sequence.
        var ani = new ANIMATION { ID = 40001, DESC = name, FPS = 10, MAX_FRAME = layers.Max(l => l.TICK_ARRAY.Max(t => t.FRAME)) };
        ani.LAYER_ARRAY.AddRange(layers);
        d.animations_id[40001] = ani;
        File.WriteAllBytes(Path.Combine(_assets.Path, "tarnwick", "ui", name + ".bytes"), Tessellink.Tools.Anim.SpriteFileWriter.Write(d));
    }

    /// <summary>
    /// Turns counter-clockwise with y up, so (1, 0) at 90 degrees becomes (0, 1).
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180;
        return new Vector2(v.X * MathF.Cos(r) - v.Y * MathF.Sin(r), v.X * MathF.Sin(r) + v.Y * MathF.Cos(r));
    }

    private static void AssertPoints(Vector2[] expected, IEnumerable<Vector3> actual) =>
        AssertPoints(expected, actual.Select(v => new Vector2(v.X, v.Y)));

    private static void AssertPoints(Vector2[] expected, IEnumerable<Vector2> actual)
    {
        var a = actual.ToArray();
        // The lengths are compared first, so a missing or extra point fails clearly instead of
        // ending in an index error.
        Assert.Equal(expected.Length, a.Length);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(expected[i].X, a[i].X, 3);
            Assert.Equal(expected[i].Y, a[i].Y, 3);
        }
    }
}
