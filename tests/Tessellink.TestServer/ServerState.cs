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
    /// <summary>The price list as the "db" reply carries it, with its version: one entry per item of the
    /// client's table "item" (hint 1, heart 2, gold 3, gem 4), priced by the first buy price of at least 1.</summary>
    public string ItemTable { get; set; } =
        "[{\"uid\":1,\"buy_gem\":0,\"buy_gold\":300,\"buy_heart\":0,\"sell_gem\":0,\"sell_gold\":150,\"sell_heart\":0,\"is_buy\":true,\"is_sell\":true}," +
        "{\"uid\":2,\"buy_gem\":5,\"buy_gold\":0,\"buy_heart\":0,\"sell_gem\":0,\"sell_gold\":0,\"sell_heart\":0,\"is_buy\":true,\"is_sell\":false}," +
        "{\"uid\":3,\"buy_gem\":0,\"buy_gold\":0,\"buy_heart\":0,\"sell_gem\":0,\"sell_gold\":0,\"sell_heart\":0,\"is_buy\":false,\"is_sell\":false}]";
    public string ItemTableVersion { get; set; } = "1";
    /// <summary>The package list: records by "pid" with their contents ("id:count,...") and price.</summary>
    public string Packages { get; set; } =
        "[{\"pid\":\"p1\",\"name\":\"힌트 꾸러미\",\"desc\":\"힌트 5개와 하트 3개\",\"cost_per\":30,\"data\":\"1:5,2:3\"," +
        "\"buy_gem\":50,\"buy_gold\":0,\"buy_heart\":0,\"date_limite\":\"2027-01-31[23]\",\"img_url\":\"\",\"info_url\":\"\"}]";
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
