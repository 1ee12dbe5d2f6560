namespace Tessellink.Net;

/// <summary>
/// Cuts a received byte stream into lines at NUL bytes. Bytes after the last NUL are kept as the start
/// of the next line, so a character cut between two reads is decoded whole. A line that grows past
/// <see cref="MaxLineBytes"/> without its NUL makes <see cref="Append"/> report an overflow instead of
/// growing the buffer without end. Used by one reader at a time.
/// </summary>
public sealed class LineAssembler
{
    public const int MaxLineBytes = 1 << 20;
    private readonly int _maxLineBytes;
    private byte[] _pending = new byte[256];
    private int _count;

    public LineAssembler(int maxLineBytes = MaxLineBytes)
    {
        _maxLineBytes = maxLineBytes;
    }

    /// <summary>Bytes kept after the last NUL.</summary>
    public int PendingBytes => _count;

    /// <summary>Adds received bytes and hands every completed, non-empty line to <paramref name="onLine"/>.
    /// False when a line exceeded the limit; the buffer is then emptied.</summary>
    public bool Append(ReadOnlySpan<byte> received, Action<string> onLine)
    {
        while (received.Length > 0)
        {
            int nul = received.IndexOf(WireProtocol.Terminator);
            var piece = nul < 0 ? received : received[..nul];
            if (_count + piece.Length > _maxLineBytes)
            {
                _count = 0;
                return false;
            }
            if (nul < 0)
            {
                Keep(piece);
                return true;
            }
            string line;
            if (_count == 0) line = WireProtocol.Decode(piece);
            else
            {
                Keep(piece);
                line = WireProtocol.Decode(_pending.AsSpan(0, _count));
                _count = 0;
            }
            if (line.Length > 0) onLine(line);
            received = received[(nul + 1)..];
        }
        return true;
    }

    private void Keep(ReadOnlySpan<byte> piece)
    {
        if (_count + piece.Length > _pending.Length)
            Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _count + piece.Length));
        piece.CopyTo(_pending.AsSpan(_count));
        _count += piece.Length;
    }
}
