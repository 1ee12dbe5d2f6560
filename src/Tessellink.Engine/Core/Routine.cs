using System.Collections;

namespace Tessellink.Engine;

/// <summary>
/// A resumable routine: an iterator stepped by the world. What it yields decides when it goes on:
/// <list type="bullet">
/// <item>null (or anything not listed): the next frame, after the per-frame steps;</item>
/// <item>a <see cref="Wait"/>: asked once a frame, from the next frame on, until it stops waiting (fixed
/// waits are asked at each fixed step instead);</item>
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
    internal bool Listed;
    private readonly World _world;

    internal Routine(World world, Component? host)
    {
        _world = world;
        Host = host;
    }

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
        Host?.HostedRoutines?.Remove(this);
        if (Listed) _world.Routines.FinishedSinceCompact++;
        var f = Finished;
        Finished = null;
        if (f != null) _world.RunGuarded(() => f(this), "A routine's finished callback failed:");
    }
}

internal enum WaitPhase { Frame, EndOfFrame, Fixed }

/// <summary>A condition a routine waits on. <see cref="Begin"/> runs when the routine yields it.</summary>
public abstract class Wait
{
    /// <summary>Frame and fixed times add up floats; a deadline this close counts as reached.</summary>
    internal const double TimeTolerance = 1e-6;

    protected internal virtual void Begin(World world) { }
    /// <summary>Asked once a frame (in the fixed phase for fixed waits); false lets the routine go on.</summary>
    protected internal abstract bool KeepWaiting(World world);
    /// <summary>True when the wait is asked in the fixed-step phase rather than once a frame.</summary>
    protected internal virtual bool InFixedStep => false;

    /// <summary>The instance a routine waits on. Timed waits keep their deadline in themselves, so each
    /// routine gets its own copy: one cached wait yielded by several routines still times each alone.</summary>
    internal virtual Wait ForRoutine() => this;
}

/// <summary>Waits the given number of scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    private double _until;
    protected internal override void Begin(World world) => _until = world.Time.Time + seconds - TimeTolerance;
    protected internal override bool KeepWaiting(World world) => world.Time.Time < _until;
    internal override Wait ForRoutine() => (Wait)MemberwiseClone();
}

/// <summary>Waits the given number of real seconds, whatever the time scale.</summary>
public class WaitForRealSeconds(float seconds) : Wait
{
    private double _until;
    protected internal override void Begin(World world) => _until = world.Time.UnscaledTime + seconds - TimeTolerance;
    protected internal override bool KeepWaiting(World world) => world.Time.UnscaledTime < _until;
    // A subclass may carry state its owner changes while it is waited on, so only this exact type is copied.
    internal override Wait ForRoutine() => GetType() == typeof(WaitForRealSeconds) ? (Wait)MemberwiseClone() : this;
}

/// <summary>Waits fixed steps of the 0.02 s clock adding up to the given seconds.</summary>
public class WaitForFixedTime(float seconds) : Wait
{
    private double _until;
    protected internal override void Begin(World world) => _until = world.Time.FixedTime + seconds - TimeTolerance;
    protected internal override bool KeepWaiting(World world) => world.Time.FixedTime < _until;
    protected internal override bool InFixedStep => true;
    internal override Wait ForRoutine() => GetType() == typeof(WaitForFixedTime) ? (Wait)MemberwiseClone() : this;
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
    internal int FinishedSinceCompact;

    internal RoutineScheduler(World world) { _world = world; }

    /// <summary>Routines that have not ended.</summary>
    public int Count => _running.Count - FinishedSinceCompact;

    /// <summary>Starts a routine with no host component (engine-owned work, tests).</summary>
    public Routine StartDetached(IEnumerator body) => Start(null, body);

    internal Routine Start(Component? host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(_world, host);
        if (host != null && (!host.IsAlive || !host.Owner.ActiveInHierarchy))
        {
            Log.Error($"Routine not started: {host} is inactive or destroyed.");
            r.Finish(null);
            return r;
        }
        r.Stack.Push(body);
        r.Listed = true;
        _running.Add(r);
        if (host != null) (host.HostedRoutines ??= new()).Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Component host)
    {
        if (host.HostedRoutines is not { Count: > 0 } hosted) return;
        foreach (var r in hosted.ToArray()) r.Finish(null);
    }

    internal void StopAllOn(SceneObject owner)
    {
        var components = owner.ComponentList;
        for (int i = 0; i < components.Count; i++) StopAll(components[i]);
    }

    internal void Step(WaitPhase phase)
    {
        long frame = _world.Time.FrameCount;
        // Routines started during this phase sit past the count taken here and wait for the next one.
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            if (_world.IsFailed) return;
            var r = _running[i];
            if (r.IsDone || r.Phase != phase) continue;
            if (phase == WaitPhase.Frame && r.ResumeFrame > frame) continue;
            switch (r.Waiting)
            {
                case Wait w:
                    if (w.InFixedStep != (phase == WaitPhase.Fixed)) continue;
                    bool keep;
                    _world.EnterGameCode();
                    try { keep = w.KeepWaiting(_world); }
                    catch (Exception e)
                    {
                        if (!Fail(r, e)) throw;
                        continue;
                    }
                    finally { _world.LeaveGameCode(); }
                    if (keep) continue;
                    break;
                case Routine other when !other.IsDone:
                    continue;
            }
            Advance(r);
        }
        if (phase == WaitPhase.Frame) ResumeWaitersOfEnded(count);
        if (FinishedSinceCompact > 0)
        {
            FinishedSinceCompact = 0;
            _running.RemoveAll(static r => r.IsDone);
        }
    }

    /// <summary>A routine waiting on one that ended later in this phase goes on in this frame too, as it
    /// would had it been asked after it; chains of waiting routines go on together.</summary>
    private void ResumeWaitersOfEnded(int count)
    {
        bool resumed = true;
        while (resumed && !_world.IsFailed)
        {
            resumed = false;
            for (int i = 0; i < count && i < _running.Count; i++)
            {
                var r = _running[i];
                if (r.IsDone || r.Phase != WaitPhase.Frame || r.Waiting is not Routine { IsDone: true }) continue;
                Advance(r);
                resumed = true;
            }
        }
    }

    private void Advance(Routine r)
    {
        r.Waiting = null;
        r.Phase = WaitPhase.Frame;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            _world.EnterGameCode();
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                if (!Fail(r, e)) throw;
                return;
            }
            finally { _world.LeaveGameCode(); }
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
                case Wait shared:
                    var w = shared.ForRoutine();
                    _world.EnterGameCode();
                    try { w.Begin(_world); }
                    catch (Exception e)
                    {
                        if (!Fail(r, e)) throw;
                        return;
                    }
                    finally { _world.LeaveGameCode(); }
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

    /// <summary>Ends the routine on its error; false when the error is fatal and must unwind further.</summary>
    private bool Fail(Routine r, Exception e)
    {
        bool absorbed = _world.Absorb(e, $"Routine on {(r.Host?.ToString() ?? "the engine")} failed:");
        r.Finish(e);
        return absorbed;
    }
}
