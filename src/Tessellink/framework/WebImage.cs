using System.Buffers.Binary;
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Framework;

/// <summary>
/// A downloaded picture, kept as its encoded bytes so the game can store it (the banner cache) and the
/// UI can make a texture of it. Only bytes that start like a PNG, JPEG, GIF, BMP or WebP file make one.
/// </summary>
public sealed class WebImage : IDisposable, IEncodedImage
{
    private byte[]? _data;

    private WebImage(byte[] data, string format)
    {
        _data = data;
        Format = format;
        PixelSize = ReadSize(data, format);
    }

    /// <summary>Width and height in pixels from the file's header; null when the header does not hold them
    /// (a damaged file, which no screen shows).</summary>
    public Vector2? PixelSize { get; }

    byte[] IEncodedImage.EncodedBytes => Data;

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

    private static Vector2? ReadSize(ReadOnlySpan<byte> b, string format)
    {
        (int W, int H)? size = format switch
        {
            "png" when b.Length >= 24 => (BinaryPrimitives.ReadInt32BigEndian(b[16..]), BinaryPrimitives.ReadInt32BigEndian(b[20..])),
            "gif" when b.Length >= 10 => (BinaryPrimitives.ReadUInt16LittleEndian(b[6..]), BinaryPrimitives.ReadUInt16LittleEndian(b[8..])),
            "bmp" when b.Length >= 26 => (BinaryPrimitives.ReadInt32LittleEndian(b[18..]), Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(b[22..]))),
            "jpeg" => JpegSize(b),
            "webp" => WebpSize(b),
            _ => null,
        };
        return size is { W: > 0, H: > 0 } s ? new Vector2(s.W, s.H) : null;
    }

    // The frame header (SOFn) of a JPEG holds its size; the segments before it are skipped by their lengths.
    private static (int, int)? JpegSize(ReadOnlySpan<byte> b)
    {
        int i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF) return null;
            byte marker = b[i + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            bool frame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame) return (BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]));
            if (length < 2) return null;
            i += 2 + length;
        }
        return null;
    }

    private static (int, int)? WebpSize(ReadOnlySpan<byte> b)
    {
        if (b.Length < 30) return null;
        var chunk = b[12..16];
        if (chunk.SequenceEqual("VP8X"u8))
            return (1 + (b[24] | b[25] << 8 | b[26] << 16), 1 + (b[27] | b[28] << 8 | b[29] << 16));
        if (chunk.SequenceEqual("VP8L"u8))
        {
            uint bits = BinaryPrimitives.ReadUInt32LittleEndian(b[21..]);
            return ((int)(bits & 0x3FFF) + 1, (int)((bits >> 14) & 0x3FFF) + 1);
        }
        if (chunk.SequenceEqual("VP8 "u8))
            return (BinaryPrimitives.ReadUInt16LittleEndian(b[26..]) & 0x3FFF, BinaryPrimitives.ReadUInt16LittleEndian(b[28..]) & 0x3FFF);
        return null;
    }

    public void Dispose() => _data = null;
}
