using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using static Tessellink.Framework.SettingsLayout;

namespace Tessellink.Framework;

/// <summary>
/// Decodes a settings asset: one record of a registered settings type (<see cref="SettingsTypes"/>).
/// <para>
/// Layout, all integers little-endian: a record is its int32 length in bytes (these four included;
/// -1 is a null record, four bytes long), its int32 last index, then last index + 1 int32 offsets, the
/// one at position i telling where field i starts, counted from the record's first byte (0 = absent),
/// then the values in any order. Int32 and enumerations take 4 bytes, floats 4 bytes IEEE 754; a text is
/// an int32 UTF-8 byte count (-1 = null) and the bytes; a nested record stands in place; an array is an
/// int32 count (-1 = null) and the element records one after another, each stepping by its own length.
/// </para>
/// <para>
/// A field above the last index or with offset 0 keeps its default (0, null). Offsets of indexes the type
/// does not use are ignored. Every length, count and offset is checked against the bytes left in the
/// enclosing record before anything is allocated or read, so damaged data fails with a
/// <see cref="SettingsFormatException"/>.
/// </para>
/// </summary>
public static class SettingsReader
{
    /// <summary>Reads <paramref name="data"/> as one record of type <typeparamref name="T"/>.</summary>
    /// <exception cref="SettingsFormatException">The bytes are not one well-formed, non-null record.</exception>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is not a settings record type.</exception>
    public static T Read<T>(ReadOnlySpan<byte> data) where T : class => (T)Read(typeof(T), data);

    /// <inheritdoc cref="Read{T}(ReadOnlySpan{byte})"/>
    public static object Read(Type recordType, ReadOnlySpan<byte> data)
    {
        var schema = SettingsTypes.Get(recordType);
        object? record = ReadRecord(data, 0, data.Length, schema, null, out int size);
        if (record is null)
            throw Fault(schema.Name, null, null, 0, $"the data holds a null record where a {schema.Name} is needed");
        if (size != data.Length)
            throw Fault(schema.Name, null, null, size, $"{data.Length - size} bytes follow the end of the record");
        return record;
    }

