namespace Tessellink.Ads;

/// <summary>A rewarded ad granted its reward.</summary>
public class OnRewardAd
{
    public AdsType Type { get; set; }
    public string Place { get; set; } = "";
}
