using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>A started game with the dialogs and the chat templates registered, a popup parent under a UI
/// root and the chat ticker beside it, which opens the chat popup as the player would.</summary>
internal sealed class ChatStage
{
    public ChatStage(HeadlessHost host)
    {
        Host = host;
        host.World.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        ShellTemplates.Register(host.World);
        ExitTemplates.Register(host.World);
        ChatTemplates.Register(host.World);
        G.Init();
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        root.Owner.AddComponent<Panel>();
        Parent = new SceneObject("PopupParent", root.Owner);
        Ticker = ChatTemplates.Ticker(root.Owner, Parent, -600);
    }

    public HeadlessHost Host { get; }
    public SceneObject Parent { get; }
    public WidgetChat Ticker { get; }

    /// <summary>The chat popup open under the parent, if any.</summary>
    public ScriptPopupChat? Chat => Parent.GetComponentsInChildren<ScriptPopupChat>().FirstOrDefault(c => c.IsAlive);

    /// <summary>Presses the ticker and steps until the popup takes taps.</summary>
    public ScriptPopupChat OpenReady()
    {
        Ticker.Show_Chat();
        var chat = Chat ?? throw new InvalidOperationException("the ticker opened no chat popup");
        for (int i = 0; i < 120 && chat.m_UI_SATATE != ScriptPopupBase.UI_STATE.READY_TOUCH; i++) Host.Step();
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, chat.m_UI_SATATE);
        return chat;
    }

    /// <summary>The rows as "kind nick: text (age unit)", in list order; kind is "me" or "you".</summary>
    public static string[] Rows(ScriptPopupChat chat) => chat.m_dic_Items.Keys.Select(r =>
        (r.Find(ScriptPopupChat.Paths.ReportButton) == null ? "me " : "you ") + Text(r, ScriptPopupChat.Paths.NickLabel) + ": " +
        Text(r, ScriptPopupChat.Paths.TextLabel) + " (" + Text(r, ScriptPopupChat.Paths.AgeLabel) + " " + Text(r, ScriptPopupChat.Paths.AgeUnitLabel) + ")").ToArray();

    public static string Text(SceneObject o, string path) => o.Find(path)?.GetComponent<Label>()?.Text ?? "";

    /// <summary>The message popups open over the chat popup, newest last.</summary>
    public static List<ScriptPopupOk> Dialogs(ScriptPopupChat chat) =>
        chat.Owner.Children.Select(c => c.GetComponent<ScriptPopupOk>()).OfType<ScriptPopupOk>().Where(p => p.IsAlive).ToList();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }
}
