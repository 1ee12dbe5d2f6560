using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Store;

namespace Tessellink.Sheets.Social;

/// <summary>
/// Developer scenes with the shop open over a background, to look at its layout: --scene ShopSheet shows
/// the gem tab, ShopSheetHints the hint packs, ShopSheetItems the tab of the server items and packages (empty without a signed-in server),
/// ShopSheetPayment the gem tab with the edition's sandbox payment dialog up (the star purchase in the payment gateway's edition).
/// </summary>
public static class ShopSheet
{
    public const string SceneName = "ShopSheet";
    public const string HintsSceneName = "ShopSheetHints";
    public const string ItemsSceneName = "ShopSheetItems";
    public const string PaymentSceneName = "ShopSheetPayment";

    public const string SamplePrices = "[{\"uid\":1,\"buy_gold\":300,\"is_buy\":true},{\"uid\":2,\"buy_gem\":5,\"is_buy\":true}]";
    public const string SampleInventory = "{\"max\":50,\"item_list\":[{\"id\":1,\"count\":7}]}";
    public const string SamplePackages =
        "[{\"pid\":\"p1\",\"name\":\"힌트 꾸러미\",\"desc\":\"힌트 5개와 하트 3개를 한 번에!\",\"cost_per\":30,\"data\":\"1:5,2:3\",\"buy_gem\":50,\"date_limite\":\"2027-01-31[23]\",\"img_url\":\"\"}]";

    public static void Register(World world)
    {
        world.RegisterScene(SceneName, () => Build(0));
        world.RegisterScene(HintsSceneName, () => Build(1));
        world.RegisterScene(ItemsSceneName, () => Build(2));
        world.RegisterScene(PaymentSceneName, () => Build(0, pay: true));
    }

    public static UiRoot Build(int tab, bool pay = false)
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        if (EngineContext.Current is { } context) GameAtlases.Install(root, context.Assets);
        UiBuild.Sprite("Backdrop", rootObject, "bg_0", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, -10, UiBuild.Art,
            type: SpriteType.Simple, atlas: UiBuild.BackgroundAtlas);
        var popupParent = UiBuild.Object("PopupParent", rootObject);
        UiBuild.Panel(popupParent, 10);
        popupParent.AddComponent(new Starter { Tab = tab, Pay = pay });
        return root;
    }

    private sealed class Starter : Component
    {
        public int Tab;
        public bool Pay;
        private ScriptPopupShopLite? _shop;

        protected override void Update()
        {
            // Once the store knows its products: the first gem product, or the gateway's star purchase.
            if (!Pay || !_shop.Alive() || !G.Store.IsLoaded()) return;
            Pay = false;
            if (G.Store.GetMolPayStore() != null) _shop!.Shop_Mol_PinPay();
            else _shop!.ShopDetail_BuyStar_0();
        }

        protected override void Start()
        {
            var shop = _shop = ScriptPopupShopLite.Open(Owner);
            if (shop == null || Tab == 0) return;
            shop.Owner.Find(Tab == 1 ? ScriptPopupShopLite.Paths.HintTab : ScriptPopupShopLite.Paths.ItemTab)?.GetComponent<Toggle>()?.Set(true);
            if (Tab != 2 || Net_ST.I.DIC_JSON_PRICE_DB != null) return;
            // No server list: sample rows, so the layout of the server's rows can be looked at offline.
            Net_ST.I.DIC_JSON_PRICE_DB = ((JsonArray)JsonNode.Parse(SamplePrices)!).ToDictionary(e => (int)e!["uid"]!, e => e);
            Net_ST.I.JSON_INVEN_NOW = JsonNode.Parse(SampleInventory);
            shop.DIC_JSON_PAKAGE_DB = ((JsonArray)JsonNode.Parse(SamplePackages)!).ToDictionary(e => (string)e!["pid"]!, e => e!);
            shop.SetLayout_pakage();
            shop.SetLayout();
        }
    }
}
