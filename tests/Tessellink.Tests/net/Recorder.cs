using Tessellink.Net;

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
