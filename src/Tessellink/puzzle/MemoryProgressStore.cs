namespace Tessellink.Puzzle;

/// <summary>A progress store that lives in memory only, for the time before the real store is attached, and for tests.</summary>
public sealed class MemoryProgressStore : IProgressStore
{
    private readonly Dictionary<string, string> values = [];

    public string LoadText(string key, string defaultValue) => values.GetValueOrDefault(key, defaultValue);

    public void SaveText(string key, string value) => values[key] = value;

    public bool TryGet(string key, out string? value) => values.TryGetValue(key, out value);
}
