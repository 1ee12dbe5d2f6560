using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

/// <summary>
/// A headless game with a fresh client: its own data folder and clock, a fake or a real transport.
/// Frames are stepped by the test; with a real server a frame also lets a little real time pass.
/// </summary>
public sealed class NetHarness : IDisposable
{
    /// <summary>The build settings the game ships with.</summary>
    public static readonly Lazy<BuildSettings> PackagedBuildSettings = new(() =>
        SettingsReader.Read<BuildSettings>(File.ReadAllBytes(Path.Combine(AssetStore.DefaultRoot, "ClientSettings", "BuildSettings.data"))));

    public const ushort Key = 4711;

    /// <summary>A loopback port that nothing listens on: a connect to it is refused.</summary>
    public static int UnusedPort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
    private readonly bool _realTime;

    public NetHarness(int? serverPort = null)
    {
        Log.WritesToStandardError = false;
        Host = new HeadlessHost();
        BuildSettings.Global = PackagedBuildSettings.Value;
        _realTime = serverPort != null;
        if (serverPort == null)
        {
            Connector = new FakeConnector();
            NetSocket.Connector = Connector;
        }
        LaunchOptions.Current = new LaunchOptions { ServerHost = "localhost", ServerPort = serverPort ?? 1 };
        Reachability.Value = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Against the fake connection the frame's line budget ends on its count alone, so what a frame
        // handles does not depend on how busy the machine is.
        if (serverPort == null) Net_ST.I.Socket.Timestamp = () => 0;
    }

    public HeadlessHost Host { get; }
    internal FakeConnector? Connector { get; }
    internal FakeConnection Wire => Connector!.Last ?? throw new InvalidOperationException("no connection was made");
    public Net_ST Net => Net_ST.I;
    public NetSocket Socket => Net_ST.I.Socket;
    public FixedReachability Reachability => (FixedReachability)Host.Services.Reachability;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Host.Step());
            if (_realTime) Thread.Sleep(3);
        }
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; against the
    /// real server, for at least <see cref="FrameWait.RealFloor"/> of real time too.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => FrameWait.Until(condition, maxFrames, _realTime, () => Step());

    /// <summary>Connects the fake wire and gives the connection its key; the client is then idle.</summary>
    internal FakeConnection Connected(ushort key = Key)
    {
        Net.Connect();
        Step();
        Assert.Equal(SOCKET_STATE.CONNECTING, Socket.STATE);
        Hear("CHUNK|" + key);
        Step();
        return Wire;
    }

    /// <summary>A line from the server, as the receive worker hands it over.</summary>
    internal void Hear(string line) => Socket.EnqueueReceived(line);

    /// <summary>The checked reply the server would send on this connection.</summary>
    internal string Reply(string command, string payload, ushort key = Key) =>
        WireProtocol.Checked(command, payload, NetEndpoint.ServerChunk, key);

    /// <summary>Connects to the real server, makes a new device account and logs it in.</summary>
    public void JoinAndLogIn()
    {
        Net.Connect();
        Assert.True(StepUntil(() => Net.IsConnect() && Socket.STATE == SOCKET_STATE.MSGREADY, 300));
        Net_Result? joined = null, logged = null;
        Run(Net.QUICK_JOIN(x => joined = x));
        Assert.True(StepUntil(() => joined != null) && joined!.IsSuccess);
        Run(Net.QUICK_LOGIN(x => logged = x));
        Assert.True(StepUntil(() => logged != null) && logged!.IsSuccess);
    }

    /// <summary>Runs a routine on the socket's object (as the client's own routines run) and returns it.</summary>
    public Routine Run(System.Collections.IEnumerator routine) => Socket.StartRoutine(routine);

    public void Dispose()
    {
        Net_ST.I.Socket.CloseSocket();
        GameSession.Restart();
        Host.Dispose();
    }
}
