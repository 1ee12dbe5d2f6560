namespace Tessellink.Ads;

public enum AdSizeKind { Standard, Custom, SmartBanner }

/// <summary>An AdMob banner size in density-independent pixels; equal by value.</summary>
public sealed record AdSize(AdSizeKind Kind, int Width, int Height, bool IsSmartBanner = false)
{
    public static readonly AdSize MediumRectangle = new(AdSizeKind.Standard, 300, 250);

    public static AdSize Custom(int width, int height) => new(AdSizeKind.Custom, width, height);
}
