namespace Tessellink.Ads;

/// <summary>How a stand-in ad network plays a full-screen ad that was asked to show.</summary>
public enum AdShowAnswer
{
    /// <summary>The sample ad appears in the game window and the player watches or closes it.</summary>
    SampleAd,
    /// <summary>Opened, watched to the end (rewarded), closed.</summary>
    WatchToEnd,
    /// <summary>Opened and closed by the player before the end: no reward.</summary>
    Cancel,
    /// <summary>Opened, watched to the end, but the close is reported before the reward.</summary>
    CloseBeforeReward,
    /// <summary>Opened, then the player clicks through it (leaves the app) and closes it without the reward.</summary>
    ClickThrough,
    /// <summary>The ad never opens.</summary>
    Never,
}
