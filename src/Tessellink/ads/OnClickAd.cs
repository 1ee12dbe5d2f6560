namespace Tessellink.Ads;

/// <summary>The player clicked an ad or left the app through it.</summary>
public class OnClickAd
{
    public AdsType Type { get; set; }
    public string Place { get; set; } = "";
}
