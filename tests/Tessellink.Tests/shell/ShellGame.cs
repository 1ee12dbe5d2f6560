using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Net;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Sheets;
using Tessellink.Boot;

namespace Tessellink.Tests.Shell;

/// <summary>The whole game started headless through its boot, offline or against a loopback test server.</summary>
internal sealed class ShellGame : IDisposable
{
    public ShellGame(LaunchOptions options, bool realTime = false, DateTime? utcStart = null, string? dataDir = null)
    {
        Game = new GameHost(dataDir: dataDir, utcStart: utcStart, options: options);
        RealTime = realTime;
        if (!options.Offline) ((FixedReachability)Game.Host.Services.Reachability).Value = NetworkReachability.ReachableViaLocalAreaNetwork;
        GameBoot.Start(Game.Context, options, DeveloperSheets.Register);
    }

    public GameHost Game { get; }
    public bool RealTime { get; }
    public World World => Game.World;

    public static ShellGame Offline() => new(new LaunchOptions { Offline = true });

    public static ShellGame Online(int port) => new(new LaunchOptions { ServerHost = "localhost", ServerPort = port }, realTime: true);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Game.Host.Step(), "the frame loop failed");
            if (RealTime) Thread.Sleep(2);
        }
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; against the
    /// loopback server, for at least <see cref="FrameWait.RealFloor"/> of real time too.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1200) => FrameWait.Until(condition, maxFrames, RealTime, () => Step());

    public T? Find<T>() where T : class => World.FindComponent<T>();

    /// <summary>Waits for the terms popup to take taps, ticks both consents and applies.</summary>
    public void AcceptTerms()
    {
        Assert.True(StepUntil(() => Find<ScriptPopupPolicy>()?.m_UI_SATATE == ScriptPopupPolicy.UI_STATE.READY_TOUCH), "no terms popup");
        var policy = Find<ScriptPopupPolicy>()!;
        policy.m_toggle_apply1.Set(true);
        policy.m_toggle_apply2.Set(true);
        Step();
        Assert.True(policy.m_buttonOk.Owner.ActiveSelf);
        policy.m_buttonOk.SendClick();
    }

    public bool InMainScene() => World.ActiveScene == GameBoot.MainScene && Find<SceneController>() != null;

    public void Dispose()
    {
        if (Net_ST.I.Socket.IsAlive) Net_ST.I.Socket.CloseSocket();
        Game.Dispose();
    }
}
