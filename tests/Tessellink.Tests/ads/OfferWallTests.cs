/*
 * Checks the offer wall's pure functions with tables of inputs and expected results: reading the
 * game list, naming picture variants, building and vetting links, formatting reward times,
 * shuffling, and cutting animated icons into frames. Almost all the calls are static and need no
 * running game; only the store link test starts a host, because that link also carries a referrer.
 * Many rows are edge cases that define the accepted format, so a changed row means a changed rule.
 */
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Framework;

namespace Tessellink.Tests.Ads;

/// <summary>The offer wall's rules that need no server: the list format, picture variants, links and the exit popup's clock texts.</summary>
public sealed class OfferWallTests
{
    /// <summary>
    /// The first token is the number of entries, then each entry takes five tokens, of which those
    /// at index 1 and 3 are kept: in "a|111|b|c.png|d" these are 111 and c.png. Backquotes protect
    /// a bar inside a token. An empty text or a count that is no number gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("2|a|111|b|c.png|d|x|222|y|z.png|w", "111 c.png,222 z.png")]
    [InlineData("1|a|`x|y`|b|`p|q.png`|d", "x|y p|q.png")]
    [InlineData("0|", "")]
    [InlineData("", "")]
    [InlineData("abc|a|111|b|c.png|d", "")]
    public void The_list_reads_its_entries_token_one_and_three(string text, string expected)
    {
        var entries = OfferWall.Parse(text);
        Assert.Equal(expected, string.Join(",", entries.Select(e => e.StoreId + " " + e.Artwork)));
    }

    /// <summary>
    /// The count must agree with the tokens that follow. Rejected here are a count above the
    /// entries present, the largest int, a negative count and an entry cut short after three of its
    /// five tokens. Each gives an empty list and an error in the log, not a partial list.
    /// </summary>
    [Theory]
    [InlineData("3|a|111|b|c.png|d")]
    [InlineData("2147483647|a|111|b|c.png|d")]
    [InlineData("-1|a|111|b|c.png|d")]
    [InlineData("1|a|111|b")]
    public void A_damaged_list_reads_as_none(string text)
    {
        using var logs = Tessellink.Engine.Log.Capture();
        Assert.Empty(OfferWall.Parse(text));
        Assert.True(logs.Contains("damaged", Tessellink.Engine.LogLevel.Error));
    }

    /// <summary>
    /// Only a dot in the last path segment starts an extension. So "b.v2.png?size=2" is split at
    /// its last dot with the query kept behind, and the dot in a bare host name is ignored. An
    /// empty suffix or address comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://h/x/b.png", "_i", "http://h/x/b_i.png")]
    [InlineData("https://cdn.example.com/games/b.v2.png?size=2", "_l", "https://cdn.example.com/games/b.v2_l.png?size=2")]
    [InlineData("http://h.com/img", "_a", "http://h.com/img_a")]
    [InlineData("http://h.com", "_a", "http://h.com_a")]
    [InlineData("noextension", "_i", "noextension_i")]
    [InlineData("http://h/x/b.png", "", "http://h/x/b.png")]
    [InlineData("", "_i", "")]
    public void A_variant_goes_before_the_extension_of_the_last_path_segment(string address, string suffix, string expected) =>
        Assert.Equal(expected, OfferWall.Variant(address, suffix));

