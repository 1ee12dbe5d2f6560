using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Net;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Net;

/// <summary>
/// The one connection to the game server, on the persistent object "Net Socket". Once a frame it
/// reconnects when needed, hands connection events to <see cref="Net_ST"/>, handles received lines,
/// sends the head of the request queue while idle, and reports state changes. The connect runs off the
/// main thread, so the window never freezes; the receive side runs on a worker that cuts the byte
/// stream into lines, tells replies from pushes and hands them over through a bounded backlog.
/// <para>A frame handles at most <see cref="MaxLinesPerFrame"/> lines and stops early once
/// <see cref="LineBudgetSeconds"/> have gone on them. Waiting replies come before waiting pushes, and
/// one reply at most is handled a frame, so each reply pairs with the request that went out for it.</para>
/// </summary>
public sealed class NetSocket : Component
{
    public const float ReconnectSeconds = 5f;
    /// <summary>The most frame time one frame takes off the reconnect timer.</summary>
    public const float ReconnectFrameCap = 0.1f;
    public const float HeartbeatSeconds = 25f;
    public const int ConnectLimitMilliseconds = 7000;
    public const int ReceiveBufferBytes = 128;
    /// <summary>The most received lines handled in one frame.</summary>
    public const int MaxLinesPerFrame = 64;
    /// <summary>The frame time received lines may take before the rest wait for the next frame.</summary>
    public const double LineBudgetSeconds = 0.004;

    /// <summary>A message the connection hands to the request layer on the main thread.</summary>
    public sealed class MSG_QUEUE_OBJ(int type, string msg)
    {
        public int m_type = type;
        public string m_msg = msg;
    }

    private int _state;
    private readonly object _socketLock = new();
    private readonly LineBacklog m_MSG = new();
    /// <summary>The command of the request last sent, read by the receive worker to know its reply from a
    /// push; set before the request is written, so the reply never comes first.</summary>
    private volatile string? _awaitedCommand;
    /// <summary>Bytes received since the game started, over every connection, counted as they are read.</summary>
    private long _bytesReceived;
    /// <summary>The bytes that had come (read or waiting) when the request that is out was written: no line
    /// among them can be its reply (a server that repeats a reply sends the copy before the next request).</summary>
    private long _bytesBeforeSend = -1;
    private INetConnection? Sock;
    private Task<INetConnection>? _pendingConnect;
    private CancellationTokenSource? _connectCancel;

    /// <summary>The state last reported to the request layer.</summary>
    public int m_backupSS;
    /// <summary>The current connection's key; 0 until the first connection-key line.</summary>
    public ushort ChunkKey;
    public float m_dtStack_heart;
    public float m_dtStack_connect;
    public string m_URL = "";
    public readonly List<MSG_QUEUE_OBJ> m_List_MSG_queue = new();

    // The current session's way of opening connections.
    private sealed class State
    {
        public INetConnector Connector = TcpNetConnector.Instance;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>Opens connections; tests put a scripted one in place.</summary>
    internal static INetConnector Connector { get => S.Connector; set => S.Connector = value; }

    public SOCKET_STATE STATE
    {
        get => (SOCKET_STATE)Volatile.Read(ref _state);
        internal set => Volatile.Write(ref _state, (int)value);
    }

    /// <summary>Lines received and not yet handled.</summary>
    internal int PendingLineCount => m_MSG.Count;

    /// <summary>The most lines that have waited at once since <see cref="ResetPendingPeak"/>.</summary>
    internal int PendingLinePeak => m_MSG.PeakCount;

    internal void ResetPendingPeak() => m_MSG.ResetPeak();

    /// <summary>The clock the frame's line budget is measured on; tests hold it still.</summary>
    internal Func<long> Timestamp { get; set; } = Stopwatch.GetTimestamp;

    protected override void Awake() => Owner.MarkPersistent();

    protected override void OnApplicationQuit() => CloseSocket();

    protected override void OnDestroy() => CloseSocket();

    // ---- per-frame step -------------------------------------------------------------------------

