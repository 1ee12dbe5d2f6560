using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>
/// Facebook sign-in, profile, invitations and Graph queries. A login surviving from an earlier run is
/// refreshed rather than shown again; a failed refresh falls back to a full login. The access token is a
/// credential: it is kept in memory only and never logged.
/// </summary>
public class FacebookService : IPlatformService, IAuthBase
{
    public const string MyInformationQuery = "/me?fields=id,name,picture";
    public const string GetMethod = "GET";
    public const string AppNonUsersFilter = "app_non_users";
    private static readonly string[] ReadPermissions = ["public_profile", "email"];

    private readonly IFacebookSdk _sdk;
    private readonly List<Action<FacebookLoginResult>> _fbLoginCallbackList = new();
    private FacebookAccessToken? _accessToken;
    private bool _initFailed;

    public FacebookService() : this(PlatformSdks.Facebook) { }

    public FacebookService(IFacebookSdk sdk) => _sdk = sdk;

    /// <summary>One invitation: the ids of the people the request went to.</summary>
    public sealed class InviteResult
    {
        public string[] Ids { get; set; } = [];
    }

    public virtual void Init()
    {
        if (_sdk.IsInitialized) _sdk.ActivateApp();
        else _sdk.Init(InitCallback, OnHide);
    }

    private void InitCallback()
    {
        if (_sdk.IsInitialized)
        {
            _initFailed = false;
            _sdk.ActivateApp();
        }
        else
        {
            _initFailed = true;
            Log.Error("Failed to Initialize the Facebook SDK");
        }
    }

    // The SDK's own screens cover the game: it stands still until they close.
    private static void OnHide(bool isGameShown) => EngineContext.Current.World.Time.TimeScale = isGameShown ? 1 : 0;

    public virtual bool IsAvailable() => _sdk.IsInitialized;
    public virtual void OnApplicationPause(bool pauseStatus) { }
    public virtual ServiceType GetServiceType() => ServiceType.Facebook;
    public virtual bool IsAuth() => _sdk.IsLoggedIn && _accessToken != null;
    public virtual string GetId() => _accessToken?.UserId ?? "";

    public virtual void LogoutAuth() => _sdk.LogOut();

    /// <summary>Starts an SDK login, or joins the one running: every caller gets its one result.</summary>
    public void FbLogin(Action<FacebookLoginResult> callback)
    {
        if (_sdk.IsLoggedIn) Log.Error("FB :: Already Login!");
        _fbLoginCallbackList.Add(callback);
        if (_fbLoginCallbackList.Count >= 2) return;
        _sdk.LogInWithReadPermissions(ReadPermissions, AuthCallback);
    }

    public void AuthCallback(FacebookLoginResult loginResult)
    {
        if (!_sdk.IsLoggedIn)
        {
            if (loginResult.Cancelled) Log.Info("Cancelled Login");
            else
            {
                if (Net_ST.IsDevelopmentBuild) Log.Info(loginResult.RawResult);
                Log.Info("Login Failed");
            }
        }
        var callbacks = _fbLoginCallbackList.ToArray();
        _fbLoginCallbackList.Clear();
        foreach (var callback in callbacks) callback(loginResult);
    }

    public virtual IEnumerator ProcessAuth(AuthResult? result)
    {
        result ??= new AuthResult();
        Log.Info("Facebook Login Process Entered");
        result.IsSuccess = false;
        while (!_sdk.IsInitialized)
        {
            // A failed start ends the sign-in instead of holding every later one behind it.
            if (_initFailed)
            {
                Log.Error("Facebook Login Fail: the SDK did not start");
                yield break;
            }
            yield return null;
        }
        Log.Info("Facebook init ok");

        if (_sdk.IsLoggedIn)
        {
            Log.Info("Facebook is already logined. get token...");
            Log.Info("Facebook RefreshToken called");
            bool refreshed = false, called = false;
            _sdk.RefreshCurrentAccessToken(r =>
            {
                Log.Info("Facebook RefreshToken CallbackFunc called");
                if (string.IsNullOrEmpty(r.Error) && !r.Cancelled)
                {
                    var token = r.AccessToken ?? _sdk.CurrentAccessToken;
                    if (token != null)
                    {
                        _accessToken = token;
                        refreshed = true;
                    }
                }
                called = true;
            });
            while (!called) yield return null;
            if (refreshed)
            {
                Log.Info("Facebook Login Success.");
                result.IsSuccess = true;
                yield break;
            }
            Log.Info("Facebook Login Refresh Failed. Goto Re-Login...");
        }

        Log.Info("Start Facebook Login Process");
        bool finished = false;
        var outcome = result;
        FbLogin(login =>
        {
            if (login.Cancelled || !string.IsNullOrEmpty(login.Error))
            {
                Log.Info("Facebook Login Fail.");
                if (login.Cancelled) Log.Warning("Facebook Login is Cancelled.");
                else Log.Error("Facebook Login ERROR : " + login.Error);
            }
            else if (_sdk.IsLoggedIn)
            {
                _accessToken = login.AccessToken;
                Log.Info("Facebook Login Success!!");
                outcome.IsSuccess = true;
            }
            else
            {
                Log.Error("Facebook Login is Success but No Logined. Something is wrong...");
            }
            finished = true;
        });
        while (!finished) yield return null;
    }

    public virtual IEnumerator ProcessGetSocialInfo(SocialInfo? info)
    {
        info ??= new SocialInfo();
        var target = info;
        yield return G.Platform.StartRoutine(ProcessCallFacebookApi(MyInformationQuery, r => ReadProfile(r, target)));
    }

    private static void ReadProfile(FacebookGraphResult result, SocialInfo info)
    {
        if (result.Cancelled)
        {
            Log.Warning("CallFacebookAPI Cancelled");
            return;
        }
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Error("CallFacebookAPI Error : " + result.Error);
            return;
        }
        JsonObject? me;
        try
        {
            me = JsonNode.Parse(result.RawResult) as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Error("CallFacebookAPI Error : an unreadable profile: " + e.Message);
            return;
        }
        if (me == null) return;
        info.Id = Text(me["id"]);
        info.Name = Text(me["name"]);
        info.ProfileUrl = Text(me["picture"]?["data"]?["url"]);
    }

    // A field that is missing or not a text reads as empty.
    private static string Text(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    /// <summary>Routine: one Graph GET; <paramref name="callback"/> gets the result, which may be cancelled or an error.</summary>
    public IEnumerator ProcessCallFacebookApi(string query, Action<FacebookGraphResult>? callback)
    {
        FacebookGraphResult? answer = null;
        _sdk.Api(query, GetMethod, r => answer = r);
        while (answer == null) yield return null;
        callback?.Invoke(answer);
    }

    /// <summary>Routine: an app request to friends who do not play yet; <paramref name="result"/> gets the recipients.</summary>
    public IEnumerator ProcessInvite(InviteResult? result, string message, string title, IReadOnlyList<string> excludeIds)
    {
        result ??= new InviteResult();
        var target = result;
        bool loaded = false;
        _sdk.AppRequest(message, null, [AppNonUsersFilter], excludeIds, null, null, title, r =>
        {
            Log.Info("RequestId: " + r.RequestId);
            // The raw answer lists friends' ids: only test builds log it.
            if (Net_ST.IsDevelopmentBuild) Log.Info("Invite Raw Result: " + r.RawResult);
            if (r.To != null) target.Ids = r.To.ToArray();
            loaded = true;
        });
        while (!loaded) yield return null;
    }
}
