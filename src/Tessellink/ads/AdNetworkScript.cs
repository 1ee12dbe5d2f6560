namespace Tessellink.Ads;

/// <summary>
/// What a stand-in ad network does when asked: tests set it to script no-fill, failures, silence and the
/// order of the closing notifications. The defaults are the desktop build's: every load fills after a
/// short delay and full-screen ads show the sample ad in the game window.
/// </summary>
public sealed class AdNetworkScript
{
    public const float DefaultAnswerDelaySeconds = 0.3f;

    public AdLoadAnswer Load { get; set; } = AdLoadAnswer.Fill;
    public AdShowAnswer Show { get; set; } = AdShowAnswer.SampleAd;

    /// <summary>Real seconds before a load is answered.</summary>
    public float AnswerDelaySeconds { get; set; } = DefaultAnswerDelaySeconds;

    /// <summary>When set, notifications wait in <see cref="SampleAdNetwork"/> until a test releases them.</summary>
    public bool HoldNotifications { get; set; }

    /// <summary>Zones the network does not know, or knows as disabled (AdColony).</summary>
    public HashSet<string> UnknownZones { get; } = new(StringComparer.Ordinal);
    public HashSet<string> DisabledZones { get; } = new(StringComparer.Ordinal);

    /// <summary>The success flag of AdColony's reward notification when a video is watched to the end.</summary>
    public bool RewardSuccess { get; set; } = true;
}
