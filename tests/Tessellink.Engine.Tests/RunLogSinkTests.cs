/*
 * Registers a log sink inside one run and checks that it hears only that run's lines, and none
 * after its disposal, even when that is done from another run.
 */
namespace Tessellink.Engine.Tests;

public sealed class RunLogSinkTests
{
    [Fact]
    public void A_run_sink_hears_the_lines_of_its_own_run_until_disposed_from_any_run()
    {
        var heard = new List<string>();
        IDisposable sink;
        var mine = new RunScope();
        using (RunScope.Enter(mine)) sink = Log.AddRunSink(e => heard.Add(e.Text));

        using (RunScope.Enter(mine)) Log.Info("mine, before");
        using (RunScope.Begin()) Log.Info("another run's");
        using (RunScope.Enter(mine))
        {
            // The thread enters no scope itself; its line counts for the run that was current when
            // it started.
            var thread = new Thread(() => Log.Info("mine, from its thread"));
            thread.Start();
            thread.Join();
        }
        using (RunScope.Begin()) sink.Dispose();
        using (RunScope.Enter(mine)) Log.Info("mine, after");

        Assert.Equal(["mine, before", "mine, from its thread"], heard);
    }
}
