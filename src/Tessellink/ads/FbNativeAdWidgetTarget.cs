using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// A native-ad view built from the UI's widgets. The background sprite is the ad area the impression
/// check measures; a panel on the view's own object fades the whole view. Any part may be missing from a
/// template: a missing part is skipped. Each "button" part has its click handlers replaced by the action
/// it is given.
/// </summary>
public abstract class FbNativeAdWidgetTarget : FbNativeAdTarget
{
    public Sprite? BackgroundSprite;
    public Label? TitleLabel;
    public Label? MessageLabel;
    public TextureWidget? IconTexture;
    public Label? ActionButtonLabel;
    public Button? ActionButton;
    public Button? IconTextureButton;
    public TextureWidget? AdChoicesTexture;
    public Button? AdChoicesButton;

    /// <summary>The buttons that report a click on the ad to the network.</summary>
    protected virtual IEnumerable<Button?> ClickButtons => [ActionButton, IconTextureButton];

    public override float GetWidth() => BackgroundSprite?.Width ?? 0;
    public override float GetHeight() => BackgroundSprite?.Height ?? 0;
    public override Vector3 GetBottomLeft() => Corner(0);
    public override Vector3 GetTopRight() => Corner(2);

    private Vector3 Corner(int index)
    {
        if (BackgroundSprite == null) return Owner.Position;
        Span<Vector3> corners = stackalloc Vector3[4];
        BackgroundSprite.WorldCorners(corners);
        return corners[index];
    }

    public override ScreenArea GetScreenSize(Camera? camera) => FbNativeAdImpressionCheck.ScreenOf(camera, Owner);

    public override Vector3 GetRotation() => FbNativeAdImpressionCheck.EulerAngles(Owner.Rotation);

    public override bool CheckAlpha(float minAlpha)
    {
        foreach (var panel in Owner.GetComponents<Panel>())
            if (panel.Alpha < minAlpha) return false;
        return true;
    }

    public override void OnButtonActionChanged(Action action)
    {
        foreach (var button in ClickButtons) SetAction(button, action);
    }

    public override void OnTitleChanged(string title) => SetText(TitleLabel, title);
    public override void OnSocialContextChanged(string socialContext) => SetText(MessageLabel, socialContext);
    public override void OnButtonLabelChanged(string buttonLabel) => SetText(ActionButtonLabel, buttonLabel);
    public override void OnIconTextureChanged(WebImage? image) => SetImage(IconTexture, image);
    public override void OnAdChoicesTextureChanged(WebImage? image) => SetImage(AdChoicesTexture, image);
    public override void OnAdChoicesActionChanged(Action action) => SetAction(AdChoicesButton, action);

    protected static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    protected static void SetImage(TextureWidget? widget, WebImage? image)
    {
        if (widget != null) widget.Texture = image;
    }

    protected static void SetAction(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.Clear();
        button.OnClick.Add(action);
    }
}

/// <summary>The banner-shaped view: icon, title, message line, call to action and the AdChoices mark.</summary>
public sealed class FbNativeAdBannerWidget : FbNativeAdWidgetTarget
{
}

/// <summary>The cover-shaped view: the banner's parts above a large cover image, which is also tappable.</summary>
public class FbNativeAdCoverWidget : FbNativeAdWidgetTarget
{
    public TextureWidget? CoverTexture;
    public Button? CoverTextureButton;

    protected override IEnumerable<Button?> ClickButtons => [ActionButton, IconTextureButton, CoverTextureButton];

    public override void OnCoverTextureChanged(WebImage? image) => SetImage(CoverTexture, image);
}
