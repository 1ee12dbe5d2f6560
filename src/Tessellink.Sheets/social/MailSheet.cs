using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Social;

/// <summary>
/// Developer scenes with the mail box open over a background, to look at its layout: --scene MailSheet
/// shows the box, MailDetailSheet the box with its first mail open. The sheet logs in first when a game
/// server answers and shows the account's mails; offline it lists a few sample mails instead.
/// </summary>
public static class MailSheet
{
    public const string SceneName = "MailSheet";
    public const string DetailSceneName = "MailDetailSheet";
    public const int ParentDepth = 10;
    /// <summary>The detail sheet waits this long for the box's rows before it gives up.</summary>
    public const float ListWaitSeconds = 10f;

    /// <summary>A list reply for offline looks: an item mail, a message, a visit and a received mail.</summary>
    public const string SampleList =
        "4|101|2026-12-24-09-30|True|admin|운영자|i:Holiday gift box|gem:50,heart:3,1:5|" +
        "102|2026-12-20-18-05|True|admin|운영자|m:Welcome to Tessellink!||" +
        "103|2026-12-18-12-00|False|U1042|Mira|v:visit||" +
        "104|2026-12-11-08-45|False|admin|운영자|i:Weekly login bonus|";

    /// <summary>The detail reply of the first sample mail.</summary>
    public const string SampleDetail =
        "2026-12-24-09-30|admin|운영자|i:Holiday gift box|Happy holidays! Here is a little something to help with the harder chapters. " +
        "Thank you for playing.|gem:50,heart:3,1:5,url:tessellink.example/news";

    public static void Register(World world)
    {
        world.RegisterScene(SceneName, () => Build(false));
        world.RegisterScene(DetailSceneName, () => Build(true));
    }

    private static void Build(bool openFirst)
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        if (EngineContext.Current is { } context) GameAtlases.Install(root, context.Assets);
        UiBuild.Sprite("Backdrop", rootObject, "bg_2", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, -10, UiBuild.Art,
            type: SpriteType.Simple, atlas: UiBuild.BackgroundAtlas);
        var parent = UiBuild.Object("PopupParent", rootObject);
        UiBuild.Panel(parent, ParentDepth);
        // The framework starts first; the box opens once the sheet has logged in or gone offline.
        rootObject.AddComponent<BootSceneStart>();
        var login = rootObject.AddComponent<SheetLogin>();
        login.Then = () =>
        {
            var box = ScriptPopupMail.Open(parent);
            if (box != null) box.StartRoutine(Show(box, openFirst));
        };
    }

    private static IEnumerator Show(ScriptPopupMail box, bool openFirst)
    {
        bool online = Net_ST.I.IsOnlineAndLoggedIn;
        if (!online)
        {
            box.m_mail_length = ScriptPopupMail.ListLength;
            box.MailParsing(new MSG_paser(SampleList, 0));
        }
        float waited = 0;
        while ((box.m_dicRow.Count == 0 || box.m_UI_SATATE != ScriptPopupBase.UI_STATE.READY_TOUCH) && waited < ListWaitSeconds)
        {
            waited += box.World.Time.UnscaledDeltaTime;
            yield return null;
        }
        Log.Info($"MailSheet: the box lists {box.m_dicRow.Count} mails of {box.m_mail_full}{(online ? "" : " (samples)")}.");
        if (!openFirst || box.m_dicRow.Count == 0) yield break;
        // The mail with the most attachments shows the most of the detail.
        string first = box.m_dicProduct.MaxBy(p => p.Value.attach.Split(',').Length).Key;
        if (online) box.Click_ViewDetail(box.m_dicRow[first]);
        else
        {
            box.m_click_mail_id = box.m_dicProduct[first].mail_id;
            box.Event((int)MSG_TYPE.MAIL_GET, new MSG_paser(SampleDetail, 0));
        }
    }
}
