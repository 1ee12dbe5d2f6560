using Tessellink.TestServer;

namespace Tessellink.Tests.Net;

/// <summary>Tests that play against the loopback test server: a fresh server and a client harness on it for each test.</summary>
public abstract class LoopbackServerTests : IDisposable
{
    protected readonly GameServer server;
    protected readonly NetHarness h;

    /// <summary>A loopback test server speaking the packaged build's key, not started yet; on a free port
    /// unless one is given.</summary>
    public static GameServer Server(int port = 0) => new(NetHarness.PackagedBuildSettings.Value.ServerChunk, port);

    protected LoopbackServerTests()
    {
        server = Server().Start();
        h = new NetHarness(server.Port);
    }

    /// <summary>Undoes a test's own set-up, before the client and the server go.</summary>
    protected virtual void TearDown() { }

    public void Dispose()
    {
        TearDown();
        h.Dispose();
        server.Dispose();
        GC.SuppressFinalize(this);
    }
}
