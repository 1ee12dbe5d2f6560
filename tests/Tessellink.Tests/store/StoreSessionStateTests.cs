/*
 * Checks that static settings changed in one session do not show up in another. Each row pairs an
 * action that changes a setting with a probe that tells whether the change is visible, and the
 * test passes the row to AssertKeptInItsSession.
 */
using Tessellink.Store;
using Tessellink.Tests.Ads;

namespace Tessellink.Tests.Store;

public sealed class StoreSessionStateTests
{
    /// <summary>
    /// Kept in a field so that the row sets and compares the same delegate; two separately written
    /// lambdas would not be equal.
    /// </summary>
    private static readonly Action<float> NoBanner = _ => { };
    private static readonly Func<string, bool, IOneStoreAdapter> NoAdapter = (name, _) => new FakeOneStoreAdapter();

    /// <summary>
    /// A new static setting of the store needs its own row here to be covered. The text names the
    /// setting.
    /// </summary>
    public static TheoryData<SessionStateRow> Rows => new()
    {
        new SessionStateRow("the billing service", () => PlatformSdks.Billing = new FakeBillingService(), () => PlatformSdks.Billing is FakeBillingService),
        new SessionStateRow("the game services", () => PlatformSdks.GameServices = new FakeGameServices(), () => PlatformSdks.GameServices is FakeGameServices),
        new SessionStateRow("the social SDK", () => PlatformSdks.Facebook = new FakeFacebookSdk(), () => PlatformSdks.Facebook is FakeFacebookSdk),
        new SessionStateRow("the payment gateway's handler", () => PlatformSdks.MolPayHandler = new FakeMolPayHandler(), () => PlatformSdks.MolPayHandler is FakeMolPayHandler),
        new SessionStateRow("the ONE store adapter", () => PlatformSdks.OneStoreAdapter = NoAdapter, () => PlatformSdks.OneStoreAdapter == NoAdapter),
        new SessionStateRow("the banner hook of the game services", () => GameService.HideBannerAd = NoBanner, () => GameService.HideBannerAd == NoBanner),
        new SessionStateRow("the test data server", () => MainTestScene.TestDataServerUrl = "http://127.0.0.1/", () => MainTestScene.TestDataServerUrl != null),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_change_stays_in_its_session(SessionStateRow row) => row.AssertKeptInItsSession();
}
