/*
 * Holds the shipped tables to the enums that index them, and looks up in the language table the
 * Korean texts that reach Trans. Three collectors feed that lookup: a regex scan of the C#
 * sources, the words in the packaged data files, and the lists kept in code. TranslatedTexts
 * merges them and tags each text with its origin, so that a failure tells where to look. The
 * collectors read files and static lists without opening a GameHost, because xUnit calls them
 * outside the test methods; the tests that go through STM.I open one first.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;
using Tessellink.Store;

namespace Tessellink.Tests.Shell;

/// <summary>The tables that ship with the game: every file parses, the language table has every text the
/// game translates in all its languages, and the item and talk tables have the rows and columns their
/// readers take.</summary>
public sealed partial class PackagedTablesTests
{
    /// <summary>
    /// Taken from the enum's members, so a language added to TABLE_LANG_X fails each row that has
    /// no cell for it yet.
    /// </summary>
    private static readonly int LanguageCount = Enum.GetValues<TABLE_LANG_X>().Length;

    private static string TableFolder => Path.Combine(AssetStore.DefaultRoot, "table");

    /// <summary>
    /// Table_Load takes the bare name, so the extension is cut off here. Sorting gives the cases a
    /// fixed order, which the file system does not promise.
    /// </summary>
    public static TheoryData<string> PackagedTables =>
        new(Directory.GetFiles(TableFolder, "*" + STM.TableExtension).Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(PackagedTables))]
    public void Every_packaged_table_loads(string name)
    {
        using var game = new GameHost();
        var table = STM.I.Table_Load(name);
        Assert.NotNull(table);
        Assert.NotEmpty(table);
        // A loader that logs an error and still returns rows fails here as well.
        Assert.False(game.Logs.Contains("TableLoad", LogLevel.Error));
    }

    [Fact]
    public void The_language_table_names_every_language_and_translates_every_row()
    {
        using var game = new GameHost();
        var table = STM.I.Table_Load(STM.LangTable)!;

        // The comparison goes cell by cell, so this list also pins the column order: cell 0 is
        // 한국어, cell 1 English. Moving a language means changing TABLE_LANG_X, the table and this
        // list together.
        Assert.Equal(["한국어", "English", "日本語", "简体中文", "繁體中文", "Português", "Español", "Deutsch", "Русский",
            "العربية", "Français", "Bahasa Indonesia", "Italiano", "Tiếng Việt", "हिन्दी", "ไทย"], table[(int)TABLE_LANG_Y.NAME]);
        // Each row is paired with its index so that the failure message can name it.
        Assert.All(table.Select((row, y) => (row, y)), r =>
        {
            // The length comes first: a short row then fails with its cells in the message instead
            // of throwing in the loop below.
            Assert.True(r.row.Length == LanguageCount, $"row {r.y} ({string.Join(",", r.row)}) has {r.row.Length} cells");
            for (int x = 0; x < LanguageCount; x++)
                Assert.False(string.IsNullOrWhiteSpace(r.row[x]), $"row {r.y} '{r.row[0]}' is empty in {(TABLE_LANG_X)x}");
        });
        // Rows appended to the table move its last row: keep TABLE_LANG_Y.E on it.
        Assert.Equal((int)TABLE_LANG_INFO.Y_MAX_LENGTH, table.Length);
        // X_MAX_LENGTH is a member of its own enum and does not follow TABLE_LANG_X by itself;
        // this keeps the two equal.
        Assert.Equal((int)TABLE_LANG_INFO.X_MAX_LENGTH, LanguageCount);
        // Trans takes the first row of a key; a second row of it would never be shown.
        STM.I.Table_Make_RowKey(STM.LangTable, (int)TABLE_LANG_X.KO);
    }

    /// <summary>Korean texts the game passes to <see cref="STM.Trans"/>: literals, and constants named in the
    /// call and written as literals in the source.</summary>
    public static TheoryData<string> TranslatedSourceTexts()
    {
        // Each file is read whole, not line by line, so a call or constant broken over several
        // lines still matches.
        var files = Directory.GetFiles(Path.Combine(RepositoryRoot(), "src"), "*.cs", SearchOption.AllDirectories)
            .Select(File.ReadAllText).ToArray();
        // Keyed by the constant's bare name, without its class. When two classes declare the same
        // name, TryAdd keeps the value found first.
        var constants = new Dictionary<string, string>();
        // Constants are gathered from all files before any call is looked at, since a call may
        // name a constant declared in a later file.
        foreach (var text in files)
            foreach (Match m in ConstantString().Matches(text))
                constants.TryAdd(m.Groups["name"].Value, Regex.Unescape(m.Groups["text"].Value));
        // The set gives one case per text, however many calls pass it, in an order that does not
        // depend on the culture.
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var text in files)
        {
            // The match holds the text as typed in the source. Unescape turns the two characters
            // \n into a line break, so the text equals what Trans receives at run time.
            foreach (Match m in TransOfLiteral().Matches(text)) texts.Add(Regex.Unescape(m.Groups["text"].Value));
            // A name that is no known constant, such as a parameter or local, is passed over: the
            // source alone does not tell its value.
            foreach (Match m in TransOfName().Matches(text))
                if (constants.TryGetValue(m.Groups["name"].Value, out var value)) texts.Add(value);
        }
        return new TheoryData<string>(texts);
    }

    /// <summary>
    /// Watches the scan itself. If a pattern stopped matching, the theory fed by it would only lose
    /// cases and still pass; two texts known to reach Trans make that visible.
    /// </summary>
    [Fact]
    public void The_source_scan_finds_the_reminder_texts()
    {
        var texts = TranslatedSourceTexts().Select(row => row.Data).ToArray();
        Assert.Contains(STD.ReminderTitleText, texts);
        Assert.Contains(STD.ReminderMessageText, texts);
    }

    /// <summary>Texts that reach Trans from data: chapter class words, the item table's words, the
    /// achievements' names and the product's name.</summary>
    public static TheoryData<string> TranslatedDataTexts()
    {
        var texts = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(AssetStore.DefaultRoot, "GameData"), "Chapter*.json"))
            CollectChapterClassWords(JsonDocument.Parse(File.ReadAllText(file)).RootElement, texts);
        // Parsed straight from the file, as no game is open while theory data is collected.
        var items = STM.ParseU8csv(File.ReadAllText(Path.Combine(TableFolder, "item" + STM.TableExtension)));
        foreach (var row in items)
        {
            texts.Add(row[(int)TABLE_ITEM_X.TYPE]);
            texts.Add(row[(int)TABLE_ITEM_X.NAME_ID]);
            texts.Add(row[(int)TABLE_ITEM_X.DESCRIPTION_ID]);
        }
        // GetProperty throws when an entry lacks the key, so a malformed achievement stops the
        // collection instead of being skipped.
        foreach (var achievement in JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetStore.DefaultRoot, "GameData", "Achievement.json"))).RootElement.EnumerateArray())
            texts.Add(achievement.GetProperty("AchEx_kr").GetString()!);
        var build = SettingsReader.Read<BuildSettings>(File.ReadAllBytes(Path.Combine(AssetStore.DefaultRoot, "ClientSettings", "BuildSettings.data")));
        texts.Add(build.ProductName!);
        return new TheoryData<string>(texts);
    }

    /// <summary>
    /// Walks the whole JSON tree, so a ChapterName is found at any depth. Only the part before the
    /// first space is kept: "초급 3" adds "초급". The set is filled in place and swallows repeats.
    /// </summary>
    private static void CollectChapterClassWords(JsonElement element, ISet<string> words)
    {
        if (element.ValueKind == JsonValueKind.Array)
            foreach (var item in element.EnumerateArray()) CollectChapterClassWords(item, words);
        // Ends the recursion for strings, numbers and null, and for an array whose items were
        // walked just above.
        if (element.ValueKind != JsonValueKind.Object) return;
        foreach (var property in element.EnumerateObject())
        {
            // A null or empty name fails the pattern and adds nothing.
            if (property.Name == "ChapterName" && property.Value.GetString() is { Length: > 0 } name)
                words.Add(name.Split(' ')[0]);
            CollectChapterClassWords(property.Value, words);
        }
    }

    /// <summary>Texts the code keeps in its own lists and passes to Trans one by one: the shops' tabs, the
    /// coupon and report verdicts, the sign-in failures, the server's error texts and the clear popup's words.</summary>
    public static IEnumerable<string> TranslatedListTexts() =>
        ShopTemplates.TabCaptions.Concat(ItemShopTemplates.TabCaptions)
            .Concat(ScriptPopupCoupon.Verdicts.Values.SelectMany(v => new[] { v.Title, v.Text }))
            .Concat(ScriptPopupChat.ReportAnswers.Values.SelectMany(v => new[] { v.Title, v.Text }))
            .Concat(SocialSignIn.FailureTexts.Values)
            .Concat(STM.ErrorTexts.Values)
            .Concat(GlobalDefine.StageClearTexts_Star1).Concat(GlobalDefine.StageClearTexts_StarOther);

    /// <summary>
    /// A text that comes from two origins gives two cases, one for each, so both places are named
    /// if its row is missing.
    /// </summary>
    public static TheoryData<string, string> TranslatedTexts()
    {
        var rows = new TheoryData<string, string>();
        foreach (var text in TranslatedSourceTexts()) rows.Add("source", text.Data);
        foreach (var text in TranslatedDataTexts()) rows.Add("data", text.Data);
        // The other two collectors return sets already; these lists are simply joined and may
        // repeat a text.
        foreach (var text in TranslatedListTexts().Distinct(StringComparer.Ordinal)) rows.Add("code's lists", text);
        return rows;
    }

    [Theory]
    [MemberData(nameof(TranslatedTexts))]
    public void Every_translated_text_has_a_row(string from, string korean)
    {
        using var game = new GameHost();
        // The row has to lie below NAME, so a text found only in the row of language names does
        // not count as translated.
        Assert.True(STM.I.Table_FindRow(STM.LangTable, (int)TABLE_LANG_X.KO, korean) > (int)TABLE_LANG_Y.NAME,
            $"\"{korean}\" (from the {from}) reaches Trans but has no row in table/lang.u8csv");
    }

    /// <summary>
    /// The cases cover more than plain lookups: "별" must not be confused with "별 부족", commas inside
    /// a cell must survive parsing, the German cell keeps its leading line break, "ko" gives the
    /// key itself back, and the unknown code "xx" gets the English text.
    /// </summary>
    [Theory]
    [InlineData("en", "메인화면", "Main Menu")]
    [InlineData("zh_cn", "별 부족", "宝石不足")]
    [InlineData("en", "별", "Gems")]
    [InlineData("ja", SceneMain.NeedsConnectionText, "インターネット接続が必要です。")]
    [InlineData("ar", "오류", "خطأ")]
    [InlineData("ko", "Hint", "Hint")]
    [InlineData("en", "10,000개의 무료 퍼즐이 당신의 두뇌를 아름답게합니다!", "10,000 free puzzles to make your brain shine!")]
    [InlineData("de", "상품을 구매 하시겠습니까?", "\r\nDiesen Artikel kaufen?")]
    [InlineData("xx", "닉네임 설정", "Set nickname")]
    public void Packaged_texts_come_in_the_players_language(string language, string korean, string expected)
    {
        using var game = new GameHost();
        // Trans picks its column by this static value, so it is set after the host is up and
        // before the call.
        Net_ST.m_LANG = language;
        Assert.Equal(expected, STM.I.Trans(korean));
    }

    [Fact]
    public void The_item_table_has_the_four_currencies_with_their_icons()
    {
        using var game = new GameHost();
        var table = STM.I.Table_Load("item")!;
        Assert.Equal((int)TABLE_ITEM_INFO.Y_MAX_LENGTH, STM.I.Table_MaxRow("item"));
        Assert.All(table, row => Assert.Equal((int)TABLE_ITEM_INFO.X_MAX_LENGTH, row.Length));

        var ids = STM.I.Table_Make_RowKey("item", (int)TABLE_ITEM_X.ID);
        // An id must survive the trip through int unchanged. "007" would parse to 7, print as "7"
        // and fail, so a lookup by a number turned into text finds its row.
        Assert.All(ids.Keys, id => Assert.Equal(id, int.Parse(id, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        foreach (var (row, name) in new[] { (TABLE_ITEM_Y.GOLD, "골드"), (TABLE_ITEM_Y.GEM, "별"), (TABLE_ITEM_Y.HEART, "하트"), (TABLE_ITEM_Y.HINT, "힌트") })
        {
            Assert.Equal(name, STM.I.Table_Text("item", (int)TABLE_ITEM_X.NAME_ID, (int)row));
            Assert.NotEmpty(STM.I.Table_Text("item", (int)TABLE_ITEM_X.ATLAS, (int)row));
            Assert.NotEmpty(STM.I.Table_Text("item", (int)TABLE_ITEM_X.ICON, (int)row));
            // Nothing is asserted about the values here; each parameter cell only has to be read
            // as a number without an exception.
            for (var x = TABLE_ITEM_X.PARAM_0; x <= TABLE_ITEM_X.PARAM_5; x++)
                STM.I.Table_Num("item", (int)x, (int)row);
        }
    }

    [Theory]
    [InlineData(TABLE_ITEM_Y.GEM, new[] { 1200, 550, 100, 0, 0, 0 })]
    [InlineData(TABLE_ITEM_Y.HINT, new[] { 120, 55, 10, 1000, 500, 100 })]
    public void The_item_table_matches_the_shops_gem_products_and_hint_packs(TABLE_ITEM_Y row, int[] parameters)
    {
        using var game = new GameHost();
        // The position in the array is the offset from PARAM_0, so the parameter columns must stay
        // adjacent: for HINT, index 3 reads PARAM_3 and expects 1000.
        Assert.Equal(parameters, Enumerable.Range((int)TABLE_ITEM_X.PARAM_0, parameters.Length)
            .Select(x => STM.I.Table_Num("item", x, (int)row)));
    }

    [Fact]
    public void The_guides_talk_table_has_a_line_in_every_language_column_until_its_end()
    {
        const string talk = "talk_1";
        using var game = new GameHost();
        var table = STM.I.Table_Load(talk)!;
        Assert.Equal((int)TABLE_TALK_1_INFO.Y_MAX_LENGTH, table.Length);
        Assert.All(table, row => Assert.Equal((int)TABLE_TALK_1_INFO.X_MAX_LENGTH, row.Length));
        Assert.Equal("#END", STM.I.Table_Text(talk, (int)TABLE_TALK_1_X.ACTOR_NAME, (int)TABLE_TALK_1_Y.END_TEXT));

        // Runs from the first guide line up to, but not including, the row that holds #END.
        for (int y = (int)TABLE_TALK_1_Y.GUIDE_HANDLE; y < (int)TABLE_TALK_1_Y.END_TEXT; y++)
        {
            // No line before END_TEXT may carry a "#" in the actor column, so the end mark cannot
            // turn up early.
            Assert.DoesNotContain("#", STM.I.Table_Text(talk, (int)TABLE_TALK_1_X.ACTOR_NAME, y));
            Assert.NotEmpty(STM.I.Table_Text(talk, (int)TABLE_TALK_1_X.SPB_NAME, y));
            Assert.NotEmpty(STM.I.Table_Text(talk, (int)TABLE_TALK_1_X.EMOTION_END, y));
            // Both bounds are allowed, so -100 and 100 pass.
            Assert.InRange(STM.I.Table_Num(talk, (int)TABLE_TALK_1_X.X_POS, y), -100, 100);
            Assert.True(STM.I.Table_Num(talk, (int)TABLE_TALK_1_X.VIEW, y) >= 0);
            foreach (var column in new[] { TABLE_TALK_1_X.MESSAGES_DEFAULT, TABLE_TALK_1_X.MESSAGES_KO, TABLE_TALK_1_X.MESSAGES_JA })
                Assert.False(string.IsNullOrWhiteSpace(STM.I.Table_Text(talk, (int)column, y)), $"row {y} {column}");
        }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds the solution file. At the
    /// drive's root Parent is null and the loop ends in the exception, which then fails the source
    /// scan loudly instead of leaving it without files.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessellink.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository: no Tessellink.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The text is a run of ordinary characters or backslash pairs, so an escaped quote does not
    /// end it. The closing bracket must follow the literal, which leaves out concatenated texts and
    /// calls with more arguments; interpolated and verbatim strings do not match either.
    /// </summary>
    [GeneratedRegex("""\bTrans\(\s*"(?<text>(?:[^"\\\r\n]|\\.)*)"\s*\)""")]
    private static partial Regex TransOfLiteral();

    /// <summary>
    /// The dotted prefix is consumed and only the last identifier is captured:
    /// Trans(STD.ReminderTitleText) gives ReminderTitleText, the form in which the constants are
    /// keyed. An argument that is itself a call does not match.
    /// </summary>
    [GeneratedRegex("""\bTrans\(\s*(?:[A-Za-z_][\w]*\.)*(?<name>[A-Za-z_]\w*)\s*\)""")]
    private static partial Regex TransOfName();

    /// <summary>
    /// Uses the same literal rule as TransOfLiteral. The semicolon must follow the literal, so a
    /// constant put together from several parts is not collected.
    /// </summary>
    [GeneratedRegex("""\bconst\s+string\s+(?<name>[A-Za-z_]\w*)\s*=\s*"(?<text>(?:[^"\\\r\n]|\\.)*)"\s*;""")]
    private static partial Regex ConstantString();
}
