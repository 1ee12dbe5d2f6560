/*
 * Checks world drawing in two halves: where a camera's matrices place a point in the window, and
 * what vertices and draw calls the batcher makes of the scene's meshes. MakeCamera and Quad put
 * their objects into the world of the host made in the constructor, so the host must exist first.
 * Gpu then redoes the graphics card's arithmetic for one point, while Batch gathers the world's
 * meshes and hands them to a UiBatcher. Textures there are plain strings, so a test can read from
 * a batch which image it draws.
 */
using System.Numerics;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.Rendering;

/// <summary>World meshes: where a camera's matrices put a vertex in the window, and how the frame's meshes
/// become vertices and draw calls.</summary>
[Collection("engine")]
public sealed class WorldMeshTests : IDisposable
{
    private readonly HeadlessHost _host;

    public WorldMeshTests()
    {
        Log.WritesToStandardError = false;
        _host = new HeadlessHost();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stands in for loaded textures with strings that name their source. A path put in Missing
    /// gives null, which is how a test plays an image that can't be loaded.
    /// </summary>
    private sealed class NamedTextures : ITextureSource<object>
    {
        public HashSet<string> Missing { get; } = new();
        public object White => "white";
        public object? Atlas(string name) => "atlas:" + name;
        /// <summary>
        /// Joining strings makes a new object on each call. Interning gives one object per path, so
        /// two meshes with the same path have the same texture even where textures are compared by
        /// reference.
        /// </summary>
        public object? Image(string path) => Missing.Contains(path) ? null : string.Intern("image:" + path);
        public object? Handle(object handle) => handle;
        public object? Label(DrawItem item, float pixelsPerUnit, out UiRect area)
        {
            area = default;
            return null;
        }
    }

    /// <summary>The vertex through view, projection, the divide by w and the viewport, as the GPU places it.</summary>
    private static (Vector2 Pixel, float Depth) Gpu(Camera camera, Vector3 world)
    {
        // System.Numerics multiplies a row vector from the left, so view times projection applies
        // the view first.
        var clip = Vector4.Transform(new Vector4(world, 1), camera.ViewMatrix * camera.ProjectionMatrix);
        var (o, s) = camera.Viewport;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        // Clip y points up and window y points down, hence 1 - y. In a 720 wide viewport at the
        // origin, x = -0.41667 gives 0.29167 * 720 = 210.
        return (new Vector2(o.X + (x + 1) / 2 * s.X, o.Y + (1 - y) / 2 * s.Y), clip.Z / clip.W);
    }

    private Camera MakeCamera(Vector2 window, Vector3 at, float rollDegrees = 0, bool orthographic = true, float size = 640, float fov = 60)
    {
        // The window size belongs to the world's input, not to one camera, so it also holds for
        // cameras made earlier in the same test.
        _host.World.Input.ScreenSize = window;
        var o = new SceneObject("camera") { LocalPosition = at, LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180) };
        return o.AddComponent(new Camera { Orthographic = orthographic, OrthographicSize = size, FieldOfView = fov });
    }

