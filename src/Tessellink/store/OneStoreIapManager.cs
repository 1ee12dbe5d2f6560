using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Engine;

namespace Tessellink;

/// <summary>
/// Purchases through the ONE store, by way of its purchase adapter. When it is made it asks for the
/// products' prices (shown in won); a purchase sends a payment request, and the adapter answers with JSON
/// messages to this object, "OneStoreIapManager". One purchase runs at a time, and a success counts only for
/// the product asked for.
/// </summary>
public sealed class OneStoreIapManager : Component, IStoreManager, INativeMessageReceiver
{
    public const string ObjectName = "OneStoreIapManager";
    public const string PaymentResponseMethod = "PaymentResponse";
    public const string PaymentErrorMethod = "PaymentError";
    public const string CommandResponseMethod = "CommandResponse";
    public const string CommandErrorMethod = "CommandError";
    public const string SuccessCode = "0000";
    public const string ProductInfoMethod = "request_product_info";
    public const string PriceFormat = "￦ {0}";
    public const string NoPrice = "0";

    private static OneStoreIapManager? _instance;

    private IOneStoreAdapter? iapRequestAdapter;
    private bool _isInitialized;
    private Action<PaymentResult>? _resultAction;
    private string? _pendingSku;
    private string? _pendingReference;
    private readonly Dictionary<string, string> localLizePrice = new(StringComparer.Ordinal);

    /// <summary>The single instance, made on first use on a persistent object.</summary>
    public static OneStoreIapManager Instance
    {
        get
        {
            if (_instance.Alive()) return _instance!;
            var o = new SceneObject(ObjectName);
            o.MarkPersistent();
            _instance = o.AddComponent<OneStoreIapManager>();
            return _instance;
        }
    }

    internal static void ResetForTests() => _instance = null;

    /// <summary>The adapter, when the app runs in an activity.</summary>
    public IOneStoreAdapter? Adapter => iapRequestAdapter;

    /// <summary>A purchase has been sent and not yet answered.</summary>
    public bool IsPurchasePending => _resultAction != null || _pendingSku != null;

    protected override void Awake()
    {
        // The adapter sends its answers to this name.
        Owner.Name = ObjectName;
        if (!AndroidBridge.HasCurrentActivity) return;
        iapRequestAdapter = PlatformSdks.OneStoreAdapter(ObjectName, Net_ST.IsDevelopmentBuild);
        _isInitialized = true;
        iapRequestAdapter.RequestProductInfo(false, AppId);
    }

    protected override void OnDestroy()
    {
        iapRequestAdapter?.Exit();
        iapRequestAdapter = null;
        _isInitialized = false;
    }

    private static string AppId => G.BuildSettings.OneStoreAppId ?? "";

    public bool IsInitialized() => _isInitialized;
    public bool IsLoaded() => _isInitialized;
    public bool IsPurchaseEnabled() => _isInitialized;

    /// <summary>Nothing to do: the adapter is made with the component.</summary>
    public void Init() { }

    public void BuyItem(string productKey, Action<PaymentResult>? resultAction)
    {
        if (IsPurchasePending)
        {
            // The first purchase keeps its answer and its overlay; this one is refused.
            resultAction?.Invoke(new PaymentResult { IsSuccess = false, InAppProductKey = productKey, Message = BillingStoreManager.PurchaseInProgress });
            return;
        }
        _resultAction = resultAction;
        if (iapRequestAdapter == null
            || !G.GameSettings.InAppProductTable.TryGetValue(productKey, out var template) || template.PlatformSku is not { Length: > 0 } sku)
        {
            if (iapRequestAdapter != null) Log.Error("OneStoreIapManager: no product " + productKey);
            Fail();
            return;
        }
        _pendingSku = sku;
        _pendingReference = PaymentReference.Generate();
        string loginId = Net_ST.I.m_LoginId;
        iapRequestAdapter.RequestPayment(AppId, sku, "", _pendingReference, loginId);
    }

    public string GetLocalizedPrice(string productKey) =>
        string.Format(CultureInfo.InvariantCulture, PriceFormat, localLizePrice.GetValueOrDefault(productKey, NoPrice));

