using System.Collections;
using BenchmarkDotNet.Attributes;
using Tessellink.Engine;

namespace Tessellink.Bench;

/// <summary>
/// One engine frame with a scene of a few thousand components, most of them without per-frame work, as
/// the game's popups, rows and cells are. Read against the 16.7 ms frame budget.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(3000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        Log.WritesToStandardError = false;
        _host = new HeadlessHost();
        for (int i = 0; i < Components / 3; i++)
        {
            var row = new SceneObject("row" + i);
            row.AddComponent<Ticker>();
            row.AddComponent<Idle>();
            new SceneObject("cell", row).AddComponent<Idle>();
            if (i % 10 == 0) row.GetComponent<Ticker>()!.StartRoutine(EveryFrame());
        }
        _host.Step();
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool Frame() => _host.Step();

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        protected override void LateUpdate() => Ticks--;
    }

    private sealed class Idle : Component;
}
