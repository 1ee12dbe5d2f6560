using System.Globalization;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>The currency a server item or a package is priced in; the value is its fixed row of table "item".</summary>
public enum ShopCurrency
{
    Gold = 0,
    Gem = 1,
    Heart = 2,
}

/// <summary>
/// The price of a server item or a package and the rule that finds it: the first of "buy_gem", "buy_gold"
/// and "buy_heart" that is at least 1. The shops, the package detail and the inventory all read prices here.
/// </summary>
public readonly record struct ShopPrice(ShopCurrency Currency, int Amount)
{
    public const int MinimumPrice = 1;
    public const string ItemTable = "item";

    private static readonly (string Key, ShopCurrency Currency)[] Order =
        [("buy_gem", ShopCurrency.Gem), ("buy_gold", ShopCurrency.Gold), ("buy_heart", ShopCurrency.Heart)];

    /// <summary>The price of a price entry or package record; null when it is not for sale (or unreadable).</summary>
    public static ShopPrice? Of(JsonNode? record)
    {
        if (record is not JsonObject o) return null;
        foreach (var (key, currency) in Order)
            if (ReadInt(o[key]) is int amount && amount >= MinimumPrice) return new ShopPrice(currency, amount);
        return null;
    }

    /// <summary>The sprite of the price icon: column 3 of the currency's row of table "item".</summary>
    public string IconSprite => STM.I.Table_Text(ItemTable, (int)TABLE_ITEM_X.ICON, (int)Currency);

    /// <summary>The atlas of the price icon: the atlas column of the currency's row.</summary>
    public string IconAtlas => GameAtlases.ItemAtlas(STM.I.Table_Text(ItemTable, (int)TABLE_ITEM_X.ATLAS, (int)Currency));

    /// <summary>How many of <paramref name="itemId"/> the inventory list holds, over all its stacks.</summary>
    public static int OwnedCount(JsonNode? inventory, int itemId)
    {
        if (inventory?["item_list"] is not JsonArray stacks) return 0;
        int total = 0;
        foreach (var stack in stacks)
            if (ReadInt(stack?["id"]) == itemId && ReadInt(stack?["count"]) is int n) total += n;
        return total;
    }

    /// <summary>An integer field that the server may write as a number or as decimal text.</summary>
    public static int? ReadInt(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue(out int i)) return i;
        if (v.TryGetValue(out long l) && l is >= int.MinValue and <= int.MaxValue) return (int)l;
        if (v.TryGetValue(out string? s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int p)) return p;
        return null;
    }

    /// <summary>A boolean field written as true/false or as text.</summary>
    public static bool ReadBool(JsonNode? node)
    {
        if (node is not JsonValue v) return false;
        if (v.TryGetValue(out bool b)) return b;
        if (v.TryGetValue(out string? s)) return string.Equals(s, "true", StringComparison.OrdinalIgnoreCase);
        Log.Warning("ShopPrice: a flag that is neither true nor false reads as false: " + node.ToJsonString());
        return false;
    }
}
