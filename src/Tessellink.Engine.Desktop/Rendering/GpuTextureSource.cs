/*
 * Turns asset bytes, run-time pictures and rasterised labels into MonoGame textures, handed out
 * through the ITextureSource methods. Atlases and packaged images come through Load and are held
 * until Dispose; labels and pictures live in their own caches, which call back into PlaceLabel,
 * ReleaseLabel and Decode. Small labels share pages, so a label has to be drawn with the uv that
 * comes with its texture. EndFrame belongs once after each drawn frame, because the label cache
 * counts undrawn frames by it.
 */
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
    private readonly PictureTextures<Texture2D> _pictures;
    // Packaged images and atlases without a single translucent texel, and atlas regions asked about.
    private readonly HashSet<Texture2D> _opaqueTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string Atlas, UiRect Uv), bool> _opaqueRegions = new();

    public GpuTextureSource(GraphicsDevice device, AssetStore assets, LabelRasterizer rasterizer)
    {
        _device = device;
        _assets = assets;
        White = new Texture2D(device, 1, 1);
        White.SetData([Microsoft.Xna.Framework.Color.White]);
        // The cache disposes the raster as soon as its texture is made, so PlaceLabel must copy
        // the bitmap's texels and keep no reference to it.
        Labels = new LabelTextureCache<LabelTexture>(rasterizer, r => PlaceLabel(r.Bitmap), ReleaseLabel);
        _pictures = new PictureTextures<Texture2D>(Decode, t => t.Dispose());
    }

    /// <summary>Bytes of the textures held: atlases and packaged images, labels, pictures (four bytes a texel).</summary>
    public (long Images, long Labels, long Pictures) TextureBytes =>
        (_atlases.Values.Concat(_images.Values).Sum(Bytes),
         _pages.Sum(Bytes) + Labels.Textures.Where(l => l.Slot == null).Sum(l => Bytes(l.Texture)), _pictures.Textures.Sum(Bytes));

    private static long Bytes(Texture2D? t) => t == null ? 0 : 4L * t.Width * t.Height;

    /// <summary>Run-time pictures whose texture is held.</summary>
    public int PictureCount => _pictures.Count;

    public Texture2D White { get; }
    public LabelTextureCache<LabelTexture> Labels { get; }

    /// <summary>A label's bitmap on the GPU: a slot of a shared label page, or a texture of its own (a large one).</summary>
    public sealed record LabelTexture(Texture2D Texture, UiRect Uv, LabelPageSlot? Slot);

    private readonly LabelPageAllocator _labelPages = new();
    /// <summary>
    /// Indexed by LabelPageSlot.Page: pages are appended in the allocator's order, and none may be
    /// removed while it can still hand out slots there.
    /// </summary>
    private readonly List<Texture2D> _pages = new();

    private LabelTexture PlaceLabel(SKBitmap bitmap)
    {
        // One clear texel around the bitmap, so that filtering at its edge never reads a neighbour.
        int w = bitmap.Width + 2, h = bitmap.Height + 2;
        // Sizes are rounded up to powers of two and may reach half a page across and a quarter
        // down. On a 1024 page a 300 x 40 bitmap asks for 302 x 42 and gets a 512 x 64 slot; one
        // 600 wide would need 1024 and so gets its own texture.
        if (_labelPages.Allocate(w, h) is not { } slot) return new LabelTexture(Upload(bitmap), new UiRect(0, 0, 1, 1), null);
        while (_pages.Count <= slot.Page)
            _pages.Add(new Texture2D(_device, _labelPages.PageSize, _labelPages.PageSize, false, SurfaceFormat.Color));
        // Starts as zeros, which gives the clear border and also wipes what an earlier label left
        // there when the slot is reused.
        var texels = new uint[w * h];
        // One uint per texel: this relies on four bytes a pixel and on rows without padding, as
        // the copy below steps by the bitmap's width.
        var source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        for (int y = 0; y < bitmap.Height; y++)
            source.Slice(y * bitmap.Width, bitmap.Width).CopyTo(texels.AsSpan((y + 1) * w + 1, bitmap.Width));
        var page = _pages[slot.Page];
        page.SetData(0, new Microsoft.Xna.Framework.Rectangle(slot.X, slot.Y, w, h), texels, 0, texels.Length);
        float size = _labelPages.PageSize;
        // Skips the border and flips v to count from the bottom. For a 100 x 30 bitmap in a slot
        // at (0, 64) of a 1024 page, u runs from 1/1024 to 101/1024 and v from 1 - 95/1024 to 1 -
        // 65/1024.
        var uv = new UiRect((slot.X + 1) / size, 1 - (slot.Y + 1 + bitmap.Height) / size, (slot.X + 1 + bitmap.Width) / size, 1 - (slot.Y + 1) / size);
        return new LabelTexture(page, uv, slot);
    }

    private void ReleaseLabel(LabelTexture label)
    {
        // A page is shared with other labels, so only the slot goes back; disposing the texture
        // here would blank them too.
        if (label.Slot is { } slot) _labelPages.Free(slot);
        else label.Texture.Dispose();
    }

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

    /// <summary>
    /// A Texture2D passed in stays its maker's: it is neither cached nor disposed here.
    /// </summary>
    public Texture2D? Handle(object handle) => handle switch
    {
        Texture2D t => t,
        IEncodedImage image => _pictures.Get(image),
        _ => null,
    };

    /// <summary>Read back from the atlas once per region asked about (only regions that cover the whole screen are).</summary>
    public bool IsOpaque(string atlas, UiRect uv)
    {
        if (_opaqueRegions.TryGetValue((atlas, uv), out bool known)) return known;
        bool opaque = false;
        if (Atlas(atlas) is { } texture)
        {
            // Rounds outwards so that partly covered texels count, and the clamps keep at least
            // one texel in range.
            int x0 = Math.Clamp((int)MathF.Floor(uv.XMin * texture.Width), 0, texture.Width - 1);
            int x1 = Math.Clamp((int)MathF.Ceiling(uv.XMax * texture.Width), x0 + 1, texture.Width);
            // Rows count from the top but v from the bottom: for v 0.25 to 0.5 in a texture 100
            // high, rows 50 up to 75 are read.
            int y0 = Math.Clamp((int)MathF.Floor((1 - uv.YMax) * texture.Height), 0, texture.Height - 1);
            int y1 = Math.Clamp((int)MathF.Ceiling((1 - uv.YMin) * texture.Height), y0 + 1, texture.Height);
            var texels = new Microsoft.Xna.Framework.Color[(x1 - x0) * (y1 - y0)];
            texture.GetData(0, new Microsoft.Xna.Framework.Rectangle(x0, y0, x1 - x0, y1 - y0), texels, 0, texels.Length);
            opaque = Array.TrueForAll(texels, static c => c.A == 255);
        }
        _opaqueRegions[(atlas, uv)] = opaque;
        return opaque;
    }

    private Texture2D? Decode(IEncodedImage image)
    {
        using var bitmap = PremultipliedImage.Decode(image.EncodedBytes);
        if (bitmap == null) Log.Error("A downloaded picture could not be decoded: it is not drawn.");
        return bitmap == null ? null : Upload(bitmap);
    }

    /// <summary>Ends a frame: label textures long undrawn and textures of pictures gone are released.</summary>
    public void EndFrame()
    {
        Labels.EndFrame();
        _pictures.Sweep();
    }

    /// <summary>
    /// The texture may be a whole shared page, so a caller that samples it needs the overload that
    /// also gives the uv.
    /// </summary>
    public Texture2D? Label(DrawItem item, float pixelsPerUnit, out UiRect area) => Label(item, pixelsPerUnit, out area, out _);

    public Texture2D? Label(DrawItem item, float pixelsPerUnit, out UiRect area, out UiRect uv)
    {
        area = default;
        uv = new UiRect(0, 0, 1, 1);
        if (item.Source is not Label label || item.Text == null) return null;
        var placed = Labels.Get(label, item.Text, pixelsPerUnit, out area);
        uv = placed.Uv;
        return placed.Texture;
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
        if (IsOpaque(bitmap)) _opaqueTextures.Add(texture);
        return texture;
    }

    /// <summary>
    /// Only Load fills the set, so false can also mean unknown, as for label pages, pictures and
    /// White.
    /// </summary>
    public bool IsOpaque(Texture2D texture) => _opaqueTextures.Contains(texture);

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
        // Goes before the pages: it releases each label through ReleaseLabel, which disposes the
        // separate textures but leaves the pages to the next line.
        Labels.Dispose();
        foreach (var t in _pages) t.Dispose();
        foreach (var t in _atlases.Values) t?.Dispose();
        foreach (var t in _images.Values) t?.Dispose();
        _pictures.Clear();
        White.Dispose();
    }
}
