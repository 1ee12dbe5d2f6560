using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>A started game with the dialogs and the mail templates registered and a popup parent under a UI root.</summary>
internal sealed class MailStage
{
    public MailStage(HeadlessHost host)
    {
        Host = host;
        host.World.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        ShellTemplates.Register(host.World);
        ExitTemplates.Register(host.World);
        MailTemplates.Register(host.World);
        G.Init();
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        root.Owner.AddComponent<Panel>();
        Parent = new SceneObject("PopupParent", root.Owner);
    }

    public HeadlessHost Host { get; }
    public SceneObject Parent { get; }
    public ScriptPopupMail? Box { get; private set; }

    /// <summary>Opens the box and steps until it takes taps.</summary>
    public ScriptPopupMail OpenReady()
    {
        Box = ScriptPopupMail.Open(Parent) ?? throw new InvalidOperationException("no mail box");
        for (int i = 0; i < 120 && Box.m_UI_SATATE != ScriptPopupBase.UI_STATE.READY_TOUCH; i++) Host.Step();
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, Box.m_UI_SATATE);
        return Box;
    }

    /// <summary>The rows as "name kind title|sender new", in list order.</summary>
    public string[] Rows() => Box!.m_dicRow.Select(r =>
        r.Key + " " + Box.m_dicProduct[r.Key].type + " " + Text(r.Value, ScriptPopupMail.Paths.TitleLabel) + "|" + Text(r.Value, ScriptPopupMail.Paths.Sender)
        + (r.Value.Find(ScriptPopupMail.Paths.NewMark)!.ActiveSelf ? " new" : "")).ToArray();

    public static string Text(SceneObject o, string path) => o.Find(path)?.GetComponent<Label>()?.Text ?? "";

    /// <summary>The message popups open over <paramref name="over"/>, newest last.</summary>
    public static List<ScriptPopupOk> Dialogs(Component over) =>
        over.Owner.Children.Select(c => c.GetComponent<ScriptPopupOk>()).OfType<ScriptPopupOk>().Where(p => p.IsAlive).ToList();

    public ScriptPopupMailDetail? Detail() => Box!.Owner.GetComponentsInChildren<ScriptPopupMailDetail>().FirstOrDefault(d => d.IsAlive);

    /// <summary>Taps the middle of the shown button named <paramref name="name"/> under <paramref name="under"/>
    /// with the pointer, as a player would; it must be what the pointer hits there.</summary>
    public void TapButton(SceneObject under, string name)
    {
        var button = under.GetComponentsInChildren<Button>().First(b => b.Owner.Name == name);
        var root = under.GetComponentInParent<UiRoot>() ?? throw new InvalidOperationException("no UI root");
        var at = root.ReferenceToWindow(root.WorldToReference(button.Owner.Position));
        var hit = root.Events.HitTest(at);
        Assert.True(hit != null && (hit == button.Owner || hit.IsDescendantOf(button.Owner)), name + " is covered by " + hit?.Name);
        Host.Tap(at);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }
}
