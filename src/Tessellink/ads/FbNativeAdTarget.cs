using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.Physics;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// A view that an Audience Network native-ad slot fills: change hooks receive the ad's parts, and the
/// geometry and alpha queries let the impression check decide when the ad has really been seen.
/// Everything visible sits under <see cref="ViewObject"/>, which the slot hides until an ad has arrived.
/// </summary>
public abstract class FbNativeAdTarget : Component
{
    public SceneObject? ViewObject;

    /// <summary>Width of the ad area in the view's own units.</summary>
    public abstract float GetWidth();
    public abstract float GetHeight();
    /// <summary>Bottom-left corner of the ad area in world space.</summary>
    public abstract Vector3 GetBottomLeft();
    public abstract Vector3 GetTopRight();
    /// <summary>The screen area visibility is measured against, in window pixels with y up.</summary>
    public abstract ScreenArea GetScreenSize(Camera? camera);
    /// <summary>The view's rotation as Euler angles in degrees.</summary>
    public abstract Vector3 GetRotation();
    /// <summary>The view is opaque enough.</summary>
    public abstract bool CheckAlpha(float minAlpha);

    /// <summary>The network's click action for the view's buttons.</summary>
    public virtual void OnButtonActionChanged(Action action) { }
    public virtual void OnTitleChanged(string title) { }
    public virtual void OnSubtitleChanged(string subtitle) { }
    public virtual void OnSocialContextChanged(string socialContext) { }
    public virtual void OnButtonLabelChanged(string buttonLabel) { }
    public virtual void OnIconTextureChanged(WebImage? image) { }
    public virtual void OnCoverTextureChanged(WebImage? image) { }
    public virtual void OnAdChoicesTextureChanged(WebImage? image) { }
    public virtual void OnAdChoicesLinkChanged(string link) { }
    public virtual void OnAdChoicesActionChanged(Action action) { }
    public virtual void OnInfoChanged(CustomFbNativeAd.Info info) { }
}

/// <summary>A rectangle of the window in pixels, y up from the bottom edge.</summary>
public readonly record struct ScreenArea(float X, float Y, float Width, float Height);
