using System.Text.Json;

namespace Tessellink;

/// <summary>The array-of-numbers form shared by the vector, colour and rectangle converters.</summary>
internal static class JsonNumberArray
{
    /// <summary>Reads exactly <paramref name="count"/> numbers; anything else is not <paramref name="what"/>.</summary>
    public static float[] Read(ref Utf8JsonReader reader, int count, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"Expected {what} as an array of {count} numbers.");
        var values = new List<float>(count);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"Expected {what} as an array of {count} numbers.");
            values.Add(reader.GetSingle());
        }
        if (values.Count != count)
            throw new JsonException($"Expected {what} as an array of {count} numbers, found {values.Count}.");
        return values.ToArray();
    }

    public static void Write(Utf8JsonWriter writer, params ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}
