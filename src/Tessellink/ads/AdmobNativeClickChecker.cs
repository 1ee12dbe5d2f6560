using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// Sits on a tappable asset of an AdMob native ad: a touch that ends on the asset's widget posts an
/// <see cref="OnClickAd"/> of type <see cref="AdsType.AdmobNativeAd"/>. Each checker tests its own asset,
/// so a touch over two overlapping assets counts for both.
/// </summary>
public sealed class AdmobNativeClickChecker : Component
{
    private string _place = "";

    public string Place => _place;

    public void SetPlace(string place) => _place = place;

    protected override void Update()
    {
        var touches = World.Input.PointerEvents;
        if (touches.Count == 0) return;
        if (UiRoot.For(Owner) is not { } root) return;
        foreach (var touch in touches)
        {
            if (touch.Phase != PointerPhase.Up || !Hits(root, touch.Position)) continue;
            G.EventSystem.Trigger(new OnClickAd { Type = AdsType.AdmobNativeAd, Place = _place });
            return;
        }
    }

    private bool Hits(UiRoot root, Vector2 pixel)
    {
        if (Owner.GetComponent<Widget>() is not { } widget) return false;
        var local = Owner.InverseTransformPoint(root.ReferenceToWorld(root.WindowToReference(pixel)));
        var r = widget.LocalRect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }
}
