/*
 * Checks how the options behind STD.I are defaulted, saved, loaded and parsed. Each test opens its
 * own GameHost and thereby starts with an empty store, unless it passes a data folder to share.
 * Raw values are put into the store with Net_ST.SAVETEXT under STD's keys, which allows contents
 * that the properties would not write themselves.
 */
using Tessellink.Engine;
using Tessellink.Tests.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Shell;

public sealed class STDTests
{
    [Fact]
    public void An_empty_store_gives_the_default_options()
    {
        using var game = new GameHost();
        var std = STD.I;
        Assert.True(std.OPTION_BGM);
        Assert.True(std.OPTION_FX);
        Assert.True(std.OPTION_NOTI);
        Assert.False(std.MAINMENU_POLICY);
        Assert.Equal("- / -", std.PLAYING_STAGE);
        Assert.Equal(0, std.PLAYING_RANK);
        Assert.Equal(100, std.PLAYING_POINT);
        Assert.Equal(VIEW_STATE.NONE, std.m_isView_MainPolicy);
    }

    [Fact]
    public void Options_set_now_are_loaded_at_the_next_launch()
    {
        // The folder outlives both hosts, and the inner block disposes the first host before the
        // second opens the same folder.
        using var folder = new TempFolder();
        using (var first = new GameHost(dataDir: folder.Path))
        {
            STD.I.OPTION_BGM = false;
            STD.I.OPTION_FX = false;
            STD.I.PLAYING_STAGE = "3 / 40";
            STD.I.PLAYING_RANK = -2;
            STD.I.PLAYING_POINT = 250;
            STD.I.m_isView_MainPolicy = VIEW_STATE.OPENED;
        }
        using var second = new GameHost(dataDir: folder.Path);
        Assert.False(STD.I.OPTION_BGM);
        Assert.False(STD.I.OPTION_FX);
        Assert.Equal("3 / 40", STD.I.PLAYING_STAGE);
        Assert.Equal(-2, STD.I.PLAYING_RANK);
        Assert.Equal(250, STD.I.PLAYING_POINT);
        // It was OPENED in the first run: the view state belongs to one run and is not stored.
        Assert.Equal(VIEW_STATE.NONE, STD.I.m_isView_MainPolicy);
    }

    /// <summary>
    /// The comparison is exact and minds case, so even "True", which .NET prints for a true bool,
    /// reads as off.
    /// </summary>
    [Theory]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData("1", false)]
    [InlineData("true", true)]
    public void A_flag_is_on_only_for_exactly_true(string stored, bool expected)
    {
        using var game = new GameHost();
        Net_ST.SAVETEXT(STD.OptionBgmKey, stored);
        Net_ST.SAVETEXT(STD.MainMenuPolicyKey, stored);
        Assert.Equal(expected, STD.I.OPTION_BGM);
        Assert.Equal(expected, STD.I.MAINMENU_POLICY);
    }

    [Fact]
    public void The_terms_flag_is_read_from_the_store_on_every_query()
    {
        using var game = new GameHost();
        // This first query must not fix the answer: the value stored after it has to show in the
        // next one.
        Assert.False(STD.I.MAINMENU_POLICY);
        Net_ST.SAVETEXT(STD.MainMenuPolicyKey, "true");
        Assert.True(STD.I.MAINMENU_POLICY);
    }

    /// <summary>
    /// Neither text, nothing, a fraction nor a number beyond the int range may throw. Each number
    /// falls back to its own default, 0 for the rank and 100 for the points.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void A_corrupt_stored_number_reads_as_its_default_and_the_other_options_still_load(string corrupt)
    {
        using var game = new GameHost();
        Net_ST.SAVETEXT(STD.PlayingRankKey, corrupt);
        Net_ST.SAVETEXT(STD.PlayingPointKey, corrupt);
        Net_ST.SAVETEXT(STD.OptionFxKey, "false");
        // Capturing starts before the first use of STD.I, so errors logged while the options load
        // are caught.
        using var log = Log.Capture();

        Assert.Equal(0, STD.I.PLAYING_RANK);
        Assert.Equal(100, STD.I.PLAYING_POINT);
        Assert.False(STD.I.OPTION_FX);
        Assert.True(log.Contains(STD.PlayingRankKey, LogLevel.Error));
        Assert.True(log.Contains(STD.PlayingPointKey, LogLevel.Error));
    }
}
