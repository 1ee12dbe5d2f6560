using System.Globalization;
using Tessellink.Net;
using Tessellink.Progression;

namespace Tessellink.TestServer;

/// <summary>Everything the server keeps, in memory. Guarded by <see cref="Gate"/>.</summary>
public sealed partial class ServerState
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
        // A week of login rewards from table "item": gems (4) on odd days, growing, and hints (1) between.
        ["login_goods"] = DefaultLoginGoods,
        ["event_urls"] = "0",
    };
    /// <summary>The price list as the "db" reply carries it, with its version: one entry per item of the
    /// client's table "item" (hint 1, heart 2, gold 3, gem 4), priced by the first buy price of at least 1.</summary>
    public string ItemTable { get; set; } =
        "[{\"uid\":1,\"buy_gem\":0,\"buy_gold\":300,\"buy_heart\":0,\"sell_gem\":0,\"sell_gold\":150,\"sell_heart\":0,\"is_buy\":true,\"is_sell\":true}," +
        "{\"uid\":2,\"buy_gem\":5,\"buy_gold\":0,\"buy_heart\":0,\"sell_gem\":0,\"sell_gold\":0,\"sell_heart\":0,\"is_buy\":true,\"is_sell\":false}," +
        "{\"uid\":3,\"buy_gem\":10,\"buy_gold\":0,\"buy_heart\":0,\"sell_gem\":0,\"sell_gold\":0,\"sell_heart\":0,\"is_buy\":false,\"is_sell\":false}]";
    public string ItemTableVersion { get; set; } = "1";
    /// <summary>The package list: records by "pid" with their contents ("id:count,...") and price.</summary>
    public string Packages { get; set; } =
        "[{\"pid\":\"p1\",\"name\":\"힌트 꾸러미\",\"desc\":\"힌트 5개와 하트 3개를 한 번에!\",\"cost_per\":30,\"data\":\"1:5,2:3\"," +
        "\"buy_gem\":50,\"buy_gold\":0,\"buy_heart\":0,\"date_limite\":\"2027-01-31[23]\",\"img_url\":\"\",\"info_url\":\"https://example.com/tessellink/p1\"}," +
        "{\"pid\":\"p2\",\"name\":\"하트 가득 세트\",\"desc\":\"하트 10개와 힌트 10개\",\"cost_per\":40,\"data\":\"2:10,1:10\"," +
        "\"buy_gem\":90,\"buy_gold\":0,\"buy_heart\":0,\"date_limite\":\"2027-02-14[12]\",\"img_url\":\"\",\"info_url\":\"\"}]";
    public int InventoryMax { get; set; } = 50;
    /// <summary>The coupon codes, one for each verdict: "WELCOME" mails 10 gems, "OLDCOUPON" has expired, one
    /// of "SPRING" and "SUMMER" (pre-registration) and one of "EVENT1" and "EVENT2" may be used.</summary>
    public Dictionary<string, Coupon> Coupons { get; } = new(StringComparer.Ordinal)
    {
        ["WELCOME"] = new Coupon { Reward = "gem:10" },
        ["OLDCOUPON"] = new Coupon { Reward = "gem:10", Expired = true },
        ["SPRING"] = new Coupon { Reward = "gem:30", Kind = Coupon.PreRegistrationKind, Name = "봄" },
        ["SUMMER"] = new Coupon { Reward = "gem:30", Kind = Coupon.PreRegistrationKind, Name = "여름" },
        ["EVENT1"] = new Coupon { Reward = "gold:500", Kind = "event" },
        ["EVENT2"] = new Coupon { Reward = "gold:500", Kind = "event" },
    };
    /// <summary>Gems of the mail of a coupon code added from the command line.</summary>
    public const int AddedCouponGems = 100;
    /// <summary>The chat room's lines, oldest first, with the moment each was said (UTC).</summary>
    public List<(string Nick, string Text, DateTime Utc)> ChatHistory { get; } = new();
    /// <summary>How many of the newest lines the history reply carries.</summary>
    public const int ChatHistoryLength = 20;
    public BattleRooms Battle { get; } = new();
    public string OfferWallVersion { get; set; } = "1";
    /// <summary>Accounts deleted at their own request (KILL_ME), with the parting text each left.</summary>
    public List<(string AccountId, string Text)> PartingTexts { get; } = new();
    /// <summary>Mails the game asked the operators to send (MAIL_ADMIN): the account, the type (a kind word,
    /// or the address of a verification mail), the title and the text.</summary>
    public List<(string AccountId, string Type, string Title, string Text)> AdminMails { get; } = new();
    /// <summary>When set, "event_urls" lists these pictures (by the kind asked for) in place of its stored value.</summary>
    public BannerPictures? BannerPictures { get; set; }
    /// <summary>The gacha boxes by type: prize bundles ("id:qty,..." of the client's table "item": hint 1,
    /// heart 2, gold 3, gem 4) with their weights.</summary>
    public Dictionary<string, List<(string Bundle, int Weight)>> GachaBoxes { get; } = new(StringComparer.Ordinal)
    {
        ["normal"] = [("3:300", 40), ("1:3", 30), ("4:20", 15), ("2:3", 10), ("4:100,1:10", 5)],
    };
    /// <summary>Picks a draw: a number from 0 to below the box's total weight. Tests make it fixed.</summary>
    public Func<int, int> GachaRoll { get; set; } = n => Random.Shared.Next(n);
    /// <summary>The free-box charges ("heart2"): at most this many, one more every this many seconds.</summary>
    public int FreeBoxMax { get; set; } = 1;
    public const string FreeBoxValue = "heart2";
    /// <summary>The title of the mail that carries a draw whose items do not fit the inventory.</summary>
    public const string GachaMailTitle = "뽑기 보상";
    public int FreeBoxRefillSeconds { get; set; } = 1800;
    /// <summary>The offer wall's list text ("N|" and five fields a game); the stand-in games once the server has started.</summary>
    public string OfferWallList { get; set; } = "0|";
    /// <summary>The platform keys the offer-wall list was asked with, in order.</summary>
    public List<string> OfferWallKeys { get; } = new();
    /// <summary>The server's clock; the ranking season is measured from it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;
    /// <summary>The reward brackets of every board, as the "rank_msg" reply carries them before the season end.</summary>
    public string RankBrackets { get; set; } = "4|A위 이내|1|gem:300|A위 이내|3|gem:100|A% 이내|30|gem:50|A% 이내|100|gold:200";
    public const string DefaultLoginGoods = "7|Lo0|4:10|Lo1|1:2|Lo2|4:20|Lo3|1:3|Lo4|4:30|Lo5|1:5|Lo6|4:50";
    public const string LoginRewardValue = "login_reward";
    public const string LoginRewardTitle = "출석 보상";
    /// <summary>Whether logins pay the login calendar. The server run on its own does; tests that count
    /// mails or balances get none unless they ask.</summary>
    public bool PaysLoginRewards { get; set; }
    /// <summary>Days of the login calendar an account that joins has already been rewarded for.</summary>
    public int StartLoginRewardDays { get; set; }
    /// <summary>Item stacks ("id:count,...") every account that joins starts with.</summary>
    public string StartItems { get; set; } = "";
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

    /// <summary>Gems of the weekly ranking prize mail that every account gets when it joins; 0 for none.</summary>
    public int PrizeMailGems { get; set; }
    public const string PrizeMailText = "Your weekly ranking prize";

    /// <summary>Ordinary mails every account gets when it joins, for a look at the mail box; 0 for none.</summary>
    public int SampleMailCount { get; set; }
    public const int MaxSampleMails = 100;

    /// <summary>The mails the operators and other players might have sent, newest first: kind, sender,
    /// title, text and attachment. <see cref="AddSampleMails"/> takes them in turn.</summary>
    private static readonly (string Kind, string SenderId, string Nick, string Title, string Text, string Attachment)[] SampleMails =
    [
        ("i", RankingReward.SystemSenderId, Mail.SystemSenderNick, "Holiday gift box", "Happy holidays! Here is a little something for the harder chapters.", "gem:50,heart:3,1:5"),
        ("m", RankingReward.SystemSenderId, Mail.SystemSenderNick, "Welcome to Tessellink!", "Thank you for playing. New chapters open every month.", "url:127.0.0.1/news"),
        ("v", "U1042", "Mira", "visit", "Mira dropped by your board.", ""),
        ("i", RankingReward.SystemSenderId, Mail.SystemSenderNick, "Weekly login bonus", "Seven days in a row: well played!", "gold:200"),
        ("m", "U1077", "하늘", "같이 해요", "랭킹에서 만나요!", ""),
        ("i", RankingReward.SystemSenderId, Mail.SystemSenderNick, "Sorry for the downtime", "The server is back. Please accept these hints.", "1:10"),
    ];

    /// <summary>Gives <paramref name="account"/> <paramref name="count"/> of the sample mails, a day apart, the newest first.</summary>
    public void AddSampleMails(Account account, int count)
    {
        var newest = new DateTime(2026, 12, 24, 9, 30, 0);
        for (int i = 0; i < count; i++)
        {
            var m = SampleMails[i % SampleMails.Length];
            var mail = AddMail(account, m.Title, m.Text, m.Attachment, m.Kind, m.SenderId, m.Nick);
            mail.Date = newest.AddDays(-i).AddMinutes(-37 * i).ToString("yyyy-MM-dd-HH-mm", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Puts a mail in an account's box, by default from the system sender; the attachment is
    /// key + ":" + count entries joined by ',' (the keys "gem", "gold", "heart" or an item id).</summary>
    public Mail AddMail(Account account, string title, string text, string attachment = "", string kind = "i",
        string senderId = RankingReward.SystemSenderId, string senderNick = Mail.SystemSenderNick)
    {
        lock (Gate)
        {
            var mail = new Mail { Id = NewMailId(), Title = title, Text = text, Attachment = attachment, Kind = kind, SenderId = senderId, SenderNick = senderNick };
            account.Mails.Add(mail);
            return mail;
        }
    }

    /// <summary>The weekly ranking prize as the system sends it: the marker's kind and title, and the gems.</summary>
    public Mail AddPrizeMail(Account account, int gems)
    {
        var (kind, title) = PrizeKindAndTitle;
        return AddMail(account, title, PrizeMailText, RankingReward.GemKey + ":" + gems.ToString(CultureInfo.InvariantCulture), kind);
    }

    /// <summary>The list shows a mail's title field as kind + ":" + title, which for the prize is the marker.</summary>
    private static (string Kind, string Title) PrizeKindAndTitle
    {
        get
        {
            int colon = RankingReward.RankRewardMarker.IndexOf(':');
            return (RankingReward.RankRewardMarker[..colon], RankingReward.RankRewardMarker[(colon + 1)..]);
        }
    }

    /// <summary>The boards a ranking season resets; the others rank all-time totals.</summary>
    public static readonly IReadOnlyList<string> WeeklyBoards = ["score_week", "point_week"];
    private const string SeasonEndFormat = "yyyy-MM-dd-HH";

    /// <summary>The end of the ranking week running at <paramref name="utcNow"/>: the next Monday 00:00 UTC after it.</summary>
    public static DateTime SeasonEnd(DateTime utcNow)
    {
        int days = ((int)DayOfWeek.Monday - (int)utcNow.DayOfWeek + 7) % 7;
        if (days == 0) days = 7;
        return utcNow.Date.AddDays(days);
    }

    /// <summary>The "rank_msg" reply of a board: a weekly board's brackets and season end; an all-time board
    /// never ends a season, so it pays no brackets and has no end.</summary>
    public string RankInfo(string board) =>
        WeeklyBoards.Contains(board) ? RankBrackets + "|" + SeasonEnd(UtcNow()).ToString(SeasonEndFormat, CultureInfo.InvariantCulture) : "0|";

    private static readonly string[] SeedNames =
    [
        "Mira", "Jonas", "하늘", "Aiko", "Bruno", "Lena", "Tariq", "Sofia", "민준", "Elias",
        "Yuki", "Omar", "Clara", "Ravi", "Nora", "서연", "Felix", "Ines", "Kenji", "Maya",
    ];

    /// <summary>
    /// Adds <paramref name="count"/> players with nicknames and values on the boards "score_week",
    /// "ranking_sumScore", "point_week" and "point_best", for a look at the boards. The same count gives the same players and values every time.
    /// </summary>
    public void SeedPlayers(int count)
    {
        lock (Gate)
        {
            for (int i = 0; i < count; i++)
            {
                string nick = SeedNames[i % SeedNames.Length] + (i < SeedNames.Length ? "" : (i / SeedNames.Length + 1).ToString(CultureInfo.InvariantCulture));
                // No login matches an empty password, so nobody plays as a seeded player.
                var account = new Account { Id = NewAccountId(), WirePassword = "" };
                account.Values["nick"] = nick;
                // A spread of scores in no particular order, so the board's sorting shows.
                int week = 40 + (int)(Mix((uint)i) % 4960u);
                account.Values["score_week"] = week.ToString(CultureInfo.InvariantCulture);
                account.Values["ranking_sumScore"] = (week * (3 + i % 7) + 500).ToString(CultureInfo.InvariantCulture);
                account.Values["point_week"] = (week / 10 + i % 13).ToString(CultureInfo.InvariantCulture);
                account.Values["point_best"] = (week / 4 + 37 * (i % 11)).ToString(CultureInfo.InvariantCulture);
                Accounts[account.Id] = account;
            }
        }
    }

    /// <summary>A fixed scramble of the player's index, so seeded scores look drawn at random.</summary>
    private static uint Mix(uint x)
    {
        x = (x + 1) * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        return x ^ (x >> 13);
    }

    /// <summary>The mail key of an item of table "item": the currencies by name, other items by id.</summary>
    public static string MailKey(string itemId) => itemId switch
    {
        "4" => "gem",
        "3" => "gold",
        "2" => "heart",
        _ => itemId,
    };

    /// <summary>The login calendar's reward of day <paramref name="day"/> as "id:count", from "login_goods"
    /// (n, then n pairs "Lo" + day and "id:count"); null when the table has no such day.</summary>
    public (int Days, string? Reward) LoginGoods(int day)
    {
        var p = new MSG_paser(PublicValues.GetValueOrDefault("login_goods", ""), 0);
        if (!int.TryParse(p.NextToken(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0) return (0, null);
        string? reward = null;
        for (int i = 0; i < n; i++)
        {
            string dayToken = p.NextToken();
            string goods = p.NextToken();
            if (dayToken == "Lo" + day.ToString(CultureInfo.InvariantCulture)) reward = goods;
        }
        return (n, reward);
    }

    /// <summary>
    /// Pays the login calendar's next day at the account's first login of a server day (UTC): the day's
    /// reward goes to the mail box, where a reply lost on the way cannot lose it, and "login_reward" is
    /// set to that day's index in the calendar, which starts again after its last day. A later login the
    /// same day (a replay after a reconnect included) or one on an earlier day pays nothing.
    /// </summary>
    public Mail? GrantLoginReward(Account account)
    {
        if (!PaysLoginRewards) return null;
        lock (Gate)
        {
            var today = DateOnly.FromDateTime(UtcNow());
            if (account.LastLoginRewardDay is { } last && today <= last) return null;
            var (days, _) = LoginGoods(0);
            if (days <= 0) return null;
            int index = account.LoginRewardDays % days;
            account.LastLoginRewardDay = today;
            account.LoginRewardDays++;
            account.Values[LoginRewardValue] = index.ToString(CultureInfo.InvariantCulture);
            var (_, reward) = LoginGoods(index);
            int colon = reward?.IndexOf(':') ?? -1;
            if (reward == null || colon <= 0) return null;
            string attachment = MailKey(reward[..colon]) + reward[colon..];
            return AddMail(account, LoginRewardTitle, "DAY " + (index + 1).ToString(CultureInfo.InvariantCulture), attachment);
        }
    }

    /// <summary>Adds a line to the chat room, said now; returns the push that tells the room.</summary>
    public string AddChatLine(string nick, string text)
    {
        lock (Gate)
        {
            ChatHistory.Add((nick, text, UtcNow()));
            return WireProtocol.ChatMarker + WireProtocol.Quote(nick) + "|" + WireProtocol.Quote(text);
        }
    }

    /// <summary>Adds the charges that have come due on the server's clock since they were last counted.</summary>
    private void RefillFreeBoxes(Account me)
    {
        var now = UtcNow();
        while (me.FreeBoxes < FreeBoxMax && me.FreeBoxDue is { } due && due <= now)
        {
            me.FreeBoxes++;
            me.FreeBoxDue = me.FreeBoxes < FreeBoxMax ? due.AddSeconds(FreeBoxRefillSeconds) : null;
        }
        if (me.FreeBoxes >= FreeBoxMax) me.FreeBoxDue = null;
    }

    /// <summary>"count:seconds to the next:max" of an account's free-box charges, on the server's clock.</summary>
    public string FreeBoxTriple(Account me)
    {
        lock (Gate)
        {
            RefillFreeBoxes(me);
            int seconds = me.FreeBoxDue is { } due ? Math.Max(0, (int)Math.Ceiling((due - UtcNow()).TotalSeconds)) : 0;
            return me.FreeBoxes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString(CultureInfo.InvariantCulture) + ":" + FreeBoxMax.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Takes one charge when there is one; a full counter starts its refill timer with it.</summary>
    public bool SpendFreeBox(Account me)
    {
        lock (Gate)
        {
            RefillFreeBoxes(me);
            if (me.FreeBoxes <= 0) return false;
            if (me.FreeBoxes >= FreeBoxMax) me.FreeBoxDue = UtcNow().AddSeconds(FreeBoxRefillSeconds);
            me.FreeBoxes--;
            return true;
        }
    }

    public Account? FindByNick(string nick) => Accounts.Values.FirstOrDefault(a => a.Nick == nick && nick.Length > 0);
}
