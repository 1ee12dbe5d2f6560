using System.Text.Json.Nodes;
using Tessellink.Framework;
using Tessellink.Puzzle;

namespace Tessellink.Progression;

/// <summary>
/// The ranking ladder: each rung spans a part of the weekly score and names the chapter class, the
/// countdown and the score table of its stages. The score is walked down the rungs, round and round.
/// </summary>
public static class RankGameStageSelectInfoList
{
    public const string RankGameFileName = "RankGame";
    private const int RowCapacity = 3;

    public sealed class RankGameStageSelectInfo
    {
        public int ScorePoint;
        public string QuestClass = string.Empty;
        public int MaxTime;
        public List<int> TimeCount = new(RowCapacity);
        public List<int> TimeReward = new(RowCapacity);
    }

    // The ladder the current session read (or a test installed).
    private sealed class State
    {
        public List<RankGameStageSelectInfo>? InfoList;
    }

    private static State S => GameSession.Current.Of<State>();

    public static List<RankGameStageSelectInfo>? m_infoList { get => S.InfoList; set => S.InfoList = value; }

    /// <summary>The ladder, read from the game data on first use; empty when the file is missing or unreadable.</summary>
    public static List<RankGameStageSelectInfo> InfoList
    {
        get
        {
            var state = S;
            return state.InfoList ??= GameDataRows.Load(RankGameFileName, "ranking ladder", Parse);
        }
    }

    public static void Use(List<RankGameStageSelectInfo> rungs) => m_infoList = rungs;

    /// <summary>The rungs in ladder order. A rung of no positive span would hold the walk on it for ever, so it is a broken file.</summary>
    public static List<RankGameStageSelectInfo> Parse(string json)
    {
        if (JsonNode.Parse(json) is not JsonArray array) throw new InvalidDataException("The ranking ladder is not a JSON array.");
        var list = new List<RankGameStageSelectInfo>(array.Count);
        foreach (var row in array)
        {
            var rung = new RankGameStageSelectInfo
            {
                ScorePoint = JsonFields.ReadInt(row, "ScorePoint"),
                QuestClass = JsonFields.ReadText(row, "QuestClass"),
                MaxTime = JsonFields.ReadInt(row, "MaxTime"),
            };
            rung.TimeCount.AddRange(JsonFields.Items(row, "TimeCount").Select(JsonFields.AsInt));
            rung.TimeReward.AddRange(JsonFields.Items(row, "TimeReward").Select(JsonFields.AsInt));
            if (rung.ScorePoint <= 0)
                throw new InvalidDataException($"The ranking rung {list.Count} has a score span of {rung.ScorePoint}; spans must be positive.");
            list.Add(rung);
        }
        return list;
    }

    /// <summary>The rung a score plays: walked down the spans from rung 0, going on from rung 0 after the last; -1 without rungs.</summary>
    public static int RungOf(IReadOnlyList<RankGameStageSelectInfo> rungs, long score)
    {
        if (rungs.Count == 0) return -1;
        long cycle = 0;
        foreach (var r in rungs) cycle += Math.Max(1, r.ScorePoint);
        // Each full turn of the ladder ends where it began, so whole turns can be taken off at once.
        long s = Math.Max(0, score) % cycle;
        int i = 0;
        while (s >= Math.Max(1, rungs[i].ScorePoint))
        {
            s -= Math.Max(1, rungs[i].ScorePoint);
            i = i + 1 == rungs.Count ? 0 : i + 1;
        }
        return i;
    }
}