    /// <summary>
    /// The coming-soon mark is found in any letter case and also after other text.
    /// </summary>
    [Theory]
    [InlineData("com.tessellink.x", true)]
    [InlineData("ComingSoon-2", false)]
    [InlineData("x.COMINGSOON", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Empty_and_coming_soon_ids_cannot_be_clicked(string? id, bool clickable) => Assert.Equal(clickable, OfferWall.IsClickable(id));

    [Fact]
    public void A_store_id_cannot_add_query_keys_to_the_store_link()
    {
        using var game = new Tessellink.Tests.Framework.GameHost();
        G.Init();
        string link = OfferWall.StoreLink("a&referrer=evil#x");
        // The id is percent-encoded: & becomes %26, = becomes %3D and # becomes %23, so the link's
        // own referrer remains the only one.
        Assert.StartsWith(OfferWall.PlayStoreDetails + "?id=a%26referrer%3Devil%23x&referrer=ow_", link);
    }

    /// <summary>
    /// Starting with "http" is not enough: the scheme must be exactly http or https, and the
    /// address absolute, which "http:relative" is not.
    /// </summary>
    [Theory]
    [InlineData("https://tessellink.example/games", true)]
    [InlineData("http://tessellink.example", true)]
    [InlineData("httpx://tessellink.example", false)]
    [InlineData("http:relative", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Only_absolute_http_and_https_addresses_count_as_web_links(string link, bool web) => Assert.Equal(web, OfferWall.IsWebLink(link));

    /// <summary>
    /// Hours are not carried into days: 26 hours read "26:00:00", where the Hours property of
    /// TimeSpan would give 2. The hours are not padded either, so zero is a single digit.
    /// </summary>
    [Theory]
    [InlineData(23, 5, 9, "23:05:09")]
    [InlineData(26, 0, 0, "26:00:00")]
    [InlineData(0, 0, 7, "0:00:07")]
    public void The_reward_countdown_counts_whole_hours(int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, ScriptPopupExit.Countdown(new TimeSpan(hours, minutes, seconds)));

    /// <summary>
    /// Only the unpunctuated form of fourteen digits, year to second, is read. A date with dashes
    /// counts as unreadable too and gives the current time.
    /// </summary>
    [Theory]
    [InlineData("", "2026-12-26 10:00:00")]
    [InlineData("20261227093000", "2026-12-27 09:30:00")]
    [InlineData("garbage", "2026-12-26 10:00:00")]
    [InlineData("2026-12-27", "2026-12-26 10:00:00")]
    public void The_stored_next_reward_time_reads_as_now_when_empty_or_unreadable(string stored, string expected)
    {
        var now = new DateTime(2026, 12, 26, 10, 0, 0);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), ScriptPopupExit.ReadNextRewardTime(stored, now));
    }

    [Fact]
    public void The_shuffle_is_a_permutation_and_reaches_every_order()
    {
        // Three entries have 3! = 6 orders. With a fixed seed, 200 shuffles are repeatable and
        // ample to meet all six.
        var entries = Enumerable.Range(0, 3).Select(i => new OfferWall.Entry(i.ToString(System.Globalization.CultureInfo.InvariantCulture), "")).ToList();
        var random = new Random(7);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var order = WidgetMoreGameAd.Shuffle(entries, random).Select(e => e.StoreId).ToList();
            Assert.Equal(["0", "1", "2"], order.Order());
            seen.Add(string.Join("", order));
        }
        Assert.Equal(6, seen.Count);
    }

    /// <summary>
    /// The frame number is the count of whole tenths of a second, wrapped at the number of frames.
    /// With four frames, 0.35 s is frame 3 at x = 0.75, and 0.45 s is frame 4, which wraps to 0.
    /// The times lie mid-step, away from rounding at the edges.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.35f, 0.75f)]
    [InlineData(0.25f, 0.45f, 0f)]
    [InlineData(0.25f, 0.05f, 0f)]
    public void The_animated_icon_steps_a_frame_every_tenth_of_a_second_and_wraps(float frameWidth, float seconds, float x)
    {
        var frame = WidgetMoreGameAd.AnimationFrame(frameWidth, seconds);
        Assert.Equal(new UiRect(x, 0, x + frameWidth, 1), frame);
    }

    /// <summary>
    /// Frames are square, so one frame's share of the width is height / width: 128 / 512 = 0.25.
    /// The picture is really encoded and read back, so the size is also checked for each format.
    /// </summary>
    [Theory]
    [InlineData("png", 512, 128, 0.25f)]
    [InlineData("png", 128, 128, 1f)]
    [InlineData("jpeg", 300, 100, 1f / 3)]
    [InlineData("webp", 300, 100, 1f / 3)]
    public void An_animated_icons_frame_is_as_wide_as_the_picture_is_high(string format, int width, int height, float frameWidth)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(SkiaSharp.SKColors.Orange);
        var kind = format switch { "png" => SkiaSharp.SKEncodedImageFormat.Png, "jpeg" => SkiaSharp.SKEncodedImageFormat.Jpeg, _ => SkiaSharp.SKEncodedImageFormat.Webp };
        using var data = bitmap.Encode(kind, 90);
        var image = WebImage.FromBytes(data.ToArray())!;
        Assert.Equal(frameWidth, WidgetMoreGameAd.FrameWidth(image), 4);
        Assert.Equal(new System.Numerics.Vector2(width, height), image.PixelSize);
    }
}
