/*
 * Answers the social SDK interface from memory, so a test decides each outcome. Start-up completes
 * inside Init when InitAnswer has a value and otherwise waits for FinishInit, while logins queue
 * their callbacks until AnswerLogin answers them together. Refreshes, graph queries and app
 * requests call back before they return, and purchases are only recorded.
 */
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>A social SDK the test drives: start-up, logins and refreshes answer when told or as scripted.</summary>
internal sealed class FakeFacebookSdk : IFacebookSdk
{
    private Action? _onInit;
    private readonly List<Action<FacebookLoginResult>> _pendingLogins = new();

    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public FacebookAccessToken? CurrentAccessToken { get; set; }
    /// <summary>Start-up answers at once with this outcome; null holds it until <see cref="FinishInit"/>.</summary>
    public bool? InitAnswer { get; set; } = true;
    public int LoginCount { get; private set; }
    public FacebookRefreshResult? RefreshAnswer { get; set; }
    public FacebookGraphResult GraphAnswer { get; set; } = new(false, "", "{}");
    public List<(float Amount, string Currency, IReadOnlyDictionary<string, object> Parameters)> Purchases { get; } = new();

    public void Init(Action onInitComplete, Action<bool> onHide)
    {
        _onInit = onInitComplete;
        if (InitAnswer is { } answer) FinishInit(answer);
    }

    public void FinishInit(bool success)
    {
        // Set before the callback runs, so a listener that reads IsInitialized inside it sees the
        // outcome. Without an earlier Init there is no callback and only the flag changes.
        IsInitialized = success;
        _onInit?.Invoke();
    }

    public void ActivateApp() { }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback)
    {
        LoginCount++;
        _pendingLogins.Add(callback);
    }

    /// <summary>Answers the login in progress: a token for <paramref name="userId"/>, or a cancel.</summary>
    public void AnswerLogin(string? userId)
    {
        var token = userId == null ? null : new FacebookAccessToken("secret-token-" + userId, userId);
        IsLoggedIn = token != null;
        CurrentAccessToken = token;
        // Copied and cleared before the calls, so a callback that logs in again waits for the next
        // answer and does not change the list being walked.
        var pending = _pendingLogins.ToArray();
        _pendingLogins.Clear();
        foreach (var c in pending) c(new FacebookLoginResult(token == null, "", "{}", token));
    }

    /// <summary>
    /// Only the flag drops; CurrentAccessToken keeps its value until the next AnswerLogin or until
    /// a test sets it.
    /// </summary>
    public void LogOut() => IsLoggedIn = false;

    public void RefreshCurrentAccessToken(Action<FacebookRefreshResult> callback) =>
        callback(RefreshAnswer ?? new FacebookRefreshResult("expired", false, null));

    public void Api(string query, string method, Action<FacebookGraphResult> callback) => callback(GraphAnswer);

    public void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string> filters, IReadOnlyList<string> excludeIds,
        int? maxRecipients, string? data, string title, Action<FacebookAppRequestResult> callback) =>
        callback(new FacebookAppRequestResult("r1", null, "{}"));

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object> parameters) =>
        Purchases.Add((amount, currency, parameters));
}
