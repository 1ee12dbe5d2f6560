namespace Tessellink;

/// <summary>The purchase back-end of an edition whose store this build does not carry: every purchase is
/// answered at once with "Store Not Available".</summary>
public sealed class UnavailableStoreManager : IStoreManager
{
    private bool _isInitialized;

    public bool IsInitialized() => _isInitialized;
    public bool IsLoaded() => false;
    public bool IsPurchaseEnabled() => false;
    public void Init() => _isInitialized = true;

    public void BuyItem(string productKey, Action<PaymentResult>? resultAction) =>
        resultAction?.Invoke(new PaymentResult { IsSuccess = false, Message = BillingStoreManager.StoreNotAvailable });

    public string GetLocalizedPrice(string productKey) => BillingStoreManager.UnknownPrice;
}
