using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Store;

/// <summary>
/// The persistent purchase manager on "_PaymentManager" (G.Store): the single entry of real-money
/// purchases. It picks the edition's purchase back-end once, when it is made, forwards the purchase
/// contract to it, and covers the buyer's popup with a loading overlay until the answer comes.
/// </summary>
public class StoreManager : Component, EventReceiver, IStoreManager
{
    /// <summary>How long a purchase waits for the store's answer before its buyer is told it failed. A store's
    /// payment screen may take the player a few minutes; an answer after this is still kept.</summary>
    public const float PurchaseTimeoutSeconds = 180f;

    private IStoreManager _storeManager = null!;

    /// <summary>The chosen back-end.</summary>
    public IStoreManager BackEnd => _storeManager;

    protected override void Awake() => _storeManager = CreateBackEnd(G.BuildSettings.PublisherType, this);

    /// <summary>The back-end of an edition: the ONE store, the payment gateway (its payments run on
    /// <paramref name="host"/>), and platform billing for every other edition.</summary>
    public static IStoreManager CreateBackEnd(PublisherType edition, Component host) => edition switch
    {
        PublisherType.Emberlynonstore => OneStoreIapManager.Instance,
        PublisherType.Rodezozeruduru => new MolPayStoreManager(host),
        _ => new BillingStoreManager(PlatformSdks.Billing, host),
    };

    /// <summary>The payment gateway's back-end in its edition (for the pin payment), else null.</summary>
    public MolPayStoreManager? GetMolPayStore() => _storeManager as MolPayStoreManager;

    public virtual void Event(int msgType, MSG_paser? msg) { }

    public virtual bool IsInitialized() => _storeManager.IsInitialized();
    public virtual bool IsLoaded() => _storeManager.IsLoaded();
    public virtual bool IsPurchaseEnabled() => _storeManager.IsPurchaseEnabled();

    /// <summary>Starts the back-end; called once by start-up.</summary>
    public virtual void Init() => _storeManager.Init();

    public virtual void BuyItem(string productKey, Action<PaymentResult>? resultAction) => _storeManager.BuyItem(productKey, resultAction);

    public virtual string GetLocalizedPrice(string productKey) => _storeManager.GetLocalizedPrice(productKey);

    public virtual void FinishPurchase(string transactionId) => _storeManager.FinishPurchase(transactionId);

    /// <summary>The purchase entry of the screens: the loading overlay under <paramref name="parent"/> stays
    /// until the back-end answers; then <paramref name="resultAction"/> gets the result and the overlay goes.</summary>
    public void BuyItem(string productKey, SceneObject? parent, Action<PaymentResult>? resultAction)
    {
        var overlay = STM.I.PopupLoading(parent);
        _storeManager.BuyItem(productKey, result =>
        {
            try
            {
                resultAction?.Invoke(result);
            }
            finally
            {
                if (overlay.Alive()) overlay!.Destroy();
            }
        });
    }

    /// <summary>Routine form of <see cref="BuyItem(string, SceneObject?, Action{PaymentResult}?)"/>: ends after
    /// the answer has been handed to <paramref name="resultAction"/>.</summary>
    public IEnumerator ProcessBuyItem(string productKey, SceneObject? parent, Action<PaymentResult>? resultAction)
    {
        PaymentResult? result = null;
        BuyItem(productKey, parent, r => result = r);
        while (result == null) yield return null;
        resultAction?.Invoke(result);
    }

    /// <summary>Paid purchases that no buyer received (kept across restarts), as successful results; the
    /// shop credits their goods. Each is handed out once.</summary>
    public IReadOnlyList<PaymentResult> TakeUnclaimedPurchases() => UnclaimedPurchases.TakeAll();
}
