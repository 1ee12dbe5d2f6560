namespace Tessellink.Net;

/// <summary>A throwaway sender: only its identity matters, so one request's reply can be told from another's.</summary>
public sealed class ScriptNet : EventReceiver
{
    public void Event(int msgType, MSG_paser? msg) { }
}
