using Tessellink.Engine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// The chapter table: every chapter with its class, name, reward, opening rule and the generation
/// parameters of its stages, read once from game data and kept for the run. Chapters keep the order in
/// which their ids first occur in the file, which is also the order progress is stored in, so the
/// shipped table is only ever appended to.
/// </summary>
public static partial class ChapterList
{
    public const string ChapterFileName = "Chapter";
    public const string NewChapterFileName = "ChapterNew";
    public const string GameDataExtension = ".json";

    private static readonly string[] ClassTexts = ["Class_Basic", "Class_Difficult", "Class_Expert", "Class_Challenge"];

    // The table the current session read (or a test installed).
    private sealed class Loaded
    {
        public OrderedDictionary<int, Chapter>? Table;
    }

    private static Loaded Session => GameSession.Current.Of<Loaded>();

    private static OrderedDictionary<int, Chapter> Table => Session.Table ??= LoadTable();

    /// <summary>The chapter of that id, or null.</summary>
    public static Chapter? GetChapter(int id) => Table.TryGetValue(id, out var chapter) ? chapter : null;

    public static List<int> GetChapterIdList() => [.. Table.Keys];

    public static int GetChapterCount() => Table.Count;

    public static List<Chapter> GetChapterByClassType(ChapterClassType chapterClass) =>
        [.. Table.Values.Where(c => c.ChapterClass == chapterClass)];

    /// <summary>
    /// A random chapter of the class and a random 0-based stage index of it, for daily quests and the
    /// ranking game, drawn from <paramref name="random"/> (the session's <see cref="Chance"/> when none is given): these
    /// choices need not repeat across devices. A class without chapters is logged and gives false.
    /// </summary>
    public static bool GetRandomMapDataByClassType(
        ChapterClassType chapterClass, out ChapterMapData? mapData, out int stageNum, Random? random = null)
    {
        random ??= Chance.Source;
        var chapters = GetChapterByClassType(chapterClass);
        if (chapters.Count == 0)
        {
            Log.Error($"The chapter table has no chapter of class {ChapterClassToString(chapterClass)} ({chapterClass}).");
            mapData = null;
            stageNum = -1;
            return false;
        }
        var chapter = chapters[random.Next(0, chapters.Count)];
        stageNum = random.Next(0, chapter.AllStageCount);
        mapData = chapter.GetMapData(stageNum);
        return mapData is not null;
    }

    /// <summary>The class text; any value outside the four classes gives the empty text.</summary>
    public static string ChapterClassToString(ChapterClassType chapterClass)
    {
        int index = (int)chapterClass;
        return index >= 0 && index < ClassTexts.Length ? ClassTexts[index] : string.Empty;
    }

    /// <summary>The class of a class text, matched exactly; any other text gives <see cref="ChapterClassType.None"/>.</summary>
    public static ChapterClassType StringToChapterClass(string? text)
    {
        int index = Array.IndexOf(ClassTexts, text);
        return index < 0 ? ChapterClassType.None : (ChapterClassType)index;
    }

    /// <summary>
    /// Builds the table from the text of a chapter file: an array of rows, each with the chapter keys
    /// and one segment. Only the first row of an id sets the chapter; every row adds a segment to it.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="InvalidDataException">The document is not an array of rows.</exception>
    public static OrderedDictionary<int, Chapter> Parse(string json)
    {
        if (JsonNode.Parse(json) is not JsonArray rows)
            throw new InvalidDataException("The chapter table is not a JSON array.");
        var table = new OrderedDictionary<int, Chapter>(rows.Count);
        for (int r = 0; r < rows.Count; r++)
        {
            if (rows[r] is not JsonObject row)
                throw new InvalidDataException($"Row {r} of the chapter table is not an object.");
            var chapter = Chapter.Read(row);
            if (table.TryGetValue(chapter.Id, out var existing))
                chapter = existing;
            else
                table.Add(chapter.Id, chapter);
            chapter.MapData.Add(ChapterMapData.Read(row, chapter));
        }
        return table;
    }

    /// <summary>Replaces the table (null: read the file again at the next use).</summary>
    internal static void UseTable(OrderedDictionary<int, Chapter>? table) => Session.Table = table;

    // The file is chosen by the progress data version at the first use and never switched within a run.
    private static OrderedDictionary<int, Chapter> LoadTable()
    {
        string name = PlayerInfo.DataVersion != 0 ? NewChapterFileName : ChapterFileName;
        string? text = FileIOManager.ReadTextFile(name, GameDataExtension);
        if (text is null)
        {
            Log.Error($"The chapter table GameData/{name}{GameDataExtension} was not found; there are no chapters.");
            return [];
        }
        try
        {
            return Parse(text);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            Log.Error($"The chapter table GameData/{name}{GameDataExtension} cannot be read ({e.Message}); there are no chapters.");
            return [];
        }
    }
}
