/*
 * Keeps a Vector3 in JSON as three numbers, with both directions passing through JsonNumberArray
 * in the same x, y, z order.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessellink.Framework;

/// <summary>A 3D vector as [x, y, z].</summary>
public sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonNumberArray.Read(ref reader, 3, "a 3D vector");
        // A null result becomes the zero vector, which Write would store again as three zeros, not
        // as null.
        return v == null ? default : new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        JsonNumberArray.Write(writer, value.X, value.Y, value.Z);
}
