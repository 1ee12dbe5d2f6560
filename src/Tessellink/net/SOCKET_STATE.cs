namespace Tessellink.Net;

/// <summary>The connection's state. A change to state s is notified as message type s + 1.</summary>
public enum SOCKET_STATE
{
    DISCONNECT = 0,
    CONNECTING = 1,
    /// <summary>Idle: a request may be sent.</summary>
    MSGREADY = 2,
    /// <summary>A request is out and its reply is pending.</summary>
    MSGWAITING = 3,
}
