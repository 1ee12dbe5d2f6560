using System.Collections;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Social;

/// <summary>
/// Developer scenes for the inventory and the login calendar, on the popup sheet of the progression
/// popups (logged in when a game server answers): --scene InventorySheet opens the inventory,
/// InventoryDetailSheet also the first item's detail with its sale controls open, AttendanceSheet the
/// login calendar. Offline the inventory shows sample stacks.
/// </summary>
public static class InvenSheet
{
    public const string InventoryScene = "InventorySheet";
    public const string InventoryDetailScene = "InventoryDetailSheet";
    public const string AttendanceScene = "AttendanceSheet";
    public const float RowWaitSeconds = 10f;

    public const string SamplePrices =
        "[{\"uid\":1,\"buy_gold\":300,\"sell_gold\":150,\"is_buy\":true,\"is_sell\":true},{\"uid\":2,\"buy_gem\":5,\"sell_gem\":2,\"sell_gold\":40,\"is_buy\":true,\"is_sell\":true}]";
    public const string SampleInventory = "{\"max\":30,\"item_list\":[{\"id\":1,\"count\":7},{\"id\":2,\"count\":3},{\"id\":1,\"count\":4}]}";

    public static void Register(World world)
    {
        world.RegisterScene(InventoryScene, () => ProgressionSheet.Build(parent => OpenInventory(parent, false), null));
        world.RegisterScene(InventoryDetailScene, () => ProgressionSheet.Build(parent => OpenInventory(parent, true), null));
        world.RegisterScene(AttendanceScene, () => ProgressionSheet.Build(parent => ProgressionSheet.Open(parent, ScriptPopupAttendance.TemplatePath, null), null));
    }

    private static void OpenInventory(SceneObject parent, bool withDetail)
    {
        if (ProgressionSheet.Open(parent, ScriptPopupInven.TemplatePath, null)?.GetComponent<ScriptPopupInven>() is not { } inven) return;
        inven.StartRoutine(ShowRows(inven, withDetail));
    }

    private static IEnumerator ShowRows(ScriptPopupInven inven, bool withDetail)
    {
        while (inven.m_UI_SATATE == ScriptPopupBase.UI_STATE.CREATED) yield return null;
        if (!Net_ST.I.IsOnlineAndLoggedIn)
        {
            // No server lists: sample stacks, so the layout can be looked at offline.
            Net_ST.I.DIC_JSON_PRICE_DB = ((JsonArray)JsonNode.Parse(SamplePrices)!).ToDictionary(e => (int)e!["uid"]!, e => e);
            Net_ST.I.JSON_INVEN_NOW = JsonNode.Parse(SampleInventory);
            inven.SetLayout();
        }
        float waited = 0;
        while (inven.m_dic_Items.Count == 0 && waited < RowWaitSeconds)
        {
            waited += inven.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        Log.Info($"InventorySheet: {inven.m_dic_Items.Count} stacks shown.");
        if (!withDetail || inven.m_dic_Items.Count == 0) yield break;
        inven.ItemDetail(inven.m_dic_Items.Keys.First());
        var detail = inven.Owner.GetComponentInChildren<ScriptPopupInvenDetail>();
        while (detail.Alive() && detail!.m_UI_SATATE == ScriptPopupBase.UI_STATE.CREATED) yield return null;
        if (!detail.Alive()) yield break;
        detail!.Click_Sell();
        detail.Click_Right();
        detail.Click_Right();
    }
}
