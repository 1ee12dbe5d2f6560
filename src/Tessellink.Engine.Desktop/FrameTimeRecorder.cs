using System.Diagnostics;

namespace Tessellink.Engine.Desktop;

/// <summary>One presented frame: the time the host spent stepping the world, drawing and presenting it,
/// what the game was doing (the phase and screen change a scripted run names) and what the garbage
/// collector did meanwhile, and what the UI sent to the GPU: draw calls, triangles, and the pixels they cover
/// as a share of the window (2.5: the window filled two and a half times over).</summary>
public readonly record struct FrameTime(
    int Index, string Phase, string? Change, int Steps,
    double UpdateMs, double DrawMs, double PresentMs,
    int Collections, long AllocatedBytes,
    int DrawCalls, int Triangles, float Overdraw)
{
    /// <summary>The frame's whole cost: from its first world step to the end of its present.</summary>
    public double TotalMs => UpdateMs + DrawMs + PresentMs;
}

/// <summary>
/// Records every frame of the desktop window: the host tells it when a frame's world steps, its draw and
/// its present start and end; whoever drives the run names the phase (a screen, a drag) and marks screen
/// changes. Only the idle wait between frames is left out, so a frame's time is what it cost this machine.
/// </summary>
public sealed class FrameTimeRecorder
{
    private readonly List<FrameTime> _frames = new(8192);
    private long _stepStarted;
    private long _drawStarted;
    private long _presentStarted;
    private double _updateMs;
    private double _drawMs;
    private int _steps;
    private int _collectionsAtStart;
    private long _allocatedAtStart;
    private bool _inFrame;
    private int _drawCalls;
    private int _triangles;
    private float _overdraw;

    public string Phase { get; set; } = "start";

    /// <summary>The screen change under way (from the tap that starts it until the new screen rests), or null.</summary>
    public string? Change { get; set; }

    public IReadOnlyList<FrameTime> Frames => _frames;

    public static int CollectionsSoFar() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);

    internal void StepStarting()
    {
        if (!_inFrame)
        {
            _inFrame = true;
            _updateMs = _drawMs = 0;
            _steps = 0;
            _collectionsAtStart = CollectionsSoFar();
            _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
        _stepStarted = Stopwatch.GetTimestamp();
    }

    internal void StepDone()
    {
        _updateMs += Stopwatch.GetElapsedTime(_stepStarted).TotalMilliseconds;
        _steps++;
    }

    internal void DrawStarting()
    {
        if (!_inFrame) StepStarting();
        _drawStarted = Stopwatch.GetTimestamp();
    }

    internal void DrawDone(UiRenderer? ui, int windowPixels)
    {
        _drawMs += Stopwatch.GetElapsedTime(_drawStarted).TotalMilliseconds;
        if (ui != null)
        {
            _drawCalls = ui.DrawCalls;
            var buffer = ui.Batcher.Buffer;
            _triangles = buffer.IndexCount / 3;
            _overdraw = windowPixels > 0 ? (float)(CoveredPixels(buffer) / windowPixels) : 0;
        }
        _presentStarted = Stopwatch.GetTimestamp();
    }

    /// <summary>The area of every triangle drawn, in window pixels (not clipped by scissors).</summary>
    private static double CoveredPixels(TriangleBuffer<Microsoft.Xna.Framework.Graphics.Texture2D> buffer)
    {
        var v = buffer.VertexArray;
        var idx = buffer.IndexArray;
        double sum = 0;
        for (int i = 0; i + 2 < buffer.IndexCount; i += 3)
        {
            var a = v[idx[i]].Position;
            var b = v[idx[i + 1]].Position;
            var c = v[idx[i + 2]].Position;
            sum += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5;
        }
        return sum;
    }

    internal void Presented()
    {
        if (!_inFrame) return;
        double presentMs = Stopwatch.GetElapsedTime(_presentStarted).TotalMilliseconds;
        _frames.Add(new FrameTime(_frames.Count, Phase, Change, _steps, _updateMs, _drawMs, presentMs,
            CollectionsSoFar() - _collectionsAtStart, GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart,
            _drawCalls, _triangles, _overdraw));
        _inFrame = false;
    }
}
