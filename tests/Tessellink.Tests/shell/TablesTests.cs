/*
 * Checks how STM turns table files into rows and texts: splitting the file, choosing the language
 * column, looking up a Korean text and reading numbers or row keys from cells. Tests that need a
 * table of their own write it to a temporary assets folder and start a GameHost on that folder
 * before they use STM.I. The language is set before the first lookup, since the column is kept
 * once it is found.
 */
using System.Text;
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Shell;

public sealed class TablesTests
{
    /// <summary>
    /// A line break inside quotes becomes CRLF whichever form the file used, while outside quotes
    /// LF, CRLF or a lone CR ends the row. A final line end adds no row, but a blank line in
    /// between gives a row without cells. Quotes count only at the start of a cell: say "hi" keeps
    /// its own, and text after a closing quote is joined on.
    /// </summary>
    public static TheoryData<string, string[][]> Files => new()
    {
        { "a,\"b,c\",\"d\"\"e\"", new[] { new[] { "a", "b,c", "d\"e" } } },
        { "x,\"line1\nline2\"\ny", new[] { new[] { "x", "line1\r\nline2" }, new[] { "y" } } },
        { "x,\"line1\r\nline2\"\r\n", new[] { new[] { "x", "line1\r\nline2" } } },
        { "a\n\nb\n", new[] { new[] { "a" }, Array.Empty<string>(), new[] { "b" } } },
        { "a\rb", new[] { new[] { "a" }, new[] { "b" } } },
        { " a , b ", new[] { new[] { " a ", " b " } } },
        { "a,\r\n,", new[] { new[] { "a", "" }, new[] { "", "" } } },
        { "\"quoted\"tail,z", new[] { new[] { "quotedtail", "z" } } },
        { "say \"hi\",2", new[] { new[] { "say \"hi\"", "2" } } },
        { "", Array.Empty<string[]>() },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Table_files_split_into_rows_and_cells(string text, string[][] expected) =>
        Assert.Equal(expected, STM.ParseU8csv(text));

    /// <summary>
    /// Writes one cell per language in enum order, so a cell's index matches the column its
    /// language code resolves to. Without a cell function, 사과 stays as it is for KO and becomes
    /// EN:사과 for EN, which shows a test the column a text came from.
    /// </summary>
    private static string LangRow(string korean, Func<TABLE_LANG_X, string>? cell = null) =>
        string.Join(",", Enum.GetValues<TABLE_LANG_X>().Select(x =>
            x == TABLE_LANG_X.KO ? korean : cell?.Invoke(x) ?? x + ":" + korean));

    /// <summary>A game whose packaged assets hold a small language table, speaking <paramref name="language"/>.</summary>
    private sealed class LangGame : IDisposable
    {
        private readonly TempFolder _assets = new();
        private readonly GameHost _game;

        public LangGame(string language, params string[] extraRows)
        {
            // The rows at index 1 and 3 are identical, so the index alone tells which one a search
            // found.
            var rows = new List<string>
            {
                LangRow("한국어", x => x.ToString()),
                LangRow("사과"),
                LangRow("\"두 줄\n텍스트\"", x => "\"" + x + ":두 줄\n텍스트\""),
                LangRow("사과"),
                LangRow("빨간 사과", x => x == TABLE_LANG_X.AR ? "تفاحة حمراء و ب" : x + ":red apple"),
            };
            rows.AddRange(extraRows);
            _assets.Write("table/lang.u8csv", string.Join("\n", rows) + "\n");
            _game = new GameHost(assetsRoot: _assets.Path);
            Net_ST.m_LANG = language;
        }

        public void Dispose()
        {
            _game.Dispose();
            _assets.Dispose();
        }
    }

    [Theory]
    [InlineData("ko", 0)]
    [InlineData("en", 1)]
    [InlineData("zh_cn", 3)]
    [InlineData("ZH_TW", 4)]
    [InlineData("ar", 9)]
    [InlineData("th", 15)]
    [InlineData("zh-CN", 1)]
    [InlineData("xx", 1)]
    [InlineData("3", 1)]
    [InlineData("", 1)]
    public void The_language_column_follows_the_code_and_falls_back_to_english(string code, int column)
    {
        using var game = new GameHost();
        // Case does not matter but the separator does: ZH_TW gives 4, while zh-CN falls back to 1.
        // A digit is not taken as a column number, so "3" gives 1 too.
        Net_ST.m_LANG = code;
        Assert.Equal(column, STM.I.Lang_X);
    }

    [Fact]
    public void The_language_column_is_kept_until_it_is_reset()
    {
        using var game = new LangGame("ja");
        Assert.Equal("JA:사과", STM.I.Trans("사과"));
        // The column found for ja stays in use after the code changes; setting Lang_X to -1 makes
        // the next lookup work it out again.
        Net_ST.m_LANG = "de";
        Assert.Equal("JA:사과", STM.I.Trans("사과"));
        STM.I.Lang_X = -1;
        Assert.Equal("DE:사과", STM.I.Trans("사과"));
    }

    [Theory]
    [InlineData("사과", "EN:사과")]
    [InlineData("두 줄\n텍스트", "EN:두 줄\r\n텍스트")]
    [InlineData("두 줄\r\n텍스트", "EN:두 줄\r\n텍스트")]
    [InlineData("없는 말", "없는 말")]
    [InlineData("", "")]
    public void Trans_finds_the_korean_text_or_returns_it_unchanged(string korean, string expected)
    {
        using var game = new LangGame("en");
        // The quoted cell is written with LF and holds CRLF once parsed, so a key with either line
        // break has to find the row, and the result comes back with CRLF.
        Assert.Equal(expected, STM.I.Trans(korean));
    }

    [Fact]
    public void Arabic_texts_come_in_logical_order_for_the_labels_to_lay_out()
    {
        using var game = new LangGame("ar");
        Assert.Equal("تفاحة حمراء و ب", STM.I.Trans("빨간 사과"));
    }

    [Theory]
    [InlineData("plain text 123", "plain text 123")]
    [InlineData("سلام عليكم", "مالس مكيلع")]
    [InlineData("ab سلام! و cd", "ab مالس! و cd")]
    [InlineData("١٢٣", "٣٢١")]
    [InlineData("", "")]
    public void Invert_ArabicText_reverses_runs_of_two_or_more(string text, string expected)
    {
        // Each Arabic word is reversed in its own place and the order of the words stays; a space,
        // a Latin letter or the ! ends a run.
        string result = STM.Invert_ArabicText(text);
        Assert.Equal(expected, result);
        Assert.Equal(text.Length, result.Length);
    }

    [Fact]
    public void A_row_too_short_for_the_language_logs_and_gives_the_korean_text()
    {
        // The code th means column 15 and this row has two cells, so there is no translated cell
        // to read.
        using var game = new LangGame("th", "짧은,only two");
        using var log = Log.Capture();
        Assert.Equal("짧은", STM.I.Trans("짧은"));
        Assert.True(log.Contains("Localization 에러:", LogLevel.Error));
        Assert.Equal("TH:사과", STM.I.Trans("사과"));
    }

    [Fact]
    public void The_first_matching_row_wins()
    {
        using var game = new LangGame("ko");
        Assert.Equal(1, STM.I.Table_FindRow(STM.LangTable, 0, "사과"));
        Assert.Equal(-1, STM.I.Table_FindRow(STM.LangTable, 0, "배"));
    }

    [Fact]
    public void A_damaged_table_is_logged_not_kept_and_read_again_on_the_next_call()
    {
        using var assets = new TempFolder();
        assets.Write("table/item.u8csv", "1,gold\n2,\"unclosed\n");
        using var game = new GameHost(assetsRoot: assets.Path);
        using var log = Log.Capture();

        // The unclosed quote makes the load fail; as nothing is stored under item, the later call
        // reads the repaired file instead of repeating the failure.
        Assert.Null(STM.I.Table_Load("item"));
        Assert.True(log.Contains("TableLoad 에러 : ", LogLevel.Error));
        Assert.False(STM.I.Dic_DataTable.ContainsKey("item"));

        assets.Write("table/item.u8csv", "1,gold\n2,\"closed\"\n");
        Assert.Equal("closed", STM.I.Table_Load("item")![1][1]);
    }

    /// <summary>
    /// The caller owns the returned folder and has to dispose it.
    /// </summary>
    private static TempFolder ItemTable(string text)
    {
        var assets = new TempFolder();
        assets.Write("table/item.u8csv", text);
        return assets;
    }

    [Theory]
    [InlineData(0, 0, 12)]
    [InlineData(1, 0, -3)]
    [InlineData(2, 0, 7)]
    public void Table_Num_reads_decimal_cells(int x, int y, int expected)
    {
        using var assets = ItemTable("12,-3,+7\nx,1.5,\n");
        using var game = new GameHost(assetsRoot: assets.Path);
        // Here x is the column and y the row: (2, 0) is the cell +7, read as 7.
        Assert.Equal(expected, STM.I.Table_Num("item", x, y));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(5, 0)]
    [InlineData(0, 9)]
    public void Table_Num_fails_on_a_cell_that_is_not_a_number_or_not_there(int x, int y)
    {
        using var assets = ItemTable("12,-3,+7\nx,1.5,\n");
        using var game = new GameHost(assetsRoot: assets.Path);
        // Row 1 offers a letter, a fraction and an empty cell; (5, 0) lies past the end of its row
        // and (0, 9) past the last row. The exception type is left open.
        Assert.ThrowsAny<Exception>(() => STM.I.Table_Num("item", x, y));
    }

    [Fact]
    public void Row_keys_map_each_key_to_its_row_and_a_repeated_key_fails()
    {
        using var assets = ItemTable("3,gold\n4,gem\n\"a\nb\",two lines\n");
        using var game = new GameHost(assetsRoot: assets.Path);
        var keys = STM.I.Table_Make_RowKey("item", 0);
        // The quoted key spans two lines of the file but makes one row, and its line break is CRLF
        // in the key. Table_MaxRow gives the number of rows, 3, not the last index.
        Assert.Equal(new Dictionary<string, int> { ["3"] = 0, ["4"] = 1, ["a\r\nb"] = 2 }, keys);
        Assert.Equal(3, STM.I.Table_MaxRow("item"));

        assets.Write("table/lang.u8csv", "k,1\nk,2\n");
        var error = Assert.Throws<InvalidOperationException>(() => STM.I.Table_Make_RowKey("lang", 0));
        Assert.Contains("'k'", error.Message);
    }

    [Fact]
    public void A_packaged_file_is_addressed_as_a_file_url_into_the_assets_folder()
    {
        using var game = new GameHost();
        string address = STM.I.PATH_SA("table/lang.u8csv");
        Assert.StartsWith("file://", address);
        Assert.True(File.Exists(new Uri(address).LocalPath), address);
    }

    [Fact]
    public void Without_a_language_table_every_text_stays_korean()
    {
        using var assets = new TempFolder();
        using var game = new GameHost(assetsRoot: assets.Path);
        Assert.Equal("별", STM.I.Trans("별"));
        // A missing file gives an empty table, unlike a damaged one, which gives null.
        Assert.Empty(STM.I.Table_Load(STM.LangTable)!);
    }
}
