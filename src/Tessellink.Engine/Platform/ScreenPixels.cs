namespace Tessellink.Engine;

/// <summary>
/// A picture of the screen as drawn: RGBA bytes, top row first, as a back buffer reads. Rectangles cut
/// from it are given in screen pixels with the origin at the lower left, as touch and camera code on a
/// phone measures the screen.
/// </summary>
public sealed class ScreenPixels
{
    public ScreenPixels(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (rgba.Length != checked(width * height * 4)) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        (Width, Height, Rgba) = (width, height, rgba);
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// The rectangle at (<paramref name="x"/>, <paramref name="y"/>) from the lower left, <paramref name="width"/>
    /// by <paramref name="height"/>, as a new picture of that size. Whatever of it lies off the screen is
    /// transparent.
    /// </summary>
    public ScreenPixels Cut(int x, int y, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var cut = new byte[checked(width * height * 4)];
        int left = Math.Max(0, x), right = Math.Min(Width, x + width);
        if (right > left)
        {
            for (int row = 0; row < height; row++)
            {
                // Row 0 of the cut is its top edge: screen row y + height - 1 counted from the bottom.
                int fromBottom = y + height - 1 - row;
                if (fromBottom < 0 || fromBottom >= Height) continue;
                int sourceRow = Height - 1 - fromBottom;
                Array.Copy(Rgba, (sourceRow * Width + left) * 4, cut, (row * width + left - x) * 4, (right - left) * 4);
            }
        }
        return new ScreenPixels(width, height, cut);
    }

    /// <summary>True when the rectangle lies wholly on the screen.</summary>
    public bool Holds(int x, int y, int width, int height) =>
        x >= 0 && y >= 0 && width > 0 && height > 0 && x + width <= Width && y + height <= Height;
}

/// <summary>The window's picture, for sharing a part of the screen.</summary>
public interface IScreenCapture
{
    /// <summary>Calls <paramref name="done"/> once the next frame is drawn, with its picture, or with null
    /// when this host draws no picture.</summary>
    void CaptureNextFrame(Action<ScreenPixels?> done);

    /// <summary>The picture as the bytes of an opaque PNG file.</summary>
    byte[] EncodePng(ScreenPixels pixels);
}

/// <summary>A host without a window: there is no picture to take.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public void CaptureNextFrame(Action<ScreenPixels?> done) => done(null);

    public byte[] EncodePng(ScreenPixels pixels) => throw new NotSupportedException("This host encodes no pictures.");
}
