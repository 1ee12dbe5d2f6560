using System.Globalization;
using System.Text.Json.Nodes;
using Tessellink.Framework;

namespace Tessellink.Store;

/// <summary>
/// The desktop's ONE store adapter: a sandbox. It lists the game's products at their won prices and, when
/// asked to pay, asks the player to confirm a test purchase in the game window; no money is charged. Its
/// answers go as messages to the object it was made for, in the adapter's JSON.
/// </summary>
public sealed class SandboxOneStoreAdapter(string objectName) : IOneStoreAdapter
{
    public const string TitleText = "Test purchase (ONE store)";
    public const string SuccessCode = "0000";
    public const string CancelCode = "1001";
    public const string CancelMessage = "Payment cancelled by the user";
    public const string ProductInfoMethod = "request_product_info";

    /// <summary>The open dialog, while a payment waits for the player.</summary>
    public SandboxPurchaseDialog? Dialog { get; private set; }

    public bool IsExited { get; private set; }

    /// <summary>The won price as the store shows it.</summary>
    public static string PriceText(int won) => won.ToString(CultureInfo.InvariantCulture);

    public void RequestProductInfo(bool background, string appId)
    {
        var products = new JsonArray();
        foreach (var t in G.GameSettings.InAppProducts ?? [])
            if (t?.PlatformSku is { Length: > 0 } sku) products.Add(new JsonObject { ["id"] = sku, ["price"] = PriceText(t.PriceKrw) });
        var answer = new JsonObject
        {
            ["method"] = ProductInfoMethod,
            ["result"] = new JsonObject
            {
                ["code"] = SuccessCode,
                ["message"] = "",
                ["count"] = products.Count.ToString(CultureInfo.InvariantCulture),
                ["product"] = products,
            },
        };
        AndroidBridge.SendMessage(objectName, OneStoreIapManager.CommandResponseMethod, answer.ToJsonString());
    }

    public void RequestPayment(string appId, string productId, string productName, string paymentReference, string loginId)
    {
        var template = Array.Find(G.GameSettings.InAppProducts ?? [], t => t?.PlatformSku == productId);
        string name = template?.Name ?? productId;
        string price = string.Format(CultureInfo.InvariantCulture, OneStoreIapManager.PriceFormat, PriceText(template?.PriceKrw ?? 0));
        Dialog = SandboxPurchaseDialog.Open(name, price, confirmed =>
        {
            Dialog = null;
            var result = new JsonObject
            {
                ["code"] = confirmed ? SuccessCode : CancelCode,
                ["message"] = confirmed ? "" : CancelMessage,
                ["product"] = new JsonArray(new JsonObject { ["id"] = productId }),
            };
            AndroidBridge.SendMessage(objectName, OneStoreIapManager.PaymentResponseMethod, new JsonObject { ["result"] = result }.ToJsonString());
        }, TitleText);
    }

    public void Exit() => IsExited = true;
}
