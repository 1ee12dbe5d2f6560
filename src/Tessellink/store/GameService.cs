/*
 * Carries sign-in, progress and scores from the game to an IGameServicesPlatform, turning its
 * callbacks into routines that wait for an answer. Init restores the saved ids of completed
 * achievements. ProcessAuth then signs in, merges the platform's completed achievements into that
 * list and flushes the reports queued while signed out. Each report first passes through
 * PlatformManager.CheckSubmit, whose signed-in answer decides between the platform and the queue.
 * The completed list is shared by sign-in and both achievement methods, and is saved whenever an
 * id is added.
 */
using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>
/// The platform game services (Google's on Android): sign-in, achievements by global id, leaderboard
/// scores and the platform's screens. Reports made while the player is signed out wait in the offline
/// queue of <see cref="GameSupportBase"/> and go out after the next sign-in.
/// </summary>
public class GameService : GameSupportBase, IPlatformService, IAuthBase
{
    /// <summary>How long the banner ad stays hidden after an achievement is completed, so the platform's
    /// completion banner can be seen.</summary>
    public const float BannerAdHideTime = 10f;
    public const string ClearedAchievementsKey = "ClearedAchievements";
    /// <summary>
    /// Joins the ids in the saved text, so an id must not contain a comma or it would load as two.
    /// </summary>
    private const char ClearedSeparator = ',';
    private const double FullProgress = 100.0;

    private readonly IGameServicesPlatform _platform;
    private readonly List<string> _clearedAchievements = new();
    /// <summary>
    /// Null until the platform first answers Authenticate; only the iOS branch of ProcessAuth reads
    /// it.
    /// </summary>
    private bool? _lastAuthResult;

    public GameService() : this(PlatformSdks.GameServices) { }

    public GameService(IGameServicesPlatform platform) => _platform = platform;

    /// <summary>Hides the banner ad for the given seconds; the ads manager takes this over once it has a banner.</summary>
    public static Action<float> HideBannerAd { get => S.HideBannerAd; set => S.HideBannerAd = value; }

    // The current session's banner hook.
    private sealed class State
    {
        /// <summary>
        /// Does nothing until a hook is set, so achievement callbacks can call it without a null
        /// check.
        /// </summary>
        public Action<float> HideBannerAd = _ => { };
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>Achievements known to be completed on the platform.</summary>
    public IReadOnlyList<string> ClearedAchievements => _clearedAchievements;

    public virtual void Init()
    {
        // Emptied first so that a repeated Init does not double the ids.
        _clearedAchievements.Clear();
        // Blank pieces are dropped: "a,,b" loads as a and b, with no empty id between them.
        _clearedAchievements.AddRange(Net_ST.LOADTEXT(ClearedAchievementsKey, "").Split(ClearedSeparator, StringSplitOptions.RemoveEmptyEntries));
    }

    public virtual bool IsAvailable() => _platform.IsAvailable;
    public virtual void OnApplicationPause(bool pauseStatus) { }
    public virtual ServiceType GetServiceType() => ServiceType.Google;
    public virtual bool IsAuth() => _platform.IsAuthenticated;
    public virtual string GetId() => _platform.LocalPlayerId;

    /// <summary>
    /// Copies the platform's current id and name without waiting for anything; with a null info
    /// there is nothing to fill and the routine just ends.
    /// </summary>
    public virtual IEnumerator ProcessGetSocialInfo(SocialInfo? info)
    {
        if (info != null)
        {
            info.Id = _platform.LocalPlayerId;
            info.Name = _platform.LocalPlayerName;
        }
        yield break;
    }

    /// <summary>
    /// Success is written only after the platform accepts and the achievement load has ended. After
    /// a refusal IsSuccess keeps the value the caller passed in.
    /// </summary>
    public virtual IEnumerator ProcessAuth(AuthResult? authResult)
    {
        authResult ??= new AuthResult();
        // A later attempt on iOS replays the first answer and ends here, without loading
        // achievements or flushing the queue again.
        if (OperatingSystem.IsIOS() && _lastAuthResult is { } last)
        {
            // Game Center allows one attempt a run.
            authResult.IsSuccess = last;
            authResult.IsGameCenterFail = !last;
            yield break;
        }

        // One nullable serves as both flag and value: null means no answer yet.
        // DesktopGameServices answers inside the call, and then the wait loop does not yield even
        // once.
        bool? answer = null;
        _platform.Authenticate((success, error) =>
        {
            if (!success) Log.Warning("Quorvane: Authenticate Error: " + error);
            answer = success;
        });
        while (answer == null) yield return null;
        _lastAuthResult = answer;
        if (answer != true) yield break;

        // Loading comes before the flush so that the completed list is current when queued reports
        // go out. A failed load only logs a warning, and the sign-in still succeeds.
        yield return Manager.StartRoutine(LoadAchievements());
        authResult.IsSuccess = true;
        FlushSavedValuesMap();
    }

    /// <summary>
    /// Ends the platform session only; the completed list stays in memory and in the saved text.
    /// </summary>
    public virtual void LogoutAuth() =>
        _platform.SignOut((success, error) => Log.Info(success ? "Quorvane: SignOut Success" : "Quorvane: SignOut Error: " + error));

    private static PlatformManager Manager => G.Platform;

