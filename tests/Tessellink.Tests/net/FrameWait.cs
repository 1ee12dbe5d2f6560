using System.Diagnostics;

namespace Tessellink.Tests.Net;

/// <summary>
/// A wait that steps frames until its condition holds. Against the loopback server the replies come in
/// real time while the frames come as fast as the test steps them, so on a busy machine the frames can run
/// out before the server has answered: there the wait also lasts at least <see cref="RealFloor"/> of real
/// time. A condition that holds early ends the wait early, so an idle machine waits no longer.
/// </summary>
internal static class FrameWait
{
    public static readonly TimeSpan RealFloor = TimeSpan.FromSeconds(15);

    public static bool Until(Func<bool> condition, int maxFrames, bool realTime, Action step)
    {
        var waited = Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || (realTime && waited.Elapsed < RealFloor); i++)
        {
            if (condition()) return true;
            step();
        }
        return condition();
    }
}
