namespace Tessellink.Store;

/// <summary>
/// The platform's game services: sign-in of the local player, achievements by global id, leaderboard
/// scores and the platform's own screens. Every callback is called once, on the main thread.
/// </summary>
public interface IGameServicesPlatform
{
    bool IsAvailable { get; }
    bool IsAuthenticated { get; }
    string LocalPlayerId { get; }
    string LocalPlayerName { get; }

    /// <summary>Signs the local player in: (success, error text).</summary>
    void Authenticate(Action<bool, string?> callback);

    void SignOut(Action<bool, string?> callback);

    /// <summary>The player's achievements, or none with an error text.</summary>
    void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>?, string?> callback);

    /// <summary>The achievement with this global id, or null when the platform has none.</summary>
    PlatformAchievement? GetAchievement(string globalId);

    /// <summary>Reports progress in percent; 100 or more completes the achievement.</summary>
    void ReportProgress(string globalId, double percent, Action<bool, string?> callback);

    void ReportScore(string globalId, long score, Action<bool, string?> callback);

    void ShowAchievementsUi();

    /// <summary>Opens the leaderboard screen over all time.</summary>
    void ShowLeaderboardUi(string globalId);
}

/// <summary>An achievement as the platform knows it.</summary>
public sealed class PlatformAchievement
{
    public PlatformAchievement(string globalId, int stepsRequired = 0, string? name = null)
    {
        GlobalId = globalId;
        NumberOfStepsRequiredToUnlock = stepsRequired;
        Name = name ?? globalId;
    }

    public string GlobalId { get; }
    /// <summary>The title the platform's screens show.</summary>
    public string Name { get; }
    public int NumberOfStepsRequiredToUnlock { get; }
    public bool IsCompleted { get; set; }
    public double PercentageCompleted { get; set; }
}
