/*
 * Checks where FileIOManager.ReadTextFile looks for game data. The GameData folder under the
 * host's data path comes before the packaged one, a file found in neither gives null, and a name
 * that leads out of the folder gives null and a log entry.
 */
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public sealed class FileIOManagerTests
{
    [Fact]
    public void A_data_folder_copy_wins_over_the_packaged_one()
    {
        var assets = Path.Combine(Path.GetTempPath(), "tessellink-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "GameData"));
        File.WriteAllText(Path.Combine(assets, "GameData", "Chapter.json"), "packaged");
        File.WriteAllText(Path.Combine(assets, "GameData", "Roulette.json"), "packaged roulette");
        try
        {
            using var game = new GameHost(assetsRoot: assets);
            Directory.CreateDirectory(Path.Combine(game.Context.Data.Path, "GameData"));
            // Chapter now exists in both places with different text, so the text read tells which
            // copy was used.
            File.WriteAllText(Path.Combine(game.Context.Data.Path, "GameData", "Chapter.json"), "local");

            Assert.Equal("local", FileIOManager.ReadTextFile("Chapter", ".json"));
            Assert.Equal("packaged roulette", FileIOManager.ReadTextFile("Roulette", ".json"));
            Assert.Null(FileIOManager.ReadTextFile("Nothing", ".json"));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Theory]
    [InlineData("../ClientSettings/BuildSettings", ".data")]
    [InlineData("/etc/passwd", "")]
    [InlineData("a/../../prefs", ".json")]
    public void A_name_cannot_leave_the_game_data(string path, string ext)
    {
        using var game = new GameHost();
        // This file lies one level above GameData, exactly where "a/../../prefs" leads. The null
        // below therefore means refused, not merely absent.
        File.WriteAllText(Path.Combine(game.Context.Data.Path, "prefs.json"), "{}");

        Assert.Null(FileIOManager.ReadTextFile(path, ext));
        Assert.True(game.Logs.Contains("ReadTextFile Failed: "));
    }
}
