/*
 * Turns one client request into an answer by reading and changing the shared server state. Handle
 * parses the payload, takes the state's gate, serves the commands that need no login, checks the
 * connection's session and then hands the rest to one method per command. Those methods take their
 * fields from the same parser in turn, so the order of the NextToken calls is the wire format.
 * Item gains go through AddItems and mixed rewards through PayEntries, which check for room before
 * they change anything. Battle commands are passed on to the battle rooms, whose pushes travel
 * back beside the reply.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tessellink.Net;
using Tessellink.Social;

namespace Tessellink.TestServer;

/// <summary>Answers each request of the catalogue from the server's state, in the forms the client reads.</summary>
internal sealed class CommandHandler(ServerState state)
{
    /// <summary>
    /// Invariant culture keeps the digits and the minus sign the same on the wire whatever the
    /// locale of the machine.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Goes around free text that is placed between '|' separators. A null result becomes an empty
    /// string, so the field keeps its place in the reply.
    /// </summary>
    private static string Q(string? v) => WireProtocol.Quote(v) ?? "";
    private static Answer Reply(string payload) => Answer.Reply(payload);

    /// <summary>
    /// The gate is held for the whole request, so the methods called from here read and change the
    /// state without taking a lock. A check and the change that relies on it must therefore stay
    /// inside one call.
    /// </summary>
    public Answer Handle(ServerConnection c, string command, string payload)
    {
        var p = new MSG_paser(payload, 0);
        lock (state.Gate)
        {
            // These commands work without a login. Any other command drops out of this switch and
            // meets the session checks below.
            switch (command)
            {
                case "ge_pu": return PublicValue(p);
                case "jo": return Join(p);
                case "login": return Login(c, p, null);
                case "login_s": return SocialLogin(c, p);
                // Answers with the message Login gives for an unknown account, without reading the
                // payload.
                case "login_p": return Answer.Message(13);
                case "logout":
                    if (c.AccountId != null && state.Accounts.TryGetValue(c.AccountId, out var leaving)) leaving.Online = false;
                    c.AccountId = null;
                    return Reply("");
            }
            // Covers a connection that has not logged in as well as one whose account has since
            // been removed, as Kill does.
            if (c.AccountId == null || !state.Accounts.TryGetValue(c.AccountId, out var me)) return Answer.Error(11);
            // Login stores the connection's number in the account, so a later login elsewhere
            // takes the session over. If connection 3 logs in and then connection 5 does, the next
            // request on 3 is answered with message 4 and forgets its account; the one after that
            // gets error 11.
            if (me.SessionConnection != c.Id)
            {
                c.AccountId = null;
                return Answer.Message(4);
            }
            // The "ge" arm answers one value for each name asked, in the same order, and an
            // unknown name gives an empty field so that positions still match. The log commands
            // are acknowledged and record nothing.
            return command switch
            {
                "ge" => Reply(string.Join("|", Fields(p).Select(n => Q(n == FreeBoxValue ? state.FreeBoxTriple(me) : me.Values.GetValueOrDefault(n, ""))))),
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
                "m_s_admin" => AdminMail(me, p),
                "coupon" => Coupon(me, p),
                "rank_msg" => Reply(state.RankInfo(p.NextToken())),
                "rank_my" => RankMy(me, p),
                "gacha_msg" => GachaList(p),
                "gacha" => GachaDraw(me, p),
                "friend" => Friend(me, p),
                "chat" => Chat(me, p),
                "pvp" => Pvp(c, me, p),
                "offerwall" => OfferWall(p),
                "li" => Link(me, p),
                "KILL_ME" => Kill(me, c, p),
                _ => Answer.Error(1),
            };
        }
    }

    /// <summary>
    /// Takes what is left in the parser, so fields read earlier are not in the list. The loop ends
    /// on the parser's own end mark and not on an empty token, which keeps empty fields and their
    /// positions.
    /// </summary>
    private static List<string> Fields(MSG_paser p)
    {
        var list = new List<string>();
        while (p.seek_old != -1) list.Add(p.NextToken());
        return list;
    }

    private Answer PublicValue(MSG_paser p)
    {
        string name = p.NextToken();
        // Each request for this name draws a fresh id from the state instead of reading a stored
        // value.
        if (name == "my_name") return Reply("my_name|" + state.NewAccountId());
        // Without banner pictures this name falls through to the stored public values like any
        // other. A name that is not stored there gets an empty value.
        if (name == "event_urls" && state.BannerPictures is { } pictures) return Reply(name + "|" + pictures.EventUrls(p.NextToken()));
        return Reply(name + "|" + state.PublicValues.GetValueOrDefault(name, ""));
    }

    /// <summary>
    /// Only creates the account. The connection is not logged in by it, so the client still has to
    /// send a login.
    /// </summary>
    private Answer Join(MSG_paser p)
    {
        string id = p.NextToken();
        string password = p.NextToken();
        if (id.Length == 0 || password.Length == 0) return Answer.Message(12);
        if (state.Accounts.ContainsKey(id)) return Answer.Message(15);
        // The password is kept in the form it arrived in, because Login compares it as text with
        // what the client sends then.
        var account = new Account { Id = id, WirePassword = password };
        account.Values["gem"] = "100";
        account.Values["gold"] = "20";
        state.Accounts[id] = account;
        // The prize comes first, where the ranking page looks for it.
        if (state.PrizeMailGems > 0) state.AddPrizeMail(account, state.PrizeMailGems);
        state.AddSampleMails(account, state.SampleMailCount);
        state.AddStartFriends(account, state.StartFriendCount);
        account.LoginRewardDays = state.StartLoginRewardDays;
        // ParseItems gives an empty list for malformed text and AddItems is all or nothing, so the
        // account starts with the whole set or with no items.
        AddItems(account, ParseItems(state.StartItems));
        return Reply(id);
    }

    /// <summary>
    /// Serves both kinds of login. With social null the id and password are read here; otherwise
    /// SocialLogin has found the account and already consumed the type and id, so the parser stands
    /// at the next field.
    /// </summary>
    private Answer Login(ServerConnection c, MSG_paser p, Account? social)
    {
        Account? account = social;
        if (account == null)
        {
            string id = p.NextToken();
            string password = p.NextToken();
            if (!state.Accounts.TryGetValue(id, out account)) return Answer.Message(13);
            // An empty password is refused before the comparison, so it cannot match whatever the
            // account holds.
            if (password.Length == 0 || account.WirePassword != password) return Answer.Message(18);
        }
        // The social login's token comes before the language.
        if (social != null) p.NextToken();
        state.LoggedIn(account, p.NextToken());
        // Both links are needed: the account names the connection that owns its session, and the
        // connection names its account. Handle compares the two on later requests.
        account.SessionConnection = c.Id;
        c.AccountId = account.Id;
        // Runs before the reply is built, so the balances, hearts and mail flag below are read
        // after whatever the reward changed.
        state.GrantLoginReward(account);
        // The client reads this reply by position, so there are twelve fields even though only
        // some are filled. Moving an index moves the value the client sees.
        var fields = new string[12];
        Array.Fill(fields, "");
        fields[0] = account.Id;
        fields[4] = Q(account.Nick);
        fields[6] = N(account.IntValue("gem"));
        fields[7] = N(account.IntValue("gold"));
        fields[8] = HeartsOf(account);
        fields[11] = account.Mails.Any(m => m.IsNew) ? "True" : "False";
        return Reply(string.Join("|", fields));
    }

    private Answer SocialLogin(ServerConnection c, MSG_paser p)
    {
        string type = p.NextToken();
        string id = p.NextToken();
        // Both the type and the id must match. Link refuses a pair that another account holds,
        // which is why taking the first match is enough.
        var account = state.Accounts.Values.FirstOrDefault(a => a.SocialType == type && a.SocialId == id);
        return account == null ? Answer.Message(13) : Login(c, p, account);
    }

    private Answer Link(Account me, MSG_paser p)
    {
        string type = p.NextToken();
        string id = p.NextToken();
        // The type and id are read even for a deletion, because the "del" word comes after them.
        bool delete = p.NextToken() == "del";
        if (delete)
        {
            me.SocialType = me.SocialId = null;
            return Reply("ok");
        }
        // The account itself is left out of the search, so linking the same pair again succeeds. A
        // different free pair replaces the old one, since an account holds a single pair.
        if (state.Accounts.Values.Any(a => a != me && a.SocialType == type && a.SocialId == id)) return Answer.Message(15);
        me.SocialType = type;
        me.SocialId = id;
        return Reply("ok");
    }

    private Answer Kill(Account me, ServerConnection c, MSG_paser p)
    {
        // The id and the text are noted before the account goes, and they stay in the state after
        // it.
        state.PartingTexts.Add((me.Id, p.NextToken()));
        state.Accounts.Remove(me.Id);
        // With the account cleared, the next request on this connection that needs a login gets
        // error 11.
        c.AccountId = null;
        return Reply("ok");
    }

    /// <summary>A mail for the operators to send: the type (a kind word, or the address of a verification
    /// mail), then the title and the text, each one field.</summary>
    private Answer AdminMail(Account me, MSG_paser p)
    {
        string type = p.NextToken();
        string title = p.NextToken();
        string text = p.NextToken();
        // A field left over after the third means the request does not have the expected shape, so
        // it is refused before anything is stored.
        if (p.seek_old != -1) return Answer.Message(12);
        state.AdminMails.Add((me.Id, type, title, text));
        return Reply("ok");
    }

    /// <summary>
    /// Stores name and value pairs: "level|3|stage|7" gives four fields, read at i = 0 and i = 2.
    /// The nickname check runs over all pairs before the first write, so a refused request changes
    /// nothing. When a name comes twice, the later value stays.
    /// </summary>
    private Answer SetValues(Account me, MSG_paser p)
    {
        var fields = Fields(p);
        // An odd count means a name without a value, and fields[i + 1] would run past the end of
        // the list.
        if (fields.Count % 2 != 0) return Answer.Message(12);
        for (int i = 0; i < fields.Count; i += 2)
            if (fields[i] == "nick" && state.Accounts.Values.Any(a => a != me && a.Nick == fields[i + 1])) return Answer.Message(15);
        // The free-box charges are the server's own: an uploaded copy, however it reads, changes nothing.
        for (int i = 0; i < fields.Count; i += 2)
            if (fields[i] != FreeBoxValue) me.Values[fields[i]] = fields[i + 1];
        return Reply("ok");
    }

    private Answer AddValue(Account me, MSG_paser p)
    {
        string name = p.NextToken();
        // A leading sign is allowed, so "-3" lowers the value by three. Text that is not a whole
        // number in int range is refused and nothing changes.
        if (!int.TryParse(p.NextToken(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int by)) return Answer.Message(12);
        // The charges are not an ordinary stored value, so this name leaves before the general
        // addition below.
        if (name == FreeBoxValue) return SpendFreeBox(me, by);
        me.Values[name] = N(me.IntValue(name) + by);
        return Reply("ok");
    }

    // ---- free boxes and gacha -------------------------------------------------------------------

    public const string FreeBoxValue = ServerState.FreeBoxValue;
    /// <summary>The names the server's result texts give the items of table "item".</summary>
    private static readonly Dictionary<string, string> ItemNames = new(StringComparer.Ordinal) { ["1"] = "힌트", ["2"] = "하트", ["3"] = "골드", ["4"] = "별" };

    /// <summary>The six heart numbers, the second triple being the free-box charges.</summary>
    private string HeartsOf(Account me)
    {
        // For "3:120:5:1:60:2" the first three parts, "3:120:5", are kept and the rest is replaced
        // by the triple the state works out now. Text with fewer than six parts has no full second
        // triple and is returned as it is.
        var parts = me.Hearts.Split(':');
        if (parts.Length < 6) return me.Hearts;
        return string.Join(":", parts.Take(3)) + ":" + state.FreeBoxTriple(me);
    }

    /// <summary>One charge is taken, and only when there is one; nothing else moves the charges from outside.</summary>
    private Answer SpendFreeBox(Account me, int by) =>
        by == -1 && state.SpendFreeBox(me) ? Reply("ok") : Answer.Message(12);

    private Answer GachaList(MSG_paser p)
    {
        if (!state.GachaBoxes.TryGetValue(p.NextToken(), out var box)) return Answer.Message(12);
        // The number of bundles comes first, then a bundle and its weight for each: two bundles
        // give "2|1:5|70|3:100|30". Bundles are not quoted, so their text must not contain '|'.
        var sb = new StringBuilder(N(box.Count));
        foreach (var (bundle, weight) in box) sb.Append('|').Append(bundle).Append('|').Append(N(weight));
        return Reply(sb.ToString());
    }

    /// <summary>Draws one bundle by weight and pays it: currencies to the balances, items to the inventory,
    /// or to the mail box when they do not fit. The reply is the text the player sees.</summary>
    private Answer GachaDraw(Account me, MSG_paser p)
    {
        // A total weight of zero or less leaves nothing to draw from, so it is answered like an
        // unknown box.
        if (!state.GachaBoxes.TryGetValue(p.NextToken(), out var box) || box.Sum(b => b.Weight) <= 0) return Answer.Message(12);
        int roll = state.GachaRoll(box.Sum(b => b.Weight));
        // The last bundle stands if the walk below ends without a hit.
        string bundle = box[^1].Bundle;
        foreach (var (b, weight) in box)
        {
            // Each weight is a stretch of the roll's range. With weights 70 and 30, a roll of 85
            // misses the first, drops to 15 and falls within the second. A bundle of weight 0 is
            // not hit by a roll of 0 or more.
            if (roll < weight)
            {
                bundle = b;
                break;
            }
            roll -= weight;
        }
        var entries = new List<(string Key, int Count)>();
        var names = new List<string>();
        foreach (var piece in bundle.Split(','))
        {
            var parts = piece.Split(':');
            // A piece that is not a key and a plain whole number is skipped, and the rest of the
            // bundle still counts.
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)) continue;
            // The bundle's key is translated to the one mails use, so the same entries serve for
            // direct payment and as an attachment.
            entries.Add((ServerState.MailKey(parts[0]), count));
            names.Add(ItemNames.GetValueOrDefault(parts[0], parts[0]) + " x" + N(count));
        }
        string text = string.Join(", ", names);
        // PayEntries pays nothing when it returns false, so the mail can carry the whole bundle,
        // currencies included, without paying any part twice.
        if (!PayEntries(me, entries))
            state.AddMail(me, ServerState.GachaMailTitle, text, string.Join(",", entries.Select(e => e.Key + ":" + N(e.Count))));
        return Reply(Q(text));
    }

    // ---- inventory ------------------------------------------------------------------------------

    private string Money(Account me) => N(me.IntValue("gem")) + "|" + N(me.IntValue("gold")) + "|" + HeartsOf(me);

    /// <summary>
    /// Ids, counts and the limit are written as JSON strings, not as JSON numbers.
    /// </summary>
    private string InventoryJson(Account me)
    {
        var list = new JsonArray();
        foreach (var (id, count) in me.Items) list.Add(new JsonObject { ["id"] = N(id), ["count"] = N(count) });
        return new JsonObject { ["max"] = N(state.InventoryMax), ["item_list"] = list }.ToJsonString();
    }

    /// <summary>
    /// Reads "1:2,3:5" as two of item 1 and five of item 3. One bad pair empties the whole list, so
    /// a caller that tests for a count of zero refuses malformed and empty requests alike.
    /// </summary>
    private static List<(int Id, int Count)> ParseItems(string items)
    {
        var list = new List<(int, int)>();
        foreach (var pair in items.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            // Counts below 1 are rejected here, so the price and inventory arithmetic that uses
            // this list works with positive quantities.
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
        // The uid is compared as text, so it matches whether the table writes it as a JSON number
        // or as a string.
        var item = table.FirstOrDefault(i => i?["uid"]?.ToString() == N(id));
        return item?["is_buy"]?.GetValue<bool>() == true ? PriceRule(item) : null;
    }

    /// <summary>
    /// The first price of at least 1 wins, in the order gems, gold, hearts: buy_gem 0 with buy_gold
    /// 50 gives 50 gold. A missing key or one that is not a whole number is passed over, and a null
    /// record has no price.
    /// </summary>
    private static (string Currency, int Amount)? PriceRule(JsonNode? record)
    {
        foreach (var (key, currency) in new[] { ("buy_gem", "gem"), ("buy_gold", "gold"), ("buy_heart", "heart") })
            if (record?[key] is JsonValue v && v.TryGetValue(out int amount) && amount >= 1) return (currency, amount);
        return null;
    }

    private bool Pay(Account me, string currency, int amount)
    {
        // The balance is checked before it is touched, so false means that nothing was taken.
        if (me.IntValue(currency) < amount) return false;
        me.Values[currency] = N(me.IntValue(currency) - amount);
        return true;
    }

    /// <summary>The inventory holds at most <see cref="ServerState.InventoryMax"/> kinds of item.</summary>
    private bool HasRoom(Account me, List<(int Id, int Count)> items)
    {
        // Counts kinds, not quantities. With a limit of 3 and items 1 and 2 held, adding 2 and 5
        // makes three kinds and fits; adding 7 as well makes four and does not.
        var kinds = new HashSet<int>(me.Items.Keys);
        foreach (var (id, _) in items) kinds.Add(id);
        return kinds.Count <= state.InventoryMax;
    }

    private bool AddItems(Account me, List<(int Id, int Count)> items)
    {
        // Room is checked for the whole list before the first write, so a refusal leaves the
        // inventory as it was.
        if (!HasRoom(me, items)) return false;
        foreach (var (id, count) in items) me.Items[id] = me.Items.GetValueOrDefault(id) + count;
        return true;
    }

    private Answer Inventory(Account me, MSG_paser p)
    {
        string sub = p.NextToken();
        switch (sub)
        {
            // A client that already has the current version gets an empty table field and keeps
            // its copy; any other version gets the whole table.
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
                    // An item that is not in the table, not marked for buying or without a usable
                    // price gives a plain fail. When the balance is too low the reply names the
                    // currency, as in "lack_gold".
                    if (PriceOf(id) is not var (currency, amount)) return Reply("buy|fail");
                    if (!Pay(me, currency, amount * count)) return Reply("buy|lack_" + currency);
                }
                return AddItems(me, items) ? Reply("buy|ok|" + Money(me) + "|" + InventoryJson(me)) : Reply("buy|full");
            }
            case "sell":
            {
                // Summing first matters for repeated items: with three held, "1:2,1:2" becomes a
                // request for four and is refused, though each pair alone would pass.
                var items = Summed(ParseItems(p.NextToken()));
                // All or nothing: every item held in the quantity asked and for sale, or no sale at all.
                if (items.Count == 0 || items.Any(i => me.Items.GetValueOrDefault(i.Id) < i.Count || SellEntry(i.Id) == null)) return Reply("sell|fail");
                foreach (var (id, count) in items)
                {
                    Take(me, id, count);
                    // The entry cannot be null here, because the check above found one for every
                    // item in the list and the gate is still held.
                    var entry = SellEntry(id)!;
                    // Unlike buying, where one price applies, a sale pays every currency the entry
                    // names, multiplied by the count.
                    foreach (var (key, currency) in new[] { ("sell_gem", "gem"), ("sell_gold", "gold") })
                        if (entry[key] is JsonValue v && v.TryGetValue(out int unit) && unit > 0) me.Values[currency] = N(me.IntValue(currency) + unit * count);
                    // Hearts are credited to the account's own heart text and not to the stored
                    // values, hence the separate step.
                    if (entry["sell_heart"] is JsonValue h && h.TryGetValue(out int hearts) && hearts > 0) me.Hearts = AddHearts(me.Hearts, hearts * count);
                }
                return Reply("sell|ok|" + Money(me) + "|" + InventoryJson(me));
            }
            // Both words only take the items away; the reply repeats the word so the client can
            // tell them apart. No effect of the used item is applied here.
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

    /// <summary>
    /// The item must be held in at least this quantity, which callers check first. An entry that
    /// reaches zero is removed because HasRoom counts keys, and an empty entry would still take up
    /// a kind.
    /// </summary>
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
        // A missing flag, or one that is not a boolean, counts as not for sale.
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
        // An unknown pid leaves the package null, which has no price, so it ends here as well.
        if (PriceRule(package) is not var (currency, amount)) return Reply("buy|fail");
        var contents = ParseItems(package?["data"]?.ToString() ?? "");
        // A purchase the account cannot pay, or whose contents find no room, takes nothing.
        if (contents.Count == 0 || !HasRoom(me, contents) || !Pay(me, currency, amount)) return Reply("buy|fail");
        // The result can be ignored, since HasRoom accepted the same contents a moment ago under
        // the same gate.
        AddItems(me, contents);
        return Reply("buy|ok|" + Money(me) + "|" + InventoryJson(me));
    }

    // ---- mail -----------------------------------------------------------------------------------

    private static string KindTitle(Mail m) => Q(m.Kind + ":" + m.Title);

    private Answer MailList(Account me, MSG_paser p)
    {
        // Text that does not parse becomes 0, and a length of 0 yields the total without rows.
        // Negative numbers are raised to 0 below.
        int.TryParse(p.NextToken(), CultureInfo.InvariantCulture, out int start);
        int.TryParse(p.NextToken(), CultureInfo.InvariantCulture, out int length);
        // The first number is the size of the whole mail box, not of the page, so the client can
        // tell how much remains. Seven fields per mail follow, the last one blank once the
        // attachment has been received.
        var sb = new StringBuilder(N(me.Mails.Count));
        foreach (var m in me.Mails.Skip(Math.Max(0, start)).Take(Math.Max(0, length)))
            sb.Append('|').Append(N(m.Id)).Append('|').Append(m.Date).Append('|').Append(m.IsNew ? "True" : "False")
              .Append('|').Append(m.SenderId).Append('|').Append(Q(m.SenderNick)).Append('|').Append(KindTitle(m))
              .Append('|').Append(m.Received ? "" : m.Attachment);
        return Reply(sb.ToString());
    }

    /// <summary>
    /// Looks only in the player's own box. Ids are compared as text, so "007" does not find mail 7
    /// and a word finds nothing.
    /// </summary>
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
        // The attachments of all the named mails are paid as one sum. If the items do not fit
        // together, none of the mails is paid or marked, and the request can be repeated with
        // fewer.
        var entries = mails.SelectMany(m => AttachmentEntries(m.Attachment)).ToList();
        if (!PayEntries(me, entries)) return Reply("fail");
        // Marking comes after the payment has succeeded; a mail marked earlier would lose its
        // attachment on a failure.
        foreach (var m in mails) { m.Received = true; m.IsNew = false; }
        return Reply("ok");
    }

    /// <summary>Pays mail-key entries: "gem" and "gold" to the balances, "heart" to the hearts, item ids to
    /// the inventory. All or nothing: false, and nothing paid, when the items do not fit.</summary>
    private bool PayEntries(Account me, List<(string Key, int Count)> entries)
    {
        var items = new List<(int Id, int Count)>();
        foreach (var (key, count) in entries)
            if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) items.Add((id, count));
        // Items go first because only they can be refused. Once they are in, the currencies below
        // cannot fail for lack of room, so no partial payment is left behind.
        if (!AddItems(me, items)) return false;
        foreach (var (key, count) in entries)
        {
            if (key is "gem" or "gold") me.Values[key] = N(me.IntValue(key) + count);
            else if (key == "heart") me.Hearts = AddHearts(me.Hearts, count);
        }
        return true;
    }

    /// <summary>The paying entries of a mail's attachment: key and the count between the first and the
    /// second ':'; links, pictures and entries without a whole positive count pay nothing.</summary>
    private static List<(string Key, int Count)> AttachmentEntries(string attachment)
    {
        var list = new List<(string, int)>();
        // For ",gem:10,url:x,5:2:note," the outer commas are trimmed, the link is skipped, and
        // (gem, 10) and (5, 2) remain. An empty attachment splits into one empty entry, which has
        // too few parts and pays nothing.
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
        // Adding 2 to "3:120:5:1:60:2" gives "5:120:5:1:60:2". The sum is not held to the maximum
        // in the third part, and text whose first part is not a plain number comes back unchanged.
        if (int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count)) parts[0] = N(count + by);
        return string.Join(":", parts);
    }

    private Answer MailDelete(Account me, MSG_paser p)
    {
        var ids = Fields(p).ToHashSet();
        // Ids that match no mail are ignored, and a mail goes whether or not its attachment was
        // received.
        me.Mails.RemoveAll(m => ids.Contains(N(m.Id)));
        return Reply("");
    }

    private Answer MailSend(Account me, MSG_paser p)
    {
        string to = p.NextToken();
        // Read only to move the parser on to the title.
        p.NextToken();
        string title = p.NextToken();
        string text = p.NextToken();
        var target = state.FindByNick(to);
        if (target == null || target == me) return Reply("fail");
        // The mail carries the sender's own nickname, whatever name the request gave; the data field
        // is never an attachment, so a player cannot mail items.
        target.Mails.Add(new Mail { Id = state.NewMailId(), SenderId = me.Id, SenderNick = me.Nick, Title = title, Text = text });
        return Reply("ok");
    }

    // ---- coupons and rankings -------------------------------------------------------------------

    /// <summary>The verdict on a code; a good one is used up and its reward waits in the mail box.</summary>
    private Answer Coupon(Account me, MSG_paser p)
    {
        // The order of the checks decides the verdict: an expired code is reported as expired even
        // to a player who has used it.
        string code = p.NextToken();
        if (!state.Coupons.TryGetValue(code, out var coupon)) return Reply("fake");
        if (coupon.Expired) return Reply("dateover");
        if (me.UsedCoupons.Contains(code)) return Reply("used");
        // Each player gets one coupon of a kind. If two codes share a kind and the first was used,
        // the second is refused. Used codes that are no longer known give null and do not match.
        if (coupon.Kind != null
            && me.UsedCoupons.Select(c => state.Coupons.GetValueOrDefault(c)).FirstOrDefault(c => c?.Kind == coupon.Kind) is { } same)
            return Reply(coupon.Kind == TestServer.Coupon.PreRegistrationKind ? "already_pre|" + Q(same.Name) : "already_etc");
        me.UsedCoupons.Add(code);
        state.AddMail(me, TestServer.Coupon.MailTitle, code, coupon.Reward, "i");
        return Reply("success");
    }

    private Answer RankMy(Account me, MSG_paser p)
    {
        string board = p.NextToken();
        int.TryParse(p.NextToken(), CultureInfo.InvariantCulture, out int start);
        int.TryParse(p.NextToken(), CultureInfo.InvariantCulture, out int length);
        // Only accounts that have a value for the board are ranked. Equal scores are ordered by
        // id, so the order does not shift between two page requests.
        var ranked = state.Accounts.Values.Where(a => a.Values.ContainsKey(board))
            .OrderByDescending(a => a.IntValue(board)).ThenBy(a => a.Id, StringComparer.Ordinal).ToList();
        // IndexOf gives -1 for a player without a value on this board, which makes the place 0.
        int place = ranked.IndexOf(me) + 1;
        var rows = ranked.Skip(Math.Max(0, start)).Take(Math.Max(0, length)).ToList();
        var sb = new StringBuilder();
        // The reply opens with place and score, the number of players ranked and the number of
        // rows that follow: "2:80|5|3" means second with 80 among five, with three rows.
        sb.Append(N(place)).Append(':').Append(N(me.IntValue(board))).Append('|').Append(N(ranked.Count)).Append('|').Append(N(rows.Count));
        foreach (var a in rows) sb.Append('|').Append(Q(a.Nick)).Append('|').Append(N(a.IntValue(board)));
        return Reply(sb.ToString());
    }

    // ---- friends, chat, battle room, offer wall -------------------------------------------------

    private Answer Friend(Account me, MSG_paser p)
    {
        string sub = p.NextToken();
        string nick = p.NextToken();
        int max = state.FriendMax;
        switch (sub)
        {
            case "my_list":
            {
                var sb = new StringBuilder("my_list|").Append(N(max)).Append('|').Append(N(me.Friends.Count));
                foreach (var n in me.Friends) sb.Append('|').Append(state.FriendRow(n));
                return Reply(sb.ToString());
            }
            case "req_list":
            {
                // Unlike the friend list, the request list carries no limit.
                var sb = new StringBuilder("req_list|").Append(N(me.FriendRequests.Count));
                foreach (var n in me.FriendRequests) sb.Append('|').Append(state.FriendRow(n));
                return Reply(sb.ToString());
            }
            case "send":
                var target = state.FindByNick(nick);
                if (target == null || target == me) return Reply("send|fail");
                // One limit serves for both sides: the sender's friends and the requests waiting
                // at the target.
                if (me.Friends.Count >= max || target.FriendRequests.Count >= max) return Reply("send|over");
                // Sending again, or sending to someone who already lists the sender as a friend,
                // adds nothing and is still answered with ok.
                if (!target.FriendRequests.Contains(me.Nick) && !target.Friends.Contains(me.Nick)) target.FriendRequests.Add(me.Nick);
                return Reply("send|ok");
            case "accept":
                var from = state.FindByNick(nick);
                if (from == null || !me.FriendRequests.Contains(nick)) return Reply("accept|fail");
                // Both limits are checked before any change, because a friendship is stored in
                // both accounts. A refusal keeps the request, so it can be accepted once there is
                // space.
                if (me.Friends.Count >= max) return Reply("accept|full_me");
                if (from.Friends.Count >= max) return Reply("accept|full_friend");
                me.FriendRequests.Remove(nick);
                me.Friends.Add(nick);
                from.Friends.Add(me.Nick);
                return Reply("accept|ok");
            case "denied":
                return Reply(me.FriendRequests.Remove(nick) ? "denied|ok" : "denied|fail");
            case "delete":
                if (!me.Friends.Remove(nick)) return Reply("delete|fail");
                // The friendship is taken off the other side too; the null check covers a nickname
                // that no longer finds an account.
                state.FindByNick(nick)?.Friends.Remove(me.Nick);
                return Reply("delete|ok");
            case "msg":
                // Only confirms that the nickname is a friend; no text is stored or passed on.
                return Reply(me.Friends.Contains(nick) ? "msg|ok" : "msg|fail");
            case "max_add":
                // Reports the current limit and does not raise it.
                return Reply("max_add|" + N(max));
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
                // Nickname, text and UTC time per line, then an empty nickname.
                var sb = new StringBuilder("history");
                // TakeLast keeps the stored order, so the newest line comes last.
                foreach (var (nick, text, utc) in state.ChatHistory.TakeLast(ServerState.ChatHistoryLength))
                    sb.Append('|').Append(Q(nick)).Append('|').Append(Q(text)).Append('|').Append(utc.ToString(ScriptPopupChat.WireTimeFormat, CultureInfo.InvariantCulture));
                sb.Append("||");
                return Reply(sb.ToString());
            case "send":
                string message = p.NextToken();
                // Everyone in the room hears the line, its sender included.
                return new Answer("send", null, state.AddChatLine(me.Nick, message));
            case "block":
                string reported = p.NextToken();
                string line = p.NextToken();
                if (reported == me.Nick) return Reply("block|me");
                // The report must quote a line the history still holds from that nickname, word
                // for word. The whole history is searched, not only the part that "history" sends.
                if (!state.ChatHistory.Any(l => l.Nick == reported && l.Text == line)) return Reply("block|fail");
                // Add returns false for a nickname already in the set, which gives the second
                // verdict.
                return Reply(me.ReportedNicks.Add(reported) ? "block|ok" : "block|already");
            default:
                return Answer.Error(1);
        }
    }

    /// <summary>
    /// Seats are kept by connection number, so c.Id is what ties a request to a match. Pushes name
    /// the connection they go to, which may be the opponent's and not the caller's.
    /// </summary>
    private Answer Pvp(ServerConnection c, Account me, MSG_paser p)
    {
        var rooms = state.Battle;
        switch (p.NextToken())
        {
            case "rooms":
                return Reply("rooms|" + string.Join(",", rooms.Rooms));
            case "in":
            {
                string room = p.NextToken();
                var (reply, pushes) = rooms.Enter(c.Id, me, room, p.NextToken(), state);
                return new Answer(reply, null, Pushes: pushes);
            }
            case "out":
            {
                var (reply, pushes) = rooms.Exit(c.Id, state);
                return new Answer(reply, null, Pushes: pushes);
            }
            case "msg":
                // The reply must not look like a push: it shares the push's message type.
                p.NextToken();
                // Fields takes what remains after the dropped word, so "msg|text|E|5" relays E and
                // 5.
                return new Answer("ok", null, Pushes: rooms.Relay(c.Id, Fields(p)));
            case "end":
                // The reply is ok even without a running match or with an unknown outcome; End
                // then returns no pushes and changes no rating.
                return new Answer("ok", null, Pushes: rooms.End(c.Id, p.NextToken(), state));
            default:
                return Answer.Error(1);
        }
    }

    private Answer ListOfferWall(string platformKey)
    {
        // Keeps the platform key of each list request in the state; the list sent back does not
        // depend on it.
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
