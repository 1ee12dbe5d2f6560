using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Framework;

/// <summary>
/// The game's main-thread anchor on "_ApplicationObject": once a frame it runs the work other threads
/// queued (<see cref="ExecuteOnMainThread"/>) and polls the network reachability at most every 0.5 s,
/// posting <see cref="OnInternetReachabilityChanged"/> when it changes; it keeps the push topics in line
/// with the push option and the language; and it hosts the framework's static routines.
/// </summary>
public class ApplicationObject : Component
{
    public const float ReachabilityPollSeconds = 0.5f;
    public const string TopicAll = "all";
    public const string TopicTimeZonePrefix = "timezone.";
    public const string TopicLanguagePrefix = "language.";
    private const string AndroidTopic = "platform.android";
    private const string IosTopic = "platform.ios";
    private const string PushIdValueName = "push_id";
    private const float PushIdRetrySeconds = 5f;
    // Enough of a push token to tell tokens apart in a log without writing the token itself.
    private const int LoggedTokenChars = 8;

    // The current session's work handed to the main thread.
    private sealed class State
    {
        public readonly Lock QueueLock = new();
        public readonly Queue<Action> ExecuteOnMainThreadQueue = new();
    }

    private static State S => GameSession.Current.Of<State>();

    private NetworkReachability _lastNetworkReachability = NetworkReachability.NotReachable;
    // The earliest real time of the next poll.
    private double _lastNetworkReachabilityCheckTime = double.MinValue;
    private bool _polling;
    private List<TimeZoneInfo> _timeZoneInfos = new();
    private IPushService? _push;

    /// <summary>One system zone per distinct standard UTC offset, by offset.</summary>
    public IReadOnlyList<TimeZoneInfo> TimeZoneInfos => _timeZoneInfos;

