/*
 * Pins the values BuildSettings derives from its plain properties (edition switches, store pages,
 * analytics key, encoded product name) and the conversions between PublisherType and text. Most
 * tests build a fresh record, set only the inputs in question and compare the derived property.
 * The sample-build check differs: its answer comes from the static BuildSettings.Global, so that
 * test assigns the shared record before asking a second one.
 */
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public class BuildSettingsTests
{
    [Theory]
    [InlineData(PublisherType.Corvalen, false)]
    [InlineData(PublisherType.Emberlyn, false)]
    [InlineData(PublisherType.Emberlynonstore, false)]
    [InlineData(PublisherType.Brackenwell, false)]
    [InlineData(PublisherType.Fennimore, false)]
    [InlineData(PublisherType.Halvering, false)]
    [InlineData(PublisherType.Istrelle, false)]
    [InlineData(PublisherType.Ostravel, true)]
    [InlineData(PublisherType.Rodezozeruduru, true)]
    public void Edition_switches(PublisherType edition, bool adColonyEdition)
    {
        // Only the edition is set, so every switch below has to follow from it or from a default.
        var settings = new BuildSettings { PublisherType = edition };

        Assert.Equal(adColonyEdition, settings.IsAdColonyOnly);
        Assert.Equal(adColonyEdition, settings.IsAppsFlyerEnabled);
        Assert.Equal(!adColonyEdition, settings.IsAdmobBannerEnabled);
        Assert.Equal(!adColonyEdition, settings.IsAdmobEnabled);
        Assert.Equal(!adColonyEdition, settings.IsFirebaseEnabled);
        // These two do not follow the edition: they stay true even in the rows where
        // IsAdmobEnabled is false.
        Assert.True(settings.IsBannerEnabled);
        Assert.True(settings.IsAdmobNativeEnabled);
    }

    [Theory]
    [InlineData(null, "https://play.google.com/store/apps/details?id=com.tessellink.puzzle")]
    [InlineData("", "https://play.google.com/store/apps/details?id=com.tessellink.puzzle")]
    [InlineData("https://onestore.example/app/1", "https://onestore.example/app/1")]
    public void Update_page_outside_iOS(string? oneStorePage, string expected)
    {
        // A null or empty store page falls back to a Play address ending in AndroidBundleId; any
        // other text is returned unchanged, even from the property named for Google.
        var settings = new BuildSettings { AndroidBundleId = "com.tessellink.puzzle", PatchUrl_OneStore = oneStorePage };

        Assert.Equal(expected, settings.PatchUrl_GOOGLE);
    }

    [Fact]
    public void App_store_page_and_analytics_key()
    {
        // Both analytics keys are filled with different texts, so the result shows which
        // platform's key was picked.
        var settings = new BuildSettings { AppleId = "123456", FlurryAndroid = "android", FlurryIOS = "ios" };

        Assert.StartsWith("itms-apps://", settings.PatchUrl_APPLE);
        Assert.EndsWith("/app/id123456", settings.PatchUrl_APPLE);
        Assert.Equal("android", settings.FlurryKey);
    }

    [Theory]
    [InlineData("블록 퍼즐", "%EB%B8%94%EB%A1%9D%20%ED%8D%BC%EC%A6%90")]
    [InlineData("A&B=C?#", "A%26B%3DC%3F%23")]
    [InlineData("Tessellink", "Tessellink")]
    [InlineData(null, "")]
    public void Product_name_as_a_query_value(string? productName, string expected)
    {
        // The encoding is percent-escaped UTF-8: a space becomes %20 rather than a plus sign, 블
        // becomes the three bytes %EB%B8%94, and a null name gives an empty text instead of
        // throwing.
        Assert.Equal(expected, new BuildSettings { ProductName = productName }.UrlEncodedProductName);
    }

    [Theory]
    [InlineData(PublisherType.Emberlynonstore, "EMBERLYNONSTORE", "emberlynonstore", "Emberlynonstore")]
    [InlineData(PublisherType.Rodezozeruduru, "RODEZOZERUDURU", "rodezozeruduru", "Rodezozeruduru")]
    public void Edition_texts(PublisherType edition, string define, string type, string name)
    {
        Assert.Equal(define, edition.GetDefineString());
        Assert.Equal(type, edition.GetTypeString());
        Assert.Equal(name, edition.GetNameString());
        // Both spellings must read back: "emberlynonstore" has its first letter raised to match
        // the member, and "Emberlynonstore" already matches.
        Assert.Equal(edition, PublisherTypeExtension.GetType(type));
        Assert.Equal(edition, PublisherTypeExtension.GetType(name));
    }

    [Theory]
    [InlineData("OSTRAVEL")]     // only the first character is upper-cased
    [InlineData("3")]            // a number is no member name
    [InlineData("Corvalen, Emberlyn")]
    [InlineData("")]
    public void Edition_from_a_text_that_names_no_member_fails(string text)
    {
        // Enum.Parse alone would accept "3" and the comma-separated list, so GetType has to be
        // stricter than that. Assert.Throws also wants exactly ArgumentException, not a derived
        // type.
        Assert.Throws<ArgumentException>(() => PublisherTypeExtension.GetType(text));
    }

    [Theory]
    [InlineData("ostravel", "Ostravel")]
    [InlineData("x", "X")]
    [InlineData("", "")]
    public void Name_form_of_a_text(string text, string expected)
    {
        // The one-letter and empty rows guard the split into first character and remainder: "x"
        // has no remainder, and "" has no first character to raise.
        Assert.Equal(expected, PublisherTypeExtension.GetNameString(text));
    }
}

public sealed class BuildSettingsGlobalTests
{
    [Theory]
    [InlineData("com.brackenwell.quorvane.puzzle", "com.tessellink.puzzle", true)]
    [InlineData("com.tessellink.puzzle", "com.brackenwell.quorvane.puzzle", false)]
    [InlineData(null, "com.brackenwell.quorvane.puzzle", false)]
    public void The_sample_build_is_told_by_the_loaded_record(string? loadedBundleId, string askedBundleId, bool expected)
    {
        // The two records carry different ids so the source of the answer shows: in the first row
        // only the loaded id contains "quorvane" and the result is true, in the second only the
        // asked id does and it is false.
        BuildSettings.Global = new BuildSettings { AndroidBundleId = loadedBundleId };
        var asked = new BuildSettings { AndroidBundleId = askedBundleId };

        Assert.Equal(expected, asked.IsQuorvane);
    }

    [Fact]
    public void Nothing_is_the_sample_build_before_the_settings_are_loaded()
    {
        // The record's own id contains "quorvane", yet without a loaded record that must not
        // count.
        Assert.False(new BuildSettings { AndroidBundleId = "a.quorvane" }.IsQuorvane);
    }
}
