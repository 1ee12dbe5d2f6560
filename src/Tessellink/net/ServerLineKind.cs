namespace Tessellink.Net;

/// <summary>What a line from the server is, in the order lines are told apart.</summary>
public enum ServerLineKind
{
    /// <summary>"CHUNK|" and a valid 16-bit key: the connection is ready.</summary>
    ConnectionKey,
    /// <summary>"CHUNK|" and something that is not a 16-bit decimal key: dropped.</summary>
    BadConnectionKey,
    Alert,
    Chat,
    Battle,
    /// <summary>"!", "bye" or empty: dropped.</summary>
    Ignored,
    /// <summary>A reply, an error line or a message line: the answer to the outstanding request.</summary>
    Reply,
}
