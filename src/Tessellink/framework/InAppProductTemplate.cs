using System.Globalization;

namespace Tessellink.Framework;

/// <summary>A product sold for real money.</summary>
public class InAppProductTemplate
{
    private const string UnknownSkuPrefix = "Editor_";
    private const string MolpayDescriptionSuffix = " ({0})";

    /// <summary>Display name.</summary>
    [SettingsField(0)] public virtual string? Name { get; set; }

    /// <summary>The product's key: its key in <see cref="GameSettings.InAppProductTable"/> and the product
    /// key a purchase result carries.</summary>
    [SettingsField(1)] public virtual string? Key { get; set; }

    /// <summary>Product id in the platform store.</summary>
    [SettingsField(2)] public virtual string? GoogleSku { get; set; }

    /// <summary>Product id in the iOS store (not read by the game).</summary>
    [SettingsField(3)] public virtual string? AppleSku { get; set; }

    /// <summary>Price in Korean won.</summary>
    [SettingsField(4)] public virtual int PriceKrw { get; set; }

    /// <summary>Price in US cents.</summary>
    [SettingsField(5)] public virtual int PriceUsd { get; set; }

    [SettingsField(6)] public virtual string? Description { get; set; }

    [SettingsField(7)] public virtual ProductBuyType Type { get; set; }

    /// <summary>The store's product id: <see cref="GoogleSku"/> on every platform.</summary>
    public string? PlatformSku => GoogleSku;

    public string UnknownSku => UnknownSkuPrefix + GoogleSku;

    /// <summary>The description sent to the payment gateway: <see cref="Description"/>, a blank, then the
    /// reference id in parentheses.</summary>
    public string GetMolpayDescription(string? referenceId) =>
        Description + string.Format(CultureInfo.InvariantCulture, MolpayDescriptionSuffix, referenceId);
}
