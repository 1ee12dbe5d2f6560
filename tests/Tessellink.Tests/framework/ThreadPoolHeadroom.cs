using System.Runtime.CompilerServices;

namespace Tessellink.Tests.Framework;

/// <summary>
/// Tests run side by side and most of them block their thread while they step frames, while the loopback
/// server and the game's sockets finish their reads on pool threads. With the pool's usual floor (one thread
/// a core) those reads would wait for the pool to grow, a thread or two a second, and a reply could come
/// later than the game waits for it.
/// </summary>
internal static class ThreadPoolHeadroom
{
    private const int ThreadsPerCore = 8;

    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int floor = Environment.ProcessorCount * ThreadsPerCore;
        ThreadPool.SetMinThreads(Math.Max(workers, floor), Math.Max(io, floor));
    }
}
