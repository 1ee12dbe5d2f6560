using System.Text.Json.Serialization.Metadata;

namespace Tessellink.Framework;

/// <summary>
/// The allow-list of "$type" names: a derived type is written with its simple name, and read back, only
/// once it has been allowed for its base type. Any other "$type" is an error, so JSON from outside can
/// never make the game build a type it did not choose.
/// </summary>
public sealed class JsonSerializationBinder
{
    public const string TypeProperty = "$type";

    public static JsonSerializationBinder Instance { get; } = new();

    private readonly object _gate = new();
    private readonly Dictionary<Type, List<Type>> _allowed = new();

    private JsonSerializationBinder() { }

    /// <summary>Allows <paramref name="derived"/> where a <paramref name="declared"/> is expected. Must run
    /// before the first object of <paramref name="declared"/> is written or read.</summary>
    public void Allow(Type declared, Type derived)
    {
        if (!declared.IsAssignableFrom(derived) || declared == derived)
            throw new ArgumentException($"{derived} does not derive from {declared}.");
        lock (_gate)
        {
            if (!_allowed.TryGetValue(declared, out var list)) _allowed[declared] = list = new List<Type>();
            if (!list.Contains(derived)) list.Add(derived);
        }
    }

    internal void Apply(JsonTypeInfo info)
    {
        List<Type>? derived;
        lock (_gate)
        {
            if (!_allowed.TryGetValue(info.Type, out var list)) return;
            derived = list.ToList();
        }
        var poly = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = TypeProperty,
            UnknownDerivedTypeHandling = System.Text.Json.Serialization.JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var t in derived) poly.DerivedTypes.Add(new JsonDerivedType(t, t.Name));
        info.PolymorphismOptions = poly;
    }
}
