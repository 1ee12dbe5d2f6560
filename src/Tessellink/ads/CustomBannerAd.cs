using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// The one AdMob banner of the game. It sizes the banner from the screen's density, puts it at the top or
/// the bottom, and decides from moment to moment whether it may show: not before the lobby's
/// <see cref="Start"/>, not while full-screen popups hold the show count below zero or a hide window runs,
/// not while the app is paused, not while Audience Network native ads take its place, and not while the
/// player's banner switch is off. For the exit popup it shows a medium rectangle alone (single mode).
/// Its routines run on the ads manager's persistent object; the SDK's notifications are handed to the
/// main thread.
/// </summary>
public sealed class CustomBannerAd
{
    public enum AdState
    {
        None = 0,
        Initialized = 1,
        Loading = 2,
        FailedToLoad = 3,
        Loaded = 4,
        Showing = 5,
        Hide = 6,
    }

    /// <summary>The dpi the density factor counts from, and what an unknown dpi counts as.</summary>
    public const float BaseDpi = 160f;
    private const int SmallScreenDp = 400;
    private const int MediumScreenDp = 800;
    private const int SmallBannerHeight = 32;
    private const int MediumBannerHeight = 50;
    private const int LargeBannerHeight = 90;

    private bool _isActive;
    private AdmobBannerView? _bannerAdObject;
    private int _showRefCount;
    private BannerAdPositionType _lastPositionType;
    private int _lastHeight = -1;
    private AdSize? _lastAdSize;
    private BannerAdPositionType _singlePositionType;
    private int _singleHeight = -1;
    private AdSize? _singleAdSize;
    private BannerAdPositionType _currentPositionType;
    private AdSize? _currentAdSize;
    private bool _isShowSingle;
    private bool _isShowing;
    private bool _isWaitLoading;
    private double _hideTargetTime;
    private bool _prevEnableState;
    private bool _isPaused;

    public AdState State { get; private set; }
    public bool IsInitialized { get; private set; }
    public string Place { get; private set; } = "";
    public BannerAdPositionType DefaultAdPosition { get; private set; }
    public bool IsEnabled { get; private set; }

    /// <summary>The show count: the banner stays hidden while it is below zero.</summary>
    public int ShowRefCount => _showRefCount;
    public bool IsShowing => _isShowing;
    public bool IsShowSingle => _isShowSingle;
    public double HideTargetTime => _hideTargetTime;
    public AdSize? CurrentAdSize => _currentAdSize;
    public AdmobBannerView? BannerView => _bannerAdObject;

    // The current session's screen as the banner sizes it (tests set both).
    private sealed class SessionState
    {
        public float ScreenDpi;
        public Vector2? ScreenSizeOverride;
    }

    private static SessionState S => GameSession.Current.Of<SessionState>();

    /// <summary>The screen's dots per inch; the desktop does not know it (0), which counts as 160.</summary>
    public static float ScreenDpi { get => S.ScreenDpi; set => S.ScreenDpi = value; }

    /// <summary>The screen in pixels; by default the game's letterboxed area of the window.</summary>
    public static Vector2? ScreenSizeOverride { get => S.ScreenSizeOverride; set => S.ScreenSizeOverride = value; }

    private static bool IsTestBuild => BuildSettings.Build == BuildType.Test;

    public void Init()
    {
        if (!G.BuildSettings.IsAdmobBannerEnabled || IsInitialized) return;
        _isActive = false;
        IsInitialized = true;
        State = AdState.Initialized;
        DefaultAdPosition = G.AdsSettings.BannerAdPositionType;
        G.EventSystem.RegisterListener<OnShowAd>(this, OnShowAd);
    }

    /// <summary>Called by the lobby once it is ready: from now on the banner may show.</summary>
    public void Start()
    {
        if (_isActive) return;
        _isActive = true;
        CheckShow(BannerAdPositionType.Default, -1, null);
    }

    public void SetEnable(bool enable)
    {
        if (!IsInitialized) return;
        Log.Info("SetEnable: " + (enable ? "True" : "False"));
        IsEnabled = enable;
        CheckShow(BannerAdPositionType.Default, -1, null);
    }

