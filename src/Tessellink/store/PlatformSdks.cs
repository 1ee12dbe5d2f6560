namespace Tessellink;

/// <summary>
/// The platform SDKs the store and platform services stand on. A host or a test sets its own before
/// start-up; otherwise the desktop's are used: the sandbox billing service, game services that only a test
/// build can sign in to, and a social SDK that is present but never signed in.
/// </summary>
public static class PlatformSdks
{
    private static IBillingService? _billing;
    private static IGameServicesPlatform? _gameServices;
    private static IFacebookSdk? _facebook;

    public static IBillingService Billing { get => _billing ??= new SandboxBillingService(); set => _billing = value; }
    public static IGameServicesPlatform GameServices { get => _gameServices ??= new DesktopGameServices(allowSignIn: Net_ST.IsDevelopmentBuild); set => _gameServices = value; }
    public static IFacebookSdk Facebook { get => _facebook ??= new DesktopFacebookSdk(); set => _facebook = value; }

    internal static void ResetForTests()
    {
        _billing = null;
        _gameServices = null;
        _facebook = null;
    }
}
