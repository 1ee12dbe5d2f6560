/*
 * Checks the binary settings reader against records written out by hand as hex, so that each
 * expected value can be traced to its bytes. A record is an int32 byte length, an int32 last field
 * index, one int32 offset per index counted from the record's own start, and then the values;
 * offset 0 marks an absent field. Texts and arrays start with a length or count, where -1 means
 * null and 0 means empty. The tests go from single fields through nested records and arrays to
 * damaged input, and end by pinning the registered types and their field indexes.
 */
using Tessellink.Framework;

using static Tessellink.Tests.Framework.SettingsBytes;

namespace Tessellink.Tests.Framework;

/// <summary>
/// Integers in the fixtures are little-endian, so 22000000 is 34. The numbers depend on each other:
/// a value that grows by one byte moves the offsets of the values stored after it and the length of
/// each record around it.
/// </summary>
public class SettingsReaderTests
{
    /// <summary>
    /// The three values differ in the int32 that leads them: 2 is followed by the bytes 6B 6F
    /// ("ko"), -1 gives null and 0 gives the empty text. A reader that treated -1 and 0 alike would
    /// fail here.
    /// </summary>
    [Fact]
    public void Null_and_empty_texts_read_apart()
    {
        var name = SettingsReader.Read<LocalizeAppName>(Hex(LocalizeAppNameKo));

        Assert.Equal("ko", name.AndroidKey);
        Assert.Null(name.IosKey);
        Assert.Equal("", name.AppName);
    }

    /// <summary>
    /// IosKey is null in all four rows, but not for one reason: the first three store it as text
    /// length -1, while the last has no offset for it. In the first row the header takes 8 + 8 = 16
    /// bytes, the two values end at 26, and the four bytes up to length 30 belong to no field.
    /// </summary>
    [Theory]
    // Last index 1: AppName has no offset even though four more bytes follow.
    [InlineData("1E000000 01000000 10000000 16000000 | 02000000 6B6F | FFFFFFFF | 00000000", "ko", null)]
    // Offset 0 for AndroidKey: absent although its bytes are there.
    [InlineData("22000000 02000000 00000000 1A000000 1E000000 | 02000000 6B6F | FFFFFFFF | 00000000", null, "")]
    // Values stored in reverse order.
    [InlineData("22000000 02000000 1C000000 18000000 14000000 | 00000000 | FFFFFFFF | 02000000 6B6F", "ko", "")]
    // Last index -1: a record with no fields at all.
    [InlineData("08000000 FFFFFFFF", null, null)]
    public void Fields_are_found_by_index_alone(string hex, string? androidKey, string? appName)
    {
        var name = SettingsReader.Read<LocalizeAppName>(Hex(hex));

        Assert.Equal(androidKey, name.AndroidKey);
        Assert.Null(name.IosKey);
        Assert.Equal(appName, name.AppName);
    }

    /// <summary>
    /// Ten offsets make the header 8 + 40 = 48 bytes, so Key starts at 0x30 and takes 4 + 1 bytes.
    /// PriceKrw follows at 53 (0x35), PriceUsd at 57, Type at 61 and the unused index 9 at 65,
    /// which ends the record at 69 (0x45).
    /// </summary>
    [Fact]
    public void Int32_and_enum_fields_read_and_unused_indexes_are_ignored()
    {
        // Last index 9 of a record whose last field is 7; index 9 points at bytes that would be a huge
        // text length if anything read them.
        var product = SettingsReader.Read<InAppProductTemplate>(Hex(
            "45000000 09000000"
            + " 00000000 30000000 00000000 00000000 35000000 39000000 00000000 3D000000 00000000 41000000"
            + " | 01000000 6B | 4C040000 | FFFFFFFF | 01000000 | FFFFFF7F"));

        Assert.Null(product.Name);
        Assert.Equal("k", product.Key);
        Assert.Equal(1100, product.PriceKrw);
        Assert.Equal(-1, product.PriceUsd); // an int32 of -1 is a value, not a null
        Assert.Null(product.Description);
        // The enum is stored as a plain int32, here 1.
        Assert.Equal(ProductBuyType.NonConsumable, product.Type);
    }

