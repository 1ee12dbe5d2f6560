using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Tessellink.TestServer;

/// <summary>Answers each request of the catalogue from the server's state, in the forms the client reads.</summary>
internal sealed class CommandHandler(ServerState state)
{
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Q(string? v) => WireProtocol.Quote(v) ?? "";
    private static Answer Reply(string payload) => Answer.Reply(payload);

    public Answer Handle(ServerConnection c, string command, string payload)
    {
        var p = new MSG_paser(payload, 0);
        lock (state.Gate)
        {
            switch (command)
            {
                case "ge_pu": return PublicValue(p);
                case "jo": return Join(p);
                case "login": return Login(c, p, null);
                case "login_s": return SocialLogin(c, p);
                case "login_p": return Answer.Message(13);
                case "logout":
                    c.AccountId = null;
                    return Reply("");
            }
            if (c.AccountId == null || !state.Accounts.TryGetValue(c.AccountId, out var me)) return Answer.Error(11);
            if (me.SessionConnection != c.Id)
            {
                c.AccountId = null;
                return Answer.Message(4);
            }
            return command switch
            {
                "ge" => Reply(string.Join("|", Fields(p).Select(n => Q(me.Values.GetValueOrDefault(n, ""))))),
                "se" or "se_hush" => SetValues(me, p),
                "ad" => AddValue(me, p),
                "log_add" or "log_mid" or "log_max" or "log_pattern" or "pay_ad" => Reply(""),
                "pakage" => Package(me, p),
                "inven" => Inventory(me, p),
                "m_l" => MailList(me, p),
                "m_g" => MailGet(me, p),
                "m_r" => MailRead(me, p),
                "m_d" => MailDelete(me, p),
                "m_s_nick" => MailSend(me, p),
                "m_s_admin" => Reply("ok"),
                "coupon" => Coupon(me, p),
                "rank_msg" => Reply(state.RankInfo(p.NextToken())),
                "rank_my" => RankMy(me, p),
                "gacha_msg" => Reply("2|hint x1|hint x3"),
                "gacha" => Reply("ok"),
                "friend" => Friend(me, p),
                "chat" => Chat(me, p),
                "pvp" => Pvp(p),
                "offerwall" => OfferWall(p),
                "li" => Link(me, p),
                "KILL_ME" => Kill(me, c),
                _ => Answer.Error(1),
            };
        }
    }

    private static List<string> Fields(MSG_paser p)
    {
        var list = new List<string>();
        while (p.seek_old != -1) list.Add(p.NextToken());
        return list;
    }

    private Answer PublicValue(MSG_paser p)
    {
        string name = p.NextToken();
        if (name == "my_name") return Reply("my_name|" + state.NewAccountId());
        return Reply(name + "|" + state.PublicValues.GetValueOrDefault(name, ""));
    }

    private Answer Join(MSG_paser p)
    {
        string id = p.NextToken();
        string password = p.NextToken();
        if (id.Length == 0 || password.Length == 0) return Answer.Message(12);
        if (state.Accounts.ContainsKey(id)) return Answer.Message(15);
        var account = new Account { Id = id, WirePassword = password };
        account.Values["gem"] = "100";
        account.Values["gold"] = "20";
        state.Accounts[id] = account;
        // The prize comes first, where the ranking page looks for it.
        if (state.PrizeMailGems > 0) state.AddPrizeMail(account, state.PrizeMailGems);
        state.AddSampleMails(account, state.SampleMailCount);
        account.LoginRewardDays = state.StartLoginRewardDays;
        AddItems(account, ParseItems(state.StartItems));
        return Reply(id);
    }

    private Answer Login(ServerConnection c, MSG_paser p, Account? social)
    {
        Account? account = social;
        if (account == null)
        {
            string id = p.NextToken();
            string password = p.NextToken();
            if (!state.Accounts.TryGetValue(id, out account)) return Answer.Message(13);
            if (password.Length == 0 || account.WirePassword != password) return Answer.Message(18);
        }
        account.SessionConnection = c.Id;
        c.AccountId = account.Id;
        state.GrantLoginReward(account);
        var fields = new string[12];
        Array.Fill(fields, "");
        fields[0] = account.Id;
        fields[4] = Q(account.Nick);
        fields[6] = N(account.IntValue("gem"));
        fields[7] = N(account.IntValue("gold"));
        fields[8] = account.Hearts;
        fields[11] = account.Mails.Any(m => m.IsNew) ? "True" : "False";
        return Reply(string.Join("|", fields));
    }

