using System.Globalization;

namespace Tessellink.TestServer;

/// <summary>What a command produces: a payload to send checked, or a ready line (error and message
/// lines); then a push for every connection, or pushes for given connections, sent after the reply.</summary>
internal readonly record struct Answer(string? Payload, string? Line, string? Broadcast = null, IReadOnlyList<(int Connection, string Line)>? Pushes = null)
{
    public static Answer Reply(string payload) => new(payload, null);
    public static Answer Error(int code) => new(null, "ERR|" + code.ToString(CultureInfo.InvariantCulture));
    public static Answer Message(int code) => new(null, "MSG|" + code.ToString(CultureInfo.InvariantCulture));
}
