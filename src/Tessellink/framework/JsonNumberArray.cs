using System.Text.Json;
using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>The array-of-numbers form shared by the vector, colour and rectangle converters.</summary>
internal static class JsonNumberArray
{
    /// <summary>
    /// Reads exactly <paramref name="count"/> numbers. Any other token, or an array of another length or
    /// holding anything but numbers, is no value: the whole token is passed over and null comes back, so one
    /// odd member leaves the rest of the object readable.
    /// </summary>
    public static float[]? Read(ref Utf8JsonReader reader, int count, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reader.Skip();
            Log.Warning($"JSON: expected {what} as an array of {count} numbers, found {reader.TokenType}; read as no value.");
            return null;
        }
        var values = new List<float>(count);
        bool numbers = true;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var v)) values.Add(v);
            else { numbers = false; reader.Skip(); }
        }
        if (numbers && values.Count == count) return values.ToArray();
        Log.Warning($"JSON: expected {what} as an array of {count} numbers; read as no value.");
        return null;
    }

    public static void Write(Utf8JsonWriter writer, params ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}