    private Answer SocialLogin(ServerConnection c, MSG_paser p)
    {
        string type = p.NextToken();
        string id = p.NextToken();
        var account = state.Accounts.Values.FirstOrDefault(a => a.SocialType == type && a.SocialId == id);
        return account == null ? Answer.Message(13) : Login(c, p, account);
    }

    private Answer Link(Account me, MSG_paser p)
    {
        string type = p.NextToken();
        string id = p.NextToken();
        bool delete = p.NextToken() == "del";
        if (delete)
        {
            me.SocialType = me.SocialId = null;
            return Reply("ok");
        }
        if (state.Accounts.Values.Any(a => a != me && a.SocialType == type && a.SocialId == id)) return Answer.Message(15);
        me.SocialType = type;
        me.SocialId = id;
        return Reply("ok");
    }

    private Answer Kill(Account me, ServerConnection c)
    {
        state.Accounts.Remove(me.Id);
        c.AccountId = null;
        return Reply("ok");
    }

    private Answer SetValues(Account me, MSG_paser p)
    {
        var fields = Fields(p);
        if (fields.Count % 2 != 0) return Answer.Message(12);
        for (int i = 0; i < fields.Count; i += 2)
            if (fields[i] == "nick" && state.Accounts.Values.Any(a => a != me && a.Nick == fields[i + 1])) return Answer.Message(15);
        for (int i = 0; i < fields.Count; i += 2) me.Values[fields[i]] = fields[i + 1];
        return Reply("ok");
    }

