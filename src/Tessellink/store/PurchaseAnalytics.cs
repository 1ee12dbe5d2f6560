using System.Globalization;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>The purchase log of the editions that report their sales to the analytics services: the
/// attribution service and a purchase event of the social SDK, both tagged with the gateway's store name.</summary>
internal static class PurchaseAnalytics
{
    public const string StoreType = "mol";
    public const string Currency = "usd";

    public static bool IsLoggedEdition => G.BuildSettings.PublisherType is PublisherType.Ostravel or PublisherType.Rodezozeruduru;

    public static void Log(string sku, string transactionId, float revenue, bool toAttribution)
    {
        if (toAttribution) G.AppsFlyer.LogPurchase(StoreType, sku, transactionId, revenue.ToString(CultureInfo.InvariantCulture));
        PlatformSdks.Facebook.LogPurchase(revenue, Currency, new Dictionary<string, object>
        {
            ["login_id"] = Net_ST.I.m_LoginId,
            ["store"] = StoreType,
            ["sku"] = sku,
            ["transaction_id"] = transactionId,
        });
    }
}
