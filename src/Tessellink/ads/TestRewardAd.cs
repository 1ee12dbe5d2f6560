namespace Tessellink.Ads;

/// <summary>
/// The rewarded video of the framework's sample build: the AdMob unit with a choice of four fixed ad-unit
/// ids that the developer scene picks before a show. It loads only when a show asks.
/// </summary>
public sealed class TestRewardAd : AdmobRewardAd
{
    public enum AdType
    {
        Mediation = 0,
        Admob = 1,
        AdColony = 2,
        Facebook = 3,
    }

    private readonly Dictionary<AdType, string> _adUnitIdMap = new()
    {
        [AdType.Mediation] = "desktop-admob-reward-mediation",
        [AdType.Admob] = "desktop-admob-reward-admob",
        [AdType.AdColony] = "desktop-admob-reward-adcolony",
        [AdType.Facebook] = "desktop-admob-reward-facebook",
    };

    private AdType _currentAdType;

    public AdType CurrentAdType => _currentAdType;

    public string AdUnitIdOf(AdType type) => _adUnitIdMap[type];

    public void SetAdType(AdType adType) => _currentAdType = adType;

    protected override string LoadAdUnitId => _adUnitIdMap[_currentAdType];
    protected override string GateClosedLog => "AdmobTestDeviceId not registerd: ";
    protected override bool KeepsVideoLoaded => false;

    protected override void ReadSettings() => _currentAdType = AdType.Mediation;
}
