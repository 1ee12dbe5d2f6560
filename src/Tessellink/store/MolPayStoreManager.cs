using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Store;

/// <summary>
/// Purchases through the payment gateway: the gem products at their dollar prices, and the pin payment in
/// which the gateway decides how much of a virtual currency is bought. Each payment is sent with a reference
/// id of its own and waits for the gateway's answer through <see cref="MolPayAndroid"/>. A success counts
/// only when the answer is for that reference (and, for a product, for its amount in dollars); one payment
/// runs at a time, and waits at most <see cref="StoreManager.PurchaseTimeoutSeconds"/>. The gateway was paid
/// for every success it reports, so a product success that does not count for its buyer (another amount or
/// currency, a late answer, one for another reference) is kept for the shop to credit.
/// </summary>
public sealed class MolPayStoreManager : IStoreManager
{
    public const string NotReceived = "MolPay Not Received";
    public const string Failed = "MolPay Failed";
    public const string PinNotReceived = "MolPinPay Not Received";
    public const string PinFailed = "MolPinPay Failed";
    public const string CurrencyCode = "USD";
    public const string PinPaySku = "MolPinPayItem";
    public const string PriceFormat = "$ {0:F2}";
    private const string PinDescriptionFormat = "{0} ({1})";
    private const float CentsPerDollar = 100f;
    /// <summary>How many sent payments are remembered to place their late answers.</summary>
    private const int RememberedPayments = 50;

    private readonly Component _host;
    private bool _isInitialized;
    private bool _isPaying;
    private string? _waitingKey;
    private MolPayAndroid? _bridge;
    /// <summary>The product key of each payment sent in this run, by reference, oldest first.</summary>
    private readonly List<(string Reference, string Key)> _sent = new();
    /// <summary>The payments whose success was handed to their buyer in this run.</summary>
    private readonly HashSet<string> _answered = new(StringComparer.Ordinal);

    /// <param name="host">Runs the payments' routines (the store manager).</param>
    public MolPayStoreManager(Component host) => _host = host;

    /// <summary>A payment has been sent and not yet answered.</summary>
    public bool IsPaying => _isPaying;

    public bool IsInitialized() => _isInitialized;
    public bool IsLoaded() => _isInitialized;
    public bool IsPurchaseEnabled() => _isInitialized;

    public void Init()
    {
        var bridge = MolPayAndroid.Instance;
        if (_bridge != bridge)
        {
            if (_bridge.Alive()) _bridge!.UnmatchedSuccess -= OnUnmatchedSuccess;
            bridge.UnmatchedSuccess += OnUnmatchedSuccess;
            _bridge = bridge;
        }
        bridge.Init(G.GameSettings.GetMolPaySecretKey(), G.GameSettings.MolPayApplicationCode);
        _isInitialized = true;
    }

    public void BuyItem(string productKey, Action<PaymentResult>? resultAction)
    {
        if (!G.GameSettings.InAppProductTable.TryGetValue(productKey, out var template))
        {
            Log.Error("MolPayStoreManager: no product " + productKey);
            resultAction?.Invoke(new PaymentResult { IsSuccess = false, InAppProductKey = productKey, Message = BillingStoreManager.StoreNotAvailable });
            return;
        }
        if (_isPaying)
        {
            resultAction?.Invoke(new PaymentResult { IsSuccess = false, InAppProductKey = productKey, Message = BillingStoreManager.PurchaseInProgress });
            return;
        }
        _isPaying = true;
        _host.StartRoutine(ProcessBuyItem(template, resultAction));
    }

    /// <summary>The pin payment: <paramref name="currencyRate"/> units of <paramref name="currencyName"/> per dollar.</summary>
    public void BuyMolPinPay(float currencyRate, string currencyName, Action<MolPay.MolPinPayResult>? resultAction)
    {
        if (_isPaying)
        {
            resultAction?.Invoke(new MolPay.MolPinPayResult { Message = BillingStoreManager.PurchaseInProgress });
            return;
        }
        _isPaying = true;
        _host.StartRoutine(ProcessPinPay(currencyRate, currencyName, resultAction));
    }

    public string GetLocalizedPrice(string productKey) =>
        G.GameSettings.InAppProductTable.TryGetValue(productKey, out var template)
            ? string.Format(CultureInfo.InvariantCulture, PriceFormat, template.PriceUsd / CentsPerDollar)
            : BillingStoreManager.UnknownPrice;

    private IEnumerator ProcessBuyItem(InAppProductTemplate template, Action<PaymentResult>? resultAction)
    {
        string key = template.Key ?? "";
        var data = new MolPay.PayData
        {
            ReferenceId = MolPay.GenerateReferenceId(),
            Amount = template.PriceUsd,
            CurrencyCode = CurrencyCode,
            CustomerId = MolPay.GetCustomerId(),
        };
        data.Description = template.GetMolpayDescription(data.ReferenceId);
        _sent.Add((data.ReferenceId, key));
        if (_sent.Count > RememberedPayments) _sent.RemoveAt(0);
        _waitingKey = key;
        MolPay.PayResultData? answer = null;
        try
        {
            yield return _host.StartRoutine(MolPayAndroid.Instance.Pay(data, r => answer = r, StoreManager.PurchaseTimeoutSeconds));
        }
        finally
        {
            _isPaying = false;
            _waitingKey = null;
        }

        if (answer == null)
        {
            resultAction?.Invoke(new PaymentResult { IsSuccess = false, InAppProductKey = key, Message = NotReceived });
            yield break;
        }
        if (!answer.IsSuccess || !PaysFor(answer, data))
        {
            if (answer.IsSuccess) Keep(key, answer);
            resultAction?.Invoke(new PaymentResult { IsSuccess = false, InAppProductKey = key, Message = Failed });
            yield break;
        }
        if (PurchaseAnalytics.IsLoggedEdition)
            PurchaseAnalytics.Log(template.PlatformSku ?? "", answer.PaymentId, template.PriceUsd / CentsPerDollar, G.BuildSettings.IsAppsFlyerEnabled);
        _answered.Add(TransactionId(answer));
        resultAction?.Invoke(new PaymentResult { IsSuccess = true, InAppProductKey = key, Message = answer.ResultInfo, TransactionId = TransactionId(answer) });
    }

