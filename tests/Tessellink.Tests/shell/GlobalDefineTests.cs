/*
 * Pins down the static helpers of GlobalDefine: settings kept as text through Net_ST, linear
 * mapping, directions and chapter class names. The settings tests create a GameHost first and use
 * the properties while it lives; the others call the helpers with no host.
 */
using Tessellink.Tests.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Shell;

public sealed class GlobalDefineTests
{
    [Fact]
    public void The_server_settings_read_their_defaults_until_set()
    {
        using var game = new GameHost();
        Assert.Equal(3, GlobalDefine.Public_Ad_Round);
        Assert.Equal(120, GlobalDefine.Public_Ad_Second);
        Assert.Equal(100, GlobalDefine.Public_Push_Reward);
        Assert.False(GlobalDefine.Public_Is_Daily_Push_Send);

        GlobalDefine.Public_Ad_Round = 5;
        GlobalDefine.Public_Ad_Second = 30;
        GlobalDefine.Public_Is_Daily_Push_Send = true;
        Assert.Equal(5, GlobalDefine.Public_Ad_Round);
        Assert.Equal(30, GlobalDefine.Public_Ad_Second);
        // The flag is stored as the lower-case text "on", so the "ON" of the next test does not
        // count as set.
        Assert.Equal("on", Net_ST.LOADTEXT(GlobalDefine.PublicIsDailyPushSendKey, ""));
    }

    [Fact]
    public void A_corrupt_server_setting_reads_as_its_default()
    {
        using var game = new GameHost();
        // Both texts go in through SAVETEXT because the property setters take an int or a bool and
        // could not store them.
        Net_ST.SAVETEXT(GlobalDefine.PublicAdRoundKey, "3:120");
        Net_ST.SAVETEXT(GlobalDefine.PublicIsDailyPushSendKey, "ON");
        Assert.Equal(3, GlobalDefine.Public_Ad_Round);
        Assert.False(GlobalDefine.Public_Is_Daily_Push_Send);
    }

    /// <summary>
    /// The result is targetMin + (value - min) / (max - min) * (targetMax - targetMin). For 15 in
    /// 0..10 onto 100..200 that is 100 + 1.5 * 100 = 250, beyond the upper end. For -5 onto 0..3 it
    /// is -1.5, which the integer form cuts to -1, where rounding down would give -2.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 100, 200, 150, 150f)]
    [InlineData(15, 0, 10, 100, 200, 250, 250f)]
    [InlineData(5, 0, 10, 0, 3, 1, 1.5f)]
    [InlineData(-5, 0, 10, 0, 3, -1, -1.5f)]
    public void LerpValue_maps_without_clamping_and_the_integer_form_cuts_toward_zero(
        int value, int min, int max, int targetMin, int targetMax, int expectedInt, float expectedFloat)
    {
        Assert.Equal(expectedInt, GlobalDefine.LerpValue(value, min, max, targetMin, targetMax));
        // The cast of value picks the float overload; the last 4 is the number of decimal places
        // compared.
        Assert.Equal(expectedFloat, GlobalDefine.LerpValue((float)value, min, max, targetMin, targetMax), 4);
    }

    /// <summary>
    /// The order of the result counts, since arrays are compared item by item. The value 9 gives an
    /// empty array, not null.
    /// </summary>
    [Theory]
    [InlineData(GlobalDefine.Direction.Up, new[] { GlobalDefine.Direction.Left, GlobalDefine.Direction.Right })]
    [InlineData(GlobalDefine.Direction.Left, new[] { GlobalDefine.Direction.Up, GlobalDefine.Direction.Down })]
    [InlineData(GlobalDefine.Direction.This, new[] { GlobalDefine.Direction.Up, GlobalDefine.Direction.Down, GlobalDefine.Direction.Left, GlobalDefine.Direction.Right })]
    [InlineData((GlobalDefine.Direction)9, new GlobalDefine.Direction[0])]
    public void The_near_directions_run_across_the_given_one(GlobalDefine.Direction target, GlobalDefine.Direction[] expected) =>
        Assert.Equal(expected, GlobalDefine.GetNearDirectionValue(target));

    [Theory]
    [InlineData("Class_Basic", ChapterClassType.Basic)]
    [InlineData("Class_Challenge", ChapterClassType.Challenge)]
    [InlineData("class_basic", ChapterClassType.None)]
    public void Chapter_class_texts_are_matched_exactly(string text, ChapterClassType expected) =>
        Assert.Equal(expected, GlobalDefine.StringToChapterClass(text));
}
