using SkiaSharp;

namespace Tessellink.Engine.Desktop;

/// <summary>Screenshots and shared pictures as PNG.</summary>
public static class PngFile
{
    /// <summary>Writes RGBA pixels, top row first, as an opaque PNG (a window has no transparency,
    /// whatever the back buffer's alpha says).</summary>
    public static void WriteOpaqueRgba(string path, int width, int height, byte[] rgba)
    {
        var png = EncodeOpaqueRgba(width, height, rgba);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.WriteAllBytes(full, png);
    }

    /// <summary>The bytes of an opaque PNG of RGBA pixels, top row first; the alpha bytes are set to opaque in place.</summary>
    public static byte[] EncodeOpaqueRgba(int width, int height, byte[] rgba)
    {
        if (rgba.Length != checked(width * height * 4)) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 0xFF;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba) ?? throw new InvalidOperationException("Could not make an image of the pixels.");
        using var data = image.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException("Could not encode the PNG.");
        return data.ToArray();
    }
}
