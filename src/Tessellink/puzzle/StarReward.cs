using System.Globalization;
using System.Text.Json.Nodes;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// The best star count of every stage: per chapter one decimal digit per stage, character k for stage
/// k + 1, kept in the progress store of <see cref="PlayerInfo.Store"/>; stages beyond its end have no
/// stars. Its JSON form "stage_info" goes to the server.
/// </summary>
public static class StarReward
{
    /// <summary>Most stars a stage can give: the star slots of the clear screen.</summary>
    public const int MaxStarCount = 3;

    // "stage_info" version.
    private const string StarCountKey = "ClearStarCount_";

    // The current session's cache of what was read from the store.
    private sealed class State
    {
        public readonly Dictionary<string, string> StarCountDic = [];
    }

    /// <summary>Cache of the star text of each store key.</summary>
    public static Dictionary<string, string> m_StarCountDic => GameSession.Current.Of<State>().StarCountDic;

    /// <summary>
    /// The best stars of a stage, 0 for a stage not reached and for a stage number below 1. A character
    /// that is not a star count (a damaged store or server text) reads as no stars.
    /// </summary>
    public static int GetStarCount(int chapterId, int stageNum)
    {
        if (stageNum <= 0) return 0;
        string stars = GetStarCountFullData(chapterId);
        if (stars.Length < stageNum) return 0;
        int value = (int)char.GetNumericValue(stars[stageNum - 1]);
        return value is >= 0 and <= MaxStarCount ? value : 0;
    }

    /// <summary>
    /// Stores the stars of one stage, padding the text with '0' up to it. A value outside 0 to
    /// <see cref="MaxStarCount"/> is stored as no stars, so every stage keeps one character.
    /// </summary>
    public static void SetStarCount(int chapterId, int stageNum, int val)
    {
        if (stageNum < 1)
        {
            Log.Error($"Stars of chapter {chapterId} stage {stageNum} ignored: stages count from 1.");
            return;
        }
        string stars = GetStarCountFullData(chapterId).PadRight(stageNum, '0');
        char digit = val is >= 0 and <= MaxStarCount ? (char)('0' + val) : '0';
        stars = string.Concat(stars.AsSpan(0, stageNum - 1), [digit], stars.AsSpan(stageNum));
        string key = StoreKey(chapterId);
        PlayerInfo.Store.SaveText(key, stars);
        m_StarCountDic[key] = stars;
    }

    /// <summary>The chapter's whole star text ("" when it has none).</summary>
    public static string GetStarCountFullData(int chapterId)
    {
        string key = StoreKey(chapterId);
        if (m_StarCountDic.TryGetValue(key, out string? cached)) return cached;
        string stars = PlayerInfo.Store.LoadText(key, string.Empty);
        m_StarCountDic[key] = stars;
        return stars;
    }

    public static void SetStarCountFullData(int chapterId, string data)
    {
        string key = StoreKey(chapterId);
        PlayerInfo.Store.SaveText(key, data);
        if (m_StarCountDic.ContainsKey(key)) m_StarCountDic[key] = data;
    }

    /// <summary>The "stage_info" text: the star text of every chapter that has one, in table order.</summary>
    public static string ToJsonString()
    {
        var entries = new JsonArray();
        foreach (int id in ChapterList.GetChapterIdList())
        {
            string stars = GetStarCountFullData(id);
            if (stars.Length == 0) continue;
            entries.Add(new JsonObject { ["ChapterId"] = JsonFields.Text(id), ["Data"] = stars });
        }
        return new JsonObject { ["version"] = GlobalDefine.StageInfoDataVer, ["StarCount"] = entries }.ToJsonString();
    }

    /// <summary>
    /// Reads a "stage_info" document: whole star texts when it has a version, otherwise the old form of
    /// single stages, of which those outside their chapter's stages are left out.
    /// </summary>
    public static void Parse(JsonNode? node)
    {
        if (JsonFields.Has(node, "version"))
        {
            foreach (var entry in JsonFields.Items(node, "StarCount"))
                SetStarCountFullData(JsonFields.ReadInt(entry, "ChapterId"), JsonFields.ReadText(entry, "Data"));
            return;
        }
        foreach (var entry in JsonFields.Items(node, "StarCount"))
        {
            int chapterId = JsonFields.ReadInt(entry, "ChapterId");
            int stageCount = ChapterList.GetChapter(chapterId)?.AllStageCount ?? 0;
            foreach (var stage in JsonFields.Items(entry, "CountList"))
            {
                int num = JsonFields.ReadInt(stage, "Num");
                if (num < 1 || num > stageCount)
                {
                    Log.Warning($"Stars of chapter {chapterId} stage {num} ignored: the chapter has {stageCount} stages.");
                    continue;
                }
                SetStarCount(chapterId, num, JsonFields.ReadInt(stage, "Val"));
            }
        }
    }

    private static string StoreKey(int chapterId) => StarCountKey + (chapterId - 1).ToString(CultureInfo.InvariantCulture);
}
