/*
 * Tests SceneController inside a running ShellGame: how often ads may show, and how it switches
 * between the menu, selection and game screens. MainScene brings an offline game to the main menu,
 * and GoOnline then fakes the server connection that the ad checks need. Much of the state is
 * static (Net_ST, GlobalDefine, ShellAds, NetSocket.Connector), so each test sets it after its
 * game has started and disposes that game at the end. Waiting between ads is tested by advancing
 * the clock, animations and loading by stepping frames.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Tests.Shell;

public sealed class SceneControllerTests
{
    /// <summary>
    /// The terms are marked as accepted before the first step, so the start is not held up by them.
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static (ShellGame Game, SceneController Controller) MainScene()
    {
        var g = ShellGame.Offline();
        STD.I.MAINMENU_POLICY = true;
        Assert.True(g.StepUntil(g.InMainScene));
        g.Step(60);
        var c = SceneController.GetInstance()!;
        return (g, c);
    }

    /// <summary>Connects over a fake wire that hands out the connection key.</summary>
    private static void GoOnline(ShellGame g)
    {
        var r = (FixedReachability)g.Game.Host.Services.Reachability;
        r.ForceOffline = false;
        r.Value = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Must be in place before Connect, which would otherwise reach for a real socket.
        NetSocket.Connector = new Tessellink.Tests.Net.FakeConnector();
        g.Step(40);
        Net_ST.I.Connect(true, null);
        g.Step();
        // The message is placed straight in the receive queue; the frames after it let the game
        // read the message and count as connected.
        Net_ST.I.Socket.EnqueueReceived("CHUNK|4711");
        g.Step(2);
        Assert.True(Net_ST.I.IsConnect());
    }

    /// <summary>
    /// As an iterator it records the place only when the routine is first advanced, not when it is
    /// called, and it ends in that same step.
    /// </summary>
    private static System.Collections.IEnumerator Shown(string place, Action<string> record)
    {
        record(place);
        yield break;
    }

    [Fact]
    public void Pacing_refuses_three_checks_then_allows_every_other_one_two_minutes_apart()
    {
        var (g, c) = MainScene();
        using var _ = g;
        Assert.False(c.CheckAdShow());
        Assert.False(c.CheckAdShow());
        GoOnline(g);
        // The first three checks are refused, the fourth is allowed and the fifth refused again.
        // Had the two offline checks counted, the second answer here would already be true.
        var answers = Enumerable.Range(0, 5).Select(_ => c.CheckAdShow()).ToArray();
        // Offline checks do not use up the three refused ones.
        Assert.Equal(new[] { false, false, false, true, false }, answers);

        string? place = null;
        ShellAds.ShowInterstitial = (p, _) => Shown(p, x => place = x);
        c.StartRoutine(c.ShowAd(true));
        g.Step();
        Assert.Equal("게임클리어팝업광고", place);
        Assert.True(g.Game.Logs.Contains("광고Showed"));
        // Two checks in a row rule out the alternation as the reason: one of them would have had
        // its turn, so the 119 seconds refuse it. Two more seconds make 121.
        g.Game.Host.Clock.Advance(TimeSpan.FromSeconds(119));
        Assert.False(c.CheckAdShow());
        Assert.False(c.CheckAdShow());
        g.Game.Host.Clock.Advance(TimeSpan.FromSeconds(2));
        bool connected = Net_ST.I.IsConnect();
        Assert.True(c.CheckAdShow(), $"refused after two minutes (connected: {connected}, socket: {Net_ST.I.Socket.STATE}); log: "
            + string.Join(" | ", g.Game.Logs.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void Server_pacing_values_and_an_unreadable_stored_time_apply()
    {
        var (g, c) = MainScene();
        using var _ = g;
        // With a round of 0 no checks are refused at the start, so the first one online is allowed
        // although the stored time is not a number.
        GlobalDefine.Public_Ad_Round = 0;
        GlobalDefine.Public_Ad_Second = 30;
        EngineContext.Current.Prefs.SetString(SceneController.LastAdShowTimeKey, "garbage");
        GoOnline(g);
        Assert.True(c.CheckAdShow());
        Assert.False(c.CheckAdShow());
        // The time is stored as local ticks in text. An ad 29 seconds ago is still within the 30
        // of this test; two seconds later it is 31 and the check passes.
        EngineContext.Current.Prefs.SetString(SceneController.LastAdShowTimeKey,
            g.World.Clock.LocalNow().AddSeconds(-29).Ticks.ToString(CultureInfo.InvariantCulture));
        Assert.False(c.CheckAdShow());
        g.Game.Host.Clock.Advance(TimeSpan.FromSeconds(2));
        bool connected = Net_ST.I.IsConnect();
        Assert.True(c.CheckAdShow(), $"refused after two minutes (connected: {connected}, socket: {Net_ST.I.Socket.STATE}); log: "
            + string.Join(" | ", g.Game.Logs.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void A_switch_behind_the_eye_catch_takes_the_first_request_and_waits_for_the_native_ad()
    {
        var (g, c) = MainScene();
        using var _ = g;
        bool loading = true;
        // The lambda reads the local variable each time, so setting it to false later lets the
        // switch go on.
        ShellAds.IsNativeAdLoading = () => loading;
        var parent = c.m_MainSceneUIRoot;
        int ended = 0;
        c.SwitchSceneWithEyeCatch(parent, SceneController.SceneList.Selection, () => ended++);
        // Adds 10 instead of 1, so the final count tells the callbacks apart: 1 means that only
        // the first ran, and once; 11 would mean both.
        c.SwitchSceneWithEyeCatch(parent, SceneController.SceneList.InGame, () => ended += 10);
        Assert.True(SceneController.IsLoading);
        g.Step(120);
        Assert.Equal(SceneController.SceneList.MainMenu, c.CurrentScene);
        loading = false;
        Assert.True(g.StepUntil(() => !SceneController.IsLoading, 120));
        Assert.Equal(SceneController.SceneList.Selection, c.CurrentScene);
        Assert.Equal(1, ended);
        Assert.True(c.m_SelectionSceneUIRoot.ActiveSelf);
        Assert.False(c.m_MainSceneUIRoot.ActiveSelf);
    }

    [Fact]
    public void Selection_page_shows_by_type_and_its_resume_handler_is_held_once()
    {
        var (g, c) = MainScene();
        using var _ = g;
        // Set before the switch, since the page chooses its panel by this type.
        SelectSceneInfo.CurrentSelectType = SelectSceneInfo.SelectType.Ranking;
        c.SwitchScene(SceneController.SceneList.Selection);
        // Switching to the page that is already shown could subscribe its resume handler again;
        // the invocation list below must still hold one.
        c.SwitchScene(SceneController.SceneList.Selection);
        var m = c.m_SelectionSceneMainManager!;
        Assert.True(m.m_RankingPanel.ActiveSelf);
        Assert.False(m.m_SelectPanel.ActiveSelf);
        Assert.False(m.m_StarCounter!.ActiveSelf);
        Assert.Single(GlobalInputManager.AppResumeEvent!.GetInvocationList());
        Net_ST.I.INVEN_GEM = 1234;
        g.Step();
        Assert.Equal("1234", m.m_starCountText!.Text);

        // Back on a page goes to the main menu without the go-to-main question.
        g.Step(60);
        // Raises the event directly, without going through the input queue.
        GlobalInputManager.BackKeyEvent!.Invoke();
        Assert.True(g.StepUntil(() => !SceneController.IsLoading && c.CurrentScene == SceneController.SceneList.MainMenu, 200));
        Assert.Null(g.Find<ScriptPopupOk>());

        g.World.LoadScene(GameBoot.MainScene);
        g.Step(2);
        // An event without subscribers is null, so this shows that the page took its handler off
        // when the scene was reloaded.
        Assert.Null(GlobalInputManager.AppResumeEvent);
    }
}