    private Answer AddValue(Account me, MSG_paser p)
    {
        string name = p.NextToken();
        if (!int.TryParse(p.NextToken(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int by)) return Answer.Message(12);
        me.Values[name] = N(me.IntValue(name) + by);
        return Reply("ok");
    }

    // ---- inventory ------------------------------------------------------------------------------

    private static string Money(Account me) => N(me.IntValue("gem")) + "|" + N(me.IntValue("gold")) + "|" + me.Hearts;

    private string InventoryJson(Account me)
    {
        var list = new JsonArray();
        foreach (var (id, count) in me.Items) list.Add(new JsonObject { ["id"] = N(id), ["count"] = N(count) });
        return new JsonObject { ["max"] = N(state.InventoryMax), ["item_list"] = list }.ToJsonString();
    }

    private static List<(int Id, int Count)> ParseItems(string items)
    {
        var list = new List<(int, int)>();
        foreach (var pair in items.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int id) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int n) && n > 0)
                list.Add((id, n));
            else return new List<(int, int)>();
        }
        return list;
    }

    /// <summary>The price of one item of the price list: the first buy price of at least 1, in gems, gold or hearts.</summary>
    private (string Currency, int Amount)? PriceOf(int id)
    {
        if (JsonNode.Parse(state.ItemTable) is not JsonArray table) return null;
        var item = table.FirstOrDefault(i => i?["uid"]?.ToString() == N(id));
        return item?["is_buy"]?.GetValue<bool>() == true ? PriceRule(item) : null;
    }

    private static (string Currency, int Amount)? PriceRule(JsonNode? record)
    {
        foreach (var (key, currency) in new[] { ("buy_gem", "gem"), ("buy_gold", "gold"), ("buy_heart", "heart") })
            if (record?[key] is JsonValue v && v.TryGetValue(out int amount) && amount >= 1) return (currency, amount);
        return null;
    }

    private bool Pay(Account me, string currency, int amount)
    {
        if (me.IntValue(currency) < amount) return false;
        me.Values[currency] = N(me.IntValue(currency) - amount);
        return true;
    }

    private bool AddItems(Account me, List<(int Id, int Count)> items)
    {
        var kinds = new HashSet<int>(me.Items.Keys);
        foreach (var (id, _) in items) kinds.Add(id);
        if (kinds.Count > state.InventoryMax) return false;
        foreach (var (id, count) in items) me.Items[id] = me.Items.GetValueOrDefault(id) + count;
        return true;
    }

    private Answer Inventory(Account me, MSG_paser p)
    {
        string sub = p.NextToken();
        switch (sub)
        {
            case "db":
                string version = p.NextToken();
                return version == state.ItemTableVersion
                    ? Reply("db||" + state.ItemTableVersion)
                    : Reply("db|" + Q(state.ItemTable) + "|" + state.ItemTableVersion);
            case "now":
                return Reply("now|" + Money(me) + "|" + InventoryJson(me));
            case "money":
                return Reply("money|" + Money(me));
            case "buy":
            {
                var items = ParseItems(p.NextToken());
                if (items.Count == 0) return Reply("buy|fail");
                foreach (var (id, count) in items)
                {
                    if (PriceOf(id) is not var (currency, amount)) return Reply("buy|fail");
                    if (!Pay(me, currency, amount * count)) return Reply("buy|lack_" + currency);
                }
                return AddItems(me, items) ? Reply("buy|ok|" + Money(me) + "|" + InventoryJson(me)) : Reply("buy|full");
            }
            case "sell":
            {
                var items = Summed(ParseItems(p.NextToken()));
                // All or nothing: every item held in the quantity asked and for sale, or no sale at all.
                if (items.Count == 0 || items.Any(i => me.Items.GetValueOrDefault(i.Id) < i.Count || SellEntry(i.Id) == null)) return Reply("sell|fail");
                foreach (var (id, count) in items)
                {
                    Take(me, id, count);
                    var entry = SellEntry(id)!;
                    foreach (var (key, currency) in new[] { ("sell_gem", "gem"), ("sell_gold", "gold") })
                        if (entry[key] is JsonValue v && v.TryGetValue(out int unit) && unit > 0) me.Values[currency] = N(me.IntValue(currency) + unit * count);
                    if (entry["sell_heart"] is JsonValue h && h.TryGetValue(out int hearts) && hearts > 0) me.Hearts = AddHearts(me.Hearts, hearts * count);
                }
                return Reply("sell|ok|" + Money(me) + "|" + InventoryJson(me));
            }
            case "use":
            case "del":
            {
                var items = Summed(ParseItems(p.NextToken()));
                if (items.Count == 0 || items.Any(i => me.Items.GetValueOrDefault(i.Id) < i.Count)) return Reply(sub + "|fail");
                foreach (var (id, count) in items) Take(me, id, count);
                return Reply(sub + "|ok|" + Money(me) + "|" + InventoryJson(me));
            }
            case "add":
                return AddItems(me, ParseItems(p.NextToken())) ? Reply("add|ok|" + Money(me) + "|" + InventoryJson(me)) : Reply("add|fail");
            default:
                return Answer.Error(1);
        }
    }

    /// <summary>One entry per item, so an item named twice is checked for the quantity of both.</summary>
    private static List<(int Id, int Count)> Summed(List<(int Id, int Count)> items) =>
        items.GroupBy(i => i.Id).Select(g => (g.Key, g.Sum(i => i.Count))).ToList();

    private static void Take(Account me, int id, int count)
    {
        me.Items[id] -= count;
        if (me.Items[id] == 0) me.Items.Remove(id);
    }

    /// <summary>The price entry of an item the price list lets players sell; null for any other.</summary>
    private JsonNode? SellEntry(int id)
    {
        if (JsonNode.Parse(state.ItemTable) is not JsonArray table) return null;
        var item = table.FirstOrDefault(i => i?["uid"]?.ToString() == N(id));
        return item?["is_sell"] is JsonValue v && v.TryGetValue(out bool sell) && sell ? item : null;
    }

    private Answer Package(Account me, MSG_paser p)
    {
        string sub = p.NextToken();
        if (sub == "db") return Reply("db|" + Q(state.Packages));
        if (sub != "buy") return Answer.Error(1);
        string pid = p.NextToken();
        if (JsonNode.Parse(state.Packages) is not JsonArray packages) return Reply("buy|fail");
        var package = packages.FirstOrDefault(x => x?["pid"]?.ToString() == pid);
        if (PriceRule(package) is not var (currency, amount)) return Reply("buy|fail");
        if (!Pay(me, currency, amount)) return Reply("buy|lack_" + currency);
        AddItems(me, ParseItems(package?["data"]?.ToString() ?? ""));
        return Reply("buy|ok|" + Money(me) + "|" + InventoryJson(me));
    }

    // ---- mail -----------------------------------------------------------------------------------

    private static string KindTitle(Mail m) => Q(m.Kind + ":" + m.Title);

    private Answer MailList(Account me, MSG_paser p)
    {
        int.TryParse(p.NextToken(), CultureInfo.InvariantCulture, out int start);
        int.TryParse(p.NextToken(), CultureInfo.InvariantCulture, out int length);
        var sb = new StringBuilder(N(me.Mails.Count));
        foreach (var m in me.Mails.Skip(Math.Max(0, start)).Take(Math.Max(0, length)))
            sb.Append('|').Append(N(m.Id)).Append('|').Append(m.Date).Append('|').Append(m.IsNew ? "True" : "False")
              .Append('|').Append(m.SenderId).Append('|').Append(Q(m.SenderNick)).Append('|').Append(KindTitle(m))
              .Append('|').Append(m.Received ? "" : m.Attachment);
        return Reply(sb.ToString());
    }

    private Mail? FindMail(Account me, string id) => me.Mails.FirstOrDefault(m => N(m.Id) == id);

    private Answer MailGet(Account me, MSG_paser p)
    {
        var m = FindMail(me, p.NextToken());
        if (m == null) return Answer.Message(12);
        // The detail only: the mail stays new until its attachments are received.
        return Reply(m.Date + "|" + m.SenderId + "|" + Q(m.SenderNick) + "|" + KindTitle(m) + "|" + Q(m.Text) + "|" + (m.Received ? "" : m.Attachment));
    }

    private Answer MailRead(Account me, MSG_paser p)
    {
        // One request naming a mail twice still pays it once.
        var mails = Fields(p).Distinct(StringComparer.Ordinal).Select(id => FindMail(me, id)).OfType<Mail>().Where(m => !m.Received).ToList();
        var entries = mails.SelectMany(m => AttachmentEntries(m.Attachment)).ToList();
        var items = new List<(int Id, int Count)>();
        foreach (var (key, count) in entries)
            if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) items.Add((id, count));
        if (!AddItems(me, items)) return Reply("fail");
        foreach (var (key, count) in entries)
        {
            if (key is "gem" or "gold") me.Values[key] = N(me.IntValue(key) + count);
            else if (key == "heart") me.Hearts = AddHearts(me.Hearts, count);
        }
        foreach (var m in mails) { m.Received = true; m.IsNew = false; }
        return Reply("ok");
    }

    /// <summary>The paying entries of a mail's attachment: key and the count between the first and the
    /// second ':'; links, pictures and entries without a whole positive count pay nothing.</summary>
    private static List<(string Key, int Count)> AttachmentEntries(string attachment)
    {
        var list = new List<(string, int)>();
        foreach (var entry in attachment.Trim().Trim(',').Split(','))
        {
            var parts = entry.Trim().Split(':');
            if (parts.Length < 2 || parts[0] is "url" or "img") continue;
            if (int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count > 0) list.Add((parts[0], count));
        }
        return list;
    }

    /// <summary>Raises the first heart count of "count:seconds:max:count2:seconds2:max2".</summary>
    private static string AddHearts(string hearts, int by)
    {
        var parts = hearts.Split(':');
        if (int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count)) parts[0] = N(count + by);
        return string.Join(":", parts);
    }

    private Answer MailDelete(Account me, MSG_paser p)
    {
        var ids = Fields(p).ToHashSet();
        me.Mails.RemoveAll(m => ids.Contains(N(m.Id)));
        return Reply("");
    }

    private Answer MailSend(Account me, MSG_paser p)
    {
        string to = p.NextToken();
        string from = p.NextToken();
        string title = p.NextToken();
        string text = p.NextToken();
        var target = state.FindByNick(to);
        if (target == null) return Reply("fail");
        target.Mails.Add(new Mail { Id = state.NewMailId(), SenderId = me.Id, SenderNick = from, Title = title, Text = text });
        return Reply("ok");
    }

    // ---- coupons and rankings -------------------------------------------------------------------

    private Answer Coupon(Account me, MSG_paser p)
    {
        string code = p.NextToken();
        if (!state.Coupons.TryGetValue(code, out var reward)) return Reply("fake");
        if (!me.UsedCoupons.Add(code)) return Reply("used");
        var parts = reward.Split(':');
        if (parts.Length == 2 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int n)) me.Values[parts[0]] = N(me.IntValue(parts[0]) + n);
        return Reply("success");
    }

    private Answer RankMy(Account me, MSG_paser p)
    {
        string board = p.NextToken();
        int.TryParse(p.NextToken(), CultureInfo.InvariantCulture, out int start);
        int.TryParse(p.NextToken(), CultureInfo.InvariantCulture, out int length);
        var ranked = state.Accounts.Values.Where(a => a.Values.ContainsKey(board))
            .OrderByDescending(a => a.IntValue(board)).ThenBy(a => a.Id, StringComparer.Ordinal).ToList();
        int place = ranked.IndexOf(me) + 1;
        var rows = ranked.Skip(Math.Max(0, start)).Take(Math.Max(0, length)).ToList();
        var sb = new StringBuilder();
        sb.Append(N(place)).Append(':').Append(N(me.IntValue(board))).Append('|').Append(N(ranked.Count)).Append('|').Append(N(rows.Count));
        foreach (var a in rows) sb.Append('|').Append(Q(a.Nick)).Append('|').Append(N(a.IntValue(board)));
        return Reply(sb.ToString());
    }

    // ---- friends, chat, battle room, offer wall -------------------------------------------------

    private Answer Friend(Account me, MSG_paser p)
    {
        string sub = p.NextToken();
        string nick = p.NextToken();
        switch (sub)
        {
            case "my_list":
            case "req_list":
                var names = sub == "my_list" ? me.Friends : me.FriendRequests;
                var sb = new StringBuilder(sub).Append("|20|").Append(N(names.Count));
                foreach (var n in names) sb.Append('|').Append(Q(n)).Append("|0|ko|1");
                return Reply(sb.ToString());
            case "send":
                var target = state.FindByNick(nick);
                if (target == null) return Reply("send|fail");
                if (target.FriendRequests.Count >= 20) return Reply("send|over");
                if (!target.FriendRequests.Contains(me.Nick)) target.FriendRequests.Add(me.Nick);
                return Reply("send|ok");
            case "accept":
                var from = state.FindByNick(nick);
                if (from == null || !me.FriendRequests.Remove(nick)) return Reply("accept|fail");
                me.Friends.Add(nick);
                from.Friends.Add(me.Nick);
                return Reply("accept|ok");
            case "denied":
                me.FriendRequests.Remove(nick);
                return Reply("denied|ok");
            case "delete":
                me.Friends.Remove(nick);
                state.FindByNick(nick)?.Friends.Remove(me.Nick);
                return Reply("delete|ok");
            case "msg":
                return Reply(state.FindByNick(nick) == null ? "fail" : "ok");
            default:
                return Answer.Error(1);
        }
    }

    private Answer Chat(Account me, MSG_paser p)
    {
        string sub = p.NextToken();
        switch (sub)
        {
            case "history":
                var sb = new StringBuilder("history");
                foreach (var (nick, text) in state.ChatHistory.TakeLast(20)) sb.Append('|').Append(Q(nick)).Append('|').Append(Q(text)).Append('|');
                sb.Append('|');
                return Reply(sb.ToString());
            case "send":
                string message = p.NextToken();
                state.ChatHistory.Add((me.Nick, message));
                var line = WireProtocol.ChatMarker + Q(me.Nick) + "|" + Q(message);
                return new Answer("send", null, line);
            case "block":
                return Reply("block|ok");
            default:
                return Answer.Error(1);
        }
    }

    private Answer Pvp(MSG_paser p)
    {
        string sub = p.NextToken();
        return sub switch
        {
            "rooms" => Reply("rooms|" + string.Join(",", state.PvpRooms)),
            "in" => Reply("in|ok|1500"),
            "out" => Reply("out|ok"),
            "end" or "msg" => Reply(""),
            _ => Answer.Error(1),
        };
    }

    private Answer ListOfferWall(string platformKey)
    {
        state.OfferWallKeys.Add(platformKey);
        return Reply("list|" + state.OfferWallList);
    }

    private Answer OfferWall(MSG_paser p) => p.NextToken() switch
    {
        "ver" => Reply("ver|" + state.OfferWallVersion),
        "list" => ListOfferWall(p.NextToken()),
        "install" => Reply(""),
        _ => Answer.Error(1),
    };
}
