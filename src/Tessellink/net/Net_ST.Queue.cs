using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Net;

// The request queue, reply pairing and dispatch, the reply list that waiting routines read, push and
// connection-event routing, the login replay and the connection controls.
public partial class Net_ST
{
    public const string SocketObjectName = "Net Socket";
    public const int ReplyListCapacity = 10;
    /// <summary>A reply wait looks once at once and then every 0.1 s: 50 looks, about 5 seconds.</summary>
    private const int ReplyWaitLooks = 50;
    private const float ReplyLookSeconds = 0.1f;
    private const string ReplaySuffix = "|q";
    private const string StoredLoginKey = "Q_LOGIN_MSG";
    private const string PublicValuePrefix = "PUBLIC_VALUE_";
    private const string NoticeTextPrefix = "NOTICE_TEXT";
    private const string NoticeVersionPrefix = "NOTICE_VER";
    /// <summary>A new account id is only ever taken from the server, never from a stored copy.</summary>
    private const string NewAccountIdValue = "my_name";
    private const int ServerCodeBase = 1000;
    /// <summary>How long a standing TCP connection may wait for its connection key (game time).</summary>
    public const float ConnectKeyWaitSeconds = 7f;
    /// <summary>The no-connect window after a connect that did not succeed or got no connection key.</summary>
    public const float FailedConnectWindowMinutes = 1f;

    private NetSocket? m_netSocket;
    private NetBattle m_netBattle = new();
    internal EventReceiver? m_last_sender;
    private EventReceiver? m_alert_receiver;
    private EventReceiver? m_pvp_receiver;
    private EventReceiver? m_chat_receiver;
    private EventReceiver? m_chat_w_receiver;
    /// <summary>The latest queued login request, without its version field.</summary>
    internal string m_login_msg = "";
    /// <summary>The login sent again after every reconnect; empty when not logged in.</summary>
    public string m_Q_LoginMsg = "";
    /// <summary>Downloaded images by address, shared by the screens that show server images.</summary>
    public readonly Dictionary<string, object> eventImage = new(StringComparer.Ordinal);
    /// <summary>No connection is made before this moment of the monotonic clock (seconds).</summary>
    internal double m_Must_DisConnect = double.NegativeInfinity;
    internal readonly List<QueueObj> m_msgQueue = new();
    internal readonly List<QueueObj> m_routineQueue = new();
    internal bool _isProcessingConnectTimeOut;

    public string m_LoginId { get; set; } = "";

    public NetBattle PVP_INFO
    {
        get => m_netBattle;
        set => m_netBattle = value;
    }

    /// <summary>Finds or makes the connection's object, when a world runs.</summary>
    private void InitConnection()
    {
        if (World.Current != null) _ = Socket;
    }

    /// <summary>The connection component, found or made on "Net Socket" in the running world.</summary>
    public NetSocket Socket
    {
        get
        {
            var s = m_netSocket;
            if (s != null && s.IsAlive && ReferenceEquals(s.World, World.Current)) return s;
            var holder = World.Current?.Find(SocketObjectName);
            if (holder == null)
            {
                holder = new SceneObject(SocketObjectName);
                // First asked while a screen is being built (a translated caption reads the language), the new
                // object would start inside the build's inactive staging: the connection lives at the top.
                if (holder.Parent != null) holder.SetParent(null);
            }
            m_netSocket = holder.GetComponent<NetSocket>() ?? holder.AddComponent<NetSocket>();
            return m_netSocket;
        }
    }

    // ---- connection controls --------------------------------------------------------------------

    /// <summary>The game's monotonic clock for in-memory deadlines: real seconds of frame time.</summary>
    internal static double MonotonicNow => World.Current?.Time.UnscaledTime ?? 0;

    internal bool InNoConnectWindow => MonotonicNow < m_Must_DisConnect;

    public void Connect() => Connect(false, null);

    public void Connect(bool isReconnect, EventReceiver? sender)
    {
        if (sender != null) m_last_sender = sender;
        if (isReconnect || Socket.STATE == SOCKET_STATE.DISCONNECT) Socket.Connect();
    }

