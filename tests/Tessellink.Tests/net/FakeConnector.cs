/*
 * Answers each connect by the value Next holds at the moment of the call, so a test sets it before
 * the client connects. Only a successful outcome adds to Connections, while Attempts also counts
 * calls that fail or hang.
 */
using Tessellink.Net;

namespace Tessellink.Tests.Net;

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
                // The token is cancelled from the start, so the task is too, whatever state the
                // caller's token is in.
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
