/*
 * Checks how the engine treats an error that must stop the game, as against one that is logged and
 * passed over. The main test makes a probe, a routine, an end-of-frame hook or a scene build throw
 * a FatalErrorException, runs one frame, and expects the world to fail with the inner cause and to
 * refuse further frames. The other tests cover exit, RaiseFatal, and a scope that hands step
 * errors to the caller. World and log are shared process state, hence the engine collection.
 */
using System.Collections;
using System.Reflection;

namespace Tessellink.Engine.Tests;

[Collection("engine")]
public sealed class FatalErrorTests : EngineTest
{
    /// <summary>
    /// Compared by reference, so the world has to keep this very exception, taken out of whatever
    /// wrapped it.
    /// </summary>
    private static readonly Exception Cause = new InvalidOperationException("settings unreadable");

    /// <summary>
    /// Each text must match a branch in the test below exactly. A name without a branch makes
    /// nothing throw, and the case then fails because the frame succeeds.
    /// </summary>
    public static TheoryData<string> FatalPlaces => new()
    {
        "Start", "FixedUpdate", "Update", "LateUpdate", "routine", "wait", "end-of-frame routine",
        "hook", "scene build", "Awake of a component added in Update", "wrapped in TargetInvocationException",
        "wrapped in AggregateException",
    };

    [Theory]
    [MemberData(nameof(FatalPlaces))]
    public void AFatalErrorStopsTheFrameLoopAndIsNotLoggedAsAnOrdinaryError(string where)
    {
        var fatal = new FatalErrorException(Cause);
        Action<Probe> boom = _ => throw fatal;
        var o = new SceneObject("o");
        bool wentOnAfterAdd = false;
        AddProbe(o, "First", p =>
        {
            switch (where)
            {
                case "Start": p.OnStartDo = boom; break;
                case "FixedUpdate": p.OnFixedDo = boom; break;
                case "Update": p.OnUpdateDo = boom; break;
                case "LateUpdate": p.OnLateDo = boom; break;
                case "Awake of a component added in Update":
                    p.OnUpdateDo = x =>
                    {
                        // Attaching to an active object runs Awake inside AddComponent, so the
                        // fatal error has to pass out through that call. The flag on the next line
                        // stays false only if it does.
                        x.Owner.AddComponent(new Probe(J, "Late") { OnAwakeDo = boom });
                        wentOnAfterAdd = true;
                    };
                    break;
                case "wrapped in TargetInvocationException": p.OnUpdateDo = _ => throw new TargetInvocationException(fatal); break;
                // InnerException of an AggregateException is its first entry, here the
                // IOException, so the fatal error is found only by searching the whole list.
                case "wrapped in AggregateException": p.OnUpdateDo = _ => throw new AggregateException(new IOException(), fatal); break;
            }
        });
        var second = AddProbe(o, "Second");
        var host = o.AddComponent<RoutineHost>();
        // Throws on being resumed after its single wait. In the "wait" case the WaitUntil
        // condition itself throws, so the body never gets that far.
        IEnumerator Throws(object? wait) { yield return wait; throw fatal; }
        if (where == "routine") host.Run(Throws(null));
        if (where == "end-of-frame routine") host.Run(Throws(WaitForEndOfFrame.Instance));
        if (where == "wait") host.Run(Throws(new WaitUntil(() => throw fatal)));
        if (where == "hook") World.AddEndOfFrameHook(() => throw fatal);
        if (where == "scene build")
        {
            World.RegisterScene("Broken", () => throw fatal);
            AddProbe(o, "Loader", p => p.OnUpdateDo = _ => World.LoadScene("Broken"));
        }

        // A long frame, so that it has fixed steps.
        Assert.False(World.Step(0.05f));
        Assert.True(World.IsFailed);
        Assert.Same(Cause, World.FatalError);
        Assert.False(wentOnAfterAdd);
        // Ordinary step errors are logged as "<step> of <type> on <object> failed:", so this
        // fragment would betray one.
        Assert.DoesNotContain(Logged.Entries, e => e.Text.Contains(" failed:", StringComparison.Ordinal));
        Assert.True(Logged.Contains("The game stopped on a fatal error", LogLevel.Error));

        // No further frame runs.
        long frame = Frame;
        // Counted after the failure, because Second has already updated in that frame when the
        // error came from LateUpdate, but not when it came from First's Update.
        int updates = J.Count("Second.Update");
        Assert.False(Host.Step(3));
        Assert.Equal(frame, Frame);
        Assert.Equal(updates, J.Count("Second.Update"));
        _ = second;
    }

    [Fact]
    public void AFatalErrorAtExitIsKeptNotLoggedAsAnExitStepFailure()
    {
        World.AddEndOfFrameHook(() => { if (World.Time.FrameCount > 0) throw new FatalErrorException(Cause); });
        var world = World;
        Host.Step(1); // the frame's own hook run fails the world
        Assert.Same(Cause, world.FatalError);
        // TearDown disposes the host again, so a second Dispose must be harmless.
        Host.Dispose();
        Assert.False(Logged.Contains("Exit step failed"));
    }

    [Fact]
    public void OnceRaiseFatalWasCalledAnyLaterErrorEndsTheFrameInstead()
    {
        var o = new SceneObject("o");
        AddProbe(o, "Raiser", p => p.OnUpdateDo = x => { if (Frame == 2) x.World.RaiseFatal(Cause); });
        AddProbe(o, "After");
        Assert.True(Host.Step());
        Assert.False(Host.Step());
        Assert.Same(Cause, World.FatalError);
        // After is attached behind Raiser, so its one update belongs to frame 1; frame 2 ended
        // before reaching it.
        Assert.Equal(1, J.Count("After.Update"));
    }

    [Fact]
    public void AnOrdinaryErrorAfterAFatalOneIsNotLoggedAsIfTheGameWentOn()
    {
        var o = new SceneObject("o");
        AddProbe(o, "Raiser", p => p.OnUpdateDo = x =>
        {
            x.World.RaiseFatal(Cause);
            throw new InvalidOperationException("follow-on");
        });
        Assert.False(Host.Step());
        Assert.False(Logged.Contains("follow-on"));
    }

    /// <summary>
    /// Awake runs inside AddProbe, so within the scope the same exception object surfaces from that
    /// call instead of going to the log.
    /// </summary>
    [Fact]
    public void AStepErrorInsideAPropagatingScopeReachesTheCallerAndIsNotLogged()
    {
        var o = new SceneObject("manager");
        var error = new InvalidOperationException("cannot start");

        using (World.PropagateStepErrors())
        {
            Assert.Same(error, Assert.Throws<InvalidOperationException>(() => AddProbe(o, "M", p => p.OnAwakeDo = _ => throw error)));
        }
        Assert.False(Logged.Contains("cannot start"));

        // Outside the scope the same kind of error is an ordinary one again: logged, passed over.
        AddProbe(o, "N", p => p.OnAwakeDo = _ => throw new InvalidOperationException("later"));
        Assert.True(Logged.Contains("later", LogLevel.Error));
        Assert.False(World.IsFailed);
    }
}
