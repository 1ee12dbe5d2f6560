using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Store;

/// <summary>
/// Purchases through the platform's store billing: the product list, the purchase and the store's
/// transaction reports turned into <see cref="PaymentResult"/>s. One purchase runs at a time, and it
/// succeeds only with a transaction of the product asked for; a paid transaction that finds no buyer
/// waiting (a late one, one the store delivers after a restart) is kept in <see cref="UnclaimedPurchases"/>.
/// A purchase the store does not answer in time fails, so its buyer and the next purchase are not held
/// up; its transaction, when it comes, finds no buyer and is kept. A transaction that was credited already
/// is only finished again, since the store delivers a transaction until it is finished.
/// </summary>
public sealed class BillingStoreManager : IStoreManager
{
    public const string StoreNotAvailable = "Store Not Available";
    public const string PurchaseInProgress = "Purchase In Progress";
    public const string SuccessMessage = "Success";
    public const string UnknownError = "Unknown Error";
    public const string StateFailedSuffix = " : State Failed";
    public const string MissingErrorText = "NULL";
    public const string WrongProductMessage = "Another Product Purchased";
    public const string UnknownPrice = "???";
    public const string TimedOutMessage = "Purchase Timed Out";
    private const float CentsPerDollar = 100f;

    private readonly IBillingService _billing;
    private readonly Component? _host;
    private int _purchaseNumber;
    private Action<PaymentResult>? _paymentResultAction;
    private string? _pendingProductKey;
    private Dictionary<string, BillingProduct> _keyProductMap = new(StringComparer.Ordinal);
    private Dictionary<string, InAppProductTemplate> _billingProductTemplateMap = new(StringComparer.Ordinal);
    private bool _isInitialized;
    private bool _isLoaded;
    private bool _isLoading;

    /// <param name="host">Times the purchases out (the store manager); without one a purchase waits for its answer.</param>
    public BillingStoreManager(IBillingService billing, Component? host = null)
    {
        _billing = billing;
        _host = host;
    }

    /// <summary>A purchase has been started and not yet answered.</summary>
    public bool IsPurchasePending => _pendingProductKey != null;

    public bool IsInitialized() => _isInitialized;
    public bool IsLoaded() => _isLoaded;
    public bool IsPurchaseEnabled() => _billing.IsAvailable;

    public void Init()
    {
        if (!_isInitialized)
        {
            _billing.ProductsLoaded += OnProductsLoaded;
            _billing.TransactionFinished += OnTransactionFinished;
            _isInitialized = true;
        }
        else if (_isLoaded)
        {
            return;
        }
        RequestProducts();
    }

    public void BuyItem(string productKey, Action<PaymentResult>? resultAction)
    {
        if (_pendingProductKey != null)
        {
            // The first purchase keeps its answer and its overlay; this one is refused.
            resultAction?.Invoke(new PaymentResult { IsSuccess = false, InAppProductKey = productKey, Message = PurchaseInProgress });
            return;
        }
        if (_keyProductMap.TryGetValue(productKey, out var product))
        {
            _paymentResultAction = resultAction;
            _pendingProductKey = productKey;
            int number = ++_purchaseNumber;
            _billing.Buy(product);
            _host?.StartRoutine(TimeOut(number));
            return;
        }
        if (!_isLoading) Init();
        resultAction?.Invoke(new PaymentResult { IsSuccess = false, Message = StoreNotAvailable });
    }

    public string GetLocalizedPrice(string productKey) =>
        _keyProductMap.TryGetValue(productKey, out var product) ? product.LocalizedPrice : UnknownPrice;

    public void FinishPurchase(string transactionId) => _billing.FinishTransaction(transactionId);

    private IEnumerator TimeOut(int number)
    {
        yield return new WaitForUnscaledSeconds(StoreManager.PurchaseTimeoutSeconds);
        if (number != _purchaseNumber || _pendingProductKey == null) yield break;
        Log.Warning("Quorvane: the purchase of " + _pendingProductKey + " was not answered in time; its transaction is kept when it comes");
        Answer(new PaymentResult { IsSuccess = false, InAppProductKey = _pendingProductKey, Message = TimedOutMessage });
    }

