/*
 * Plays AdColony ads on request. Init configures the SDK and subscribes the handlers, and has to
 * run before either ProcessPlay routine can show anything. Both routines go through Play, which
 * sends a request and then polls what the notification handlers leave behind: _isAdLoaded and _ad
 * for the answer, _opened for the opening, and an armed callback for the end. Those fields and
 * Place are shared by the two zones, so one play has to end before the next begins.
 */
using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Ads;

/// <summary>
/// The AdColony network of the two AdColony editions: configured once with the app id and two zones, and
/// one play routine per zone that requests an ad right before it plays it and waits for its end. The
/// network delivers its notifications on the main thread. Waiting for a request's answer and for the ad
/// to open have time-outs that end in "no ad"; a rewarded ad closed before its reward waits about a
/// second for the reward, then ends without it.
/// </summary>
public sealed class CustomAdColonyAd
{
    private const string UnknownUserId = "Unknown";
    private const string RewardedRequestLog = "AdColony: PlayRewardAd: ";
    private const string InterstitialRequestLog = "AdColony: PlayInterstitialAd: ";

    /// <summary>
    /// Set by a rewarded play just before its ad is shown, and cleared by whatever ends it: the
    /// reward notification, the grace period or the open time-out. Null means no rewarded play is
    /// waiting.
    /// </summary>
    private Action<bool>? _finishedAction;
    private Action? _completeAction;
    private AdColonyInterstitial? _ad;
    /// <summary>
    /// True once the request was answered, even by a refusal; _ad tells the two apart, being null
    /// when no ad came.
    /// </summary>
    private bool _isAdLoaded;
    private bool _opened;
    private readonly AdLoadRequests _requests = new();
    private const string LogName = "AdColonyAd";

    public bool IsInitialized { get; private set; }
    public string Place { get; private set; } = "";
    public string InterstitialZoneId { get; private set; } = "";
    public string RewardZoneId { get; private set; } = "";

    public void Init()
    {
        // A second call stops here; it would otherwise subscribe the handlers again and have each
        // notification handled twice.
        if (!G.BuildSettings.IsAdColonyOnly || IsInitialized) return;
        var userId = Net_ST.I.m_LoginId;
        var options = new AdColonyAppOptions(string.IsNullOrEmpty(userId) ? UnknownUserId : userId, AllOrientations: true);
        var settings = G.AdsSettings;
        var appId = settings.AndroidAdColonyAppId;
        InterstitialZoneId = settings.AndroidAdColonyInterstitialId ?? "";
        RewardZoneId = settings.AndroidAdColonyRewardId ?? "";
        AdColonySdk.Configure(appId, options, [InterstitialZoneId, RewardZoneId]);
        AdColonySdk.OnConfigurationCompleted += AdsOnOnConfigurationCompleted;
        AdColonySdk.OnRequestInterstitial += AdsOnOnRequestInterstitial;
        AdColonySdk.OnRequestInterstitialFailedWithZone += AdsOnOnRequestInterstitialFailedWithZone;
        AdColonySdk.OnOpened += AdsOnOnOpened;
        AdColonySdk.OnClicked += AdsOnOnClicked;
        AdColonySdk.OnRewardGranted += AdsOnOnRewardGranted;
        AdColonySdk.OnClosed += AdsOnOnClosed;
        AdColonySdk.OnExpiring += AdsOnOnExpiring;
        IsInitialized = true;
    }

    /// <summary>
    /// The zone is ignored: a play requests its own ad, so readiness here means only that Init has
    /// run.
    /// </summary>
    public bool IsReady(string zoneId) => IsInitialized;
    public bool IsAvailable(string zoneId) => IsInitialized;

    public IEnumerator ProcessPlayRewardAd(string place, Action<RewardAdResult>? rewardedAction)
    {
        // Null while the ad runs, true for a granted reward, false for an end without one. A
        // granted reward gives RewardAdResult(true, false); a close with no reward within the
        // grace period gives (false, true).
        bool? ended = null;
        bool filled = false;
        yield return Play(RewardZoneId, RewardedRequestLog, new AdColonyAdOptions(false, false), place,
            () => _finishedAction = success => ended = success, () => ended.HasValue, f => filled = f);
        if (!filled)
        {
            NoFillEnd(AdsType.AdColonyRewardVideo, place);
            rewardedAction?.Invoke(RewardAdResult.NotShown);
            yield break;
        }
        bool watched = ended == true;
        rewardedAction?.Invoke(new RewardAdResult(watched, !watched));
    }

    public IEnumerator ProcessPlayInterstitialAd(string place, Action<bool>? completeAction)
    {
        bool ended = false;
        bool filled = false;
        yield return Play(InterstitialZoneId, InterstitialRequestLog, null, place,
            () => _completeAction = () => ended = true, () => ended, f => filled = f);
        if (!filled)
        {
            NoFillEnd(AdsType.AdColonyInterstitial, place);
            completeAction?.Invoke(false);
            yield break;
        }
        completeAction?.Invoke(true);
    }

