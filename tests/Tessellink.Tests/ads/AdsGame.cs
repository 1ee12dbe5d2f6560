using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Net;

namespace Tessellink.Tests.Ads;

/// <summary>
/// A started game for the ad tests: every stand-in network answering at once, the ad events and the
/// queued ad-log lines recorded, the game server never reached (its requests stay queued, to be read).
/// </summary>
internal sealed class AdsGame : IDisposable
{
    private readonly GameHost _game;

    public AdsGame(int edition = 0, bool testBuild = false, bool mobile = true, Action? beforeInit = null)
    {
        _game = new GameHost(options: new LaunchOptions { Edition = edition, TestBuild = testBuild });
        NetSocket.Connector = new FakeConnector { Next = FakeConnector.Outcome.Hang };
        AdsManager.IsMobilePlatform = mobile;
        foreach (var network in new[] { AdmobSdk.Network, AdColonySdk.Network, AudienceNetworkSdk.Network })
            network.Script.AnswerDelaySeconds = 0;
        beforeInit?.Invoke();
        G.Init();
        G.EventSystem.RegisterListener<OnShowAd>(this, e => Shown.Add(e));
        G.EventSystem.RegisterListener<OnRewardAd>(this, e => Rewarded.Add(e));
        G.EventSystem.RegisterListener<OnClickAd>(this, e => Clicked.Add(e));
    }

    public HeadlessHost Host => _game.Host;
    public Engine.World World => _game.World;
    public LogCapture Logs => _game.Logs;
    public AdsManager Ads => G.Ads;
    public List<OnShowAd> Shown { get; } = new();
    public List<OnRewardAd> Rewarded { get; } = new();
    public List<OnClickAd> Clicked { get; } = new();

    /// <summary>The ad-log requests queued for the server, in order.</summary>
    public string[] AdLog => Net_ST.I.m_msgQueue.Select(q => q.m_msg_send).Where(m => m.StartsWith("pay_ad||", StringComparison.Ordinal)).ToArray();

    /// <summary>Steps frames, letting the networks' threads run between them, until the condition holds.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 4000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
            if (ApplicationObject.QueuedCount == 0) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Starts a rewarded show the way a caller does and records its answers.</summary>
    public List<RewardAdResult> ShowReward(string place, BaseRewardAd? unit = null)
    {
        var answers = new List<RewardAdResult>();
        Ads.StartRoutine((unit ?? Ads.RewardAd).ProcessShow(answers.Add, place));
        return answers;
    }

    public List<bool> ShowInterstitial(string place)
    {
        var answers = new List<bool>();
        Ads.StartRoutine(Ads.InterstitialAd.ProcessShow(place, answers.Add));
        return answers;
    }

    public void Dispose() => _game.Dispose();
}
