namespace Tessellink.Ads;

/// <summary>How a stand-in ad network answers a load or an ad request.</summary>
public enum AdLoadAnswer
{
    /// <summary>An ad is loaded.</summary>
    Fill,
    /// <summary>The network has no ad to give ("no fill").</summary>
    NoFill,
    /// <summary>The request fails with a network error.</summary>
    Fail,
    /// <summary>The network never answers.</summary>
    Never,
}