    // One play: request, wait for the answer, show, wait for the end. Reports through filled whether an
    // ad was shown.
    private IEnumerator Play(string zoneId, string requestLog, AdColonyAdOptions? options, string place,
        Action armEnd, Func<bool> isEnded, Action<bool> filled)
    {
        filled(false);
        var zone = AdColonySdk.GetZone(zoneId);
        if (!IsInitialized || zone == null || !zone.Enabled) yield break;
        Log.Info(requestLog + zoneId);
        // Cleared before the request goes out, so that an answer delivered during the call is not
        // wiped and an earlier play's ad is not shown again.
        _isAdLoaded = false;
        _ad = null;
        Place = place;
        _requests.Ask();
        AdColonySdk.RequestInterstitialAd(zoneId, options);
        yield return _requests.Wait(() => !_isAdLoaded, AdmobRewardAd.LoadTimeoutSeconds, "AdColony: the request was not answered in time");
        if (_ad == null) yield break;

        _opened = false;
        // Armed before ShowAd, so an end reported during that call is caught, but only after an ad
        // arrived, so a play without fill leaves no callback behind.
        armEnd();
        AdColonySdk.ShowAd(_ad);
        double openDeadline = AdsManager.Now + AdmobRewardAd.OpenTimeoutSeconds;
        while (!_opened && !isEnded() && AdsManager.Now < openDeadline) yield return null;
        // An end without an opening notification still counts as shown; the play is given up only
        // when neither came.
        if (!_opened && !isEnded())
        {
            Log.Warning("AdColony: the ad did not open in time");
            // Play does not know which of the two was armed, so it drops both; a late close or
            // reward then finds no callback to run.
            _finishedAction = null;
            _completeAction = null;
            yield break;
        }
        filled(true);
        while (!isEnded()) yield return null;
    }

    private void NoFillEnd(AdsType type, string place)
    {
        // An ad that loaded but did not open was already announced with IsFilled true, so
        // listeners then get a second event, with false, for the same place.
        G.EventSystem.Trigger(new OnShowAd { Type = type, Place = place, IsFilled = false });
        Place = "";
    }

    // ---- network notifications (main thread) -----------------------------------------------------

    private void AdsOnOnConfigurationCompleted(List<AdColonyZone> zones)
    {
        Log.Info("AdColonyAd: AdsOnOnConfigurationCompleted");
        foreach (var z in zones)
            Log.Info("AdColonyAd: Zone: " + z.Identifier + ", Type: " + z.Type + ", Enabled: " + (z.Enabled ? "True" : "False"));
    }

    private void AdsOnOnRequestInterstitial(AdColonyInterstitial ad)
    {
        if (!_requests.TakeAnswer(LogName)) return;
        _ad = ad;
        _isAdLoaded = true;
        var type = ad.ZoneId == InterstitialZoneId ? AdsType.AdColonyInterstitial : AdsType.AdColonyRewardVideo;
        G.EventSystem.Trigger(new OnShowAd { Type = type, Place = Place, IsFilled = true });
        Log.Info("AdColonyAd: AdsOnOnRequestInterstitial, " + ad.ZoneId);
    }

    private void AdsOnOnRequestInterstitialFailedWithZone(string zoneId)
    {
        if (!_requests.TakeAnswer(LogName)) return;
        _ad = null;
        _isAdLoaded = true;
        Log.Info("AdColonyAd: AdsOnOnRequestInterstitialFailedWithZone, " + zoneId);
    }

    private void AdsOnOnOpened(AdColonyInterstitial ad)
    {
        _opened = true;
        Log.Info("AdColonyAd: AdsOnOnOpened, " + ad.ZoneId);
    }

    private void AdsOnOnClicked(AdColonyInterstitial ad)
    {
        G.EventSystem.Trigger(new OnClickAd { Type = AdsType.AdColonyInterstitial, Place = Place });
        Log.Info("AdColonyAd: AdsOnOnClicked, " + ad.ZoneId);
    }

    private void AdsOnOnRewardGranted(string zoneId, bool success, string name, int amount)
    {
        if (success) G.EventSystem.Trigger(new OnRewardAd { Type = AdsType.AdColonyRewardVideo, Place = Place });
        // Cleared before the call, so a repeated notification finds nothing to run and a running
        // grace wait sees that the play has ended. A success of false ends the play at once.
        var finished = _finishedAction;
        _finishedAction = null;
        finished?.Invoke(success);
        Log.Info("AdColonyAd: AdsOnOnRewardGranted, " + zoneId + ", " + (success ? "True" : "False"));
    }

    private void AdsOnOnClosed(AdColonyInterstitial ad)
    {
        var complete = _completeAction;
        _completeAction = null;
        complete?.Invoke();
        // Still set only if a rewarded play has had no reward notification; an interstitial does
        // not arm it.
        if (_finishedAction != null) AdsManager.Host.StartRoutine(EndWithoutRewardAfterGrace(_finishedAction));
        Log.Info("AdColonyAd: AdsOnOnClosed, " + ad.ZoneId);
    }

    // A rewarded ad closed before its reward notification: the reward may still be on its way.
    private IEnumerator EndWithoutRewardAfterGrace(Action<bool> finished)
    {
        // Each play arms a new delegate, so comparing references tells whether this wait still
        // owns the end: a reward clears the field and a later play replaces it, and then false
        // must not be sent.
        double until = AdsManager.Now + AdmobRewardAd.RewardGraceSeconds;
        while (ReferenceEquals(_finishedAction, finished) && AdsManager.Now < until) yield return null;
        if (!ReferenceEquals(_finishedAction, finished)) yield break;
        _finishedAction = null;
        finished(false);
    }

    private void AdsOnOnExpiring(AdColonyInterstitial ad)
    {
        _requests.Ask();
        AdColonySdk.RequestInterstitialAd(ad.ZoneId, null);
        Log.Info("AdColonyAd: AdsOnOnExpiring, " + ad.ZoneId);
    }
}
