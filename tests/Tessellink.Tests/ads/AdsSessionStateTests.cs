/*
 * Guards the ad code's static state against leaking from one game session to another. Each row
 * couples an action that changes one value with a test for the change, and AssertKeptInItsSession
 * takes it through a nested RunScope and a GameSession.Restart. The last test does the same for a
 * notification that is still held back by the old network when the game restarts.
 */
using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Tests.Ads;

/// <summary>A value of the game's state, changed in one session: another run beside it and the same run
/// started over read it as a new game does.</summary>
public sealed record SessionStateRow(string Name, Action Change, Func<bool> IsChanged)
{
    /// <summary>
    /// The test runner names the case by this text, so a failure points to the state that leaked.
    /// </summary>
    public override string ToString() => Name;

    public void AssertKeptInItsSession()
    {
        // A row whose test is true from the start would prove nothing, and this also catches a
        // change left behind by an earlier test.
        Assert.False(IsChanged(), "changed before the change");
        Change();
        Assert.True(IsChanged(), "the change did not hold");
        // The nested scope ends with this statement, so the next check reads the outer run again.
        using (RunScope.Enter(new RunScope())) Assert.False(IsChanged(), "another run sees the change");
        Assert.True(IsChanged(), "the other run took the change away");
        GameSession.Restart();
        Assert.False(IsChanged(), "the game started over keeps the change");
    }
}

public sealed class AdsSessionStateTests
{
    /// <summary>
    /// These three are shared fields because the rows compare by reference: an instance made anew
    /// inside a row's lambda would not equal the one that was set.
    /// </summary>
    private static readonly Random Fixed = new(5);
    private static readonly Func<Texture2DRequest, System.Collections.IEnumerator> NoImages = _ => Enumerable.Empty<object>().GetEnumerator();
    private static readonly Func<AdmobNativeAd> BlankNativeAd = () => new AdmobNativeAd();

    /// <summary>
    /// A new row needs a test that is false in a fresh game. ScreenDpi, for example, is compared
    /// with 0 because that is its value before anyone sets it.
    /// </summary>
    public static TheoryData<SessionStateRow> Rows => new()
    {
        new SessionStateRow("a platform without ad networks", () => AdsManager.IsMobilePlatform = false, () => !AdsManager.IsMobilePlatform),
        new SessionStateRow("the phone's AdMob gate", () => AdmobHelper.GatePassesOnThisPlatform = false, () => !AdmobHelper.GatePassesOnThisPlatform),
        new SessionStateRow("the registered AdMob test devices", () => AdmobHelper.TestDeviceIds = ["ID1"], () => AdmobHelper.TestDeviceIds != null),
        new SessionStateRow("AdMob initialised", () => AdmobSdk.Initialize("app"), () => AdmobSdk.IsInitialized),
        new SessionStateRow("AdMob's script", () => AdmobSdk.Network.Script.Load = AdLoadAnswer.NoFill, () => AdmobSdk.Network.Script.Load == AdLoadAnswer.NoFill),
        new SessionStateRow("AdMob's native ads", () => AdmobSdk.NativeAdSource = BlankNativeAd, () => AdmobSdk.NativeAdSource == BlankNativeAd),
        new SessionStateRow("AdColony's script", () => AdColonySdk.Network.Script.RewardSuccess = false, () => !AdColonySdk.Network.Script.RewardSuccess),
        new SessionStateRow("Audience Network's test devices", () => AudienceNetworkSdk.AddTestDevice("d"), () => AudienceNetworkSdk.TestDevices.Count > 0),
        new SessionStateRow("Audience Network's broken image", () => AudienceNetworkSdk.BrokenImageUrl = "x", () => AudienceNetworkSdk.BrokenImageUrl != null),
        new SessionStateRow("the banner's screen", () => CustomBannerAd.ScreenDpi = 320, () => CustomBannerAd.ScreenDpi != 0),
        new SessionStateRow("the native ads' image loader", () => CustomFbNativeAd.ImageLoader = NoImages, () => CustomFbNativeAd.ImageLoader == NoImages),
        new SessionStateRow("the more-games platform", () => OfferWall.IsIOS = () => true, () => OfferWall.IsIOS()),
        new SessionStateRow("the more-games order", () => WidgetMoreGameAd.Shuffler = () => Fixed, () => WidgetMoreGameAd.Shuffler() == Fixed),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_change_stays_in_its_session(SessionStateRow row) => row.AssertKeptInItsSession();

    [Fact]
    public void A_notification_on_its_way_when_the_game_starts_over_reaches_no_one()
    {
        bool reached = false;
        var before = AdmobSdk.Network;
        // Holding keeps the callback queued in the old network, so that the restart happens while
        // it is under way.
        before.Script.HoldNotifications = true;
        before.Notify(() => reached = true);

        GameSession.Restart();
        Assert.NotSame(before, AdmobSdk.Network);
        // Released after the restart, the callback must be dropped and not just delayed.
        before.ReleaseHeld();
        Assert.False(reached);

        // The new game's network delivers its own.
        AdmobSdk.Network.Script.HoldNotifications = true;
        // Repeats the same steps on the new network, which shows that a release does deliver and
        // that the false above was not trivial.
        AdmobSdk.Network.Notify(() => reached = true);
        AdmobSdk.Network.ReleaseHeld();
        Assert.True(reached);
    }
}
