using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>The attribution manager of the editions that use an attribution service. It only records
/// that it was started; the desktop reports nothing.</summary>
public class AppsFlyerManager : Component
{
    public bool IsInitialized { get; private set; }

    public void Init()
    {
        if (G.BuildSettings.IsAppsFlyerEnabled && !IsInitialized) IsInitialized = true;
    }

    /// <summary>Reports nothing.</summary>
    public void LogPurchase(string storeType, string sku, string paymentId, string revenue)
    {
    }
}
