using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Tessellink.Tools.Art;

/// <summary>
/// Packs sprites into one atlas image, in the order they are declared (the order is kept in the
/// description too: screens list an atlas' sprites in atlas order), and writes the image and the
/// description the UI reads (see Tessellink.Engine.UI.AtlasDescription).
/// </summary>
internal sealed class AtlasBuilder(string name, int width)
{
    /// <summary>Transparent gap around every sprite, so filtering never mixes two sprites.</summary>
    public const int Padding = 2;

    private readonly List<ArtSprite> _sprites = [];

    public string Name { get; } = name;

    public AtlasBuilder Add(ArtSprite sprite)
    {
        if (sprite.Width + 2 * Padding > width) throw new ArgumentException($"sprite {sprite.Name} is wider than atlas {Name}");
        if (_sprites.Any(s => s.Name == sprite.Name)) throw new ArgumentException($"sprite {sprite.Name} twice in atlas {Name}");
        _sprites.Add(sprite);
        return this;
    }

    public AtlasBuilder Add(string name, int w, int h, Action<SKCanvas> draw, (int, int, int, int)? border = null, bool bleed = false) =>
        Add(new ArtSprite(name, w, h, draw, border, bleed));

    /// <summary>Draws the atlas: the image and each sprite's place in it.</summary>
    public (SKBitmap Image, IReadOnlyList<(ArtSprite Sprite, SKRectI Place)> Places) Render()
    {
        var places = Pack(out int height);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        foreach (var (sprite, place) in places)
        {
            canvas.Save();
            var clip = sprite.Bleed ? SKRect.Inflate(place, Padding, Padding) : (SKRect)place;
            canvas.ClipRect(clip, SKClipOperation.Intersect, true);
            canvas.Translate(place.Left, place.Top);
            sprite.Draw(canvas);
            canvas.Restore();
        }
        canvas.Flush();
        return (bitmap, places);
    }

    /// <summary>Writes ROOT/NAME.png and ROOT/NAME.json; the name's folders become folders.</summary>
    public void Write(string root)
    {
        var (image, places) = Render();
        using (image)
        {
            string basePath = Path.Combine(root, Name.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(basePath)!);
            using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
            using (var file = File.Create(basePath + ".png"))
                data.SaveTo(file);
            File.WriteAllText(basePath + ".json", Describe(image.Width, image.Height, places), new UTF8Encoding(false));
        }
    }

    private static string Describe(int w, int h, IReadOnlyList<(ArtSprite Sprite, SKRectI Place)> places)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(inv, $"{{\n  \"width\": {w},\n  \"height\": {h},\n  \"sprites\": [\n");
        for (int i = 0; i < places.Count; i++)
        {
            var (s, p) = places[i];
            sb.Append(inv, $"    {{\"name\": {JsonSerializer.Serialize(s.Name)}, \"x\": {p.Left}, \"y\": {p.Top}, \"w\": {p.Width}, \"h\": {p.Height}");
            if (s.Border is { } b) sb.Append(inv, $", \"border\": [{b.Left}, {b.Bottom}, {b.Right}, {b.Top}]");
            sb.Append(i + 1 < places.Count ? "},\n" : "}\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    // Shelves, left to right and top to bottom, in declaration order; the image is as tall as the shelves need
    // (rounded up to a multiple of four).
    private List<(ArtSprite, SKRectI)> Pack(out int height)
    {
        var places = new List<(ArtSprite, SKRectI)>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var s in _sprites)
        {
            if (x + s.Width + Padding > width)
            {
                x = Padding;
                y += shelf + 2 * Padding;
                shelf = 0;
            }
            places.Add((s, new SKRectI(x, y, x + s.Width, y + s.Height)));
            x += s.Width + 2 * Padding;
            shelf = Math.Max(shelf, s.Height);
        }
        height = (y + shelf + Padding + 3) / 4 * 4;
        return places;
    }
}
