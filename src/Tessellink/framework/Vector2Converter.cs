/*
 * Maps a Vector2 to and from JSON by position, X first and then Y, with JsonNumberArray handling
 * the tokens both ways.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessellink.Framework;

/// <summary>A 2D vector as [x, y].</summary>
public sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonNumberArray.Read(ref reader, 2, "a 2D vector");
        // A null result becomes (0, 0), which callers cannot tell from a stored [0, 0].
        return v == null ? default : new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        JsonNumberArray.Write(writer, value.X, value.Y);
}
