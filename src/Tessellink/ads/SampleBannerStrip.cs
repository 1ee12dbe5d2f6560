using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>The stand-in's banner: a marked sample strip of the banner's height across the whole width of
/// the screen at its edge, as a banner fills its edge on a phone, so it never stands as a block over what is under it.</summary>
public sealed class SampleBannerStrip : Component
{
    public const string ObjectName = "SampleBanner";
    public const string MarkText = "SAMPLE BANNER AD";
    private static readonly UiColor StripColor = new(0.16f, 0.18f, 0.24f, 0.96f);
    private static readonly UiColor MarkColor = new(0.95f, 0.55f, 0.1f);

    public Sprite Background { get; private set; } = null!;
    public AdmobBannerView View { get; private set; } = null!;

    public static SampleBannerStrip Open(AdmobBannerView view, Action clicked)
    {
        var layer = AdSurface.NewLayer(ObjectName, AdSurface.BannerDepth);
        var strip = layer.AddComponent<SampleBannerStrip>();
        strip.View = view;
        var root = AdSurface.Root();
        // The view's size is in density-independent pixels; the screen's pixels are shown scaled by the root.
        float factor = CustomBannerAd.DensityFactor(CustomBannerAd.ScreenDpi);
        float scale = root.Scale <= 0 ? 1 : root.Scale;
        float width = UiRoot.ReferenceWidth;
        float height = MathF.Min(UiRoot.ReferenceHeight, view.Size.Height * factor / scale);
        float y = (UiRoot.ReferenceHeight - height) / 2f * (view.Position == AdPosition.Bottom ? -1 : 1);
        layer.LocalPosition = new Vector3(0, y, 0);
        strip.Background = AdSurface.Box("strip", layer, width, height, StripColor, 0, touch: true);
        AdSurface.Box("mark", layer, 8, height, MarkColor, 1, x: -width / 2 + 4);
        AdSurface.Text("markText", layer, MarkText, (int)MathF.Max(10, MathF.Min(28, height * 0.5f)), width - 20, height, UiColor.White, 2);
        strip.Background.Owner.AddComponent<Button>().OnClick.Add(clicked);
        return strip;
    }
}
