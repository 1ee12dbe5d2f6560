namespace Tessellink.Framework;

/// <summary>
/// The per-build record: which edition this build is, its identities, versions, game-server address and
/// outside links, read once at start-up from "ClientSettings/BuildSettings". The feature switches that the
/// ad, store and attribution code consult are derived from the edition and never stored.
/// <para>Stored fields are virtual so that a lazily decoding view of an asset can stand in for the record.
/// Fields marked "build tool only" exist for the pipeline that packages the app; the game never reads
/// them.</para>
/// </summary>
public class BuildSettings
{
    // The framework's own sample build carries this in its bundle id and shows the test rewarded ad.
    private const string QuorvaneBundleMarker = ".quorvane";
    private const string GooglePlayDetailsUrl = "https://play.google.com/store/apps/details?id=";
    private const string AppStoreAppUrl = "itms-apps://itunes.apple.com/app/id";

    /// <summary>The record the game runs on: set when the start-up code loads the build settings, and
    /// what <see cref="IsQuorvane"/> asks, whichever record it is asked of.</summary>
    public static BuildSettings? Global { get => GameSession.Current.BuildSettings; internal set => GameSession.Current.BuildSettings = value; }

    /// <summary><see cref="BuildType.Public"/> unless the player started a test build (--test-build) or a
    /// test host chose one; set before start-up reads the assets, whatever the .NET build configuration.</summary>
    public static BuildType Build { get => GameSession.Current.Build; set => GameSession.Current.Build = value; }

    [SettingsField(0)] public virtual PublisherType PublisherType { get; set; }

    /// <summary>App name used when no language entry fits (build tool only).</summary>
    [SettingsField(1)] public virtual LocalizeAppName? DefaultLocalizedAppName { get; set; }

    /// <summary>App name per language (build tool only).</summary>
    [SettingsField(2)] public virtual LocalizeAppName?[]? LocalizedAppNames { get; set; }

    /// <summary>Maker name (build tool only).</summary>
    [SettingsField(3)] public virtual string? CompanyName { get; set; }

    /// <summary>Product title; translated, it titles the lobby's share message.</summary>
    [SettingsField(4)] public virtual string? ProductName { get; set; }

    [SettingsField(5)] public virtual string? AndroidBundleId { get; set; }

    /// <summary>Build tool only.</summary>
    [SettingsField(6)] public virtual string? IosBundleId { get; set; }

    /// <summary>Signing store name (build tool only).</summary>
    [SettingsField(7)] public virtual string? KeyStoreName { get; set; }

    /// <summary>Signing store password (build tool only). Always empty in the packaged asset: a signing
    /// pipeline takes it from its own secret store, never from the repository.</summary>
    [SettingsField(8, IsSecret = true)] public virtual string? KeyStorePass { get; set; }

    /// <summary>Signing key alias (build tool only).</summary>
    [SettingsField(9)] public virtual string? KeyAliasName { get; set; }

    /// <summary>Signing key password (build tool only). Always empty in the packaged asset, like
    /// <see cref="KeyStorePass"/>.</summary>
    [SettingsField(10, IsSecret = true)] public virtual string? KeyAliasPass { get; set; }

    /// <summary>Android version name (build tool only).</summary>
    [SettingsField(11)] public virtual string? AndroidAppVersion { get; set; }

    /// <summary>Android version code (build tool only).</summary>
    [SettingsField(12)] public virtual int AndroidBundleVersionCode { get; set; }

    /// <summary>Build tool only.</summary>
    [SettingsField(13)] public virtual string? IosAppVersion { get; set; }

    /// <summary>Build tool only.</summary>
    [SettingsField(14)] public virtual string? IosBuildNumber { get; set; }

    /// <summary>Numeric App Store id, the end of <see cref="PatchUrl_APPLE"/>.</summary>
    [SettingsField(15)] public virtual string? AppleId { get; set; }

    /// <summary>Social app id (build tool only).</summary>
    [SettingsField(16)] public virtual string? FacebookAppId { get; set; }

    /// <summary>Update page of the alternative store; when not empty it replaces the Google Play page.</summary>
    [SettingsField(17)] public virtual string? PatchUrl_OneStore { get; set; }

    /// <summary>The app's id at the alternative store, read by its purchase back-end.</summary>
    [SettingsField(18)] public virtual string? OneStoreAppId { get; set; }