    /// <summary>
    /// OrthographicSize is half the view's height: 640 in a 1280 high window is one unit a pixel,
    /// 1280 is half a pixel a unit. In the rolled case the camera's up axis points along world -X,
    /// so a point at +X shows below the centre. In the perspective case the point is 10 units away
    /// and 90 degrees makes the half height 10 and the half width 5.625, which gives pixel (680,
    /// 320).
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, float, float, Vector3, Vector2> Placements => new()
    {
        // name, camera position, roll, orthographic, size, field of view, world point, window pixel
        { "ortho, one unit a pixel", new(0, 0, -10), 0, true, 640, 60, new(-150, 250, 0), new(360 - 150, 640 - 250) },
        { "ortho, moved camera", new(100, -40, -10), 0, true, 640, 60, new(100, -40, 5), new(360, 640) },
        { "ortho, half scale", new(0, 0, -10), 0, true, 1280, 60, new(360, -640, 0), new(360 + 180, 640 + 320) },
        { "ortho, rolled a quarter turn", new(0, 0, -10), 90, true, 640, 60, new(100, 0, 0), new(360, 640 + 100) },
        { "perspective, 90 degrees", new(0, 0, -10), 0, false, 1, 90, new(5, 5, 0), new(360 + 5 / (10 * 0.5625f) * 360, 640 - 5 / 10f * 640) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_vertex_at_a_known_world_point_lands_on_the_expected_window_pixel(
        string name, Vector3 at, float roll, bool ortho, float size, float fov, Vector3 world, Vector2 pixel)
    {
        var camera = MakeCamera(new Vector2(720, 1280), at, roll, ortho, size, fov);
        var (gpu, depth) = Gpu(camera, world);
        Assert.True(Vector2.Distance(pixel, gpu) < 0.01f, $"{name}: {gpu} instead of {pixel}");
        Assert.InRange(depth, 0f, 1f);
        Assert.True(Vector2.Distance(pixel, camera.WorldToScreenPoint(world).Pixel) < 0.01f, $"{name}: the camera's own conversion differs");
    }

    [Fact]
    public void A_camera_drawing_into_part_of_the_window_maps_its_view_onto_that_part()
    {
        var camera = MakeCamera(new Vector2(1280, 1024), new Vector3(0, 0, -10));
        // The part's aspect is 0.5625 and the window's is 1.25, so the expected x comes out only
        // if the projection follows the part. The point then lies at 0.5 and -0.5 of the half
        // extents, which is pixel (370, 680).
        camera.PixelRect = (new Vector2(100, 200), new Vector2(360, 640));
        // A quarter of the view's half width right and half its half height down.
        var (pixel, _) = Gpu(camera, new Vector3(640 * 0.5625f * 0.5f, -320, 0));
        Assert.Equal(100 + 0.75f * 360, pixel.X, 2);
        Assert.Equal(200 + 0.75f * 640, pixel.Y, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_near_and_far_planes_bound_the_depth_range(bool ortho)
    {
        var camera = MakeCamera(new Vector2(720, 1280), new Vector3(0, 0, -10), orthographic: ortho);
        camera.NearClip = 1;
        camera.FarClip = 101;
        // The camera stands at z = -10 and looks along +Z, so the near plane at 1 lies at z = -9
        // and the far plane at 101 lies at z = 91. Near maps to 0 and far to 1.
        Assert.Equal(0, Gpu(camera, new Vector3(0, 0, -9)).Depth, 4);
        Assert.Equal(1, Gpu(camera, new Vector3(0, 0, 91)).Depth, 4);
    }

    /// <summary>
    /// Makes a 2 by 2 square around its object's origin from two triangles sharing the diagonal
    /// 0-2. Positions, Uvs and Colors run in parallel, starting at the lower left corner, with v
    /// growing upwards.
    /// </summary>
    private static WorldMesh Quad(string name, string? texture = null, int sort = 0, SceneObject? parent = null, UiColor? color = null)
    {
        var m = new SceneObject(name, parent).AddComponent<WorldMesh>();
        var c = color ?? UiColor.White;
        m.Positions.AddRange([new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)]);
        m.Uvs.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        m.Colors.AddRange([c, c, c, c]);
        m.Indices.AddRange([0, 1, 2, 0, 2, 3]);
        m.TexturePath = texture;
        m.SortOrder = sort;
        return m;
    }

    /// <summary>
    /// Takes the meshes that are in the world at the moment of the call, so a test must set them up
    /// first.
    /// </summary>
    private (UiBatcher<object> Batcher, NamedTextures Textures) Batch(NamedTextures? textures = null)
    {
        textures ??= new NamedTextures();
        var batcher = new UiBatcher<object>(textures);
        batcher.AddWorld(_host.World.FindComponents<WorldMesh>());
        return (batcher, textures);
    }

    [Fact]
    public void Meshes_draw_by_sort_order_and_neighbours_of_one_texture_share_a_draw_call()
    {
        Quad("a", "one.png");
        Quad("b", "one.png");
        Quad("c", "two.png");
        Quad("d", null);
        Quad("first", "two.png", sort: -1);
        Quad("last", "one.png", sort: 5);

        var batches = Batch().Batcher.World.Batches;

        // Equal sort orders keep the order of creation here, so "a" and "b" merge into one call of
        // four triangles. "first" and "last" reuse textures but have other images drawn between,
        // and merging them would change what covers what. A mesh without a path draws with White.
        Assert.Equal(["image:two.png", "image:one.png", "image:two.png", "white", "image:one.png"], batches.Select(b => (string)b.Texture));
        Assert.Equal([2, 4, 2, 2, 2], batches.Select(b => b.TriangleCount));
    }

    [Fact]
    public void Vertices_go_out_in_world_units_premultiplied_with_v_flipped_and_bad_triangles_left_out()
    {
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(10, 20, 3), LocalScale = new Vector3(2, 2, 1) };
        var mesh = Quad("m", parent: parent, color: new UiColor(1, 0.5f, 0, 0.5f));
        mesh.Color = new UiColor(1, 1, 1, 0.5f);
        // Index 9 points past the four positions, so this third triangle must be dropped while the
        // two good ones stay.
        mesh.Indices.AddRange([0, 1, 9]);

        var world = Batch().Batcher.World;

        var v = world.Vertices;
        Assert.Equal(4, v.Length);
        // Corner 1 is (-1, 1, 0): scaled by 2 and moved by (10, 20, 3) it becomes (8, 22, 3).
        Assert.Equal((8f, 22f, 3f), (v[1].Position.X, v[1].Position.Y, v[1].Position.Z));
        Assert.Equal((0f, 0f), (v[1].TextureCoordinate.X, v[1].TextureCoordinate.Y));
        Assert.Equal((0f, 1f), (v[0].TextureCoordinate.X, v[0].TextureCoordinate.Y));
        // Vertex and mesh alpha multiply to 0.25, and each colour channel is multiplied by that:
        // red 0.25 * 255 rounds to 64, green 0.125 * 255 to 32.
        Assert.Equal((64, 32, 0, 64), (v[0].Color.R, v[0].Color.G, v[0].Color.B, v[0].Color.A));
        Assert.Equal(2, Assert.Single(world.Batches).TriangleCount);
    }

    [Fact]
    public void Hidden_and_unloadable_meshes_are_skipped_and_the_rest_drawn()
    {
        Quad("hidden").Owner.SetActive(false);
        Quad("off").Enabled = false;
        Quad("missing", "gone.png");
        Quad("shown", "here.png");
        var textures = new NamedTextures();
        textures.Missing.Add("gone.png");
        // Capturing must start before Batch, because the missing image is reported while the batch
        // is built.
        using var log = Log.Capture();

        var world = Batch(textures).Batcher.World;

        Assert.Equal("image:here.png", Assert.Single(world.Batches).Texture);
        Assert.Equal(4, world.VertexCount);
        Assert.True(log.Contains("gone.png"));
    }

    [Fact]
    public void World_cameras_are_the_active_ones_no_UI_root_claims_lowest_depth_first()
    {
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        var ui = MakeCamera(new Vector2(720, 1280), new Vector3(0, 0, -5));
        root.Camera = ui;
        // Made before the camera of lower depth, so the expected order can't come from the order
        // of creation.
        var late = MakeCamera(new Vector2(720, 1280), Vector3.Zero);
        late.Depth = 2;
        var early = MakeCamera(new Vector2(720, 1280), Vector3.Zero);
        early.Depth = -1;
        MakeCamera(new Vector2(720, 1280), Vector3.Zero).Enabled = false;

        Assert.Equal([early, late], UiRenderer.WorldCameras(_host.World, [root]));
    }
}
