using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Framework;

namespace Tessellink.Tests.Ads;

/// <summary>
/// A started game with a UI root of the reference size (one window pixel per reference unit) on which
/// the native-ad views are placed, the stand-in networks answering at once.
/// </summary>
internal sealed class NativeAdStage : IDisposable
{
    public NativeAdStage(Action? beforeInit = null)
    {
        Game = new AdsGame(beforeInit: beforeInit);
        Root = new SceneObject("UI Root").AddComponent<UiRoot>();
    }

    public AdsGame Game { get; }
    public UiRoot Root { get; }
    public AdsManager Ads => Game.Ads;
    public World World => Game.World;

    public T View<T>(Func<SceneObject> template, Vector2 at = default) where T : Component
    {
        var o = template();
        o.SetParent(Root.Owner);
        o.LocalPosition = new Vector3(at, 0);
        return o.GetComponent<T>()!;
    }

    public FbNativeAdCoverWidget Cover(Vector2 at = default) => View<FbNativeAdCoverWidget>(NativeAdTemplates.BuildFbCover, at);
    public FbNativeAdBannerWidget Banner(Vector2 at = default) => View<FbNativeAdBannerWidget>(NativeAdTemplates.BuildFbBanner, at);
    public AdmobNativeAdTargetWidget Admob(Vector2 at = default) => View<AdmobNativeAdTargetWidget>(NativeAdTemplates.BuildAdmob, at);

    public OnShowAd[] Shown(AdsType type) => Game.Shown.Where(e => e.Type == type).ToArray();

    /// <summary>The window pixel over a reference point.</summary>
    public Vector2 Pixel(Vector3 world) => Root.ReferenceToWindow(Root.WorldToReference(world));

    /// <summary>The window pixel over the centre of a widget.</summary>
    public Vector2 PixelOf(Widget w)
    {
        var c = w.WorldCorners();
        return Pixel((c[0] + c[2]) / 2);
    }

    public void Dispose() => Game.Dispose();
}
