namespace Tessellink.Net;

/// <summary>A classified server line: its kind, the text it carries, and the key of a connection-key line.</summary>
public readonly record struct ServerLine(ServerLineKind Kind, string Payload, ushort Key = 0)
{
    /// <summary>Where the line ended in all the bytes received since the game started; 0 when not known.</summary>
    public long End { get; init; }
}
