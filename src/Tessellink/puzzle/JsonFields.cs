using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessellink.Puzzle;

/// <summary>
/// Reading the game's data and progress JSON: a number may come as a JSON number or as decimal text,
/// and an absent key, a value of the wrong kind or an index past the end reads as 0, as the empty
/// text or as no node, without an error.
/// </summary>
internal static class JsonFields
{
    public static JsonNode? Get(JsonNode? node, string key) => node is JsonObject obj ? obj[key] : null;

    public static bool Has(JsonNode? node, string key) => node is JsonObject obj && obj.ContainsKey(key);

    /// <summary>The element at <paramref name="index"/> of an array node, or null past its end.</summary>
    public static JsonNode? At(JsonNode? node, int index) =>
        node is JsonArray array && index >= 0 && index < array.Count ? array[index] : null;

    /// <summary>The elements of the array under <paramref name="key"/>; none when it is absent or no array.</summary>
    public static IEnumerable<JsonNode?> Items(JsonNode? node, string key) =>
        Get(node, key) as JsonArray ?? (IEnumerable<JsonNode?>)[];

    /// <summary>An integer written as a whole decimal number; anything else (a fraction included) reads as 0.</summary>
    public static int ReadInt(JsonNode? node, string key) => AsInt(Get(node, key));

    /// <summary>A scalar node read as <see cref="ReadInt"/> reads a key.</summary>
    public static int AsInt(JsonNode? scalar) => ParseInt(ScalarText(scalar));

    public static float ReadFloat(JsonNode? node, string key)
    {
        string? text = ScalarText(Get(node, key));
        return text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            ? value
            : 0f;
    }

    public static string ReadText(JsonNode? node, string key) => ScalarText(Get(node, key)) ?? string.Empty;

    public static int ParseInt(string? text) =>
        text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : 0;

    /// <summary>The text of a string value, or the literal text of a number; null for anything else.</summary>
    private static string? ScalarText(JsonNode? node)
    {
        if (node is not JsonValue value) return null;
        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.Number => value.ToJsonString(),
            _ => null,
        };
    }

    /// <summary>A scalar as the progress writer stores it: decimal text inside a JSON string.</summary>
    public static JsonValue Text(int value) => JsonValue.Create(value.ToString(CultureInfo.InvariantCulture));
}
