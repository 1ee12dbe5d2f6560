/*
 * Plays the network peer in memory. Arrays given to Deliver wait in an unbounded channel and come
 * out of ReceiveAsync one per call, while Send decodes each outgoing message into a locked list
 * that Sent copies.
 */
using System.Threading.Channels;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

/// <summary>A connection whose peer is the test: what the client sends is kept, and the test closes it.</summary>
internal sealed class FakeConnection : INetConnection
{
    private readonly Channel<byte[]> _incoming = Channel.CreateUnbounded<byte[]>();
    private readonly List<string> _sent = new();
    private volatile bool _connected = true;

    public bool Connected => _connected;
    public bool FailSends { get; set; }
    public IReadOnlyList<string> Sent { get { lock (_sent) return _sent.ToArray(); } }

    public async ValueTask<int> ReceiveAsync(Memory<byte> buffer)
    {
        try
        {
            var bytes = await _incoming.Reader.ReadAsync().ConfigureAwait(false);
            bytes.CopyTo(buffer);
            return bytes.Length;
        }
        catch (ChannelClosedException) { return 0; }
    }

    public void Deliver(byte[] bytes) => _incoming.Writer.TryWrite(bytes);

    public void Send(ReadOnlySpan<byte> bytes)
    {
        if (FailSends || !_connected) throw new IOException("broken");
        // The last byte is cut off before decoding, so an empty span would throw.
        lock (_sent) _sent.Add(WireProtocol.Decode(bytes[..^1]));
    }

    public void Close()
    {
        _connected = false;
        // Arrays already queued are still received; after them ReceiveAsync returns 0.
        _incoming.Writer.TryComplete();
    }
}
