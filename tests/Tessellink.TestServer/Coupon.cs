namespace Tessellink.TestServer;

/// <summary>A coupon code the server knows: the reward it mails, and what decides its other verdicts.</summary>
public sealed class Coupon
{
    /// <summary>The kind of the pre-registration coupons, whose refusal names the one already used.</summary>
    public const string PreRegistrationKind = "pre";
    public const string MailTitle = "쿠폰 보상";

    /// <summary>The mail's attachment: key + ":" + count entries joined by ','.</summary>
    public required string Reward { get; init; }
    public bool Expired { get; init; }
    /// <summary>A player uses one coupon of each kind; null for a coupon of no kind.</summary>
    public string? Kind { get; init; }
    /// <summary>How the refusal of another pre-registration coupon names this one.</summary>
    public string Name { get; init; } = "";
}
