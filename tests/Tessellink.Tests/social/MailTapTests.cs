/*
 * Plays the path from the lobby to an opened mail with pointer taps alone. It starts a server with
 * three sample mails, brings the game to an idle lobby, opens the box with the lobby's mail button
 * and taps one part of the first row. Tap converts the button's position to window coordinates
 * through the UI root found by Ancestor, and fails if something else would take the hit.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Lobby;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.TestServer;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Social;

/// <summary>The mail box in the started game, tapped with the pointer as a player taps it.</summary>
public sealed class MailTapTests
{
    [Theory]
    [InlineData("Button_확인")]
    [InlineData("Back")]
    public void Tapping_a_rows_open_button_or_the_row_asks_for_that_mail_and_opens_it(string part)
    {
        using var server = LoopbackServerTests.Server();
        // Set before the game connects; the wait for the box expects these three rows.
        server.State.SampleMailCount = 3;
        server.Start();
        using var g = ShellGame.Online(server.Port);
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.IsIdle, 3000), "the lobby never became idle");
        var lobby = g.Lobby();
        Tap(g, lobby.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "Button_Mail"));
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupMail>() is { m_UI_SATATE: ScriptPopupBase.UI_STATE.READY_TOUCH } box && box.m_dicRow.Count == 3, 3000), "the box never listed its mails");
        var box = g.Find<ScriptPopupMail>()!;
        var open = box.m_dicRow.First().Value.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == part);
        Tap(g, open);
        Assert.True(g.StepUntil(() => server.ReceivedCommand("m_g").Count == 1, 600), "the tap asked for no mail");
        // The request line ends with the id of the mail asked for, which ties the tap to the first
        // row.
        Assert.EndsWith("|" + box.m_dicProduct[box.m_dicRow.First().Key].mail_id, server.ReceivedCommand("m_g")[0].Line);
        Assert.True(g.StepUntil(() => box.Owner.GetComponentsInChildren<ScriptPopupMailDetail>().Any(d => d.IsAlive), 600), "no detail opened");
    }

    private static void Tap(ShellGame g, Button b)
    {
        var root = Ancestor<UiRoot>(b.Owner);
        var at = root.ReferenceToWindow(root.WorldToReference(b.Owner.Position));
        var hit = root.Events.HitTest(at);
        // A hit on a child of the button counts as well, since its label or picture may lie on
        // top.
        Assert.True(hit != null && (hit == b.Owner || hit.IsDescendantOf(b.Owner)), b.Owner.Name + " is covered by " + hit?.Name + " parent " + hit?.Parent?.Name);
        g.Game.Host.Tap(at);
    }

    private static T Ancestor<T>(SceneObject o) where T : Component
    {
        // Starts at the object itself, then climbs to the root.
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<T>() is { } t) return t;
        throw new InvalidOperationException("no " + typeof(T).Name);
    }
}
