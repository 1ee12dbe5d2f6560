using System.Globalization;

namespace Tessellink.TestServer;

/// <summary>What a command produces: a payload to send checked, or a ready line (error and message lines).</summary>
internal readonly record struct Answer(string? Payload, string? Line, string? Broadcast = null)
{
    public static Answer Reply(string payload) => new(payload, null);
    public static Answer Error(int code) => new(null, "ERR|" + code.ToString(CultureInfo.InvariantCulture));
    public static Answer Message(int code) => new(null, "MSG|" + code.ToString(CultureInfo.InvariantCulture));
}
