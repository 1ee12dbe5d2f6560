using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Shell;
using Tessellink.Tests.Social;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Lobby;

/// <summary>Offline, every lobby button a player taps answers with a word: the boxes and the coupon that
/// need the server say so before any video starts, a share says where it went, a link that cannot open says so.</summary>
public sealed class LobbyOfflineButtonsTests : IDisposable
{
    private readonly ScriptedRewardAd ad = new(RewardAdResult.Rewarded);
    private readonly ShellGame g;
    private readonly string language;

    public LobbyOfflineButtonsTests()
    {
        SceneMain.RewardAd = () => ad;
        g = LobbyGame.OfflineIdle();
        language = Net_ST.m_LANG;
    }

    public void Dispose()
    {
        Net_ST.m_LANG = language;
        STM.I.Lang_X = -1;
        g.Dispose();
    }

    private sealed class ClipboardOnly : IShareService
    {
        public void ShareText(string text) { }
        public void ShareImage(string imagePath, string text) { }
        public bool CopiesToClipboard => true;
    }

    private sealed class NoOpener : IUrlOpener
    {
        public int Asked;
        public bool Open(string url) { Asked++; return false; }
    }

    /// <summary>Taps the shown button <paramref name="name"/> where a player would, as the front-most thing there.</summary>
    private void Tap(string name)
    {
        var button = g.World.Roots.SelectMany(r => r.GetComponentsInChildren<Button>()).First(b => b.Owner.Name == name);
        var root = button.Owner.GetComponentInParent<UiRoot>()!;
        var at = root.ReferenceToWindow(root.WorldToReference(button.Owner.Position));
        var hit = root.Events.HitTest(at);
        Assert.True(hit != null && (hit == button.Owner || hit.IsDescendantOf(button.Owner)), name + " is covered by " + hit?.Name);
        g.Game.Host.Tap(at);
        g.Step(2);
    }

    public static TheoryData<string, string> Buttons => new()
    {
        // The free box, the video box, the prize draw and the coupon need the server.
        { "Plate_Time", SceneMain.NeedsConnectionText },
        { "Button_무료상자", SceneMain.NeedsConnectionText },
        { "Button_포인트상자", SceneMain.NeedsConnectionText },
        { "Button_Coupon", SceneMain.NeedsConnectionText },
        { "Button_Share", Device.CopiedText },
        // The media button's first press picks its face; the second opens its link.
        { "Button_Media Button_Media", Device.LinkFailedText },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_tapped_button_that_can_do_nothing_offline_says_why_in_the_players_language(string taps, string key)
    {
        Net_ST.m_LANG = "ja";
        STM.I.Lang_X = -1;
        var opener = new NoOpener();
        EngineContext.Current.Services.UrlOpener = opener;
        EngineContext.Current.Services.Share = new ClipboardOnly();
        int before = STM.I.ToastCount;

        foreach (var name in taps.Split(' ')) Tap(name);

        Assert.Equal(before + 1, STM.I.ToastCount);
        string said = STM.I.RecentToasts[^1].Message;
        Assert.Equal(STM.I.Trans(key), said);
        Assert.NotEqual(key, said);
        // No video starts for a reward the server would have to pay.
        Assert.Empty(ad.Places);
        Assert.False(g.Lobby().m_rewardBusy);
        Assert.Equal(key == Device.LinkFailedText ? 1 : 0, opener.Asked);
    }
}
