using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Bench;

/// <summary>
/// A server pushing 100,000 chat lines of 1 KB at once: the receive side queues them as its worker does,
/// then the main thread's per-frame receive step reads the backlog down. The memory diagnoser gives what
/// the flood allocates; beside the figure the memory the waiting lines still hold once the flood is in,
/// and the most lines that waited, are printed. Read the held figure against the backlog's cap (a few MB),
/// not against the machine: without the cap every line stayed, some 70 MB for this flood.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class NetFloodBench
{
    private const int Lines = 100_000;
    private const int LineBytes = 1024;
    private string _dataDir = "";
    private HeadlessHost? _host;
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WritesToStandardError = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "tessellink-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(_dataDir, GameData.AssetsRoot);
        _text = new StringBuilder().Append('가', LineBytes / 3).ToString();
    }

    [Benchmark]
    public int FloodThenReadDown()
    {
        var socket = Net_ST.I.Socket;
        socket.ResetPendingPeak();
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int i = 0; i < Lines; i++) socket.EnqueueReceived("CHAT|bot" + i + "|" + _text);
        long held = GC.GetTotalMemory(forceFullCollection: true) - before;
        int frames = 0;
        while (socket.PendingLineCount > 0)
        {
            socket.Receive();
            frames++;
        }
        Console.WriteLine($"// {Lines} lines of {LineBytes} bytes: at most {socket.PendingLinePeak} waited, {held / (1024.0 * 1024.0):0.0} MB held after the flood, read down in {frames} frames");
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
