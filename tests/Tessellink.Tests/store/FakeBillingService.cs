/*
 * Lets a test play the store: the code under test calls the request methods, which only take
 * notes, and the test raises the answers itself. An answer reaches the subscribers within the call
 * that raises it, and is lost if nobody has subscribed yet.
 */
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>A billing service the test drives: it records requests and answers only when told.</summary>
public sealed class FakeBillingService : IBillingService
{
    public bool IsAvailable { get; set; } = true;
    public int ProductRequests { get; private set; }
    public List<string> Bought { get; } = new();
    public List<string> Finished { get; } = new();

    public event Action<IReadOnlyList<BillingProduct>?, string?>? ProductsLoaded;
    public event Action<BillingTransaction?>? TransactionFinished;

    public void RequestProducts(IReadOnlyList<string> productIds) => ProductRequests++;
    public void Buy(BillingProduct product) => Bought.Add(product.ProductId);
    public void FinishTransaction(string transactionId) => Finished.Add(transactionId);

    /// <summary>
    /// Answers with one product per id and no error. The price is made from the length of the id,
    /// so "abc" costs "$3"; without ids the list is empty, not null.
    /// </summary>
    public void DeliverProducts(params string[] ids) =>
        ProductsLoaded?.Invoke(ids.Select(id => new BillingProduct(id, "$" + id.Length)).ToList(), null);

    public void DeliverProductError(string error) => ProductsLoaded?.Invoke(null, error);

    /// <summary>
    /// Each call gets a new transaction id unless one is given; pass the same id twice to imitate a
    /// transaction delivered again.
    /// </summary>
    public void Finish(string productId, BillingTransactionState state, string? error = null, string? transactionId = null) =>
        TransactionFinished?.Invoke(new BillingTransaction(productId, transactionId ?? "t-" + Guid.NewGuid().ToString("N"), state, error));

    /// <summary>
    /// Covers the case where the store reports an end but has no transaction to show for it.
    /// </summary>
    public void FinishWithoutTransaction() => TransactionFinished?.Invoke(null);
}