    public void OnNativeMessage(string method, string message)
    {
        switch (method)
        {
            case PaymentResponseMethod: PaymentResponse(message); break;
            case PaymentErrorMethod: PaymentError(message); break;
            case CommandResponseMethod: CommandResponse(message); break;
            case CommandErrorMethod: CommandError(message); break;
        }
    }

    public void PaymentResponse(string text)
    {
        if (!IsPurchasePending)
        {
            Log.Warning("OneStoreIapManager: a payment answer with no purchase waiting is dropped");
            return;
        }
        var answer = Parse(text);
        if (answer == null)
        {
            Fail();
            Log.Error("OneStoreIapManager: unreadable payment answer: " + text);
            return;
        }
        var result = answer["result"] as JsonObject;
        if (Text(result?["code"]) != SuccessCode)
        {
            Fail();
            Log.Error("OneStoreIapManager: payment failed: " + Text(result?["message"]));
            return;
        }
        string? id = (result?["product"] as JsonArray)?.LastOrDefault() is JsonObject p ? Text(p["id"]) : null;
        // The caller gets the product's key, which the gem table and the shop know it by.
        var template = G.GameSettings.InAppProducts?.FirstOrDefault(t => t?.PlatformSku == id);
        if (id != _pendingSku)
        {
            // The buyer asked for another product and is told it failed; the store was paid, so the
            // product it names is kept for the shop to credit.
            Log.Error("OneStoreIapManager: a success for " + id + " answers a purchase of " + _pendingSku);
            if (template?.Key is { } paidKey) UnclaimedPurchases.Add(paidKey, _pendingReference ?? "");
            else Log.Error("OneStoreIapManager: a paid purchase of an unknown product cannot be credited: " + id);
            Fail();
            return;
        }
        Answer(new PaymentResult { IsSuccess = true, InAppProductKey = template?.Key ?? id!, Message = BillingStoreManager.SuccessMessage });
    }

    public void PaymentError(string text)
    {
        if (!IsPurchasePending) return;
        Log.Error("OneStoreIapManager: payment error: " + text);
        Fail();
    }

    public void CommandResponse(string text)
    {
        var answer = Parse(text);
        if (answer == null)
        {
            Log.Error("OneStoreIapManager: unreadable command answer: " + text);
            return;
        }
        var result = answer["result"] as JsonObject;
        if (Text(result?["code"]) != SuccessCode)
        {
            Log.Error("OneStoreIapManager: command failed: " + Text(result?["message"]));
            return;
        }
        if (Text(answer["method"]) != ProductInfoMethod) return;
        localLizePrice.Clear();
        var products = result?["product"] as JsonArray ?? [];
        int count = int.TryParse(Text(result?["count"]), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        // A count beyond the list reads only what the list holds.
        count = Math.Clamp(count, 0, products.Count);
        foreach (var template in G.GameSettings.InAppProducts ?? [])
        {
            if (template?.Key == null) continue;
            for (int i = 0; i < count; i++)
            {
                if (products[i] is not JsonObject p || Text(p["id"]) != template.PlatformSku) continue;
                if (Text(p["price"]) is { } price) localLizePrice[template.Key] = price;
                break;
            }
        }
    }

    public void CommandError(string text) => Log.Warning("OneStoreIapManager: command error: " + text);

    private void Fail() => Answer(new PaymentResult { IsSuccess = false, Message = BillingStoreManager.StoreNotAvailable });

    private void Answer(PaymentResult result)
    {
        var action = _resultAction;
        _resultAction = null;
        _pendingSku = null;
        _pendingReference = null;
        action?.Invoke(result);
    }

    // A field named twice is refused while parsing: read later, it would throw out of the answer and leave
    // the purchase waiting for ever.
    private static readonly JsonDocumentOptions AnswerOptions = new() { AllowDuplicateProperties = false };

    private static JsonObject? Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text, null, AnswerOptions) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // A field the store may write as text or as a number.
    private static string? Text(JsonNode? node) => node is JsonValue v
        ? v.TryGetValue(out string? s) ? s : v.ToJsonString()
        : null;
}
