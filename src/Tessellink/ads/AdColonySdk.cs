/*
 * Simulates an ad SDK on top of a SampleAdNetwork, whose script decides which zones exist and how
 * rewards end. Configure stores the zones that GetZone later looks up; RequestInterstitialAd hands
 * out an ad object, and ShowAd plays it once. Results come back through the static events, not
 * return values. All state, handlers included, belongs to the current game session.
 */
using Tessellink.Framework;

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

    // The current session's stand-in: its network, its configuration and the app's handlers.
    private sealed class State
    {
        public readonly SampleAdNetwork Network = new("AdColony (sample)", deliversOnMainThread: true);
        public readonly List<string> Zones = new();
        public bool IsConfigured;
        public string? AppId;
        public AdColonyAppOptions? Options;
        /// <summary>
        /// Counts each Configure call, repeated ones included.
        /// </summary>
        public int ConfigureCount;
        public AdColonyAdOptions? LastRequestOptions;
        public Action<List<AdColonyZone>>? OnConfigurationCompleted;
        public Action<AdColonyInterstitial>? OnRequestInterstitial;
        public Action<string>? OnRequestInterstitialFailedWithZone;
        public Action<AdColonyInterstitial>? OnOpened;
        public Action<AdColonyInterstitial>? OnClicked;
        public Action<AdColonyInterstitial>? OnClosed;
        public Action<AdColonyInterstitial>? OnExpiring;
        public Action<string, bool, string, int>? OnRewardGranted;
    }

    /// <summary>
    /// Looked up on each access, so the static members follow the current session. Methods that
    /// pass callbacks copy it to a local first, which ties a late callback to the session that made
    /// the call.
    /// </summary>
    private static State S => GameSession.Current.Of<State>();

    public static SampleAdNetwork Network => S.Network;

    public static bool IsConfigured => S.IsConfigured;
    public static string? AppId => S.AppId;
    public static AdColonyAppOptions? Options => S.Options;
    public static int ConfigureCount => S.ConfigureCount;
    public static AdColonyAdOptions? LastRequestOptions => S.LastRequestOptions;

    /// <summary>
    /// The events store their handlers in the session's State, so a subscription made in one
    /// session is not seen by another.
    /// </summary>
    public static event Action<List<AdColonyZone>>? OnConfigurationCompleted { add => S.OnConfigurationCompleted += value; remove => S.OnConfigurationCompleted -= value; }
    public static event Action<AdColonyInterstitial>? OnRequestInterstitial { add => S.OnRequestInterstitial += value; remove => S.OnRequestInterstitial -= value; }
    public static event Action<string>? OnRequestInterstitialFailedWithZone { add => S.OnRequestInterstitialFailedWithZone += value; remove => S.OnRequestInterstitialFailedWithZone -= value; }
    public static event Action<AdColonyInterstitial>? OnOpened { add => S.OnOpened += value; remove => S.OnOpened -= value; }
    public static event Action<AdColonyInterstitial>? OnClicked { add => S.OnClicked += value; remove => S.OnClicked -= value; }
    public static event Action<AdColonyInterstitial>? OnClosed { add => S.OnClosed += value; remove => S.OnClosed -= value; }
    public static event Action<AdColonyInterstitial>? OnExpiring { add => S.OnExpiring += value; remove => S.OnExpiring -= value; }
    public static event Action<string, bool, string, int>? OnRewardGranted { add => S.OnRewardGranted += value; remove => S.OnRewardGranted -= value; }

    public static void Configure(string? appId, AdColonyAppOptions options, string[] zoneIds)
    {
        var s = S;
        // Must be set before the zones are looked up below: GetZone returns null while this is
        // false, and the reported list would be empty.
        s.IsConfigured = true;
        s.ConfigureCount++;
        s.AppId = appId;
        s.Options = options;
        // A new configuration replaces the earlier zones instead of adding to them.
        s.Zones.Clear();
        s.Zones.AddRange(zoneIds);
        // Ids that GetZone rejects are left out: with zones a and b configured and b among the
        // script's UnknownZones, the handler receives only a. Disabled zones stay in, with Enabled
        // false.
        var zones = zoneIds.Select(GetZone).OfType<AdColonyZone>().ToList();
        s.Network.Notify(() => s.OnConfigurationCompleted?.Invoke(zones));
    }

    /// <summary>The zone record, or null when the network has none for the id.</summary>
    public static AdColonyZone? GetZone(string? zoneId)
    {
        var s = S;
        // Only ids passed to the latest Configure count, compared with case.
        if (!s.IsConfigured || string.IsNullOrEmpty(zoneId) || !s.Zones.Contains(zoneId)) return null;
        if (s.Network.Script.UnknownZones.Contains(zoneId)) return null;
        return new AdColonyZone(zoneId, ZoneType(zoneId), !s.Network.Script.DisabledZones.Contains(zoneId));
    }

    /// <summary>
    /// The type is read from the id, ignoring case: "Main_Reward_1" is rewarded, "main_video" is an
    /// interstitial.
    /// </summary>
    private static string ZoneType(string zoneId) =>
        zoneId.Contains("reward", StringComparison.OrdinalIgnoreCase) ? RewardedZoneType : InterstitialZoneType;

    public static void RequestInterstitialAd(string zoneId, AdColonyAdOptions? options)
    {
        var s = S;
        s.LastRequestOptions = options;
        // Handlers are read when the answer is delivered, so one added after the request still
        // hears it. The failure detail is dropped; listeners get just the zone id.
        s.Network.AnswerLoad(
            () => s.OnRequestInterstitial?.Invoke(new AdColonyInterstitial(zoneId)),
            _ => s.OnRequestInterstitialFailedWithZone?.Invoke(zoneId));
    }

    public static void ShowAd(AdColonyInterstitial ad)
    {
        // An ad plays once. The flag is set before playback starts, so a second call does nothing
        // and raises no events.
        if (ad.IsShown) return;
        ad.IsShown = true;
        var s = S;
        bool rewarded = ZoneType(ad.ZoneId) == RewardedZoneType;
        // Read as the show starts, so a later script change does not alter this ad's outcome.
        // False does not suppress the reward event; it is passed along as the success argument.
        bool success = s.Network.Script.RewardSuccess;
        // Interstitial zones pass null for the reward step, so OnRewardGranted is raised for
        // rewarded zones only.
        s.Network.PlayFullScreen(rewarded ? SampleAdKind.RewardedVideo : SampleAdKind.Interstitial,
            opening: () => s.OnOpened?.Invoke(ad),
            rewarded: rewarded ? () => s.OnRewardGranted?.Invoke(ad.ZoneId, success, RewardName, 1) : null,
            closed: () => s.OnClosed?.Invoke(ad),
            clicked: () => s.OnClicked?.Invoke(ad));
    }

    /// <summary>The network tells that a received ad is about to expire (a test's hook).</summary>
    public static void Expire(AdColonyInterstitial ad)
    {
        // Leaves the ad's own state untouched; only the notification is sent.
        var s = S;
        s.Network.Notify(() => s.OnExpiring?.Invoke(ad));
    }
}
