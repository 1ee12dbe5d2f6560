using SkiaSharp;

namespace Tessellink.Engine.Desktop;

/// <summary>Images as every texture of the game holds them: RGBA bytes, alpha premultiplied.</summary>
public static class PremultipliedImage
{
    public static readonly SKImageInfo Format = new(1, 1, SKColorType.Rgba8888, SKAlphaType.Premul);

    /// <summary>Decodes a PNG (or any format Skia reads); null when the bytes are not an image.</summary>
    public static SKBitmap? Decode(byte[] encoded)
    {
        using var codec = SKCodec.Create(new SKMemoryStream(encoded));
        if (codec == null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput) return bitmap;
        bitmap.Dispose();
        return null;
    }
}
