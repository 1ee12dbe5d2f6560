using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// Draws the world and the UI with MonoGame: first every active <see cref="WorldMesh"/> through each world
/// camera (an active <see cref="Camera"/> no UI root claims, by camera depth) into that camera's viewport,
/// then every active <see cref="UiRoot"/> of the world on top, in tree order, each root's draw list back to
/// front; both batched by texture (and the UI by scissor). A root drawn for the first time is
/// given the shaped text metrics and the packaged atlases, unless the game set its own.
/// Alpha is premultiplied throughout: textures, label bitmaps and vertex colours.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly AssetStore _assets;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    public UiRenderer(GraphicsDevice device, AssetStore assets, FontLibrary fonts)
    {
        _device = device;
        _assets = assets;
        Shaper = new TextShaper(fonts);
        Measurer = new SkiaTextMeasurer(Shaper);
        Textures = new GpuTextureSource(device, assets, new LabelRasterizer(Shaper));
        Batcher = new UiBatcher<Texture2D>(Textures);
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    }

    public TextShaper Shaper { get; }
    public SkiaTextMeasurer Measurer { get; }
    public GpuTextureSource Textures { get; }
    public UiBatcher<Texture2D> Batcher { get; }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Gives a root the desktop's text metrics and atlas loader where the game left the defaults.</summary>
    public void Prepare(UiRoot root)
    {
        if (ReferenceEquals(root.TextMeasurer, SimpleTextMeasurer.Instance)) root.TextMeasurer = Measurer;
        root.Atlases.Loader ??= new PackagedAtlasLoader(_assets).Load;
    }

    // Gathered afresh each frame into the same lists, and let go of once the frame is drawn.
    private readonly List<UiRoot> _roots = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<WorldMesh> _meshes = new();

    /// <summary>Draws every active UI root of <paramref name="world"/>.</summary>
    public void DrawWorld(World world)
    {
        Gather(world);
        DrawGathered();
    }

    /// <summary>Builds the frame's vertices and draw calls from the world meshes and every active UI root, drawing
    /// nothing yet: the host can then ask <see cref="Covers"/> before it draws what would lie under them.</summary>
    public void Gather(World world)
    {
        Batcher.Clear();
        _cameras.Clear();
        try
        {
            world.FindComponents(_roots);
            _roots.RemoveAll(static r => !r.IsActiveAndEnabled);
            WorldCameras(world, _roots, _cameras);
            if (_cameras.Count > 0)
            {
                world.FindComponents(_meshes);
                Batcher.AddWorld(_meshes);
            }
            foreach (var root in _roots)
            {
                Prepare(root);
                Batcher.Add(root.BuildDrawList());
            }
        }
        finally
        {
            _roots.Clear();
            _meshes.Clear();
        }
    }

    /// <summary>Whether the gathered UI hides the window area given (window pixels) under an opaque picture.</summary>
    public bool Covers(int x, int y, int width, int height) =>
        Batcher.CoveredViewport is { } c && c.X <= x && c.Y <= y && c.X + c.Width >= x + width && c.Y + c.Height >= y + height;

    /// <summary>Draws what <see cref="Gather"/> built: the world cameras' meshes, then the UI.</summary>
    public void DrawGathered()
    {
        DrawCalls = 0;
        try
        {
            foreach (var camera in _cameras) SubmitWorld(camera);
            Submit();
        }
        finally { _cameras.Clear(); }
    }

    /// <summary>The cameras that show the world: active, not a UI root's, lowest depth first.</summary>
    public static List<Camera> WorldCameras(World world, IReadOnlyList<UiRoot> roots)
    {
        var cameras = new List<Camera>();
        WorldCameras(world, roots, cameras);
        return cameras;
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with the world cameras, as <see cref="WorldCameras(World, IReadOnlyList{UiRoot})"/>.</summary>
    public static void WorldCameras(World world, IReadOnlyList<UiRoot> roots, List<Camera> into)
    {
        world.FindComponents(into);
        for (int i = into.Count - 1; i >= 0; i--)
            if (!into[i].IsActiveAndEnabled || ShowsUi(into[i], roots)) into.RemoveAt(i);
        StableSort.By(into, static c => c.Depth);
    }

    private static bool ShowsUi(Camera camera, IReadOnlyList<UiRoot> roots)
    {
        for (int i = 0; i < roots.Count; i++)
            if (ReferenceEquals(roots[i].Camera, camera)) return true;
        return false;
    }

    private void SubmitWorld(Camera camera)
    {
        var buffer = Batcher.World;
        if (buffer.Batches.Count == 0) return;
        var full = _device.Viewport;
        var (origin, size) = camera.Viewport;
        var area = Rectangle.Intersect(new Rectangle((int)MathF.Round(origin.X), (int)MathF.Round(origin.Y), (int)MathF.Round(size.X), (int)MathF.Round(size.Y)), full.Bounds);
        if (area.Width <= 0 || area.Height <= 0) return;
        _device.Viewport = new Viewport(area);
        _effect.World = Matrix.Identity;
        _effect.View = ToXna(camera.ViewMatrix);
        _effect.Projection = ToXna(camera.ProjectionMatrix);
        SetStates();
        _device.ScissorRectangle = area;
        var batches = buffer.Batches;
        for (int i = 0; i < batches.Count; i++) DrawBatch(buffer, batches[i]);
        _device.Viewport = full;
    }

    private static Matrix ToXna(System.Numerics.Matrix4x4 m) =>
        new(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    private void SetStates()
    {
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissored;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
    }

    private void DrawBatch(TriangleBuffer<Texture2D> buffer, UiBatch<Texture2D> b)
    {
        _effect.Texture = b.Texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, buffer.VertexArray, 0, buffer.VertexCount, buffer.IndexArray, b.FirstIndex, b.TriangleCount);
        DrawCalls++;
    }

    /// <summary>Draws one root's list (the benchmark's render target).</summary>
    public void Draw(UiRoot root)
    {
        Batcher.Clear();
        DrawCalls = 0;
        Prepare(root);
        Batcher.Add(root.BuildDrawList());
        Submit();
    }

    private void Submit()
    {
        var batches = Batcher.Batches;
        if (batches.Count > 0)
        {
            var vp = _device.Viewport;
            _effect.World = Matrix.Identity;
            _effect.View = Matrix.Identity;
            _effect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
            SetStates();
            for (int i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                _device.ScissorRectangle = new Rectangle(b.Scissor.X, b.Scissor.Y, b.Scissor.Width, b.Scissor.Height);
                DrawBatch(Batcher.Buffer, b);
            }
        }
        Textures.EndFrame();
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissored.Dispose();
        Textures.Dispose();
    }
}
