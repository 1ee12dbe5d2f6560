namespace Tessellink.Engine.UI;

/// <summary>One sprite of an atlas: its area of the atlas image in pixels (x, y of the top-left corner,
/// rows counted from the top of the image) and the borders kept unscaled when it is drawn sliced.</summary>
public sealed record AtlasSprite(string Name, int X, int Y, int Width, int Height,
    int BorderLeft = 0, int BorderBottom = 0, int BorderRight = 0, int BorderTop = 0)
{
    public bool HasBorder => BorderLeft > 0 || BorderBottom > 0 || BorderRight > 0 || BorderTop > 0;
}