    private void RequestProducts()
    {
        _isLoading = true;
        var ids = (G.GameSettings.InAppProducts ?? [])
            .Select(t => t?.PlatformSku).OfType<string>().Where(id => id.Length > 0).Distinct().ToList();
        _billing.RequestProducts(ids);
    }

    private void OnProductsLoaded(IReadOnlyList<BillingProduct>? products, string? error)
    {
        if (error != null || products == null)
        {
            Log.Error("Quorvane: Billing Init Failed: " + error);
        }
        else
        {
            _isLoaded = true;
            _keyProductMap = new(StringComparer.Ordinal);
            _billingProductTemplateMap = new(StringComparer.Ordinal);
            var bySku = new Dictionary<string, InAppProductTemplate>(StringComparer.Ordinal);
            foreach (var t in G.GameSettings.InAppProducts ?? [])
                if (t?.GoogleSku is { } sku) bySku.TryAdd(sku, t);
            foreach (var product in products)
            {
                if (!bySku.TryGetValue(product.ProductId, out var template) || template.Key == null)
                {
                    Log.Warning("Quorvane: Product without a template: " + product.ProductId);
                    continue;
                }
                _keyProductMap[template.Key] = product;
                _billingProductTemplateMap[product.ProductId] = template;
                Log.Info("Quorvane: Product: " + product.ProductId);
            }
            Log.Info("Quorvane: Billing Init Succeeded Available products count: " + products.Count.ToString(CultureInfo.InvariantCulture));
        }
        _isLoading = false;
    }

    private void OnTransactionFinished(BillingTransaction? transaction)
    {
        var template = transaction == null ? null : _billingProductTemplateMap.GetValueOrDefault(transaction.ProductId);
        string key = template?.Key ?? "";
        bool purchased = transaction is { State: BillingTransactionState.Purchased };
        if (purchased) Log.Info("Quorvane: OnDidFinishTransaction: " + transaction!.ProductId);
        if (purchased && PurchaseLedger.Contains(transaction!.TransactionId))
        {
            // Delivered again after it was credited: its finish did not reach the store.
            Log.Warning("Quorvane: the transaction " + transaction.TransactionId + " was credited already; it is finished again");
            _billing.FinishTransaction(transaction.TransactionId);
            return;
        }

        if (_pendingProductKey == null || (transaction != null && key != _pendingProductKey))
        {
            // No buyer waits for this transaction: a paid one is kept for the shop to credit.
            if (purchased) KeepUnclaimed(transaction!, key);
            if (_pendingProductKey == null) return;
            Log.Warning("Quorvane: a transaction of " + transaction!.ProductId + " answers a purchase of " + _pendingProductKey);
            Answer(new PaymentResult { IsSuccess = false, InAppProductKey = _pendingProductKey, Message = WrongProductMessage });
            return;
        }

        if (transaction == null)
        {
            Answer(new PaymentResult { IsSuccess = false, Message = UnknownError });
            return;
        }
        if (!purchased)
        {
            Answer(new PaymentResult { IsSuccess = false, InAppProductKey = key, Message = (transaction.Error ?? MissingErrorText) + StateFailedSuffix });
            return;
        }
        LogPurchaseAnalytics(template!, transaction);
        Answer(new PaymentResult { IsSuccess = true, InAppProductKey = key, Message = SuccessMessage, TransactionId = transaction.TransactionId });
    }

    private static void KeepUnclaimed(BillingTransaction transaction, string key)
    {
        if (key.Length == 0)
        {
            Log.Error("Quorvane: a paid transaction of an unknown product cannot be credited: " + transaction.ProductId);
            return;
        }
        UnclaimedPurchases.Add(key, transaction.TransactionId);
    }

    private void Answer(PaymentResult result)
    {
        var action = _paymentResultAction;
        _paymentResultAction = null;
        _pendingProductKey = null;
        action?.Invoke(result);
    }

    private static void LogPurchaseAnalytics(InAppProductTemplate template, BillingTransaction transaction)
    {
        if (!PurchaseAnalytics.IsLoggedEdition) return;
        PurchaseAnalytics.Log(template.PlatformSku ?? "", transaction.TransactionId, template.PriceUsd / CentsPerDollar, toAttribution: true);
    }
}
