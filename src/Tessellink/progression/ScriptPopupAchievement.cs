using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>
/// The achievement table and the player's progress on it, kept in the local key-value store and sent to
/// the server as "achiev_info". The features count progress here and save "achiev_info" themselves.
/// </summary>
public partial class ScriptPopupAchievement : ScriptPopupBase
{
    public const string AchievementFileName = "Achievement";
    private const string NowLevelKey = "Achi_NowLevel_";
    private const string NowValueKey = "Achi_NowValue_";

    public enum AchievementType
    {
        StageClear = 1,
        PackageClear_Basic = 2,
        PackageClear_Difficult = 3,
        PackageClear_Expert = 4,
        PackageClear_Challenge = 5,
        DailyQuestClear = 6,
        UseHintItem = 7,
        SeeAds = 8,
        GetRankReward = 9,
        PlayRankGame = 10,
    }

    /// <summary>One achievement: its levels' targets and rewards, and the progress in the local store.</summary>
    public sealed class AchiItemValue
    {
        public int Id { get; init; }
        public int MaxLevel { get; init; }
        public string AchiName_kr { get; init; } = string.Empty;
        public List<int> AchiCounts { get; init; } = [];
        public List<int> AchiRewards { get; init; } = [];

        /// <summary>The current level, 0 to <see cref="MaxLevel"/> (all claimed).</summary>
        public int NowLevel
        {
            get => Net_ST.LoadInt(NowLevelKey + Decimal(Id), 0);
            set => Net_ST.SaveInt(NowLevelKey + Decimal(Id), value);
        }

        /// <summary>The progress value; claiming a level does not reset it.</summary>
        public int NowValue
        {
            get => Net_ST.LoadInt(NowValueKey + Decimal(Id), 0);
            set => Net_ST.SaveInt(NowValueKey + Decimal(Id), value);
        }

        /// <summary>The level's target, or null for a level outside the table (a stored or server level out of range).</summary>
        public int? TargetOf(int level) => level >= 0 && level < MaxLevel && level < AchiCounts.Count ? AchiCounts[level] : null;

        public int RewardOf(int level) => level >= 0 && level < AchiRewards.Count ? AchiRewards[level] : 0;
    }

    // The table the current session read.
    private sealed class State
    {
        public OrderedDictionary<int, AchiItemValue>? ItemValueDic;
    }

    public static OrderedDictionary<int, AchiItemValue>? AchiItemValueDic
    {
        get => GameSession.Current.Of<State>().ItemValueDic;
        private set => GameSession.Current.Of<State>().ItemValueDic = value;
    }

    public static void LoadJson()
    {
        if (AchiItemValueDic != null) return;
        var table = new OrderedDictionary<int, AchiItemValue>();
        string? text = FileIOManager.ReadTextFile(AchievementFileName, ChapterList.GameDataExtension);
        if (text == null) Log.Error($"The achievement table GameData/{AchievementFileName}{ChapterList.GameDataExtension} was not found.");
        else
        {
            try
            {
                foreach (var row in Parse(text)) table[row.Id] = row;
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                Log.Error($"The achievement table cannot be read: {e.Message}");
            }
        }
        AchiItemValueDic = table;
    }

    /// <summary>The rows of an achievement file in file order.</summary>
    public static List<AchiItemValue> Parse(string json)
    {
        var rows = new List<AchiItemValue>();
        if (JsonNode.Parse(json) is not JsonArray array) throw new InvalidDataException("The achievement table is not a JSON array.");
        foreach (var row in array)
        {
            rows.Add(new AchiItemValue
            {
                Id = JsonFields.ReadInt(row, "Id"),
                MaxLevel = JsonFields.ReadInt(row, "MaxLevel"),
                AchiName_kr = JsonFields.ReadText(row, "AchEx_kr"),
                AchiCounts = [.. JsonFields.Items(row, "AchCount").Select(n => JsonFields.AsInt(n))],
                AchiRewards = [.. JsonFields.Items(row, "AchReward").Select(n => JsonFields.AsInt(n))],
            });
        }
        return rows;
    }

    private static AchiItemValue? Item(int type)
    {
        LoadJson();
        if (AchiItemValueDic!.TryGetValue(type, out var item)) return item;
        Log.Error($"The achievement table has no id {type}.");
        return null;
    }

    public static void AddValue_NoSendServer(int type, int val)
    {
        if (Item(type) is { } item) item.NowValue += val;
    }

    public static void SetValue_NoSendServer(int type, int val)
    {
        if (Item(type) is { } item) item.NowValue = val;
    }

    /// <summary>Counts one rewarded video watched to its reward (<see cref="AchievementType.SeeAds"/>) and
    /// returns the "achiev_info" text for the caller to save with its reward, or null when the count could
    /// not be taken (logged; the reward is paid all the same).</summary>
    public static string? CountSeeAds()
    {
        try
        {
            AddValue_NoSendServer((int)AchievementType.SeeAds, 1);
            return ToJsonString();
        }
        catch (Exception e)
        {
            Log.Warning("The watched video was not counted in the achievements: " + e.Message);
            return null;
        }
    }

    /// <summary>Achievements with a reward ready to claim.</summary>
    public static int GetClearCount()
    {
        LoadJson();
        int count = 0;
        foreach (var item in AchiItemValueDic!.Values)
        {
            int level = item.NowLevel;
            if (level < item.MaxLevel && item.TargetOf(level) is { } target && item.NowValue >= target) count++;
        }
        return count;
    }

    /// <summary>Sets the stage and chapter achievements from the progress records and saves them.</summary>
    public static void ReloadCheckAchievements(Component component)
    {
        SetValue_NoSendServer((int)AchievementType.StageClear, PlayerInfo.AllClearCount);
        foreach (var chapterClass in new[] { ChapterClassType.Basic, ChapterClassType.Difficult, ChapterClassType.Expert, ChapterClassType.Challenge })
            SetValue_NoSendServer(PackageClearOf(chapterClass), CompletedChapters(chapterClass));
        component.StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string> { ["achiev_info"] = ToJsonString() }, null, false));
    }

    /// <summary>The achievement that counts completed chapters of a class.</summary>
    public static int PackageClearOf(ChapterClassType chapterClass) =>
        (int)AchievementType.PackageClear_Basic + (int)chapterClass;

    /// <summary>Chapters of the class whose clear count has reached their stage count.</summary>
    public static int CompletedChapters(ChapterClassType chapterClass) =>
        ChapterList.GetChapterByClassType(chapterClass).Count(c => PlayerInfo.GetClearCount(c.Id) >= c.AllStageCount);

    public static string ToJsonString()
    {
        LoadJson();
        var entries = new JsonArray();
        foreach (var item in AchiItemValueDic!.Values)
            entries.Add(new JsonObject { ["Data"] = Decimal(item.Id) + "#" + Decimal(item.NowLevel) + "#" + Decimal(item.NowValue) });
        return new JsonObject { ["version"] = GlobalDefine.AchiDataVer, ["AchiInfo"] = entries }.ToJsonString();
    }

    /// <summary>Reads "achiev_info"; an element that cannot be read is skipped, and a level is kept within its table.</summary>
    public static void Parse(JsonNode? node)
    {
        LoadJson();
        foreach (var entry in JsonFields.Items(node, "AchiInfo"))
        {
            var parts = JsonFields.ReadText(entry, "Data").Split('#');
            if (parts.Length < 3) continue;
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
                || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) continue;
            if (!AchiItemValueDic!.TryGetValue(id, out var item)) continue;
            item.NowLevel = Math.Clamp(level, 0, item.MaxLevel);
            item.NowValue = value;
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
