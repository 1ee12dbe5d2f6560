using System.Globalization;
using System.Text;

namespace Tessellink.Net;

/// <summary>
/// The game's line protocol, shared by the client and the test server: framing, the check value,
/// request stamping, line classification and field quoting. Every stored account and every peer
/// depends on these staying as they are.
/// </summary>
public static class WireProtocol
{
    public const byte Terminator = 0;
    public const string ConnectionKeyPrefix = "CHUNK|";
    public const string AlertMarker = "ALERT|";
    public const string ChatMarker = "CHAT|";
    public const string BattleMarker = "PVP_M|";
    public const string Heartbeat = "me";
    public const string ExitWord = "exit";
    public const string ErrorWord = "ERR";
    public const string MessageWord = "MSG";
    /// <summary>A connection-key line is longer than this; "CHUNK|5" is an ordinary reply.</summary>
    private const int ConnectionKeyMinLengthExclusive = 7;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // ---- check value ----------------------------------------------------------------------------

    // Constants of the check value. The start mixes the build's key and the connection's key with two
    // odd multipliers; each byte, taken from the last to the first, goes through an FNV-style step
    // followed by a rotation and the key; a final avalanche spreads the high bits before the fold to 16.
    private const uint ChunkStartSalt = 0x3C6EF372u;
    private const uint ChunkBuildMultiplier = 0x9E3779B1u;
    private const uint ChunkConnectionMultiplier = 0x85EBCA77u;
    private const uint ChunkBytePrime = 0x01000193u;
    private const uint ChunkAvalanche = 0x7FEB352Du;

    /// <summary>
    /// The 16-bit check value of a payload, keyed by the build's key and the connection key:
    /// key = serverChunk * 0x9E3779B1 XOR connectionKey * 0x85EBCA77; h = key XOR 0x3C6EF372; for each
    /// UTF-8 byte b from the last to the first: h = rotl((h XOR b) * 0x01000193, 5) XOR key; then
    /// h ^= h >> 16, h *= 0x7FEB352D, h ^= h >> 15, and the result is (h XOR h >> 16) cut to 16 bits.
    /// The empty payload has the check value 0.
    /// </summary>
    public static ushort Chunk8(string? payload, int serverChunk, ushort connectionKey)
    {
        if (string.IsNullOrEmpty(payload)) return 0;
        byte[] bytes = Utf8.GetBytes(payload);
        uint key = unchecked((uint)serverChunk * ChunkBuildMultiplier) ^ unchecked(connectionKey * ChunkConnectionMultiplier);
        uint h = key ^ ChunkStartSalt;
        for (int i = bytes.Length - 1; i >= 0; i--)
        {
            h = unchecked((h ^ bytes[i]) * ChunkBytePrime);
            h = ((h << 5) | (h >> 27)) ^ key;
        }
        h ^= h >> 16;
        h = unchecked(h * ChunkAvalanche);
        h ^= h >> 15;
        return (ushort)(h ^ (h >> 16));
    }

    /// <summary>
    /// The form a queued "cmd||payload" goes out in: "cmd|check|payload". A text whose first '|' is at
    /// index 0 or missing, one without a second '|', and every text while the key is 0 go out unchanged.
    /// </summary>
    public static string Stamp(string text, int serverChunk, ushort connectionKey)
    {
        if (connectionKey == 0) return text;
        int first = text.IndexOf('|');
        if (first <= 0) return text;
        int second = text.IndexOf('|', first + 1);
        if (second < 0) return text;
        string payload = text[(second + 1)..];
        return string.Concat(text.AsSpan(0, first + 1), Chunk8(payload, serverChunk, connectionKey).ToString(CultureInfo.InvariantCulture), "|", payload);
    }

    /// <summary>A reply or request in its sent form with its payload; the check is written by the sender.</summary>
    public static string Checked(string command, string payload, int serverChunk, ushort connectionKey) =>
        command + "|" + Chunk8(payload, serverChunk, connectionKey).ToString(CultureInfo.InvariantCulture) + "|" + payload;

    /// <summary>True when the parser's next field (it stands after the command) is the check value of the rest.</summary>
    public static bool IsTrueChunk(MSG_paser parser, int serverChunk, ushort connectionKey)
    {
        string field = parser.NextToken();
        if (!TryParseKey(field, out ushort check)) return false;
        return check == Chunk8(parser.GetText(), serverChunk, connectionKey);
    }

    /// <summary>
    /// Reads a connection key or a check value: an unsigned 16-bit number in ASCII decimal digits. Leading
    /// zeros are read past, as servers that write fixed-width numbers send "00471"; a sign, a space, any other
    /// character or a value above 65535 is refused. Numbers are always written without leading zeros.
    /// </summary>
    public static bool TryParseKey(string text, out ushort value)
    {
        value = 0;
        if (text.Length == 0) return false;
        int n = 0;
        foreach (char c in text)
        {
            if (c < '0' || c > '9') return false;
            n = n * 10 + (c - '0');
            if (n > ushort.MaxValue) return false;
        }
        value = (ushort)n;
        return true;
    }

