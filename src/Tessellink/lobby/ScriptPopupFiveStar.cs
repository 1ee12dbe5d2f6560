using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Lobby;

/// <summary>
/// Asks the player to rate the game: never again, later, or rate now (which opens the store page). The
/// choice is kept in "FIVE_STAR_VIEW", the lobby's rating counter: "end" stops the asking, "0" starts the
/// count again. However the popup is closed, the opener hears its text once the close has played.
/// </summary>
public sealed class ScriptPopupFiveStar : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupFiveStar";
    public const string ViewKey = SceneMain.FiveStarViewKey;
    /// <summary>Never ask again.</summary>
    public const string NeverValue = "end";
    /// <summary>Ask again once the lobby's counter has come round.</summary>
    public const string AgainValue = "0";

    public string m_Callback_return = "";
    /// <summary>The opener's method, given <see cref="m_Callback_return"/>; none when nobody opened it with one.</summary>
    public UiCallback? m_Callback_Btn;
    public Button m_BtnNever = null!, m_BtnAfter = null!, m_BtnRating = null!;

    protected override string CloseLogText => "별점팝업 닫기 요청";

    public void Init_Callback(Component? sender, string? method, string? returnText)
    {
        if (!HasAnswer(sender, method)) return;
        m_Callback_return = returnText ?? "";
        m_Callback_Btn = UiCallback.Call(sender!, method!).WithField(this, nameof(m_Callback_return));
    }

    public void Event(int msgType, MSG_paser? msg) { }

    // The choice is kept whenever it is pressed; only the close waits for the popup to take taps.
    public void Button_NEVER()
    {
        Net_ST.SAVETEXT(ViewKey, NeverValue);
        Close();
    }

    public void Button_AFTER()
    {
        Net_ST.SAVETEXT(ViewKey, AgainValue);
        Close();
    }

    public void Button_RATING()
    {
        Net_ST.SAVETEXT(ViewKey, NeverValue);
        OpenStorePage();
        Close();
    }

    /// <summary>The back key leaves the counter as it is.</summary>
    protected override void OnBackKey() => Close();

    /// <summary>The game's page in the store of this platform: the App Store on iOS, the build's Android
    /// store page (or the page that replaces it) elsewhere.</summary>
    public static string StorePageUrl() => OperatingSystem.IsIOS() ? G.BuildSettings.PatchUrl_APPLE : G.BuildSettings.PatchUrl_GOOGLE;

    public static void OpenStorePage() => Device.OpenUrl(StorePageUrl());

    /// <summary>The end of the close tween: the popup goes, and the opener hears its text.</summary>
    public void ClosedAndAnswer()
    {
        Closed();
        if (m_Callback_Btn is not { } call) return;
        m_Callback_Btn = null;
        call.Invoke();
    }
}
