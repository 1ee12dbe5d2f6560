/*
 * Runs the text and image download routines of G.ResourceManager against a small web server on the
 * loopback address. A test opens a GameHost, calls G.Init so that the manager exists, wraps the
 * address in a request object and hands the routine to StartRoutine. The outcome is read from the
 * request's own flags once the routine is done, not from a return value. Real answers arrive on
 * other threads, so those tests wait with StepUntilReal, while the time-out tests move the host's
 * clock with StepSeconds.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public sealed class DownloadTests
{
    /// <summary>
    /// The one body that the image test expects to be kept as a texture, with "png" as its format.
    /// </summary>
    private static readonly byte[] Png = Convert.FromHexString(
        "89504E470D0A1A0A0000000D4948445200000001000000010806000000" + "1F15C4890000000D49444154789C6360000000000500010D0A2DB40000000049454E44AE426082");

    /// <summary>A loopback web server with a few fixed answers; "/silent" is accepted and never answered.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        /// <summary>
        /// Requests to "/silent", kept so that Dispose can abort them. Serve adds from a pool
        /// thread while Dispose runs on the test's thread, hence the lock on the list.
        /// </summary>
        private readonly List<HttpListenerContext> _held = new();

        public LoopbackServer()
        {
            // HttpListener needs a port number in its prefix, so a socket bound to port 0 gets a
            // free one from the system. It is stopped before the listener starts, as both cannot
            // hold the port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // The closing slash is required by HttpListener and lets tests append a bare name:
            // "text" becomes "/text".
            Prefix = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Prefix);
            _listener.Start();
            // The listener is already started here, so a request sent before Serve reaches its
            // first await waits in the queue and is not refused.
            _ = Task.Run(Serve);
        }

        public string Prefix { get; }

        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Closing the listener in Dispose makes the pending wait throw, and that is the
                // way out of the loop.
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                var path = ctx.Request.Url!.AbsolutePath;
                if (path == "/silent")
                {
                    // No answer is written and the response stays open, so only the client's own
                    // time-out can end such a request.
                    lock (_held) _held.Add(ctx);
                    continue;
                }
                byte[] body = path switch
                {
                    "/text" => Encoding.UTF8.GetBytes("블록 퍼즐 ok"),
                    "/empty" => [],
                    "/image.png" => Png,
                    "/notimage" => Encoding.UTF8.GetBytes("<html>not an image</html>"),
                    _ => Encoding.UTF8.GetBytes("missing"),
                };
                // This list has to name the same paths as the switch above. A path added only
                // there would send its body with status 404.
                ctx.Response.StatusCode = path is "/text" or "/empty" or "/image.png" or "/notimage" ? 200 : 404;
                ctx.Response.ContentType = path == "/text" ? "text/plain; charset=utf-8" : "application/octet-stream";
                await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
        }

        public void Dispose()
        {
            // The held responses are dropped first, then the listener is closed, which also ends
            // Serve.
            lock (_held) foreach (var c in _held) c.Response.Abort();
            _listener.Close();
        }
    }

    /// <summary>
    /// "empty" and "missing" both leave Text as "", so only IsFailed separates them. The 404 body
    /// "missing" must not show up in Text. IsLoaded is true in all three rows: it says that the
    /// download ended, not that it succeeded.
    /// </summary>
    [Theory]
    [InlineData("text", "블록 퍼즐 ok", false)]
    [InlineData("empty", "", false)]
    [InlineData("missing", "", true)]
    public void A_download_ends_loaded_and_tells_failure_from_an_empty_success(string path, string text, bool failed)
    {
        using var server = new LoopbackServer();
        using var game = new GameHost();
        G.Init();
        var request = new DownloadRequest(server.Prefix + path);

        var routine = G.ResourceManager.StartRoutine(G.ResourceManager.ProcessDownloadFile(request, 30));
        Assert.True(game.StepUntilReal(() => routine.IsDone));

        Assert.True(request.IsLoaded);
        Assert.Equal(text, request.Text);
        Assert.Equal(failed, request.IsFailed);
        Assert.Equal(failed, game.Logs.Contains("ProcessDownloadFile WWW ERROR :: "));
    }

    [Fact]
    public void A_server_that_never_answers_ends_the_download_at_the_time_out()
    {
        using var server = new LoopbackServer();
        using var game = new GameHost();
        G.Init();
        var request = new DownloadRequest(server.Prefix + "silent");

        var routine = G.ResourceManager.StartRoutine(G.ResourceManager.ProcessDownloadFile(request, 0.5f));
        // 0.45 s lies just under the limit of 0.5 s and the next 0.1 s brings the total to 0.55 s,
        // so the routine may end neither early nor late.
        game.Host.StepSeconds(0.45);
        Assert.False(routine.IsDone);
        game.Host.StepSeconds(0.1);

        Assert.True(routine.IsDone);
        Assert.True(request.IsLoaded);
        Assert.True(request.IsFailed);
        Assert.Equal("", request.Text);
        Assert.True(game.Logs.Contains("ProcessDownloadFile WWW ERROR :: timeout"));
    }

    /// <summary>
    /// Both "" and null are refused before any frame is stepped: the routine is done when
    /// StartRoutine returns. IsLoaded stays false here, unlike after a failed download, where it
    /// becomes true.
    /// </summary>
    [Fact]
    public void An_empty_address_ends_at_once_without_loading()
    {
        using var game = new GameHost();
        G.Init();
        var text = new DownloadRequest("");
        var image = new Texture2DRequest(null);

        Assert.True(G.ResourceManager.StartRoutine(G.ResourceManager.ProcessDownloadFile(text, 5)).IsDone);
        Assert.True(G.ResourceManager.StartRoutine(G.ResourceManager.ProcessLoadTextureFromUrl(image)).IsDone);

        Assert.False(text.IsLoaded);
        Assert.False(image.IsLoaded);
        Assert.True(game.Logs.Contains("url is null"));
    }

    /// <summary>
    /// "notimage" is answered with status 200, so its failure has to come from the body, while
    /// "missing" fails with a 404. Either way the request ends loaded, failed and without a
    /// texture.
    /// </summary>
    [Theory]
    [InlineData("image.png", true)]
    [InlineData("notimage", false)]
    [InlineData("missing", false)]
    public void An_image_download_keeps_only_a_picture(string path, bool isImage)
    {
        using var server = new LoopbackServer();
        using var game = new GameHost();
        G.Init();
        using var request = new Texture2DRequest(server.Prefix + path);

        var routine = G.ResourceManager.StartRoutine(G.ResourceManager.ProcessLoadTextureFromUrl(request));
        Assert.True(game.StepUntilReal(() => routine.IsDone));

        Assert.True(request.IsLoaded);
        Assert.Equal(!isImage, request.IsFailed);
        Assert.Equal(isImage, request.Texture2D != null);
        if (isImage) Assert.Equal("png", request.Texture2D!.Format);
    }

    [Fact]
    public void An_image_download_times_out()
    {
        using var server = new LoopbackServer();
        using var game = new GameHost();
        G.Init();
        var request = new Texture2DRequest(server.Prefix + "silent");

        // The second argument is the time-out in seconds, and the 1.1 s stepped below goes just
        // past it.
        var routine = G.ResourceManager.StartRoutine(G.ResourceManager.ProcessLoadTextureFromUrl(request, 1));
        game.Host.StepSeconds(1.1);

        Assert.True(routine.IsDone);
        Assert.True(request.IsLoaded);
        Assert.True(request.IsFailed);
        Assert.Null(request.Texture2D);
    }
}
