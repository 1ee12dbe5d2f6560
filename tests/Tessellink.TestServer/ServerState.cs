using System.Globalization;

namespace Tessellink.TestServer;

/// <summary>Everything the server keeps, in memory. Guarded by <see cref="Gate"/>.</summary>
public sealed class ServerState
{
    public object Gate { get; } = new();
    public Dictionary<string, Account> Accounts { get; } = new(StringComparer.Ordinal);
    /// <summary>Public values by name; the reply is the name and this text.</summary>
    public Dictionary<string, string> PublicValues { get; } = new(StringComparer.Ordinal)
    {
        ["ver_and"] = "1",
        ["ver_ios"] = "1",
        ["quorvane_json"] = "{\"facebook_ad\":\"30:5\"}",
        ["banner_time"] = "3:60",
        ["login_goods"] = "7",
        ["event_urls"] = "0",
    };
    /// <summary>The item table as the "db" reply carries it, with its version.</summary>
    public string ItemTable { get; set; } = "[{\"uid\":1,\"name\":\"hint\",\"price\":\"gem:10\"},{\"uid\":2,\"name\":\"heart\",\"price\":\"gold:100\"}]";
    public string ItemTableVersion { get; set; } = "1";
    public string Packages { get; set; } = "[{\"pid\":\"p1\",\"price\":\"gem:50\",\"items\":\"1:5\"}]";
    public int InventoryMax { get; set; } = 50;
    public Dictionary<string, string> Coupons { get; } = new(StringComparer.Ordinal) { ["WELCOME"] = "gem:10" };
    public List<(string Nick, string Text)> ChatHistory { get; } = new();
    public List<string> PvpRooms { get; } = new() { "1", "2" };
    public string OfferWallVersion { get; set; } = "1";
    private int _nextAccount = 1000;
    private int _nextMail = 1;

    public string NewAccountId()
    {
        lock (Gate) return "U" + (_nextAccount++).ToString(CultureInfo.InvariantCulture);
    }

    public int NewMailId()
    {
        lock (Gate) return _nextMail++;
    }

    public Account? FindByNick(string nick) => Accounts.Values.FirstOrDefault(a => a.Nick == nick && nick.Length > 0);
}
