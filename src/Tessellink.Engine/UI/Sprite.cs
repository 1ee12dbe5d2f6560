using System.Numerics;

namespace Tessellink.Engine.UI;

public enum SpriteType
{
    /// <summary>The sprite stretched over the widget.</summary>
    Simple,
    /// <summary>Nine parts: the atlas borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>A part of the sprite by <see cref="Sprite.FillAmount"/> along <see cref="Sprite.FillDirection"/>.</summary>
    Filled,
}

public enum FillDirection { Horizontal, Vertical }

/// <summary>A widget drawing one sprite of an atlas, tinted by its colour.</summary>
public sealed class Sprite : Widget
{
    private float _fillAmount = 1f;

    public string? AtlasName { get; set; }
    public string? SpriteName { get; set; }
    public SpriteType Type { get; set; }
    public FillDirection FillDirection { get; set; }
    /// <summary>Fills from the right (horizontal) or the top (vertical) instead.</summary>
    public bool FillInvert { get; set; }
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>The atlas description of the sprite; null when the atlas or the sprite is unknown.</summary>
    public AtlasSprite? AtlasSprite => FindAtlas()?.FindSprite(SpriteName ?? "");

    private IAtlas? FindAtlas() => AtlasName == null ? null : UiRoot.For(Owner)?.Atlases.Find(AtlasName);

    /// <summary>Sets the size to the sprite's size in its atlas, one reference unit a pixel.</summary>
    public override void MakePixelPerfect()
    {
        if (AtlasSprite is { } s) Size = new Vector2(s.Width, s.Height);
        else Log.Warning($"{this}: no sprite '{SpriteName}' in atlas '{AtlasName}' to size from.");
    }

    protected internal override void Fill(DrawList list, Matrix4x4 toRoot, UiColor color, UiRect clip)
    {
        var atlas = FindAtlas();
        var s = atlas?.FindSprite(SpriteName ?? "");
        // A name the atlas does not hold draws nothing: stretching the whole atlas page over the widget would
        // show every other sprite in its place.
        if (atlas != null && s == null && !string.IsNullOrEmpty(SpriteName))
        {
            WarnMissing(AtlasName!, SpriteName);
            return;
        }
        var uv = UvOf(atlas, s);
        var rect = LocalRect;
        switch (Type)
        {
            case SpriteType.Sliced when s != null && s.HasBorder && atlas != null:
                FillSliced(list, toRoot, color, clip, rect, uv, s, atlas);
                break;
            case SpriteType.Filled:
                var (r, u) = FillArea(rect, uv);
                Add(list, toRoot, r, u, color, clip);
                break;
            default:
                Add(list, toRoot, rect, uv, color, clip);
                break;
        }
    }

    private static readonly HashSet<(string Atlas, string Sprite)> WarnedMissing = new();

    /// <summary>One warning a run for each sprite name an atlas lacks, however often it is drawn.</summary>
    private static void WarnMissing(string atlas, string sprite)
    {
        lock (WarnedMissing)
            if (!WarnedMissing.Add((atlas, sprite))) return;
        Log.Warning($"No sprite '{sprite}' in atlas '{atlas}': it is not drawn.");
    }

    /// <summary>A sprite's area of its atlas image in texture coordinates (v from the bottom); the whole image
    /// when the atlas or the sprite is unknown.</summary>
    internal static UiRect UvOf(IAtlas? atlas, AtlasSprite? s)
    {
        if (atlas == null || s == null || atlas.TextureWidth <= 0 || atlas.TextureHeight <= 0) return new UiRect(0, 0, 1, 1);
        float tw = atlas.TextureWidth, th = atlas.TextureHeight;
        return new UiRect(s.X / tw, 1 - (s.Y + s.Height) / th, (s.X + s.Width) / tw, 1 - s.Y / th);
    }

    private (UiRect Rect, UiRect Uv) FillArea(UiRect r, UiRect uv)
    {
        float a = _fillAmount;
        if (FillDirection == FillDirection.Horizontal)
        {
            float x = r.XMin + r.Width * (FillInvert ? 1 - a : a), u = uv.XMin + uv.Width * (FillInvert ? 1 - a : a);
            return FillInvert
                ? (r with { XMin = x }, uv with { XMin = u })
                : (r with { XMax = x }, uv with { XMax = u });
        }
        float y = r.YMin + r.Height * (FillInvert ? 1 - a : a), v = uv.YMin + uv.Height * (FillInvert ? 1 - a : a);
        return FillInvert
            ? (r with { YMin = y }, uv with { YMin = v })
            : (r with { YMax = y }, uv with { YMax = v });
    }

    private void FillSliced(DrawList list, Matrix4x4 toRoot, UiColor color, UiRect clip, UiRect r, UiRect uv, AtlasSprite s, IAtlas atlas)
    {
        // Borders shrink together when the widget is smaller than the two borders of an axis.
        float fx = Math.Min(1f, r.Width / Math.Max(1, s.BorderLeft + s.BorderRight));
        float fy = Math.Min(1f, r.Height / Math.Max(1, s.BorderBottom + s.BorderTop));
        float[] xs = [r.XMin, r.XMin + s.BorderLeft * fx, r.XMax - s.BorderRight * fx, r.XMax];
        float[] ys = [r.YMin, r.YMin + s.BorderBottom * fy, r.YMax - s.BorderTop * fy, r.YMax];
        float tw = atlas.TextureWidth, th = atlas.TextureHeight;
        float[] us = [uv.XMin, uv.XMin + s.BorderLeft / tw, uv.XMax - s.BorderRight / tw, uv.XMax];
        float[] vs = [uv.YMin, uv.YMin + s.BorderBottom / th, uv.YMax - s.BorderTop / th, uv.YMax];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                Add(list, toRoot, new UiRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), new UiRect(us[i], vs[j], us[i + 1], vs[j + 1]), color, clip);
    }

    private void Add(DrawList list, Matrix4x4 toRoot, UiRect rect, UiRect uv, UiColor color, UiRect clip)
    {
        var item = list.AddQuad(DrawItemKind.Sprite, this, toRoot, rect, uv, color, clip);
        if (item == null) return;
        item.Atlas = AtlasName;
        item.SpriteName = SpriteName;
    }
}
