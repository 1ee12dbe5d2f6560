/*
 * Answers each SDK request by invoking its callback before the call returns, so a caller such as
 * FacebookService is never left waiting. Init reports a successful start, while login, refresh,
 * Graph and invitation calls hand back results carrying NotSignedIn.
 */
using Tessellink.Engine;

namespace Tessellink.Store;

/// <summary>
/// The desktop's social SDK: it starts, but nobody can log in here; every login and query answers
/// "not signed in".
/// </summary>
public sealed class DesktopFacebookSdk : IFacebookSdk
{
    public const string NotSignedIn = "not signed in";

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => false;
    public FacebookAccessToken? CurrentAccessToken => null;

    public void Init(Action onInitComplete, Action<bool> onHide)
    {
        // The flag goes up before the callback because FacebookService.InitCallback reads it:
        // still false there, the start would be recorded as failed and later sign-ins would end
        // early.
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp() { }

    /// <summary>
    /// The callback runs inside this call, so a caller must register whatever the callback touches
    /// beforehand, as FacebookService.FbLogin does with its callback list.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback) =>
        callback(new FacebookLoginResult(false, NotSignedIn, "", null));

    public void LogOut() { }

    public void RefreshCurrentAccessToken(Action<FacebookRefreshResult> callback) =>
        callback(new FacebookRefreshResult(NotSignedIn, false, null));

    public void Api(string query, string method, Action<FacebookGraphResult> callback) =>
        callback(new FacebookGraphResult(false, NotSignedIn, ""));

    public void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string> filters, IReadOnlyList<string> excludeIds,
        int? maxRecipients, string? data, string title, Action<FacebookAppRequestResult> callback) =>
        callback(new FacebookAppRequestResult("", null, NotSignedIn));

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object> parameters) =>
        Log.Info("Facebook purchase event not sent: " + NotSignedIn);
}
