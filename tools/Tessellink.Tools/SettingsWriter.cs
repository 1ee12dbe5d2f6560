/*
 * Turns a settings record into bytes by walking its schema from SettingsTypes. Write checks the
 * arguments, then WriteRecord lays out the sizes, a table of offsets and the values, calling
 * WriteValue for each field; WriteValue calls WriteRecord again for nested records and array
 * elements. The values of a record go to a buffer of their own first, because the size and offsets
 * that precede them depend on their lengths.
 */
using System.Buffers.Binary;
using Tessellink.Framework;
using static Tessellink.Framework.SettingsLayout;

namespace Tessellink.Tools;

/// <summary>
/// Encodes a settings record in the layout <see cref="SettingsReader"/> reads. Every field of the record
/// type is written (null texts, records and arrays as -1), the values in index order, and the record's
/// last index is the type's highest field index, so the same record always gives the same bytes.
/// </summary>
public static class SettingsWriter
{
    public static byte[] Write<T>(T record) where T : class => Write(typeof(T), record);

    /// <exception cref="ArgumentException"><paramref name="recordType"/> is not a settings record type, or
    /// <paramref name="record"/> is not one of it.</exception>
    public static byte[] Write(Type recordType, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var schema = SettingsTypes.Get(recordType);
        // An instance of a derived type passes, but the schema of recordType decides which fields
        // are written.
        if (!recordType.IsInstanceOfType(record))
            throw new ArgumentException($"the record is a {record.GetType().Name}, not a {schema.Name}", nameof(record));
        var output = new MemoryStream();
        WriteRecord(output, schema, record);
        return output.ToArray();
    }

    private static void WriteRecord(MemoryStream output, SettingsRecordSchema schema, object? record)
    {
        if (record is null)
        {
            // The marker stands where a record's total size would be, so the first integer tells a
            // null record from a present one.
            WriteInt32(output, NullMarker);
            return;
        }
        // Offsets count from the record's own first byte, so a nested record's bytes do not depend
        // on where it lands. With integer fields at indexes 0 and 2, the table holds headerSize, 0
        // and headerSize + 4: the unused index 1 keeps 0.
        int headerSize = RecordHeaderSize + Int32Size * (schema.LastIndex + 1);
        var offsets = new int[schema.LastIndex + 1];
        var values = new MemoryStream();
        foreach (var field in schema.Fields)
        {
            offsets[field.Index] = headerSize + (int)values.Length;
            WriteValue(values, field, field.GetValue(record));
        }
        // The total is no smaller than any offset, so this check also throws when an offset above
        // has overflowed.
        WriteInt32(output, checked(headerSize + (int)values.Length));
        WriteInt32(output, schema.LastIndex);
        foreach (int offset in offsets) WriteInt32(output, offset);
        values.WriteTo(output);
    }

    private static void WriteValue(MemoryStream output, SettingsField field, object? value)
    {
        switch (field.Kind)
        {
            case SettingsFieldKind.Int32:
                WriteInt32(output, (int)value!);
                break;
            case SettingsFieldKind.Enum:
                // Convert takes an enum of any integer base type, where unboxing straight to int
                // would fail for a byte or long one; a value outside the range of int throws.
                WriteInt32(output, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case SettingsFieldKind.Float:
                WriteInt32(output, BitConverter.SingleToInt32Bits((float)value!));
                break;
            case SettingsFieldKind.Text:
                // Null gives the marker and empty text a length of 0, so the two stay distinct.
                // The length counts encoded bytes, not characters.
                if (value is null)
                {
                    WriteInt32(output, NullMarker);
                    break;
                }
                byte[] bytes = Utf8.GetBytes((string)value);
                WriteInt32(output, bytes.Length);
                output.Write(bytes);
                break;
            case SettingsFieldKind.Record:
                WriteRecord(output, SettingsTypes.Get(field.ValueType!), value);
                break;
            case SettingsFieldKind.RecordArray:
                if (value is not Array array)
                {
                    WriteInt32(output, NullMarker);
                    break;
                }
                var elementSchema = SettingsTypes.Get(field.ValueType!);
                // Elements follow the count back to back, without offsets; each starts with its
                // own total size, or is the marker alone.
                WriteInt32(output, array.Length);
                foreach (object? element in array) WriteRecord(output, elementSchema, element);
                break;
            default:
                throw new InvalidOperationException($"unknown field kind {field.Kind}");
        }
    }

    private static void WriteInt32(MemoryStream output, int value)
    {
        Span<byte> bytes = stackalloc byte[Int32Size];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        output.Write(bytes);
    }
}
