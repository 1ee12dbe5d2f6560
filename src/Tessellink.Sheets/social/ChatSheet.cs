using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Social;

/// <summary>
/// Developer scenes for the chat, on the popup sheet of the other popups (logged in when a game server
/// answers): --scene ChatSheet puts the chat ticker at the bottom and opens the chat popup through it,
/// then says a line as the sheet's player; ChatTickerSheet shows the ticker alone. Online the room is
/// the server's (the test server's --chat option fills it); offline the sample lines below stand in.
/// </summary>
public static class ChatSheet
{
    public const string SceneName = "ChatSheet";
    public const string TickerSceneName = "ChatTickerSheet";
    public const float TickerY = -585;
    public const float ReadyWaitSeconds = 10f;
    /// <summary>What the sheet's player says once the popup is ready.</summary>
    public const string OwnLine = "Hi all! 다들 반가워요";

    /// <summary>A room's worth of lines, in Korean and English, with how many minutes ago each was said.</summary>
    public static readonly IReadOnlyList<(string Nick, string Text, int MinutesAgo)> SampleLines =
    [
        ("Mira", "Anyone stuck on Expert 12? The long piece goes top left!", 2 * 1440 + 90),
        ("하늘", "저 방금 도전 챕터 다 깼어요 ㅎㅎ", 5 * 60 + 10),
        ("Jonas", "gg! The weekly ranking is really close this time.", 3 * 60 + 2),
        ("민준", "힌트는 아껴 두세요. 랭킹 게임에서 꼭 필요해요.", 47),
        ("Aiko", "Good morning everyone :)", 12),
        ("서연", "오늘 출석 보상으로 별 20개 받았어요!", 5),
        ("Bruno", "Does the decoy piece ever fit anywhere?", 2),
        ("Lena", "Never. Leave it in the tray and it stops bothering you.", 0),
    ];

    public static void Register(World world)
    {
        world.RegisterScene(SceneName, () => ProgressionSheet.Build(parent => Open(parent, true), null));
        world.RegisterScene(TickerSceneName, () => ProgressionSheet.Build(parent => Open(parent, false), null));
    }

    /// <summary>The history reply of the sample lines as of <paramref name="utcNow"/>.</summary>
    public static string SampleHistory(DateTime utcNow) =>
        "history|" + string.Concat(SampleLines.Select(l =>
            l.Nick + "|" + l.Text + "|" + utcNow.AddMinutes(-l.MinutesAgo).ToString(ScriptPopupChat.WireTimeFormat, CultureInfo.InvariantCulture) + "|")) + "|";

    private static void Open(SceneObject parent, bool withPopup)
    {
        // The ticker stands on the sheet itself: the popup parent holds only popups.
        var ticker = ChatTemplates.Ticker(parent.Parent ?? parent, parent, TickerY);
        ticker.StartRoutine(Show(ticker, withPopup));
    }

    private static IEnumerator Show(WidgetChat ticker, bool withPopup)
    {
        bool online = Net_ST.I.IsOnlineAndLoggedIn;
        ScriptPopupChat? chat = null;
        if (withPopup)
        {
            ticker.Show_Chat();
            chat = ticker.m_PopupParent?.GetComponentInChildren<ScriptPopupChat>();
        }
        if (!online)
        {
            chat?.Event((int)MSG_TYPE.CHAT_HISTORY, new MSG_paser(SampleHistory(ticker.World.Clock.UtcNow), 0));
            var last = SampleLines[^1];
            Net_ST.I.SYSTEM_MESSAGE((int)MSG_TYPE.CHAT_MSG, last.Nick + "|" + last.Text);
        }
        if (chat == null) yield break;
        float waited = 0;
        while (chat.Alive() && chat.m_UI_SATATE != ScriptPopupBase.UI_STATE.READY_TOUCH && waited < ReadyWaitSeconds)
        {
            waited += chat.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        if (!chat.Alive()) yield break;
        Log.Info($"ChatSheet: the room shows {chat.m_dic_Items.Count} lines{(online ? "" : " (samples)")}.");
        if (online)
        {
            chat.m_input.Text = OwnLine;
            chat.SendMsg(chat.m_input);
        }
        else Net_ST.I.SYSTEM_MESSAGE((int)MSG_TYPE.CHAT_MSG, STD.I.m_myNick + "|" + OwnLine);
    }
}