    public int Get_State() => (int)Socket.STATE;

    /// <summary>Online: no no-connect window, not disconnected, and the network last seen reachable.</summary>
    public bool IsConnect() => !InNoConnectWindow && Socket.STATE != SOCKET_STATE.DISCONNECT && NetworkReachable();

    /// <summary>Opens a no-connect window of the given minutes; -1 keeps it open for ever.</summary>
    public void SetDisConnect(float minutes) =>
        m_Must_DisConnect = minutes == -1 ? double.PositiveInfinity : MonotonicNow + minutes * 60.0;

    /// <summary>True in development runs; gates the development log lines.</summary>
    public static bool VIEW() => IsDevelopmentBuild;

    /// <summary>Closes a connection that got its TCP link but no connection key within 7 s of game time.</summary>
    public IEnumerator ConnectTimeOut()
    {
        if (_isProcessingConnectTimeOut) yield break;
        _isProcessingConnectTimeOut = true;
        try
        {
            yield return new WaitForSeconds(ConnectKeyWaitSeconds);
            if (Socket.STATE == SOCKET_STATE.CONNECTING)
            {
                DevToast("[Net_st] ConnectTimeOut");
                Socket.CloseSocket();
                SetDisConnect(FailedConnectWindowMinutes);
            }
        }
        finally { _isProcessingConnectTimeOut = false; }
    }

    // ---- queueing -------------------------------------------------------------------------------

    /// <summary>Queues one request. Texts holding NUL are refused: they would end the line early.</summary>
    public void Send(EventReceiver? sender, int netType, string msg)
    {
        if (msg.Contains('\0'))
        {
            Log.Error("Net_ST.Send : refused a " + MsgTypeNames.NameOf(netType) + " request holding a NUL character.");
            return;
        }
        if (Socket.STATE == SOCKET_STATE.DISCONNECT)
        {
            if (OfflineException(sender, netType, msg)) return;
            Connect();
        }
        if (IsLoginType(netType))
        {
            m_login_msg = msg;
            msg += VersionField();
        }
        m_msgQueue.Add(new QueueObj(sender, netType, msg));
        m_last_sender = sender;
    }

    public void FREE_SET(EventReceiver? sender, string msg, int type) => Send(sender, type, msg);

    private static bool IsLoginType(int t) =>
        t == (int)MSG_TYPE.LOGIN || t == (int)MSG_TYPE.LOGIN_SOCIAL || t == (int)MSG_TYPE.LOGIN_LOSTPASS;

    /// <summary>The client version field of login requests (the desktop build is not iOS).</summary>
    internal static string VersionField() => "|ver_and:" + NetEndpoint.ApkVersion.ToString(CultureInfo.InvariantCulture);

    /// <summary>Called by the connection while idle: sends the head of the queue, which stays queued until answered.</summary>
    public void Get_Send_Msg()
    {
        if (m_msgQueue.Count == 0) return;
        var head = m_msgQueue[0];
        Socket.Send(head.m_msg_send);
        if (Socket.STATE != SOCKET_STATE.MSGWAITING) return;
        head.WasSent = true;
        m_outEntry = head;
    }

    /// <summary>
    /// Takes back the requests of <paramref name="sender"/> of type <paramref name="netType"/> that wait to
    /// go out, so a request its sender has given up on is not sent later on its own. The one that is out
    /// stays, so its reply still pairs with it. True when one was taken back.
    /// </summary>
    internal bool Withdraw(EventReceiver sender, int netType)
    {
        bool any = false;
        for (int i = m_msgQueue.Count - 1; i >= 0; i--)
        {
            var e = m_msgQueue[i];
            if (!ReferenceEquals(e.m_sender, sender) || e.m_netType != netType) continue;
            if (ReferenceEquals(e, OutEntry)) continue;
            m_msgQueue.RemoveAt(i);
            any = true;
        }
        return any;
    }

    /// <summary>The command word of the request that is out, when one is.</summary>
    internal string? OutstandingCommand => OutEntry is { } e ? WireProtocol.CommandOf(e.m_msg_send) : null;

