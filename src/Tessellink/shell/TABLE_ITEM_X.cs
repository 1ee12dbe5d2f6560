namespace Tessellink.Shell;

/// <summary>Columns of the item table "item". Columns 5 and 7 are unused and left empty.</summary>
public enum TABLE_ITEM_X
{
    /// <summary>The item id in decimal: the lookup key, equal to the server's "uid".</summary>
    ID = 0,
    /// <summary>The item's class word, which the inventory groups by.</summary>
    TYPE = 1,
    /// <summary>The icon's atlas: the resource "VellumAtlas/" followed by this cell.</summary>
    ATLAS = 2,
    ICON = 3,
    NAME_ID = 4,
    DESCRIPTION_ID = 6,
    PARAM_0 = 8,
    PARAM_1 = 9,
    PARAM_2 = 10,
    PARAM_3 = 11,
    PARAM_4 = 12,
    PARAM_5 = 13,
}
