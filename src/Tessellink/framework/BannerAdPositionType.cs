namespace Tessellink.Framework;

/// <summary>Where the banner ad sits on the screen; <see cref="Default"/> keeps the last position used.</summary>
public enum BannerAdPositionType
{
    Default = 0,
    Top = 1,
    Bottom = 2,
}
