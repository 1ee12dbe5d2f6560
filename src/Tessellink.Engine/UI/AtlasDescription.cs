using System.Text.Json;

namespace Tessellink.Engine.UI;

/// <summary>
/// An atlas described in JSON, as the art tool writes it beside the atlas image:
/// <c>{"width": W, "height": H, "sprites": [{"name": "n", "x": 0, "y": 0, "w": 10, "h": 10, "border": [l, b, r, t]}]}</c>
/// ("border" optional; x and y give the top-left corner, rows counted from the top of the image).
/// </summary>
public sealed class AtlasDescription : IAtlas
{
    private readonly Dictionary<string, AtlasSprite> _sprites = new(StringComparer.Ordinal);

    public AtlasDescription(string name, int textureWidth, int textureHeight, IEnumerable<AtlasSprite>? sprites = null)
    {
        Name = name;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        if (sprites != null) foreach (var s in sprites) _sprites[s.Name] = s;
    }

    public string Name { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }
    public IEnumerable<AtlasSprite> Sprites => _sprites.Values;

    public AtlasSprite? FindSprite(string name) => _sprites.GetValueOrDefault(name);

    public void Add(AtlasSprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>Reads a description; a malformed one throws <see cref="FormatException"/> naming the atlas.</summary>
    public static AtlasDescription Parse(string name, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var atlas = new AtlasDescription(name, root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
            foreach (var s in root.GetProperty("sprites").EnumerateArray())
            {
                int[] b = s.TryGetProperty("border", out var be) ? be.EnumerateArray().Select(x => x.GetInt32()).ToArray() : [];
                if (b.Length != 0 && b.Length != 4) throw new FormatException("a border has four numbers");
                atlas.Add(new AtlasSprite(s.GetProperty("name").GetString() ?? "",
                    s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(),
                    b.Length == 4 ? b[0] : 0, b.Length == 4 ? b[1] : 0, b.Length == 4 ? b[2] : 0, b.Length == 4 ? b[3] : 0));
            }
            return atlas;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"Atlas description '{name}' is malformed: {e.Message}", e);
        }
    }
}