    /// <summary>
    /// Fourteen offsets end the header at 8 + 56 = 64 (0x40), and four values of four bytes each
    /// bring the length to 80 (0x50). 0000F041 is 0x41F00000, the single 30.0; reading eight bytes
    /// as a double would swallow the value behind it.
    /// </summary>
    [Fact]
    public void Floats_are_single_precision_and_fields_above_the_last_index_keep_their_defaults()
    {
        // Last index 13: BannerAdPositionType 2, the Audience Network refresh 30.0 and retry 0.5, cache 5.
        var ads = SettingsReader.Read<AdsSettings>(Hex(
            "50000000 0D000000 40000000"
            + " 00000000 00000000 00000000 00000000 00000000 00000000 00000000 00000000 00000000 00000000"
            + " 44000000 48000000 4C000000 | 02000000 | 0000F041 | 0000003F | 05000000"));

        Assert.Equal(BannerAdPositionType.Bottom, ads.BannerAdPositionType);
        Assert.Equal(30f, ads.FacebookNativeAdRefreshInterval);
        Assert.Equal(0.5f, ads.FacebookNativeAdFailRefreshInterval);
        Assert.Equal(5, ads.FacebookNativeAdCacheCount);
        // Index 1 lies inside the offset table but holds 0, so this null comes from an absent
        // field and not from a stored length of -1.
        Assert.Null(ads.AndroidAdmobAppId);
        Assert.Equal(0f, ads.AdmobNativeAdRefreshInterval); // index 25
    }

    /// <summary>
    /// The inner record starts at 20 (0x14) and is 34 bytes long, which gives the outer length 54
    /// (0x36). Its offsets count from its own first byte, so the fixture can be pasted in
    /// unchanged.
    /// </summary>
    [Fact]
    public void A_nested_record_is_read_in_place()
    {
        // An older build's record with last index 1: edition 7, then the app name record of the fixture.
        var build = SettingsReader.Read<BuildSettings>(Hex(
            "36000000 01000000 10000000 14000000 | 07000000 | " + LocalizeAppNameKo));

        Assert.Equal(PublisherType.Ostravel, build.PublisherType);
        Assert.Equal("ko", build.DefaultLocalizedAppName?.AndroidKey);
        // These three fields have indexes 25, 34 and 2, above the last index 1, so they keep the
        // defaults of their types.
        Assert.Equal(0, build.ServerChunk);
        Assert.Null(build.FlurryAndroid);
        Assert.Null(build.LocalizedAppNames);
    }

    /// <summary>
    /// The header ends at 8 + 28 = 36 (0x24), where the count 2 stands. The null element takes 40
    /// to 44, and the second record takes its 33 bytes from 44 to 77 (0x4D), where Leaderboards
    /// begins. Elements have no offsets, so the reader finds the second one only by stepping
    /// exactly four bytes over the null.
    /// </summary>
    [Fact]
    public void Arrays_step_over_null_elements_and_keep_null_and_empty_apart()
    {
        var settings = SettingsReader.Read<GameSettings>(Hex(
            "59000000 06000000 24000000 4D000000 00000000 00000000 00000000 51000000 55000000"
            // Achievements: a null record (4 bytes), then Key "a" with StepCount 3.
            + " | 02000000 FFFFFFFF"
            + " 21000000 03000000 18000000 00000000 00000000 1D000000 01000000 61 03000000"
            + " | FFFFFFFF"     // Leaderboards: null array
            + " | 00000000"     // MolPayApplicationCode: empty text
            + " | 00000000"));  // InAppProducts: no elements

        Assert.NotNull(settings.Achievements);
        Assert.Equal(2, settings.Achievements.Length);
        Assert.Null(settings.Achievements[0]);
        Assert.Equal("a", settings.Achievements[1]?.Key);
        Assert.Null(settings.Achievements[1]?.GoogleId);
        Assert.Equal(3, settings.Achievements[1]?.StepCount);
        Assert.Null(settings.Leaderboards);
        Assert.Equal("", settings.MolPayApplicationCode);
        Assert.Empty(settings.InAppProducts!);

        // Init builds the lookup tables from the arrays. The null achievement gets no entry, and a
        // null array gives an empty table just as an array without elements does.
        settings.Init();
        Assert.Equal(["a"], settings.AchievementTable.Keys);
        Assert.Empty(settings.LeaderboardTable);
        Assert.Empty(settings.InAppProductTable);
    }

