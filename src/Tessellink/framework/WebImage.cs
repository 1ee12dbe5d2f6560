namespace Tessellink;

/// <summary>
/// A downloaded picture, kept as its encoded bytes so the game can store it (the banner cache) and the
/// UI can make a texture of it. Only bytes that start like a PNG, JPEG, GIF, BMP or WebP file make one.
/// </summary>
public sealed class WebImage : IDisposable, Tessellink.Engine.UI.IEncodedImage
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

    /// <summary>The picture's width and height in pixels, read from its header; null when the header does not say.</summary>
    public (int Width, int Height)? PixelSize => _data == null ? null : ReadSize(_data, Format);

    private static (int, int)? ReadSize(ReadOnlySpan<byte> b, string format)
    {
        static int Be16(ReadOnlySpan<byte> s, int i) => (s[i] << 8) | s[i + 1];
        switch (format)
        {
            case "png" when b.Length >= 24:
                return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b[20..]));
            case "gif" when b.Length >= 10:
                return (b[6] | (b[7] << 8), b[8] | (b[9] << 8));
            case "bmp" when b.Length >= 26:
                return (System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(b[18..]), Math.Abs(System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(b[22..])));
            case "jpeg":
                // The first start-of-frame marker holds the size; every other segment says its own length.
                for (int i = 2; i + 9 < b.Length;)
                {
                    if (b[i] != 0xFF) return null;
                    byte marker = b[i + 1];
                    if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                        return (Be16(b, i + 7), Be16(b, i + 5));
                    i += 2 + Be16(b, i + 2);
                }
                return null;
            default:
                return null;
        }
    }

    public void Dispose() => _data = null;
}
