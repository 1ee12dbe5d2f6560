using System.Globalization;
using Tessellink.Engine;
using Tessellink.Shell;

namespace Tessellink.Store;

/// <summary>
/// The desktop's game services. A player of the product cannot sign in here, so every sign-in answers
/// "not signed in" and scores and achievements wait in the game's offline queue. Tests and test builds let
/// the local player sign in: the service then keeps the game's achievements and every reported score for
/// the run and shows them in its own screens, simple lists in the game window.
/// </summary>
public sealed class DesktopGameServices : IGameServicesPlatform
{
    public const string NotSignedIn = "not signed in";
    public const string UnknownAchievement = "unknown achievement";
    public const string LocalId = "desktop-player";
    public const string LocalName = "Desktop player";
    private const string StageClearName = "Clear {0} stages";

    private static readonly (string Id, int Stages)[] StageClearAchievements =
    [
        (GlobalDefine.Achi_StageClear_100, 100),
        (GlobalDefine.Achi_StageClear_1000, 1000),
        (GlobalDefine.Achi_StageClear_2000, 2000),
        (GlobalDefine.Achi_StageClear_3000, 3000),
        (GlobalDefine.Achi_StageClear_5000, 5000),
    ];

    private readonly OrderedDictionary<string, PlatformAchievement> _achievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<long>> _scores = new(StringComparer.Ordinal);
    private GameServicesScreen? _screen;

    /// <param name="allowSignIn">Whether the local player can sign in (tests and test builds).</param>
    public DesktopGameServices(bool allowSignIn = false)
    {
        AllowSignIn = allowSignIn;
        foreach (var (id, stages) in StageClearAchievements)
            AddAchievement(new PlatformAchievement(id, stages, string.Format(CultureInfo.InvariantCulture, StageClearName, stages)));
    }

    public bool AllowSignIn { get; set; }
    public bool IsAvailable => true;
    public bool IsAuthenticated { get; private set; }
    public string LocalPlayerId => IsAuthenticated ? LocalId : "";
    public string LocalPlayerName => IsAuthenticated ? LocalName : "";

    /// <summary>The achievements the service knows, in the order its screen lists them.</summary>
    public IReadOnlyList<PlatformAchievement> Achievements => _achievements.Values;

    /// <summary>The open screen, or null.</summary>
    public GameServicesScreen? Screen => _screen.Alive() ? _screen : null;

    /// <summary>Adds an achievement the game can report to, or replaces the one with its id.</summary>
    public void AddAchievement(PlatformAchievement achievement) => _achievements[achievement.GlobalId] = achievement;

    /// <summary>The scores reported to a leaderboard this run, in the order they came.</summary>
    public IReadOnlyList<long> Scores(string globalId) => _scores.GetValueOrDefault(globalId) ?? [];

    public void Authenticate(Action<bool, string?> callback)
    {
        IsAuthenticated = AllowSignIn;
        callback(IsAuthenticated, IsAuthenticated ? null : NotSignedIn);
    }

    public void SignOut(Action<bool, string?> callback)
    {
        IsAuthenticated = false;
        callback(true, null);
    }

    public void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>?, string?> callback)
    {
        if (IsAuthenticated) callback(Achievements, null);
        else callback(null, NotSignedIn);
    }

    public PlatformAchievement? GetAchievement(string globalId) => _achievements.GetValueOrDefault(globalId);

    public void ReportProgress(string globalId, double percent, Action<bool, string?> callback)
    {
        if (!IsAuthenticated)
        {
            callback(false, NotSignedIn);
            return;
        }
        if (!_achievements.TryGetValue(globalId, out var achievement))
        {
            callback(false, UnknownAchievement + " " + globalId);
            return;
        }
        // Progress never goes back, and an unlocked achievement stays unlocked.
        achievement.PercentageCompleted = Math.Clamp(Math.Max(achievement.PercentageCompleted, percent), 0, GameServicesScreen.FullPercent);
        if (achievement.PercentageCompleted >= GameServicesScreen.FullPercent) achievement.IsCompleted = true;
        callback(true, null);
    }

    public void ReportScore(string globalId, long score, Action<bool, string?> callback)
    {
        if (!IsAuthenticated)
        {
            callback(false, NotSignedIn);
            return;
        }
        if (!_scores.TryGetValue(globalId, out var list)) _scores[globalId] = list = new List<long>();
        list.Add(score);
        callback(true, null);
    }

    public void ShowAchievementsUi()
    {
        if (!IsAuthenticated)
        {
            Log.Info("Game services: " + NotSignedIn);
            return;
        }
        Replace(GameServicesScreen.OpenAchievements(Achievements));
    }

    public void ShowLeaderboardUi(string globalId)
    {
        if (!IsAuthenticated)
        {
            Log.Info("Game services: " + NotSignedIn);
            return;
        }
        var entries = Scores(globalId).Select(s => new LeaderboardEntry(LocalName, s));
        Replace(GameServicesScreen.OpenLeaderboard(globalId, entries));
    }

    // One platform screen at a time: a new one takes the place of the open one.
    private void Replace(GameServicesScreen screen)
    {
        Screen?.Close();
        _screen = screen;
    }
}
