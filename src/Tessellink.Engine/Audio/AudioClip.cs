/*
 * Turns the bytes of a WAV file into an immutable block of samples that audio outputs can play.
 * FromWav is the way in, since the constructor is private: it walks the chunks in file order,
 * takes the layout from the format chunk and returns at the first data chunk. Length and frame
 * count are then worked out from the byte count.
 */
using System.Buffers.Binary;

namespace Tessellink.Engine.Audio;

/// <summary>A sound in memory: 16-bit PCM samples, interleaved when stereo. Made from WAV data.</summary>
public sealed class AudioClip
{
    private const int RiffHeaderBytes = 12;
    private const int ChunkHeaderBytes = 8;
    private const int PcmFormat = 1;
    private const int MinFormatBytes = 16;
    private const int MaxSampleRate = 192000;

    private AudioClip(string name, int sampleRate, int channels, byte[] pcm)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Pcm = pcm;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Little-endian 16-bit samples.</summary>
    public byte[] Pcm { get; }
    /// <summary>
    /// A frame is one 2-byte sample per channel: 88200 stereo bytes give 22050 frames, which last
    /// 0.5 s at 44100 Hz.
    /// </summary>
    public int SampleFrames => Pcm.Length / (2 * Channels);
    public float Length => SampleFrames / (float)SampleRate;

    /// <summary>Device-side data an audio output keeps with the clip (made once, on first play).</summary>
    public object? DeviceData { get; set; }

    /// <summary>Reads a RIFF WAVE file of 16-bit PCM, mono or stereo.</summary>
    /// <exception cref="InvalidDataException">Not such a file, or damaged.</exception>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < RiffHeaderBytes || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a WAV file");
        int pos = RiffHeaderBytes;
        int channels = 0, rate = 0;
        bool haveFormat = false;
        while (wav.Length - pos >= ChunkHeaderBytes)
        {
            var id = wav.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(pos + 4)..]);
            pos += ChunkHeaderBytes;
            // The uint and int are compared as long, so a size above int.MaxValue is refused here,
            // before the cast below.
            if (size > wav.Length - pos) throw new InvalidDataException($"{name}: a chunk of {size} bytes runs past the end of the file");
            var body = wav.Slice(pos, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < MinFormatBytes) throw new InvalidDataException($"{name}: short format chunk");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format != PcmFormat || bits != 16 || channels is < 1 or > 2 || rate is < 1 or > MaxSampleRate)
                    throw new InvalidDataException($"{name}: only 16-bit PCM, mono or stereo, is played (format {format}, {bits} bits, {channels} channels, {rate} Hz)");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The frame size needs the channel count, which is still 0 until a format chunk is
                // read.
                if (!haveFormat) throw new InvalidDataException($"{name}: sample data before the format");
                // Drops a trailing partial frame: 1003 stereo bytes keep 1000, as 1003 % 4 is 3.
                int usable = body.Length - body.Length % (2 * channels);
                return new AudioClip(name, rate, channels, body[..usable].ToArray());
            }
            // Chunks are padded to even length, so a 5-byte body advances 6. A missing final pad
            // only puts pos one past the end, which stops the loop.
            pos += (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{name}: no sample data");
    }
}
