using System.Text.Json;
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Framework;

/// <summary>
/// The game's service locator and start-up. The first use of a member runs <see cref="Init"/> once: the
/// JSON defaults, the event bus, the three settings records, then the eight persistent manager objects
/// in a fixed order, each component seeing everything made before it. The feature managers (store, platform,
/// ads) are made by the composition place through <see cref="GameParts"/> and read as <c>G.Store</c>,
/// <c>G.Platform</c> and <c>G.Ads</c> through their folders' extensions of this class. Start-up runs on first use rather
/// than from a static constructor, whose failure would leave the type unusable for the rest of the run.
/// A failed start shows "G.Init Error!", stops the frame loop and passes the error on.
/// </summary>
public static class G
{
    public const string BuildSettingsPath = "ClientSettings/BuildSettings";
    public const string AdsSettingsPath = "ClientSettings/AdsSettings";
    public const string GameSettingsPath = "ClientSettings/GameSettings";
    public const string SettingsExtension = ".data";
    public const string InitErrorTitle = "G.Init Error!";
    private const string DialogButton = "ok";

    public const string ApplicationObjectName = "_ApplicationObject";
    public const string NetworkObjectName = "_NetworkObject";
    public const string ResourceManagerName = "_ResourceManger";
    public const string PaymentManagerName = "_PaymentManager";
    public const string PlatformManagerName = "_PlatformManager";
    public const string AdManagerName = "_AdManager";
    public const string AndroidNativeObjectName = "_AndroidNativeObject";
    public const string AppsFlyerObjectName = "_AppsFlyerObject";
    public const string LogConsoleName = "_LogConsole";

    // Frame pacing: iOS runs unsynced at 50 frames a second, every other platform syncs each frame.
    private const int IosTargetFrameRate = 50;
    private const int SyncEveryFrame = 1;

    // What start-up made, for the current session.
    private sealed class Services
    {
        public bool IsInitialized;
        public JsonSerializerOptions? _jsonSerializer;
        public ScriptEventSystem? _eventSystem;
        public BuildSettings? _buildSettings;
        public AdsSettings? _adsSettings;
        public GameSettings? _gameSettings;
        public ApplicationObject? _app;
        public NetworkObject? _net;
        public ResourceManager? _resourceManager;
        public AndroidNativeObject? _androidNativeObject;
        public AppsFlyerManager? _appsFlyer;
    }

    private static Services S => GameSession.Current.Of<Services>();

    /// <summary>Set as the first step of <see cref="Init"/>; asking it does not start the game.</summary>
    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    public static JsonSerializerOptions JsonSerializer { get { EnsureStarted(); return Made(S._jsonSerializer); } }
    public static ScriptEventSystem EventSystem { get { EnsureStarted(); return Made(S._eventSystem); } }
    public static BuildSettings BuildSettings { get { EnsureStarted(); return Made(S._buildSettings); } }
    public static AdsSettings AdsSettings { get { EnsureStarted(); return Made(S._adsSettings); } }
    public static GameSettings GameSettings { get { EnsureStarted(); return Made(S._gameSettings); } }
    public static ApplicationObject App { get { EnsureStarted(); return Made(S._app); } }
    public static NetworkObject Net { get { EnsureStarted(); return Made(S._net); } }
    public static ResourceManager ResourceManager { get { EnsureStarted(); return Made(S._resourceManager); } }
    public static AndroidNativeObject AndroidNativeObject { get { EnsureStarted(); return Made(S._androidNativeObject); } }
    public static AppsFlyerManager AppsFlyer { get { EnsureStarted(); return Made(S._appsFlyer); } }

    internal static void EnsureStarted()
    {
        if (!IsInitialized) Init();
    }

    // A member read during start-up, or after a failed one, may not be made yet: it reads as missing
    // with a clear error rather than a null that fails somewhere else.
    internal static T Made<T>(T? member, [System.Runtime.CompilerServices.CallerMemberName] string name = "") where T : class =>
        member ?? throw new InvalidOperationException($"G.{name} is not available: start-up has not made it (yet), or it failed.");