    /// <summary>A full-screen view opens (false) or goes (true).</summary>
    public void SetViewStateRef(bool viewState, BannerAdPositionType positionType, int height, AdSize? adSize)
    {
        if (!IsInitialized) return;
        _showRefCount += viewState ? 1 : -1;
        CheckShow(positionType, height, adSize);
    }

    /// <summary>Keeps the banner off for <paramref name="seconds"/> of game time; a second call while the
    /// window runs makes it longer.</summary>
    public void Hide(float seconds)
    {
        double now = GameTime;
        if (_hideTargetTime > now)
        {
            _hideTargetTime += seconds;
            return;
        }
        _hideTargetTime = now + seconds;
        AdsManager.Host.StartRoutine(ProcessHide());
    }

    public void ShowSingle(BannerAdPositionType positionType, int height, AdSize? adSize)
    {
        if (!IsInitialized || !G.Ads.BannerAdEnabled) return;
        _isShowSingle = true;
        AdsManager.Host.StartRoutine(ProcessPrepareShow(positionType, height, adSize));
    }

    public void HideSingle()
    {
        _isShowSingle = false;
        if (IsInitialized) CheckShow(BannerAdPositionType.Default, -1, null);
    }

    /// <summary>The app goes to the background. A second pause before the resume changes nothing.</summary>
    public void Pause()
    {
        if (_isPaused) return;
        _isPaused = true;
        _prevEnableState = IsEnabled;
        SetEnable(false);
    }

    public void Resume()
    {
        if (!_isPaused) return;
        _isPaused = false;
        SetEnable(_prevEnableState);
    }

    public void ForceHide()
    {
        DestroyView();
        State = AdState.Hide;
        _isShowing = false;
    }

    /// <summary>Two sizes are equal when both are absent, or both present with the same values.</summary>
    public static bool CompareAdSize(AdSize? a, AdSize? b) => a == null ? b == null : a.Equals(b);

    // ---- sizing ---------------------------------------------------------------------------------

    /// <summary>dpi / 160 rounded to the nearest integer, halves to even; at least 1, and an unknown
    /// (zero, negative) dpi counts as 160, so small screens never divide by zero.</summary>
    public static int DensityFactor(float dpi)
    {
        if (float.IsNaN(dpi) || dpi <= 0) dpi = BaseDpi;
        return Math.Max(1, (int)Math.Round(dpi / BaseDpi, MidpointRounding.ToEven));
    }

    public static int BannerWidthDp(int screenWidthPixels, float dpi) => screenWidthPixels / DensityFactor(dpi);

    public static int BannerHeightDp(int screenHeightPixels, float dpi)
    {
        int dp = screenHeightPixels / DensityFactor(dpi);
        return dp <= SmallScreenDp ? SmallBannerHeight : dp <= MediumScreenDp ? MediumBannerHeight : LargeBannerHeight;
    }

    public static Vector2 ScreenPixels()
    {
        if (ScreenSizeOverride is { } s) return s;
        var window = World.Current?.Input.ScreenSize ?? Vector2.Zero;
        if (window.X <= 0 || window.Y <= 0) return new Vector2(Engine.UI.UiRoot.ReferenceWidth, Engine.UI.UiRoot.ReferenceHeight);
        float scale = MathF.Min(window.X / Engine.UI.UiRoot.ReferenceWidth, window.Y / Engine.UI.UiRoot.ReferenceHeight);
        return new Vector2(Engine.UI.UiRoot.ReferenceWidth, Engine.UI.UiRoot.ReferenceHeight) * scale;
    }

