using System.Globalization;
using System.Text;

namespace Tessellink.Tools.GameData;

/// <summary>
/// Writes the shipped chapter table (under both of its file names) and the stage timers. Four classes
/// of 20 chapters, 125 stages each, in segments of 5 stages: inside a chapter every segment is a little
/// harder than the one before, each chapter of a class starts a little harder than the previous one,
/// and each class is harder than the one before. Chapters are only ever appended: progress is stored
/// by position in this table.
/// </summary>
public static class ChapterTableAuthor
{
    public const int ChaptersPerClass = 20;
    public const int StagesPerChapter = 125;
    public const int StagesPerSegment = 5;
    private const int SegmentsPerChapter = StagesPerChapter / StagesPerSegment;
    private const int MaxMapHeight = 9;

    /// <summary>Localisation keys of the chapter names, one per class; the name adds the chapter's number in its class.</summary>
    public static readonly string[] ChapterNameKeys = ["기본", "어려움", "전문가", "도전"];

    private static readonly string[] ClassTexts = ["Class_Basic", "Class_Difficult", "Class_Expert", "Class_Challenge"];

    // Per class, from the easiest segment to the hardest: map cells, pieces, map box.
    private sealed record ClassShape(
        int CellsFrom, int CellsTo, int CellSpread, int PiecesFrom, int PiecesTo, int SizeFrom, int SizeTo,
        Feature Blanks, Feature Decoy, int ClearReward, int MaxTime);

    // A feature is off below its start and then grows in count (or size) and chance.
    private sealed record Feature(double Start, int CountFrom, int CountTo, float PercentFrom, float PercentTo);

    private static readonly ClassShape[] Classes =
    [
        new(6, 20, 2, 2, 5, 5, 7, new Feature(0.5, 1, 1, 25, 35), new Feature(0.7, 1, 2, 20, 35), 30, 90),
        new(12, 28, 3, 4, 7, 7, 9, new Feature(0.2, 1, 2, 30, 50), new Feature(0.4, 2, 3, 30, 50), 50, 120),
        new(18, 33, 3, 5, 8, 9, 9, new Feature(0.0, 2, 3, 40, 60), new Feature(0.1, 2, 4, 40, 60), 80, 150),
        new(24, 37, 3, 7, 9, 9, 9, new Feature(0.0, 2, 4, 50, 70), new Feature(0.0, 3, 4, 50, 75), 120, 180),
    ];

    public static void Write(string assetsDirectory)
    {
        string gameData = Path.Combine(assetsDirectory, "GameData");
        Directory.CreateDirectory(gameData);
        string table = ChapterTable();
        File.WriteAllText(Path.Combine(gameData, "Chapter.json"), table);
        File.WriteAllText(Path.Combine(gameData, "ChapterNew.json"), table);
        File.WriteAllText(Path.Combine(gameData, "StageTimer.json"), StageTimers());
    }

    public static string ChapterTable()
    {
        var text = new StringBuilder("[\n");
        bool first = true;
        for (int c = 0; c < Classes.Length; c++)
        {
            for (int j = 0; j < ChaptersPerClass; j++)
            {
                int id = c * ChaptersPerClass + j + 1;
                var (openType, openPrice) = Opening(c, j);
                for (int s = 0; s < SegmentsPerChapter; s++)
                {
                    if (!first) text.Append(",\n");
                    first = false;
                    text.Append(Row(id, c, j, s, openType, openPrice));
                }
            }
        }
        return text.Append("\n]\n").ToString();
    }

    // Chapter 1 opens freely; the others open by cleared stages, and from Expert on every other
    // chapter is bought with gems instead.
    private static (int Type, int Price) Opening(int c, int j)
    {
        if (c == 0 && j == 0) return (0, 0);
        return c switch
        {
            0 => (1, j * 40),
            1 => (1, 600 + j * 60),
            2 => j % 2 == 0 ? (1, 1800 + j * 80) : (2, 150 + j * 10),
            _ => j % 2 == 0 ? (1, 3400 + j * 100) : (2, 300 + j * 20),
        };
    }

