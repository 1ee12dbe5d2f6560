namespace Tessellink.Net;

/// <summary>
/// Everything that talks to the game server receives its replies, pushes and connection notices here,
/// always on the main thread. <paramref name="msg"/> is positioned at the first payload token; it is
/// null for the four socket-state notices (<see cref="MSG_TYPE.SOCKET_DISCONNECT"/> to
/// <see cref="MSG_TYPE.SOCKET_MSGWAITING"/>).
/// </summary>
public interface EventReceiver
{
    void Event(int msgType, MSG_paser? msg);
}
