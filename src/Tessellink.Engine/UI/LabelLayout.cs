using System.Globalization;
using System.Text;

namespace Tessellink.Engine.UI;

/// <summary>
/// A label laid out: the font size used (smaller than asked when shrunk), its lines, the size of the
/// text, and whether text was cut off (line limit or clamping).
/// </summary>
public sealed class LabelLayout
{
    internal LabelLayout(int fontSize, IReadOnlyList<LabelLine> lines, float width, float height, bool truncated)
    {
        FontSize = fontSize;
        Lines = lines;
        Width = width;
        Height = height;
        Truncated = truncated;
    }

    public int FontSize { get; }
    public IReadOnlyList<LabelLine> Lines { get; }
    public float Width { get; }
    public float Height { get; }
    public bool Truncated { get; }

    /// <summary>Whether <paramref name="other"/> places the same runs, in the same colours, at the same places and
    /// size: a label laid out again with nothing changed (its owner asked for a fresh layout) looks the same.</summary>
    public bool SameAs(LabelLayout other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (FontSize != other.FontSize || Width != other.Width || Height != other.Height || Truncated != other.Truncated
            || Lines.Count != other.Lines.Count) return false;
        for (int i = 0; i < Lines.Count; i++)
        {
            LabelLine a = Lines[i], b = other.Lines[i];
            if (a.X != b.X || a.Top != b.Top || a.Width != b.Width || a.Height != b.Height || a.Runs.Count != b.Runs.Count) return false;
            for (int r = 0; r < a.Runs.Count; r++)
                if (!a.Runs[r].Equals(b.Runs[r])) return false;
        }
        return true;
    }

    /// <summary>The shown text, lines joined by "\n".</summary>
    public string PrintedText => string.Join("\n", Lines.Select(l => l.Text));

    /// <summary>Breaks runs into lines no wider than <paramref name="maxWidth"/>: at spaces where it can,
    /// inside a word that is itself too wide (letting closing punctuation hang), and at every "\n". Lines start at x 0; runs carry their
    /// offsets within the line.</summary>
    internal static List<List<TextRun>> Wrap(IReadOnlyList<TextRun> runs, int fontSize, float maxWidth, ITextMeasurer m)
    {
        var lines = new List<List<(string Text, int Run)>> { new() };
        var word = new List<(string Text, int Run)>();
        float Measure(IEnumerable<(string Text, int Run)> els) => m.MeasureWidth(string.Concat(els.Select(e => e.Text)), fontSize);

        void PlaceWord()
        {
            if (word.Count == 0) return;
            var line = lines[^1];
            if (Measure(line.Concat(word)) <= maxWidth)
            {
                line.AddRange(word);
                word.Clear();
                return;
            }
            if (line.Count > 0 && Measure(word) <= maxWidth)
            {
                TrimTrailingSpaces(line);
                lines.Add(new List<(string, int)>(word));
                word.Clear();
                return;
            }
            // Too wide for any line: break it between characters. Closing punctuation never starts a line
            // (Japanese and Chinese set it hanging past the line's end instead).
            foreach (var el in word)
            {
                var cur = lines[^1];
                if (cur.Count > 0 && !ClosingPunctuation.Contains(el.Text, StringComparison.Ordinal) && Measure(cur.Append(el)) > maxWidth)
                {
                    TrimTrailingSpaces(cur);
                    lines.Add(new List<(string, int)>());
                }
                lines[^1].Add(el);
            }
            word.Clear();
        }

        for (int r = 0; r < runs.Count; r++)
        {
            var e = StringInfo.GetTextElementEnumerator(runs[r].Text);
            while (e.MoveNext())
            {
                string el = e.GetTextElement();
                if (el == "\n" || el == "\r\n")
                {
                    PlaceWord();
                    lines.Add(new List<(string, int)>());
                }
                else if (el == "\r") { }
                else if (el == " " || el == "\t")
                {
                    PlaceWord();
                    var line = lines[^1];
                    if (Measure(line.Append((el, r))) <= maxWidth) line.Add((el, r));
                    else if (line.Count > 0) lines.Add(new List<(string, int)>());
                }
                else word.Add((el, r));
            }
        }
        PlaceWord();

        var result = new List<List<TextRun>>();
        foreach (var line in lines)
        {
            var lineRuns = new List<TextRun>();
            var sb = new StringBuilder();
            string prefix = "";
            for (int i = 0; i < line.Count; i++)
            {
                sb.Append(line[i].Text);
                bool last = i == line.Count - 1 || line[i + 1].Run != line[i].Run;
                if (!last) continue;
                string text = sb.ToString();
                float x = m.MeasureWidth(prefix, fontSize);
                lineRuns.Add(new TextRun(text, runs[line[i].Run].Color, x, m.MeasureWidth(prefix + text, fontSize) - x));
                prefix += text;
                sb.Clear();
            }
            result.Add(lineRuns);
        }
        return result;
    }

    /// <summary>Marks that close a phrase or sentence in running text without spaces.</summary>
    private const string ClosingPunctuation = "。、，．！？：；）」』】〕〉》｝…!?,.:;)";

    private static void TrimTrailingSpaces(List<(string Text, int Run)> line)
    {
        while (line.Count > 0 && line[^1].Text is " " or "\t") line.RemoveAt(line.Count - 1);
    }
}
