using System.Collections;
using Tessellink.Engine;

namespace Tessellink.Net;

/// <summary>
/// The persistent network object (G.Net) through which the store back-ends run their server exchanges
/// strictly one at a time. Each call gets a sender of its own, so a late reply to an earlier call that
/// timed out can never be taken for the reply of a later one.
/// </summary>
public sealed class NetworkObject : Component, EventReceiver
{
    /// <summary>Calls started and not yet finished.</summary>
    public int _callCount;
    private bool _serving;

    public void Event(int msgType, MSG_paser? msg) { }

    /// <summary>
    /// Waits until no other call is being served, lets <paramref name="callAction"/> queue one request
    /// with the given sender, waits for its reply (about 5 s at most) and hands it to <paramref name="resultAction"/>.
    /// </summary>
    public IEnumerator ProcessCall(Action<EventReceiver>? callAction, Action<Net_ST.QueueObj>? resultAction)
    {
        _callCount++;
        try
        {
            while (_serving) yield return null;
            _serving = true;
            var sender = new ScriptNet();
            var result = new Net_ST.QueueObj();
            try
            {
                callAction?.Invoke(sender);
                yield return Net_ST.Receive_Routine(sender, result);
            }
            finally { _serving = false; }
            resultAction?.Invoke(result);
        }
        finally { _callCount--; }
    }
}
