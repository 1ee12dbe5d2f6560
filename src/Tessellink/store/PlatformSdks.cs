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
    // The current session's SDKs: set by a host or a test, else made on first use.
    private sealed class State
    {
        public IBillingService? Billing;
        public IGameServicesPlatform? GameServices;
        public IFacebookSdk? Facebook;
        public INativeClass? MolPayHandler;
        public Func<string, bool, IOneStoreAdapter>? OneStoreAdapter;
    }

    private static State S => GameSession.Current.Of<State>();

    public static IBillingService Billing { get => S.Billing ??= new SandboxBillingService(); set => S.Billing = value; }
    public static IGameServicesPlatform GameServices { get => S.GameServices ??= new DesktopGameServices(allowSignIn: Net_ST.IsDevelopmentBuild); set => S.GameServices = value; }
    public static IFacebookSdk Facebook { get => S.Facebook ??= new DesktopFacebookSdk(); set => S.Facebook = value; }

    /// <summary>The payment gateway's native handler class (<see cref="MolPayAndroid.HandlerClassName"/>).</summary>
    public static INativeClass MolPayHandler { get => S.MolPayHandler ??= new SandboxMolPayHandler(); set => S.MolPayHandler = value; }

    /// <summary>Makes the ONE store adapter: the name of the object its answers go to, and the debug flag.</summary>
    public static Func<string, bool, IOneStoreAdapter> OneStoreAdapter
    {
        get => S.OneStoreAdapter ??= (objectName, _) => new SandboxOneStoreAdapter(objectName);
        set => S.OneStoreAdapter = value;
    }

    /// <summary>The default native class of a name, or null when the desktop has none.</summary>
    public static INativeClass? NativeClass(string className) =>
        className == MolPayAndroid.HandlerClassName ? MolPayHandler : null;
}
