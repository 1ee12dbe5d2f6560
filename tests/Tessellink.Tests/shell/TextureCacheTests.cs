/*
 * Checks the picture cache behind STM.Load_Texture: file naming, reading from disk, storing a
 * download and clearing out old files. The tests find the cache through STM.CacheFilePath and
 * compare bytes with one shared picture. Downloads come from PictureServer, whose request count
 * tells a cache hit from a download. Load runs the routine by stepping the game's frames, so the
 * GameHost has to exist before it is called.
 */
using System.Net;
using System.Net.Sockets;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Tests.Shell;

public sealed class TextureCacheTests
{
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    [Fact]
    public void Cache_names_are_stable_and_differ_per_address()
    {
        string a = STM.CacheFileName("https://cdn.example/banner/1.png");
        Assert.Equal(a, STM.CacheFileName("https://cdn.example/banner/1.png"));
        Assert.NotEqual(a, STM.CacheFileName("https://cdn.example/banner/2.png"));
        // A fixed expected name: a different way of deriving names would leave pictures already on
        // disk unfound.
        Assert.Equal("9f86d081884c7d659a2feaa0c55ad015a3bf4f1b2b0b822cd15d6c15b0f00a08", STM.CacheFileName("test"));
    }

    [Fact]
    public void A_cached_picture_is_read_without_a_download()
    {
        using var game = new GameHost();
        const string url = "http://127.0.0.1:9/never-served.png";
        string path = STM.CacheFilePath(url)!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png);
        STM.Texture2DResult? got = null;
        var r = G.App.StartRoutine(STM.I.Load_Texture(url, x => got = x));
        // No frame has been stepped: with the file in place the routine ends within StartRoutine
        // itself.
        Assert.True(r.IsDone);
        Assert.Equal(Png, got!.m_texture!.Data);
    }

    /// <summary>A loopback web server that answers every address with the picture and counts the requests.</summary>
    private sealed class PictureServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private int _requests;

        public PictureServer()
        {
            // The prefix needs a port number, so a socket bound to port 0 has the system pick a
            // free one and is stopped before the listener takes it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Prefix = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Prefix);
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext ctx;
                    // Closing the listener makes the pending wait throw, which is how Dispose ends
                    // this loop.
                    try { ctx = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    // Counted before the answer goes out, so a client that has its picture is
                    // already in the count. The loop runs apart from the test's thread, hence the
                    // interlocked access.
                    Interlocked.Increment(ref _requests);
                    await ctx.Response.OutputStream.WriteAsync(Png);
                    ctx.Response.Close();
                }
            });
        }

        public string Prefix { get; }
        public int Requests => Volatile.Read(ref _requests);
        public void Dispose() => _listener.Close();
    }

    /// <summary>
    /// Returns what the callback received, or null if it was not called. The limit is ten seconds
    /// of real time rather than a number of frames, because the server answers on its own schedule;
    /// the short sleep gives it time to run.
    /// </summary>
    private static STM.Texture2DResult? Load(GameHost game, string url)
    {
        STM.Texture2DResult? got = null;
        var r = G.App.StartRoutine(STM.I.Load_Texture(url, x => got = x));
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!r.IsDone && DateTime.UtcNow < until)
        {
            game.Host.Step();
            Thread.Sleep(2);
        }
        Assert.True(r.IsDone, "the load did not end");
        return got;
    }

    [Fact]
    public void A_download_is_cached_once_and_a_cache_that_cannot_be_written_still_answers()
    {
        using var server = new PictureServer();
        using (var game = new GameHost())
        {
            string url = server.Prefix + "banner.png";
            Assert.Equal(Png, Load(game, url)!.m_texture!.Data);
            Assert.Equal(Png, File.ReadAllBytes(STM.CacheFilePath(url)!));
            // This load has to come from the file, as the request count stays at 1.
            Assert.Equal(Png, Load(game, url)!.m_texture!.Data);
            Assert.Equal(1, server.Requests);
        }
        using (var game = new GameHost())
        {
            // A file where the cache folder should be: the picture cannot be kept, but it is handed over.
            string url = server.Prefix + "other.png";
            string folder = Path.GetDirectoryName(STM.CacheFilePath(url)!)!;
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            File.WriteAllText(folder, "in the way");
            Assert.Equal(Png, Load(game, url)!.m_texture!.Data);
            Assert.True(game.Logs.Contains("Load_Texture: could not cache"));
        }
    }

    [Fact]
    public void A_download_into_a_full_cache_removes_the_oldest_pictures_only()
    {
        using var server = new PictureServer();
        using var game = new GameHost();
        string url = server.Prefix + "new.png";
        string folder = Path.GetDirectoryName(STM.CacheFilePath(url)!)!;
        Directory.CreateDirectory(folder);
        var start = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The new picture brings the folder to MaxCachedPictures + 7 files, so the seven oldest,
        // old000 to old006, have to go and old007 is the first to stay.
        const int older = STM.MaxCachedPictures + 6;
        for (int i = 0; i < older; i++)
        {
            string file = Path.Combine(folder, "old" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllBytes(file, Png);
            // Set by hand a minute apart, since files written in a quick loop could share a time
            // and leave their order open.
            File.SetLastWriteTimeUtc(file, start.AddMinutes(i));
        }
        Assert.Equal(Png, Load(game, url)!.m_texture!.Data);
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).ToHashSet();
        Assert.Equal(STM.MaxCachedPictures, left.Count);
        Assert.Contains(Path.GetFileName(STM.CacheFilePath(url)!), left);
        // The newest of the old ones stay, the oldest went.
        Assert.Contains("old" + (older - 1).ToString("D3", System.Globalization.CultureInfo.InvariantCulture), left);
        Assert.DoesNotContain("old000", left);
        Assert.Contains("old" + (older - STM.MaxCachedPictures + 1).ToString("D3", System.Globalization.CultureInfo.InvariantCulture), left);
        Assert.DoesNotContain("old" + (older - STM.MaxCachedPictures).ToString("D3", System.Globalization.CultureInfo.InvariantCulture), left);
    }
}
