/*
 * Checks the parser that turns hand-written JSON into settings records. One test reads a good
 * source with comments and a trailing comma, and a table of bad ones checks that each is refused
 * with the file name and the path to the faulty value.
 */
using Tessellink.Tools;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public class SettingsSourceTests
{
    /// <summary>
    /// A complete, valid source that the table below damages by text replacement. It must keep a
    /// single closing brace and a single "k" value, because Replace changes each match.
    /// </summary>
    private const string Board = """{ "Key": "k", "GoogleId": null, "GameCenterId": "g" }""";

    /// <summary>
    /// GoogleId is null but still written out: a field may hold null, yet leaving it out is an
    /// error, as the first row of BadSources shows.
    /// </summary>
    [Fact]
    public void A_source_names_every_field_and_may_carry_comments()
    {
        var board = SettingsSource.Parse<LeaderboardTemplate>(
            "// a leaderboard\n{ \"Key\": \"k\", /* none */ \"GoogleId\": null, \"GameCenterId\": \"g\", }", "x.json");

        Assert.Equal("k", board.Key);
        Assert.Null(board.GoogleId);
        Assert.Equal("g", board.GameCenterId);
    }

    /// <summary>
    /// Enum values are taken only by exact name, so both "consumable" in lower case and the number
    /// 0 are refused. Null elements keep their place in a path: the bad Key sits in the second
    /// leaderboard and is reported as Leaderboards[1].
    /// </summary>
    public static TheoryData<Type, string, string> BadSources => new()
    {
        { typeof(LeaderboardTemplate), """{ "Key": "k", "GoogleId": null }""", "LeaderboardTemplate.GameCenterId: missing" },
        { typeof(LeaderboardTemplate), Board.Replace("}", """, "Keys": "x" }"""), "LeaderboardTemplate.Keys: LeaderboardTemplate has no stored field" },
        { typeof(LeaderboardTemplate), Board.Replace("}", """, "Key": "x" }"""), "LeaderboardTemplate.Key: given twice" },
        { typeof(LeaderboardTemplate), Board.Replace("\"k\"", "7"), "LeaderboardTemplate.Key: expected a string or null" },
        { typeof(LeaderboardTemplate), "null", "holds null" },
        { typeof(LeaderboardTemplate), "{", "not valid JSON" },
        { typeof(AchievementTemplate), """{ "Key": "k", "GoogleId": null, "GameCenterId": null, "StepCount": 1.5 }""",
            "AchievementTemplate.StepCount: expected a 32-bit integer" },
        { typeof(InAppProductTemplate), Product("\"consumable\""), "InAppProductTemplate.Type: expected one of Consumable" },
        { typeof(InAppProductTemplate), Product("0"), "InAppProductTemplate.Type: expected one of Consumable" },
        { typeof(GameSettings),
            """{ "Achievements": null, "Leaderboards": [ null, { "Key": 1 } ], "OAuthKey": null, "MolPaySecretKey": null, "MolPayApplicationCode": null, "InAppProducts": null }""",
            "GameSettings.Leaderboards[1].Key: expected a string" },
        { typeof(GameSettings),
            """{ "Achievements": null, "Leaderboards": null, "OAuthKey": null, "MolPaySecretKey": "s3cret", "MolPayApplicationCode": null, "InAppProducts": null }""",
            "GameSettings.MolPaySecretKey: a secret" },
    };

    /// <summary>
    /// The argument is inserted as raw JSON, so a caller who wants a string must pass the quotes
    /// too. Type comes last and the other fields are valid, which leaves it as the only possible
    /// fault.
    /// </summary>
    private static string Product(string type) =>
        """{ "Name": null, "Key": "k", "GoogleSku": null, "AppleSku": null, "PriceKrw": 1, "PriceUsd": 1, "Description": null, "Type": """
        + type + " }";

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_is_refused_with_its_path(Type recordType, string json, string messagePart)
    {
        // The name passed beside the JSON serves as the prefix of the error, which the next check
        // relies on.
        var error = Assert.Throws<InvalidDataException>(() => SettingsSource.Parse(recordType, json, "x.json"));

        Assert.StartsWith("x.json: ", error.Message);
        Assert.Contains(messagePart, error.Message);
    }
}
