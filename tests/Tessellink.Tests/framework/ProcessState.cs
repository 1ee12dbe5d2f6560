namespace Tessellink.Tests.Framework;

/// <summary>The game's process-wide state put back as at start. The benchmarks compile this file too.</summary>
internal static class ProcessState
{
    public static void Reset()
    {
        G.ResetForTests();
        STM.Reset();
        STD.Reset();
        Net_ST.Reset();
        // A memory store set by one run would carry its points into the next.
        PlayerInfo.Reset(new NetProgressStore());
        // A chapter table installed by one run would leave the next with its few chapters.
        ChapterList.UseTable(null);
        SoundManager.Reset();
        AF_STM.Reset();
        PurchasePriceSetter.Reset();
    }
}