    /// <summary>
    /// Each row holds the bytes, the type to read, the record and field index the error must name,
    /// and a part of its message. The index is null when the fault lies in the record's frame
    /// (length, last index, trailing bytes) and not in one field. A null record is refused here
    /// because it is the outermost one; as an array element it is allowed.
    /// </summary>
    public static TheoryData<string, Type, string, int?, string> DamagedData => new()
    {
        { "", typeof(LocalizeAppName), "LocalizeAppName", null, "needs 4 bytes" },
        { "FFFFFFFF", typeof(LocalizeAppName), "LocalizeAppName", null, "null record" },
        { "22000000 02000000", typeof(LocalizeAppName), "LocalizeAppName", null, "runs past the end" },
        { "FEFFFFFF 00000000", typeof(LocalizeAppName), "LocalizeAppName", null, "shorter than" },
        { "08000000 E8030000", typeof(LocalizeAppName), "LocalizeAppName", null, "last index 1000" },
        { "08000000 FEFFFFFF", typeof(LocalizeAppName), "LocalizeAppName", null, "last index -2" },
        { LocalizeAppNameKo + "00", typeof(LocalizeAppName), "LocalizeAppName", null, "1 bytes follow" },
        // Offsets past the record and into the offset table.
        { "22000000 02000000 14000000 1A000000 22000000 | 02000000 6B6F | FFFFFFFF | 00000000",
            typeof(LocalizeAppName), "LocalizeAppName", 2, "offset 34" },
        { "22000000 02000000 08000000 1A000000 1E000000 | 02000000 6B6F | FFFFFFFF | 00000000",
            typeof(LocalizeAppName), "LocalizeAppName", 0, "offset 8" },
        // Text lengths past the record, negative, and bytes that are not UTF-8.
        { "22000000 02000000 14000000 1A000000 1E000000 | 64000000 6B6F | FFFFFFFF | 00000000",
            typeof(LocalizeAppName), "LocalizeAppName", 0, "text length 100" },
        { "22000000 02000000 14000000 1A000000 1E000000 | FEFFFFFF 6B6F | FFFFFFFF | 00000000",
            typeof(LocalizeAppName), "LocalizeAppName", 0, "text length -2" },
        { "22000000 02000000 14000000 1A000000 1E000000 | 02000000 FFFE | FFFFFFFF | 00000000",
            typeof(LocalizeAppName), "LocalizeAppName", 0, "UTF-8" },
        // An int32 with only two bytes left in the record.
        { "1E000000 04000000 00000000 00000000 00000000 00000000 1C000000 0000",
            typeof(InAppProductTemplate), "InAppProductTemplate", 4, "needs 4 bytes" },
        // Element counts that cannot fit, including one that would allocate 8 GB.
        { "10000000 00000000 0C000000 FFFFFF7F", typeof(GameSettings), "GameSettings", 0, "element count 2147483647" },
        { "10000000 00000000 0C000000 FEFFFFFF", typeof(GameSettings), "GameSettings", 0, "element count -2" },
        // An element longer than its array's record.
        { "18000000 00000000 0C000000 01000000 40000000 00000000",
            typeof(GameSettings), "AchievementTemplate", null, "(in GameSettings field 0, element 0)" },
        // Damage inside a nested record names the record that holds it.
        { "36000000 01000000 10000000 14000000 | 07000000 | "
            + "22000000 02000000 14000000 1A000000 1E000000 | 64000000 6B6F | FFFFFFFF | 00000000",
            typeof(BuildSettings), "LocalizeAppName", 0, "(in BuildSettings field 1)" },
    };

    /// <summary>
    /// The faulty record need not be the type asked for: reading GameSettings with an overlong
    /// first achievement must blame AchievementTemplate and mention the holder in the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedData))]
    public void Damaged_data_fails_with_an_error_naming_record_and_field(
        string hex, Type recordType, string faultyRecord, int? faultyField, string messagePart)
    {
        var error = Assert.Throws<SettingsFormatException>(() => SettingsReader.Read(recordType, Hex(hex)));

        Assert.Equal(faultyRecord, error.RecordType);
        Assert.Equal(faultyField, error.FieldIndex);
        Assert.Contains(messagePart, error.Message);
        // The message starts with the innermost record, as in "LocalizeAppName field 2:", or
        // "LocalizeAppName:" when no field is to blame.
        Assert.StartsWith(faultyField is int index ? $"{faultyRecord} field {index}:" : $"{faultyRecord}:", error.Message);
    }

    [Fact]
    public void Only_the_registered_types_are_read()
    {
        // Both lists are compared in order, so moving a registration fails the test as much as
        // adding or removing one.
        Assert.Equal(
            [typeof(BuildSettings), typeof(LocalizeAppName), typeof(AdsSettings), typeof(GameSettings),
                typeof(AchievementTemplate), typeof(LeaderboardTemplate), typeof(InAppProductTemplate)],
            SettingsTypes.RecordTypes);
        Assert.Equal([typeof(PublisherType), typeof(BannerAdPositionType), typeof(ProductBuyType)], SettingsTypes.EnumTypes);

        // The bytes form a valid record without fields, so the only ground for the error is the
        // unregistered type.
        var error = Assert.Throws<ArgumentException>(() => SettingsReader.Read<Version>(Hex("08000000 FFFFFFFF")));
        Assert.Contains("Version", error.Message);
    }

