using System.Globalization;
using Tessellink.TestServer;
using Tessellink.Lobby;
using Tessellink.Sheets.Lobby;

namespace Tessellink.Tests.Lobby;

public sealed class NickNameCheckerTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("a b", true)]
    [InlineData(" 하늘", true)]
    [InlineData("하늘 ", true)]
    // Only the blank is the blank rule; other white space is left to the caller's character check.
    [InlineData("a\tb", false)]
    [InlineData("하\u3000늘", false)]
    // An entry anywhere: at the start, in the middle, at the end.
    [InlineData("씨발왕", true)]
    [InlineData("왕씨발왕", true)]
    [InlineData("나는병신", true)]
    [InlineData("xfuckx", true)]
    // Both sides are compared in lower case.
    [InlineData("FuCk", true)]
    [InlineData("ADMIN77", true)]
    [InlineData("MyGM", true)]
    // Posing as the staff or the service, in Korean and Latin letters; our own name, full and short.
    [InlineData("운영자1", true)]
    [InlineData("관리자", true)]
    [InlineData("TheTester", true)]
    [InlineData("Tessellink", true)]
    [InlineData("테셀짱", true)]
    // The protocol's quote and escape characters.
    [InlineData("a`b", true)]
    [InlineData("a\\b", true)]
    // Look-alike spellings, with other syllables, digits or Latin letters.
    [InlineData("쒸뻘왕", true)]
    [InlineData("씨8발", true)]
    [InlineData("z발이다", true)]
    [InlineData("Ssibal99", true)]
    // A syllable refused anywhere.
    [InlineData("하늘좆", true)]
    // Clean names of any length: the length rule belongs to the caller.
    [InlineData("하늘", false)]
    [InlineData("블록장인", false)]
    [InlineData("Mira", false)]
    [InlineData("x", false)]
    [InlineData("puzzlelover2027", false)]
    [InlineData("민준_99", false)]
    [InlineData("さくら", false)]
    [InlineData("Ιωάννης", false)]
    [InlineData("grapes", false)]
    [InlineData("Fukuda", false)]
    [InlineData("корабля", false)]
    public void Names_are_refused_for_a_blank_or_a_banned_fragment_anywhere(string name, bool refused) =>
        Assert.Equal(refused, NickNameChecker.badNameCheck(name));

    [Theory]
    [InlineData("ab", null)]
    [InlineData("12345678", null)]
    [InlineData("a", NickNameEntry.BadLengthText)]
    [InlineData("가나다라마바사아자", NickNameEntry.BadLengthText)]
    // Lengths count UTF-16 units: an emoji outside the basic plane counts two.
    [InlineData("😀", null)]
    [InlineData("하늘😀😀😀", null)]
    [InlineData("😀😀😀😀😀", NickNameEntry.BadLengthText)]
    [InlineData("하 늘", NickNameEntry.BannedText)]
    [InlineData("a\\b", NickNameEntry.BannedText)]
    [InlineData("a\tb", NickNameEntry.BadCharacterText)]
    [InlineData("ab\n", NickNameEntry.BadCharacterText)]
    [InlineData("a|b", NickNameEntry.BadCharacterText)]
    public void The_entry_checks_the_length_then_the_filter_then_what_the_servers_line_can_carry(string nick, string? problem) =>
        Assert.Equal(problem, NickNameEntry.Problem(nick));

    [Fact]
    public void Lower_casing_does_not_depend_on_the_players_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // In Turkish "I" lowers to a dotless 'ı', which would let "ADMIN" through.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.True(NickNameChecker.badNameCheck("ADMIN"));
            Assert.True(NickNameChecker.badNameCheck("SHIT"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_packaged_list_holds_short_lower_case_entries_without_blanks_each_once()
    {
        var words = NickNameChecker.badwords;
        Assert.True(words.Count > 150, $"the packaged list came to {words.Count} entries; is table/badwords.txt packaged?");
        Assert.All(words, w =>
        {
            Assert.InRange(w.Length, 1, 11);
            Assert.DoesNotContain(' ', w);
            Assert.Equal(w.ToLowerInvariant(), w);
        });
        Assert.Equal(words.Count, words.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("`", words);
        Assert.Contains("\\", words);
        Assert.Contains(words, w => w.Any(c => c is >= '\uAC00' and <= '\uD7A3'));
    }

    [Fact]
    public void The_packaged_list_holds_its_1968_entries_in_their_numbers_by_length_and_script()
    {
        var words = NickNameChecker.badwords;
        Assert.Equal(1968, words.Count);
        var byLength = words.GroupBy(w => w.Length).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<int, int> { [1] = 22, [2] = 1039, [3] = 655, [4] = 179, [5] = 40, [6] = 24, [7] = 5, [8] = 3, [11] = 1 }, byLength);

        static bool Syllable(char c) => c is >= '\uAC00' and <= '\uD7A3';
        var hangul = words.Where(w => w.Any(Syllable)).ToList();
        Assert.Equal(1876, hangul.Count);
        Assert.Equal(1748, hangul.Count(w => w.All(Syllable)));
        // The others mix the syllables with Latin letters or digits only.
        Assert.All(hangul.Where(w => !w.All(Syllable)), w => Assert.All(w, c => Assert.True(Syllable(c) || char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c), w)));
        var ascii = words.Where(w => w.All(char.IsAscii)).ToList();
        Assert.Equal(92, ascii.Count);
        Assert.Equal(85, ascii.Count(w => w.All(char.IsAsciiLetterLower)));
        Assert.Equal(5, ascii.Count(w => w.All(char.IsAsciiLetterOrDigit) && w.Any(char.IsAsciiDigit) && w.Any(char.IsAsciiLetter)));
        Assert.Equal(["\\", "`"], ascii.Where(w => w.Length == 1).Order(StringComparer.Ordinal));
        Assert.Equal(20, words.Count(w => w.Length == 1 && Syllable(w[0])));
    }

    public static TheoryData<string> OrdinaryNames()
    {
        // The players the test server seeds for the boards, the name the nickname sheet types, and everyday names.
        var state = new ServerState();
        state.SeedPlayers(40);
        var names = new TheoryData<string>();
        foreach (var nick in state.Accounts.Values.Select(a => a.Nick).Distinct()) names.Add(nick);
        foreach (var nick in new[] { LobbyPopupSheet.SampleNickname, "김민준", "이서연", "박지훈", "최유진", "정하늘", "강민서",
                     "조은지", "윤서준", "장예은", "임도윤", "한지민", "오수빈", "류시우", "홍지아", "퍼즐왕", "별빛", "새벽별", "개나리",
                     "진달래", "고양이", "강아지", "세종대왕", "이순신", "Emma", "Noah", "Grace", "Hyunwoo", "Jiho", "Minseo" })
            names.Add(nick);
        return names;
    }

    [Theory]
    [MemberData(nameof(OrdinaryNames))]
    public void Ordinary_names_pass(string name) => Assert.False(NickNameChecker.badNameCheck(name), name);

    [Fact]
    public void A_list_is_read_one_entry_a_line_without_comments_blank_lines_or_entries_with_a_blank()
    {
        var words = NickNameChecker.ParseList("# a comment\r\n\r\n  BadWord \nbadword\n두 단어\n욕\n");
        Assert.Equal(["`", "\\", "badword", "욕"], words);
    }

    [Fact]
    public void Without_a_list_the_protocol_characters_are_still_refused() =>
        Assert.Equal(NickNameChecker.ProtocolCharacters, NickNameChecker.ParseList(""));
}
