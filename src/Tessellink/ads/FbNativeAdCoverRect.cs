using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The cover-shaped view measured by its own rectangle rather than by its background: the widget on the
/// view's object, taken when the view is made, is the ad area. Its corners are the object's position
/// less and plus half that rectangle (in world units, z unchanged), and the screen it is measured
/// against is the camera's pixel area with each value multiplied by the screen's dots per inch.
/// </summary>
public sealed class FbNativeAdCoverRect : FbNativeAdCoverWidget
{
    private Widget? _tf;

    /// <summary>Dots per inch the screen area is scaled by; desktop screens are taken at the common 96.</summary>
    public static float ScreenDpi => SetThresholdScript.ScreenDpi;

    protected override void Awake() => _tf = Owner.GetComponent<Widget>();

    private Widget? Rect => _tf ??= Owner.GetComponent<Widget>();

    public override float GetWidth() => Rect?.Width ?? 0;
    public override float GetHeight() => Rect?.Height ?? 0;
    public override Vector3 GetBottomLeft() => Owner.Position - HalfSize();
    public override Vector3 GetTopRight() => Owner.Position + HalfSize();

    private Vector3 HalfSize()
    {
        var scale = Owner.LossyScale;
        return new Vector3(GetWidth() / 2 * scale.X, GetHeight() / 2 * scale.Y, 0);
    }

    public override ScreenArea GetScreenSize(Camera? camera)
    {
        var area = base.GetScreenSize(camera);
        float dpi = ScreenDpi;
        return new ScreenArea(area.X * dpi, area.Y * dpi, area.Width * dpi, area.Height * dpi);
    }
}
