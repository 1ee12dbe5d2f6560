using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Net;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;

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

    /// <summary>The network works again: every load fills at once and full-screen ads play to the end.</summary>
    public static void Recover(SampleAdNetwork network)
    {
        network.Script.Load = AdLoadAnswer.Fill;
        network.Script.Show = AdShowAnswer.WatchToEnd;
        network.Script.AnswerDelaySeconds = 0;
        network.Script.HoldNotifications = false;
    }

    /// <summary>With the network working again the next rewarded show loads (when it has no ad) and shows:
    /// it pays, and a filled show event of <paramref name="type"/> is posted for it.</summary>
    public void AssertNextRewardShows(SampleAdNetwork network, AdsType type, string place)
    {
        Recover(network);
        int events = Shown.Count;
        var answers = ShowReward(place);
        Assert.True(StepUntil(() => answers.Count > 0));
        Assert.Equal([RewardAdResult.Rewarded], answers);
        Assert.Contains(Shown.Skip(events), e => e.Type == type && e.IsFilled && e.Place == place);
    }

    /// <summary>The same for the interstitial: it completes with true after a filled show event.</summary>
    public void AssertNextInterstitialShows(SampleAdNetwork network, AdsType type, string place)
    {
        Recover(network);
        int events = Shown.Count;
        var done = ShowInterstitial(place);
        Assert.True(StepUntil(() => done.Count > 0));
        Assert.Equal([true], done);
        Assert.Contains(Shown.Skip(events), e => e.Type == type && e.IsFilled && e.Place == place);
    }

    public void Dispose() => _game.Dispose();
}
