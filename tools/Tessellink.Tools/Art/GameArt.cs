namespace Tessellink.Tools.Art;

/// <summary>Every atlas the game loads, by the name the game asks for (files under assets/art).</summary>
public static class GameArt
{
    internal static IReadOnlyList<AtlasBuilder> Atlases() =>
    [
        BlockArt.Build(),
        UiArt.Build(),
        ItemArt.Build(),
        BackgroundArt.Build(),
        FlagArt.Build(),
    ];

    /// <summary>Draws every atlas into <paramref name="artRoot"/>: NAME.png and NAME.json each.</summary>
    public static IReadOnlyList<string> WriteAll(string artRoot)
    {
        var names = new List<string>();
        foreach (var atlas in Atlases())
        {
            atlas.Write(artRoot);
            names.Add(atlas.Name);
        }
        return names;
    }
}
