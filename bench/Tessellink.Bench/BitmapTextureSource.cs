using SkiaSharp;
using Tessellink.Engine;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;

namespace Tessellink.Bench;

/// <summary>The renderer's textures without a graphics device: atlas images decoded into bitmaps, labels
/// rasterised through the same cache the desktop uses, so the CPU side of a frame is measured alone.</summary>
internal sealed class BitmapTextureSource(AssetStore assets, TextShaper shaper) : ITextureSource<object>, IDisposable
{
    private readonly Dictionary<string, SKBitmap?> _images = new(StringComparer.Ordinal);

    public LabelTextureCache<object> Labels { get; } = new(new LabelRasterizer(shaper), r => r.Bitmap.Copy(), t => ((SKBitmap)t).Dispose());
    public object White { get; } = new SKBitmap(1, 1);

    public object? Atlas(string name) => Image(PackagedAtlasLoader.ImagePath(name));

    public object? Image(string path)
    {
        if (!_images.TryGetValue(path, out var bitmap))
            _images[path] = bitmap = assets.ReadBytes(path) is { } bytes ? PremultipliedImage.Decode(bytes) : null;
        return bitmap;
    }

    public object? Handle(object handle) => handle;

    public object? Label(DrawItem item, float pixelsPerUnit, out UiRect area)
    {
        area = default;
        return item.Source is Label label && item.Text != null ? Labels.Get(label, item.Text, pixelsPerUnit, out area) : null;
    }

    public void Dispose()
    {
        Labels.Dispose();
        foreach (var b in _images.Values) b?.Dispose();
    }
}
