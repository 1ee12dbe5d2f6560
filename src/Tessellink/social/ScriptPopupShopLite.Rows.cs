using System.Globalization;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

// The rows of the server items and of the packages, copied from the hidden row templates.
public partial class ScriptPopupShopLite
{
    /// <summary>Rebuilds the item rows from the price list and the inventory. A row that cannot be made
    /// (no table row, no price, a damaged entry) is left out alone; the others are listed.</summary>
    public void SetLayout()
    {
        m_tableRepaint = true;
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
        string key = id.ToString(CultureInfo.InvariantCulture);
        int tableRow = STM.I.Table_FindRow(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ID, key);
        if (entry == null || !ShopPrice.ReadBool(entry["is_buy"])) return null;
        if (tableRow < 0)
        {
            Log.Error("ScriptPopupShopLite: item " + key + " of the server's price list is not in the client's item table");
            return null;
        }
        if (ShopPrice.Of(entry) is not { } price) return null;
        string name = STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.NAME_ID, tableRow);
        var row = NewRow(m_RowBase_item, RowPrefix + name);
        int owned = ShopPrice.OwnedCount(Net_ST.I.JSON_INVEN_NOW, id);
        var badge = row.Find("Sprite_보유백판");
        badge?.SetActive(owned > 0);
        SetText(row, "Sprite_보유백판/Label_개수", owned.ToString(CultureInfo.InvariantCulture));
        if (row.Find("Sprite_아이콘")?.GetComponent<Sprite>() is { } icon)
        {
            icon.AtlasName = GameAtlases.ItemAtlas(STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ATLAS, tableRow));
            icon.SpriteName = STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ICON, tableRow);
        }
        SetText(row, "Sprite_정보백판/Label_아이템이름", name);
        SetPrice(row, price);
        row.GetComponent<Button>()?.OnClick.Add(() => ShopDetail(row));
        row.SetActive(true);
        return row;
    }

    /// <summary>Rebuilds the package rows. A record without a price is not listed; a damaged one (an
    /// unreadable end date, a missing field) is left out alone.</summary>
    public void SetLayout_pakage()
    {
        m_tableRepaint = true;
        foreach (var row in m_dic_Package.Keys) row.Destroy();
        m_dic_Package.Clear();
        if (DIC_JSON_PAKAGE_DB == null) return;
        foreach (var record in DIC_JSON_PAKAGE_DB.Values)
        {
            SceneObject? row = null;
            try
            {
                if (ShopPrice.Of(record) is not { } price) continue;
                string pid = Field(record, "pid");
                var end = DateTime.ParseExact(Field(record, "date_limite"), PackageDateFormat, CultureInfo.InvariantCulture);
                string name = Field(record, "name");
                int percent = ShopPrice.ReadInt(record["cost_per"]) ?? throw new FormatException("package " + pid + " has no cost_per");
                row = NewRow(m_RowBase_event, RowPrefix + pid);
                SetText(row, "Sprite_정보백판/Label_상품이름", name);
                SetText(row, "Sprite_정보백판/Label_마감날짜", end.ToString("MM월 dd일 ", CultureInfo.InvariantCulture) + "까지\r\n한정 판매 !!");
                SetText(row, "Sprite_할인률/Label_퍼센트", percent.ToString(CultureInfo.InvariantCulture) + "%");
                SetPrice(row, price);
                var texture = row.GetComponent<TextureWidget>() ?? row.GetComponentInChildren<TextureWidget>();
                if (texture != null && record["img_url"] is JsonValue url) StartRoutine(TextureLoad(texture, url.ToString()));
                var r = row;
                row.GetComponent<Button>()?.OnClick.Add(() => ShopDetail_Pakage(r));
                row.SetActive(true);
                m_dic_Package[row] = record;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
            {
                Log.Error("SetLayout 에러:" + e.Message);
                if (row != null) row.Destroy();
            }
        }
    }

    private static string Field(JsonNode record, string key) =>
        record[key] is JsonValue v ? v.ToString() : throw new FormatException("a package record has no " + key + ": " + record.ToJsonString());

    private SceneObject NewRow(SceneObject template, string name)
    {
        var row = World.Instantiate(template, m_shop_0_item_table);
        row.Name = name;
        row.LocalScale = m_shop_0_item_table.LocalScale;
        // The copy keeps the template's bindings, which name no row.
        row.GetComponent<Button>()?.OnClick.Clear();
        return row;
    }

    private static void SetText(SceneObject row, string path, string text)
    {
        if (row.Find(path)?.GetComponent<Label>() is { } label) label.Text = text;
    }

    private static void SetPrice(SceneObject row, ShopPrice price)
    {
        if (row.Find("Sprite_금액백판/Sprite_아이콘")?.GetComponent<Sprite>() is { } icon)
        {
            icon.AtlasName = price.IconAtlas;
            icon.SpriteName = price.IconSprite;
        }
        SetText(row, "Sprite_금액백판/Label_금액", price.Amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the image at <paramref name="url"/> on a row, from the shared image cache when it holds it.</summary>
    public System.Collections.IEnumerator TextureLoad(TextureWidget target, string url)
    {
        yield return StartRoutine(ImageLoad(target, url));
    }

    public System.Collections.IEnumerator ImageLoad(TextureWidget target, string? url)
    {
        yield return Net_ST.LoadEventImage(url, picture =>
        {
            if (!target.Alive()) return;
            target.Texture = picture;
            m_tableRepaint = true;
        });
    }
}
