using Tessellink.Tests.Shell;
using Tessellink.Lobby;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Lobby;

/// <summary>The game started through its boot up to the idle lobby, offline or against a test server.</summary>
internal static class LobbyGame
{
    public static SceneMain Lobby(this ShellGame g) => g.World.FindComponent<SceneMain>(includeInactive: true)!;

    public static bool IsIdle(this ShellGame g) =>
        g.InMainScene() && g.Lobby() is { } l && l.m_UI_SATATE == SceneMain.UI_STATE.READY_TOUCH && !l.m_PopupParent.Children.Any(c => c.IsAlive);

    /// <summary>An offline start with the terms accepted before, stepped until the lobby waits for its buttons.</summary>
    public static ShellGame OfflineIdle()
    {
        var g = ShellGame.Offline();
        STD.I.MAINMENU_POLICY = true;
        Assert.True(g.StepUntil(g.IsIdle), "the lobby never became idle");
        return g;
    }
}
