using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>
/// Purchases through the ONE store, by way of its purchase adapter. When it is made it asks for the
/// products' prices (shown in won); a purchase sends a payment request, and the adapter answers with JSON
/// messages to this object, "OneStoreIapManager", one answer per payment. The adapter answers the payment it was asked for, so a success that names no product, or a product the
/// game does not sell, pays the product asked for; one that names another product of the table pays that
/// product, which is kept for the shop to credit, and the buyer is told the purchase failed. A payment not
/// answered in time fails its buyer, but stays open: its late answer is still read (a success is kept for
/// the shop) and no other payment is sent before it comes, since answers name no payment.
/// </summary>
public sealed class OneStoreIapManager : Component, IStoreManager, INativeMessageReceiver
{
    public const string ObjectName = "OneStoreIapManager";
    public const string PaymentResponseMethod = nameof(PaymentResponse);
    public const string PaymentErrorMethod = nameof(PaymentError);
    public const string CommandResponseMethod = nameof(CommandResponse);
    public const string CommandErrorMethod = nameof(CommandError);
    public const string SuccessCode = "0000";
    public const string ProductInfoMethod = "request_product_info";
    public const string PriceFormat = "￦ {0}";
    public const string NoPrice = "0";

    // The current session's store.
    private sealed class State
    {
        public OneStoreIapManager? Instance;
    }

    private static State S => GameSession.Current.Of<State>();

    private IOneStoreAdapter? iapRequestAdapter;
    private bool _isInitialized;
    private Action<PaymentResult>? _resultAction;
    /// <summary>The payment sent and not yet answered: its product key, store id and reference.</summary>
    private (string Key, string Sku, string Reference)? _open;
    /// <summary>The buyer has not been answered yet, and how long it has waited.</summary>
    private bool _buyerWaits;
    private float _waited;
    private readonly Dictionary<string, string> localLizePrice = new(StringComparer.Ordinal);

    /// <summary>The single instance, made on first use on a persistent object.</summary>
    public static OneStoreIapManager Instance
    {
        get
        {
            var s = S;
            if (s.Instance.Alive()) return s.Instance!;
            var o = new SceneObject(ObjectName);
            o.MarkPersistent();
            return s.Instance = o.AddComponent<OneStoreIapManager>();
        }
    }

    /// <summary>The adapter, when the app runs in an activity.</summary>
    public IOneStoreAdapter? Adapter => iapRequestAdapter;

    /// <summary>A payment has been sent and not yet answered (also one whose buyer was told it timed out).</summary>
    public bool IsPurchasePending => _open != null || _buyerWaits;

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
        _buyerWaits = true;
        if (iapRequestAdapter == null
            || !G.GameSettings.InAppProductTable.TryGetValue(productKey, out var template) || template.PlatformSku is not { Length: > 0 } sku)
        {
            if (iapRequestAdapter != null) Log.Error("OneStoreIapManager: no product " + productKey);
            Fail();
            return;
        }
        string reference = PaymentReference.Generate();
        _open = (productKey, sku, reference);
        _waited = 0;
        iapRequestAdapter.RequestPayment(AppId, sku, "", reference, Net_ST.I.m_LoginId);
    }

    protected override void Update()
    {
        if (!_buyerWaits || _open == null) return;
        _waited += World.Time.UnscaledDeltaTime;
        if (_waited < StoreManager.PurchaseTimeoutSeconds) return;
        Log.Warning("OneStoreIapManager: the payment " + _open.Value.Reference + " was not answered in time; its answer is still kept when it comes");
        Fail();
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
        if (_open is not { } open)
        {
            Log.Warning("OneStoreIapManager: a payment answer with no payment waiting is dropped");
            return;
        }
        _open = null;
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
        string paidKey = open.Key;
        if (id is { Length: > 0 } && id != open.Sku)
        {
            var named = G.GameSettings.InAppProducts?.FirstOrDefault(t => t?.PlatformSku == id && t.Key != null);
            if (named != null)
            {
                // Another product of the table was paid: it is kept for the shop to credit, and the buyer,
                // who asked for another, is told the purchase failed.
                Log.Error("OneStoreIapManager: a success for " + id + " answers a payment of " + open.Sku + "; it is kept for the shop");
                UnclaimedPurchases.Add(named.Key!, open.Reference);
                Fail();
                return;
            }
            // The adapter answers the payment it was asked for: a product id it names that the game does
            // not know is its own, and the product asked for is what was paid.
            Log.Error("OneStoreIapManager: a success names the unknown product " + id + "; it pays the payment of " + open.Sku);
        }
        if (!_buyerWaits)
        {
            // The buyer was told it failed when the answer was late; the paid product is kept for the shop.
            Log.Warning("OneStoreIapManager: a late success of " + open.Sku + " is kept for the shop");
            UnclaimedPurchases.Add(paidKey, open.Reference);
            return;
        }
        Answer(new PaymentResult { IsSuccess = true, InAppProductKey = paidKey, Message = BillingStoreManager.SuccessMessage });
    }

    public void PaymentError(string text)
    {
        if (_open == null) return;
        _open = null;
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

    // Answers the buyer, when one still waits; the payment itself stays open until the adapter answers it.
    private void Answer(PaymentResult result)
    {
        if (!_buyerWaits) return;
        var action = _resultAction;
        _resultAction = null;
        _buyerWaits = false;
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