    private static string Row(int id, int c, int j, int s, int openType, int openPrice)
    {
        var shape = Classes[c];
        // Mostly the place in the chapter, a little the place of the chapter in its class.
        double p = Math.Clamp(0.8 * s / (SegmentsPerChapter - 1) + 0.2 * j / (ChaptersPerClass - 1), 0, 1);
        int minBlock = Lerp(shape.CellsFrom, shape.CellsTo, p);
        int maxBlock = minBlock + shape.CellSpread;
        int minPiece = Math.Min((int)Math.Floor(shape.PiecesFrom + (shape.PiecesTo - shape.PiecesFrom + 0.999) * p), shape.PiecesTo);
        int maxPiece = Math.Min(minPiece + 1, shape.PiecesTo);
        int firstStage = s * StagesPerSegment;

        bool blanksOn = p >= shape.Blanks.Start;
        int blankCount = blanksOn ? Lerp(shape.Blanks.CountFrom, shape.Blanks.CountTo, Progress(p, shape.Blanks.Start)) : 0;
        bool decoyOn = p >= shape.Decoy.Start;
        int decoySize = decoyOn ? Lerp(shape.Decoy.CountFrom, shape.Decoy.CountTo, Progress(p, shape.Decoy.Start)) : 0;

        // The smallest odd box of the class that leaves the cells room to spread. Maps are never taller
        // than seven rows, so that no piece is too tall for the tray.
        int width = shape.SizeFrom;
        while (width < shape.SizeTo && width * Math.Min(width, MaxMapHeight) < 1.6 * (maxBlock + blankCount)) width += 2;
        int height = Math.Min(width, MaxMapHeight);
        int minCenter = height / 2;

        var row = new StringBuilder("  {");
        Field(row, "Id", id, first: true);
        row.Append(CultureInfo.InvariantCulture, $", \"ChapterClass\": \"{ClassTexts[c]}\"");
        row.Append(CultureInfo.InvariantCulture, $", \"ChapterName\": \"{ChapterNameKeys[c]} {j + 1}\"");
        Field(row, "ChapterClearReward", shape.ClearReward);
        Field(row, "OpenType", openType);
        Field(row, "OpenPrice", openPrice);
        Field(row, "MaxStage", StagesPerSegment);
        Field(row, "MinBlock", minBlock);
        Field(row, "MaxBlock", maxBlock);
        Field(row, "MinCenterSize", minCenter);
        Field(row, "SizeRow", width);
        Field(row, "SizeColumn", height);
        Field(row, "MinPiece", minPiece);
        Field(row, "MaxPiece", maxPiece);
        Field(row, "FakePieceStage", decoyOn ? firstStage : 0);
        Field(row, "FakePieceMaxBlock", decoySize);
        Field(row, "FakePiecePercent", decoyOn ? Lerp(shape.Decoy.PercentFrom, shape.Decoy.PercentTo, Progress(p, shape.Decoy.Start)) : -1);
        Field(row, "BlankBlockStage", blanksOn ? firstStage : 0);
        Field(row, "BlankBlockMaxNumber", blankCount);
        Field(row, "BlankBlockPercent", blanksOn ? Lerp(shape.Blanks.PercentFrom, shape.Blanks.PercentTo, Progress(p, shape.Blanks.Start)) : -1);
        return row.Append(" }").ToString();
    }

    /// <summary>
    /// One countdown per class. The stars split the countdown in thirds: a clear in the first third
    /// earns 3 stars, in the second 2, later (or after the time is up) 1; the last threshold is the
    /// countdown itself, so the time left never lies above every threshold.
    /// </summary>
    public static string StageTimers()
    {
        var text = new StringBuilder("[\n");
        for (int c = 0; c < Classes.Length; c++)
        {
            int max = Classes[c].MaxTime;
            text.Append(CultureInfo.InvariantCulture,
                $"  {{ \"QuestClass\": \"{ClassTexts[c]}\", \"MaxTime\": {max}, \"TimeCount\": [{max / 3}, {max * 2 / 3}, {max}] }}");
            text.Append(c < Classes.Length - 1 ? ",\n" : "\n");
        }
        return text.Append("]\n").ToString();
    }

    private static double Progress(double p, double start) => start >= 1 ? 1 : Math.Clamp((p - start) / (1 - start), 0, 1);

    private static int Lerp(int from, int to, double p) => (int)Math.Round(from + (to - from) * p, MidpointRounding.AwayFromZero);

    private static float Lerp(float from, float to, double p) => (float)Math.Round(from + (to - from) * p);

    private static void Field(StringBuilder row, string key, int value, bool first = false) =>
        row.Append(CultureInfo.InvariantCulture, $"{(first ? "" : ", ")}\"{key}\": {value}");

    private static void Field(StringBuilder row, string key, float value) =>
        row.Append(CultureInfo.InvariantCulture, $", \"{key}\": {value}");
}
