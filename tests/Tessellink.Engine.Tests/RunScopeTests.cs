namespace Tessellink.Engine.Tests;

/// <summary>Runs side by side in one process: what one run logs, makes and fires stays in that run.</summary>
public sealed class RunScopeTests
{
    [Fact]
    public void Each_run_has_its_own_world_and_context_and_a_frame_runs_in_the_run_that_made_its_world()
    {
        var first = new RunScope();
        var second = new RunScope();
        HeadlessHost a, b;
        using (RunScope.Enter(first)) a = new HeadlessHost();
        using (RunScope.Enter(second)) b = new HeadlessHost();
        try
        {
            using (RunScope.Enter(first))
            {
                Assert.Same(a.World, World.Current);
                Assert.Same(a.Context, EngineContext.Current);
            }
            Assert.False(a.World.Disposed);
            RunProbe probe;
            using (RunScope.Enter(second)) probe = new SceneObject("probe").AddComponent<RunProbe>();
            // Stepped from the shared run (or any other), the frame still runs in the world's own run.
            b.Step();
            a.Step();
            Assert.Same(second, probe.Seen);
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }

    private sealed class RunProbe : Component
    {
        public RunScope? Seen;
        protected internal override void Update() => Seen = RunScope.Current;
    }
}
