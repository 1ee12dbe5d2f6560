using System.Collections;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// What the AdColony interstitial and rewarded units share: the ads manager's one AdColony network, the
/// zone a unit plays, and one show at a time.
/// </summary>
internal sealed class AdColonyZoneUnit(Func<CustomAdColonyAd, string> zoneOf)
{
    private readonly SingleShow _show = new();

    public static CustomAdColonyAd Network => G.Ads.AdColonyAd;

    private string ZoneId => zoneOf(Network);

    public bool IsAvailable() => Network.IsAvailable(ZoneId);
    public bool IsReady() => Network.IsReady(ZoneId);
    public bool IsPlaying() => _show.IsRunning;

    /// <summary>Plays <paramref name="play"/> unless a show of this unit runs, which <paramref name="refuse"/> answers.</summary>
    public IEnumerator Show(IEnumerator play, Action refuse) => _show.Run(play, refuse);
}
