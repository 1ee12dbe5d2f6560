namespace Tessellink;

/// <summary>One open connection to the game server, as the socket component uses it.</summary>
internal interface INetConnection
{
    bool Connected { get; }
    /// <summary>Reads what has arrived into the buffer; 0 when the peer has closed.</summary>
    ValueTask<int> ReceiveAsync(Memory<byte> buffer);
    /// <summary>Writes all the bytes; throws when the connection is gone.</summary>
    void Send(ReadOnlySpan<byte> bytes);
    void Close();
}

/// <summary>Opens connections; the game uses TCP, tests may put something scripted in its place.</summary>
internal interface INetConnector
{
    /// <summary>Runs off the main thread; cancelled when the connect's time limit runs out.</summary>
    Task<INetConnection> ConnectAsync(string host, int port, CancellationToken cancel);
}
