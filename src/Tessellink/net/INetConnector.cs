namespace Tessellink.Net;

/// <summary>Opens connections; the game uses TCP, tests may put something scripted in its place.</summary>
internal interface INetConnector
{
    /// <summary>Runs off the main thread; cancelled when the connect's time limit runs out.</summary>
    Task<INetConnection> ConnectAsync(string host, int port, CancellationToken cancel);
}
