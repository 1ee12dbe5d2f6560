using System.Globalization;

namespace Tessellink.Engine.Desktop;

/// <summary>A stretch of a line in one direction: <see cref="Start"/> and <see cref="Length"/> in the text's
/// logical order (UTF-16 units).</summary>
public readonly record struct BidiRun(int Start, int Length, bool RightToLeft);

/// <summary>
/// The bidirectional pass for one line: the paragraph direction comes from the first strong character;
/// Arabic and Hebrew letters run right to left, Latin and numbers inside them left to right (a number
/// with its separators, "1,000", stays whole); spaces and punctuation between two runs of one direction
/// take it, elsewhere the paragraph's. Runs come out in visual order, left to right. No explicit
/// embedding marks: the game's texts do not use them.
/// </summary>
public static class BidiText
{
    private enum Kind : byte { L, R, EN, CS, N }

    public static bool IsRightToLeftScript(int cp) => TextScripts.Of(cp) is TextScript.Arabic or TextScript.Hebrew;

    public static List<BidiRun> VisualRuns(string text)
    {
        var runs = new List<BidiRun>();
        if (text.Length == 0) return runs;
        var kinds = Classify(text);
        int paragraph = 0;
        foreach (var k in kinds)
        {
            if (k == Kind.L) break;
            if (k == Kind.R) { paragraph = 1; break; }
        }
        if (paragraph == 0 && !kinds.Contains(Kind.R))
        {
            runs.Add(new BidiRun(0, text.Length, false));
            return runs;
        }

        int n = text.Length;
        // Separators between two numbers belong to the number; numbers after a Latin letter are Latin.
        for (int i = 1; i < n - 1; i++)
            if (kinds[i] == Kind.CS && kinds[i - 1] == Kind.EN && kinds[i + 1] == Kind.EN) kinds[i] = Kind.EN;
        Kind lastStrong = paragraph == 0 ? Kind.L : Kind.R;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.L or Kind.R) lastStrong = kinds[i];
            else if (kinds[i] == Kind.EN && lastStrong == Kind.L) kinds[i] = Kind.L;
        }
        for (int i = 0; i < n; i++) if (kinds[i] == Kind.CS) kinds[i] = Kind.N;

        // Neutrals: numbers count as right to left on either side.
        Kind StrongAt(int i) => kinds[i] == Kind.EN ? Kind.R : kinds[i];
        for (int i = 0; i < n;)
        {
            if (kinds[i] != Kind.N) { i++; continue; }
            int end = i;
            while (end < n && kinds[end] == Kind.N) end++;
            Kind before = i == 0 ? (paragraph == 0 ? Kind.L : Kind.R) : StrongAt(i - 1);
            Kind after = end == n ? (paragraph == 0 ? Kind.L : Kind.R) : StrongAt(end);
            Kind resolved = before == after ? before : (paragraph == 0 ? Kind.L : Kind.R);
            for (int j = i; j < end; j++) kinds[j] = resolved;
            i = end;
        }

        var levels = new int[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = (paragraph, kinds[i]) switch
            {
                (0, Kind.L) => 0,
                (0, Kind.R) => 1,
                (0, _) => 2,
                (_, Kind.R) => 1,
                _ => 2,
            };
        }

        // Reverse every stretch at or above each level, highest first.
        var order = Enumerable.Range(0, n).ToArray();
        int max = levels.Max();
        for (int level = max; level >= 1; level--)
        {
            for (int i = 0; i < n;)
            {
                if (levels[order[i]] < level) { i++; continue; }
                int end = i;
                while (end < n && levels[order[end]] >= level) end++;
                Array.Reverse(order, i, end - i);
                i = end;
            }
        }

        for (int i = 0; i < n;)
        {
            int level = levels[order[i]];
            bool rtl = (level & 1) == 1;
            int end = i + 1;
            while (end < n && levels[order[end]] == level && order[end] == order[end - 1] + (rtl ? -1 : 1)) end++;
            int start = rtl ? order[end - 1] : order[i];
            runs.Add(new BidiRun(start, end - i, rtl));
            i = end;
        }
        return runs;
    }

    private static Kind[] Classify(string text)
    {
        var kinds = new Kind[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            int cp = TextUnits.CodePointAt(text, i, out int units);
            var k = KindOf(cp, text[i]);
            if (k == Kind.N && i > 0 && IsMark(cp)) k = kinds[i - 1];
            kinds[i] = k;
            if (units == 2) kinds[++i] = k;
        }
        return kinds;
    }

    private static bool IsMark(int cp) =>
        CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static Kind KindOf(int cp, char unit)
    {
        if (cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Kind.EN;
        if (cp is ',' or '.' or ':' or '/' or 0x066B or 0x066C) return Kind.CS;
        if (IsRightToLeftScript(cp))
            return IsMark(cp) ? Kind.N : Kind.R;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
            ? Kind.L : Kind.N;
    }
}
