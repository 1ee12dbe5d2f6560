/*
 * Saves progress through a scrambled local store and reads it back after a restart, by running two
 * GameHost sessions one after the other on the same temporary directory.
 */
using Tessellink.Tests.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

public class ProgressStoreTests
{
    [Fact]
    public void ProgressGoesThroughTheScrambledLocalStoreAndSurvivesARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessellink-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameHost(dataDir: dir))
            {
                // The store is swapped in only once a host exists, as its texts are kept in that
                // host's directory.
                PlayerInfo.Reset(new NetProgressStore());
                PlayerInfo.AllClearCount = 42;
                Assert.Equal("42", Net_ST.LOADTEXT("Player_AllClearCount", "x"));
                Assert.DoesNotContain(game.Context.Prefs.Keys, k => k.Contains("AllClearCount", StringComparison.Ordinal));
            }
            using (new GameHost(dataDir: dir))
            {
                // PlayerInfo is static and outlives the first host, so it gets a new store here.
                PlayerInfo.Reset(new NetProgressStore());
                Assert.Equal(42, PlayerInfo.AllClearCount);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
