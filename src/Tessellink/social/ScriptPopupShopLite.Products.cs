using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Social;

// Gem products bought through the store, hint packs paid with gems, and the rewarded video.
public partial class ScriptPopupShopLite
{
    public const string TestConsumableProduct = "InAppProductConsumableTest";
    public const string TestNonConsumableProduct = "InAppProductNonConsumableTest";
    public const int TestProductId = -2;
    public const int VideoRewardGems = 10;
    public const string VideoAdPlace = "동영상 광고 - 상점";

    /// <summary>The gem products: purchase id, product key and the gems it pays.</summary>
    public static readonly (int Id, string Key, int Gems)[] GemProducts =
    [
        (0, GlobalDefine.InApp_Item_Sku_2, 1200),
        (1, GlobalDefine.InApp_Item_Sku_1, 550),
        (2, GlobalDefine.InApp_Item_Sku_0, 100),
        (TestProductId, TestConsumableProduct, 0),
    ];

    /// <summary>The hint packs: pack id, cost in gems, hints.</summary>
    public static readonly (int Id, int Cost, int Hints)[] HintPacks = [(1, 1000, 120), (2, 500, 55), (3, 100, 10)];

    // The current session's seams of the shop.
    private sealed class State
    {
        public Func<BaseRewardAd> RewardAd = static () => G.Ads.RewardAd;
        public Func<string?> CountSeeAds = ScriptPopupAchievement.CountSeeAds;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>The rewarded-video unit the shop shows; the ads manager's unless a test puts another.</summary>
    public static Func<BaseRewardAd> RewardAd { get => S.RewardAd; set => S.RewardAd = value; }

    /// <summary>Counts a watched video in the achievements and returns the "achiev_info" text to save
    /// (none when it could not be counted); the achievement list's count unless a test puts another.</summary>
    public static Func<string?> CountSeeAds { get => S.CountSeeAds; set => S.CountSeeAds = value; }

    /// <summary>The gems a store product pays; 0 for a product that is no gem product.</summary>
    public static int GemsOf(string productKey)
    {
        foreach (var p in GemProducts)
            if (p.Key == productKey) return p.Gems;
        return 0;
    }

    public void ShopDetail_BuyStar_0() => BuyStar(0);
    public void ShopDetail_BuyStar_1() => BuyStar(1);
    public void ShopDetail_BuyStar_2() => BuyStar(2);

    public void ShopDetail_Cash_Buy_Gem_Test()
    {
        InAppPurchaseItemId = TestProductId;
        G.Store.BuyItem(TestConsumableProduct, Owner, InAppResultFunc);
    }

    public void ShopDetail_Cash_Remove_AD() => G.Store.BuyItem(TestNonConsumableProduct, Owner, null);

    private void BuyStar(int id)
    {
        InAppPurchaseItemId = id;
        GlobalInputManager.AppPauseCheck = false;
        G.Store.BuyItem(GemProducts[id].Key, Owner, InAppResultFunc);
    }

    /// <summary>The store's answer. The gems follow the product the result names, never the last button:
    /// a late answer of an earlier purchase must pay what was paid for.</summary>
    public void InAppResultFunc(PaymentResult result)
    {
        GlobalInputManager.AppPauseCheck = true;
        if (!result.IsSuccess)
        {
            if (Owner.IsAlive) STM.I.PopupOk(this, Owner, STM.I.Trans("상품 구매"), STM.I.Trans("실패"), null, null);
            return;
        }
        PurchaseCredit.Credit([result], TellPurchased);
    }

    /// <summary>Purchases paid while no shop waited for them (a late answer, a restart) are paid out when the shop opens.</summary>
    private void CreditUnclaimedPurchases() => PurchaseCredit.CreditWaiting(TellPurchased);

    private void TellPurchased()
    {
        if (Owner.IsAlive) STM.I.PopupOk(this, Owner, STM.I.Trans("상품 구매"), STM.I.Trans("아이템 구매 완료"), null, null);
    }

    /// <summary>Saves on the network object, which outlives the popup, and tells the player when it is done.</summary>
    private void SaveThenTell(Dictionary<string, string> values) =>
        Net_ST.I.Socket.StartRoutine(Net_ST.I.OFF_Save(values, TellPurchased, false));

    public const float PinPayCurrencyRate = 100.0f;
    public const string PinPayCurrencyName = "Star";

