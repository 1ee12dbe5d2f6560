using BenchmarkDotNet.Attributes;
using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;

namespace Tessellink.Bench;

/// <summary>
/// The CPU side of drawing a frame without a graphics device: the root's draw list built (layout, order,
/// clipping) and batched into vertices and draw calls, labels from their cached bitmaps. Read against the
/// 16.7 ms frame budget; the draw calls are printed after the run.
/// </summary>
[MemoryDiagnoser]
public class UiDrawListBench
{
    private HeadlessHost _host = null!;
    private UiRoot _root = null!;
    private FontLibrary _fonts = null!;
    private BitmapTextureSource _textures = null!;
    private UiBatcher<object> _batcher = null!;

    [Params(BenchScenes.WidgetSheetScene, BenchScenes.LargestBoardScene)]
    public string Scene = "";

    [GlobalSetup]
    public void Setup()
    {
        (_host, _root) = BenchScenes.Open(Scene);
        _fonts = FontLibrary.Load();
        var shaper = new TextShaper(_fonts);
        _root.TextMeasurer = new SkiaTextMeasurer(shaper);
        PackagedAtlasLoader.Install(_root, new AssetStore(GameData.AssetsRoot));
        _textures = new BitmapTextureSource(new AssetStore(GameData.AssetsRoot), shaper);
        _batcher = new UiBatcher<object>(_textures);
        BuildAndBatch();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Scene}: {_root.DrawList.Items.Count} draw items, {_batcher.VertexCount} vertices, {_batcher.Batches.Count} draw calls");
        _textures.Dispose();
        _fonts.Dispose();
        _host.Dispose();
    }

    [Benchmark]
    public int BuildAndBatch()
    {
        _batcher.Clear();
        _batcher.Add(_root.BuildDrawList());
        _textures.Labels.EndFrame();
        return _batcher.Batches.Count;
    }
}
