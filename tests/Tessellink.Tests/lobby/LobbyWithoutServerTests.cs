/*
 * Starts the game against a local port where nothing listens and checks that the lobby stays
 * usable while connects are retried at a slow pace. A counting connector, put in place of the
 * game's own before the first frame, passes each attempt on to real TCP, so refusals are genuine.
 * The second test later opens a server on that same port and expects the running game to find it,
 * join once and log in once.
 */
using Tessellink.Engine.UI;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.TestServer;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Lobby;

/// <summary>The game started against a server address that refuses connections, as a player without a server starts it.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LobbyWithoutServerTests
{
    /// <summary>Real TCP connects, counted.</summary>
    private sealed class CountingConnector : INetConnector
    {
        /// <summary>
        /// Changed with Interlocked and read with Volatile, so the count stays right even if
        /// connects start on another thread than the test's.
        /// </summary>
        private int _attempts;
        public int Attempts => Volatile.Read(ref _attempts);

        public Task<INetConnection> ConnectAsync(string host, int port, CancellationToken cancel)
        {
            Interlocked.Increment(ref _attempts);
            return TcpNetConnector.Instance.ConnectAsync(host, port, cancel);
        }
    }

    /// <summary>
    /// The connector is replaced after the game is created and before it is stepped, so that
    /// start-up attempts are counted too. The terms are marked as accepted, otherwise the lobby
    /// would wait for them.
    /// </summary>
    private static ShellGame StartAgainst(int port, CountingConnector connects)
    {
        var g = new ShellGame(new LaunchOptions { ServerHost = "127.0.0.1", ServerPort = port });
        NetSocket.Connector = connects;
        STD.I.MAINMENU_POLICY = true;
        Assert.True(g.StepUntil(g.IsIdle, 3000), "the lobby never became idle");
        return g;
    }

    /// <summary>The start-up chain's device-login and join attempts, as the log tells them.</summary>
    private static int JoinTries(ShellGame g) =>
        g.Game.Logs.Entries.Count(e => e.Text.Contains("Check_Join_1", StringComparison.Ordinal) || e.Text.Contains("Check_Login_1", StringComparison.Ordinal));

    [Fact]
    public void Without_a_server_the_lobby_keeps_its_buttons_for_ten_minutes_and_seldom_tries_again()
    {
        var connects = new CountingConnector();
        using var g = StartAgainst(NetHarness.UnusedPort(), connects);
        // Taken once the lobby is idle; the same number after ten minutes shows that the retries
        // do not run the join chain again.
        int joinTriesAtIdle = JoinTries(g);

        int busyFrames = 0;
        // 60 frames a second for 60 seconds, ten times over: 36000 frames. Each is checked, so
        // even a single frame without a usable lobby fails the test.
        for (int frame = 0; frame < 60 * 60 * 10; frame++)
        {
            g.Step();
            if (!g.IsIdle()) busyFrames++;
        }

        Assert.Equal(0, busyFrames);
        Assert.Equal(joinTriesAtIdle, JoinTries(g));
        Assert.InRange(joinTriesAtIdle, 0, 2);
        // About one connect a minute: it keeps looking for the server, without hammering the address.
        Assert.InRange(connects.Attempts, 5, 20);

        g.Lobby().Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "Button_Play").SendClick();
        Assert.True(g.StepUntil(() => SceneController.GetInstance()!.CurrentScene == SceneController.SceneList.Selection && !SceneController.IsLoading),
            "PLAY did not open the chapter list");
        Assert.Equal(SelectSceneInfo.SelectType.SelectChapterStage, SelectSceneInfo.CurrentSelectType);
    }

    [Fact]
    public void A_server_that_appears_later_gets_one_join_and_one_login()
    {
        int port = NetHarness.UnusedPort();
        var connects = new CountingConnector();
        using var g = StartAgainst(port, connects);
        // 90 seconds of game time, enough for a retry a minute to follow the first attempt.
        g.Step(60 * 90);
        Assert.True(connects.Attempts >= 2, "no connect was tried again");
        Assert.False(Net_ST.I.IsOnlineAndLoggedIn);

        // Must listen on the port the game was started with, as the game's address does not
        // change.
        using var server = LoopbackServerTests.Server(port).Start();
        // Replies now come over real sockets: frames take real time, so a reply wait does not run out early.
        Assert.True(g.Game.StepUntilReal(() => Net_ST.I.IsOnlineAndLoggedIn && g.IsIdle(), 60), "the lobby never logged in");
        // The condition is never true, so this runs out its full time on purpose: a surplus join
        // or login would arrive in this span and break the counts below.
        g.Game.StepUntilReal(() => false, 5);

        Assert.True(g.IsIdle());
        Assert.Single(server.ReceivedCommand("jo"));
        // Login lines ending in "|q" are left out of the count; exactly one other may have
        // arrived.
        Assert.Single(server.ReceivedCommand("login"), l => !l.Line.EndsWith("|q", StringComparison.Ordinal));
        Assert.Equal(Net_ST.LOADTEXT(SceneMain.LoginUidKey, ""), Net_ST.I.m_LoginId);
    }
}
