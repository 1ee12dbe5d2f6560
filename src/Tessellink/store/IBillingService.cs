namespace Tessellink.Store;

/// <summary>
/// The platform's store billing, as the purchase back-end sees it. Both events are raised on the main
/// thread: the product list once per request, a finished transaction once per purchase (and also for
/// transactions the store delivers on its own, such as a purchase finished after a restart).
/// </summary>
public interface IBillingService
{
    /// <summary>Purchases can be made on this device.</summary>
    bool IsAvailable { get; }

    /// <summary>The products that came back (or none) and the error text (null on success).</summary>
    event Action<IReadOnlyList<BillingProduct>?, string?>? ProductsLoaded;

    /// <summary>A purchase finished: the transaction, or none when the store could not say.</summary>
    event Action<BillingTransaction?>? TransactionFinished;

    /// <summary>Asks for the products with these store ids; answered by <see cref="ProductsLoaded"/>.</summary>
    void RequestProducts(IReadOnlyList<string> productIds);

    /// <summary>Asks the store to buy the product; answered by <see cref="TransactionFinished"/>.</summary>
    void Buy(BillingProduct product);

    /// <summary>Tells the store that the goods of a purchased transaction have been credited and saved (it
    /// consumes the purchase). Until then the store may deliver the transaction again, also after a restart.</summary>
    void FinishTransaction(string transactionId);
}

/// <summary>A product as the store lists it.</summary>
public sealed record BillingProduct(string ProductId, string LocalizedPrice);

public enum BillingTransactionState
{
    Purchased,
    Failed,
    Cancelled,
    /// <summary>Waiting for the player or a payment method; the store delivers it again when it ends.</summary>
    Pending,
}

/// <summary>One store transaction.</summary>
public sealed record BillingTransaction(string ProductId, string TransactionId, BillingTransactionState State, string? Error);
