namespace Tessellink.TestServer;

/// <summary>A line the server received, with the connection it came on.</summary>
public sealed record ReceivedLine(int Connection, string Line, DateTime UtcTime)
{
    public string Command => Line.Split('|')[0];
}
