using Tessellink.Engine;

namespace Tessellink;

/// <summary>
/// The desktop's game services: present, but the player cannot sign in here, so every sign-in answers
/// "not signed in" and scores and achievements wait in the game's offline queue.
/// </summary>
public sealed class DesktopGameServices : IGameServicesPlatform
{
    public const string NotSignedIn = "not signed in";

    public bool IsAvailable => true;
    public bool IsAuthenticated => false;
    public string LocalPlayerId => "";
    public string LocalPlayerName => "";

    public void Authenticate(Action<bool, string?> callback) => callback(false, NotSignedIn);
    public void SignOut(Action<bool, string?> callback) => callback(true, null);
    public void LoadAchievements(Action<IReadOnlyList<PlatformAchievement>?, string?> callback) => callback(null, NotSignedIn);
    public PlatformAchievement? GetAchievement(string globalId) => null;
    public void ReportProgress(string globalId, double percent, Action<bool, string?> callback) => callback(false, NotSignedIn);
    public void ReportScore(string globalId, long score, Action<bool, string?> callback) => callback(false, NotSignedIn);
    public void ShowAchievementsUi() => Log.Info("Game services: " + NotSignedIn);
    public void ShowLeaderboardUi(string globalId) => Log.Info("Game services: " + NotSignedIn);
}
