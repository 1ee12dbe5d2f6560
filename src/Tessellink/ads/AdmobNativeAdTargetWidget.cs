using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// The AdMob native-ad view made of the UI's widgets: it fills them from the ad on the main thread,
/// registers each asset's object with the network and puts a click checker on the tappable ones (all but
/// the body and the AdChoices logo). The first registration the network refuses ends the fill with false;
/// an empty price or store, or no rating, leaves its label as it was.
/// </summary>
public sealed class AdmobNativeAdTargetWidget : AdmobNativeAdTarget
{
    private const string LogPrefix = "AdmobNativeAdObject: ";
    private string _place = "";

    public string Place => _place;

    public override void OnNativeAdLoaded(AdmobNativeAd nativeAd, string place, Action<bool> result) =>
        ApplicationObject.ExecuteOnMainThread(() => result(IsAlive && Fill(nativeAd, place)));

    private bool Fill(AdmobNativeAd ad, string place)
    {
        _place = place;
        if (MainTexture != null) ShowMainImage(ad);
        if (IconTexture != null && !ShowImage(IconTexture, ad.GetIconTexture(), "IconTexture", ad.RegisterIconImageGameObject, clickable: true))
            return false;
        if (AdChoicesLogoTexture != null
            && !ShowImage(AdChoicesLogoTexture, ad.GetAdChoicesLogoTexture(), "AdChoicesLogoTexture", ad.RegisterAdChoicesLogoGameObject, clickable: false))
            return false;
        if (!ShowText(HeadlineLabel, ad.GetHeadlineText(), "HeadlineLabel", ad.RegisterHeadlineTextGameObject, clickable: true)) return false;
        if (!ShowText(BodyLabel, ad.GetBodyText(), "BodyLabel", ad.RegisterBodyTextGameObject, clickable: false)) return false;
        if (!ShowText(CallToActionLabel, ad.GetCallToActionText(), "CallToActionLabel", ad.RegisterCallToActionGameObject, clickable: true)) return false;
        if (!ShowText(AdvertiserLabel, ad.GetAdvertiserText(), "AdvertiserLabel", ad.RegisterAdvertiserTextGameObject, clickable: true)) return false;
        if (!string.IsNullOrEmpty(ad.GetPrice())
            && !ShowText(PriceLabel, ad.GetPrice(), "PriceLabel", ad.RegisterPriceGameObject, clickable: true)) return false;
        if (!string.IsNullOrEmpty(ad.GetStore())
            && !ShowText(StoreLabel, ad.GetStore(), "StoreLabel", ad.RegisterStoreGameObject, clickable: true)) return false;
        if (ad.GetStarRating() > 0 && StarRatingLabel != null)
        {
            StarRatingLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0:F1}", ad.GetStarRating());
            AttachClickChecker(StarRatingLabel.Owner);
        }
        return true;
    }

    private void ShowMainImage(AdmobNativeAd ad)
    {
        var widget = MainTexture!;
        var images = ad.Images;
        if (images.Count == 0)
        {
            widget.Texture = null;
            Log.Info(LogPrefix + "MainTexture is null");
            return;
        }
        Log.Info(LogPrefix + "NativeAd Image Count: " + images.Count);
        var first = images[0];
        widget.Texture = first.Image;
        // The widget keeps its width and takes the picture's shape.
        if (first.Width > 0 && first.Height > 0) widget.Height = widget.Width * first.Height / first.Width;
        ad.RegisterImageGameObjects([widget.Owner]);
        AttachClickChecker(widget.Owner);
        Log.Info(LogPrefix + "MainTexture Width: " + first.Width + ", Height: " + first.Height);
    }

    private bool ShowImage(TextureWidget widget, AdmobNativeImage? image, string name, Func<SceneObject, bool> register, bool clickable)
    {
        if (image == null)
        {
            widget.Texture = null;
            Log.Info(LogPrefix + name + " is null");
            return true;
        }
        widget.Texture = image.Image;
        if (!Registered(register, widget.Owner, name)) return false;
        if (clickable) AttachClickChecker(widget.Owner);
        Log.Info(LogPrefix + name + " Width: " + image.Width + ", Height: " + image.Height);
        return true;
    }

    private bool ShowText(Label? label, string text, string name, Func<SceneObject, bool> register, bool clickable)
    {
        if (label == null) return true;
        label.Text = text;
        if (!Registered(register, label.Owner, name)) return false;
        if (clickable) AttachClickChecker(label.Owner);
        return true;
    }

    private static bool Registered(Func<SceneObject, bool> register, SceneObject o, string name)
    {
        if (register(o)) return true;
        Log.Error("NativeAd " + name + " Register Failed");
        return false;
    }

    /// <summary>Puts a click checker for this view's place on <paramref name="asset"/> (once).</summary>
    public void AttachClickChecker(SceneObject asset)
    {
        var checker = asset.GetComponent<AdmobNativeClickChecker>() ?? asset.AddComponent<AdmobNativeClickChecker>();
        checker.SetPlace(_place);
    }
}
