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
    // Pictures made at run time, decoded once each; the texture lives as long as its picture.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IEncodedImage, Texture2D?> _decoded = new();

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

    public Texture2D? Handle(object handle) => handle switch
    {
        Texture2D t => t,
        IEncodedImage image => _decoded.GetValue(image, Decode),
        _ => null,
    };

    private Texture2D? Decode(IEncodedImage image)
    {
        byte[] data;
        try { data = image.Data; }
        catch (ObjectDisposedException) { return null; }
        using var bitmap = PremultipliedImage.Decode(data);
        if (bitmap != null) return Upload(bitmap);
        Log.Error("A downloaded picture could not be decoded.");
        return null;
    }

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
        return Upload(bitmap);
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
        foreach (var (_, t) in _decoded) t?.Dispose();
        White.Dispose();
    }
}