    /// <summary>Link appended, after a line break, to share messages.</summary>
    [SettingsField(19)] public virtual string? ShareLink { get; set; }

    /// <summary>Client version on Android and the desktop: sent with every login ("ver_and:") and shown in
    /// the options popup.</summary>
    [SettingsField(20)] public virtual int ApkVersion_GOOGLE { get; set; }

    /// <summary>Client version on iOS ("ver_ios:").</summary>
    [SettingsField(21)] public virtual int ApkVersion_APPLE { get; set; }

    /// <summary>Game-server host of test builds.</summary>
    [SettingsField(22)] public virtual string? ServerUrl_TEST { get; set; }

    /// <summary>Game-server host of public builds.</summary>
    [SettingsField(23)] public virtual string? ServerUrl_LIVE { get; set; }

    [SettingsField(24)] public virtual int ServerPort { get; set; }

    /// <summary>The build's start value of the 16-bit message check value; the server must use the same.</summary>
    [SettingsField(25)] public virtual int ServerChunk { get; set; }

    /// <summary>Maker's web page, opened with a referrer query appended.</summary>
    [SettingsField(26)] public virtual string? LinkUrl_OUR_COMPANY { get; set; }

    /// <summary>Support mail address, without "mailto:".</summary>
    [SettingsField(27)] public virtual string? LinkUrl_SUPPORT_MAIL { get; set; }

    [SettingsField(28)] public virtual string? LinkUrl_KO_TERMS_OF_USE { get; set; }

    [SettingsField(29)] public virtual string? LinkUrl_EN_TERMS_OF_USE { get; set; }

    [SettingsField(30)] public virtual string? LinkUrl_KO_PRIVACY { get; set; }

    [SettingsField(31)] public virtual string? LinkUrl_EN_PRIVACY { get; set; }

    [SettingsField(32)] public virtual string? LinkUrl_Media_FACEBOOK { get; set; }

    [SettingsField(33)] public virtual string? LinkUrl_Media_YOUTUBE { get; set; }

    /// <summary>Analytics key, used on every platform.</summary>
    [SettingsField(34)] public virtual string? FlurryAndroid { get; set; }

    /// <summary>Never read: iOS builds report <see cref="FlurryAndroid"/> too.</summary>
    [SettingsField(35)] public virtual string? FlurryIOS { get; set; }

    /// <summary><see cref="ProductName"/> as a URL query value (UTF-8 percent-escapes, a space as %20),
    /// for the "ow_" referrer of the maker's and the more-games links.</summary>
    public string UrlEncodedProductName => Uri.EscapeDataString(ProductName ?? string.Empty);

    /// <summary>The page opened for updates and ratings outside iOS: the alternative store's page when the
    /// build sets one, else the Google Play details page of <see cref="AndroidBundleId"/>.</summary>
    public string PatchUrl_GOOGLE =>
        string.IsNullOrEmpty(PatchUrl_OneStore) ? GooglePlayDetailsUrl + AndroidBundleId : PatchUrl_OneStore;

    /// <summary>The App Store page of <see cref="AppleId"/>.</summary>
    public string PatchUrl_APPLE => AppStoreAppUrl + AppleId;

    public string? FlurryKey => FlurryAndroid;

    public bool IsAdColonyOnly => IsAdColonyEdition;

    public bool IsAppsFlyerEnabled => IsAdColonyEdition;

    public bool IsAdmobBannerEnabled => !IsAdColonyEdition;

    public bool IsAdmobEnabled => !IsAdColonyEdition;

    public bool IsFirebaseEnabled => !IsAdColonyEdition;

    public bool IsBannerEnabled => true;

    public bool IsAdmobNativeEnabled => true;

    /// <summary>The running build is the framework's sample build: the bundle id of the loaded record
    /// (<see cref="Global"/>), not of this one, contains ".quorvane". False before the settings are loaded.</summary>
    public bool IsQuorvane => Global?.AndroidBundleId?.Contains(QuorvaneBundleMarker, StringComparison.Ordinal) == true;

    // The two editions that carry AdColony and AppsFlyer in place of AdMob and Firebase.
    private bool IsAdColonyEdition => PublisherType is PublisherType.Ostravel or PublisherType.Rodezozeruduru;
}
