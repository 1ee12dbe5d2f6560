/*
 * Plays the game services platform in memory and keeps a readable log of what the game sent.
 * Authenticate either answers inside the call or queues its callback for AnswerSignIns, and both
 * ways end in Answer, which sets the signed-in state that the player id and name depend on.
 * Reports and screens are written to Calls in the order they arrive.
 */
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>Game services the test drives: sign-in answers as scripted (or never), every report is recorded in order.</summary>
internal sealed class FakeGameServices : IGameServicesPlatform
{
    private readonly List<Action<bool, string?>> _pendingSignIns = new();

    public bool IsAvailable => true;
    public bool IsAuthenticated { get; set; }
    public string LocalPlayerId => IsAuthenticated ? "g-player" : "";
    public string LocalPlayerName => IsAuthenticated ? "Gina" : "";

    /// <summary>The answer to a sign-in: true, false, or null to hold it until <see cref="AnswerSignIns"/>.</summary>
    public bool? SignInAnswer { get; set; } = true;
    public int SignInCount { get; private set; }
    public Dictionary<string, PlatformAchievement> Achievements { get; } = new();
    public List<string> Calls { get; } = new();

    public void Authenticate(Action<bool, string?> callback)
    {
        SignInCount++;
        if (SignInAnswer is { } answer) Answer(callback, answer);
        else _pendingSignIns.Add(callback);
    }

    public void AnswerSignIns(bool success)
    {
        // The queue is emptied before the callbacks run, so a sign-in started from one of them is
        // held for the next call.
        var pending = _pendingSignIns.ToArray();
        _pendingSignIns.Clear();
        foreach (var c in pending) Answer(c, success);
    }

    private void Answer(Action<bool, string?> callback, bool success)
    {
        // The state changes before the callback, because a listener may read IsAuthenticated or
        // send its kept reports straight away.
        IsAuthenticated = success;
        callback(success, success ? null : "refused");
    }

    public void SignOut(Action<bool, string?> callback)
    {
        IsAuthenticated = false;
        callback(true, null);
    }

    public void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>?, string?> callback) => callback(Achievements.Values.ToList(), null);

    public PlatformAchievement? GetAchievement(string globalId) => Achievements.GetValueOrDefault(globalId);

    public void ReportProgress(string globalId, double percent, Action<bool, string?> callback)
    {
        Calls.Add(FormattableString.Invariant($"progress {globalId} {percent}"));
        // Only a known achievement can complete: 100 or more marks it and 99 leaves it as it was.
        // An unknown id is still recorded and answered with success.
        if (Achievements.TryGetValue(globalId, out var a) && percent >= 100) a.IsCompleted = true;
        callback(true, null);
    }

    public void ReportScore(string globalId, long score, Action<bool, string?> callback)
    {
        Calls.Add(FormattableString.Invariant($"score {globalId} {score}"));
        callback(true, null);
    }

    public void ShowAchievementsUi() => Calls.Add("achievements screen");
    public void ShowLeaderboardUi(string globalId) => Calls.Add("leaderboard screen " + globalId);
}
