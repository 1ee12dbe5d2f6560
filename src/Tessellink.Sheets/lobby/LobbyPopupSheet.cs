using System.Collections;
using Tessellink.Engine;
using Tessellink.Lobby;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Lobby;

/// <summary>
/// Developer scenes with one of the lobby's text-entry popups open over a background, logged in first when a
/// game server answers: --scene NicknameSheet (the nickname entry; its answers are handled as the lobby
/// handles them, without the switch to the ranking), NicknameSheetTyped (a Korean name typed into it),
/// NicknameSheetRefused (a banned name confirmed, with the refusal shown),
/// CouponSheet (the coupon popup) and CouponSheetTyped (a code typed and registered, with the verdict shown).
/// </summary>
public static class LobbyPopupSheet
{
    public const string NicknameScene = "NicknameSheet";
    public const string NicknameTypedScene = "NicknameSheetTyped";
    public const string NicknameRefusedScene = "NicknameSheetRefused";
    public const string CouponScene = "CouponSheet";
    public const string CouponTypedScene = "CouponSheetTyped";
    public const string SampleNickname = "블록장인";
    public const string SampleBannedNickname = "운영자짱";
    public const string SampleCoupon = "WELCOME";

    public static void Register(World world)
    {
        world.RegisterScene(NicknameScene, () => ProgressionSheet.Build(parent => OpenNickname(parent, null), null));
        world.RegisterScene(NicknameTypedScene, () => ProgressionSheet.Build(parent => OpenNickname(parent, SampleNickname), null));
        world.RegisterScene(NicknameRefusedScene, () => ProgressionSheet.Build(parent => OpenNickname(parent, SampleBannedNickname, confirm: true), null));
        world.RegisterScene(CouponScene, () => ProgressionSheet.Build(parent => OpenCoupon(parent, null), null));
        world.RegisterScene(CouponTypedScene, () => ProgressionSheet.Build(parent => OpenCoupon(parent, SampleCoupon), null));
    }

    private static void OpenNickname(SceneObject parent, string? typed, bool confirm = false)
    {
        var host = parent.AddComponent<NicknameHost>();
        var entry = NickNameEntry.Open(host, parent)?.GetComponent<ScriptPopupText>();
        if (entry == null || typed == null) return;
        entry.m_textInput.Text = typed;
        if (confirm) entry.StartRoutine(OnceReady(entry, entry.Button_OK));
        else entry.m_textInput.Select();
    }

    private static void OpenCoupon(SceneObject parent, string? typed)
    {
        var popup = ScriptPopupCoupon.Open(parent);
        if (popup == null || typed == null) return;
        popup.m_textbox_coupon_id.Text = typed;
        popup.StartRoutine(OnceReady(popup, popup.Click_UseCoupon));
    }

    /// <summary>Presses a popup's button once it takes taps, as a player would.</summary>
    private static IEnumerator OnceReady(ScriptPopupBase popup, Action press)
    {
        while (popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.CREATED) yield return null;
        press();
    }

    /// <summary>Takes the nickname popups' answers in the lobby's place.</summary>
    private sealed class NicknameHost : Component
    {
        public void CallBack(string answer)
        {
            Log.Info("NicknameSheet: " + answer);
            switch (SceneMain.ActionOf(answer))
            {
                case SceneMain.AnswerNickEntry:
                    NickNameEntry.Open(this, Owner);
                    break;
                case SceneMain.AnswerNickChange:
                    StartRoutine(NickNameEntry.Save(this, Owner, SceneMain.PayloadOf(answer),
                        () => Log.Info("NicknameSheet: the nickname is now '" + STD.I.m_myNick + "'."), null));
                    break;
            }
        }
    }
}
