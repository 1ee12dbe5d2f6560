namespace Tessellink;

/// <summary>
/// A downloaded picture, kept as its encoded bytes so the game can store it (the banner cache) and the
/// UI can make a texture of it. Only bytes that start like a PNG, JPEG, GIF, BMP or WebP file make one.
/// </summary>
public sealed class WebImage : IDisposable
{
    private byte[]? _data;

    private WebImage(byte[] data, string format)
    {
        _data = data;
        Format = format;
    }

    /// <summary>"png", "jpeg", "gif", "bmp" or "webp".</summary>
    public string Format { get; }
    public byte[] Data => _data ?? throw new ObjectDisposedException(nameof(WebImage));
    public bool IsDisposed => _data == null;

    /// <summary>The image in <paramref name="bytes"/>, or null when they are no picture we know.</summary>
    public static WebImage? FromBytes(byte[] bytes)
    {
        var format = Sniff(bytes);
        return format == null ? null : new WebImage(bytes, format);
    }

    private static string? Sniff(ReadOnlySpan<byte> b)
    {
        if (b.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return "png";
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return "jpeg";
        if (b.StartsWith("GIF87a"u8) || b.StartsWith("GIF89a"u8)) return "gif";
        if (b.Length > 14 && b.StartsWith("BM"u8)) return "bmp";
        if (b.Length > 12 && b.StartsWith("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8)) return "webp";
        return null;
    }

    public void Dispose() => _data = null;
}
