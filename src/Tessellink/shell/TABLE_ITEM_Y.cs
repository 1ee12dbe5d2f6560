namespace Tessellink.Shell;

/// <summary>The fixed rows of the item table "item": the four currencies, in this order. The gem row's
/// PARAM_0 to PARAM_2 hold the gems of the shop's three gem products; the hint row's PARAM_0 to PARAM_2 the
/// hints of its three hint packs and PARAM_3 to PARAM_5 their prices in gems.</summary>
public enum TABLE_ITEM_Y
{
    GOLD = 0,
    GEM = 1,
    HEART = 2,
    HINT = 3,
}
