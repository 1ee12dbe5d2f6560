namespace Tessellink.Engine.UI;

/// <summary>
/// The atlases sprites are drawn from, by name. Atlases are registered, or loaded on first use through
/// <see cref="Loader"/> (the packaged atlas descriptions); a name the loader cannot find is logged once
/// and reads as missing, so a sprite of it draws with no size information rather than failing. Before a
/// loader is set only registered atlases are found, and nothing is remembered.
/// </summary>
public sealed class AtlasLibrary
{
    private readonly Dictionary<string, IAtlas?> _atlases = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unloadable = new(StringComparer.Ordinal);

    public Func<string, IAtlas?>? Loader { get; set; }

    public void Register(IAtlas atlas) => _atlases[atlas.Name] = atlas;

    public IAtlas? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_atlases.TryGetValue(name, out var found)) return found;
        // Asked before the host has installed its loader (a screen sized in its first frame): not known yet,
        // which must not be remembered as missing, or the atlas would never draw.
        if (Loader == null)
        {
            if (_unloadable.Add(name)) Log.Warning($"Atlas '{name}' not found: no atlas loader is installed yet.");
            return null;
        }
        IAtlas? loaded = null;
        try { loaded = Loader?.Invoke(name); }
        catch (Exception e) { Log.Error($"Loading atlas '{name}' failed:", e); }
        if (loaded == null) Log.Warning($"Atlas '{name}' not found.");
        _atlases[name] = loaded;
        return loaded;
    }
}
