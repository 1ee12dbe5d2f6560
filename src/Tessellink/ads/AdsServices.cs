using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary><c>G.Ads</c>: the session's ad manager, made by start-up.</summary>
public static class AdsServices
{
    // The current session's ad manager.
    private sealed class State { public AdsManager? Ads; }
    private static State S => GameSession.Current.Of<State>();

    extension(G)
    {
        public static AdsManager Ads { get { G.EnsureStarted(); return G.Made(S.Ads); } }
    }

    /// <summary>Makes the session's ad manager during start-up.</summary>
    internal static void Make() => S.Ads = G.CreatePersistent<AdsManager>(G.AdManagerName);
}