    /// <summary>Answers a request from the local copies while disconnected; false when it cannot.</summary>
    public bool OfflineException(EventReceiver? sender, int netType, string msg)
    {
        string stored;
        switch ((MSG_TYPE)netType)
        {
            case MSG_TYPE.NOTICE_1:
            case MSG_TYPE.NOTICE_2:
                stored = LOADTEXT(NoticeTextPrefix + NoticeNumber(netType), " ");
                break;
            case MSG_TYPE.PUBLIC_VALUE:
                var p = new MSG_paser(msg, 0);
                p.Skip(2);
                string name = p.NextToken();
                if (name == NewAccountIdValue) return false;
                stored = LOADTEXT(PublicValuePrefix + name, "");
                break;
            default:
                return false;
        }
        var entry = new QueueObj(sender, netType, "") { m_msg_receive = new MSG_paser(stored, 0) };
        Receive_Copy(netType, entry);
        return true;
    }

    private static string NoticeNumber(int netType) => netType == (int)MSG_TYPE.NOTICE_1 ? "1" : "2";

    // ---- replies --------------------------------------------------------------------------------

    /// <summary>A code of an error or message line that is not a number is taken as this one.</summary>
    internal const int GenericFailureCode = (int)MSG_TYPE.SERVER_MSG_FAIL - ServerCodeBase;
    private const int DuplicateLoginCode = 4;

    /// <summary>
    /// Pairs a reply, error line or message line with the request that is out and answers it. A line that
    /// does not belong to that request (a checked reply under another command word, or any line while no
    /// request is out) is logged and dropped alone: the request keeps waiting for its own reply.
    /// </summary>
    /// <param name="cameBeforeRequest">The line came before the request that is out was sent, so it cannot be
    /// its reply: it is taken as a line while no request is out.</param>
    public void Receive_Parse(string line, bool cameBeforeRequest = false)
    {
        try
        {
            var p = new MSG_paser(line, 0);
            string first = p.NextToken();
            var entry = cameBeforeRequest ? null : OutEntry;
            if (first == WireProtocol.ErrorWord || first == WireProtocol.MessageWord)
            {
                string field = p.NextToken();
                bool isCode = TryParseCode(field, out int code);
                if (first == WireProtocol.MessageWord && isCode && code == DuplicateLoginCode)
                {
                    // The server's word on the account, whether or not it answers a request.
                    if (entry != null) TakeOut(entry).m_msg_receive = p;
                    OnDuplicateLogin(line);
                    return;
                }
                if (entry == null)
                {
                    DropStray(line);
                    return;
                }
                TakeOut(entry).m_msg_receive = p;
                if (!isCode)
                {
                    Log.Warning("Receive_Parse : the code '" + field + "' of the line '" + line + "' is not a number; the request fails.");
                    code = GenericFailureCode;
                }
                if (first == WireProtocol.ErrorWord) OnErrorLine(entry, code, line);
                else OnMessageLine(entry, code, line);
                return;
            }
            if (entry == null)
            {
                DropStray(line);
                return;
            }
            string sent = WireProtocol.CommandOf(entry.m_msg_send);
            if (first != sent)
            {
                Log.Error("Net_ST.Receive_Parse : 메세지큐의 발송과 수신 타입이 다름, 서버로직 버그가 의심됩니다!!!\n발신:" + sent + "\n수신:" + first +
                    "\nthe line is dropped and the request waits for its own reply.");
                KeepWaiting();
                return;
            }
            TakeOut(entry).m_msg_receive = p;
            if (!Socket.IsTrueChunk(p))
            {
                entry.IsError = QueueObj.ERR_TYPE.ERR;
                entry.m_sender?.Event((int)MSG_TYPE.SERVER_MSG_BAD_CHUNK, p);
                Receive_Copy((int)MSG_TYPE.DETECT_HACKING, entry);
                return;
            }
            OnReply(entry, p);
        }
        catch (Exception e)
        {
            Log.Warning("Receive_Parse : " + e.Message);
        }
    }

