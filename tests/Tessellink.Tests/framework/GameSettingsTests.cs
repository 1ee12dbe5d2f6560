/*
 * Checks how GameSettings.Init turns its template arrays into tables looked up by key, and how a
 * product template forms its store ids and payment description. These tests build settings by hand
 * and need no GameHost. A second class covers the merchant secret, which can come from an
 * environment variable or from the stored settings.
 */
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public class GameSettingsTests
{
    /// <summary>
    /// The SKU follows the key, so "a" and "A" give different products that a lookup can tell
    /// apart.
    /// </summary>
    private static InAppProductTemplate Product(string? key) => new() { Key = key, GoogleSku = key + "_sku" };

    [Fact]
    public void Tables_keep_array_order_and_compare_keys_exactly()
    {
        var settings = new GameSettings
        {
            InAppProducts = [Product("b"), null, Product("a"), Product("A")],
            Achievements = [new AchievementTemplate { Key = "x", StepCount = 10 }],
        };

        settings.Init();

        // Four entries give three keys because the null one is skipped. "b" stays ahead of "a", so
        // nothing is sorted, and "A" is a key of its own.
        Assert.Equal(["b", "a", "A"], settings.InAppProductTable.Keys);
        Assert.Equal("A_sku", settings.InAppProductTable["A"].GoogleSku);
        Assert.Equal(10, settings.AchievementTable["x"].StepCount);
        Assert.Empty(settings.LeaderboardTable); // a null array
        Assert.Throws<KeyNotFoundException>(() => settings.InAppProductTable["B"]);
    }

    [Fact]
    public void A_key_used_twice_fails_and_leaves_the_later_tables_unbuilt()
    {
        var settings = new GameSettings
        {
            Achievements = [new AchievementTemplate { Key = "x" }],
            InAppProducts = [Product("gem"), Product("gem")],
            Leaderboards = [new LeaderboardTemplate { Key = "board" }],
        };

        var error = Assert.Throws<InvalidDataException>(settings.Init);

        Assert.Contains("InAppProducts[1]", error.Message);
        Assert.Contains("\"gem\"", error.Message);
        // Achievements are built before products and leaderboards after them, whatever the order
        // in the initializer above. The failing product table stays empty and does not keep the
        // first "gem".
        Assert.Equal(["x"], settings.AchievementTable.Keys);
        Assert.Empty(settings.InAppProductTable);
        Assert.Empty(settings.LeaderboardTable);
    }

    [Fact]
    public void A_template_without_a_key_fails()
    {
        // The second template has no key. The message names its place counted from zero, hence
        // Leaderboards[1].
        var settings = new GameSettings { Leaderboards = [new LeaderboardTemplate { Key = "a" }, new LeaderboardTemplate()] };

        var error = Assert.Throws<InvalidDataException>(settings.Init);

        Assert.Contains("Leaderboards[1]", error.Message);
    }

    /// <summary>
    /// Braces in either part come out as they went in, so the texts are joined and never read as a
    /// format string. A null description counts as empty, which leaves the leading space in "
    /// (R1)".
    /// </summary>
    [Theory]
    [InlineData("Gems", "R1", "Gems (R1)")]
    [InlineData("100 {0} gems", "R{1}", "100 {0} gems (R{1})")]
    [InlineData(null, "R1", " (R1)")]
    public void Payment_gateway_description(string? description, string reference, string expected)
    {
        Assert.Equal(expected, new InAppProductTemplate { Description = description }.GetMolpayDescription(reference));
    }

    [Fact]
    public void Store_ids_come_from_the_platform_sku()
    {
        var product = new InAppProductTemplate { GoogleSku = "g", AppleSku = "a" };

        Assert.Equal("g", product.PlatformSku);
        Assert.Equal("Editor_g", product.UnknownSku);
    }
}

/// <summary>
/// An environment variable belongs to the whole process. xUnit does not run tests of one collection
/// in parallel with each other, so members of this one cannot disturb the variable for one another.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class GameSettingsSecretTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each row, so the variable is removed before and after every
    /// one. Setting it to null deletes it.
    /// </summary>
    public GameSettingsSecretTests() => Environment.SetEnvironmentVariable(GameSettings.MolPaySecretKeyVariable, null);

    public void Dispose() => Environment.SetEnvironmentVariable(GameSettings.MolPaySecretKeyVariable, null);

    /// <summary>
    /// The environment wins over the stored value, which is used only when the variable is absent.
    /// With neither, the result is "" and not null.
    /// </summary>
    [Theory]
    [InlineData(null, "", "")]
    [InlineData("from-env", "", "from-env")]
    [InlineData(null, "from-asset", "from-asset")]
    [InlineData("from-env", "from-asset", "from-env")]
    public void The_merchant_secret_comes_from_the_environment(string? environment, string stored, string expected)
    {
        Environment.SetEnvironmentVariable(GameSettings.MolPaySecretKeyVariable, environment);

        Assert.Equal(expected, new GameSettings { MolPaySecretKey = stored }.GetMolPaySecretKey());
    }
}
