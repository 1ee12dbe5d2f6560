using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Progression;

/// <summary>
/// The four daily quests of the quest table "QuestGame", and their progress: a clear count shared by the
/// quests of one chapter class and each quest's last clear time, kept in the key-value store.
/// </summary>
public static class DailyQuestInfoList
{
    public const string FileName = "QuestGame";
    public const string FileExtension = ".json";
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const int QuestCount = 4;

    public sealed class DailyQuestInfo
    {
        public int Id = -1;
        public string QuestName = "";
        public string QuestClass = "";
        public int OpenPrice;
        public int MinBlock;
        public int MaxBlock;
        public int CountTime;

        private string ClearCountKey => "DailyQuest_" + QuestClass + "_ClearCount";
        private string LastTimeKey => "DailyQuest_" + Id.ToString(CultureInfo.InvariantCulture) + "_LastTime";

        public int ClearCount
        {
            get => int.TryParse(Net_ST.LOADTEXT(ClearCountKey, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
            set => Net_ST.SAVETEXT(ClearCountKey, value.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>The last clear, in device local time; the earliest date when never cleared (or unreadable).</summary>
        public DateTime LastPlayTime
        {
            get => ReadTime(Net_ST.LOADTEXT(LastTimeKey, null)) ?? DateTime.MinValue;
            set => Net_ST.SAVETEXT(LastTimeKey, value.ToString(TimeFormat, CultureInfo.InvariantCulture));
        }

        public DateTime CanPlayTime => LastPlayTime.AddHours(CountTime);
    }

    // The quest table the current session read.
    private sealed class State
    {
        public OrderedDictionary<int, DailyQuestInfo>? DailyQuestInfoDic;
    }

    private static OrderedDictionary<int, DailyQuestInfo> Infos
    {
        get
        {
            var state = GameSession.Current.Of<State>();
            return state.DailyQuestInfoDic ??= LoadInfos();
        }
    }

    public static IEnumerable<DailyQuestInfo> All => Infos.Values;

    public static OrderedDictionary<int, DailyQuestInfo> LoadInfos()
    {
        var map = new OrderedDictionary<int, DailyQuestInfo>();
        string? text = FileIOManager.ReadTextFile(FileName, FileExtension);
        if (text == null)
        {
            Log.Error("The quest table GameData/" + FileName + FileExtension + " was not found; there are no daily quests.");
            return map;
        }
        try
        {
            foreach (var row in JsonNode.Parse(text)!.AsArray())
            {
                if (row == null) continue;
                var q = new DailyQuestInfo
                {
                    Id = Int(row["Id"], -1),
                    QuestName = row["QuestName"]?.ToString() ?? "",
                    QuestClass = row["QuestClass"]?.ToString() ?? "",
                    OpenPrice = Int(row["OpenPrice"], 0),
                    MinBlock = Int(row["MinBlock"], 0),
                    MaxBlock = Int(row["MaxBlock"], 0),
                    CountTime = Int(row["CountTime"], 0),
                };
                map[q.Id] = q;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error("The quest table GameData/" + FileName + FileExtension + " cannot be read: " + e.Message);
        }
        return map;
    }

    public static DailyQuestInfo? GetInfo(int infoId) => Infos.TryGetValue(infoId, out var q) ? q : null;

    public static string ToJsonString()
    {
        var list = new JsonArray();
        foreach (var q in Infos.Values)
        {
            list.Add(new JsonObject
            {
                ["Key"] = q.Id.ToString(CultureInfo.InvariantCulture),
                ["ClearCount"] = q.ClearCount.ToString(CultureInfo.InvariantCulture),
                ["LastTime"] = q.LastPlayTime.ToString(TimeFormat, CultureInfo.InvariantCulture),
            });
        }
        return new JsonObject { ["QuestInfos"] = list }.ToJsonString();
    }

    /// <summary>Takes saved quest progress back into the store. An element whose time does not read keeps
    /// the stored time, so a damaged value never makes a resting quest playable or the reverse.</summary>
    public static void Parse(JsonNode? node)
    {
        if (node?["QuestInfos"] is not JsonArray list) return;
        foreach (var e in list)
        {
            if (e == null) continue;
            int key = Int(e["Key"], int.MinValue);
            if (!Infos.TryGetValue(key, out var q))
            {
                Log.Error("Has No Key!! Ingored.");
                continue;
            }
            q.ClearCount = Int(e["ClearCount"], q.ClearCount);
            if (ReadTime(e["LastTime"]?.ToString()) is { } t) q.LastPlayTime = t;
            else Log.Error("DailyQuestInfoList: quest " + key + " has an unreadable LastTime; the stored one stays.");
        }
    }

    /// <summary>A number given as a JSON number or as decimal text; <paramref name="fallback"/> otherwise.</summary>
    private static int Int(JsonNode? node, int fallback)
    {
        if (node is JsonValue v)
        {
            if (v.TryGetValue(out int n)) return n;
            if (v.TryGetValue(out string? s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n)) return n;
        }
        return fallback;
    }

    private static DateTime? ReadTime(string? text) =>
        text != null && DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    /// <summary>
    /// A daily quest's stage cleared at <paramref name="now"/>: the quest rests from now, the hints it pays
    /// are in the store, and both are saved; the returned save runs on the caller's host.
    /// </summary>
    public static System.Collections.IEnumerator? RecordClear(int questId, int rewardHints, DateTime now)
    {
        if (GetInfo(questId) is not { } q)
        {
            Log.Error("DailyQuestInfoList: no daily quest " + questId + " to record a clear for.");
            return null;
        }
        q.ClearCount += 1;
        q.LastPlayTime = now;
        Net_ST.I.INVEN_HINT += rewardHints;
        ScriptPopupAchievement.AddValue_NoSendServer((int)ScriptPopupAchievement.AchievementType.DailyQuestClear, 1);
        return Net_ST.I.OFF_Save(new Dictionary<string, string>
        {
            ["hint"] = Net_ST.I.INVEN_HINT.ToString(CultureInfo.InvariantCulture),
            ["dailyQuest_info"] = ToJsonString(),
        }, null, false);
    }
}