    // Where a nested record sits, for the error message: the field (and array element) holding it.
    private sealed record Holder(string RecordName, int FieldIndex, int? Element, Holder? Outer)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{RecordName} field {FieldIndex}{(Element is int element ? $", element {element}" : "")}{(Outer is null ? "" : $", in {Outer}")}");
    }

    private static object? ReadRecord(
        ReadOnlySpan<byte> data, int start, int limit, SettingsRecordSchema schema, Holder? holder, out int size)
    {
        int left = limit - start;
        if (left < Int32Size)
            throw Fault(schema.Name, null, holder, start, $"the record length needs 4 bytes, {left} are left");
        int length = ReadInt32(data, start);
        if (length == NullMarker)
        {
            size = Int32Size;
            return null;
        }
        if (length < RecordHeaderSize)
            throw Fault(schema.Name, null, holder, start,
                $"record length {length} is shorter than the {RecordHeaderSize}-byte record header");
        if (length > left)
            throw Fault(schema.Name, null, holder, start,
                $"record length {length} runs past the end of the data ({left} bytes left)");

        int lastIndex = ReadInt32(data, start + Int32Size);
        long valuesStart = RecordHeaderSize + (long)Int32Size * ((long)lastIndex + 1);
        if (lastIndex < -1 || valuesStart > length)
            throw Fault(schema.Name, null, holder, start + Int32Size,
                $"last index {lastIndex} needs an offset table that does not fit the record's {length} bytes");

        object record = schema.CreateRecord();
        int end = start + length;
        foreach (var field in schema.Fields)
        {
            if (field.Index > lastIndex) break;
            int offsetAt = start + RecordHeaderSize + Int32Size * field.Index;
            int offset = ReadInt32(data, offsetAt);
            if (offset == 0) continue;
            if (offset < valuesStart || offset >= length)
                throw Fault(schema.Name, field.Index, holder, offsetAt,
                    $"offset {offset} lies outside the record's values (bytes {valuesStart} to {length - 1})");
            field.SetValue(record, ReadValue(data, start + offset, end, schema, field, holder));
        }
        size = length;
        return record;
    }

    private static object? ReadValue(
        ReadOnlySpan<byte> data, int at, int end, SettingsRecordSchema schema, SettingsField field, Holder? holder)
    {
        switch (field.Kind)
        {
            case SettingsFieldKind.Int32:
                return ReadFixed(data, at, end, schema, field, holder, "int32");
            case SettingsFieldKind.Enum:
                return Enum.ToObject(field.ValueType!, ReadFixed(data, at, end, schema, field, holder, "enumeration"));
            case SettingsFieldKind.Float:
                return BitConverter.Int32BitsToSingle(ReadFixed(data, at, end, schema, field, holder, "float"));
            case SettingsFieldKind.Text:
                return ReadText(data, at, end, schema, field, holder);
            case SettingsFieldKind.Record:
                return ReadRecord(data, at, end, SettingsTypes.Get(field.ValueType!),
                    new Holder(schema.Name, field.Index, null, holder), out _);
            case SettingsFieldKind.RecordArray:
                return ReadArray(data, at, end, schema, field, holder);
            default:
                throw new InvalidOperationException($"unknown field kind {field.Kind}");
        }
    }

    private static int ReadFixed(
        ReadOnlySpan<byte> data, int at, int end, SettingsRecordSchema schema, SettingsField field, Holder? holder,
        string what)
    {
        if (end - at < Int32Size)
            throw Fault(schema.Name, field.Index, holder, at,
                $"the {what} needs 4 bytes, {end - at} are left in the record");
        return ReadInt32(data, at);
    }

    private static string? ReadText(
        ReadOnlySpan<byte> data, int at, int end, SettingsRecordSchema schema, SettingsField field, Holder? holder)
    {
        if (ReadCount(data, at, end, schema, field, holder, "text length", 1) is not int length) return null;
        try
        {
            return Utf8.GetString(data.Slice(at + Int32Size, length));
        }
        catch (DecoderFallbackException e)
        {
            throw Fault(schema.Name, field.Index, holder, at, $"the text is not valid UTF-8", e);
        }
    }

    private static Array? ReadArray(
        ReadOnlySpan<byte> data, int at, int end, SettingsRecordSchema schema, SettingsField field, Holder? holder)
    {
        // Every element takes at least its 4-byte length, so a larger count cannot be real data.
        if (ReadCount(data, at, end, schema, field, holder, "element count", Int32Size) is not int count) return null;

        var elementSchema = SettingsTypes.Get(field.ValueType!);
        var array = Array.CreateInstance(elementSchema.RecordType, count);
        int position = at + Int32Size;
        for (int i = 0; i < count; i++)
        {
            var element = ReadRecord(data, position, end, elementSchema,
                new Holder(schema.Name, field.Index, i, holder), out int size);
            array.SetValue(element, i);
            position += size;
        }
        return array;
    }

    // The int32 count in front of a text or an array: null for -1, else checked against the bytes left in
    // the record, each counted item taking at least itemSize bytes.
    private static int? ReadCount(
        ReadOnlySpan<byte> data, int at, int end, SettingsRecordSchema schema, SettingsField field, Holder? holder,
        string what, int itemSize)
    {
        int count = ReadFixed(data, at, end, schema, field, holder, what);
        if (count == NullMarker) return null;
        int left = end - at - Int32Size;
        if (count < 0)
            throw Fault(schema.Name, field.Index, holder, at, $"{what} {count} is negative");
        if (count > left / itemSize)
            throw Fault(schema.Name, field.Index, holder, at,
                $"{what} {count} cannot fit the {left} bytes left in the record");
        return count;
    }

    private static int ReadInt32(ReadOnlySpan<byte> data, int at) =>
        BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, Int32Size));

    private static SettingsFormatException Fault(
        string recordName, int? fieldIndex, Holder? holder, int position, FormattableString problem,
        Exception? inner = null)
    {
        // Counts may be negative, and some cultures write the minus sign differently.
        string message = string.Create(CultureInfo.InvariantCulture,
            $"{recordName}{(fieldIndex is int index ? $" field {index}" : "")}: {problem.ToString(CultureInfo.InvariantCulture)}, at byte {position}{(holder is null ? "" : $" (in {holder})")}");
        return new SettingsFormatException(message, recordName, fieldIndex, position, inner);
    }
}
