/*
 * Registers three scenes that open a shop popup and, when no server session is logged in, fill it
 * with sample data. Each scene opens its popup under the parent it is given and starts a routine
 * on it, which waits until the popup has left its CREATED state. Offline, the routine then writes
 * sample prices, inventory and gems into the shared Net_ST state and packages into the popup, and
 * calls the popup's layout methods itself. Both routines finish through WaitFor, so online and
 * offline runs share the same ending.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Social;

/// <summary>
/// Developer scenes for the package detail and the three-tab item shop, on the popup sheet of the
/// progression popups (logged in when a game server answers): --scene ShopDetailSheet opens the shop and
/// the detail of its first package, ItemShopSheet the three-tab shop on its first tab,
/// ItemShopPackagesSheet on its package tab. Offline they show sample lists.
/// </summary>
public static class ItemShopSheet
{
    public const string DetailScene = "ShopDetailSheet";
    public const string ShopScene = "ItemShopSheet";
    public const string PackagesScene = "ItemShopPackagesSheet";
    public const float RowWaitSeconds = 10f;

    /// <summary>
    /// The uids 1 and 2 match the item ids in SampleInventory; uid 3 has no stack there and is the
    /// one entry with is_buy false.
    /// </summary>
    public const string SamplePrices =
        "[{\"uid\":1,\"buy_gold\":300,\"is_buy\":true},{\"uid\":2,\"buy_gem\":5,\"is_buy\":true},{\"uid\":3,\"buy_gem\":10,\"is_buy\":false}]";
    public const string SampleInventory = "{\"max\":50,\"item_list\":[{\"id\":1,\"count\":7},{\"id\":2,\"count\":2}]}";
    /// <summary>
    /// A single package, so the detail scene has a first entry to open; its pid becomes the
    /// dictionary key.
    /// </summary>
    public const string SamplePackages =
        "[{\"pid\":\"p1\",\"name\":\"힌트 꾸러미\",\"desc\":\"힌트 5개와 하트 3개를 한 번에!\",\"cost_per\":30,\"data\":\"1:5,2:3\",\"buy_gem\":50," +
        "\"date_limite\":\"2027-01-31[23]\",\"img_url\":\"\",\"info_url\":\"\"}]";

    public static void Register(World world)
    {
        world.RegisterScene(DetailScene, () => ProgressionSheet.Build(OpenDetail, null));
        world.RegisterScene(ShopScene, () => ProgressionSheet.Build(parent => OpenShop(parent, false), null));
        world.RegisterScene(PackagesScene, () => ProgressionSheet.Build(parent => OpenShop(parent, true), null));
    }

    private static void UseSamples()
    {
        // Entries are keyed by uid, so each sample needs its own: ToDictionary throws on a
        // duplicate, and the cast throws if the text is not a JSON array.
        Net_ST.I.DIC_JSON_PRICE_DB = ((JsonArray)JsonNode.Parse(SamplePrices)!).ToDictionary(e => (int)e!["uid"]!, e => e);
        Net_ST.I.JSON_INVEN_NOW = JsonNode.Parse(SampleInventory);
        // 120 gems exceed each buy_gem in the samples (5, 10 and 50).
        Net_ST.I.INVEN_GEM = 120;
    }

    private static Dictionary<string, JsonNode> SamplePackageList() =>
        ((JsonArray)JsonNode.Parse(SamplePackages)!).ToDictionary(e => (string)e!["pid"]!, e => e!, StringComparer.Ordinal);

    private static void OpenDetail(SceneObject parent)
    {
        if (ScriptPopupShopLite.Open(parent) is not { } shop) return;
        shop.StartRoutine(ShowDetail(shop));
    }

    private static IEnumerator ShowDetail(ScriptPopupShopLite shop)
    {
        while (shop.m_UI_SATATE == ScriptPopupBase.UI_STATE.CREATED) yield return null;
        shop.Owner.Find(ScriptPopupShopLite.Paths.ItemTab)?.GetComponent<Toggle>()?.Set(true);
        if (!Net_ST.I.IsOnlineAndLoggedIn)
        {
            // Prices and inventory go in before the two layout calls below, which are made by hand
            // because no server reply arrives offline.
            UseSamples();
            shop.DIC_JSON_PAKAGE_DB = SamplePackageList();
            shop.SetLayout_pakage();
            shop.SetLayout();
        }
        // Packages alone do not end the wait: the price list must be there as well, before the
        // detail is opened.
        yield return WaitFor(shop, () => shop.m_dic_Package.Count > 0 && Net_ST.I.DIC_JSON_PRICE_DB != null);
        Log.Info($"ShopDetailSheet: {shop.m_dic_Package.Count} packages listed.");
        // The wait can also end by running out of time, so the count is checked again; First would
        // throw on an empty dictionary.
        if (shop.m_dic_Package.Count > 0) shop.ShopDetail_Pakage(shop.m_dic_Package.Keys.First());
    }

    private static void OpenShop(SceneObject parent, bool packages)
    {
        if (ProgressionSheet.Open(parent, ScriptPopupShop.TemplatePath, null)?.GetComponent<ScriptPopupShop>() is not { } shop) return;
        shop.StartRoutine(ShowShop(shop, packages));
    }

    private static IEnumerator ShowShop(ScriptPopupShop shop, bool packages)
    {
        while (shop.m_UI_SATATE == ScriptPopupBase.UI_STATE.CREATED) yield return null;
        bool offline = !Net_ST.I.IsOnlineAndLoggedIn;
        if (offline)
        {
            UseSamples();
            shop.SetLayout();
        }
        if (packages)
        {
            shop.Owner.Find(ScriptPopupShop.Paths.PackageTab)?.GetComponent<Toggle>()?.Set(true);
            if (offline)
            {
                // Packages are set only for the package tab; on the first tab the offline shop has
                // just the items from UseSamples.
                shop.DIC_JSON_PAKAGE_DB = SamplePackageList();
                shop.SetLayout_pakage();
            }
        }
        // Waits for rows of the tab being shown, since the other tab's list may stay empty.
        yield return WaitFor(shop, () => packages ? shop.m_dic_Package.Count > 0 : shop.m_dic_Items.Count > 0);
        Log.Info($"ItemShopSheet: {shop.m_dic_Items.Count} items and {shop.m_dic_Package.Count} packages listed.");
    }

    /// <summary>
    /// Polls once a frame until done holds or RowWaitSeconds have passed. The condition is tested
    /// first, so rows already present cost no frame. A timeout ends it without a signal, so callers
    /// must check their lists themselves. Unscaled time keeps the limit running when game time is
    /// slowed or stopped.
    /// </summary>
    private static IEnumerator WaitFor(Component host, Func<bool> done)
    {
        float waited = 0;
        while (!done() && waited < RowWaitSeconds)
        {
            waited += host.World.Time.UnscaledDeltaTime;
            yield return null;
        }
    }
}
