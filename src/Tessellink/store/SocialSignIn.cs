using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Store;

/// <summary>
/// A platform sign-in started from a button, and how its failure is told: every screen that signs in on
/// the player's behalf (the options, the game-service popup, the lobby) answers a failure the same way.
/// </summary>
public static class SocialSignIn
{
    public const string AnswerSocialFail = "ok_소셜_연동실패";
    public const string AnswerSocialFailGameCenter = "ok_소셜_연동실패_GameCenter";
    public const string FailTitle = "연결 실패";

    /// <summary>The failure popup's text of each failure answer.</summary>
    public static readonly IReadOnlyDictionary<string, string> FailureTexts = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [AnswerSocialFail] = "소셜 연동에 실패했습니다.",
        [AnswerSocialFailGameCenter] = "Game Center 로그인을 해주세요.",
    };

    /// <summary>Routine: signs in to <paramref name="type"/> through the platform manager, hands the result to
    /// <paramref name="completion"/>, and after a failure gives <paramref name="failed"/> the failure answer.
    /// The sign-in itself runs on the platform manager: a screen closed while it runs stops only its own wait,
    /// so the sign-in still ends and the next one is not held up behind it for ever.</summary>
    public static IEnumerator Run(ServiceType type, Action<AuthResult>? completion, Action<string>? failed)
    {
        var result = new AuthResult();
        var platform = G.Platform;
        yield return platform.StartRoutine(platform.ProcessAuth(type, result));
        completion?.Invoke(result);
        if (!result.IsSuccess) failed?.Invoke(FailureAnswer(result));
    }

    public static string FailureAnswer(AuthResult result) => result.IsGameCenterFail ? AnswerSocialFailGameCenter : AnswerSocialFail;

    /// <summary>Shows the failure popup of a failure answer; false for any other answer.</summary>
    public static bool ShowFailure(object sender, SceneObject? parent, string action)
    {
        if (!FailureTexts.TryGetValue(action, out var text)) return false;
        STM.I.PopupOk(sender, parent, STM.I.Trans(FailTitle), STM.I.Trans(text), null, null);
        return true;
    }
}
