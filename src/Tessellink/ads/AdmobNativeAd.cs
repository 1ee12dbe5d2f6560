using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>The parts of a native ad the network may register, for its own impression and click handling.</summary>
public enum AdmobNativeAsset { Image, Icon, AdChoicesLogo, Headline, Body, CallToAction, Advertiser, Price, Store }

/// <summary>A picture of a native ad with its size in pixels.</summary>
public sealed record AdmobNativeImage(WebImage Image, int Width, int Height);

/// <summary>
/// An AdMob unified native ad of our stand-in network: a clearly marked sample, drawn by the app from its
/// assets. The app registers the scene object of each asset; a registration the script refuses answers
/// false. Destroyed once its owner is done with it.
/// </summary>
public sealed class AdmobNativeAd
{
    private readonly Dictionary<AdmobNativeAsset, object> _registered = new();

    public IReadOnlyList<AdmobNativeImage> Images { get; init; } = [];
    public AdmobNativeImage? Icon { get; init; }
    public AdmobNativeImage? AdChoicesLogo { get; init; }
    public string Headline { get; init; } = "";
    public string Body { get; init; } = "";
    public string CallToAction { get; init; } = "";
    public string Advertiser { get; init; } = "";
    public string Price { get; init; } = "";
    public string Store { get; init; } = "";
    public double StarRating { get; init; }
    /// <summary>Registrations this ad refuses (a test's hook).</summary>
    public HashSet<AdmobNativeAsset> RefusedAssets { get; } = new();

    public int DestroyCount { get; private set; }
    public bool IsDestroyed => DestroyCount > 0;
    public IReadOnlyDictionary<AdmobNativeAsset, object> Registered => _registered;

    public List<WebImage> GetImageTextures() => Images.Select(i => i.Image).ToList();
    public AdmobNativeImage? GetIconTexture() => Icon;
    public AdmobNativeImage? GetAdChoicesLogoTexture() => AdChoicesLogo;
    public string GetHeadlineText() => Headline;
    public string GetBodyText() => Body;
    public string GetCallToActionText() => CallToAction;
    public string GetAdvertiserText() => Advertiser;
    public string GetPrice() => Price;
    public string GetStore() => Store;
    public double GetStarRating() => StarRating;

    public void RegisterImageGameObjects(IReadOnlyList<Engine.SceneObject> objects) => Register(AdmobNativeAsset.Image, objects);
    public bool RegisterIconImageGameObject(Engine.SceneObject o) => Register(AdmobNativeAsset.Icon, o);
    public bool RegisterAdChoicesLogoGameObject(Engine.SceneObject o) => Register(AdmobNativeAsset.AdChoicesLogo, o);
    public bool RegisterHeadlineTextGameObject(Engine.SceneObject o) => Register(AdmobNativeAsset.Headline, o);
    public bool RegisterBodyTextGameObject(Engine.SceneObject o) => Register(AdmobNativeAsset.Body, o);
    public bool RegisterCallToActionGameObject(Engine.SceneObject o) => Register(AdmobNativeAsset.CallToAction, o);
    public bool RegisterAdvertiserTextGameObject(Engine.SceneObject o) => Register(AdmobNativeAsset.Advertiser, o);
    public bool RegisterPriceGameObject(Engine.SceneObject o) => Register(AdmobNativeAsset.Price, o);
    public bool RegisterStoreGameObject(Engine.SceneObject o) => Register(AdmobNativeAsset.Store, o);

    private bool Register(AdmobNativeAsset asset, object target)
    {
        if (IsDestroyed || RefusedAssets.Contains(asset)) return false;
        _registered[asset] = target;
        return true;
    }

    public void Destroy() => DestroyCount++;
}

/// <summary>An AdMob ad loader for one ad-unit id, for unified native ads. Its notifications come from the
/// network's thread.</summary>
public sealed class AdmobAdLoader(string adUnitId)
{
    public string AdUnitId { get; } = adUnitId;
    public int LoadCount { get; private set; }

    public event Action<AdmobNativeAd>? OnUnifiedNativeAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        LoadCount++;
        AdmobSdk.LastRequest = request;
        AdmobSdk.Network.AnswerLoad(
            () => OnUnifiedNativeAdLoaded?.Invoke(AdmobSdk.NativeAdSource()),
            message => OnAdFailedToLoad?.Invoke(message));
    }
}
