using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>
/// Paid purchases that finished when no buyer was waiting for them (a late answer, a purchase finished
/// after a restart, a stray transaction). They are kept in the local store until the shop takes them and
/// credits the goods, so a paid purchase is never lost.
/// </summary>
public static class UnclaimedPurchases
{
    public const string StoreKey = "UNCLAIMED_PURCHASES";
    public const string ClaimedMessage = "Success";
    private const char EntrySeparator = '^';
    private const char FieldSeparator = ',';

    /// <summary>Keeps a purchase of <paramref name="productKey"/>; a transaction kept already, or credited already,
    /// is not kept again.</summary>
    public static void Add(string productKey, string transactionId)
    {
        transactionId = CleanId(transactionId);
        if (PurchaseLedger.Contains(transactionId))
        {
            Log.Warning("Store: a purchase of " + productKey + " (" + transactionId + ") was credited already; it is not kept again");
            return;
        }
        var entries = Load();
        if (transactionId.Length > 0 && entries.Exists(e => e.TransactionId == transactionId)) return;
        entries.Add((productKey, transactionId));
        Save(entries);
        Log.Warning("Store: a purchase of " + productKey + " found no buyer; it is kept to be credited");
    }

    /// <summary>The kept purchases as successful results, oldest first; they are removed from the store.</summary>
    public static IReadOnlyList<PaymentResult> TakeAll()
    {
        var entries = Load();
        if (entries.Count == 0) return [];
        Save([]);
        return entries.Select(e => new PaymentResult { IsSuccess = true, InAppProductKey = e.ProductKey, Message = ClaimedMessage, TransactionId = e.TransactionId }).ToList();
    }

    /// <summary>A transaction id as it is stored: the list's separators cannot be part of it.</summary>
    internal static string CleanId(string transactionId) => transactionId.Replace(EntrySeparator, '_').Replace(FieldSeparator, '_');

    /// <summary>How many purchases wait to be credited.</summary>
    public static int Count => Load().Count;

    private static List<(string ProductKey, string TransactionId)> Load()
    {
        var list = new List<(string, string)>();
        foreach (var piece in Net_ST.LOADTEXT(StoreKey, "").Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(FieldSeparator);
            if (parts.Length == 2 && parts[0].Length > 0) list.Add((parts[0], parts[1]));
            else Log.Warning("Store: an unreadable kept purchase is skipped: " + piece);
        }
        return list;
    }

    private static void Save(List<(string ProductKey, string TransactionId)> entries) =>
        Net_ST.SAVETEXT(StoreKey, string.Join(EntrySeparator, entries.Select(e => e.ProductKey + FieldSeparator + e.TransactionId)));
}