    // ---- framing --------------------------------------------------------------------------------

    /// <summary>The UTF-8 bytes of the text and one NUL.</summary>
    public static byte[] Frame(string text)
    {
        int count = Utf8.GetByteCount(text);
        var bytes = new byte[count + 1];
        Utf8.GetBytes(text, 0, text.Length, bytes, 0);
        bytes[count] = Terminator;
        return bytes;
    }

    public static string Decode(ReadOnlySpan<byte> bytes) => Utf8.GetString(bytes);

    /// <summary>Lines dropped as soon as they arrive.</summary>
    public static bool IsIgnored(string line) => line.Length == 0 || line == "!" || line == "bye";

    // ---- classification -------------------------------------------------------------------------

    /// <summary>
    /// Tells a server line apart. A line that verifies as the checked reply to the outstanding request
    /// (its first field is <paramref name="outstandingCommand"/> and its check value holds) is that
    /// reply even when player text inside it carries a push marker; every other line goes through the
    /// connection-key, push and ignore rules, and what is left is a reply.
    /// </summary>
    public static ServerLine Classify(string line, string? outstandingCommand, int serverChunk, ushort connectionKey)
    {
        if (line.StartsWith(ConnectionKeyPrefix, StringComparison.Ordinal) && line.Length > ConnectionKeyMinLengthExclusive)
        {
            string rest = line[ConnectionKeyPrefix.Length..];
            return TryParseKey(rest, out ushort key)
                ? new ServerLine(ServerLineKind.ConnectionKey, rest, key)
                : new ServerLine(ServerLineKind.BadConnectionKey, rest);
        }
        if (outstandingCommand != null && IsCheckedReplyTo(line, outstandingCommand, serverChunk, connectionKey))
            return new ServerLine(ServerLineKind.Reply, line);
        if (AfterLast(line, AlertMarker) is { } alert) return new ServerLine(ServerLineKind.Alert, alert);
        if (AfterLast(line, ChatMarker) is { } chat) return new ServerLine(ServerLineKind.Chat, chat);
        if (AfterLast(line, BattleMarker) is { } battle) return new ServerLine(ServerLineKind.Battle, battle);
        if (IsIgnored(line)) return new ServerLine(ServerLineKind.Ignored, line);
        return new ServerLine(ServerLineKind.Reply, line);
    }

    private static bool IsCheckedReplyTo(string line, string command, int serverChunk, ushort connectionKey)
    {
        if (command.Length == 0) return false;
        var p = new MSG_paser(line, 0);
        if (p.NextToken() != command) return false;
        return IsTrueChunk(p, serverChunk, connectionKey);
    }

    private static string? AfterLast(string line, string marker)
    {
        int at = line.LastIndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? null : line[(at + marker.Length)..];
    }

    /// <summary>The command word of a queued or sent text: everything before its first '|'.</summary>
    public static string CommandOf(string text)
    {
        int bar = text.IndexOf('|');
        return bar < 0 ? text : text[..bar];
    }

    // ---- field quoting --------------------------------------------------------------------------

    /// <summary>
    /// Quotes one field: a value holding a backtick or '|' becomes a backtick, the value with every
    /// backtick written as backslash-backtick, and a closing backtick; other values (and null) stay.
    /// </summary>
    public static string? Quote(string? value)
    {
        if (value == null || (value.IndexOf('`') < 0 && value.IndexOf('|') < 0)) return value;
        return "`" + value.Replace("`", "\\`", StringComparison.Ordinal) + "`";
    }

    /// <summary>False for a value that would not read back whole once quoted: one that needs quoting
    /// and ends in a backslash, which the reader takes as escaping the closing backtick.</summary>
    public static bool QuotesCleanly(string? value) =>
        value == null || (value.IndexOf('`') < 0 && value.IndexOf('|') < 0) || !value.EndsWith('\\');

    /// <summary>True for a value that reads back as exactly itself in one field: plain text without '|' or a
    /// backtick, or such text quoted by <see cref="Quote"/>; never with a control character.</summary>
    public static bool IsOneField(string? value)
    {
        if (value == null) return true;
        foreach (char c in value)
            if (char.IsControl(c)) return false;
        var p = new MSG_paser(value, 0);
        string token = p.NextToken();
        return p.seek_old == -1 && Quote(token) == value;
    }

    /// <summary>Text typed by a player may go into a field unquoted: no '|', no backtick, no control character.</summary>
    public static bool IsPlainFreeText(string? value)
    {
        if (value == null) return true;
        foreach (char c in value)
            if (c == '|' || c == '`' || char.IsControl(c)) return false;
        return true;
    }
}
