namespace Tessellink.Shell;

/// <summary>The parts of a popup's answer "action|payload" handed to a screen's callback.</summary>
public static class PopupAnswer
{
    /// <summary>The action word of an answer: the text before its first '|'.</summary>
    public static string ActionOf(string answer)
    {
        int bar = answer.IndexOf('|');
        return bar < 0 ? answer : answer[..bar];
    }

    /// <summary>The payload of an answer: everything after its first '|'.</summary>
    public static string PayloadOf(string answer)
    {
        int bar = answer.IndexOf('|');
        return bar < 0 ? "" : answer[(bar + 1)..];
    }
}
