using System.Collections;
using System.Globalization;
using Tessellink.Engine;

namespace Tessellink;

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
                SetDisConnect(1);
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
        m_msgQueue[0].WasSent = true;
        Socket.Send(m_msgQueue[0].m_msg_send);
    }

    /// <summary>The status a purchase's or a sale's sender hears when its connection closed before the reply.</summary>
    public const string PurchaseLostWord = "lost";

    /// <summary>The requests that move currency and items on the server.</summary>
    private static bool MovesGoods(int netType) =>
        netType is (int)MSG_TYPE.INVEN_SELL or (int)MSG_TYPE.INVEN_BUY or (int)MSG_TYPE.PAKAGE_BUY;

    /// <summary>
    /// A request that went out on a connection which closed before its reply, and that may have been carried
    /// out on the server, is never sent again when it would do harm twice. A sale or purchase would sell, or
    /// pay, twice: its sender hears <see cref="PurchaseLostWord"/> as the status, in the form of its reply, and
    /// reads the inventory again. A withdrawal of the account must not go later with nobody left to wipe the
    /// device's store: its sender has heard of the lost connection and told the player.
    /// </summary>
    private void DropCutOffRequest()
    {
        if (m_msgQueue.Count == 0 || m_msgQueue[0] is not { WasSent: true } sent) return;
        bool withdrawal = sent.m_netType == (int)MSG_TYPE.KILL_ME;
        if (!withdrawal && !MovesGoods(sent.m_netType)) return;
        m_msgQueue.RemoveAt(0);
        if (withdrawal)
        {
            Log.Warning("Net_ST: the account's withdrawal was cut off by the lost connection and is not sent again.");
            return;
        }
        Log.Warning("Net_ST: a purchase or sale was cut off by the lost connection and is not sent again: " + sent.m_msg_send);
        // The inventory replies reach their senders as the status alone; the package purchase as it came.
        string status = sent.m_netType == (int)MSG_TYPE.PAKAGE_BUY ? "buy|" + PurchaseLostWord : PurchaseLostWord;
        if (sent.m_sender is { } s && !IsGone(s)) s.Event(sent.m_netType, new MSG_paser(status, 0));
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
            if (i == 0 && Socket.STATE == SOCKET_STATE.MSGWAITING) continue;
            m_msgQueue.RemoveAt(i);
            any = true;
        }
        return any;
    }

    /// <summary>The command word of the request that is out, when one is.</summary>
    internal string? OutstandingCommand =>
        Socket.STATE == SOCKET_STATE.MSGWAITING && m_msgQueue.Count > 0 ? WireProtocol.CommandOf(m_msgQueue[0].m_msg_send) : null;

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

    /// <summary>Pairs a reply, error line or message line with the oldest outstanding request and answers it.</summary>
    public void Receive_Parse(string line)
    {
        QueueObj entry;
        if (m_msgQueue.Count == 0)
        {
            Log.Error("Net_ST.Receive_Parse : 메세지큐에 발신 Obj 가 하나도 남아있지 않습니다. 뭔가 잘못된듯함...");
            entry = new QueueObj();
        }
        else
        {
            entry = m_msgQueue[0];
            m_msgQueue.RemoveAt(0);
        }
        try
        {
            var p = new MSG_paser(line, 0);
            entry.m_msg_receive = p;
            string first = p.NextToken();
            if (first == WireProtocol.ErrorWord)
            {
                OnErrorLine(entry, ParseCode(p.NextToken()), line);
                return;
            }
            if (first == WireProtocol.MessageWord)
            {
                OnMessageLine(entry, ParseCode(p.NextToken()), line);
                return;
            }
            if (!Socket.IsTrueChunk(p))
            {
                entry.IsError = QueueObj.ERR_TYPE.ERR;
                entry.m_sender?.Event((int)MSG_TYPE.SERVER_MSG_BAD_CHUNK, p);
                Receive_Copy((int)MSG_TYPE.DETECT_HACKING, entry);
                return;
            }
            string sent = WireProtocol.CommandOf(entry.m_msg_send);
            if (first != sent)
            {
                Log.Error("Net_ST.Receive_Parse : 메세지큐의 발송과 수신 타입이 다름, 서버로직 버그가 의심됩니다!!!\n발신:" + sent + "\n수신:" + first);
                return;
            }
            OnReply(entry, p);
        }
        catch (Exception e)
        {
            Log.Warning("Receive_Parse : " + e.Message);
        }
    }

    private static int ParseCode(string field) => int.Parse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private void OnErrorLine(QueueObj entry, int code, string line)
    {
        entry.IsError = QueueObj.ERR_TYPE.ERR;
        if (entry.IsLoginReplay) ForgetRefusedLogin(ServerCodeBase + code, line);
        else if (code == 4) Call_Logout(null);
        else if (code == 11) OFF_Set_Quick_Login();
        // The reconnect waits for the reconnect timer, so a server that keeps refusing is not hammered.
        if (code != 4) Socket.CloseAndRetryLater();
        entry.m_sender?.Event(ServerCodeBase + code, entry.m_msg_receive);
        Receive_Copy((int)MSG_TYPE.CONNECT_BREAK, entry);
    }

    private void OnMessageLine(QueueObj entry, int code, string line)
    {
        if (code == 4)
        {
            DeliverToSlot(ref m_alert_receiver, (int)MSG_TYPE.SERVER_MSG_DUPLICATE_LOGIN, line);
            Call_Logout(null);
            return;
        }
        entry.IsError = QueueObj.ERR_TYPE.MSG;
        if (entry.IsLoginReplay) ForgetRefusedLogin(ServerCodeBase + code, line);
        Receive_Copy(ServerCodeBase + code, entry);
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
        m_routineQueue.Insert(0, ori);
        if (m_routineQueue.Count > ReplyListCapacity)
            m_routineQueue.RemoveRange(ReplyListCapacity, m_routineQueue.Count - ReplyListCapacity);
    }

    /// <summary>
    /// Waits for the newest reply addressed to <paramref name="sender"/>: looks at once and every 0.1 s
    /// of real time for about 5 s; the reply found is copied into <paramref name="result"/> and taken
    /// out of the reply list. With none, the result is an error of type <see cref="MSG_TYPE.SOCKET_TIMEOUT"/>.
    /// </summary>
    public static IEnumerator Receive_Routine(EventReceiver? sender, QueueObj result)
    {
        result.Init(sender, (int)MSG_TYPE.NONE, "");
        for (int looks = ReplyWaitLooks; ;)
        {
            if (I.TakeReply(sender, result)) yield break;
            looks--;
            yield return new WaitForUnscaledSeconds(ReplyLookSeconds);
            if (looks <= 0) break;
        }
        result.IsError = QueueObj.ERR_TYPE.ERR;
        result.m_netType = (int)MSG_TYPE.SOCKET_TIMEOUT;
        result.m_msg_receive = new MSG_paser("", 0);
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
                DropCutOffRequest();
                QueueLoginReplay();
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

    /// <summary>Tells the last sender about a state change (state + 1).</summary>
    public void SOCKET_MESSAGE(int state) => DeliverToLastSender(state + 1, (MSG_paser?)null);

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
        if (VIEW()) STM.I.ShowToast(text);
    }

    /// <summary>A request as it may appear in a log: account requests show their command word only,
    /// so no password or login text is ever written.</summary>
    internal static string LoggableRequest(string text)
    {
        string command = WireProtocol.CommandOf(text);
        return command is "jo" or "login" or "login_s" or "login_p" ? command + "|…" : text;
    }
}
