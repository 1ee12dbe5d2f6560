/*
 * Checks Facebook sign-in, token refresh, profile reading and failed starts, mostly against a fake
 * SDK that answers when told. Creating a StoreGame comes first, as it sets up the G.Platform
 * services that the tests call. Sign-ins and profile reads run as routines: a test starts one,
 * steps the host and then reads the result object that was passed in.
 */
using Tessellink.Framework;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

public sealed class FacebookServiceTests
{
    /// <summary>
    /// Starts a sign-in without waiting for it. The result object is filled in later by the
    /// routine, so it means nothing until the host has been stepped far enough.
    /// </summary>
    private static (Tessellink.Engine.Routine Routine, AuthResult Result) SignIn()
    {
        var result = new AuthResult();
        return (G.Platform.StartRoutine(G.Platform.Facebook.ProcessAuth(result)), result);
    }

    [Fact]
    public void Two_sign_ins_share_one_login_and_its_token_is_never_logged()
    {
        using var game = new StoreGame();
        var fb = G.Platform.Facebook;
        Assert.Equal("", fb.GetId());
        var one = SignIn();
        var two = SignIn();
        game.Host.Step(2);
        // The second sign-in waits for the login already open instead of starting another, and the
        // one answer below completes both.
        Assert.Equal(1, game.Facebook.LoginCount);

        game.Facebook.AnswerLogin("u1");
        game.Host.Step(2);
        Assert.True(one.Result.IsSuccess && two.Result.IsSuccess);
        Assert.True(fb.IsAuth());
        Assert.Equal("u1", fb.GetId());

        fb.LogoutAuth();
        Assert.False(fb.IsAuth());
        // Signing out ends the authorised state but the last user id stays readable.
        Assert.Equal("u1", fb.GetId());
        Assert.DoesNotContain(game.Game.Logs.Entries, e => e.Text.Contains("secret-token"));
    }

    /// <summary>
    /// Each row pairs a refresh answer with whether a new login must follow.
    /// </summary>
    public static TheoryData<FacebookRefreshResult, bool> Refreshes => new()
    {
        { new FacebookRefreshResult("", false, new FacebookAccessToken("t2", "u2")), false },
        // No token in the answer: the SDK's current token is taken.
        { new FacebookRefreshResult("", false, null), false },
        // A failed refresh falls back to a login.
        { new FacebookRefreshResult("expired", false, null), true },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void A_login_from_an_earlier_run_is_refreshed(FacebookRefreshResult refresh, bool logsInAgain)
    {
        // Starts as if a login had been kept from before: signed in, with token t0 of user u0.
        var sdk = new FakeFacebookSdk { IsLoggedIn = true, CurrentAccessToken = new FacebookAccessToken("t0", "u0"), RefreshAnswer = refresh };
        using var game = new StoreGame(facebook: sdk);
        var (routine, result) = SignIn();
        game.Host.Step();
        Assert.Equal(logsInAgain ? 1 : 0, sdk.LoginCount);
        // Only a failed refresh leaves a login open to be answered.
        if (logsInAgain) sdk.AnswerLogin("u3");
        game.Host.Step();
        Assert.True(routine.IsDone);
        Assert.True(result.IsSuccess);
        // The three cases end with u2 from the new token, u0 from the current token and u3 from
        // the new login.
        Assert.Equal(logsInAgain ? "u3" : refresh.AccessToken?.UserId ?? "u0", G.Platform.Facebook.GetId());
    }

    [Fact]
    public void A_failed_start_fails_the_sign_in_and_later_sign_ins_still_run()
    {
        var sdk = new FakeFacebookSdk { InitAnswer = false };
        using var game = new StoreGame(facebook: sdk);
        Assert.True(game.Game.Logs.Contains("Failed to Initialize the Facebook SDK"));
        var result = new AuthResult();
        var routine = G.Platform.StartRoutine(G.Platform.ProcessAuth(ServiceType.Facebook, result));
        game.Host.Step();
        // The sign-in must end with a failure instead of waiting for an SDK that never started.
        Assert.True(routine.IsDone);
        Assert.False(result.IsSuccess);

        // A Google sign-in afterwards shows that the failed one does not block the platform's
        // later sign-ins.
        game.GameServices.SignInAnswer = true;
        var google = new AuthResult();
        var next = G.Platform.StartRoutine(G.Platform.ProcessAuth(ServiceType.Google, google));
        game.Host.StepUntil(() => next.IsDone);
        Assert.True(google.IsSuccess);
    }

    /// <summary>
    /// A cancelled, failed or unreadable answer leaves the old profile untouched. A good answer
    /// replaces it whole: with only an id in it, the old name is cleared as well, giving "42||".
    /// </summary>
    [Theory]
    [InlineData(false, "", """{"id":"42","name":"Mina","picture":{"data":{"url":"https://x/p.png"}}}""", "42|Mina|https://x/p.png")]
    [InlineData(true, "", """{"id":"42"}""", "old|Old|")]
    [InlineData(false, "boom", """{"id":"42"}""", "old|Old|")]
    [InlineData(false, "", "not json", "old|Old|")]
    [InlineData(false, "", """{"id":"42"}""", "42||")]
    public void The_profile_is_read_from_the_graph_answer(bool cancelled, string error, string raw, string expected)
    {
        var sdk = new FakeFacebookSdk { GraphAnswer = new FacebookGraphResult(cancelled, error, raw) };
        using var game = new StoreGame(facebook: sdk);
        var info = new SocialInfo { Id = "old", Name = "Old" };
        var routine = G.Platform.StartRoutine(G.Platform.ProcessGetSocialInfo(ServiceType.Facebook, info));
        game.Host.Step();
        Assert.True(routine.IsDone);
        Assert.Equal(expected, info.Id + "|" + info.Name + "|" + info.ProfileUrl);
    }

    [Fact]
    public void The_desktop_sdk_starts_and_reports_not_signed_in()
    {
        using var game = new StoreGame(facebook: null);
        // The SDK is put in place before the service is created and started, so that the service
        // picks up the desktop one.
        PlatformSdks.Facebook = new DesktopFacebookSdk();
        var service = new FacebookService();
        service.Init();
        // Being available only means that the SDK started; the sign-in below still fails, and does
        // so within one step.
        Assert.True(service.IsAvailable());
        var result = new AuthResult();
        var routine = G.Platform.StartRoutine(service.ProcessAuth(result));
        game.Host.Step();
        Assert.True(routine.IsDone);
        Assert.False(result.IsSuccess);
        Assert.False(service.IsAuth());
        Assert.True(game.Game.Logs.Contains(DesktopFacebookSdk.NotSignedIn));
    }
}
