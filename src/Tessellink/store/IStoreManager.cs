using Tessellink.Framework;

namespace Tessellink.Store;

/// <summary>What every purchase back-end offers. Product keys are the keys of
/// <see cref="GameSettings.InAppProductTable"/>; each back-end maps them to its store's ids itself.</summary>
public interface IStoreManager
{
    /// <summary>The back-end has been set up.</summary>
    bool IsInitialized();

    /// <summary>The back-end knows its products.</summary>
    bool IsLoaded();

    /// <summary>A purchase can be started now.</summary>
    bool IsPurchaseEnabled();

    /// <summary>Sets the back-end up; may be called again.</summary>
    void Init();

    /// <summary>Starts a purchase; <paramref name="resultAction"/> is later called once with the result.</summary>
    void BuyItem(string productKey, Action<PaymentResult>? resultAction);

    /// <summary>The product's price as the store shows it.</summary>
    string GetLocalizedPrice(string productKey);

    /// <summary>The goods of the paid transaction have been credited and saved: a store that delivers
    /// transactions until told so is told now. Stores that deliver each payment once need nothing.</summary>
    void FinishPurchase(string transactionId) { }
}
