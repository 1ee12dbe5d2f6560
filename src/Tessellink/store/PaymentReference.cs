using System.Globalization;
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>The reference a payment is sent with: the player's login id, "_" and the local time in ticks.
/// Two payments never share one: a payment in the same tick as the one before takes the next tick.</summary>
public static class PaymentReference
{
    private static readonly object TickLock = new();
    private static long _lastTicks;

    public static string Generate()
    {
        var world = EngineContext.Current?.World;
        long ticks = world != null ? world.Clock.LocalNow().Ticks : DateTime.Now.Ticks;
        lock (TickLock)
        {
            if (ticks <= _lastTicks) ticks = _lastTicks + 1;
            _lastTicks = ticks;
        }
        return Net_ST.I.m_LoginId + "_" + ticks.ToString(CultureInfo.InvariantCulture);
    }

    internal static void ResetForTests()
    {
        lock (TickLock) _lastTicks = 0;
    }
}
