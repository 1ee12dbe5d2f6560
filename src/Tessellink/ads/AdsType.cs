namespace Tessellink.Ads;

/// <summary>The ad kind carried by the ad events.</summary>
public enum AdsType
{
    Banner = 0,
    FacebookNative = 1,
    AdmobNativeAd = 2,
    AdmobInterstitial = 3,
    AdmobRewardVideo = 4,
    AdChoices = 5,
    AdColonyInterstitial = 6,
    AdColonyRewardVideo = 7,
}
