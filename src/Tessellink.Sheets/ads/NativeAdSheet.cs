using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Shell;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Ads;

/// <summary>
/// A developer scene (--scene NativeAdSheet) with one native-ad slot of each kind over a background: an
/// Audience Network cover slot, an Audience Network banner slot and an AdMob slot that shows its ads by
/// itself, all filled with the stand-in networks' sample ads.
/// </summary>
public static class NativeAdSheet
{
    public const string SceneName = "NativeAdSheet";
    public const string CoverPlace = "NativeAdSheet_Cover";
    public const string BannerPlace = "NativeAdSheet_Banner";
    public const string AdmobPlace = "NativeAdSheet_Admob";
    public const float ViewScale = 0.8f;
    private const float Top = 620, CaptionHeight = 50;
    private static readonly UiColor CaptionInk = new(0.08f, 0.25f, 0.3f, 1f);

    public static void Register(World world) =>
        world.RegisterScene(SceneName, () => ProgressionSheet.Build(parent => Open(parent), null));

    /// <summary>Places the three views under <paramref name="parent"/>, top to bottom, and makes each a slot.</summary>
    public static (FbNativeAdObject Cover, FbNativeAdObject Banner, AdmobNativeAdObject Admob) Open(SceneObject parent)
    {
        float y = Top;
        var cover = Place<FbNativeAdCoverWidget>(parent, NativeAdTemplates.FbCoverPath, "Audience Network: cover slot",
            NativeAdTemplates.CoverHeight, ref y);
        var banner = Place<FbNativeAdBannerWidget>(parent, NativeAdTemplates.FbBannerPath, "Audience Network: banner slot",
            NativeAdTemplates.BannerHeight, ref y);
        var admob = Place<AdmobNativeAdTargetWidget>(parent, NativeAdTemplates.AdmobPath, "AdMob: native slot, shown by itself",
            NativeAdTemplates.AdmobHeight, ref y);
        return (FbNativeAdObject.Attach(cover, false, CoverPlace),
            FbNativeAdObject.Attach(banner, true, BannerPlace),
            AdmobNativeAdObject.Attach(admob, AdmobPlace, autoShow: true));
    }

    private static T Place<T>(SceneObject parent, string template, string caption, float height, ref float y) where T : Component
    {
        var label = UiBuild.Label("Caption", parent, caption, 660, CaptionHeight - 8, 5, 26, CaptionInk, 0, y - CaptionHeight / 2);
        label.Literal = true;
        y -= CaptionHeight;
        var o = parent.World.Templates.Instantiate(template, parent)!;
        o.LocalScale = new Vector3(ViewScale);
        o.LocalPosition = new Vector3(0, y - height * ViewScale / 2, 0);
        y -= height * ViewScale + 10;
        return o.GetComponent<T>()!;
    }
}
