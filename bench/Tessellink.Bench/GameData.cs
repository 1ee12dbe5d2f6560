namespace Tessellink.Bench;

internal static class GameData
{
    /// <summary>The benchmark runs from a build folder of its own; the packaged assets lie above it in the repository.</summary>
    public static string AssetsRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "GameData"))) return candidate;
            }
            throw new DirectoryNotFoundException($"assets/GameData was not found above {AppContext.BaseDirectory}.");
        }
    }

    public static string Find(string file) => Path.Combine(AssetsRoot, "GameData", file);
}
