/*
 * Converts a RectangleF to and from four JSON numbers through JsonNumberArray, with reading and
 * writing keeping the same order.
 */
using System.Drawing;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessellink.Framework;

/// <summary>A rectangle as [x, y, width, height].</summary>
public sealed class RectConverter : JsonConverter<RectangleF>
{
    public override RectangleF Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = JsonNumberArray.Read(ref reader, 4, "a rectangle");
        // A null array becomes the default rectangle, so writing that value back passes 0, 0, 0, 0
        // rather than null.
        return v == null ? default : new RectangleF(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, RectangleF value, JsonSerializerOptions options) =>
        JsonNumberArray.Write(writer, value.X, value.Y, value.Width, value.Height);
}
