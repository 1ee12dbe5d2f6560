using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// Draws the UI with MonoGame: every active <see cref="UiRoot"/> of the world, in tree order, each
/// root's draw list back to front, batched by texture and scissor. A root drawn for the first time is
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

    /// <summary>Draws every active UI root of <paramref name="world"/>.</summary>
    public void DrawWorld(World world)
    {
        Batcher.Clear();
        foreach (var root in world.FindComponents<UiRoot>())
        {
            if (!root.IsActiveAndEnabled) continue;
            Prepare(root);
            Batcher.Add(root.BuildDrawList());
        }
        Submit();
    }

    /// <summary>Draws one root's list (the benchmark's render target).</summary>
    public void Draw(UiRoot root)
    {
        Batcher.Clear();
        Prepare(root);
        Batcher.Add(root.BuildDrawList());
        Submit();
    }

    private void Submit()
    {
        DrawCalls = 0;
        var batches = Batcher.Batches;
        if (batches.Count > 0)
        {
            var vp = _device.Viewport;
            _effect.World = Matrix.Identity;
            _effect.View = Matrix.Identity;
            _effect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
            _device.BlendState = BlendState.AlphaBlend;
            _device.DepthStencilState = DepthStencilState.None;
            _device.RasterizerState = _scissored;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            var vertices = Batcher.VertexArray;
            var indices = Batcher.IndexArray;
            foreach (var b in batches)
            {
                _device.ScissorRectangle = new Rectangle(b.Scissor.X, b.Scissor.Y, b.Scissor.Width, b.Scissor.Height);
                _effect.Texture = b.Texture;
                _effect.CurrentTechnique.Passes[0].Apply();
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, Batcher.VertexCount, indices, b.FirstIndex, b.TriangleCount);
                DrawCalls++;
            }
        }
        Textures.Labels.EndFrame();
    }

    public void Dispose()
    {
        _effect.Dispose();
        _scissored.Dispose();
        Textures.Dispose();
    }
}
