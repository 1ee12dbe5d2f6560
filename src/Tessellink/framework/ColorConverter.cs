using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessellink.Framework;

/// <summary>A colour (red, green, blue, alpha from 0 to 1, held in a <see cref="Vector4"/>) as [r, g, b, a].</summary>
public sealed class ColorConverter : JsonConverter<Vector4>
{
    public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonNumberArray.Read(ref reader, 4, "a colour");
        return v == null ? default : new Vector4(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) =>
        JsonNumberArray.Write(writer, value.X, value.Y, value.Z, value.W);
}
