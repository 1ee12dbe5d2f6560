namespace Tessellink.Ads;

/// <summary>An ad was shown, or a show attempt found no ad (<see cref="IsFilled"/> false).</summary>
public class OnShowAd
{
    public AdsType Type { get; set; }
    /// <summary>Where in the game the ad was asked for.</summary>
    public string Place { get; set; } = "";
    public bool IsFilled { get; set; }
}
