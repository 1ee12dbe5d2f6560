using System.Collections;
using System.Globalization;
using Tessellink.Engine;

namespace Tessellink;

/// <summary>
/// Purchases through the payment gateway: the gem products at their dollar prices, and the pin payment in
/// which the gateway decides how much of a virtual currency is bought. Each payment is sent with a reference
/// id of its own and waits for the gateway's answer through <see cref="MolPayAndroid"/>. A success counts
/// only when the answer is for that reference (and, for a product, for its amount in dollars); one payment
/// runs at a time.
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

    private readonly Component _host;
    private bool _isInitialized;
    private bool _isPaying;

    /// <param name="host">Runs the payments' routines (the store manager).</param>
    public MolPayStoreManager(Component host) => _host = host;

    /// <summary>A payment has been sent and not yet answered.</summary>
    public bool IsPaying => _isPaying;

    public bool IsInitialized() => _isInitialized;
    public bool IsLoaded() => _isInitialized;
    public bool IsPurchaseEnabled() => _isInitialized;

    public void Init()
    {
        MolPayAndroid.Instance.Init(G.GameSettings.GetMolPaySecretKey(), G.GameSettings.MolPayApplicationCode);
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
        MolPay.PayResultData? answer = null;
        try
        {
            yield return _host.StartRoutine(MolPayAndroid.Instance.Pay(data, r => answer = r));
        }
        finally
        {
            _isPaying = false;
        }

        if (answer == null)
        {
            resultAction?.Invoke(new PaymentResult { IsSuccess = false, InAppProductKey = key, Message = NotReceived });
            yield break;
        }
        if (!answer.IsSuccess || !PaysFor(answer, data))
        {
            resultAction?.Invoke(new PaymentResult { IsSuccess = false, InAppProductKey = key, Message = Failed });
            yield break;
        }
        if (PurchaseAnalytics.IsLoggedEdition)
            PurchaseAnalytics.Log(template.PlatformSku ?? "", answer.PaymentId, template.PriceUsd / CentsPerDollar, G.BuildSettings.IsAppsFlyerEnabled);
        resultAction?.Invoke(new PaymentResult { IsSuccess = true, InAppProductKey = key, Message = answer.ResultInfo });
    }

    // A success of the gateway pays for this payment only when it names its reference, its amount and its currency.
    private static bool PaysFor(MolPay.PayResultData answer, MolPay.PayData data)
    {
        if (answer.ReferenceId == data.ReferenceId && answer.Amount == data.Amount
            && string.Equals(answer.CurrencyCode, data.CurrencyCode, StringComparison.OrdinalIgnoreCase)) return true;
        Log.Error("MolPayStoreManager: a success that does not match the payment " + data.ReferenceId + " is not credited (reference "
            + answer.ReferenceId + ", amount " + answer.Amount.ToString(CultureInfo.InvariantCulture) + " " + answer.CurrencyCode + ")");
        return false;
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
            yield return _host.StartRoutine(MolPayAndroid.Instance.PayWithOutAmount(data, r => answer = r));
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