    protected override void Update()
    {
        var net = Net_ST.I;
        if (net.InNoConnectWindow) return;
        PollPendingConnect(net);
        if (_pendingConnect == null && !Is_Connect()) STATE = SOCKET_STATE.DISCONNECT;
        if (!Net_ST.NetworkReachable()) return;

        if (STATE == SOCKET_STATE.DISCONNECT && m_dtStack_connect < 0)
        {
            Connect();
            m_dtStack_connect = ReconnectSeconds;
        }
        m_dtStack_connect -= Math.Min(Time.UnscaledDeltaTime, ReconnectFrameCap);

        while (m_List_MSG_queue.Count > 0)
        {
            var m = m_List_MSG_queue[0];
            m_List_MSG_queue.RemoveAt(0);
            net.SYSTEM_MESSAGE(m.m_type, m.m_msg);
        }

        Receive();

        if (STATE == SOCKET_STATE.MSGREADY) net.Get_Send_Msg();

        int state = (int)STATE;
        if (state != m_backupSS)
        {
            m_backupSS = state;
            net.SOCKET_MESSAGE(state);
        }
    }

    /// <summary>Heartbeat, then the received lines of this frame: replies first, one answer at most.</summary>
    public void Receive()
    {
        var net = Net_ST.I;
        if (STATE == SOCKET_STATE.MSGREADY)
        {
            m_dtStack_heart += Time.DeltaTime;
            if (m_dtStack_heart > HeartbeatSeconds)
            {
                Send(WireProtocol.Heartbeat);
                m_dtStack_heart = 0;
            }
        }

        long start = Timestamp();
        long budget = (long)(LineBudgetSeconds * Stopwatch.Frequency);
        bool answered = false;
        for (int handled = 0; handled < MaxLinesPerFrame; handled++)
        {
            if (handled > 0 && Timestamp() - start >= budget) break;
            if (!m_MSG.TryTake(!answered, out var line)) break;
            // The next reply belongs to the next request, which goes out at the end of this frame.
            if (line.Kind == ServerLineKind.Reply) answered = true;
            Handle(net, line);
        }
    }

    private void Handle(Net_ST net, ServerLine kind)
    {
        switch (kind.Kind)
        {
            case ServerLineKind.ConnectionKey:
                ChunkKey = kind.Key;
                STATE = SOCKET_STATE.MSGREADY;
                net.SYSTEM_MESSAGE((int)MSG_TYPE.SERVER_CONNECT, "");
                break;
            case ServerLineKind.BadConnectionKey:
                Log.Error("Net: the connection key '" + kind.Payload + "' is not a 16-bit number; line dropped.");
                break;
            case ServerLineKind.Alert:
                net.SYSTEM_MESSAGE((int)MSG_TYPE.SERVER_ALERT, kind.Payload);
                break;
            case ServerLineKind.Chat:
                net.SYSTEM_MESSAGE((int)MSG_TYPE.CHAT_MSG, kind.Payload);
                break;
            case ServerLineKind.Battle:
                net.SYSTEM_MESSAGE((int)MSG_TYPE.PVP_MSG, kind.Payload);
                break;
            case ServerLineKind.Ignored:
                break;
            default:
                if (STATE == SOCKET_STATE.MSGWAITING && kind.End > 0 && kind.End <= _bytesBeforeSend)
                {
                    // Come before the request went out: not its reply, which is still waited for.
                    net.Receive_Parse(kind.Payload, cameBeforeRequest: true);
                    break;
                }
                _awaitedCommand = null;
                STATE = SOCKET_STATE.MSGREADY;
                net.Receive_Parse(kind.Payload);
                break;
        }
    }

    // ---- connect --------------------------------------------------------------------------------

    /// <summary>Starts a connection when disconnected. Returns at once: the outcome is taken up by the
    /// per-frame step, and the state stays <see cref="SOCKET_STATE.CONNECTING"/> until the key arrives.</summary>
    public void Connect()
    {
        if (STATE != SOCKET_STATE.DISCONNECT)
        {
            Net_ST.DevLog("Socket 이 이미 연결되었거나 연결되는 중입니다. 연결요청을 무시합니다.");
            return;
        }
        // Under the socket lock, so that a close from the receive worker of the old connection
        // cannot land between the new state and the drop of the old socket.
        lock (_socketLock)
        {
            STATE = SOCKET_STATE.CONNECTING;
            CancelPendingConnect();
            CloseConnection();
        }
        string host = NetEndpoint.Host;
        int port = NetEndpoint.Port;
        m_URL = host;
        Net_ST.DevToast("[NET] " + host + ":" + port);
        try
        {
            _connectCancel = new CancellationTokenSource(ConnectLimitMilliseconds);
            _pendingConnect = Connector.ConnectAsync(host, port, _connectCancel.Token);
        }
        catch (Exception e)
        {
            Net_ST.DevLog("Socket 연결 실패 : " + e.Message);
            _pendingConnect = null;
            ConnectFailed(Net_ST.I);
        }
    }

