using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// Loads Audience Network native ads for the native slots, with their three images, and keeps the loaded
/// ads in a small cache so that, once it is full, a slot can be served again with an ad that is still
/// young. It keeps the slots that stand in the banner's place, which the banner consults, and tells the
/// scene transition through <see cref="IsLoading"/> that a load runs. Its routines run on the ads
/// manager's object.
/// </summary>
public sealed class CustomFbNativeAd
{
    /// <summary>Game seconds a network request may take.</summary>
    public const float LoadTimeoutSeconds = 10f;
    private const string DataAddressPrefix = "data:";
    private const string Base64Marker = ";base64,";
    // Test builds register these with the network so that they receive test ads.
    private static readonly string[] TestDeviceIds = ["0f1e2d3c4b5a69788796a5b4c3d2e1f0", "a1b2c3d4e5f60718293a4b5c6d7e8f90"];

    /// <summary>One loaded ad.</summary>
    public sealed class Info
    {
        public AudienceNativeAd? NativeAd;
        public string Title = "";
        public string Subtitle = "";
        public string SocialContext = "";
        public string ButtonLabel = "";
        /// <summary>Real seconds since the start when the request was made.</summary>
        public float LoadTime;
        public WebImage? IconTexture;
        public WebImage? CoverTexture;
        public WebImage? AdChoicesTexture;
        public string AdChoicesLink = "";
        public Action? AdChoicesAction;
    }

    private readonly List<Info> _loadedAdList = new();
    private readonly List<Component> _bannerObjectList = new();

    /// <summary>A load runs. One flag, not a count: the first load to end clears it.</summary>
    public bool IsLoading { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>Fetches one image; by default inline data addresses are decoded and others downloaded.</summary>
    public static Func<Texture2DRequest, IEnumerator> ImageLoader { get => S.ImageLoader; set => S.ImageLoader = value; }

    // The current session's image loader (tests script their own).
    private sealed class State
    {
        public Func<Texture2DRequest, IEnumerator> ImageLoader = LoadImage;
    }

    private static State S => GameSession.Current.Of<State>();

    public int LoadedAdCount => _loadedAdList.Count;
    public IReadOnlyList<Info> LoadedAds => _loadedAdList;

    public void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        if (BuildSettings.Build == BuildType.Test)
            foreach (var id in TestDeviceIds) AudienceNetworkSdk.AddTestDevice(id);
    }

    /// <summary>
    /// One load for a slot's view: calls <paramref name="loadedAction"/> at most once, with (true, the ad)
    /// or (false, null). The work runs on the ads manager's object, so it finishes (and clears
    /// <see cref="IsLoading"/>) even when the asking slot goes away.
    /// </summary>
    public IEnumerator Load(FbNativeAdTarget? adTarget, Action<bool, Info?> loadedAction, bool skipLoading, bool isBanner, string place)
    {
        yield return AdsManager.Host.StartRoutine(RunLoad(adTarget, loadedAction, skipLoading, isBanner, place));
    }

    private IEnumerator RunLoad(FbNativeAdTarget? adTarget, Action<bool, Info?> loadedAction, bool skipLoading, bool isBanner, string place)
    {
        if (!IsInitialized || (isBanner && !G.Ads.BannerAdEnabled))
        {
            IsLoading = false;
            loadedAction(false, null);
            yield break;
        }
        if (!skipLoading) IsLoading = true;
        try
        {
            var settings = G.AdsSettings;
            int cacheCount = settings.FacebookNativeAdCacheCount;
            if (cacheCount <= 0) yield break;
            if (_loadedAdList.Count >= cacheCount)
            {
                var oldest = _loadedAdList[0];
                _loadedAdList.RemoveAt(0);
                // An ad exactly as old as the maximum still counts as young.
                if ((float)AdsManager.Now - oldest.LoadTime <= settings.FacebookNativeAdMaximumRefreshInterval)
                {
                    if (oldest.NativeAd != null) RegisterForImpression(oldest.NativeAd, adTarget);
                    loadedAction(true, oldest);
                    _loadedAdList.Add(oldest);
                    yield break;
                }
                Dispose(oldest);
            }
            yield return AdsManager.Host.StartRoutine(LoadInternal(adTarget, loadedAction, place));
        }
        finally
        {
            IsLoading = false;
        }
    }

