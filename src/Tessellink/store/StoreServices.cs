using Tessellink.Framework;

namespace Tessellink.Store;

/// <summary><c>G.Store</c> and <c>G.Platform</c>: the session's payment and platform managers, made by start-up.</summary>
public static class StoreServices
{
    // The current session's payment and platform managers.
    private sealed class State { public StoreManager? Store; public PlatformManager? Platform; }
    private static State S => GameSession.Current.Of<State>();

    extension(G)
    {
        public static StoreManager Store { get { G.EnsureStarted(); return G.Made(S.Store); } }
        public static PlatformManager Platform { get { G.EnsureStarted(); return G.Made(S.Platform); } }
    }

    /// <summary>Makes the session's payment manager, then its platform manager, during start-up.</summary>
    internal static void Make()
    {
        S.Store = G.CreatePersistent<StoreManager>(G.PaymentManagerName);
        S.Platform = G.CreatePersistent<PlatformManager>(G.PlatformManagerName);
    }
}
