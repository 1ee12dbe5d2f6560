using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tessellink.Net;
using Tessellink.Progression;

namespace Tessellink.TestServer;

/// <summary>
/// A game server on the loopback interfaces (IPv4 and IPv6, one port) that speaks the game's line
/// protocol with the game's own protocol code: a connection key on every connection, check values on
/// every request and reply, the request catalogue answered from <see cref="State"/>, pushes, and
/// scripted delays, drops, split writes, bad check values and error codes for tests.
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly List<TcpListener> _listeners = new();
    private readonly ConcurrentDictionary<int, ServerConnection> _connections = new();
    private readonly ConcurrentQueue<(string Command, string? Sub, ScriptedAnswer Answer)> _script = new();
    private readonly List<ReceivedLine> _received = new();
    private readonly CancellationTokenSource _stop = new();
    private int _nextConnection;
    private readonly Random _random = new();

    /// <param name="serverChunk">The build's key of the check value, as the build settings of the client hold it.</param>
    public GameServer(int serverChunk, int port = 0)
    {
        RequestedPort = port;
        ServerChunk = serverChunk;
        Handler = new CommandHandler(State);
    }

    public int RequestedPort { get; }
    public int Port { get; private set; }
    public int ServerChunk { get; }
    public ServerState State { get; } = new();
    internal CommandHandler Handler { get; }
    /// <summary>Accepted connections get no connection key while set (a server that never answers).</summary>
    public bool Silent { get; set; }
    /// <summary>Accepted connections are closed at once while set.</summary>
    public bool RefuseConnections { get; set; }
    /// <summary>When set, every connection gets this key; otherwise a fresh random one.</summary>
    public ushort? FixedKey { get; set; }
    /// <summary>Above 0, connection keys and reply check values are written zero-padded to this many
    /// digits, as a server that writes fixed-width numbers does ("CHUNK|00471").</summary>
    public int NumberWidth { get; set; }

    /// <summary>The answer to a request no script names (the command-line fault modes); the normal answer when null.</summary>
    public ScriptedAnswer? DefaultAnswer { get; set; }
    /// <summary>Above 0, every this-many-th checked request that no script names is carried out and its connection
    /// closed before the reply goes out.</summary>
    public int LoseEvery { get; set; }
    private int _unscripted;
    /// <summary>When set, every request is written to the console with the gems its account holds after it.</summary>
    public bool LogRequests { get; set; }

    internal void LogRequest(int connection, string? accountId, string line, string how)
    {
        if (!LogRequests) return;
        string gems = "";
        lock (State.Gate)
            if (accountId != null && State.Accounts.TryGetValue(accountId, out var a)) gems = " gem=" + a.IntValue("gem").ToString(CultureInfo.InvariantCulture);
        string shown = line.Length > 120 ? line[..120] + "..." : line;
        Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} #{connection} {how} {shown}{gems}");
    }

    /// <summary>A key or check value as this server writes it.</summary>
    internal string WriteNumber(ushort n) => n.ToString("D" + Math.Max(0, NumberWidth).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>The HTTP host of the pictures the server's lists point at (the offer wall's games).</summary>
    public PictureHost Pictures { get; } = new(PictureHost.OfferWallPicture);

    public int ConnectionCount => _connections.Count(c => c.Value.IsOpen);
    public int AcceptedCount => Volatile.Read(ref _nextConnection);

    public IReadOnlyList<ReceivedLine> Received { get { lock (_received) return _received.ToArray(); } }

    /// <summary>Lines received with this command word (heartbeats and "exit" count as their own word).</summary>
    public IReadOnlyList<ReceivedLine> ReceivedCommand(string command) => Received.Where(r => r.Command == command).ToArray();

    /// <summary>Listens on 127.0.0.1 and ::1 with one port (a free one when 0 was asked for).</summary>
    public GameServer Start()
    {
        for (int attempt = 0; ; attempt++)
        {
            var v4 = new TcpListener(IPAddress.Loopback, RequestedPort);
            v4.Start();
            int port = ((IPEndPoint)v4.LocalEndpoint).Port;
            try
            {
                var v6 = new TcpListener(IPAddress.IPv6Loopback, port);
                v6.Start();
                _listeners.Add(v6);
            }
            catch (SocketException) when (RequestedPort == 0 && attempt < 20)
            {
                v4.Stop();
                continue;
            }
            catch (SocketException)
            {
                // No IPv6 on this machine: IPv4 alone.
            }
            _listeners.Add(v4);
            Port = port;
            break;
        }
        foreach (var l in _listeners) _ = AcceptLoop(l);
        Pictures.Start();
        State.OfferWallList = OfferWallGames.ListText(Pictures.BaseUrl + PictureHost.OfferWallFolder);
        return this;
    }

    /// <summary>The next request with this command word (and first payload field, when given) is answered so.</summary>
    public void Script(string command, ScriptedAnswer answer, string? sub = null) => _script.Enqueue((command, sub, answer));

    /// <summary>Sends a push (or any line) to every open connection.</summary>
    public void Push(string line, int splitBytes = 0)
    {
        foreach (var c in _connections.Values) if (c.IsOpen) c.Write(line, splitBytes);
    }

    /// <summary>Sends a push to one connection, when it is still open.</summary>
    public void PushTo(int connection, string line)
    {
        if (_connections.TryGetValue(connection, out var c) && c.IsOpen) c.Write(line, 0);
    }

    /// <summary>Writes raw bytes to every open connection, in the pieces given.</summary>
    public void SendRaw(params byte[][] pieces)
    {
        foreach (var c in _connections.Values) if (c.IsOpen) c.WriteRaw(pieces);
    }

    /// <summary>Puts a mail in an account's box, as the operators would (see <see cref="ServerState.AddMail"/>).</summary>
    public Mail AddMail(string accountId, string title, string text, string attachment = "", string kind = "i",
        string senderId = RankingReward.SystemSenderId, string senderNick = Mail.SystemSenderNick)
    {
        lock (State.Gate) return State.AddMail(State.Accounts[accountId], title, text, attachment, kind, senderId, senderNick);
    }

    /// <summary>Closes every open connection.</summary>
    public void DropAll()
    {
        foreach (var c in _connections.Values) c.Close();
    }

    private async Task AcceptLoop(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) when (_stop.IsCancellationRequested) { return; }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            if (RefuseConnections)
            {
                socket.Dispose();
                continue;
            }
            int id = Interlocked.Increment(ref _nextConnection);
            var connection = new ServerConnection(this, id, socket);
            _connections[id] = connection;
            if (!Silent)
            {
                ushort key = NewKey();
                connection.SetKey(key);
                connection.Write(WireProtocol.ConnectionKeyPrefix + WriteNumber(key), 0);
            }
            _ = connection.ReadLoop(_stop.Token);
        }
    }

    private ushort NewKey()
    {
        if (FixedKey is { } k) return k;
        // At least two digits, so the key line is longer than seven characters, and never 0.
        lock (_random) return (ushort)_random.Next(10, 65536);
    }

    internal void Record(int connection, string line)
    {
        lock (_received) _received.Add(new ReceivedLine(connection, line, DateTime.UtcNow));
    }

    internal ScriptedAnswer? TakeScript(string command, string sub)
    {
        // Only the head of the script is looked at, so answers are used in the order they were scripted.
        if (_script.TryPeek(out var head) && head.Command == command && (head.Sub == null || head.Sub == sub) && _script.TryDequeue(out head))
            return head.Answer;
        if (LoseEvery > 0 && Interlocked.Increment(ref _unscripted) % LoseEvery == 0) return ScriptedAnswer.Lose;
        return DefaultAnswer;
    }

    /// <summary>A closed connection leaves its battle room (its opponent is told the match is off) and its account goes offline.</summary>
    internal void Forget(int id)
    {
        _connections.TryRemove(id, out _);
        var pushes = State.ConnectionClosed(id);
        // Not on this thread: a connection that fails while writing closes from inside its write lock.
        if (pushes.Count > 0) _ = Task.Run(() => { foreach (var (to, push) in pushes) PushTo(to, push); });
    }

    public void Dispose()
    {
        _stop.Cancel();
        Pictures.Dispose();
        foreach (var l in _listeners)
        {
            try { l.Stop(); } catch (SocketException) { }
        }
        DropAll();
    }
}
