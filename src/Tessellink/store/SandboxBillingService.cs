using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Store;

/// <summary>
/// The desktop's billing service: it lists the game's products at their dollar prices and, when asked to
/// buy, asks the player to confirm a test purchase in the game window. No money is charged. The answer
/// names the product bought, or the cancel.
/// </summary>
public sealed class SandboxBillingService : IBillingService
{
    public const string CancelledError = "Cancelled";
    private const string TransactionPrefix = "sandbox-";

    public bool IsAvailable => true;

    public event Action<IReadOnlyList<BillingProduct>?, string?>? ProductsLoaded;
    public event Action<BillingTransaction?>? TransactionFinished;

    /// <summary>The open dialog, while a purchase waits for the player.</summary>
    public SandboxPurchaseDialog? Dialog { get; private set; }

    /// <summary>The dollar price of a product, as a store would show it.</summary>
    public static string PriceText(int priceUsdCents) =>
        "$" + (priceUsdCents / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    public void RequestProducts(IReadOnlyList<string> productIds)
    {
        var templates = G.GameSettings.InAppProducts ?? [];
        var products = new List<BillingProduct>();
        foreach (var id in productIds)
        {
            var template = Array.Find(templates, t => t?.GoogleSku == id);
            if (template != null) products.Add(new BillingProduct(id, PriceText(template.PriceUsd)));
        }
        // A store answers later, never inside the request.
        ApplicationObject.ExecuteOnMainThread(() => ProductsLoaded?.Invoke(products, null));
    }

    public void Buy(BillingProduct product)
    {
        var template = Array.Find(G.GameSettings.InAppProducts ?? [], t => t?.GoogleSku == product.ProductId);
        string name = template?.Name ?? product.ProductId;
        Dialog = SandboxPurchaseDialog.Open(name, product.LocalizedPrice, confirmed =>
        {
            Dialog = null;
            // Credited transactions are remembered across runs, so an id must never come back in a later run.
            string id = TransactionPrefix + Guid.NewGuid().ToString("N");
            TransactionFinished?.Invoke(confirmed
                ? new BillingTransaction(product.ProductId, id, BillingTransactionState.Purchased, null)
                : new BillingTransaction(product.ProductId, id, BillingTransactionState.Cancelled, CancelledError));
        });
    }

    /// <summary>The sandbox delivers each transaction once; a finish has nothing to consume.</summary>
    public void FinishTransaction(string transactionId) => Log.Info("SandboxBillingService: finished " + transactionId);
}