    private void PollPendingConnect(Net_ST net)
    {
        var task = _pendingConnect;
        if (task == null || !task.IsCompleted) return;
        _pendingConnect = null;
        if (STATE != SOCKET_STATE.CONNECTING)
        {
            DiscardWhenDone(task);
            return;
        }
        if (task.IsCompletedSuccessfully)
        {
            var connection = task.Result;
            lock (_socketLock) Sock = connection;
            Net_ST.DevToast("[NET] Socket 연결 성공~!!");
            _ = Task.Run(() => ReceiveLoop(connection));
            // The wait for the connection key starts now that the connection stands.
            StartRoutine(net.ConnectTimeOut());
        }
        else
        {
            if (task.IsCanceled) Net_ST.DevToast("[NET] Socket 타임아웃...");
            else Net_ST.DevLog("Socket 연결 실패 : " + task.Exception?.GetBaseException().Message);
            ConnectFailed(net);
        }
    }

    /// <summary>
    /// A connect that did not succeed, whether it ran out of time, was refused or failed its lookup: with
    /// the network up, nothing is tried for a minute, and the last sender hears that no server was found.
    /// Retrying a refusing address every few seconds would only restart everything that waits for the
    /// connection each time.
    /// </summary>
    private void ConnectFailed(Net_ST net)
    {
        if (Net_ST.NetworkReachable()) net.SetDisConnect(Net_ST.FailedConnectWindowMinutes);
        STATE = SOCKET_STATE.DISCONNECT;
        m_List_MSG_queue.Add(new MSG_QUEUE_OBJ((int)MSG_TYPE.SERVER_NOTFOUND, ""));
    }

