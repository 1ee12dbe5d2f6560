namespace Tessellink.Framework;

/// <summary>How the store treats a product sold for real money.</summary>
public enum ProductBuyType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
