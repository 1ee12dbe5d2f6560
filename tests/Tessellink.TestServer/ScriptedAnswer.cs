namespace Tessellink.TestServer;

/// <summary>One scripted answer; <see cref="SplitBytes"/> cuts whatever is written into pieces of that size.
/// <see cref="FloodCount"/> pushes go out before the answer, all in one write: <see cref="FloodLine"/>
/// followed by the push's number, from 0. <see cref="Stray"/> is a checked reply under another command word,
/// written before the answer.</summary>
public sealed record ScriptedAnswer(AnswerMode Mode = AnswerMode.Normal, int Code = 0, string? Line = null,
    TimeSpan Delay = default, int SplitBytes = 0, string? Payload = null, int FloodCount = 0, string? FloodLine = null,
    (string Command, string Payload)? Stray = null)
{
    public static ScriptedAnswer Error(int code) => new(AnswerMode.Error, code);
    public static ScriptedAnswer Message(int code) => new(AnswerMode.Message, code);
    public static readonly ScriptedAnswer Withhold = new(AnswerMode.Withhold);
    public static readonly ScriptedAnswer BadCheck = new(AnswerMode.BadCheck);
    public static readonly ScriptedAnswer Close = new(AnswerMode.Close);
    public static readonly ScriptedAnswer Lose = new(AnswerMode.Lose);
    public static ScriptedAnswer After(TimeSpan delay) => new(Delay: delay);
    public static ScriptedAnswer Split(int bytes) => new(SplitBytes: bytes);
    /// <summary>A checked reply with this payload in place of the normal one.</summary>
    public static ScriptedAnswer WithPayload(string payload) => new(Payload: payload);
    /// <summary>The normal answer behind <paramref name="count"/> numbered pushes sent at once.</summary>
    public static ScriptedAnswer AfterFlood(int count, string line) => new(FloodCount: count, FloodLine: line);
    /// <summary>The given line as the answer, sent as it is.</summary>
    public static ScriptedAnswer Raw(string line) => new(AnswerMode.Raw, Line: line);
    public static readonly ScriptedAnswer Duplicate = new(AnswerMode.Duplicate);
    /// <summary>A checked reply under <paramref name="command"/> that answers nothing, then the normal answer.</summary>
    public static ScriptedAnswer StrayFirst(string command, string payload) => new(Stray: (command, payload));
}
