using SkiaSharp;

namespace Tessellink.Tools.Art;

/// <summary>
/// One sprite to draw into an atlas: its size in pixels, the borders kept unscaled when it is drawn sliced
/// (left, bottom, right, top), and the drawing, made with the sprite's top-left corner at the origin.
/// A bleeding sprite may paint past its edges into the padding around it, so that a sprite stretched far
/// (a backdrop, a background) keeps its edge colour instead of fading into the transparent gap.
/// </summary>
internal sealed record ArtSprite(string Name, int Width, int Height, Action<SKCanvas> Draw,
    (int Left, int Bottom, int Right, int Top)? Border = null, bool Bleed = false);
