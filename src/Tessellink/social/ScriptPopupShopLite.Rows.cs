using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;

namespace Tessellink.Social;

// The rows of the server items and of the packages, copied from the hidden row templates.
public partial class ScriptPopupShopLite
{
    /// <summary>Rebuilds the item rows from the price list and the inventory. A row that cannot be made
    /// (no table row, no price, a damaged entry) is left out alone; the others are listed.</summary>
    public void SetLayout()
    {
        m_tableRepaint = true;
        m_itemsListed = true;
        foreach (var row in m_dic_Items.Keys) row.Destroy();
        m_dic_Items.Clear();
        var prices = Net_ST.I.DIC_JSON_PRICE_DB;
        if (prices == null) return;
        foreach (var (id, entry) in prices)
        {
            try
            {
                if (MakeItemRow(id, entry) is { } row) m_dic_Items[row] = entry!;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException)
            {
                Log.Error("SetLayout 에러:" + e.Message);
            }
        }
    }

    private SceneObject? MakeItemRow(int id, JsonNode? entry)
    {
        int tableRow = ShopRows.ItemRow(id);
        if (entry == null || !ShopPrice.ReadBool(entry["is_buy"])) return null;
        if (tableRow < 0)
        {
            Log.Error("ScriptPopupShopLite: item " + id + " of the server's price list is not in the client's item table");
            return null;
        }
        if (ShopPrice.Of(entry) is not { } price) return null;
        string name = ShopRows.ItemName(tableRow);
        var row = ShopRows.NewRow(m_RowBase_item, m_shop_0_item_table, RowPrefix + ShopRows.ItemKey(tableRow));
        ShopRows.FillItemRow(row, id, name, price);
        ShopRows.SetIcon(row, tableRow);
        row.GetComponent<Button>()?.OnClick.Add(() => ShopDetail(row));
        row.SetActive(true);
        return row;
    }

    /// <summary>Rebuilds the package rows. A record without a price is not listed; a damaged one (an
    /// unreadable end date, a missing field) is left out alone.</summary>
    public void SetLayout_pakage()
    {
        m_tableRepaint = true;
        m_itemsListed = true;
        ShopRows.RebuildPackages(DIC_JSON_PAKAGE_DB?.Values, m_dic_Package, m_RowBase_event, m_shop_0_item_table, ShopDetail_Pakage,
            (texture, url) => StartRoutine(TextureLoad(texture, url)));
    }

    /// <summary>Shows the image at <paramref name="url"/> on a row, from the shared image cache when it holds it.</summary>
    public System.Collections.IEnumerator TextureLoad(TextureWidget target, string url)
    {
        yield return StartRoutine(ImageLoad(target, url));
    }

    public System.Collections.IEnumerator ImageLoad(TextureWidget target, string? url) => ShopRows.ImageLoad(target, url, () => m_tableRepaint = true);
}
