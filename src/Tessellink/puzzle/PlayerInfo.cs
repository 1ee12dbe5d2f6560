using System.Globalization;
using System.Text.Json.Nodes;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// The player's progress: cleared stages per chapter (-1 locked), the total of cleared stages, the
/// ranking counters and the roulette gauge, each kept as decimal text in the progress store, and the
/// version of the progress data, which is not stored. Its JSON form "chapter_info" goes to the server.
/// </summary>
public static class PlayerInfo
{
    private const string ClearCountKey = "Player_ClearCount_";
    private const string AllClearCountKey = "Player_AllClearCount";
    private const string RankingScoreKey = "Player_RankingScore";
    private const string RankingSumScoreKey = "Player_RankingSumScore";
    private const string RankPlayCountKey = "Player_RankPlayCount";
    private const string OfflineRankScoreKey = "OfflineRankScore";
    private const string RouletteValueKey = "RouletteValue";

    // The current session's player.
    private sealed class Player
    {
        public IProgressStore Store = new NetProgressStore();
        public readonly Dictionary<int, int> ChapterClearCount = [];
        // "chapter_info" version written for every player whose data is not of version 0.
        public int DataVersion = GlobalDefine.DataVersionCurrent;
    }

    private static Player Session => GameSession.Current.Of<Player>();

    /// <summary>The store behind both progress records; the game attaches its key-value store here.</summary>
    public static IProgressStore Store { get => Session.Store; set => Session.Store = value; }

    /// <summary>Cache of the clear count of each chapter.</summary>
    public static Dictionary<int, int> ChapterClearCount => Session.ChapterClearCount;

    public static int DataVersion
    {
        get => Session.DataVersion;
        set => Session.DataVersion = value;
    }

    /// <summary>
    /// The number of stages of the chapter cleared so far, or -1 while it is locked. A chapter read for
    /// the first time gets its opening rule applied and stored, so one that has opened stays open.
    /// </summary>
    public static int GetClearCount(int id)
    {
        if (ChapterClearCount.TryGetValue(id, out int cached)) return cached;
        string text = Store.LoadText(ClearCountKey + Decimal(id), "-1");
        int a = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : -1;
        if (a < 0 && ChapterList.GetChapter(id) is { } chapter)
        {
            if (chapter.OpenType == 0) a = 0;
            else if (chapter.OpenType == 1 && AllClearCount >= chapter.OpenPrice) a = 0;
        }
        SetClearCount(id, a);
        return a;
    }

    public static void SetClearCount(int id, int value)
    {
        ChapterClearCount[id] = value;
        Store.SaveText(ClearCountKey + Decimal(id), Decimal(value));
    }

    public static int AllClearCount
    {
        get => LoadInt(AllClearCountKey);
        set => SaveInt(AllClearCountKey, value);
    }

    /// <summary>The weekly ranking score last received from the server.</summary>
    public static int RankingScore
    {
        get => LoadInt(RankingScoreKey);
        set => SaveInt(RankingScoreKey, value);
    }

    public static int RankingSumScore
    {
        get => LoadInt(RankingSumScoreKey);
        set => SaveInt(RankingSumScoreKey, value);
    }

    public static int RankPlayCount
    {
        get => LoadInt(RankPlayCountKey);
        set => SaveInt(RankPlayCountKey, value);
    }

    /// <summary>Ranking score earned while offline and not sent yet.</summary>
    public static int OfflineRankScore
    {
        get => LoadInt(OfflineRankScoreKey);
        set => SaveInt(OfflineRankScoreKey, value);
    }

    /// <summary>The roulette gauge, kept between 0 and its maximum.</summary>
    public static int RouletteValue
    {
        get => LoadInt(RouletteValueKey);
        set => SaveInt(RouletteValueKey, Math.Clamp(value, 0, GlobalDefine.RouletteMaxValue));
    }

    /// <summary>
    /// The "chapter_info" text: the clear count of every chapter in table order (with its open flag
    /// for data of version 0), the total of cleared stages, corrected to their sum, and the version.
    /// </summary>
    public static string ToJsonString()
    {
        var entries = new JsonArray();
        int sum = 0;
        foreach (int id in ChapterList.GetChapterIdList())
        {
            var entry = new JsonObject { ["Id"] = JsonFields.Text(id) };
            if (DataVersion == 0) entry["isOpened"] = JsonFields.Text(GetClearCount(id) >= 0 ? 1 : 0);
            int clearCount = GetClearCount(id);
            entry["ClearCount"] = JsonFields.Text(clearCount);
            if (clearCount >= 0) sum += clearCount;
            entries.Add(entry);
        }
        if (sum != AllClearCount) AllClearCount = sum;
        var document = new JsonObject
        {
            ["ChapterInfo"] = entries,
            ["AllClearCount"] = JsonFields.Text(sum),
            ["DataVersion"] = JsonFields.Text(DataVersion != 0 ? GlobalDefine.DataVersionCurrent : 0),
        };
        return document.ToJsonString();
    }

    /// <summary>
    /// Reads a "chapter_info" document: entries by id for data below version 2 (a chapter whose open
    /// flag is not 1 is locked), by position in the chapter table from version 2 on, where a chapter
    /// beyond the end of the array reads clear count 0. The total becomes the sum of the counts.
    /// </summary>
    public static void Parse(JsonNode? node)
    {
        DataVersion = JsonFields.ReadInt(node, "DataVersion");
        int sum = 0;
        if (DataVersion < GlobalDefine.DataVersionCurrent)
        {
            foreach (var entry in JsonFields.Items(node, "ChapterInfo"))
            {
                int clearCount = JsonFields.ReadInt(entry, "ClearCount");
                if (JsonFields.Has(entry, "isOpened") && JsonFields.ReadInt(entry, "isOpened") != 1) clearCount = -1;
                SetClearCount(JsonFields.ReadInt(entry, "Id"), clearCount);
                if (clearCount >= 0) sum += clearCount;
            }
        }
        else
        {
            var entries = JsonFields.Get(node, "ChapterInfo");
            var ids = ChapterList.GetChapterIdList();
            for (int p = 0; p < ids.Count; p++)
            {
                int clearCount = JsonFields.ReadInt(JsonFields.At(entries, p), "ClearCount");
                SetClearCount(ids[p], clearCount);
                if (clearCount >= 0) sum += clearCount;
            }
        }
        AllClearCount = JsonFields.ReadInt(node, "AllClearCount");
        if (sum != AllClearCount) AllClearCount = sum;
    }

    /// <summary>Takes another store and forgets what was read from the old one.</summary>
    internal static void Reset(IProgressStore store)
    {
        var player = Session;
        player.Store = store;
        player.ChapterClearCount.Clear();
        player.DataVersion = GlobalDefine.DataVersionCurrent;
    }

    private static int LoadInt(string key) => JsonFields.ParseInt(Store.LoadText(key, "0"));

    private static void SaveInt(string key, int value) => Store.SaveText(key, Decimal(value));

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
