/*
 * Lays out a fixed header and the little-endian samples in one array of exactly the final size, so
 * the size fields can be filled in directly.
 */
using System.Buffers.Binary;

namespace Tessellink.Tools.Sound;

/// <summary>Writes RIFF WAVE files of 16-bit mono PCM.</summary>
public static class WavFile
{
    /// <summary>
    /// 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header.
    /// </summary>
    public const int HeaderBytes = 44;

    public static byte[] Write(int sampleRate, short[] samples)
    {
        var b = new byte[HeaderBytes + samples.Length * 2];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The size leaves out the tag and the size field itself: three samples make 50 bytes, so
        // 42 here and 6 for the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], b.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of two bytes a sample.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + i * 2)..], samples[i]);
        return b;
    }
}