    /// <summary>The one-time start-up; later calls return at once, also after a failure.</summary>
    public static void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        var options = LaunchOptions.Current;
        if (options.TestBuild) BuildSettings.Build = BuildType.Test;
        Device.LogStartupTime("G.InitStart");

        var context = EngineContext.Current;
        var display = context.Services.Display;
        if (OperatingSystem.IsIOS())
        {
            display.VSyncCount = 0;
            display.TargetFrameRate = IosTargetFrameRate;
        }
        else
        {
            display.VSyncCount = SyncEveryFrame;
        }

        var s = S;
        try
        {
            s._jsonSerializer = JsonHelper.JsonSerializerSettings;
            s._eventSystem = new ScriptEventSystem();
            LoadSettings();

            s._app = CreatePersistent<ApplicationObject>(ApplicationObjectName);
            s._net = CreatePersistent<NetworkObject>(NetworkObjectName);
            s._resourceManager = CreatePersistent<ResourceManager>(ResourceManagerName);
            var parts = GameParts.Current;
            parts.MakeManagers();
            s._androidNativeObject = CreatePersistent<AndroidNativeObject>(AndroidNativeObjectName);
            s._appsFlyer = CreatePersistent<AppsFlyerManager>(AppsFlyerObjectName);

            parts.StartManagers();
            if (s._buildSettings!.IsAppsFlyerEnabled) s._appsFlyer.Init();
            if (BuildSettings.Build == BuildType.Test) parts.MakeTestConsole();
            Device.LogStartupTime("G.InitEnd");
        }
        catch (Exception e)
        {
            ShowNativeDialog(InitErrorTitle, e.ToString());
            context.World.RaiseFatal(e);
            throw;
        }
    }

    /// <summary>Reads the build, ads and game settings in that order, then indexes the game settings.
    /// The command line's edition, build type and server replace the packaged values before anything
    /// else reads the build settings.</summary>
    public static void LoadSettings()
    {
        LoadSetting(ref S._buildSettings, BuildSettingsPath);
        ApplyLaunchOptions(S._buildSettings!, LaunchOptions.Current);
        BuildSettings.Global = S._buildSettings;
        LoadSetting(ref S._adsSettings, AdsSettingsPath);
        LoadSetting(ref S._gameSettings, GameSettingsPath);
        S._gameSettings!.Init();
    }

    /// <summary>Decodes the packaged asset <paramref name="path"/> + ".data" as one record; a missing
    /// or damaged asset is an error for the caller.</summary>
    public static void LoadSetting<T>(ref T? member, string path) where T : class
    {
        var assets = EngineContext.Current.Assets;
        var name = path + SettingsExtension;
        var bytes = assets.ReadBytes(name)
            ?? throw new FileNotFoundException($"The settings asset {name} is missing from {assets.Root}.", name);
        member = SettingsReader.Read<T>(bytes);
    }

    /// <summary>The platform's alert with one "ok" button; returns at once.</summary>
    public static void ShowNativeDialog(string title, string message) =>
        EngineContext.Current.Services.Alert.Show(title, message, DialogButton);

    private static void ApplyLaunchOptions(BuildSettings settings, LaunchOptions options)
    {
        if (options.Edition is int edition) settings.PublisherType = (PublisherType)edition;
        if (!string.IsNullOrEmpty(options.ServerHost))
        {
            settings.ServerUrl_TEST = options.ServerHost;
            settings.ServerUrl_LIVE = options.ServerHost;
        }
        if (options.ServerPort is int port) settings.ServerPort = port;
    }

    // Marked persistent before the component is attached, so that it wakes at once even when start-up
    // runs while a template is being built (whose new objects wait, inactive, until placed).
    // An error in a manager's creation or enable step is a failed start, so it is passed on here
    // rather than logged and passed over as in an ordinary component.
    internal static T CreatePersistent<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.MarkPersistent();
        using (o.World.PropagateStepErrors())
        {
            return o.AddComponent<T>();
        }
    }
}
