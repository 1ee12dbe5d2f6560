using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>
/// The store transactions whose goods have been credited, kept in the local store so that a transaction the
/// store delivers again (its finish did not reach the store, a restart before the finish) is never credited a
/// second time. It holds the newest <see cref="Capacity"/> ids: a store delivers an unfinished transaction again
/// soon, never after hundreds of later purchases.
/// </summary>
public static class PurchaseLedger
{
    public const string StoreKey = "CREDITED_PURCHASES";
    public const int Capacity = 200;
    private const char Separator = '^';

    /// <summary>The transaction has been credited. An empty id names no transaction and is never in the ledger.</summary>
    public static bool Contains(string transactionId) =>
        Clean(transactionId) is { Length: > 0 } id && Load().Contains(id, StringComparer.Ordinal);

    /// <summary>Records credited transactions; stored in the same frame as the credit's own save.</summary>
    public static void Record(IEnumerable<string> transactionIds)
    {
        var ids = Load();
        bool changed = false;
        foreach (var raw in transactionIds)
        {
            if (Clean(raw) is not { Length: > 0 } id || ids.Contains(id, StringComparer.Ordinal)) continue;
            ids.Add(id);
            changed = true;
        }
        if (!changed) return;
        if (ids.Count > Capacity) ids.RemoveRange(0, ids.Count - Capacity);
        Net_ST.SAVETEXT(StoreKey, string.Join(Separator, ids));
    }

    private static List<string> Load() =>
        Net_ST.LOADTEXT(StoreKey, "").Split(Separator, StringSplitOptions.RemoveEmptyEntries).ToList();

    // Written as the kept purchases write their ids, so an id taken from there reads the same here.
    private static string Clean(string? id) => UnclaimedPurchases.CleanId(id ?? "");
}
