/*
 * Checks the binary settings assets packaged with the game. The first tests take the assets listed
 * in SettingsAssets.All and compare them with a fresh compile of their JSON sources, with their
 * own rewritten bytes, and with cut or damaged copies. The later ones load the typed records and
 * pin values the desktop game depends on. Both the assets and the JSON are read from the test
 * output folder, so they must be copied there by the build.
 */
using FsCheck;
using FsCheck.Xunit;
using Tessellink.Tools;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public class SettingsAssetTests
{
    public static TheoryData<string> AssetNames => new(SettingsAssets.All.Select(a => a.Name));

    /// <summary>
    /// Single throws when a name is missing or listed twice, so a wrong list fails at once.
    /// </summary>
    private static SettingsAsset Asset(string name) => SettingsAssets.All.Single(a => a.Name == name);

    private static byte[] Packaged(SettingsAsset asset) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "ClientSettings", asset.AssetFile));

    /// <summary>
    /// The asset is found by the name of the record type, so a record class and its asset entry
    /// must be renamed together.
    /// </summary>
    private static T Load<T>() where T : class => SettingsReader.Read<T>(Packaged(Asset(typeof(T).Name)));

    [Theory]
    [MemberData(nameof(AssetNames))]
    public void Packaged_assets_are_what_the_tool_writes_from_the_sources(string name)
    {
        var asset = Asset(name);
        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings", asset.SourceFile));

        // On a difference: dotnet run --project tools/Tessellink.Tools -- settings, and commit the assets.
        Assert.Equal(SettingsAssets.Compile(asset, json), Packaged(asset));
    }

    /// <summary>
    /// Byte equality is stricter than comparing records: it also catches a field the reader skips,
    /// or one that the writer puts in another order or form.
    /// </summary>
    [Theory]
    [MemberData(nameof(AssetNames))]
    public void Reading_and_writing_an_asset_gives_its_bytes_back(string name)
    {
        var asset = Asset(name);
        byte[] bytes = Packaged(asset);

        Assert.Equal(bytes, SettingsWriter.Write(asset.RecordType, SettingsReader.Read(asset.RecordType, bytes)));
    }

    [Theory]
    [MemberData(nameof(AssetNames))]
    public void Every_truncation_of_an_asset_fails_cleanly(string name)
    {
        var asset = Asset(name);
        byte[] bytes = Packaged(asset);

        // Tries each length from 0 up to one byte short of the whole. Assert.Throws wants exactly
        // this exception type, so an index or end-of-stream error from the reader fails the test.
        for (int length = 0; length < bytes.Length; length++)
            Assert.Throws<SettingsFormatException>(() => SettingsReader.Read(asset.RecordType, bytes.AsSpan(0, length)));
    }

    [Property(MaxTest = 300)]
    public void A_damaged_byte_reads_or_fails_cleanly(NonNegativeInt position, byte value, bool inGameSettings)
    {
        var asset = Asset(inGameSettings ? "GameSettings" : "BuildSettings");
        byte[] bytes = Packaged(asset);
        // The remainder brings any generated position inside the asset. The new byte may equal the
        // old one or give another valid value, which is why a successful read is accepted and its
        // result is not compared.
        bytes[position.Get % bytes.Length] = value;

        try
        {
            SettingsReader.Read(asset.RecordType, bytes);
        }
        catch (SettingsFormatException)
        {
            // The clear error is the other good outcome; anything else fails the property.
        }
    }

    /// <summary>
    /// A change to the desktop values in the JSON source has to be matched here. Both server
    /// addresses are the local machine, so this build does not reach for a remote server, and the
    /// two key passwords must stay empty.
    /// </summary>
    [Fact]
    public void The_desktop_build_settings()
    {
        var build = Load<BuildSettings>();

        Assert.Equal(PublisherType.Corvalen, build.PublisherType);
        Assert.DoesNotContain(".quorvane", build.AndroidBundleId);
        Assert.Equal("127.0.0.1", build.ServerUrl_LIVE);
        Assert.Equal("127.0.0.1", build.ServerUrl_TEST);
        Assert.Equal(47300, build.ServerPort);
        Assert.Equal(0x5A17, build.ServerChunk);
        Assert.True(build.ApkVersion_GOOGLE >= 1);
        Assert.StartsWith("https://", build.PatchUrl_GOOGLE);
        Assert.DoesNotContain(":", build.LinkUrl_SUPPORT_MAIL); // "mailto:" is added by the caller
        Assert.True(string.IsNullOrEmpty(build.KeyStorePass));
        Assert.True(string.IsNullOrEmpty(build.KeyAliasPass));
    }

    [Fact]
    public void The_desktop_ads_settings_match_the_remote_default()
    {
        var ads = Load<AdsSettings>();

        Assert.Equal(30f, ads.FacebookNativeAdRefreshInterval);
        Assert.Equal(5, ads.FacebookNativeAdCacheCount);
        // The exact lengths of these intervals are left open, but zero or less is refused. The ids
        // below are likewise only required to be filled in.
        Assert.All(
            [ads.AdmobNativeAdRefreshInterval, ads.AdmobNativeAdFailRefreshInterval,
                ads.FacebookNativeAdFailRefreshInterval, ads.FacebookNativeAdMaximumRefreshInterval],
            interval => Assert.True(interval > 0));
        Assert.All(
            [ads.AndroidAdmobAppId, ads.AndroidAdmobBannerAdId, ads.AndroidAdmobInterstitialsAdId,
                ads.AndroidAdmobRewardAdId, ads.AndroidAdmobNativeAdId, ads.AndroidFacebookNativeAdPlacementId,
                ads.AndroidAdColonyAppId, ads.AndroidAdColonyInterstitialId, ads.AndroidAdColonyRewardId],
            id => Assert.False(string.IsNullOrEmpty(id)));
    }

    /// <summary>
    /// The number at the end of each key is the price in won, so 1100 in the key goes with a
    /// PriceKrw of 1100. Key and price have to be changed together.
    /// </summary>
    [Theory]
    [InlineData("tessellink_item_1100", 1100, 99)]
    [InlineData("tessellink_item_5500", 5500, 499)]
    [InlineData("tessellink_item_11000", 11000, 999)]
    public void The_gem_products(string key, int priceKrw, int priceUsd)
    {
        var game = Load<GameSettings>();
        // Init is called on the loaded record before its tables are looked up; reading the asset
        // alone is not treated as enough.
        game.Init();

        var product = game.InAppProductTable[key];
        Assert.Equal(priceKrw, product.PriceKrw);
        Assert.Equal(priceUsd, product.PriceUsd);
        Assert.Equal(ProductBuyType.Consumable, product.Type);
        Assert.False(string.IsNullOrEmpty(product.PlatformSku));
    }

    [Fact]
    public void The_desktop_game_settings_hold_the_test_products_and_no_secret()
    {
        var game = Load<GameSettings>();
        game.Init();

        Assert.Equal(ProductBuyType.Consumable, game.InAppProductTable["InAppProductConsumableTest"].Type);
        Assert.Equal(ProductBuyType.NonConsumable, game.InAppProductTable["InAppProductNonConsumableTest"].Type);
        Assert.True(game.LeaderboardTable.ContainsKey("LeaderboardId"));
        // These two fields must be null or empty in the packaged asset, because whatever is in the
        // JSON source is compiled into a file that ships with the game.
        Assert.True(string.IsNullOrEmpty(game.MolPaySecretKey));
        Assert.True(string.IsNullOrEmpty(game.OAuthKey));
    }
}
