using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// Put on an object that carries a cover-shaped native-ad view: when it starts, the view becomes a banner
/// slot for <see cref="m_BannerName"/> and the banner is switched on; when it goes, the banner is
/// switched off again.
/// </summary>
public sealed class FbNativeAdBanner : Component
{
    public const string DefaultPlace = "페이스북 커버 테스트";

    public string m_BannerName = DefaultPlace;
    private bool _bannerOn;

    protected override void Start()
    {
        if (!FbNativeAdCover.AttachCover(Owner, m_BannerName)) return;
        G.Ads.BannerAd.SetEnable(true);
        _bannerOn = true;
    }

    protected override void OnDestroy()
    {
        if (_bannerOn) G.Ads.BannerAd.SetEnable(false);
    }
}

/// <summary>Put on an object that carries a cover-shaped native-ad view: when it starts, the view becomes
/// a banner slot for <see cref="BannerName"/>.</summary>
public sealed class FbNativeAdCover : Component
{
    public string BannerName = FbNativeAdBanner.DefaultPlace;

    protected override void Start() => AttachCover(Owner, BannerName);

    /// <summary>Makes the cover view on <paramref name="o"/> a banner slot; false (logged) when there is none.</summary>
    internal static bool AttachCover(SceneObject o, string place)
    {
        if (o.GetComponent<FbNativeAdCoverWidget>() is not { } view)
        {
            Log.Error($"{o.Name}: there is no cover native-ad view to fill.");
            return false;
        }
        FbNativeAdObject.Attach(view, true, place);
        return true;
    }
}
