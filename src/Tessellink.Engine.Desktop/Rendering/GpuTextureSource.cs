using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>
/// The desktop's textures: atlas images (<see cref="PackagedAtlasLoader.ImagePath"/>), packaged images by path,
/// and labels from the <see cref="LabelTextureCache{T}"/>. Each image is read once; a missing one is
/// remembered as missing, so it is looked for once.
/// </summary>
public sealed class GpuTextureSource : ITextureSource<Texture2D>, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly AssetStore _assets;
    private readonly Dictionary<string, Texture2D?> _atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _images = new(StringComparer.Ordinal);
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IEncodedImage, DecodedImage> _decoded = new();
    // Packaged images and atlases without a single translucent texel.
    private readonly HashSet<Texture2D> _opaque = new(ReferenceEqualityComparer.Instance);

    public GpuTextureSource(GraphicsDevice device, AssetStore assets, LabelRasterizer rasterizer)
    {
        _device = device;
        _assets = assets;
        White = new Texture2D(device, 1, 1);
        White.SetData([Microsoft.Xna.Framework.Color.White]);
        Labels = new LabelTextureCache<Texture2D>(rasterizer, r => Upload(r.Bitmap), t => t.Dispose());
    }

    public Texture2D White { get; }
    public LabelTextureCache<Texture2D> Labels { get; }

    public Texture2D? Atlas(string name)
    {
        if (!_atlases.TryGetValue(name, out var t)) _atlases[name] = t = Load(PackagedAtlasLoader.ImagePath(name));
        return t;
    }

    public Texture2D? Image(string path)
    {
        if (!_images.TryGetValue(path, out var t)) _images[path] = t = Load(path);
        return t;
    }

    public Texture2D? Handle(object handle)
    {
        if (handle is Texture2D t) return t;
        if (handle is not IEncodedImage image) return null;
        // Decoded once per picture; the texture goes with the picture, or with this source.
        if (_decoded.TryGetValue(image, out var known)) return known.Texture;
        using var bitmap = PremultipliedImage.Decode(image.EncodedBytes);
        if (bitmap == null) Log.Error("A downloaded picture could not be decoded: it is not drawn.");
        var entry = new DecodedImage(bitmap == null ? null : Upload(bitmap));
        _decoded.Add(image, entry);
        return entry.Texture;
    }

    private sealed record DecodedImage(Texture2D? Texture);

    public Texture2D? Label(DrawItem item, float pixelsPerUnit, out UiRect area)
    {
        area = default;
        if (item.Source is not Label label || item.Text == null) return null;
        return Labels.Get(label, item.Text, pixelsPerUnit, out area);
    }

    private Texture2D? Load(string path)
    {
        var bytes = _assets.ReadBytes(path);
        if (bytes == null) return null;
        using var bitmap = PremultipliedImage.Decode(bytes);
        if (bitmap == null)
        {
            Log.Error($"The image {path} could not be decoded.");
            return null;
        }
        var texture = Upload(bitmap);
        if (IsOpaque(bitmap)) _opaque.Add(texture);
        return texture;
    }

    public bool IsOpaque(Texture2D texture) => _opaque.Contains(texture);

    private static bool IsOpaque(SKBitmap bitmap)
    {
        var pixels = bitmap.GetPixelSpan();
        for (int i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    private Texture2D Upload(SKBitmap bitmap)
    {
        var texture = new Texture2D(_device, bitmap.Width, bitmap.Height, false, SurfaceFormat.Color);
        texture.SetData(bitmap.GetPixelSpan().ToArray());
        return texture;
    }

    public void Dispose()
    {
        Labels.Dispose();
        foreach (var t in _atlases.Values) t?.Dispose();
        foreach (var t in _images.Values) t?.Dispose();
        foreach (var (_, d) in _decoded) d.Texture?.Dispose();
        White.Dispose();
    }
}
