namespace Tessellink.Store;

/// <summary>The social SDK the Facebook service talks to. Every callback is called once, on the main thread.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    FacebookAccessToken? CurrentAccessToken { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs once it is ready or has failed,
    /// <paramref name="onHide"/> with true when the game is shown again and false when the SDK covers it.</summary>
    void Init(Action onInitComplete, Action<bool> onHide);

    /// <summary>Records an app launch.</summary>
    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback);
    void LogOut();
    void RefreshCurrentAccessToken(Action<FacebookRefreshResult> callback);

    /// <summary>One Graph request.</summary>
    void Api(string query, string method, Action<FacebookGraphResult> callback);

    void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string> filters, IReadOnlyList<string> excludeIds,
        int? maxRecipients, string? data, string title, Action<FacebookAppRequestResult> callback);

    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>An access token. Its text is a credential: it never appears in a log or in <see cref="ToString"/>.</summary>
public sealed class FacebookAccessToken(string tokenString, string userId)
{
    public string TokenString { get; } = tokenString;
    public string UserId { get; } = userId;
    public override string ToString() => "access token of " + UserId;
}

public sealed record FacebookLoginResult(bool Cancelled, string Error, string RawResult, FacebookAccessToken? AccessToken);

public sealed record FacebookRefreshResult(string Error, bool Cancelled, FacebookAccessToken? AccessToken);

public sealed record FacebookGraphResult(bool Cancelled, string Error, string RawResult);

public sealed record FacebookAppRequestResult(string RequestId, IReadOnlyList<string>? To, string RawResult);
