/*
 * Turns JSON text into a settings record, guided by the schema that SettingsTypes gives for the
 * record type. Parse opens the document and calls ReadRecord, which matches properties to schema
 * fields and has ReadValue convert each one; nested records and array elements lead back into
 * ReadRecord. The path grows with each level, so an error deep inside still names its exact place.
 * Bad source text surfaces as InvalidDataException, and the first problem found stops the read.
 */
using System.Globalization;
using System.Text.Json;
using Tessellink.Framework;

namespace Tessellink.Tools;

/// <summary>
/// Reads the readable source of a settings asset: a JSON object per record whose property names are the
/// record's field names. Comments and trailing commas are allowed. Every stored field must be given
/// (null for an absent text, record or array); an unknown or repeated name, a value of the wrong kind, an
/// enumeration name that is not a member, or a value in a secret field is an error naming the source and
/// the path of the value.
/// </summary>
public static class SettingsSource
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static T Parse<T>(string json, string sourceName) where T : class =>
        (T)Parse(typeof(T), json, sourceName);

    /// <exception cref="InvalidDataException">The source is not a well-formed record of the type.</exception>
    public static object Parse(Type recordType, string json, string sourceName)
    {
        var schema = SettingsTypes.Get(recordType);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sourceName}: not valid JSON: {e.Message}", e);
        }
        // The document can be disposed on return because the record holds only converted values
        // and new strings, no JsonElement.
        using (document)
        {
            return ReadRecord(document.RootElement, schema, sourceName, schema.Name)
                ?? throw new InvalidDataException($"{sourceName}: the source holds null, not a {schema.Name}");
        }
    }

    private static object? ReadRecord(JsonElement json, SettingsRecordSchema schema, string source, string path)
    {
        // Null is passed up for the caller to judge: Parse rejects it for the whole source, while
        // a nested record or an array element may be null.
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Object)
            throw Fault(source, path, $"expected a {schema.Name} object, found {Describe(json)}");

        var record = schema.CreateRecord();
        // EnumerateObject yields repeated names one by one, so they must be caught here. The set
        // also serves the check for missing fields after the loop.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            string fieldPath = path + "." + property.Name;
            if (!seen.Add(property.Name))
                throw Fault(source, fieldPath, "given twice");
            var field = FindField(schema, property.Name)
                ?? throw Fault(source, fieldPath, $"{schema.Name} has no stored field of that name");
            object? value = ReadValue(property.Value, field, source, fieldPath);
            // The cast requires a secret field to hold text. Null and the empty string pass, and
            // the message leaves the value itself out.
            if (field.IsSecret && !string.IsNullOrEmpty((string?)value))
                throw Fault(source, fieldPath,
                    "a secret, which must stay empty here: the game takes it from its environment");
            field.SetValue(record, value);
        }
        // The loop above only meets names that are present, so absent fields need this second pass
        // over the schema.
        foreach (var field in schema.Fields)
        {
            if (!seen.Contains(field.Name))
                throw Fault(source, path + "." + field.Name, "missing (give null or the default value)");
        }
        return record;
    }

    private static object? ReadValue(JsonElement json, SettingsField field, string source, string path)
    {
        switch (field.Kind)
        {
            case SettingsFieldKind.Int32:
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 1.5 or 3000000000, which then reach the error below.
                if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int number)) return number;
                throw Fault(source, path, $"expected a 32-bit integer, found {Describe(json)}");
            case SettingsFieldKind.Float:
                // The finite check catches numbers too large for a float: 1e39 fits a double but
                // becomes infinity in the cast.
                if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out double real)
                    && float.IsFinite((float)real))
                    return (float)real;
                throw Fault(source, path, $"expected a number, found {Describe(json)}");
            case SettingsFieldKind.Enum:
                string[] names = Enum.GetNames(field.ValueType!);
                // Names are compared exactly, including case, before parsing, because Enum.Parse
                // alone would also accept numeric text such as "1" or several names joined by
                // commas.
                if (json.ValueKind == JsonValueKind.String && Array.IndexOf(names, json.GetString()) >= 0)
                    return Enum.Parse(field.ValueType!, json.GetString()!);
                throw Fault(source, path,
                    $"expected one of {string.Join(", ", names)} (as a string), found {Describe(json)}");
            case SettingsFieldKind.Text:
                if (json.ValueKind == JsonValueKind.Null) return null;
                if (json.ValueKind == JsonValueKind.String) return json.GetString();
                throw Fault(source, path, $"expected a string or null, found {Describe(json)}");
            case SettingsFieldKind.Record:
                return ReadRecord(json, SettingsTypes.Get(field.ValueType!), source, path);
            case SettingsFieldKind.RecordArray:
                if (json.ValueKind == JsonValueKind.Null) return null;
                if (json.ValueKind != JsonValueKind.Array)
                    throw Fault(source, path, $"expected an array or null, found {Describe(json)}");
                var elementSchema = SettingsTypes.Get(field.ValueType!);
                // The array is created with the record's own type as its element type, not as
                // object[], so that it can be stored in a typed array field. An empty JSON array
                // gives a zero-length array, distinct from null.
                var array = Array.CreateInstance(elementSchema.RecordType, json.GetArrayLength());
                int i = 0;
                foreach (var element in json.EnumerateArray())
                {
                    // The index goes into the path, so a fault in the third element is reported
                    // under "[2]".
                    array.SetValue(ReadRecord(element, elementSchema, source,
                        path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"), i);
                    i++;
                }
                return array;
            default:
                // A kind without a case is an error in the schema, not in the source, hence the
                // different exception type.
                throw new InvalidOperationException($"unknown field kind {field.Kind}");
        }
    }

    private static SettingsField? FindField(SettingsRecordSchema schema, string name)
    {
        foreach (var field in schema.Fields)
            if (field.Name == name) return field;
        return null;
    }

    /// <summary>
    /// Raw text keeps the quotes, so a message can tell the string "5" from the number 5. Objects
    /// and arrays are only named, which keeps messages short.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string " + json.GetRawText(),
        JsonValueKind.Null => "null",
        _ => json.GetRawText(),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" after
    /// ?? and the compiler sees that the branch ends there.
    /// </summary>
    private static InvalidDataException Fault(string source, string path, string problem) =>
        new($"{source}: {path}: {problem}");
}
