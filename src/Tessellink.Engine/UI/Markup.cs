using System.Text;

namespace Tessellink.Engine.UI;

/// <summary>
/// The labels' colour mark-up: "[RRGGBB]" starts a colour (keeping the alpha in force), "[RRGGBBAA]"
/// one with its own alpha, "[-]" goes back to the colour before; "[[]" is a literal "[" (what
/// <see cref="Escape"/> writes). Anything else in brackets is ordinary text.
/// </summary>
public static class Markup
{
    private const string LiteralBracket = "[[]";

    /// <summary>Splits marked-up text into runs of one colour each; the tags themselves are dropped.</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colors = new List<UiColor> { UiColor.White };
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors[^1]));
            sb.Clear();
        }
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '[' && TryTag(text, i, colors[^1], out int length, out var tag))
            {
                if (tag.Kind == TagKind.LiteralBracket)
                {
                    sb.Append('[');
                }
                else
                {
                    Flush();
                    if (tag.Kind == TagKind.Push) colors.Add(tag.Color);
                    else if (colors.Count > 1) colors.RemoveAt(colors.Count - 1);
                }
                i += length - 1;
                continue;
            }
            sb.Append(text[i]);
        }
        Flush();
        return runs;
    }

    /// <summary>The text a reader sees: tags removed, escaped brackets restored.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.Text));

    /// <summary>Makes untrusted text (a player's nickname or message) safe to place inside marked-up
    /// text: it then shows exactly as given and cannot change colours around it.</summary>
    public static string Escape(string text) => text.Replace("[", LiteralBracket, StringComparison.Ordinal);

    private enum TagKind { Push, Pop, LiteralBracket }

    private readonly record struct Tag(TagKind Kind, UiColor Color);

    private static bool TryTag(string text, int at, UiColor current, out int length, out Tag tag)
    {
        length = 0;
        tag = default;
        if (string.CompareOrdinal(text, at, LiteralBracket, 0, LiteralBracket.Length) == 0)
        {
            length = LiteralBracket.Length;
            tag = new Tag(TagKind.LiteralBracket, default);
            return true;
        }
        if (string.CompareOrdinal(text, at, "[-]", 0, 3) == 0)
        {
            length = 3;
            tag = new Tag(TagKind.Pop, default);
            return true;
        }
        foreach (int digits in (ReadOnlySpan<int>)[6, 8])
        {
            int end = at + 1 + digits;
            if (end >= text.Length || text[end] != ']') continue;
            var hex = text.AsSpan(at + 1, digits);
            if (!IsHex(hex) || !UiColor.TryParseHex(hex, out var c)) continue;
            if (digits == 6) c = c.WithAlpha(current.A);
            length = digits + 2;
            tag = new Tag(TagKind.Push, c);
            return true;
        }
        return false;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char ch in s) if (!char.IsAsciiHexDigit(ch)) return false;
        return true;
    }
}
