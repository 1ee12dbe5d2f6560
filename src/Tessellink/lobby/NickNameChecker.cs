using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Lobby;

/// <summary>
/// Decides on the device whether a nickname the player typed may go to the server: no blank, and none of the
/// banned fragments of the packaged list "table/badwords.txt" anywhere in it (both sides in lower case).
/// The list is read once, at the first use, and stays as it is for the run. The length rule and the
/// uniqueness of a nickname are the caller's and the server's business.
/// </summary>
public static class NickNameChecker
{
    public const string WordListPath = "table/badwords.txt";
    public const char CommentMark = '#';

    /// <summary>The server protocol's quote and escape characters: refused even when the list cannot be read.</summary>
    public static readonly string[] ProtocolCharacters = ["`", "\\"];

    // The current session's list, read from its assets at the first use.
    private sealed class State
    {
        public string[]? Words;
    }

    private static string[] Words => GameSession.Current.Of<State>().Words ??= LoadPackaged();

    /// <summary>The banned fragments, in lower case, in the order of the list.</summary>
    public static IReadOnlyList<string> badwords => Words;

    /// <summary>True when the nickname is refused, false when it may be used.</summary>
    public static bool badNameCheck(string name)
    {
        string lower = (name ?? "").ToLowerInvariant();
        if (lower.Length == 0) return true;
        if (lower.Contains(' ', StringComparison.Ordinal)) return true;
        foreach (var word in Words)
            if (lower.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The entries of a word list: one a line, blank lines and '#' comment lines left out, each in lower
    /// case, each once; the protocol characters always come first.</summary>
    public static string[] ParseList(string text)
    {
        var words = new List<string>(ProtocolCharacters);
        var seen = new HashSet<string>(words, StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == CommentMark) continue;
            if (line.Contains(' ', StringComparison.Ordinal))
            {
                Log.Warning("NickNameChecker: the entry '" + line + "' holds a blank and is left out; names with a blank are refused anyway.");
                continue;
            }
            string word = line.ToLowerInvariant();
            if (seen.Add(word)) words.Add(word);
        }
        return words.ToArray();
    }

    private static string[] LoadPackaged()
    {
        var assets = EngineContext.IsRunning ? EngineContext.Current.Assets : new AssetStore(AssetStore.DefaultRoot);
        string? text = null;
        try
        {
            text = assets.ReadText(WordListPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("NickNameChecker: " + WordListPath + " does not read: " + e.Message);
        }
        if (text == null) Log.Error("NickNameChecker: " + WordListPath + " is not packaged; only blanks and the protocol characters are refused.");
        return ParseList(text ?? "");
    }
}
