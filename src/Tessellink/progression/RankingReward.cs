using System.Globalization;
using Tessellink.Net;

namespace Tessellink.Progression;

/// <summary>
/// The weekly rank-reward mail: how it is recognised, what it pays and which tier it stands for.
/// Any player can send a mail with any title, so the mail counts only when it also comes from the
/// server's system sender.
/// </summary>
public static class RankingReward
{
    /// <summary>The whole title field (kind and title) of the reward mail, agreed with the server.</summary>
    public const string RankRewardMarker = "i:WEEKLY_RANK_PRIZE";
    /// <summary>The sender id of the server's own mails.</summary>
    public const string SystemSenderId = "admin";
    /// <summary>The only item of the mail that pays: gems.</summary>
    public const string GemKey = "gem";
    /// <summary>Mails listed per look; the looks go on to the end of the box.</summary>
    public const int MailLookCount = 20;
    private const string ClaimedKey = "RANK_REWARD_CLAIMED";
    private const int ClaimedKept = 50;

    private static readonly Dictionary<int, string> Tiers = new()
    {
        [5] = "In 70~100%", [10] = "In 51~70%", [15] = "In 31~50%", [20] = "In 11~30%", [25] = "In 11nd~10%",
        [30] = "No.10", [35] = "No.9", [40] = "No.8", [45] = "No.7", [50] = "No.6",
        [100] = "No.5", [200] = "No.4", [300] = "No.3", [400] = "No.2", [500] = "No.1",
    };

    /// <summary>One mail as the mail list gives it.</summary>
    public sealed record MailRow(string Id, string Date, bool IsNew, string SenderId, string SenderNick, string Title, string Attachment);

    public static string TierLabel(int amount) => Tiers.TryGetValue(amount, out var label) ? label : string.Empty;

    /// <summary>The item the reward pays as written: the last non-empty item of the attachment; null when there is none.</summary>
    public static string? RewardItem(string attachment)
    {
        var items = attachment.Trim().Trim(',').Split(',');
        for (int i = items.Length - 1; i >= 0; i--)
        {
            var item = items[i].Trim();
            if (item.Length > 0) return item;
        }
        return null;
    }

    /// <summary>An item as key and amount; null when it has no whole-number amount after ':'.</summary>
    public static (string Key, int Value)? ReadItem(string? item)
    {
        if (item == null) return null;
        var parts = item.Split(':');
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return null;
        return (parts[0], value);
    }

    /// <summary>The item the reward pays, as key and amount; null when there is none or it has no amount.</summary>
    public static (string Key, int Value)? ReadAttachment(string attachment) => ReadItem(RewardItem(attachment));

    /// <summary>The gems an attachment pays: only a gem item, never gold or any other item.</summary>
    public static int GemsOf(string attachment) =>
        ReadAttachment(attachment) is { Key: GemKey, Value: > 0 } item ? item.Value : 0;

    /// <summary>The reward mail is the system's, titled with the marker, and still new.</summary>
    public static bool IsRewardMail(MailRow mail) =>
        mail.Title == RankRewardMarker && mail.SenderId == SystemSenderId && mail.IsNew;

    /// <summary>One page of the mail box: the box's mail count, how many mails the page listed, and the
    /// listed mails that can be used (a page may list more than it yields).</summary>
    public sealed record MailPage(int Total, int Listed, List<MailRow> Rows);

    /// <summary>The rows of a mail-list reply: the box's mail count, then seven fields per mail listed; a
    /// mail whose id could not go back in a request is left out.</summary>
    public static MailPage ReadMailList(MSG_paser reply)
    {
        var rows = new List<MailRow>();
        if (!int.TryParse(reply.NextToken(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)) return new MailPage(0, 0, rows);
        int listed = 0;
        for (; listed < count; listed++)
        {
            string id = reply.NextToken();
            if (id.Length == 0) break;
            var row = new MailRow(id, reply.NextToken(), IsTrue(reply.NextToken()), reply.NextToken(), reply.NextToken(), reply.NextToken(), reply.NextToken());
            if (ServerIds.Usable(id, "mail list")) rows.Add(row);
        }
        return new MailPage(count, listed, rows);
    }

    private static bool IsTrue(string flag) => flag.Equals("True", StringComparison.OrdinalIgnoreCase) || flag == "1";

    /// <summary>Mail ids whose reward was paid (or may have been, after a lost reply); never paid again.</summary>
    public static List<string> ClaimedIds() =>
        (Net_ST.LOADTEXT(ClaimedKey, "") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();

    public static void RememberClaimed(string mailId)
    {
        var ids = ClaimedIds();
        if (ids.Contains(mailId)) return;
        ids.Add(mailId);
        if (ids.Count > ClaimedKept) ids.RemoveRange(0, ids.Count - ClaimedKept);
        Net_ST.SAVETEXT(ClaimedKey, string.Join(",", ids));
    }

    /// <summary>A claim that was refused outright: the gems were not paid, so the mail may be claimed again.</summary>
    public static void ForgetClaimed(string mailId)
    {
        var ids = ClaimedIds();
        if (ids.Remove(mailId)) Net_ST.SAVETEXT(ClaimedKey, string.Join(",", ids));
    }
}
