using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Bench;

/// <summary>
/// A cold start, offline with the terms already accepted, from the engine's start to the first idle frame of
/// the lobby. Each launch is a process of its own, so every run is a real cold start. The frame loop runs
/// as fast as it can; the time the logo and eye-catch animations would take at 60 frames a second is
/// printed beside the figure with the resident memory, so the budget (under a second, under 200 MB)
/// is read without them.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class LobbyColdStartBench
{
    private const int MaxFrames = 5000;
    private string _dataDir = "";

    [IterationSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "tessellink-bench-" + Guid.NewGuid().ToString("N"));
        Log.WritesToStandardError = false;
    }

    [Benchmark]
    public int ColdStartToIdleLobby()
    {
        using var host = new HeadlessHost(_dataDir, GameData.AssetsRoot);
        // A returning player: the terms were accepted on an earlier run.
        STD.I.MAINMENU_POLICY = true;
        GameBoot.Start(host.Context, new LaunchOptions { Offline = true });
        int frames = 0;
        while (frames < MaxFrames && !IsIdle(host.World))
        {
            if (!host.Step()) throw new InvalidOperationException("the frame loop failed before the lobby was idle");
            frames++;
        }
        Console.WriteLine($"// lobby idle after {frames} frames ({frames / 60.0:0.00} s of logo and eye-catch animation at 60 Hz); resident memory {Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024)} MB");
        return frames;
    }

    private static bool IsIdle(World world) =>
        world.FindComponent<SceneMain>() is { } lobby && lobby.m_UI_SATATE == SceneMain.UI_STATE.READY_TOUCH
        && !lobby.m_PopupParent.Children.Any(c => c.IsAlive);

    [IterationCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
