namespace Tessellink.Net;

/// <summary>
/// A cursor over one text from the server that hands out its '|'-separated fields. A field that starts
/// with a backtick (and has at least one more character) is quoted: it runs to the next backtick that is
/// not preceded by a backslash and is followed by the separator or the end, and inside it every
/// backslash-backtick pair stands for a backtick. The parser is shared by everyone who holds it, so a
/// token read by one holder moves the cursor for all.
/// </summary>
public sealed class MSG_paser
{
    public const char DefaultSeparator = '|';
    private const char Quote = '`';
    private const char Escape = '\\';

    /// <summary>The text being read, without trailing NUL characters.</summary>
    public string Text { get; private set; } = "";
    /// <summary>The token the last <see cref="NextToken"/> returned.</summary>
    public string Token { get; private set; } = "";
    /// <summary>Where the next token starts; -1 once the text is used up.</summary>
    public int seek_old { get; private set; }
    /// <summary>The character that ended the last token (its separator, or just past a closing backtick);
    /// -1 after a final unquoted token.</summary>
    public int seek_new { get; private set; }
    public char parser { get; private set; } = DefaultSeparator;

    public MSG_paser(string? text, int Seek)
    {
        SetText(text, Seek);
    }

    public void SetText(string? text, int Seek)
    {
        Text = (text ?? "").TrimEnd('\0');
        SetSeek(Seek);
    }

    public void SetSeek(int index)
    {
        seek_old = index;
        seek_new = index;
    }

    public void SetParser(char c) => parser = c;

    /// <summary>Puts the cursor back where <see cref="Mark"/> found it (both ends, so <see cref="GetText"/> reads the same).</summary>
    internal void Restore((int Old, int New, string Token) mark)
    {
        seek_old = mark.Old;
        seek_new = mark.New;
        Token = mark.Token;
    }

    internal (int Old, int New, string Token) Mark() => (seek_old, seek_new, Token);

    public string NextToken()
    {
        if (seek_old == -1) return "";
        string text = Text;
        int length = text.Length;
        string token;
        if (seek_old + 1 < length && text[seek_old] == Quote)
        {
            int start = seek_old + 1;
            int i = text.IndexOf(Quote, start);
            while (i >= 0 && !(text[i - 1] != Escape && (i == length - 1 || text[i + 1] == parser)))
                i = text.IndexOf(Quote, i + 1);
            if (i < 0)
            {
                token = text[start..];
                seek_old = -1;
                seek_new = -1;
            }
            else
            {
                token = text[start..i].Replace("\\`", "`", StringComparison.Ordinal);
                seek_new = i + 1;
                seek_old = i == length - 1 ? -1 : i + 2;
            }
        }
        else
        {
            int sep = seek_old <= length ? text.IndexOf(parser, seek_old) : -1;
            seek_new = sep;
            if (sep < 0)
            {
                token = seek_old < length ? text[seek_old..] : "";
                seek_old = -1;
            }
            else
            {
                token = text[seek_old..sep];
                seek_old = sep + 1;
            }
        }
        Token = token;
        return token;
    }

    public void Skip(int n)
    {
        for (int i = 0; i < n; i++) NextToken();
    }

    /// <summary>The unread rest after the separator that ended the last token; the whole text after a
    /// final unquoted token.</summary>
    public string GetText()
    {
        int from = seek_new + 1;
        return from > Text.Length ? "" : Text[from..];
    }
}
