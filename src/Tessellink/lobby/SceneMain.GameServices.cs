using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Lobby;

// The lobby's game-service button: the achievements and leaderboard popup, after a sign-in when needed.
public sealed partial class SceneMain
{
    public void Show_Social()
    {
        Log.Info("소셜 팝업창 호출");
        // Under the lobby itself, so the chain's step goes on while it waits.
        var loading = STM.I.PopupLoading(Owner);
        var platform = G.Platform;
        if (platform.IsAuth(platform.GameType))
        {
            OpenSocialPopup();
            loading?.Destroy();
            return;
        }
        StartRoutine(ProcessStartAuth(platform.GameType, r =>
        {
            Log.Info(platform.GameType + " 로그인:" + r.IsSuccess);
            loading?.Destroy();
            if (r.IsSuccess) OpenSocialPopup();
            else SocialSignIn.ShowFailure(this, m_PopupParent, SocialSignIn.FailureAnswer(r));
        }));
    }

    private void OpenSocialPopup() =>
        Raise(m_PopupSocial.Alive() ? Make_Popup(m_PopupSocial, false) : Make_Popup(ScriptPopupSocial.TemplatePath, false));
}
