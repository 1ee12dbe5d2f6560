namespace Tessellink.Ads;

/// <summary>
/// Our stand-in of the AdColony SDK: configuration with zones, ad requests per zone, showing a received
/// ad, and its eight notifications, which it delivers on the main thread itself. A zone whose id names a
/// reward ("reward") is a rewarded zone; its ads end with a reward notification.
/// </summary>
public static class AdColonySdk
{
    public const string RewardedZoneType = "rewarded";
    public const string InterstitialZoneType = "interstitial";
    private const string RewardName = "sample";

    public static SampleAdNetwork Network { get; } = new("AdColony (sample)", deliversOnMainThread: true);

    private static readonly List<string> Zones = new();

    public static bool IsConfigured { get; private set; }
    public static string? AppId { get; private set; }
    public static AdColonyAppOptions? Options { get; private set; }
    public static int ConfigureCount { get; private set; }
    public static AdColonyAdOptions? LastRequestOptions { get; private set; }

    public static event Action<List<AdColonyZone>>? OnConfigurationCompleted;
    public static event Action<AdColonyInterstitial>? OnRequestInterstitial;
    public static event Action<string>? OnRequestInterstitialFailedWithZone;
    public static event Action<AdColonyInterstitial>? OnOpened;
    public static event Action<AdColonyInterstitial>? OnClicked;
    public static event Action<AdColonyInterstitial>? OnClosed;
    public static event Action<AdColonyInterstitial>? OnExpiring;
    public static event Action<string, bool, string, int>? OnRewardGranted;

    public static void Configure(string? appId, AdColonyAppOptions options, string[] zoneIds)
    {
        IsConfigured = true;
        ConfigureCount++;
        AppId = appId;
        Options = options;
        Zones.Clear();
        Zones.AddRange(zoneIds);
        var zones = zoneIds.Select(GetZone).OfType<AdColonyZone>().ToList();
        Network.Notify(() => OnConfigurationCompleted?.Invoke(zones));
    }

    /// <summary>The zone record, or null when the network has none for the id.</summary>
    public static AdColonyZone? GetZone(string? zoneId)
    {
        if (!IsConfigured || string.IsNullOrEmpty(zoneId) || !Zones.Contains(zoneId)) return null;
        if (Network.Script.UnknownZones.Contains(zoneId)) return null;
        return new AdColonyZone(zoneId, ZoneType(zoneId), !Network.Script.DisabledZones.Contains(zoneId));
    }

    private static string ZoneType(string zoneId) =>
        zoneId.Contains("reward", StringComparison.OrdinalIgnoreCase) ? RewardedZoneType : InterstitialZoneType;

    public static void RequestInterstitialAd(string zoneId, AdColonyAdOptions? options)
    {
        LastRequestOptions = options;
        Network.AnswerLoad(
            () => OnRequestInterstitial?.Invoke(new AdColonyInterstitial(zoneId)),
            _ => OnRequestInterstitialFailedWithZone?.Invoke(zoneId));
    }

    public static void ShowAd(AdColonyInterstitial ad)
    {
        if (ad.IsShown) return;
        ad.IsShown = true;
        bool rewarded = ZoneType(ad.ZoneId) == RewardedZoneType;
        bool success = Network.Script.RewardSuccess;
        Network.PlayFullScreen(rewarded ? SampleAdKind.RewardedVideo : SampleAdKind.Interstitial,
            opening: () => OnOpened?.Invoke(ad),
            rewarded: rewarded ? () => OnRewardGranted?.Invoke(ad.ZoneId, success, RewardName, 1) : null,
            closed: () => OnClosed?.Invoke(ad),
            clicked: () => OnClicked?.Invoke(ad));
    }

    /// <summary>The network tells that a received ad is about to expire (a test's hook).</summary>
    public static void Expire(AdColonyInterstitial ad) => Network.Notify(() => OnExpiring?.Invoke(ad));

    internal static void Reset()
    {
        Network.Reset();
        Zones.Clear();
        IsConfigured = false;
        AppId = null;
        Options = null;
        ConfigureCount = 0;
        LastRequestOptions = null;
        OnConfigurationCompleted = null;
        OnRequestInterstitial = null;
        OnRequestInterstitialFailedWithZone = null;
        OnOpened = null;
        OnClicked = null;
        OnClosed = null;
        OnExpiring = null;
        OnRewardGranted = null;
    }
}
