/*
 * Clicks the lobby's social button while a scripted fake stands in for the platform's game
 * services, once for each combination of signed-in state and sign-in answer that matters. The fake
 * is installed before the first frame is stepped, so start-up and click both run against it.
 */
using Tessellink.Engine;
using Tessellink.Tests.Shell;
using Tessellink.Tests.Store;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Tests.Lobby;

/// <summary>The lobby's game-service button over the scripted game services.</summary>
public sealed class LobbySocialButtonTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_button_opens_the_popup_signed_in_or_after_a_sign_in_and_tells_a_failed_one(bool signedIn, bool signInSucceeds)
    {
        using var g = ShellGame.Offline();
        var services = new FakeGameServices { IsAuthenticated = signedIn, SignInAnswer = signInSucceeds };
        PlatformSdks.GameServices = services;
        STD.I.MAINMENU_POLICY = true;
        Assert.True(g.StepUntil(g.IsIdle), "the lobby never became idle");
        var lobby = g.Lobby();
        var button = g.World.Roots.SelectMany(r => r.GetComponentsInChildren<Tessellink.Engine.UI.Button>()).Single(b => b.Owner.Name == "Button_Social");
        button.SendClick();
        g.Step(5);

        bool opens = signedIn || signInSucceeds;
        // The count covers start-up as well as the click, so a value of 1 also shows that the
        // offline start-up tried no sign-in by itself.
        Assert.Equal(signedIn ? 0 : 1, services.SignInCount);
        Assert.Equal(opens, lobby.m_PopupParent.GetComponentsInChildren<ScriptPopupSocial>().Any());
        var told = lobby.m_PopupParent.GetComponentsInChildren<ScriptPopupOk>().Select(p => p.m_titleLabel.Text).ToArray();
        // Comparing all titles, not just looking for one, proves that a successful case raises no
        // message at all.
        Assert.Equal(opens ? [] : [STM.I.Trans("연결 실패")], told);
        // The loading overlay has gone either way.
        Assert.DoesNotContain(lobby.Owner.Children, c => c.IsAlive && c.Name.Contains("Loading", StringComparison.Ordinal));
    }
}
