using System.Globalization;
using System.Text;
using Tessellink.Engine;
using Tessellink.Net;

namespace Tessellink.Shell;

// Data tables and localised texts. A table named N is the packaged file "table/N.u8csv": UTF-8
// comma-separated cells, one row per line, row 0 first (a header row stays row 0). A quoted cell runs to
// its closing quote; inside it a comma is plain text, "" stands for one quote, and a line break is kept as
// CR LF whatever the file uses. Cells are not trimmed; an empty line is a row without cells.
public partial class STM
{
    public const string TableFolder = "table/";
    public const string TableExtension = ".u8csv";
    public const string LangTable = "lang";

    // The Arabic block, whose runs Invert_ArabicText reverses for renderers that draw left to right only.
    private const char ArabicFirst = '\u0600';
    private const char ArabicLast = '\u06FF';

    /// <summary>Loaded tables by name: rows of cells (rows may differ in length).</summary>
    public readonly Dictionary<string, string[][]?> Dic_DataTable = new(StringComparer.Ordinal);

    private int m_lang_x = -1;

    /// <summary>The table <paramref name="_u8csv_fileName"/>, loaded on first use; null when it could not be
    /// read (logged, and tried again on the next call). A table that is not packaged reads as empty.</summary>
    public string[][]? Table_Load(string _u8csv_fileName)
    {
        if (Dic_DataTable.TryGetValue(_u8csv_fileName, out var cached))
        {
            if (cached != null) return cached;
            Dic_DataTable.Remove(_u8csv_fileName);
        }
        try
        {
            string path = TableFolder + _u8csv_fileName + TableExtension;
            string? text = EngineContext.Current.Assets.ReadText(path);
            if (text == null) Log.Warning("TableLoad: " + path + " is not packaged; it reads as an empty table.");
            var table = ParseU8csv(text ?? "");
            Dic_DataTable[_u8csv_fileName] = table;
            return table;
        }
        catch (Exception e)
        {
            Log.Error("TableLoad 에러 : " + e);
            return null;
        }
    }

    /// <summary>The cell of column <paramref name="_x"/> in row <paramref name="_y"/>; fails outside the table.</summary>
    public string Table_Text(string _u8csv_fileName, int _x, int _y) => LoadedTable(_u8csv_fileName)[_y][_x];

