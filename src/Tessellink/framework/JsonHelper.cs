using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tessellink.Framework;

/// <summary>
/// The settings of the whole-object JSON serialiser: converters for vectors, colours and rectangles;
/// members at their type's default left out; "$type" written only where an object's type differs from the
/// declared one, and read back only for the types <see cref="JsonSerializationBinder"/> allows. The game's
/// own stored formats are JSON trees built by their owners, not this.
/// </summary>
public static class JsonHelper
{
    public static JsonSerializerOptions JsonSerializerSettings { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { JsonSerializationBinder.Instance.Apply } },
        };
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new ColorConverter());
        options.Converters.Add(new RectConverter());
        options.MakeReadOnly();
        return options;
    }
}
