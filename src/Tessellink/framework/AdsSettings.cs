namespace Tessellink.Framework;

/// <summary>
/// The advertising settings record, read once at start-up from "ClientSettings/AdsSettings": the ad-unit
/// ids of the three ad networks per platform, the banner position and the native-ad refresh values.
/// The field indexes do not follow the declaration order; the indexes bind.
/// <para>Only <see cref="FacebookNativeAdRefreshInterval"/> and <see cref="FacebookNativeAdCacheCount"/>
/// change at run time (from the remote configuration), in memory only.</para>
/// </summary>
public class AdsSettings
{
    [SettingsField(0)] public virtual BannerAdPositionType BannerAdPositionType { get; set; }

    [SettingsField(1)] public virtual string? AndroidAdmobAppId { get; set; }

    [SettingsField(2)] public virtual string? IosAdmobAppId { get; set; }

    [SettingsField(3)] public virtual string? AndroidAdmobBannerAdId { get; set; }

    [SettingsField(4)] public virtual string? IosAdmobBannerAdId { get; set; }

    [SettingsField(5)] public virtual string? AndroidAdmobInterstitialsAdId { get; set; }

    [SettingsField(6)] public virtual string? IosAdmobInterstitialsAdId { get; set; }

    [SettingsField(7)] public virtual string? AndroidAdmobRewardAdId { get; set; }

    [SettingsField(8)] public virtual string? IosAdmobRewardAdId { get; set; }

    [SettingsField(23)] public virtual string? AndroidAdmobNativeAdId { get; set; }

    [SettingsField(24)] public virtual string? IosAdmobNativeAdId { get; set; }

    /// <summary>Seconds between refreshes of a filled AdMob native slot.</summary>
    [SettingsField(25)] public virtual float AdmobNativeAdRefreshInterval { get; set; }

    /// <summary>Base seconds before an AdMob native slot retries after a failed load.</summary>
    [SettingsField(26)] public virtual float AdmobNativeAdFailRefreshInterval { get; set; }

    [SettingsField(9)] public virtual string? AndroidFacebookNativeAdPlacementId { get; set; }

    [SettingsField(10)] public virtual string? IosFacebookNativeAdPlacementId { get; set; }

    /// <summary>Seconds between refreshes of an Audience Network native slot.</summary>
    [SettingsField(11)] public virtual float FacebookNativeAdRefreshInterval { get; set; }

    /// <summary>Base seconds before an Audience Network native slot retries after a failed load.</summary>
    [SettingsField(12)] public virtual float FacebookNativeAdFailRefreshInterval { get; set; }

    /// <summary>Number of Audience Network native ads kept loaded.</summary>
    [SettingsField(13)] public virtual int FacebookNativeAdCacheCount { get; set; }

    /// <summary>Upper bound of the Audience Network refresh interval.</summary>
    [SettingsField(14)] public virtual float FacebookNativeAdMaximumRefreshInterval { get; set; }

    /// <summary>Attribution service key (not read by the game).</summary>
    [SettingsField(15)] public virtual string? AppsFlyerDevKey { get; set; }

    /// <summary>Attribution service key (not read by the game).</summary>
    [SettingsField(16)] public virtual string? AppsFlyerApiKey { get; set; }

    [SettingsField(17)] public virtual string? AndroidAdColonyAppId { get; set; }

    [SettingsField(18)] public virtual string? IosAdColonyAppId { get; set; }

    [SettingsField(19)] public virtual string? AndroidAdColonyInterstitialId { get; set; }

    [SettingsField(20)] public virtual string? IosAdColonyInterstitialId { get; set; }

    [SettingsField(21)] public virtual string? AndroidAdColonyRewardId { get; set; }

    [SettingsField(22)] public virtual string? IosAdColonyRewardId { get; set; }
}
