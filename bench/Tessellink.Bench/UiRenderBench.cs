using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;

namespace Tessellink.Bench;

/// <summary>
/// A whole UI frame drawn by the MonoGame renderer into a 720 x 1280 render target: draw list, batching,
/// and the GL calls that submit it (the CPU time of them, not the GPU's). Needs a display for its GL
/// context: run under xvfb-run. The draw calls are printed after the run.
/// </summary>
[MemoryDiagnoser]
public class UiRenderBench
{
    private HeadlessHost _host = null!;
    private UiRoot _root = null!;
    private FontLibrary _fonts = null!;
    private DeviceGame _game = null!;
    private RenderTarget2D _target = null!;
    private UiRenderer _renderer = null!;

    [Params(BenchScenes.WidgetSheetScene, BenchScenes.LargestBoardScene)]
    public string Scene = "";

    /// <summary>A game that only gives a graphics device; its window is never drawn to.</summary>
    private sealed class DeviceGame : Game
    {
        public DeviceGame() => _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
    }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display for a GL context: run under xvfb-run -a (UiDrawListBench measures the CPU side without one).");
        (_host, _root) = BenchScenes.Open(Scene);
        PackagedAtlasLoader.Install(_root, new AssetStore(GameData.AssetsRoot));
        _game = new DeviceGame();
        _game.RunOneFrame();
        var device = _game.GraphicsDevice;
        _target = new RenderTarget2D(device, ReferenceScreen.Width, ReferenceScreen.Height, false, SurfaceFormat.Color, DepthFormat.None);
        _fonts = FontLibrary.Load();
        _renderer = new UiRenderer(device, new AssetStore(GameData.AssetsRoot), _fonts);
        Draw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Scene}: {_root.DrawList.Items.Count} draw items, {_renderer.Batcher.VertexCount} vertices, {_renderer.DrawCalls} draw calls");
        _renderer.Dispose();
        _target.Dispose();
        _fonts.Dispose();
        _game.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public int Draw()
    {
        var device = _game.GraphicsDevice;
        device.SetRenderTarget(_target);
        device.Clear(Color.Transparent);
        _renderer.Draw(_root);
        device.SetRenderTarget(null);
        return _renderer.DrawCalls;
    }

    /// <summary>The window's whole draw: every root and camera of the world gathered, batched and submitted.</summary>
    [Benchmark]
    public int DrawWorld()
    {
        var device = _game.GraphicsDevice;
        device.SetRenderTarget(_target);
        device.Clear(Color.Transparent);
        _renderer.DrawWorld(_host.World);
        device.SetRenderTarget(null);
        return _renderer.DrawCalls;
    }

    /// <summary>The world's step (the root's layout and pointer events included) and the draw.</summary>
    [Benchmark]
    public int StepAndDraw()
    {
        _host.Step();
        return Draw();
    }
}
