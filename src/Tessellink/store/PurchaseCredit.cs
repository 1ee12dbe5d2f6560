using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>
/// The one place where paid store purchases become gems: the shop's answer of a purchase, and the purchases
/// that were paid while nobody waited for them (credited when the lobby is entered and when either shop
/// opens). A transaction is credited at most once: the ledger is asked before the credit and written in the
/// same frame as the new balance, and only once both are on disk is the store told the purchase is done.
/// </summary>
public static class PurchaseCredit
{
    /// <summary>Credits the successful results whose transactions were never credited. Returns false when
    /// nothing was left to credit; otherwise <paramref name="saved"/> runs when the balance's save has ended.</summary>
    public static bool Credit(IReadOnlyList<PaymentResult> results, Action? saved)
    {
        var fresh = new List<PaymentResult>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in results)
        {
            if (!r.IsSuccess) continue;
            if (r.TransactionId.Length > 0 && (!seen.Add(r.TransactionId) || PurchaseLedger.Contains(r.TransactionId)))
            {
                Log.Warning("PurchaseCredit: the purchase " + r.TransactionId + " of " + r.InAppProductKey + " was credited already");
                // The store delivered it again: its finish may not have reached it.
                G.Store.FinishPurchase(r.TransactionId);
                continue;
            }
            fresh.Add(r);
        }
        if (fresh.Count == 0) return false;

        foreach (var r in fresh) Net_ST.I.INVEN_GEM += GameParts.Current.GemsOfProduct(r.InAppProductKey);
        PurchaseLedger.Record(fresh.Select(r => r.TransactionId));
        var values = new Dictionary<string, string> { ["gem"] = Net_ST.I.INVEN_GEM.ToString(CultureInfo.InvariantCulture) };
        // The save stores the balance locally before its first wait; the upload follows when connected.
        Net_ST.I.Socket.StartRoutine(Net_ST.I.OFF_Save(values, saved, false));
        EngineContext.Current.Prefs.Save();
        foreach (var r in fresh)
            if (r.TransactionId.Length > 0) G.Store.FinishPurchase(r.TransactionId);
        return true;
    }

    /// <summary>Credits the purchases that were paid while no buyer waited (kept across restarts).</summary>
    public static bool CreditWaiting(Action? saved)
    {
        var waiting = G.Store.TakeUnclaimedPurchases();
        if (waiting.Count == 0) return false;
        Log.Info("PurchaseCredit: crediting " + waiting.Count.ToString(CultureInfo.InvariantCulture) + " purchase(s) that found no buyer");
        return Credit(waiting, saved);
    }
}
