using System.Numerics;
using System.Runtime.CompilerServices;
using Tessellink.Engine.Physics;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// Decides when an Audience Network ad has really been seen in its view: once a second of game time,
/// while the view is active, it asks whether the view is opaque enough, on screen and near upright, and
/// the first time it is, tells the network of one impression and stops. One check lives on the view of
/// each registration; registering the ad with another view removes the old one.
/// </summary>
public sealed class FbNativeAdImpressionCheck : Component
{
    public const float DefaultMinAlpha = 0.9f;
    public const float DefaultMaxRotation = 45f;
    public const float DefaultCheckInterval = 1f;
    public const float DefaultMinViewability = 0f;
    private const float FullTurn = 360f;

    // The current session's live check of each ad, so that the next registration can remove it.
    private sealed class State
    {
        public readonly ConditionalWeakTable<AudienceNativeAd, FbNativeAdImpressionCheck> ChecksByAd = new();
    }

    private static ConditionalWeakTable<AudienceNativeAd, FbNativeAdImpressionCheck> ChecksByAd => GameSession.Current.Of<State>().ChecksByAd;

    // The first check comes a whole interval after the registration.
    private double _lastCheckTime;

    public AudienceNativeAd Ad { get; private set; } = null!;
    public FbNativeAdTarget View { get; private set; } = null!;
    public Camera? Camera { get; private set; }
    public float MinAlpha { get; private set; } = DefaultMinAlpha;
    public float MaxRotation { get; private set; } = DefaultMaxRotation;
    public float CheckInterval { get; private set; } = DefaultCheckInterval;
    public float MinViewability { get; private set; } = DefaultMinViewability;
    /// <summary>The check runs: at once for an ad registered before, else from the ad's load.</summary>
    public bool IsStarted { get; private set; }
    /// <summary>This registration has told the network of its impression.</summary>
    public bool IsReported { get; private set; }

    /// <summary>
    /// Registers <paramref name="view"/> with <paramref name="ad"/>: the view's buttons report clicks to the
    /// network, an earlier check of the ad is removed and a new one watches this view. A null or destroyed
    /// view is only recorded with the network.
    /// </summary>
    public static FbNativeAdImpressionCheck? Register(AudienceNativeAd ad, FbNativeAdTarget? view, Camera? camera)
    {
        bool registeredBefore = ad.RegisteredViews.Count > 0;
        ad.RegisterGameObjectForImpression(view.Alive() ? view!.Owner : null);
        if (!view.Alive()) return null;
        view!.OnButtonActionChanged(ad.ReportClick);
        if (ChecksByAd.TryGetValue(ad, out var old))
        {
            ChecksByAd.Remove(ad);
            old.Stop();
        }
        var check = view.Owner.AddComponent<FbNativeAdImpressionCheck>();
        (check.Ad, check.View, check.Camera, check._lastCheckTime) = (ad, view, camera, view.Time.Time);
        ChecksByAd.Add(ad, check);
        if (registeredBefore) check.IsStarted = true;
        else ad.NativeAdDidLoad += check.OnAdLoaded;
        return check;
    }

    private void OnAdLoaded() => IsStarted = true;

    private void Stop()
    {
        Ad.NativeAdDidLoad -= OnAdLoaded;
        IsStarted = false;
        if (IsAlive) Destroy();
    }

    protected override void OnDestroy()
    {
        if (Ad == null) return;
        Ad.NativeAdDidLoad -= OnAdLoaded;
        if (ChecksByAd.TryGetValue(Ad, out var current) && ReferenceEquals(current, this)) ChecksByAd.Remove(Ad);
    }

    // After the frame's layout, where the UI is drawn from. A released ad takes its check with it.
    protected override void LateUpdate()
    {
        if (Ad.IsDisposed) Destroy();
        else Check();
    }

    /// <summary>One check, when one is due: true when it has just reported the impression.</summary>
    public bool Check()
    {
        if (!IsStarted || IsReported || Ad.IsDisposed || !View.Alive()) return false;
        double now = Time.Time;
        if (now - _lastCheckTime <= CheckInterval) return false;
        _lastCheckTime = now;
        if (!IsDrawnByWorldCamera(Owner) && !IsViewable()) return false;
        IsReported = true;
        Ad.ReportImpression();
        return true;
    }