    /// <summary>One network request and its images.</summary>
    public IEnumerator LoadInternal(FbNativeAdTarget? adTarget, Action<bool, Info?> loadedAction, string place)
    {
        bool test = BuildSettings.Build == BuildType.Test;
        var ad = AudienceNetworkSdk.CreateNativeAd(G.AdsSettings.AndroidFacebookNativeAdPlacementId ?? "");
        RegisterForImpression(ad, adTarget);
        bool? outcome = null;
        ad.NativeAdDidLoad += () =>
        {
            if (test) Log.Info("Native ad loaded.");
            outcome = true;
        };
        ad.NativeAdDidFailWithError += error =>
        {
            Log.Info("Native ad failed to load with error: " + error);
            outcome = false;
        };
        ad.NativeAdDidLogImpression += () =>
        {
            if (test) Log.Info("Native ad logged impression.");
        };
        ad.NativeAdDidClick += () =>
        {
            if (test) Log.Info("Native ad clicked.");
            G.EventSystem.Trigger(new OnClickAd { Type = AdsType.FacebookNative, Place = place });
        };
        ad.LoadAd();
        float loadTime = (float)AdsManager.Now;
        if (test) Log.Info("Native ad start load");
        double timeout = AdsManager.Host.Time.Time + LoadTimeoutSeconds;
        while (outcome == null)
        {
            if (AdsManager.Host.Time.Time >= timeout)
            {
                loadedAction(false, null);
                ad.Dispose();
                yield break;
            }
            yield return null;
        }
        if (test) Log.Info(string.Format(CultureInfo.InvariantCulture, "Native ad loaded: {0}", outcome.Value ? "True" : "False"));

        var icon = new Texture2DRequest(ad.IconImageUrl);
        var cover = new Texture2DRequest(ad.CoverImageUrl);
        var choices = new Texture2DRequest(ad.AdChoicesImageUrl);
        foreach (var request in new[] { icon, cover, choices })
            if (!string.IsNullOrEmpty(request.Url)) yield return AdsManager.Host.StartRoutine(ImageLoader(request));

        string link = ad.AdChoicesLinkUrl;
        var info = new Info
        {
            NativeAd = ad,
            Title = ad.Title,
            Subtitle = ad.Subtitle,
            SocialContext = ad.SocialContext,
            ButtonLabel = ad.CallToAction,
            IconTexture = icon.Texture2D,
            CoverTexture = cover.Texture2D,
            AdChoicesTexture = choices.Texture2D,
            AdChoicesLink = link,
            LoadTime = loadTime,
            AdChoicesAction = AdChoicesActionFor(link, place),
        };
        if (info.IconTexture != null && info.CoverTexture != null && info.AdChoicesTexture != null)
        {
            _loadedAdList.Add(info);
            loadedAction(outcome.Value, info);
        }
        else
        {
            loadedAction(false, null);
            Dispose(info);
        }
    }

    /// <summary>What a tap on an ad's AdChoices mark does: the click is posted for <paramref name="place"/>,
    /// logged, and the link (the ad's, so outside input) goes to the URL opener, which opens only web and
    /// mail addresses.</summary>
    public static Action AdChoicesActionFor(string link, string place) => () =>
    {
        G.EventSystem.Trigger(new OnClickAd { Type = AdsType.AdChoices, Place = place });
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AdChoicesLink Clicked: {0}", link));
        EngineContext.Current.Services.UrlOpener.Open(link);
    };

    // The view's impressions are checked against the UI's camera.
    private static void RegisterForImpression(AudienceNativeAd ad, FbNativeAdTarget? view) =>
        FbNativeAdImpressionCheck.Register(ad, view, view.Alive() ? UiRoot.For(view!.Owner)?.Camera : null);

    public void AddBannerObject(Component slot) => _bannerObjectList.Add(slot);

    /// <summary>Drops the slots that are gone and counts those whose object is active.</summary>
    public int GetActiveBannerObjectCount()
    {
        int count = 0;
        for (int i = _bannerObjectList.Count - 1; i >= 0; i--)
        {
            var slot = _bannerObjectList[i];
            if (!slot.IsAlive)
            {
                _bannerObjectList.RemoveAt(i);
                continue;
            }
            if (slot.Owner.ActiveInHierarchy) count++;
        }
        return count;
    }

    public void Dispose(Info? info)
    {
        if (!IsInitialized || info == null) return;
        if (info.NativeAd != null)
        {
            info.NativeAd.Dispose();
            info.NativeAd = null;
        }
        info.IconTexture?.Dispose();
        info.IconTexture = null;
        info.CoverTexture?.Dispose();
        info.CoverTexture = null;
        info.AdChoicesTexture?.Dispose();
        info.AdChoicesTexture = null;
    }

    public void DisposeAll()
    {
        if (!IsInitialized) return;
        foreach (var info in _loadedAdList)
            if (info.NativeAd != null) Dispose(info);
        _loadedAdList.Clear();
    }

    private static IEnumerator LoadImage(Texture2DRequest request)
    {
        if (request.Url is { } url && url.StartsWith(DataAddressPrefix, StringComparison.OrdinalIgnoreCase))
        {
            request.Texture2D = DecodeDataAddress(url) is { } bytes ? WebImage.FromBytes(bytes) : null;
            request.IsFailed = request.Texture2D == null;
            request.IsLoaded = true;
            yield break;
        }
        yield return AdsManager.Host.StartRoutine(G.ResourceManager.ProcessLoadTextureFromUrl(request));
    }

    internal static byte[]? DecodeDataAddress(string url)
    {
        int marker = url.IndexOf(Base64Marker, StringComparison.OrdinalIgnoreCase);
        if (marker < 0) return null;
        try { return Convert.FromBase64String(url[(marker + Base64Marker.Length)..]); }
        catch (FormatException) { return null; }
    }
}
