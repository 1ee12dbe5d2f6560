using System.Text;

namespace Tessellink.Framework;

/// <summary>The fixed sizes and markers of the settings byte layout (see <see cref="SettingsReader"/>),
/// shared by the reader and the tool that writes the assets.</summary>
public static class SettingsLayout
{
    /// <summary>The length of a null record, the byte count of a null text, the count of a null array.</summary>
    public const int NullMarker = -1;

    /// <summary>Record length and last index, in front of the offset table.</summary>
    public const int RecordHeaderSize = 8;

    public const int Int32Size = 4;

    /// <summary>UTF-8 without a byte-order mark that refuses invalid bytes and lone surrogates instead of
    /// replacing them.</summary>
    public static UTF8Encoding Utf8 { get; } = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