    // A success of the gateway pays for this payment only when it names its reference, its amount and its currency.
    private static bool PaysFor(MolPay.PayResultData answer, MolPay.PayData data)
    {
        if (answer.ReferenceId == data.ReferenceId && answer.Amount == data.Amount
            && string.Equals(answer.CurrencyCode, data.CurrencyCode, StringComparison.OrdinalIgnoreCase)) return true;
        Log.Error("MolPayStoreManager: a success that does not match the payment " + data.ReferenceId + " does not pay its buyer (reference "
            + answer.ReferenceId + ", amount " + answer.Amount.ToString(CultureInfo.InvariantCulture) + " " + answer.CurrencyCode + ")");
        return false;
    }

    // The gateway's payment id names the transaction; a success without one is known by its reference.
    private static string TransactionId(MolPay.PayResultData answer) => answer.PaymentId.Length > 0 ? answer.PaymentId : answer.ReferenceId;

    // A success the gateway reports that pays no buyer: the gateway was paid, so the product is kept for the shop.
    private static void Keep(string key, MolPay.PayResultData answer)
    {
        Log.Error("MolPayStoreManager: the paid payment " + TransactionId(answer) + " (" + answer.Amount.ToString(CultureInfo.InvariantCulture) + " "
            + answer.CurrencyCode + ") is kept as a purchase of " + key + " for the shop to credit");
        UnclaimedPurchases.Add(key, TransactionId(answer));
    }

    // A late product success, one for another reference, or a second answer. It is placed by the payment its
    // reference names; a reference this run never sent is taken for the answer of the payment that waits.
    private void OnUnmatchedSuccess(string call, MolPay.PayResultData answer)
    {
        if (call != MolPayAndroid.PayCall) return;
        if (_answered.Contains(TransactionId(answer)) || PurchaseLedger.Contains(TransactionId(answer)))
        {
            Log.Warning("MolPayStoreManager: the payment " + TransactionId(answer) + " was answered already");
            return;
        }
        string? key = _sent.FindLast(p => p.Reference == answer.ReferenceId).Key ?? _waitingKey;
        if (key == null)
        {
            Log.Error("MolPayStoreManager: a paid payment for the unknown reference " + answer.ReferenceId + " cannot be credited ("
                + answer.Amount.ToString(CultureInfo.InvariantCulture) + " " + answer.CurrencyCode + ", payment " + answer.PaymentId + ")");
            return;
        }
        Keep(key, answer);
    }

    private IEnumerator ProcessPinPay(float currencyRate, string currencyName, Action<MolPay.MolPinPayResult>? resultAction)
    {
        var data = new MolPay.PayWithOutAmountData
        {
            ReferenceId = MolPay.GenerateReferenceId(),
            CustomerId = MolPay.GetCustomerId(),
            VirtualCurrencyName = currencyName,
            VirtualCurrencyRate = currencyRate,
        };
        data.Description = string.Format(CultureInfo.InvariantCulture, PinDescriptionFormat, currencyName, data.ReferenceId);
        MolPay.PayResultData? answer = null;
        try
        {
            yield return _host.StartRoutine(MolPayAndroid.Instance.PayWithOutAmount(data, r => answer = r, StoreManager.PurchaseTimeoutSeconds));
        }
        finally
        {
            _isPaying = false;
        }

        if (answer == null)
        {
            resultAction?.Invoke(new MolPay.MolPinPayResult { Message = PinNotReceived });
            yield break;
        }
        // The gateway decides the amount, but a success for another reference, or for no units at all, buys nothing.
        if (!answer.IsSuccess || answer.ReferenceId != data.ReferenceId || answer.VirtualCurrencyAmount <= 0)
        {
            if (answer.IsSuccess)
                Log.Error("MolPayStoreManager: a pin success that does not match the payment " + data.ReferenceId + " is not credited (reference "
                    + answer.ReferenceId + ", " + answer.VirtualCurrencyAmount.ToString(CultureInfo.InvariantCulture) + " units)");
            resultAction?.Invoke(new MolPay.MolPinPayResult { Message = PinFailed });
            yield break;
        }
        if (PurchaseAnalytics.IsLoggedEdition)
            PurchaseAnalytics.Log(PinPaySku, answer.PaymentId, answer.VirtualCurrencyAmount / currencyRate, G.BuildSettings.IsAppsFlyerEnabled);
        resultAction?.Invoke(new MolPay.MolPinPayResult { IsSuccess = true, VirtualCurrencyAmount = answer.VirtualCurrencyAmount, Message = answer.ResultInfo });
    }
}
