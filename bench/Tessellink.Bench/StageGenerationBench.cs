using BenchmarkDotNet.Attributes;
using Tessellink.Puzzle;

namespace Tessellink.Bench;

/// <summary>
/// Every stage of the shipped chapter table, generated at once (the in-game screen spreads one stage
/// over frames); figures are per stage. The seeded generator's draws are measured on their own: they
/// must not allocate.
/// </summary>
[MemoryDiagnoser]
public class StageGenerationBench
{
    private const int StagesInGame = 10_000;
    private const int Draws = 1_000;

    private List<ChapterList.Chapter> chapters = [];
    private readonly MapCreator creator = new() { Log = null };
    private readonly MersennePrimeRandom random = new(12345);

    [GlobalSetup]
    public void LoadTable()
    {
        chapters = [.. ChapterList.Parse(File.ReadAllText(GameData.Find("ChapterNew.json"))).Values];
        int stages = chapters.Sum(c => c.AllStageCount);
        if (stages != StagesInGame) throw new InvalidOperationException($"The chapter table has {stages} stages, not {StagesInGame}.");
    }

    [Benchmark(OperationsPerInvoke = StagesInGame)]
    public int GenerateEveryStage()
    {
        int cells = 0;
        foreach (var chapter in chapters)
            for (int stage = 1; stage <= chapter.AllStageCount; stage++)
                cells += creator.Generate(chapter, stage).MapInfo.Count;
        return cells;
    }

    [Benchmark(OperationsPerInvoke = Draws)]
    public int SeededDraws()
    {
        int sum = 0;
        for (int i = 0; i < Draws; i++) sum += random.Next(0, 100);
        return sum;
    }
}
