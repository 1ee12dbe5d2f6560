using Tessellink.Engine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Framework;

namespace Tessellink.Puzzle;

/// <summary>The countdown and the star thresholds of each chapter class, read once from game data.</summary>
public static class StageTimerDataList
{
    public const string StageTimerFileName = "StageTimer";

    /// <summary>One class's countdown.</summary>
    public sealed class StageTimerData
    {
        /// <summary>Class text of the chapter class the row serves.</summary>
        public string QuestClass { get; init; } = string.Empty;

        /// <summary>Length of the countdown in seconds.</summary>
        public int MaxTime { get; init; }

        /// <summary>
        /// Thresholds of remaining seconds, ascending: the first threshold not below the time left at the
        /// clear gives its index + 1 stars.
        /// </summary>
        public List<int> TimeCount { get; init; } = new(3);
    }

    // The rows the current session read (or a test installed).
    private sealed class State
    {
        public List<StageTimerData>? InfoList;
    }

    private static List<StageTimerData>? m_infoList
    {
        get => GameSession.Current.Of<State>().InfoList;
        set => GameSession.Current.Of<State>().InfoList = value;
    }

    /// <summary>The first row of the class text, or null (logged) when there is none.</summary>
    public static StageTimerData? GetTimerData(string chapterClass)
    {
        if (m_infoList is null) LoadInfos();
        var row = m_infoList!.Find(r => r.QuestClass == chapterClass);
        if (row is null)
            Log.Error($"The stage-timer table has no row for class \"{chapterClass}\".");
        return row;
    }

    /// <summary>Reads the stage-timer file; a missing or unreadable file is logged and gives no rows.</summary>
    public static void LoadInfos()
    {
        var rows = new List<StageTimerData>();
        m_infoList = rows;
        string? text = FileIOManager.ReadTextFile(StageTimerFileName, ChapterList.GameDataExtension);
        if (text is null)
        {
            Log.Error($"The stage-timer table GameData/{StageTimerFileName}{ChapterList.GameDataExtension} was not found.");
            return;
        }
        try
        {
            rows.AddRange(Parse(text));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Log.Error($"The stage-timer table cannot be read: {e.Message}");
        }
    }

    /// <summary>The rows of a stage-timer file, in file order.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="InvalidDataException">The document is not an array.</exception>
    public static List<StageTimerData> Parse(string json)
    {
        if (JsonNode.Parse(json) is not JsonArray rows)
            throw new InvalidDataException("The stage-timer table is not a JSON array.");
        var list = new List<StageTimerData>(rows.Count);
        foreach (var row in rows)
        {
            list.Add(new StageTimerData
            {
                QuestClass = JsonFields.ReadText(row, "QuestClass"),
                MaxTime = JsonFields.ReadInt(row, "MaxTime"),
                TimeCount = [.. JsonFields.Items(row, "TimeCount").Select(JsonFields.AsInt)],
            });
        }
        return list;
    }

    /// <summary>Replaces the rows (null: read the file again at the next use).</summary>
    internal static void UseRows(List<StageTimerData>? rows) => m_infoList = rows;
}
