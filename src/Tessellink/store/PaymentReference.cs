using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>The reference a payment is sent with: the player's login id, "_" and the local time in ticks.
/// Two payments never share one: a payment in the same tick as the one before takes the next tick.</summary>
public static class PaymentReference
{
    // The current session's last reference time.
    private sealed class State
    {
        public readonly Lock TickLock = new();
        public long LastTicks;
    }

    private static State S => GameSession.Current.Of<State>();

    public static string Generate()
    {
        long ticks = EngineContext.Current.World.Clock.LocalNow().Ticks;
        var s = S;
        lock (s.TickLock)
        {
            if (ticks <= s.LastTicks) ticks = s.LastTicks + 1;
            s.LastTicks = ticks;
        }
        return Net_ST.I.m_LoginId + "_" + ticks.ToString(CultureInfo.InvariantCulture);
    }
}