    // The field indexes are the file format; every asset ever written depends on them.
    [Theory]
    [InlineData(typeof(BuildSettings),
        "0 PublisherType, 1 DefaultLocalizedAppName, 2 LocalizedAppNames, 3 CompanyName, 4 ProductName, "
        + "5 AndroidBundleId, 6 IosBundleId, 7 KeyStoreName, 8 KeyStorePass, 9 KeyAliasName, 10 KeyAliasPass, "
        + "11 AndroidAppVersion, 12 AndroidBundleVersionCode, 13 IosAppVersion, 14 IosBuildNumber, 15 AppleId, "
        + "16 FacebookAppId, 17 PatchUrl_OneStore, 18 OneStoreAppId, 19 ShareLink, 20 ApkVersion_GOOGLE, "
        + "21 ApkVersion_APPLE, 22 ServerUrl_TEST, 23 ServerUrl_LIVE, 24 ServerPort, 25 ServerChunk, "
        + "26 LinkUrl_OUR_COMPANY, 27 LinkUrl_SUPPORT_MAIL, 28 LinkUrl_KO_TERMS_OF_USE, 29 LinkUrl_EN_TERMS_OF_USE, "
        + "30 LinkUrl_KO_PRIVACY, 31 LinkUrl_EN_PRIVACY, 32 LinkUrl_Media_FACEBOOK, 33 LinkUrl_Media_YOUTUBE, "
        + "34 FlurryAndroid, 35 FlurryIOS")]
    [InlineData(typeof(LocalizeAppName), "0 AndroidKey, 1 IosKey, 2 AppName")]
    [InlineData(typeof(GameSettings),
        "0 Achievements, 1 Leaderboards, 2 OAuthKey, 4 MolPaySecretKey, 5 MolPayApplicationCode, 6 InAppProducts")]
    [InlineData(typeof(InAppProductTemplate),
        "0 Name, 1 Key, 2 GoogleSku, 3 AppleSku, 4 PriceKrw, 5 PriceUsd, 6 Description, 7 Type")]
    [InlineData(typeof(AchievementTemplate), "0 Key, 1 GoogleId, 2 GameCenterId, 3 StepCount")]
    [InlineData(typeof(LeaderboardTemplate), "0 Key, 1 GoogleId, 2 GameCenterId")]
    [InlineData(typeof(AdsSettings),
        "0 BannerAdPositionType, 1 AndroidAdmobAppId, 2 IosAdmobAppId, 3 AndroidAdmobBannerAdId, "
        + "4 IosAdmobBannerAdId, 5 AndroidAdmobInterstitialsAdId, 6 IosAdmobInterstitialsAdId, "
        + "7 AndroidAdmobRewardAdId, 8 IosAdmobRewardAdId, 9 AndroidFacebookNativeAdPlacementId, "
        + "10 IosFacebookNativeAdPlacementId, 11 FacebookNativeAdRefreshInterval, "
        + "12 FacebookNativeAdFailRefreshInterval, 13 FacebookNativeAdCacheCount, "
        + "14 FacebookNativeAdMaximumRefreshInterval, 15 AppsFlyerDevKey, 16 AppsFlyerApiKey, "
        + "17 AndroidAdColonyAppId, 18 IosAdColonyAppId, 19 AndroidAdColonyInterstitialId, "
        + "20 IosAdColonyInterstitialId, 21 AndroidAdColonyRewardId, 22 IosAdColonyRewardId, "
        + "23 AndroidAdmobNativeAdId, 24 IosAdmobNativeAdId, 25 AdmobNativeAdRefreshInterval, "
        + "26 AdmobNativeAdFailRefreshInterval")]
    public void Field_indexes_stay_fixed(Type recordType, string expected)
    {
        // The expected text lists the fields in schema order with their indexes. A gap counts too:
        // GameSettings goes from 2 to 4, and closing it would shift each later field onto another
        // field's offset.
        var schema = SettingsTypes.Get(recordType);

        Assert.Equal(expected, string.Join(", ", schema.Fields.Select(f => $"{f.Index} {f.Name}")));
    }
}