    /// <summary>A view under no UI root is drawn in the world by a world camera, like a sign in a scene: it
    /// counts as seen once its check is due.</summary>
    public static bool IsDrawnByWorldCamera(SceneObject view) => view.GetComponentInParent<UiRoot>() == null;

    private bool IsViewable()
    {
        var camera = Camera.Alive() ? Camera : Owner.GetComponent<Camera>() ?? UiRoot.For(Owner)?.Camera;
        if (!Owner.ActiveInHierarchy || (camera == null && UiRoot.For(Owner) == null) || !View.CheckAlpha(MinAlpha)) return false;
        var bottomLeft = ScreenPoint(camera, Owner, View.GetBottomLeft());
        var topRight = ScreenPoint(camera, Owner, View.GetTopRight());
        return Passes(bottomLeft, topRight, View.GetScreenSize(camera), View.GetWidth(), View.GetHeight(), View.GetRotation(),
            MinViewability, MaxRotation);
    }

    /// <summary>
    /// The rule on the view's projected corners (window pixels, y up): its share inside
    /// <paramref name="screen"/> on each axis, and its projected size against its own, must each be at least
    /// <paramref name="minViewability"/>; every Euler angle, floored, must lie within
    /// <paramref name="maxRotation"/> of upright.
    /// </summary>
    public static bool Passes(Vector2 bottomLeft, Vector2 topRight, ScreenArea screen, float width, float height,
        Vector3 rotation, float minViewability = DefaultMinViewability, float maxRotation = DefaultMaxRotation)
    {
        float visibleWidth = topRight.X - bottomLeft.X;
        float visibleHeight = topRight.Y - bottomLeft.Y;
        if (visibleWidth <= 0 && visibleHeight <= 0) return false;
        float horizontal = 1 - Overhang(bottomLeft.X, topRight.X, screen.X, screen.Width) / visibleWidth;
        float vertical = 1 - Overhang(bottomLeft.Y, topRight.Y, screen.Y, screen.Height) / visibleHeight;
        if (horizontal < minViewability || vertical < minViewability) return false;
        if (visibleWidth / width < minViewability || visibleHeight / height < minViewability) return false;
        return IsUpright(rotation.X, maxRotation) && IsUpright(rotation.Y, maxRotation) && IsUpright(rotation.Z, maxRotation);
    }

    private static float Overhang(float low, float high, float start, float length)
    {
        float overhang = 0;
        if (low < start) overhang += MathF.Abs(low - start);
        if (high > start + length) overhang += MathF.Abs(high - (start + length));
        return overhang;
    }

    private static bool IsUpright(float degrees, float maxRotation)
    {
        float whole = MathF.Floor(degrees);
        return whole <= maxRotation || whole >= FullTurn - maxRotation;
    }

    /// <summary>Euler angles in degrees, each 0 up to 360.</summary>
    public static Vector3 EulerAngles(Quaternion rotation)
    {
        var e = UI_MYSET.EulerDegrees(rotation);
        return new Vector3(Turn(e.X), Turn(e.Y), Turn(e.Z));
    }

    private static float Turn(float degrees)
    {
        float t = degrees % FullTurn;
        return t < 0 ? t + FullTurn : t;
    }

    /// <summary>A world point in window pixels, y up: through the camera, else through the UI root.</summary>
    public static Vector2 ScreenPoint(Camera? camera, SceneObject near, Vector3 world)
    {
        float windowHeight = near.World.Input.ScreenSize.Y;
        Vector2 pixel;
        if (camera != null) pixel = camera.WorldToScreenPoint(world).Pixel;
        else if (UiRoot.For(near) is { } root) pixel = root.ReferenceToWindow(root.WorldToReference(world));
        else pixel = new Vector2(world.X, windowHeight - world.Y);
        return new Vector2(pixel.X, windowHeight - pixel.Y);
    }

    /// <summary>The area a camera draws into (else the UI root's letterboxed screen) in window pixels, y up.</summary>
    public static ScreenArea ScreenOf(Camera? camera, SceneObject near)
    {
        var window = near.World.Input.ScreenSize;
        (Vector2 origin, Vector2 size) = camera != null ? camera.Viewport
            : UiRoot.For(near) is { } root ? (root.ViewportOrigin, root.ViewportSize) : (Vector2.Zero, window);
        return new ScreenArea(origin.X, window.Y - origin.Y - size.Y, size.X, size.Y);
    }
}
