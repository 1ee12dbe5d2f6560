/*
 * Checks where Net_ST.m_LANG gets its value: the command line wins over the stored choice, and the
 * device culture decides when neither is given. The value is settled at first use, so each test
 * prepares its sources before reading it.
 */
using System.Globalization;
using Tessellink.Tests.Framework;
using Tessellink.Framework;
using Tessellink.Net;

namespace Tessellink.Tests.Net;

public sealed class LanguageTests
{
    [Fact]
    public void The_stored_choices_are_read_in_lower_case_at_first_use()
    {
        using var game = new GameHost();
        Net_ST.SAVETEXT(Net_ST.SelectLangKey, "ZH_TW");
        Net_ST.SAVETEXT(Net_ST.SelectFlagKey, "KR");
        Assert.Equal("zh_tw", Net_ST.m_LANG);
        Assert.Equal("kr", Net_ST.m_FLAG);
    }

    /// <summary>
    /// Chinese is split by script or region, Norwegian nb becomes "no" and Serbian in Latin script
    /// becomes "hr". A language without an entry, such as sw, and the invariant culture "" fall
    /// back to "en".
    /// </summary>
    [Theory]
    [InlineData("ko-KR", "ko")]
    [InlineData("en-US", "en")]
    [InlineData("pt-BR", "pt")]
    [InlineData("zh-CN", "zh_cn")]
    [InlineData("zh-Hans", "zh_cn")]
    [InlineData("zh-TW", "zh_tw")]
    [InlineData("zh-Hant-HK", "zh_tw")]
    [InlineData("nb-NO", "no")]
    [InlineData("sr-Latn-RS", "hr")]
    [InlineData("sw-KE", "en")]
    [InlineData("", "en")]
    public void Without_a_stored_choice_the_device_language_decides(string culture, string expected)
    {
        var saved = CultureInfo.CurrentUICulture;
        try
        {
            using var game = new GameHost();
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, Net_ST.m_LANG);
            Assert.Equal("none", Net_ST.m_FLAG);
        }
        finally { CultureInfo.CurrentUICulture = saved; }
    }

    [Fact]
    public void The_command_line_language_wins_for_the_run_without_being_stored()
    {
        using var game = new GameHost();
        Net_ST.SAVETEXT(Net_ST.SelectLangKey, "ko");
        LaunchOptions.Current = new LaunchOptions { Language = "JA" };
        Assert.Equal("ja", Net_ST.m_LANG);
        Assert.Equal("ko", Net_ST.LOADTEXT(Net_ST.SelectLangKey, ""));
    }
}