    /// <summary>Hands an action to the main thread; callable from any thread. The lock is held only for
    /// the queue operation, never while an action runs.</summary>
    public static void ExecuteOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var s = S;
        lock (s.QueueLock) s.ExecuteOnMainThreadQueue.Enqueue(action);
    }

    internal static int QueuedCount { get { var s = S; lock (s.QueueLock) return s.ExecuteOnMainThreadQueue.Count; } }

    /// <summary>The last polled reachability, after a poll if 0.5 s have passed since the last one.</summary>
    public NetworkReachability LastNetworkReachability
    {
        get
        {
            PollReachability();
            return _lastNetworkReachability;
        }
    }

    /// <summary>Lets the next poll happen at once.</summary>
    public void InitLastNetworkReachability() => _lastNetworkReachabilityCheckTime = double.MinValue;

    protected override void Awake()
    {
        _lastNetworkReachabilityCheckTime = double.MinValue;
        _push = EngineContext.Current.Services.Push;
        _push.TokenReceived += OnPushTokenNotice;
        _push.MessageReceived += OnPushMessageNotice;
        _timeZoneInfos = DistinctStandardZones(TimeZoneInfo.GetSystemTimeZones());
    }

    protected override void OnEnable()
    {
        G.EventSystem.RegisterListener<OnPushStateChanged>(OnPushStateChanged);
        G.EventSystem.RegisterListener<OnLanguageChanged>(OnLanguageChanged);
    }

    protected override void OnDisable() => G.EventSystem.UnregisterListenerAll(this);

    protected override void OnDestroy()
    {
        if (_push == null) return;
        _push.TokenReceived -= OnPushTokenNotice;
        _push.MessageReceived -= OnPushMessageNotice;
        _push = null;
    }

    /// <summary>
    /// Runs every queued action, those queued meanwhile included, then polls the reachability. An action
    /// that throws ends the step there (the engine logs it): the actions behind it run next frame, and
    /// this frame's poll is skipped.
    /// </summary>
    protected override void Update()
    {
        var s = S;
        while (true)
        {
            Action action;
            lock (s.QueueLock)
            {
                if (s.ExecuteOnMainThreadQueue.Count == 0) break;
                action = s.ExecuteOnMainThreadQueue.Dequeue();
            }
            action();
        }
        PollReachability();
    }

    // A handler that throws leaves the old value and the old check time, so the next poll posts again.
    // A handler that reads the reachability while the change is being posted gets the old value rather
    // than starting the same post over.
    private void PollReachability()
    {
        if (_polling) return;
        double now = Time.UnscaledTime;
        if (now < _lastNetworkReachabilityCheckTime) return;
        var current = EngineContext.Current.Services.Reachability.Current;
        if (current != _lastNetworkReachability)
        {
            _polling = true;
            try { G.EventSystem.Trigger(new OnInternetReachabilityChanged { State = current }); }
            finally { _polling = false; }
            _lastNetworkReachability = current;
        }
        _lastNetworkReachabilityCheckTime = now + ReachabilityPollSeconds;
    }

    // ---- push topics ----------------------------------------------------------------------------

    /// <summary>The topic text of a UTC offset: hours, minutes and seconds of two digits each joined by
    /// "_", with "-" in front west of UTC ("09_00_00", "-03_30_00").</summary>
    public static string OffsetText(TimeSpan offset)
    {
        var sign = offset < TimeSpan.Zero ? "-" : "";
        var a = offset.Duration();
        return sign + ((int)a.TotalHours).ToString("00", CultureInfo.InvariantCulture) + "_"
            + a.Minutes.ToString("00", CultureInfo.InvariantCulture) + "_"
            + a.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The platform's own topic; none on the desktop.</summary>
    public static string? PlatformTopic =>
        OperatingSystem.IsAndroid() ? AndroidTopic : OperatingSystem.IsIOS() ? IosTopic : null;

    /// <summary>
    /// Brings the topics in line with the push option: first every topic the device may hold is dropped,
    /// then, with the option on, "all", the platform's topic and the local zone's current offset are taken.
    /// The dropped offsets are every offset a zone can have, daylight saving included, so turning the
    /// option off also leaves a summer-time offset that is no zone's standard one.
    /// </summary>
    public void RefreshFcmSubscription()
    {
        var push = EngineContext.Current.Services.Push;
        push.Unsubscribe(TopicAll);
        if (PlatformTopic is { } platform) push.Unsubscribe(platform);
        foreach (var offset in SubscribedOffsetsToDrop())
            push.Unsubscribe(TopicTimeZonePrefix + OffsetText(offset));
        if (IsPushOptionOn())
        {
            push.Subscribe(TopicAll);
            if (PlatformTopic is { } p) push.Subscribe(p);
            var clock = World.Clock;
            var current = clock.Zone.GetUtcOffset(clock.UtcNow);
            Log.Info("UtcOffset: " + current.ToString("c", CultureInfo.InvariantCulture));
            push.Subscribe(TopicTimeZonePrefix + OffsetText(current));
        }
        RefreshFcmSubscriptionLanguage();
    }

    /// <summary>Drops every language topic, then, with the push option on, takes the current language's.</summary>
    public void RefreshFcmSubscriptionLanguage()
    {
        var push = EngineContext.Current.Services.Push;
        foreach (var code in LanguageCodes().Distinct(StringComparer.Ordinal))
            push.Unsubscribe(TopicLanguagePrefix + code);
        if (IsPushOptionOn()) push.Subscribe(TopicLanguagePrefix + CurrentLanguage());
    }

    /// <summary>Deletes the reports of an earlier crash; the engine keeps none, so there is nothing to do.</summary>
    public void CheckEngineCrash()
    {
    }

    private void OnPushStateChanged() => RefreshFcmSubscription();

    private void OnLanguageChanged() => RefreshFcmSubscriptionLanguage();

    // The push service may call from any thread; the work belongs on the main thread.
    private void OnPushTokenNotice(string token) => ExecuteOnMainThread(() => OnFcmTokenReceived(token));

    private void OnPushMessageNotice(PushMessage message) => ExecuteOnMainThread(() => OnFirebaseMessageReceived(message));

    public void OnFcmTokenReceived(string token)
    {
        if (BuildSettings.Build == BuildType.Test)
            Log.Info("Received Registration Token: " + token[..Math.Min(LoggedTokenChars, token.Length)] + "...");
        RefreshFcmSubscription();
        if (IsActiveAndEnabled) StartRoutine(ProcessSendPushIdToServer(token));
    }

    public void OnFirebaseMessageReceived(PushMessage message)
    {
        if (BuildSettings.Build == BuildType.Test)
            Log.Info("Received a new message from: " + JsonSerializer.Serialize(message, G.JsonSerializer));
    }

    /// <summary>Stores the push token on the game server as the private value "push_id" once connected
    /// and logged in; a failed or unanswered store is tried again 5 seconds later.</summary>
    private IEnumerator ProcessSendPushIdToServer(string token)
    {
        while (true)
        {
            while (!(Net_ST.I.IsConnect() && Net_ST.I.m_Q_LoginMsg.Length > 0)) yield return null;
            var sender = new ScriptNet();
            var result = new Net_ST.QueueObj();
            Net_ST.I.Call_PrivateValSet(sender, PushIdValueName, token);
            yield return Net_ST.Receive_Routine(sender, result);
            if (result.IsError == Net_ST.QueueObj.ERR_TYPE.NONE) yield break;
            yield return new WaitForUnscaledSeconds(PushIdRetrySeconds);
        }
    }

    private static bool IsPushOptionOn() => GameParts.Current.Profile()?.PushNotificationsOn ?? false;

    private static IEnumerable<string> LanguageCodes() => Net_ST.LANG_TABLE.Values;

    private static string CurrentLanguage() => Net_ST.m_LANG;

    // ---- zones ----------------------------------------------------------------------------------

    internal static List<TimeZoneInfo> DistinctStandardZones(IEnumerable<TimeZoneInfo> zones)
    {
        var kept = new List<TimeZoneInfo>();
        foreach (var z in zones)
            if (kept.All(k => k.BaseUtcOffset != z.BaseUtcOffset)) kept.Add(z);
        return kept.OrderBy(z => z.BaseUtcOffset.TotalMinutes).ToList();
    }

    // The standard offset of each kept zone, and every offset the system's zones (and the local one)
    // take under their daylight-saving rules.
    private SortedSet<TimeSpan> SubscribedOffsetsToDrop()
    {
        var offsets = new SortedSet<TimeSpan>(_timeZoneInfos.Select(z => z.BaseUtcOffset));
        foreach (var zone in TimeZoneInfo.GetSystemTimeZones().Append(World.Clock.Zone))
        {
            offsets.Add(zone.BaseUtcOffset);
            foreach (var rule in zone.GetAdjustmentRules())
            {
                var standard = zone.BaseUtcOffset + rule.BaseUtcOffsetDelta;
                offsets.Add(standard);
                offsets.Add(standard + rule.DaylightDelta);
            }
        }
        return offsets;
    }
}
