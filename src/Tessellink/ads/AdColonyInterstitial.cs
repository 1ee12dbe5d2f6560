namespace Tessellink.Ads;

/// <summary>An ad the network filled a request with.</summary>
public sealed class AdColonyInterstitial(string zoneId)
{
    public string ZoneId { get; } = zoneId;
    public bool IsShown { get; internal set; }
}
