using System.Globalization;

namespace Tessellink.TestServer;

/// <summary>One player account with its private values, items, mail and friends.</summary>
public sealed class Account
{
    public required string Id { get; init; }
    public required string WirePassword { get; set; }
    public string? SocialType { get; set; }
    public string? SocialId { get; set; }
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
    /// <summary>Item id to count.</summary>
    public SortedDictionary<int, int> Items { get; } = new();
    public List<Mail> Mails { get; } = new();
    public string Hearts { get; set; } = "5:0:5:1:0:1";
    /// <summary>Free-box charges ("heart2") left, and when the next one comes while below the maximum.
    /// The server alone keeps them: the second heart triple of <see cref="Hearts"/> is written from them.</summary>
    public int FreeBoxes { get; set; } = 1;
    public DateTime? FreeBoxDue { get; set; }
    /// <summary>The connection the account last logged in on; requests from any other are told of the duplicate login.</summary>
    public int SessionConnection { get; set; }
    public List<string> Friends { get; } = new();
    public List<string> FriendRequests { get; } = new();
    public HashSet<string> UsedCoupons { get; } = new(StringComparer.Ordinal);
    /// <summary>Nicknames this account has reported in the chat.</summary>
    public HashSet<string> ReportedNicks { get; } = new(StringComparer.Ordinal);
    /// <summary>Days of the login calendar paid so far, and the server day of the last.</summary>
    public int LoginRewardDays { get; set; }
    public DateOnly? LastLoginRewardDay { get; set; }

    /// <summary>The language the account last logged in with, shown to its friends as its area.</summary>
    public string Area { get; set; } = "";
    /// <summary>Server days (UTC) the account has logged in on, and the last of them.</summary>
    public int LoginDays { get; set; }
    public DateOnly? LastLoginDay { get; set; }
    /// <summary>While a connection is logged in as the account; else when it was last seen.</summary>
    public bool Online { get; set; }
    public DateTime? LastSeenUtc { get; set; }

    public string Nick => Values.GetValueOrDefault("nick", "");

    public int IntValue(string name) =>
        int.TryParse(Values.GetValueOrDefault(name, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