    /// <summary>The cell of column <paramref name="_x"/> in row <paramref name="_y"/> as a decimal integer;
    /// fails outside the table or on a cell that is not one.</summary>
    public int Table_Num(string _u8csv_fileName, int _x, int _y) =>
        int.Parse(Table_Text(_u8csv_fileName, _x, _y), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Every row's text in column <paramref name="_keyColumn"/> mapped to its row index; fails on a
    /// key that repeats or a row too short for the column.</summary>
    public Dictionary<string, int> Table_Make_RowKey(string _u8csv_fileName, int _keyColumn)
    {
        var table = LoadedTable(_u8csv_fileName);
        var keys = new Dictionary<string, int>(table.Length, StringComparer.Ordinal);
        for (int y = 0; y < table.Length; y++)
        {
            string key = table[y][_keyColumn];
            if (!keys.TryAdd(key, y))
                throw new InvalidOperationException($"Table '{_u8csv_fileName}' repeats the key '{key}' in rows {keys[key]} and {y}.");
        }
        return keys;
    }

    /// <summary>The number of rows of the table.</summary>
    public int Table_MaxRow(string _u8csv_fileName) => LoadedTable(_u8csv_fileName).Length;

    /// <summary>The address of a packaged file, as a file URL (the desktop keeps its assets on disk).</summary>
    public string PATH_SA(string _filePath) => "file://" + EngineContext.Current.Assets.Root + "/" + _filePath;

    /// <summary>The first row whose column <paramref name="_targetX"/> equals <paramref name="_findVal"/>, or -1.
    /// Line breaks in the text are taken as CR LF, as the table keeps them. A row shorter than the column
    /// makes the search fail.</summary>
    public int Table_FindRow(string _u8csv_fileName, int _targetX, string _findVal)
    {
        var table = LoadedTable(_u8csv_fileName);
        string key = (_findVal ?? "").Replace("\r", "", StringComparison.Ordinal).Replace("\n", "\r\n", StringComparison.Ordinal);
        for (int y = 0; y < table.Length; y++)
            if (string.Equals(table[y][_targetX], key, StringComparison.Ordinal)) return y;
        return -1;
    }

    /// <summary>The column of the current language (<see cref="Net_ST.m_LANG"/>) in "lang", English when
    /// the language has none. Kept until it is set to -1, which makes the next read work it out again.</summary>
    public int Lang_X
    {
        get
        {
            if (m_lang_x == -1)
            {
                m_lang_x = (int)TABLE_LANG_X.EN;
                string code = Net_ST.m_LANG.ToUpperInvariant();
                foreach (var column in Enum.GetValues<TABLE_LANG_X>())
                    if (column.ToString() == code) m_lang_x = (int)column;
            }
            return m_lang_x;
        }
        set => m_lang_x = value;
    }

    /// <summary>The text of the current language for the Korean text <paramref name="_origin_text"/>; the
    /// text itself when the table does not have it. Arabic comes in its logical order: labels shape and lay
    /// out right-to-left text themselves.</summary>
    public string Trans(string _origin_text)
    {
        _origin_text ??= "";
        try
        {
            int row = Table_FindRow(LangTable, (int)TABLE_LANG_X.KO, _origin_text);
            return row < 0 ? _origin_text : Table_Text(LangTable, Lang_X, row);
        }
        catch (Exception e)
        {
            Log.Error("Localization 에러:" + e.Message);
            return _origin_text;
        }
    }

    /// <summary><paramref name="s"/> with every run of two or more Arabic characters reversed in place.</summary>
    public static string Invert_ArabicText(string s)
    {
        if (string.IsNullOrEmpty(s)) return s ?? "";
        char[]? chars = null;
        int i = 0;
        while (i < s.Length)
        {
            if (!IsArabic(s[i])) { i++; continue; }
            int start = i;
            while (i < s.Length && IsArabic(s[i])) i++;
            if (i - start < 2) continue;
            chars ??= s.ToCharArray();
            Array.Reverse(chars, start, i - start);
        }
        return chars == null ? s : new string(chars);
    }

    private static bool IsArabic(char c) => c >= ArabicFirst && c <= ArabicLast;

    private string[][] LoadedTable(string name) =>
        Table_Load(name) ?? throw new InvalidOperationException("Table '" + name + "' could not be loaded.");

    /// <summary>Splits a table file into rows of cells; a quoted cell without its closing quote is an error.</summary>
    internal static string[][] ParseU8csv(string text)
    {
        var rows = new List<string[]>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        int i = 0, n = text.Length, line = 1;
        while (i < n)
        {
            if (IsLineEnd(text[i]))
            {
                rows.Add(Array.Empty<string>());
                i = SkipLineEnd(text, i);
                line++;
                continue;
            }
            cells.Clear();
            while (true)
            {
                cell.Clear();
                if (i < n && text[i] == '"')
                {
                    int startLine = line;
                    i++;
                    while (true)
                    {
                        if (i >= n) throw new FormatException($"Quoted cell from line {startLine} has no closing quote.");
                        char c = text[i];
                        if (c == '"')
                        {
                            if (i + 1 < n && text[i + 1] == '"') { cell.Append('"'); i += 2; continue; }
                            i++;
                            break;
                        }
                        if (IsLineEnd(c))
                        {
                            cell.Append("\r\n");
                            i = SkipLineEnd(text, i);
                            line++;
                            continue;
                        }
                        cell.Append(c);
                        i++;
                    }
                }
                // Unquoted text, or whatever stands between a closing quote and the next separator.
                while (i < n && text[i] != ',' && !IsLineEnd(text[i])) cell.Append(text[i++]);
                cells.Add(cell.ToString());
                if (i < n && text[i] == ',') { i++; continue; }
                break;
            }
            rows.Add(cells.ToArray());
            if (i < n)
            {
                i = SkipLineEnd(text, i);
                line++;
            }
        }
        return rows.ToArray();
    }

    private static bool IsLineEnd(char c) => c is '\r' or '\n';

    private static int SkipLineEnd(string text, int i) =>
        text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? i + 2 : i + 1;
}