    private IEnumerator LoadAchievements()
    {
        // A separate flag is needed because a null list is itself an answer, meaning the load
        // failed; waiting on the list would then never end.
        bool answered = false;
        IReadOnlyList<PlatformAchievement>? list = null;
        string? error = null;
        _platform.LoadAchievements((l, e) => { list = l; error = e; answered = true; });
        while (!answered) yield return null;
        if (list == null)
        {
            Log.Warning("Quorvane: Couldn't load achievement list with error = " + error);
            yield break;
        }
        // The merge only adds: ids already saved stay even when the platform does not list them as
        // completed.
        foreach (var a in list)
            if (a.IsCompleted && !_clearedAchievements.Contains(a.GlobalId)) AddClearedAchievement(a.GlobalId);
    }

    /// <summary>
    /// Does not look for duplicates, so callers test Contains first. The whole list is written
    /// again for each new id.
    /// </summary>
    private void AddClearedAchievement(string key)
    {
        _clearedAchievements.Add(key);
        Net_ST.SAVETEXT(ClearedAchievementsKey, string.Join(ClearedSeparator, _clearedAchievements));
    }

    public override void SetAchievementValue(string key, int value) => Manager.CheckSubmit(Manager.GameType, signedIn =>
    {
        if (!signedIn)
        {
            // Queued with its change type, so that a step count can be told from a completion when
            // the queue is replayed.
            SaveAchievementValue(new AchievementValue(key, AchievementChangeType.Set, value));
            return;
        }
        if (CheckAchievementCleard(key)) return;
        DebugLog("Quorvane: " + string.Format(CultureInfo.InvariantCulture, "key: {0}", key));
        DebugLog("Quorvane: " + string.Format(CultureInfo.InvariantCulture, "value: {0}", value));
        // An id the platform does not know is dropped here, not queued.
        if (_platform.GetAchievement(key) is not { } achievement) return;
        // The step count becomes a percentage: 250 of 1000 steps gives 25. Percent does not cap
        // the result, so 150 of 100 gives 150, which DesktopGameServices clamps to 100.
        _platform.ReportProgress(key, Percent(value, achievement.NumberOfStepsRequiredToUnlock), (success, error) =>
        {
            LogReport("ReportProgressWithGlobalID", success, error);
            // Completion is read back from the platform, which decides it, and not worked out from
            // the value sent. The Contains test saves the id and hides the banner only the first
            // time.
            if (_platform.GetAchievement(key) is { IsCompleted: true } && !_clearedAchievements.Contains(key))
            {
                AddClearedAchievement(key);
                HideBannerAd(BannerAdHideTime);
            }
        });
    });

    /// <summary>Progress in percent. An achievement without steps is done by any progress at all.</summary>
    public static double Percent(int value, int steps) =>
        steps > 0 ? (double)value / steps * FullProgress : value > 0 ? FullProgress : 0;

    public override void SetAchievementComplete(string key) => Manager.CheckSubmit(Manager.GameType, signedIn =>
    {
        if (!signedIn)
        {
            // The 0 is only a filler: the Complete type carries the meaning, and no step count is
            // needed.
            SaveAchievementValue(new AchievementValue(key, AchievementChangeType.Complete, 0));
            return;
        }
        if (CheckAchievementCleard(key)) return;
        // Recorded before the platform is asked, unlike in SetAchievementValue, which waits until
        // the platform shows the achievement as completed.
        if (!_clearedAchievements.Contains(key)) AddClearedAchievement(key);
        DebugLog("Quorvane: " + string.Format(CultureInfo.InvariantCulture, "key: {0}", key));
        if (_platform.GetAchievement(key) is not { } achievement) return;
        LogAchievement("before", achievement);
        _platform.ReportProgress(key, FullProgress, (success, error) =>
        {
            LogReport("ReportProgressWithGlobalID", success, error);
            HideBannerAd(BannerAdHideTime);
            if (_platform.GetAchievement(key) is { } after) LogAchievement("after", after);
        });
    });

    /// <summary>
    /// Scores have no local filter: each one is passed on or queued, and picking the best is left
    /// to whoever shows them.
    /// </summary>
    public override void ReportLeaderboardScore(string key, long score) => Manager.CheckSubmit(Manager.GameType, signedIn =>
    {
        if (!signedIn)
        {
            SaveLeaderboardValue(key, score);
            return;
        }
        _platform.ReportScore(key, score, (success, error) => LogReport("ReportScoreWithGlobalID", success, error));
    });

    /// <summary>
    /// Goes through CheckLogin where reports use CheckSubmit. The optional action receives the
    /// sign-in outcome right after the screen is requested, not when the player closes it.
    /// </summary>
    public override void ShowAchievementsUi(Action<bool>? resultAction) => Manager.CheckLogin(Manager.GameType, signedIn =>
    {
        if (signedIn) _platform.ShowAchievementsUi();
        resultAction?.Invoke(signedIn);
    });

    public override void ShowLeaderboardUi(string key) => Manager.CheckLogin(Manager.GameType, signedIn =>
    {
        if (signedIn) _platform.ShowLeaderboardUi(key);
    });

    private static void LogReport(string operation, bool success, string? error)
    {
        if (success) Log.Info("Quorvane: " + operation + " Success");
        else Log.Warning("Quorvane: " + operation + " Error: " + error);
    }

    private static void LogAchievement(string when, PlatformAchievement a)
    {
        if (!IsTestBuild) return;
        Log.Info("Quorvane: " + string.Format(CultureInfo.InvariantCulture, "noOfStepsRequiredToUnlock: {0}", a.NumberOfStepsRequiredToUnlock));
        Log.Info("Quorvane: " + string.Format(CultureInfo.InvariantCulture, when + " achievement.Completed: {0}", a.IsCompleted));
        Log.Info("Quorvane: " + string.Format(CultureInfo.InvariantCulture, when + " achievement.PercentageCompleted: {0}", a.PercentageCompleted));
    }
}
