using System.Collections;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Ads;

/// <summary>
/// The view an AdMob native-ad slot hands each new ad to. Everything visible sits under
/// <see cref="ViewObject"/>, which the slot shows and hides; any of the widgets may be missing from a
/// template. This base takes every ad as it comes.
/// </summary>
public class AdmobNativeAdTarget : Component
{
    public SceneObject? ViewObject;
    public TextureWidget? MainTexture;
    public TextureWidget? IconTexture;
    public TextureWidget? AdChoicesLogoTexture;
    public Label? HeadlineLabel;
    public Label? BodyLabel;
    public Label? CallToActionLabel;
    public Label? AdvertiserLabel;
    public Label? PriceLabel;
    public Label? StoreLabel;
    public Label? StarRatingLabel;

    /// <summary>Shows <paramref name="nativeAd"/>; <paramref name="result"/> answers whether it could.</summary>
    public virtual void OnNativeAdLoaded(AdmobNativeAd nativeAd, string place, Action<bool> result) => result(true);

    /// <summary>Runs <see cref="OnNativeAdLoaded"/> and waits, frame by frame, for its answer.</summary>
    public IEnumerator OnProcessNativeAdLoaded(AdmobNativeAd nativeAd, string place, Action<bool> result)
    {
        bool? answer = null;
        OnNativeAdLoaded(nativeAd, place, ok => answer = ok);
        while (answer == null) yield return null;
        result(answer.Value);
    }
}
