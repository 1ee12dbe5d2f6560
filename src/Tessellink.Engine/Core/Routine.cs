using System.Collections;

namespace Tessellink.Engine;

/// <summary>
/// A resumable routine: an iterator stepped by the world. What it yields decides when it goes on:
/// <list type="bullet">
/// <item>null (or anything not listed): the next frame, after the per-frame steps;</item>
/// <item>a <see cref="Wait"/>: asked once a frame, from the next frame on, until it stops waiting;</item>
/// <item>an <see cref="IEnumerator"/>: run as a nested routine at once, and this one goes on when it ends;</item>
/// <item>a <see cref="Routine"/>: go on once that routine has ended;</item>
/// <item><see cref="WaitForEndOfFrame"/>: the end of this frame; <see cref="WaitForFixedStep"/>: the next fixed step.</item>
/// </list>
/// An exception ends the routine (and its nested ones); it is logged and the frame goes on.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal long ResumeFrame;
    internal WaitPhase Phase;

    internal Routine(Component? host) { Host = host; }

    public Component? Host { get; }
    public bool IsDone { get; private set; }
    public Exception? Error { get; private set; }
    public event Action<Routine>? Finished;

    public void Stop() => Finish(null);

    internal void Finish(Exception? error)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        Stack.Clear();
        Waiting = null;
        var f = Finished;
        Finished = null;
        f?.Invoke(this);
    }
}

internal enum WaitPhase { Frame, EndOfFrame, Fixed }

/// <summary>A condition a routine waits on. <see cref="Begin"/> runs when the routine yields it.</summary>
public abstract class Wait
{
    protected internal virtual void Begin(World world) { }
    /// <summary>Asked once a frame (in the fixed phase for fixed waits); false lets the routine go on.</summary>
    protected internal abstract bool KeepWaiting(World world);
    /// <summary>True when the wait is asked in the fixed-step phase rather than once a frame.</summary>
    protected internal virtual bool InFixedStep => false;
}

/// <summary>Waits the given number of scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    private double _until;
    protected internal override void Begin(World world) => _until = world.Time.Time + seconds;
    protected internal override bool KeepWaiting(World world) => world.Time.Time < _until;
}

/// <summary>Waits the given number of real seconds, whatever the time scale.</summary>
public class WaitForRealSeconds(float seconds) : Wait
{
    private double _until;
    protected internal override void Begin(World world) => _until = world.Time.UnscaledTime + seconds;
    protected internal override bool KeepWaiting(World world) => world.Time.UnscaledTime < _until;
}

/// <summary>Waits fixed steps of the 0.02 s clock adding up to the given seconds.</summary>
public class WaitForFixedTime(float seconds) : Wait
{
    private double _until;
    protected internal override void Begin(World world) => _until = world.Time.FixedTime + seconds - 1e-6;
    protected internal override bool KeepWaiting(World world) => world.Time.FixedTime < _until;
    protected internal override bool InFixedStep => true;
}

/// <summary>Waits until the condition holds; asked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    protected internal override bool KeepWaiting(World world) => !condition();
}

/// <summary>Waits while the condition holds; asked once a frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    protected internal override bool KeepWaiting(World world) => condition();
}

/// <summary>Goes on at the end of the current frame, after the late steps.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Goes on at the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Steps every running routine; owned by the world.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineScheduler(World world) { _world = world; }

    public int Count => _running.Count;

    /// <summary>Starts a routine with no host component (engine-owned work, tests).</summary>
    public Routine StartDetached(IEnumerator body) => Start(null, body);

    internal Routine Start(Component? host, IEnumerator body)
    {
        var r = new Routine(host);
        if (host != null && (!host.IsAlive || !host.Owner.ActiveInHierarchy))
        {
            Log.Error($"Routine not started: {host} is inactive or destroyed.");
            r.Finish(null);
            return r;
        }
        r.Stack.Push(body);
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Component host)
    {
        foreach (var r in _running.ToArray()) if (r.Host == host) r.Finish(null);
    }

    internal void StopAllOn(SceneObject owner)
    {
        foreach (var r in _running.ToArray())
            if (r.Host != null && r.Host.Owner == owner) r.Finish(null);
    }

    internal void Step(WaitPhase phase)
    {
        long frame = _world.Time.FrameCount;
        foreach (var r in _running.ToArray())
        {
            if (r.IsDone || r.Phase != phase) continue;
            if (phase == WaitPhase.Frame && r.ResumeFrame > frame) continue;
            if (_world.IsFailed) return;
            switch (r.Waiting)
            {
                case Wait w:
                    if (w.InFixedStep != (phase == WaitPhase.Fixed)) continue;
                    bool keep;
                    try { keep = w.KeepWaiting(_world); }
                    catch (Exception e) { Fail(r, e); continue; }
                    if (keep) continue;
                    break;
                case Routine other when !other.IsDone:
                    continue;
            }
            Advance(r);
        }
        _running.RemoveAll(r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        r.Waiting = null;
        r.Phase = WaitPhase.Frame;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(r, e); return; }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Waiting = other;
                    r.ResumeFrame = _world.Time.FrameCount;
                    return;
                case Wait w:
                    try { w.Begin(_world); }
                    catch (Exception e) { Fail(r, e); return; }
                    r.Waiting = w;
                    r.Phase = w.InFixedStep ? WaitPhase.Fixed : WaitPhase.Frame;
                    r.ResumeFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    r.Phase = WaitPhase.EndOfFrame;
                    return;
                case WaitForFixedStep:
                    r.Phase = WaitPhase.Fixed;
                    return;
                default:
                    r.ResumeFrame = _world.Time.FrameCount + 1;
                    return;
            }
        }
        r.Finish(null);
    }

    private void Fail(Routine r, Exception e)
    {
        if (_world.TreatAsFatal(e)) { r.Finish(e); return; }
        Log.Error($"Routine on {(r.Host?.ToString() ?? "the engine")} failed:", e);
        r.Finish(e);
    }
}