    /// <summary>Takes the answered request off the queue; it is no longer out.</summary>
    private QueueObj TakeOut(QueueObj entry)
    {
        m_msgQueue.Remove(entry);
        if (ReferenceEquals(m_outEntry, entry)) m_outEntry = null;
        return entry;
    }

    private void DropStray(string line)
    {
        if (OutEntry != null) Log.Error("Net_ST.Receive_Parse : a reply came before the request that is out was sent (a repeated reply); it is dropped: " + line);
        else if (m_msgQueue.Count == 0) Log.Error("Net_ST.Receive_Parse : 메세지큐에 발신 Obj 가 하나도 남아있지 않습니다. 뭔가 잘못된듯함... " + line);
        else Log.Error("Net_ST.Receive_Parse : a line came while no request was out; it is dropped: " + line);
    }

    /// <summary>The connection took the dropped line for the reply and freed itself: the request is still out.</summary>
    private void KeepWaiting()
    {
        if (OutEntry != null && Socket.STATE == SOCKET_STATE.MSGREADY) Socket.STATE = SOCKET_STATE.MSGWAITING;
    }

    private static bool TryParseCode(string field, out int code) =>
        int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out code);

    private void OnErrorLine(QueueObj entry, int code, string line)
    {
        entry.IsError = QueueObj.ERR_TYPE.ERR;
        // The requester hears first, on the connection the error came over: a handler that reads the state
        // or queues its next request meets the standing connection, not one already closed. The close
        // follows even when a handler fails.
        try
        {
            entry.m_sender?.Event(ServerCodeBase + code, entry.m_msg_receive);
            Receive_Copy((int)MSG_TYPE.CONNECT_BREAK, entry);
        }
        finally
        {
            if (entry.IsLoginReplay) ForgetRefusedLogin(ServerCodeBase + code, line);
            else if (code == DuplicateLoginCode) Call_Logout(null);
            else if (code == 11) OFF_Set_Quick_Login();
            // The reconnect waits for the reconnect timer, so a server that keeps refusing is not hammered.
            if (code != DuplicateLoginCode) Socket.CloseAndRetryLater();
        }
    }

    private void OnMessageLine(QueueObj entry, int code, string line)
    {
        entry.IsError = QueueObj.ERR_TYPE.MSG;
        if (entry.IsLoginReplay) ForgetRefusedLogin(ServerCodeBase + code, line);
        Receive_Copy(ServerCodeBase + code, entry);
    }

    /// <summary>The account logged in elsewhere: the alert receiver hears it and this device logs out.</summary>
    private void OnDuplicateLogin(string line)
    {
        DeliverToSlot(ref m_alert_receiver, (int)MSG_TYPE.SERVER_MSG_DUPLICATE_LOGIN, line);
        Call_Logout(null);
    }

    /// <summary>The server refused the login sent again after a reconnect: the player is no longer
    /// logged in, and the alert receiver hears why.</summary>
    private void ForgetRefusedLogin(int type, string line)
    {
        m_Q_LoginMsg = "";
        if (!DeliverToSlot(ref m_alert_receiver, type, line)) DeliverToLastSender(type, line);
    }

    private void OnReply(QueueObj entry, MSG_paser p)
    {
        // Side effects read the payload with their own parser, so the receiver's stays at the first field.
        var payload = new MSG_paser(p.GetText(), 0);
        switch ((MSG_TYPE)entry.m_netType)
        {
            case MSG_TYPE.NOTICE_1:
            case MSG_TYPE.NOTICE_2:
            {
                string n = NoticeNumber(entry.m_netType);
                string text = payload.NextToken();
                string version = payload.NextToken();
                if (text.Length > 0 && version != LOADTEXT(NoticeVersionPrefix + n, ""))
                {
                    SAVETEXT(NoticeVersionPrefix + n, version);
                    SAVETEXT(NoticeTextPrefix + n, text);
                }
                p.SetText(LOADTEXT(NoticeTextPrefix + n, " "), 0);
                break;
            }
            case MSG_TYPE.PUBLIC_VALUE:
            {
                string name = payload.NextToken();
                if (name != NewAccountIdValue) SAVETEXT(PublicValuePrefix + name, payload.Text);
                break;
            }
            case MSG_TYPE.LOGIN:
            case MSG_TYPE.LOGIN_SOCIAL:
            case MSG_TYPE.LOGIN_LOSTPASS:
            {
                m_Q_LoginMsg = m_login_msg;
                SAVETEXT(StoredLoginKey, m_login_msg);
                m_LoginId = payload.NextToken();
                payload.Skip(5);
                string gems = payload.NextToken(), gold = payload.NextToken(), hearts = payload.NextToken();
                AddOfflineGemsToFirstAccount(gems);
                Inven_DataUpdate(new MSG_paser(gems + "|" + gold + "|" + hearts, 0));
                break;
            }
            case >= MSG_TYPE.INVEN_DB and <= MSG_TYPE.INVEN_DEL:
                if (!Inven_Reply(payload, p)) return;
                break;
        }
        Receive_Copy(entry.m_netType, entry);
    }

    /// <summary>Answers a request: sets its type, calls the requester, keeps it in the reply list.</summary>
    public void Receive_Copy(int type, QueueObj ori)
    {
        ori.m_netType = type;
        ori.m_sender?.Event(type, ori.m_msg_receive);
        KeepReply(ori);
    }

    /// <summary>Puts an answered request at the front of the reply list, which keeps the ten newest.</summary>
    private void KeepReply(QueueObj ori)
    {
        m_routineQueue.Insert(0, ori);
        if (m_routineQueue.Count > ReplyListCapacity)
            m_routineQueue.RemoveRange(ReplyListCapacity, m_routineQueue.Count - ReplyListCapacity);
    }

    /// <summary>
    /// Waits for the newest reply addressed to <paramref name="sender"/>: looks at once and every 0.1 s
    /// of real time for about 5 s; the reply found is copied into <paramref name="result"/> and taken
    /// out of the reply list. With none, the result is an error of type <see cref="MSG_TYPE.SOCKET_TIMEOUT"/>.
    /// <para>The 5 s are counted while the sender's request is out or cannot go (no connection): time it
    /// spends waiting in line behind other requests on a working connection, up to
    /// <see cref="InLineWaitFactor"/> times as long again, is not counted, so a server that answers every
    /// request slowly is not given up on for the requests ahead of this one.</para>
    /// </summary>
    public static IEnumerator Receive_Routine(EventReceiver? sender, QueueObj result)
    {
        result.Init(sender, (int)MSG_TYPE.NONE, "");
        for (int looks = ReplyWaitLooks, inLine = ReplyWaitLooks * InLineWaitFactor; ;)
        {
            if (I.TakeReply(sender, result)) yield break;
            if (inLine > 0 && I.WaitsInLine(sender)) inLine--;
            else looks--;
            yield return new WaitForUnscaledSeconds(ReplyLookSeconds);
            if (looks <= 0) break;
        }
        result.IsError = QueueObj.ERR_TYPE.ERR;
        result.m_netType = (int)MSG_TYPE.SOCKET_TIMEOUT;
        result.m_msg_receive = new MSG_paser("", 0);
        if (sender != null) I.WithdrawGivenUp(sender);
    }

    /// <summary>
    /// The waiter of <paramref name="sender"/> has given up and told the player the request failed: what
    /// the sender still has waiting to go out and must not be carried out twice leaves the queue, so the
    /// server does not carry it out later behind the player's back (a free box spent for nothing, a coupon
    /// used after "failed"). The one that is out stays, so its reply still pairs with it; reads and sets of
    /// absolute values go out as queued.
    /// </summary>
    private void WithdrawGivenUp(EventReceiver sender)
    {
        for (int i = m_msgQueue.Count - 1; i >= 0; i--)
        {
            var e = m_msgQueue[i];
            if (!ReferenceEquals(e.m_sender, sender) || ReferenceEquals(e, OutEntry) || CutOffRuleOf(e.m_netType).Replay) continue;
            m_msgQueue.RemoveAt(i);
            m_readBalancesAgain = true;
            Log.Warning("Net_ST: a " + MsgTypeNames.NameOf(e.m_netType) + " request whose answer was given up on before it went out is not sent: " +
                LoggableRequest(e.m_msg_send));
        }
    }

    /// <summary>How many times the reply wait a request may spend in line behind others before it goes out.</summary>
    internal const int InLineWaitFactor = 4;

    /// <summary>The sender's request waits in line on a working connection: queued, none of its requests out.</summary>
    private bool WaitsInLine(EventReceiver? sender)
    {
        if (sender == null || Socket.STATE is not (SOCKET_STATE.MSGREADY or SOCKET_STATE.MSGWAITING)) return false;
        var outEntry = OutEntry;
        bool queued = false;
        foreach (var e in m_msgQueue)
        {
            if (!ReferenceEquals(e.m_sender, sender)) continue;
            if (ReferenceEquals(e, outEntry)) return false;
            queued = true;
        }
        return queued;
    }

    private bool TakeReply(EventReceiver? sender, QueueObj result)
    {
        for (int i = 0; i < m_routineQueue.Count; i++)
        {
            var e = m_routineQueue[i];
            if (!ReferenceEquals(e.m_sender, sender)) continue;
            result.DeepCopy(e);
            if (result.m_msg_receive == null) return false;
            m_routineQueue.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>The newest stored reply of <paramref name="sender"/> whose request was <paramref name="command"/>, taken out of the list.</summary>
    internal QueueObj? TakeReplyTo(EventReceiver sender, string command)
    {
        for (int i = 0; i < m_routineQueue.Count; i++)
        {
            var e = m_routineQueue[i];
            if (!ReferenceEquals(e.m_sender, sender) || WireProtocol.CommandOf(e.m_msg_send) != command) continue;
            m_routineQueue.RemoveAt(i);
            return e;
        }
        return null;
    }

    /// <summary>Forgets every stored reply of <paramref name="sender"/>, or all of them for none.</summary>
    public static void Clear_Routine(EventReceiver? sender)
    {
        if (sender == null) I.m_routineQueue.Clear();
        else I.m_routineQueue.RemoveAll(e => ReferenceEquals(e.m_sender, sender));
    }

    // ---- pushes and connection events -----------------------------------------------------------

    public void Regist_AlertForm(EventReceiver? r) => m_alert_receiver = r;
    public void Regist_AlertForm_PVP(EventReceiver? r) => m_pvp_receiver = r;
    public void Regist_AlertForm_CHAT(EventReceiver? r) => m_chat_receiver = r;
    public void Regist_AlertWidget_CHAT(EventReceiver? r) => m_chat_w_receiver = r;

    /// <summary>Routes a connection event or a push to its receivers.</summary>
    public void SYSTEM_MESSAGE(int type, string text)
    {
        switch ((MSG_TYPE)type)
        {
            case MSG_TYPE.CHAT_MSG:
                bool popup = DeliverToSlot(ref m_chat_receiver, type, text);
                bool widget = DeliverToSlot(ref m_chat_w_receiver, type, text);
                if (!popup && !widget) DeliverToLastSender(type, text);
                break;
            case MSG_TYPE.PVP_MSG:
                if (!DeliverToSlot(ref m_pvp_receiver, type, text)) DeliverToLastSender(type, text);
                break;
            case MSG_TYPE.SERVER_CONNECT:
                // Every line of the old connection has been read by now: a request still out there was cut off.
                HandleCutOffRequest();
                QueueLoginReplay();
                ReadBalancesAgainWhenDue();
                DeliverToLastSender(type, text);
                break;
            case MSG_TYPE.SERVER_ALERT:
                if (!DeliverToSlot(ref m_alert_receiver, type, text)) DeliverToLastSender(type, text);
                break;
            default:
                DeliverToLastSender(type, text);
                break;
        }
    }

    /// <summary>After a new connection key the remembered login goes out first, before anything queued earlier.</summary>
    private void QueueLoginReplay()
    {
        if (m_Q_LoginMsg.Length == 0) return;
        string replay = m_Q_LoginMsg + ReplaySuffix;
        m_msgQueue.RemoveAll(e => e.m_msg_send == replay);
        m_msgQueue.Insert(0, new QueueObj(null, (int)MSG_TYPE.NONE, replay) { IsLoginReplay = true });
    }

    /// <summary>Tells the last sender about a state change (state + 1). A request out on a connection that has
    /// gone is settled first, unless lines of that connection still wait, one of which may be its reply.</summary>
    public void SOCKET_MESSAGE(int state)
    {
        if (state is (int)SOCKET_STATE.DISCONNECT or (int)SOCKET_STATE.CONNECTING && Socket.PendingLineCount == 0) HandleCutOffRequest();
        DeliverToLastSender(state + 1, (MSG_paser?)null);
    }

    private void DeliverToLastSender(int type, string text) => DeliverToLastSender(type, new MSG_paser(text, 0));

    /// <summary>Nothing happens without a last sender; one that is gone or fails is forgotten.</summary>
    private void DeliverToLastSender(int type, MSG_paser? msg)
    {
        var s = m_last_sender;
        if (s == null) return;
        if (IsGone(s)) { m_last_sender = null; return; }
        try { s.Event(type, msg); }
        catch (Exception e)
        {
            Log.Warning("Net_ST.SYSTEM_MESSAGE : " + e.Message);
            m_last_sender = null;
        }
    }

    /// <summary>Delivers to a registered receiver; false when the slot is empty. A receiver that has
    /// been destroyed leaves its slot; one that fails is logged and the others still get the message.</summary>
    private static bool DeliverToSlot(ref EventReceiver? slot, int type, string text)
    {
        var r = slot;
        if (r == null) return false;
        if (IsGone(r))
        {
            slot = null;
            return false;
        }
        try { r.Event(type, new MSG_paser(text, 0)); }
        catch (Exception e) { Log.Error("Net_ST.SYSTEM_MESSAGE : a receiver of " + MsgTypeNames.NameOf(type) + " failed:", e); }
        return true;
    }

    private static bool IsGone(EventReceiver r) => r is Component c && !c.IsAlive;

    // ---- login state ----------------------------------------------------------------------------

    public void OFF_Set_Quick_Login() => m_Q_LoginMsg = LOADTEXT(StoredLoginKey, "");

    /// <summary>Ends the session: "exit", no login replay, connection closed.</summary>
    public void Exit()
    {
        Socket.Send(WireProtocol.ExitWord);
        m_Q_LoginMsg = "";
        Socket.CloseSocket();
    }

    // ---- environment ----------------------------------------------------------------------------

    /// <summary>The network as last seen by the app.</summary>
    internal static bool NetworkReachable()
    {
        if (!EngineContext.IsRunning) return false;
        var reachability = G.IsInitialized ? G.App.LastNetworkReachability : EngineContext.Current.Services.Reachability.Current;
        return reachability != NetworkReachability.NotReachable;
    }

    internal static void DevLog(string text)
    {
        if (VIEW()) Log.Info(text);
    }

    internal static void DevToast(string text)
    {
        if (VIEW()) GameParts.Current.ShowToast(text);
    }

    /// <summary>A request as it may appear in a log: account requests show their command word only,
    /// so no password or login text is ever written.</summary>
    internal static string LoggableRequest(string text)
    {
        string command = WireProtocol.CommandOf(text);
        if (command is "jo" or "login" or "login_s" or "login_p") return command + "|…";
        return command is "se" or "se_hush" ? WithSecretValuesLeftOut(text) : text;
    }

    // A value set lists name|value pairs after its "||"; the value of a secret name (the push token) is
    // left out of the line, as the store's own log lines leave it out.
    private static string WithSecretValuesLeftOut(string text)
    {
        int start = text.IndexOf("||", StringComparison.Ordinal);
        if (start < 0) return text;
        string[] fields = text[(start + 2)..].Split('|');
        for (int i = 0; i + 1 < fields.Length; i += 2)
            if (SecretValues.IsSecret(fields[i])) fields[i + 1] = "…";
        return text[..(start + 2)] + string.Join('|', fields);
    }
}
