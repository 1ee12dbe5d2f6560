namespace Tessellink.Engine;

/// <summary>
/// Packaged templates (popups by path, rows, cells): builder functions that make a named object tree.
/// The tree is built under the hidden staging parent and moved into place when finished, so its
/// components wake with every field already set.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Func<SceneObject>> _builders = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) { _world = world; }

    public void Register(string path, Func<SceneObject> build) => _builders[path] = build;
    public bool Has(string path) => _builders.ContainsKey(path);
    public IEnumerable<string> Paths => _builders.Keys;

    /// <summary>Builds the template at <paramref name="path"/> under <paramref name="parent"/>; null when no
    /// such template is registered (logged).</summary>
    public SceneObject? Instantiate(string path, SceneObject? parent = null)
    {
        if (!_builders.TryGetValue(path, out var build))
        {
            Log.Error($"No template '{path}'.");
            return null;
        }
        var root = _world.BuildStaged(build);
        root.SetParent(parent);
        return root;
    }
}
