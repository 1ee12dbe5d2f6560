using System.Net;
using System.Net.Sockets;
using Tessellink.Engine;

namespace Tessellink.Net;

/// <summary>TCP connections to the game server. The name lookup and the connect run off the main thread.</summary>
internal sealed class TcpNetConnector : INetConnector
{
    public static readonly TcpNetConnector Instance = new();

    public Task<INetConnection> ConnectAsync(string host, int port, CancellationToken cancel)
    {
        // The name lookup cannot be cancelled, so the time limit is kept on the outside; a connection
        // that still comes after it has run out is closed.
        var inner = Task.Run(() => ConnectCore(host, port, cancel), CancellationToken.None);
        var outer = inner.WaitAsync(cancel);
        inner.ContinueWith(t => { if (outer.IsCanceled && t.IsCompletedSuccessfully) t.Result.Close(); }, TaskScheduler.Default);
        return outer;
    }

    private static async Task<INetConnection> ConnectCore(string host, int port, CancellationToken cancel)
    {
        var address = NetSocket.GetIpAddress(host);
        Socket socket;
        try
        {
            socket = new Socket(address?.AddressFamily ?? AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        }
        catch (SocketException e)
        {
            Net_ST.DevLog("ipv6 AddressFamily 생성 실패 : " + e.Message);
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        }
        try
        {
            // To the host name, as the address only decided the family.
            await socket.ConnectAsync(host, port, cancel).ConfigureAwait(false);
            socket.NoDelay = true;
            return new TcpNetConnection(socket);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private sealed class TcpNetConnection(Socket socket) : INetConnection
    {
        public bool Connected => socket.Connected;

        public ValueTask<int> ReceiveAsync(Memory<byte> buffer) => socket.ReceiveAsync(buffer, SocketFlags.None);

        public int Available
        {
            get
            {
                try { return socket.Available; }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return 0; }
            }
        }

        public void Send(ReadOnlySpan<byte> bytes)
        {
            while (bytes.Length > 0)
            {
                int n = socket.Send(bytes, SocketFlags.None);
                bytes = bytes[n..];
            }
        }

        public void Close()
        {
            try
            {
                if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException e) { Log.Warning("Socket 종료 실패:" + e.Message); }
            finally { socket.Dispose(); }
        }
    }
}
