using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Store;

/// <summary>
/// The lobby's small popup with the game service's achievements and leaderboard screens. Signed out, a
/// button signs in first and opens its screen only after the sign-in succeeds; a failed sign-in is told in a
/// popup. The buttons work whatever the popup's state, so a sign-in goes on while the popup stays open.
/// </summary>
public sealed class ScriptPopupSocial : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupSocial";
    public const string AnswerSocialFail = SocialSignIn.AnswerSocialFail;
    public const string AnswerSocialFailGameCenter = SocialSignIn.AnswerSocialFailGameCenter;

    protected override string CloseLogText => "소셜팝업 닫기 요청";

    private static PlatformManager Platform => G.Platform;

    public void Show_Achievement()
    {
        Log.Info("업적창 호출");
        if (Platform.IsAuth(Platform.GameType)) Platform.Game.ShowAchievementsUi(null);
        else StartRoutine(ProcessStartAuth(Platform.GameType, r =>
        {
            LogSignIn(r);
            if (r.IsSuccess) Platform.Game.ShowAchievementsUi(null);
        }));
    }

    public void Show_Leaderboard()
    {
        Log.Info("리더보드창 호출");
        if (Platform.IsAuth(Platform.GameType)) Platform.Game.ShowLeaderboardUi(GameClearPopup.LeaderboardKey);
        else StartRoutine(ProcessStartAuth(Platform.GameType, r =>
        {
            LogSignIn(r);
            if (r.IsSuccess) Platform.Game.ShowLeaderboardUi(GameClearPopup.LeaderboardKey);
        }));
    }

    private static void LogSignIn(AuthResult r) => Log.Info(Platform.GameType + " 로그인:" + (r.IsSuccess ? "True" : "False"));

    public IEnumerator ProcessStartAuth(ServiceType type, Action<AuthResult>? completion) => SocialSignIn.Run(type, completion, CallBack);

    /// <summary>Tells a failed sign-in; other answers do nothing.</summary>
    public void CallBack(string answer)
    {
        Log.Info("CallBack: " + answer);
        SocialSignIn.ShowFailure(this, Owner, (answer ?? "").Split('|')[0]);
    }

    public void Event(int msgType, MSG_paser? msg) { }

    protected override void OnBackKey() => Close();
}
