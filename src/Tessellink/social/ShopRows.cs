using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Shell.Anim;

namespace Tessellink.Social;

/// <summary>
/// What the shops share about their rows: copies of a hidden row template, the price box, the item icon,
/// the package rows with their banner images, and the buying of a server item, so the live shop, the
/// three-tab shop and the package detail list and sell alike.
/// </summary>
internal static class ShopRows
{
    public const string RowPrefix = "Item_";
    public const string PackageDateFormat = "yyyy-MM-dd[HH]";
    /// <summary>Column 2 of table "item" names the atlas of the icon, except this word: a sprite animation.</summary>
    public const string AnimationKind = "af";

    /// <summary>A shown copy of <paramref name="template"/> under <paramref name="table"/>, with the table's scale and no bindings.</summary>
    public static SceneObject NewRow(SceneObject template, SceneObject table, string name)
    {
        var row = template.World.Instantiate(template, table);
        row.Name = name;
        row.LocalScale = table.LocalScale;
        // The copy keeps the template's bindings, which name no row.
        row.GetComponent<Button>()?.OnClick.Clear();
        return row;
    }

    public static void SetText(SceneObject row, string path, string text)
    {
        if (row.Find(path)?.GetComponent<Label>() is { } label) label.Text = text;
    }

    /// <summary>The price box "Sprite_금액백판": the currency's icon and the amount.</summary>
    public static void SetPrice(SceneObject row, ShopPrice price)
    {
        if (row.Find(ShopTemplates.Paths.PriceIcon)?.GetComponent<Sprite>() is { } icon)
        {
            icon.AtlasName = price.IconAtlas;
            icon.SpriteName = price.IconSprite;
        }
        SetText(row, ShopTemplates.Paths.PriceAmount, price.Amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The row of table "item" of an item id; -1 when the client's table does not know it.</summary>
    public static int ItemRow(int itemId) =>
        STM.I.Table_FindRow(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ID, itemId.ToString(CultureInfo.InvariantCulture));

    /// <summary>A package's last day of sale: {0} the month, {1} the day.</summary>
    public const string SaleEndText = "{0:00}월 {1:00}일 까지\r\n한정 판매 !!";

    /// <summary>The item's name in the player's language.</summary>
    public static string ItemName(int tableRow) => STM.I.Trans(ItemKey(tableRow));

    /// <summary>The item's name as the item table keeps it: the key of its translations, and the name its rows go by.</summary>
    public static string ItemKey(int tableRow) => STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.NAME_ID, tableRow);

    /// <summary>The icon "Sprite_아이콘" from the atlas named by the item's atlas column.</summary>
    public static void SetIcon(SceneObject row, int tableRow)
    {
        if (row.Find(ShopTemplates.Paths.Icon)?.GetComponent<Sprite>() is not { } icon) return;
        icon.AtlasName = GameAtlases.ItemAtlas(STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ATLAS, tableRow));
        icon.SpriteName = STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ICON, tableRow);
    }

    /// <summary>The icon of a row that can show a sprite or a sprite animation: "af" plays the animation
    /// named by the icon column in "Ani_아이콘"; any other word names the sprite's atlas, as everywhere else.</summary>
    public static void SetKindIcon(SceneObject row, int tableRow)
    {
        var sprite = row.Find(ShopTemplates.Paths.Icon);
        var ani = row.Find(ShopTemplates.Paths.Animation);
        if (STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ATLAS, tableRow) == AnimationKind)
        {
            if (ani?.GetComponent<AF_SPRITE_ANI>() is { } player)
            {
                player.SetSprite(AnimationKind);
                player.SetAnimation(STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ICON, tableRow));
            }
            ani?.SetActive(true);
            sprite?.SetActive(false);
            return;
        }
        SetIcon(row, tableRow);
        sprite?.SetActive(true);
        ani?.SetActive(false);
    }

    /// <summary>Name, owned badge and price of an item row.</summary>
    public static void FillItemRow(SceneObject row, int itemId, string name, ShopPrice price)
    {
        int owned = ShopPrice.OwnedCount(Net_ST.I.JSON_INVEN_NOW, itemId);
        row.Find(ShopTemplates.Paths.Owned)?.SetActive(owned > 0);
        SetText(row, ShopTemplates.Paths.OwnedCount, owned.ToString(CultureInfo.InvariantCulture));
        SetText(row, ShopTemplates.Paths.ItemName, name);
        SetPrice(row, price);
    }

    /// <summary>A field of a package record as text; a missing one is a damaged record.</summary>
    public static string Field(JsonNode record, string key) =>
        record[key] is JsonValue v ? v.ToString() : throw new FormatException("a package record has no " + key + ": " + record.ToJsonString());

    /// <summary>
    /// Rebuilds the package rows of <paramref name="packages"/> under <paramref name="table"/>. A record
    /// without a price is not listed; a damaged one (an unreadable end date, a missing field) is left out
    /// alone and its half-made row goes. <paramref name="textureLoad"/> fetches each row's banner.
    /// </summary>
    public static void RebuildPackages(IEnumerable<JsonNode>? packages, Dictionary<SceneObject, JsonNode> rows, SceneObject template,
        SceneObject table, Action<SceneObject> tap, Action<TextureWidget, string> textureLoad)
    {
        foreach (var row in rows.Keys) row.Destroy();
        rows.Clear();
        if (packages == null) return;
        foreach (var record in packages)
        {
            SceneObject? row = null;
            try
            {
                if (ShopPrice.Of(record) is not { } price) continue;
                string pid = Field(record, "pid");
                var end = DateTime.ParseExact(Field(record, "date_limite"), PackageDateFormat, CultureInfo.InvariantCulture);
                string name = Field(record, "name");
                int percent = ShopPrice.ReadInt(record["cost_per"]) ?? throw new FormatException("package " + pid + " has no cost_per");
                row = NewRow(template, table, RowPrefix + pid);
                SetText(row, ShopTemplates.Paths.PackageName, name);
                SetText(row, ShopTemplates.Paths.SaleEnd, string.Format(CultureInfo.InvariantCulture, STM.I.Trans(SaleEndText), end.Month, end.Day));
                SetText(row, ShopTemplates.Paths.SalePercent, percent.ToString(CultureInfo.InvariantCulture) + "%");
                SetPrice(row, price);
                var texture = row.GetComponent<TextureWidget>() ?? row.GetComponentInChildren<TextureWidget>();
                if (texture != null && record["img_url"] is JsonValue url) textureLoad(texture, url.ToString());
                var r = row;
                row.GetComponent<Button>()?.OnClick.Add(() => tap(r));
                row.SetActive(true);
                rows[row] = record;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
            {
                Log.Error("SetLayout 에러:" + e.Message);
                if (row != null) row.Destroy();
            }
        }
    }

    /// <summary>Shows the image at <paramref name="url"/> on a row, from the shared image cache when it
    /// holds it; <paramref name="shown"/> runs once the row has its picture. A failed download keeps the
    /// row's texture.</summary>
    public static IEnumerator ImageLoad(TextureWidget target, string? url, Action shown) =>
        Net_ST.LoadEventImage(url, picture =>
        {
            if (!target.Alive()) return;
            target.Texture = picture;
            shown();
        });

    /// <summary>Reads the package list of a "db" reply into <paramref name="packages"/> by "pid"; a record
    /// without a pid or with one that could not go back in a purchase, or an unreadable list, is logged and left out.</summary>
    public static void ReadPackages(MSG_paser msg, Dictionary<string, JsonNode> packages)
    {
        packages.Clear();
        string json = msg.NextToken();
        try
        {
            if ((json.Length == 0 ? new JsonArray() : JsonNode.Parse(json)) is not JsonArray records) return;
            foreach (var record in records)
            {
                if (record?["pid"] is JsonValue pid && pid.ToString() is { Length: > 0 } key)
                {
                    if (ServerIds.Usable(key, "package list")) packages[key] = record;
                }
                else Log.Error("SetLayout 에러:" + "a package record without a pid is left out: " + (record?.ToJsonString() ?? "null"));
            }
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error("SetLayout 에러:" + e.Message);
        }
    }

    /// <summary>The package tab asks for the package list the first time it is switched on.</summary>
    public static void RequestPackagesOnce(Toggle toggle, ref Dictionary<string, JsonNode>? packages, EventReceiver shop)
    {
        if (toggle.Owner.Name != ScriptPopupShopLite.PackageTabName || !toggle.Value || packages != null) return;
        packages = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        Net_ST.I.Call_PakageDB(shop);
    }

    public static void PackageListError(object sender, SceneObject parent, string callBack) =>
        STM.I.PopupOk(sender, parent, STM.I.Trans("패키지상품 정보 오류"), STM.I.Trans("패키지 정보 수신을 \r\n 실패했습니다."), callBack, "ok_패키지실패");

    public static void InventoryError(object sender, SceneObject parent, string callBack) =>
        STM.I.PopupOk(sender, parent, STM.I.Trans("인벤 정보 오류"), STM.I.Trans("인벤토리 정보 수신을 \r\n 실패했습니다."), callBack, "ok_인벤실패");

    public static void ItemPurchaseFailed(object sender, SceneObject parent, string status, string callBack) =>
        STM.I.PopupOk(sender, parent, STM.I.Trans("아이템 구입 실패"), status + STM.I.Trans("로 아이템 구입을 \r\n 실패했습니다."), callBack, "ok_구입실패");
}
