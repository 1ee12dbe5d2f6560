using System.Threading.Channels;
using Tessellink.Engine;

namespace Tessellink.Tests.Net;

/// <summary>A receiver that writes down what it was told.</summary>
public sealed class Recorder : EventReceiver
{
    /// <summary>Each event: its type, the parser's whole text, and the unread rest when it arrived.</summary>
    public List<(int Type, string Text, string Unread)> Events { get; } = new();
    public Action<int, MSG_paser?>? OnEvent { get; set; }

    public void Event(int msgType, MSG_paser? msg)
    {
        Events.Add((msgType, msg?.Text ?? "", msg?.GetText() ?? ""));
        OnEvent?.Invoke(msgType, msg);
    }

    public IEnumerable<int> Types => Events.Select(e => e.Type);
}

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
        lock (_sent) _sent.Add(WireProtocol.Decode(bytes[..^1]));
    }

    public void Close()
    {
        _connected = false;
        _incoming.Writer.TryComplete();
    }
}

/// <summary>Hands out fake connections, or a connect that fails or never finishes.</summary>
internal sealed class FakeConnector : INetConnector
{
    public enum Outcome { Connect, Fail, Hang, TimeOut }

    public Outcome Next { get; set; } = Outcome.Connect;
    public List<FakeConnection> Connections { get; } = new();
    public int Attempts { get; private set; }
    public FakeConnection? Last => Connections.LastOrDefault();

    public Task<INetConnection> ConnectAsync(string host, int port, CancellationToken cancel)
    {
        Attempts++;
        switch (Next)
        {
            case Outcome.Fail:
                return Task.FromException<INetConnection>(new System.Net.Sockets.SocketException(10061));
            case Outcome.TimeOut:
                return Task.FromCanceled<INetConnection>(new CancellationToken(true));
            case Outcome.Hang:
                var never = new TaskCompletionSource<INetConnection>();
                cancel.Register(() => never.TrySetCanceled(cancel));
                return never.Task;
            default:
                var c = new FakeConnection();
                Connections.Add(c);
                return Task.FromResult<INetConnection>(c);
        }
    }
}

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
    private readonly bool _realTime;

    public NetHarness(int? serverPort = null)
    {
        Log.WritesToStandardError = false;
        Tessellink.Tests.Framework.GameHost.ResetGame();
        Host = new HeadlessHost();
        BuildSettings.Global = PackagedBuildSettings.Value;
        _realTime = serverPort != null;
        if (serverPort == null)
        {
            Connector = new FakeConnector();
            NetSocket.Connector = Connector;
        }
        else NetSocket.Connector = TcpNetConnector.Instance;
        LaunchOptions.Current = new LaunchOptions { ServerHost = "localhost", ServerPort = serverPort ?? 1 };
        Reachability.Value = NetworkReachability.ReachableViaLocalAreaNetwork;
        _ = Net_ST.I.Socket;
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

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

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

    /// <summary>Runs a routine on the socket's object (as the client's own routines run) and returns it.</summary>
    public Routine Run(System.Collections.IEnumerator routine) => Socket.StartRoutine(routine);

    public void Dispose()
    {
        Net_ST.I.Socket.CloseSocket();
        Tessellink.Tests.Framework.GameHost.ResetGame();
        Host.Dispose();
        NetSocket.Connector = TcpNetConnector.Instance;
        NetSocket.ConnectLimit = NetSocket.ConnectLimitMilliseconds;
        LaunchOptions.Current = new LaunchOptions();
        BuildSettings.Global = null;
    }
}