    /// <summary>The payment gateway's star purchase, in its edition only: the gateway decides the amount and
    /// the popup tells it. The shop adds nothing to the balance itself.</summary>
    public void Shop_Mol_PinPay()
    {
        if (G.BuildSettings.PublisherType != PublisherType.Rodezozeruduru) return;
        G.Store.GetMolPayStore()?.BuyMolPinPay(PinPayCurrencyRate, PinPayCurrencyName, result =>
        {
            if (!Owner.IsAlive) return;
            STM.I.PopupOk(this, Owner, STM.I.Trans("별 구매"), result.IsSuccess ? Num(result.VirtualCurrencyAmount) : STM.I.Trans("실패"), null, null);
        });
    }

    // ---- hint packs -----------------------------------------------------------------------------------

    public void Shop_BuyHint_1() => BuyHint(1);
    public void Shop_BuyHint_2() => BuyHint(2);
    public void Shop_BuyHint_3() => BuyHint(3);

    private static (int Id, int Cost, int Hints)? Pack(int id)
    {
        foreach (var p in HintPacks)
            if (p.Id == id) return p;
        return null;
    }

    private void BuyHint(int id)
    {
        if (Net_ST.I.INVEN_GEM < Pack(id)!.Value.Cost)
        {
            FailCall();
            return;
        }
        BuyItemId = id;
        STM.I.PopupYesNo(this, Owner, STM.I.Trans("상품 구매"), STM.I.Trans("구매 하시겠습니까?"), nameof(CallBack), "ok_아이템구입_힌트", null, null);
    }

    /// <summary>Pays the confirmed pack. The balance is asked again here: gems spent between the question
    /// and the answer (another purchase, a reload) must not let the balance go below zero.</summary>
    private void BuyRememberedHintPack()
    {
        if (Pack(BuyItemId) is not { } pack) return;
        if (Net_ST.I.INVEN_GEM < pack.Cost)
        {
            FailCall();
            return;
        }
        Net_ST.I.INVEN_GEM -= pack.Cost;
        Net_ST.I.INVEN_HINT += pack.Hints;
        SuccCall();
    }

    private void SuccCall() =>
        SaveThenTell(new Dictionary<string, string> { ["gem"] = Num(Net_ST.I.INVEN_GEM), ["hint"] = Num(Net_ST.I.INVEN_HINT) });

    private void FailCall()
    {
        var values = new Dictionary<string, string> { ["gem"] = Num(Net_ST.I.INVEN_GEM), ["hint"] = Num(Net_ST.I.INVEN_HINT) };
        Net_ST.I.Socket.StartRoutine(Net_ST.I.OFF_Load(values, () =>
        {
            if (ParseNum(values["gem"]) is int gem) Net_ST.I.INVEN_GEM = gem;
            if (ParseNum(values["hint"]) is int hint) Net_ST.I.INVEN_HINT = hint;
        }, false));
        STM.I.PopupOk(this, Owner, STM.I.Trans("실패"), STM.I.Trans("별 부족"), null, null);
    }

    // ---- rewarded video -------------------------------------------------------------------------------

    public void Show_VideoAd()
    {
        GlobalInputManager.AppPauseCheck = false;
        var loading = STM.I.PopupLoading(Owner);
        Log.Info("OnRewardVideoAdButtonClicked");
        StartRoutine(ProcessVideo(loading));
    }

    private IEnumerator ProcessVideo(SceneObject? loading)
    {
        RewardAdResult? result = null;
        try
        {
            yield return StartRoutine(RewardAd().ProcessShow(r => result = r, VideoAdPlace));
        }
        finally
        {
            if (loading.Alive()) loading!.Destroy();
            GlobalInputManager.AppPauseCheck = true;
        }
        if (result is not { IsSuccess: true })
        {
            STM.I.PopupOk(this, Owner, STM.I.Trans("광고 보상"), STM.I.Trans("리워드 동영상 광고") + "\r\n" + STM.I.Trans("실패"), null, null);
            yield break;
        }
        // The reward is added to the balance and saved before it is shown, so it holds offline and a
        // pending upload of an older balance cannot take it back.
        Net_ST.I.INVEN_GEM += VideoRewardGems;
        var values = new Dictionary<string, string> { ["gem"] = Num(Net_ST.I.INVEN_GEM) };
        if (CountSeeAds() is { } achievements) values["achiev_info"] = achievements;
        var save = Net_ST.I.Socket.StartRoutine(Net_ST.I.OFF_Save(values, null, false));
        STM.I.PopupReward(this, Owner, STM.I.Trans("광고 보상"), false, VideoRewardGems, null, null);
        yield return save;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int? ParseNum(string s) =>
        s.Length > 0 && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
}
