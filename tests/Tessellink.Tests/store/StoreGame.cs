/*
 * Starts a real game for a store test: the constructor builds the host, registers the UI
 * templates, installs the SDK fakes and runs G.Init last. Tests drive the game through Host and
 * read back what it sent from the fakes.
 */
using Tessellink.Ads;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>A started game over scripted platform SDKs (the sandbox billing service when none is given; the
/// desktop's own game services in place of the fake when asked).</summary>
internal sealed class StoreGame : IDisposable
{
    public StoreGame(IBillingService? billing = null, PublisherType edition = PublisherType.Corvalen, string? dataDir = null,
        FakeGameServices? gameServices = null, FakeFacebookSdk? facebook = null, bool desktopGameServices = false, bool testBuild = false, Action? beforeInit = null)
    {
        Game = new GameHost(dataDir: dataDir, options: new LaunchOptions { Edition = (int)edition, TestBuild = testBuild });
        Host.World.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        ShellTemplates.Register(Host.World);
        ExitTemplates.Register(Host.World);
        GameServices = gameServices ?? new FakeGameServices { SignInAnswer = false };
        Facebook = facebook ?? new FakeFacebookSdk();
        if (billing != null) PlatformSdks.Billing = billing;
        // When the desktop services are asked for, the GameServices property still returns a fake,
        // but this line does not install it.
        if (!desktopGameServices) PlatformSdks.GameServices = GameServices;
        PlatformSdks.Facebook = Facebook;
        beforeInit?.Invoke();
        // Start-up already asks the billing service for its products, so the SDKs must be in place
        // by now.
        G.Init();
    }

    public GameHost Game { get; }
    public Tessellink.Engine.HeadlessHost Host => Game.Host;
    public FakeGameServices GameServices { get; }
    /// <summary>
    /// The cast throws while a fake is installed; construct with desktopGameServices set to use
    /// this.
    /// </summary>
    public DesktopGameServices DesktopGameServices => (DesktopGameServices)PlatformSdks.GameServices;
    public FakeFacebookSdk Facebook { get; }

    public void Dispose() => Game.Dispose();
}
