using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessellink.TestServer;

/// <summary>
/// A small HTTP server on 127.0.0.1 (a free port) for the pictures the game downloads: a GET of a path
/// the picture source knows answers its PNG; anything else is 404. One request a connection, closed after
/// the answer. The game server's own host serves the stand-in games' pictures under /offerwall/.
/// </summary>
public sealed class PictureHost(Func<string, byte[]?> pictures) : IDisposable
{
    public const string OfferWallFolder = "/offerwall/";
    private const int MaxRequestBytes = 8192;
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public int Port { get; private set; }
    public string BaseUrl => "http://127.0.0.1:" + Port;
    /// <summary>Paths asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    public PictureHost Start()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
        return this;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Serve(socket);
        }
    }

    private async Task Serve(Socket socket)
    {
        using var s = new NetworkStream(socket, ownsSocket: true);
        try
        {
            var buffer = new byte[MaxRequestBytes];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = await s.ReadAsync(buffer.AsMemory(read), _stop.Token).ConfigureAwait(false);
                if (n == 0) break;
                read += n;
                if (Encoding.ASCII.GetString(buffer, 0, read).Contains("\r\n\r\n", StringComparison.Ordinal)) break;
            }
            string head = Encoding.ASCII.GetString(buffer, 0, read);
            string[] line = head.Split("\r\n")[0].Split(' ');
            string path = line.Length >= 2 && line[0] == "GET" ? line[1] : "";
            lock (Requests) Requests.Add(path);
            byte[]? body = path.Length > 0 ? pictures(path) : null;
            string status = body == null ? "404 Not Found" : "200 OK";
            body ??= Encoding.ASCII.GetBytes("not found");
            string type = status == "200 OK" ? "image/png" : "text/plain";
            var header = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await s.WriteAsync(header, _stop.Token).ConfigureAwait(false);
            await s.WriteAsync(body, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
            // The game went away mid-answer; nothing to tell.
        }
    }

    /// <summary>The stand-in games' pictures, GET /offerwall/NAME.png.</summary>
    public static byte[]? OfferWallPicture(string path) =>
        path.StartsWith(OfferWallFolder, StringComparison.Ordinal) ? OfferWallGames.Picture(path[OfferWallFolder.Length..]) : null;

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