    private int CalculateBannerWidth()
    {
        var screen = ScreenPixels();
        if (IsTestBuild)
        {
            Log.Info("ASNDLK2nklsad: width: " + (int)screen.X);
            Log.Info("ASNDLK2nklsad: dpi: " + ScreenDpi.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return BannerWidthDp((int)screen.X, ScreenDpi);
    }

    private int CalculateBannerHeight()
    {
        if (IsTestBuild) Log.Info("ASNDLK2nklsad: dpi: " + ScreenDpi.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return BannerHeightDp((int)ScreenPixels().Y, ScreenDpi);
    }

    // ---- show and hide --------------------------------------------------------------------------

    private static double GameTime => AdsManager.Host.Time.Time;

    private void CheckShow(BannerAdPositionType positionType, int height, AdSize? adSize)
    {
        if (!_isActive) return;
        if (!IsEnabled || _showRefCount < 0)
        {
            HideStep();
            return;
        }
        if (positionType == BannerAdPositionType.Default) positionType = _lastPositionType;
        if (height == -1) height = _lastHeight;
        adSize ??= _lastAdSize;
        Show(positionType, height, adSize);
    }

    private void Show(BannerAdPositionType positionType, int height, AdSize? adSize)
    {
        var native = G.Ads.FbNativeAd;
        if ((native.LoadedAdCount > 0 && native.GetActiveBannerObjectCount() > 0) || !G.Ads.BannerAdEnabled)
        {
            HideStep();
            return;
        }
        if (!_isShowSingle) AdsManager.Host.StartRoutine(ProcessPrepareShow(positionType, height, adSize));
    }

    private void HideStep()
    {
        if (!_isShowing || _isShowSingle) return;
        if (State != AdState.Loading)
        {
            if (IsTestBuild) Log.Info("ASNDLK2nklsad: Hide()");
            DestroyView();
            State = AdState.Hide;
        }
        _isShowing = false;
    }

    private bool ShowsLastRequest() =>
        CompareAdSize(_lastAdSize, _currentAdSize) && _lastPositionType == _currentPositionType && _isShowing;

    private IEnumerator ProcessPrepareShow(BannerAdPositionType positionType, int height, AdSize? adSize)
    {
        Log.Info("CustomBannerAd ProcessPrepareShow");
        if (_isShowSingle) (_singlePositionType, _singleHeight, _singleAdSize) = (positionType, height, adSize);
        else (_lastPositionType, _lastHeight, _lastAdSize) = (positionType, height, adSize);
        if (ShowsLastRequest()) yield break;
        if (!IsEnabled && !_isShowSingle)
        {
            if (State == AdState.Loading) _isShowing = false;
            else HideStep();
            yield break;
        }
        _isShowing = true;
        if (State == AdState.Loading)
        {
            if (_isWaitLoading) yield break;
            _isWaitLoading = true;
            while (State is not (AdState.FailedToLoad or AdState.Showing or AdState.Hide)) yield return null;
        }
        if (_isShowSingle) yield return ProcessShow(_singlePositionType, _singleHeight, _singleAdSize);
        else yield return ProcessShow(_lastPositionType, _lastHeight, _lastAdSize);
    }

    private IEnumerator ProcessShow(BannerAdPositionType positionType, int height, AdSize? adSize)
    {
        Log.Info("CustomBannerAd ProcessShow");
        _isWaitLoading = false;
        if (ShowsLastRequest() && State == AdState.Showing)
        {
            Log.Info("CustomBannerAd Already showing");
            yield break;
        }
        if (State is AdState.Showing or AdState.Loading) State = AdState.Initialized;
        if (adSize == null) Load(positionType, height);
        else Load(positionType, adSize);

        double deadline = AdsManager.Now + AdmobRewardAd.LoadTimeoutSeconds;
        while (State == AdState.Loading && AdsManager.Now < deadline) yield return null;
        if (State == AdState.Loading)
        {
            Log.Warning("BannerAd load timed out");
            DestroyView();
            State = AdState.FailedToLoad;
        }
        if (State == AdState.FailedToLoad) yield break;
        if (_isShowing)
        {
            Log.Info("CustomBannerAd Show");
            _bannerAdObject?.Show();
            State = AdState.Showing;
        }
        else
        {
            Log.Info("CustomBannerAd CancelShow");
            DestroyView();
            State = AdState.Hide;
        }
    }

    private IEnumerator ProcessHide()
    {
        if (IsInitialized)
        {
            _showRefCount--;
            CheckShow(BannerAdPositionType.Default, -1, null);
        }
        while (_hideTargetTime >= GameTime) yield return null;
        if (IsInitialized)
        {
            _showRefCount++;
            CheckShow(BannerAdPositionType.Default, -1, null);
        }
    }

    // ---- loading --------------------------------------------------------------------------------

    private void Load(BannerAdPositionType positionType, int height)
    {
        int width = CalculateBannerWidth();
        int h = height == -1 ? CalculateBannerHeight() : height;
        Log.Info("Load (" + width + ", " + height + ")");
        Load(positionType, AdSize.Custom(width, h));
    }

    private void Load(BannerAdPositionType positionType, AdSize adSize)
    {
        if (State == AdState.Loading)
        {
            Log.Info("Skip loading, BannerAd is already loading");
            return;
        }
        State = AdState.Loading;
        var id = G.AdsSettings.AndroidAdmobBannerAdId;
        if (!AdmobHelper.MayRequest(id))
        {
            State = AdState.FailedToLoad;
            return;
        }
        _currentAdSize = adSize;
        _currentPositionType = positionType;
        DestroyView();
        var resolved = positionType == BannerAdPositionType.Default ? DefaultAdPosition : positionType;
        var view = AdmobSdk.CreateBanner(id!, adSize, resolved == BannerAdPositionType.Bottom ? AdPosition.Bottom : AdPosition.Top);
        view.OnAdLoaded += () => ApplicationObject.ExecuteOnMainThread(() => HandleOnAdLoaded(view));
        view.OnAdFailedToLoad += message => ApplicationObject.ExecuteOnMainThread(() => HandleOnAdFailedToLoad(view, message));
        view.OnAdOpening += () => ApplicationObject.ExecuteOnMainThread(() => HandleOnAdOpened(view));
        view.OnAdClosed += () => ApplicationObject.ExecuteOnMainThread(() => HandleOnAdClosed(view));
        view.OnAdLeavingApplication += () => ApplicationObject.ExecuteOnMainThread(() => HandleOnAdLeavingApplication(view));
        _bannerAdObject = view;
        view.LoadAd(AdmobHelper.CheckRequest(new AdRequest.Builder()).Build());
        if (IsTestBuild) Log.Info("ASNDLK2nklsad: Load");
    }

    private void DestroyView()
    {
        _bannerAdObject?.Destroy();
        _bannerAdObject = null;
    }

    // ---- SDK notifications, on the main thread; those of a view already replaced are dropped --------

    private void HandleOnAdLoaded(AdmobBannerView view)
    {
        if (view != _bannerAdObject) return;
        Log.Info("BannerAd OnAdLoaded");
        State = AdState.Loaded;
        if (!G.Ads.BannerAdEnabled || (!_isShowSingle && (!IsEnabled || _showRefCount < 0)))
        {
            DestroyView();
            State = AdState.Hide;
            _isShowing = false;
        }
        if (IsTestBuild) Log.Info("ASNDLK2nklsad: OnAdLoaded");
    }

    private void HandleOnAdFailedToLoad(AdmobBannerView view, string message)
    {
        if (view != _bannerAdObject) return;
        Log.Info("BannerAd OnAdFailedToLoad: " + message);
        State = AdState.FailedToLoad;
    }

    private void HandleOnAdOpened(AdmobBannerView view)
    {
        if (view != _bannerAdObject) return;
        G.EventSystem.Trigger(new OnShowAd { Type = AdsType.Banner, Place = Place, IsFilled = true });
        Log.Info("BannerAd OnAdOpening");
    }

    private void HandleOnAdClosed(AdmobBannerView view)
    {
        if (view != _bannerAdObject) return;
        Log.Info("BannerAd OnAdClosed");
        State = AdState.Initialized;
    }

    private void HandleOnAdLeavingApplication(AdmobBannerView view)
    {
        if (view != _bannerAdObject) return;
        G.EventSystem.Trigger(new OnClickAd { Type = AdsType.Banner, Place = Place });
        Log.Info("BannerAd OnAdLeavingApplication");
    }

    /// <summary>An Audience Network native ad that filled an active banner slot takes the banner's place;
    /// one that did not fill gives it back.</summary>
    private void OnShowAd(OnShowAd e)
    {
        if (e.Type != AdsType.FacebookNative) return;
        if (G.Ads.FbNativeAd.GetActiveBannerObjectCount() > 0) SetEnable(!e.IsFilled);
    }
}
