/*
 * Builds a panel for an ad that is already loaded: Show creates the object under the given parent
 * and Build fills it once from the ad's Info. The texts and pictures are read at that moment only,
 * while the two buttons go back to the kept Ad when they are tapped. Where the Info has no
 * NativeAd, the panel still shows but reports neither impressions nor clicks.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>
/// A small panel that shows one loaded Audience Network sample ad (icon, title, texts, its button and the
/// AdChoices mark), marked as a sample. The panel is registered with the ad for impressions; its button
/// reports a click to the network and the AdChoices mark runs the ad's AdChoices action.
/// </summary>
public sealed class SampleNativeAdPanel : Component
{
    public const string ObjectName = "SampleNativeAd";
    public const float PanelWidth = 620;
    public const float PanelHeight = 180;
    public const string MarkText = "SAMPLE AD";
    private static readonly UiColor Background = new(0.93f, 0.94f, 0.96f);
    private static readonly UiColor Ink = new(0.12f, 0.13f, 0.16f);
    private static readonly UiColor Mark = new(0.95f, 0.55f, 0.1f);
    private static readonly UiColor Accent = new(0.2f, 0.45f, 0.85f);

    public CustomFbNativeAd.Info Ad { get; private set; } = null!;
    public Label Title { get; private set; } = null!;
    public Label Subtitle { get; private set; } = null!;
    public Button CallToAction { get; private set; } = null!;
    public Button AdChoices { get; private set; } = null!;

    /// <summary>
    /// The position is local to the parent; the default puts the panel at the parent's origin.
    /// </summary>
    public static SampleNativeAdPanel Show(CustomFbNativeAd.Info ad, SceneObject parent, Vector2 position = default)
    {
        var o = new SceneObject(ObjectName, parent) { LocalPosition = new Vector3(position, 0) };
        var panel = o.AddComponent<SampleNativeAdPanel>();
        panel.Build(ad);
        return panel;
    }

    private void Build(CustomFbNativeAd.Info ad)
    {
        Ad = ad;
        var o = Owner;
        AdSurface.Box("background", o, PanelWidth, PanelHeight, Background, 0, touch: true);
        // The icon spans x -295 to -175, and the 380 wide texts centred on 20 start at -170, so
        // widening either makes them overlap.
        Picture("icon", ad.IconTexture, 120, 120, -235, 0, 1);
        Title = AdSurface.Text("title", o, ad.Title, 30, 380, 40, Ink, 2, 20, 50);
        Subtitle = AdSurface.Text("subtitle", o, ad.Subtitle, 22, 380, 30, Ink, 2, 20, 10);
        AdSurface.Text("social", o, ad.SocialContext, 18, 380, 26, Ink.WithAlpha(0.7f), 2, 20, -22);
        AdSurface.Box("mark", o, 130, 30, Mark, 2, -235, 75);
        AdSurface.Text("markText", o, MarkText, 18, 130, 30, UiColor.White, 3, -235, 75);
        CallToAction = AdSurface.Button("callToAction", o, ad.ButtonLabel, 220, 50, Accent, 3, 100, -60, Click);
        // Picture makes a bare texture widget, so the collider and the button are added here to
        // make the mark tappable.
        var choices = Picture("adChoices", ad.AdChoicesTexture, 30, 30, 290, 70, 3);
        choices.Owner.AddComponent<TouchCollider>();
        AdChoices = choices.Owner.AddComponent<Button>();
        // The action is looked up at each tap, not when the panel is built; without one the tap
        // does nothing.
        AdChoices.OnClick.Add(() => Ad.AdChoicesAction?.Invoke());
        // Registered last, when the panel's widgets already exist under the object handed over.
        ad.NativeAd?.RegisterGameObjectForImpression(o);
    }

    /// <summary>
    /// A null image still gives a widget of the full size, so the layout holds and the AdChoices
    /// button keeps its object. The size is fixed and does not follow the picture's shape.
    /// </summary>
    private TextureWidget Picture(string name, WebImage? image, float width, float height, float x, float y, int depth)
    {
        var p = new SceneObject(name, Owner) { LocalPosition = new Vector3(x, y, 0) }.AddComponent<TextureWidget>();
        p.Size = new Vector2(width, height);
        p.Texture = image;
        p.Depth = depth;
        return p;
    }

    private void Click() => Ad.NativeAd?.ReportClick();
}
