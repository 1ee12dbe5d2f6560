using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Shell.Sound;
using Tessellink.Store;

namespace Tessellink.Tests.Framework;

/// <summary>The game started over: a new session for the calling run, and what the process still holds
/// outside it put back as at start. The benchmarks compile this file too.</summary>
internal static class ProcessState
{
    public static void Reset()
    {
        GameSession.Restart();
        ResetStatics();
    }

    /// <summary>What the game still keeps outside its session.</summary>
    public static void ResetStatics()
    {
        G.ResetForTests();
        STM.Reset();
        SoundManager.Reset();
        PurchasePriceSetter.Reset();
    }
}
