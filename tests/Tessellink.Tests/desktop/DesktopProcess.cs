using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tessellink.Tests;

/// <summary>Starts the built desktop executable as a child process and collects what it says.</summary>
internal static class DesktopProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);
    private const string PathFile = "desktop-host.path";
    private const string AssemblyFile = "Tessellink.Desktop.dll";

    public sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout ---\n{StandardOutput}\n--- stderr ---\n{StandardError}";
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayReason = "no display (DISPLAY and WAYLAND_DISPLAY are unset): run the tests under xvfb-run to open the real window";

    /// <summary>The desktop executable as the build recorded it beside the tests.</summary>
    public static string AssemblyPath
    {
        get
        {
            var record = Path.Combine(AppContext.BaseDirectory, PathFile);
            Assert.True(File.Exists(record), $"{record} is missing: the test project's build records where Tessellink.Desktop was built.");
            var path = File.ReadAllText(record).Trim();
            Assert.True(File.Exists(path) && Path.GetFileName(path) == AssemblyFile, $"The desktop executable {path} does not exist; build the solution first.");
            return path;
        }
    }

    /// <summary>The packaged assets folder the desktop executable runs with.</summary>
    public static string PackagedAssets => Path.Combine(Path.GetDirectoryName(AssemblyPath)!, "assets");

    public static async Task<Result> RunAsync(IEnumerable<string> args, IDictionary<string, string?>? environment = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        psi.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        using var process = Process.Start(psi) ?? throw new InvalidOperationException("Could not start dotnet.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var expiry = new CancellationTokenSource(timeout ?? DefaultTimeout);
        try { await process.WaitForExitAsync(expiry.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"The desktop process did not end within {(timeout ?? DefaultTimeout).TotalSeconds} s and was killed.\n" +
                        $"--- stderr ---\n{await stderr}");
        }
        return new Result(process.ExitCode, await stdout, await stderr);
    }

    /// <summary>Runs a developer scene for <paramref name="frames"/> frames into the screenshot <paramref name="shot"/>,
    /// with a data folder in <paramref name="temp"/>, and checks that it ran and the scene was there.</summary>
    public static async Task<Result> ShootSceneAsync(TempFolder temp, string scene, string shot, int frames)
    {
        var run = await RunAsync(["--scene", scene, "--screenshot", shot, "--after-frames", frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", temp.Combine("data"), "--no-dialogs"]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("There is no scene", run.StandardError);
        return run;
    }

    /// <summary>
    /// Runs a popup sheet against <paramref name="server"/> for <paramref name="frames"/> frames and checks
    /// that it ran and logged in; the screenshot is kept as <paramref name="keepName"/> when the shots are
    /// asked for; <paramref name="look"/>, when given, sees the screenshot. Returns the run and the number of
    /// colours sampled from the screenshot.
    /// </summary>
    public static async Task<(Result Run, int Colours)> ShootSheetAsync(Tessellink.TestServer.GameServer server, string scene, string keepName, int frames,
        string[]? moreArgs = null, Action<SkiaSharp.SKBitmap>? look = null)
    {
        using var temp = new TempFolder();
        string shot = temp.Combine(keepName);
        var run = await RunAsync(["--scene", scene, "--server", "127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture),
            "--data-dir", temp.Combine("data"), "--screenshot", shot, "--after-frames", frames.ToString(CultureInfo.InvariantCulture), "--no-dialogs",
            .. moreArgs ?? []]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Sheet: logged in to 127.0.0.1:{server.Port}", run.StandardError);
        using var bitmap = SkiaSharp.SKBitmap.Decode(shot);
        Assert.NotNull(bitmap);
        if (Environment.GetEnvironmentVariable(Tessellink.Tests.Lobby.LobbyWindowTests.KeepShotsVariable) is { Length: > 0 } keep)
            File.Copy(shot, System.IO.Path.Combine(keep, keepName), overwrite: true);
        look?.Invoke(bitmap);
        return (run, SampledColours(bitmap));
    }

    /// <summary>The colours of a screenshot sampled every fourth pixel, to the top four bits of each channel:
    /// a screen drawn with text, plates and icons has hundreds, a plain backdrop a handful.</summary>
    public static int SampledColours(SkiaSharp.SKBitmap bitmap)
    {
        var colours = new HashSet<uint>();
        for (int y = 0; y < bitmap.Height; y += 4)
            for (int x = 0; x < bitmap.Width; x += 4)
                colours.Add((uint)bitmap.GetPixel(x, y) >> 4);
        return colours.Count;
    }

    /// <summary>A fresh folder under the temporary folder, removed on dispose.</summary>
    public sealed class TempFolder : IDisposable
    {
        public TempFolder() => Directory.CreateDirectory(Path);

        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessellink-desktop-" + Guid.NewGuid().ToString("N"));

        public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
