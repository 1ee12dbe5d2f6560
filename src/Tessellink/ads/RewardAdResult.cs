using System.Globalization;
using Tessellink.Framework;

namespace Tessellink.Ads;

/// <summary>
/// How a rewarded video ended: (true, false) the network granted the reward and the caller pays it;
/// (false, true) an ad was shown and closed without the reward; (false, false) no ad could be shown.
/// </summary>
public sealed record RewardAdResult(bool IsSuccess, bool IsUserCancelled)
{
    public static readonly RewardAdResult Rewarded = new(true, false);
    public static readonly RewardAdResult Cancelled = new(false, true);
    public static readonly RewardAdResult NotShown = new(false, false);

    private const string SuccessText = "성공";
    private const string RewardTextPrefix = "리워드 동영상 광고\r\n보상: ★";
    private const string FailedText = "리워드 동영상 광고\r\n시청 실패";
    private const string ExhaustedText = "광고가 모두 소진되었습니다.";

    /// <summary>The developer scene's message for this result, with the stars it pays.</summary>
    public string GetAdResultMessage(int star)
    {
        if (IsSuccess) return star <= 0 ? SuccessText : RewardTextPrefix + star.ToString(CultureInfo.InvariantCulture);
        var edition = G.BuildSettings.PublisherType;
        bool adColonyEdition = edition is PublisherType.Ostravel or PublisherType.Rodezozeruduru;
        return IsUserCancelled || !adColonyEdition ? FailedText : ExhaustedText;
    }
}
