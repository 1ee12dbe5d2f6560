/*
 * Chooses the run by the first argument: three switches pass the remaining arguments on and return
 * that run's exit code, otherwise BenchmarkDotNet takes all arguments.
 */
using BenchmarkDotNet.Running;

namespace Tessellink.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == FrameTimeRun.Switch) return FrameTimeRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == ScreenDrawTable.Flag) return ScreenDrawTable.Run(args[1..]);
        if (args.Length > 0 && args[0] == SoakTable.Flag) return SoakTable.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
