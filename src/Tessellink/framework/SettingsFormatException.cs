namespace Tessellink.Framework;

/// <summary>Settings bytes that do not hold a well-formed record: truncated, damaged or of another type.
/// The message names the record type, the field index (when the fault lies in a field) and the byte
/// position.</summary>
public sealed class SettingsFormatException : Exception
{
    public SettingsFormatException(string message, string recordType, int? fieldIndex, int position, Exception? inner = null)
        : base(message, inner)
    {
        RecordType = recordType;
        FieldIndex = fieldIndex;
        Position = position;
    }

    /// <summary>The record type whose bytes are at fault.</summary>
    public string RecordType { get; }

    /// <summary>The field of <see cref="RecordType"/> at fault, or null when the record's own header is.</summary>
    public int? FieldIndex { get; }

    /// <summary>Where in the data the fault was found, in bytes from its start.</summary>
    public int Position { get; }
}
