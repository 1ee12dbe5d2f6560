using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Store;

/// <summary>
/// The platform SDKs the store and platform services stand on. A host or a test sets its own before
/// start-up; otherwise the desktop's are used: the sandbox billing service, game services that only a test
/// build can sign in to, a social SDK that is present but never signed in, and the sandbox payment
/// gateway handler and ONE store adapter behind the Android bridge.
/// </summary>
public static class PlatformSdks
{
    private static IBillingService? _billing;
    private static IGameServicesPlatform? _gameServices;
    private static IFacebookSdk? _facebook;
    private static INativeClass? _molPayHandler;
    private static Func<string, bool, IOneStoreAdapter>? _oneStoreAdapter;

    public static IBillingService Billing { get => _billing ??= new SandboxBillingService(); set => _billing = value; }
    public static IGameServicesPlatform GameServices { get => _gameServices ??= new DesktopGameServices(allowSignIn: Net_ST.IsDevelopmentBuild); set => _gameServices = value; }
    public static IFacebookSdk Facebook { get => _facebook ??= new DesktopFacebookSdk(); set => _facebook = value; }

    /// <summary>The payment gateway's native handler class (<see cref="MolPayAndroid.HandlerClassName"/>).</summary>
    public static INativeClass MolPayHandler { get => _molPayHandler ??= new SandboxMolPayHandler(); set => _molPayHandler = value; }

    /// <summary>Makes the ONE store adapter: the name of the object its answers go to, and the debug flag.</summary>
    public static Func<string, bool, IOneStoreAdapter> OneStoreAdapter
    {
        get => _oneStoreAdapter ??= (objectName, _) => new SandboxOneStoreAdapter(objectName);
        set => _oneStoreAdapter = value;
    }

    /// <summary>The default native class of a name, or null when the desktop has none.</summary>
    public static INativeClass? NativeClass(string className) =>
        className == MolPayAndroid.HandlerClassName ? MolPayHandler : null;

    internal static void ResetForTests()
    {
        _billing = null;
        _gameServices = null;
        _facebook = null;
        _molPayHandler = null;
        _oneStoreAdapter = null;
        AndroidBridge.ResetForTests();
        MolPayAndroid.ResetForTests();
        OneStoreIapManager.ResetForTests();
        PaymentReference.ResetForTests();
    }
}
