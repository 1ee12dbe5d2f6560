using Tessellink.Progression;

namespace Tessellink.TestServer;

/// <summary>One mail in an account's box.</summary>
public sealed class Mail
{
    public const string SystemSenderNick = "운영자";

    public int Id { get; init; }
    public string Date { get; set; } = "2026-01-01-00-00";
    public bool IsNew { get; set; } = true;
    public string SenderId { get; init; } = RankingReward.SystemSenderId;
    public string SenderNick { get; init; } = SystemSenderNick;
    /// <summary>"i" item, "m" message, "v" visit.</summary>
    public string Kind { get; init; } = "m";
    public string Title { get; init; } = "";
    public string Text { get; init; } = "";
    /// <summary>Key + ":" + count entries joined by ',' (keys "gem", "gold", "heart" or an item id, and
    /// "url" and "img", which are no items); empty for none.</summary>
    public string Attachment { get; init; } = "";
    public bool Received { get; set; }
}
