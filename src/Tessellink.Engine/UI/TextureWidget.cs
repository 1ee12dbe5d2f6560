using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>A widget drawing a whole image (or its <see cref="UvRect"/>): a packaged image by path, or a
/// texture handle made at run time (a downloaded banner) that the renderer understands.</summary>
public sealed class TextureWidget : Widget
{
    public string? TexturePath { get; set; }
    public object? Texture { get; set; }
    /// <summary>The part of the image shown, v from the bottom.</summary>
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>The image's size in pixels when known (for <see cref="MakePixelPerfect"/>).</summary>
    public Vector2? TextureSize { get; set; }

    public override void MakePixelPerfect()
    {
        if (TextureSize is { } s) Size = new Vector2(s.X * UvRect.Width, s.Y * UvRect.Height);
    }

    protected internal override void Fill(DrawList list, Matrix4x4 toRoot, UiColor color, UiRect clip)
    {
        if (TexturePath == null && Texture == null) return;
        var item = list.AddQuad(DrawItemKind.Texture, this, toRoot, LocalRect, UvRect, color, clip);
        if (item == null) return;
        item.TexturePath = TexturePath;
        item.Texture = Texture;
    }
}