    private static void DiscardWhenDone(Task<INetConnection> task) =>
        task.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Close(); }, TaskScheduler.Default);

    /// <summary>The address that decides the socket's family: the first IPv6 address of the host wins,
    /// otherwise the last IPv4 address; null when the lookup fails or finds neither.</summary>
    public static IPAddress? GetIpAddress(string host)
    {
        IPAddress[] list;
        try { list = Dns.GetHostAddresses(host); }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Net_ST.DevLog("GetIpAddress Failed : " + e.Message);
            return null;
        }
        var chosen = ChooseAddress(list);
        if (chosen == null) Net_ST.DevLog("GetIpAddress Result is null");
        return chosen;
    }

    internal static IPAddress? ChooseAddress(IEnumerable<IPAddress> list)
    {
        IPAddress? v4 = null;
        foreach (var a in list)
        {
            if (a.AddressFamily == AddressFamily.InterNetworkV6) return a;
            if (a.AddressFamily == AddressFamily.InterNetwork) v4 = a;
        }
        return v4;
    }

    // ---- receive worker -------------------------------------------------------------------------

    private async Task ReceiveLoop(INetConnection connection)
    {
        var buffer = new byte[ReceiveBufferBytes];
        var lines = new LineAssembler();
        bool flooded = false;
        long lineEnd = 0;
        void OnLine(string line)
        {
            if (!flooded && !Parseing(line, lineEnd)) flooded = true;
        }
        // The bytes go to the assembler one line end at a time, so each line queued knows where it ended.
        bool AppendLines(ReadOnlySpan<byte> chunk, long start)
        {
            int pos = 0;
            while (pos < chunk.Length)
            {
                int nul = chunk[pos..].IndexOf(WireProtocol.Terminator);
                int end = nul < 0 ? chunk.Length : pos + nul + 1;
                lineEnd = start + end;
                if (!lines.Append(chunk[pos..end], OnLine)) return false;
                pos = end;
            }
            return true;
        }
        try
        {
            while (true)
            {
                int n = await connection.ReceiveAsync(buffer).ConfigureAwait(false);
                if (n <= 0) break;
                // Counted before the lines are queued, so a request written meanwhile knows they came before it.
                long start = Interlocked.Add(ref _bytesReceived, n) - n;
                if (!AppendLines(buffer.AsSpan(0, n), start))
                {
                    Log.Error("Net: a line from the server passed " + LineAssembler.MaxLineBytes + " bytes without its end; closing the connection.");
                    break;
                }
                if (flooded) break;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or InvalidOperationException)
        {
        }
        Net_ST.DevLog("Socket 종료 요청 수신");
        // Emptied before the close, so nothing of this connection is left once a new one can start.
        if (flooded) DropFloodedBacklog();
        CloseCore(connection, retryLater: false);
    }

    /// <summary>Classifies a line and queues it; false when the backlog has passed its hard limit.
    /// <paramref name="end"/> is where it ended in the bytes received, 0 when not known.</summary>
    private bool Parseing(string line, long end)
    {
        if (WireProtocol.IsIgnored(line))
        {
            if (line == "bye") Net_ST.DevLog("서버:" + line);
            return true;
        }
        Net_ST.DevLog("서버:" + line);
        return m_MSG.Add(WireProtocol.Classify(line, _awaitedCommand, NetEndpoint.ServerChunk, ChunkKey) with { End = end });
    }

    private void DropFloodedBacklog()
    {
        m_MSG.Clear();
        Log.Error("Net: replies from the server pile up unhandled past the backlog's limit (" + LineBacklog.HardLimit.ToString(CultureInfo.InvariantCulture)
            + " lines); the connection was closed and its lines dropped, and it connects again.");
    }

    /// <summary>Puts a line in the line queue as the receive worker does.</summary>
    internal void EnqueueReceived(string line)
    {
        if (Parseing(line, 0)) return;
        DropFloodedBacklog();
        CloseSocket();
    }

    // ---- send and close -------------------------------------------------------------------------

    /// <summary>Sends one text, stamped with its check value, when idle and connected; otherwise sends
    /// nothing and starts a connect if disconnected.</summary>
    public void Send(string text)
    {
        if (STATE != SOCKET_STATE.MSGREADY || !Is_Connect())
        {
            Connect();
            return;
        }
        if (text.Contains('\0'))
        {
            Log.Error("Net: refused to send a text holding a NUL character.");
            return;
        }
        if (text != WireProtocol.Heartbeat) _awaitedCommand = WireProtocol.CommandOf(text);
        long bytesBefore = -1;
        try
        {
            byte[] frame = WireProtocol.Frame(WireProtocol.Stamp(text, NetEndpoint.ServerChunk, ChunkKey));
            lock (_socketLock)
            {
                if (Sock == null) throw new InvalidOperationException("the connection is gone");
                bytesBefore = Interlocked.Read(ref _bytesReceived) + Sock.Available;
                Sock.Send(frame);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            CloseSocket();
            Net_ST.DevLog("[소켓] SendMsg 에러:" + e.Message);
            return;
        }
        if (text != WireProtocol.Heartbeat)
        {
            _bytesBeforeSend = bytesBefore;
            STATE = SOCKET_STATE.MSGWAITING;
            Net_ST.DevLog("클라:" + Net_ST.LoggableRequest(text));
        }
        m_dtStack_heart = 0;
    }

    public void CloseSocket() => CloseCore(null, retryLater: false);

    /// <summary>Closes the connection and lets the reconnect timer, restarted now, bring it back.</summary>
    internal void CloseAndRetryLater() => CloseCore(null, retryLater: true);

    private void CloseCore(INetConnection? onlyThis, bool retryLater)
    {
        lock (_socketLock)
        {
            if (onlyThis != null && !ReferenceEquals(Sock, onlyThis)) return;
            if (onlyThis == null) CancelPendingConnect();
            if (STATE != SOCKET_STATE.DISCONNECT || Sock != null)
            {
                CloseConnection();
                STATE = SOCKET_STATE.DISCONNECT;
                _awaitedCommand = null;
            }
        }
        if (retryLater) m_dtStack_connect = ReconnectSeconds;
    }

    private void CloseConnection()
    {
        var s = Sock;
        Sock = null;
        if (s == null) return;
        try
        {
            s.Close();
            Net_ST.DevLog("Socket 종료 완료");
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            Log.Warning("Socket 종료 실패:" + e.Message);
        }
    }

    private void CancelPendingConnect()
    {
        var pending = _pendingConnect;
        _pendingConnect = null;
        _connectCancel?.Cancel();
        _connectCancel = null;
        if (pending != null) DiscardWhenDone(pending);
    }

    /// <summary>A connection exists and is connected.</summary>
    public bool Is_Connect()
    {
        var s = Sock;
        return s != null && s.Connected;
    }

    /// <summary>The check value of a payload on this connection.</summary>
    public ushort Chunk8(string text) => WireProtocol.Chunk8(text, NetEndpoint.ServerChunk, ChunkKey);

    /// <summary>Reads the check field of a reply (its parser stands after the command) and tells whether it holds.</summary>
    public bool IsTrueChunk(MSG_paser parser)
    {
        bool ok = WireProtocol.IsTrueChunk(parser, NetEndpoint.ServerChunk, ChunkKey);
        if (!ok) Net_ST.DevLog("메세지 오류[청크]");
        return ok;
    }
}
