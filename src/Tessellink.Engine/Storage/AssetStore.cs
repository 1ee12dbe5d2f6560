namespace Tessellink.Engine;

/// <summary>Packaged resources: files under the assets folder next to the executable.</summary>
public sealed class AssetStore(string root)
{
    public string Root { get; } = System.IO.Path.GetFullPath(root);

    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The full path of a packaged resource; null when the relative path leaves the assets folder.</summary>
    public string? PathOf(string relative)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, relative));
        var rootWithSep = Root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Root : Root + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string relative) => PathOf(relative) is { } p && File.Exists(p);

    public byte[]? ReadBytes(string relative) => PathOf(relative) is { } p && File.Exists(p) ? File.ReadAllBytes(p) : null;

    public string? ReadText(string relative) => PathOf(relative) is { } p && File.Exists(p) ? File.ReadAllText(p) : null;
}
