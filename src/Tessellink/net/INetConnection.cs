namespace Tessellink.Net;

/// <summary>One open connection to the game server, as the socket component uses it.</summary>
internal interface INetConnection
{
    bool Connected { get; }
    /// <summary>Reads what has arrived into the buffer; 0 when the peer has closed.</summary>
    ValueTask<int> ReceiveAsync(Memory<byte> buffer);
    /// <summary>Writes all the bytes; throws when the connection is gone.</summary>
    void Send(ReadOnlySpan<byte> bytes);
    /// <summary>Bytes that have arrived and wait to be read; 0 when it cannot tell.</summary>
    int Available => 0;
    void Close();
}
