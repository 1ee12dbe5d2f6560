namespace Tessellink.TestServer;

/// <summary>How the server answers a request that a test has scripted.</summary>
public enum AnswerMode
{
    /// <summary>The normal reply, after the delay.</summary>
    Normal,
    /// <summary>No answer at all.</summary>
    Withhold,
    /// <summary>"ERR|code".</summary>
    Error,
    /// <summary>"MSG|code".</summary>
    Message,
    /// <summary>The normal reply with a wrong check value.</summary>
    BadCheck,
    /// <summary>The normal payload under another command word.</summary>
    WrongCommand,
    /// <summary>The given line, sent as it is.</summary>
    Raw,
    /// <summary>The connection is closed instead of answering.</summary>
    Close,
    /// <summary>The request is carried out, then the connection closes before the reply goes out.</summary>
    Lose,
    /// <summary>The normal reply, written twice (in one write unless split).</summary>
    Duplicate,
}
