using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Engine;

namespace Tessellink.Net;

// The currencies and inventory kept in memory for every screen: filled by the login reply, the
// inventory replies and the offline progress store.
public partial class Net_ST
{
    private const string ItemTableVersionKey = "INVEN_VER";
    private const string ItemTableTextKey = "INVEN_TEXT";
    /// <summary>The heart timers run this much longer than the server says, so the refresh finds the heart there.</summary>
    private const int HeartWaitMarginSeconds = 2;
    private const string CurrencyLineError = "Net_ST.Inven_DataUpdate : 재화 편집중 에러 발생!!!  프로토콜 변경이 의심됩니다.";

    public int INVEN_GEM;
    public int INVEN_GOLD;
    public int INVEN_HINT;
    public int INVEN_HEART;
    public int INVEN_HEART_MAX;
    /// <summary>When the next heart of the first counter is due, on the monotonic clock (seconds).</summary>
    public double m_Time_Heart_Charge = MonotonicNow;
    public int INVEN_HEART2;
    public int INVEN_HEART2_MAX;
    public double m_Time_Heart2_Charge = MonotonicNow;
    public JsonNode? JSON_INVEN_NOW;
    public Dictionary<int, JsonNode?>? DIC_JSON_PRICE_DB;
    public bool m_isCallHeart;
    public bool m_isCallHeart2;

    /// <summary>Seconds to the next heart of the first counter; asking when one is due queues one money refresh.</summary>
    public int INVEN_HEART_SEC
    {
        get => HeartSeconds(INVEN_HEART, INVEN_HEART_MAX, m_Time_Heart_Charge, ref m_isCallHeart);
        set { m_Time_Heart_Charge = MonotonicNow + value; m_isCallHeart = false; }
    }

    public int INVEN_HEART2_SEC
    {
        get => HeartSeconds(INVEN_HEART2, INVEN_HEART2_MAX, m_Time_Heart2_Charge, ref m_isCallHeart2);
        set { m_Time_Heart2_Charge = MonotonicNow + value; m_isCallHeart2 = false; }
    }

    private int HeartSeconds(int count, int max, double due, ref bool called)
    {
        if (count >= max) return 0;
        double left = due - MonotonicNow;
        if (left >= 0) return (int)left;
        if (!called)
        {
            called = true;
            Call_InvenMoney(null);
        }
        return 0;
    }

    /// <summary>
    /// Reads a currency line (gems, gold, six heart numbers joined by ':', optionally the inventory JSON)
    /// from the parser's position. Every field is read before any is applied, so a bad field changes nothing.
    /// While the gems saved here wait for upload, the server's count is older than the local copy, which is
    /// kept: the next local change is made on it, so a credit not yet uploaded is not saved away.
    /// </summary>
    public void Inven_DataUpdate(MSG_paser parser)
    {
        try
        {
            int gems = ParseInt(parser.NextToken());
            int gold = ParseInt(parser.NextToken());
            string[] hearts = parser.NextToken().Split(':');
            if (hearts.Length < 6) throw new FormatException("the heart field has " + hearts.Length + " parts");
            var h = new int[6];
            for (int i = 0; i < 6; i++) h[i] = ParseInt(hearts[i]);
            string inventory = parser.NextToken();
            JsonNode? inventoryJson = inventory.Length > 0 ? JsonNode.Parse(inventory) : null;

            INVEN_GEM = PendingLocalGems() ?? gems;
            INVEN_GOLD = gold;
            SetHeartCounter(false, h[0], h[1] + HeartWaitMarginSeconds, h[2]);
            SetHeartCounter(true, h[3], h[4] + HeartWaitMarginSeconds, h[5]);
            if (inventoryJson != null) JSON_INVEN_NOW = inventoryJson;
        }
        catch (Exception e) when (e is FormatException or OverflowException or JsonException)
        {
            Log.Error(CurrencyLineError);
        }
    }

    /// <summary>Count, seconds to the next heart and maximum of the first or the second heart counter.</summary>
    private void SetHeartCounter(bool second, int count, int seconds, int max)
    {
        if (second)
        {
            INVEN_HEART2 = count;
            INVEN_HEART2_SEC = seconds;
            INVEN_HEART2_MAX = max;
        }
        else
        {
            INVEN_HEART = count;
            INVEN_HEART_SEC = seconds;
            INVEN_HEART_MAX = max;
        }
    }

    internal static int ParseInt(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    internal static bool TryParseInt(string? s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The inventory replies, before the requester sees them: the payload's first field is the
    /// sub-command; the requester's parser is replaced by "ok", "fail" or the status word. False when
    /// the reply must not be answered.
    /// </summary>
    private bool Inven_Reply(MSG_paser payload, MSG_paser reply)
    {
        string sub = payload.NextToken();
        switch (sub)
        {
            case "db":
                reply.SetText(UpdateItemTable(payload.NextToken(), payload.NextToken()) ? "ok" : "fail", 0);
                return true;
            case "now":
            case "money":
                Inven_DataUpdate(payload);
                reply.SetText("ok", 0);
                return true;
            case "buy":
            case "add":
            case "use":
            case "sell":
            case "del":
                string status = payload.NextToken();
                if (status == "ok") Inven_DataUpdate(payload);
                reply.SetText(status, 0);
                return true;
            default:
                Log.Error("인벤 정보 오류 :" + payload.GetText());
                reply.SetText("fail", 0);
                return true;
        }
    }

    /// <summary>Takes a new item table only once it parses; a bad one keeps the table already held.</summary>
    private bool UpdateItemTable(string text, string version)
    {
        if (text.Length > 0 && version != LOADTEXT(ItemTableVersionKey, ""))
        {
            var fresh = ParseItemTable(text);
            if (fresh == null)
            {
                Log.Error("인벤 정보 오류 :" + "the item table of version " + version + " does not parse; the old table stays.");
                return false;
            }
            SAVETEXT(ItemTableVersionKey, version);
            SAVETEXT(ItemTableTextKey, text);
            DIC_JSON_PRICE_DB = fresh;
            return true;
        }
        var stored = ParseItemTable(LOADTEXT(ItemTableTextKey, " "));
        if (stored == null)
        {
            Log.Error("인벤 정보 오류 :" + "no readable item table is stored.");
            return false;
        }
        DIC_JSON_PRICE_DB = stored;
        return true;
    }

    private static Dictionary<int, JsonNode?>? ParseItemTable(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonArray items) return null;
            var table = new Dictionary<int, JsonNode?>();
            foreach (var item in items)
            {
                var uid = item?["uid"];
                if (uid == null) return null;
                int id = uid.GetValueKind() == JsonValueKind.String ? ParseInt(uid.GetValue<string>()) : uid.GetValue<int>();
                table[id] = item;
            }
            return table;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The text with every run of white space outside JSON string literals removed.</summary>
    public static string Json_minify(string text)
    {
        var sb = new StringBuilder(text.Length);
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                sb.Append(c);
                if (c == '\\' && i + 1 < text.Length) sb.Append(text[++i]);
                else if (c == '"') inString = false;
            }
            else if (c == '"')
            {
                inString = true;
                sb.Append(c);
            }
            else if (!char.IsWhiteSpace(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}
