namespace Tessellink.Framework;

/// <summary>The stored forms of a settings field.</summary>
public enum SettingsFieldKind
{
    /// <summary>Four bytes, little-endian two's complement.</summary>
    Int32,
    /// <summary>An enumeration, stored as its int32 value.</summary>
    Enum,
    /// <summary>Four bytes, IEEE 754 single precision.</summary>
    Float,
    /// <summary>int32 byte count (-1 = null), then that many UTF-8 bytes.</summary>
    Text,
    /// <summary>A nested record, in place.</summary>
    Record,
    /// <summary>int32 element count (-1 = null), then each element as a full record (possibly null).</summary>
    RecordArray,
}
