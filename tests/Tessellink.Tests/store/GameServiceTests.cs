/*
 * Checks how achievement changes and leaderboard scores are kept while signed out, stored as text
 * and sent once a sign-in succeeds. Most tests build a StoreGame over fake services, act through
 * G.Platform.Game, and compare the fake's Calls log with the stored text. SignIn drives the shared
 * sign-in routine frame by frame, so anything queued before it has been sent when it returns.
 */
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

public sealed class GameServiceTests
{
    /// <summary>
    /// Runs one whole sign-in with a scripted answer and asserts the outcome. It steps the host
    /// because the routine advances only with frames.
    /// </summary>
    private static void SignIn(StoreGame game, bool answer = true)
    {
        game.GameServices.SignInAnswer = answer;
        var result = new AuthResult();
        var routine = G.Platform.StartRoutine(G.Platform.ProcessAuth(G.Platform.GameType, result));
        game.Host.StepUntil(() => routine.IsDone);
        Assert.Equal(answer, result.IsSuccess);
    }

    [Fact]
    public void Signed_out_changes_survive_a_restart_and_go_out_newest_first_after_sign_in()
    {
        using var data = new TempFolder();
        using (var game = new StoreGame(dataDir: data.Path))
        {
            G.Platform.Game.SetAchievementValue("a", 5);
            G.Platform.Game.SetAchievementComplete("b");
            // Entries read key, action, value and are joined by ^, oldest first. The text is
            // already stored before any frame has run.
            Assert.Equal("a,Set,5^b,Complete,0", Net_ST.LOADTEXT(GameSupportBase.AchievementSaveListKey, ""));
            game.Host.Step();
        }

        var services = new FakeGameServices { SignInAnswer = false };
        services.Achievements["a"] = new PlatformAchievement("a", 10);
        services.Achievements["b"] = new PlatformAchievement("b");
        using (var game = new StoreGame(dataDir: data.Path, gameServices: services))
        {
            // The second game uses the same data folder and has read both changes back by the end
            // of its start.
            Assert.Equal(2, G.Platform.Game.AchievementSaveList.Count);
            SignIn(game, false);
            Assert.Empty(services.Calls);

            SignIn(game);
            // The refused sign-in left the queue alone, so both go out now: b was queued last and
            // leads, and a sends 5 of its 10 steps as 50 percent.
            Assert.Equal(["progress b 100", "progress a 50"], services.Calls);
            // The fallback is x, so an empty answer means the key was stored as empty and is not
            // merely missing.
            Assert.Equal("", Net_ST.LOADTEXT(GameSupportBase.AchievementSaveListKey, "x"));
            Assert.Equal(["b"], G.Platform.GameService.ClearedAchievements);
        }
    }

    [Fact]
    public void Signed_out_scores_keep_the_best_per_board_and_are_reported_after_sign_in()
    {
        using var game = new StoreGame();
        var board = G.Platform.Game;
        board.ReportLeaderboardScore("LeaderboardId", 300);
        board.ReportLeaderboardScore("LeaderboardId", 200);
        board.ReportLeaderboardScore("other", 7);
        // The 200 is dropped because 300 is already kept for that board; the later 500 replaces
        // it.
        Assert.Equal("LeaderboardId,300^other,7", Net_ST.LOADTEXT(GameSupportBase.LeaderboardSaveMapKey, ""));
        board.ReportLeaderboardScore("LeaderboardId", 500);
        Assert.Equal(500, board.LeaderboardSaveMap["LeaderboardId"]);
        Assert.Empty(game.GameServices.Calls);

        SignIn(game);
        Assert.Equal(["score LeaderboardId 500", "score other 7"], game.GameServices.Calls);
        Assert.Empty(board.LeaderboardSaveMap);

        // Signed in, a score goes out at once and nothing is kept.
        board.ReportLeaderboardScore("LeaderboardId", 1);
        Assert.Equal("score LeaderboardId 1", game.GameServices.Calls[^1]);
        Assert.Equal("", Net_ST.LOADTEXT(GameSupportBase.LeaderboardSaveMapKey, "x"));
    }

    /// <summary>
    /// Row one keeps the first of two k entries and drops a value that is no number and an entry
    /// without one. In row two a text that ends in the separator loads nothing at all. In row three
    /// a numeric action is accepted, while a missing or unreadable value drops its entry.
    /// </summary>
    [Theory]
    [InlineData("a,Set,5^b,Complete,0", "k,10^k,20^bad,x^short", "a,b", "k=10")]
    [InlineData("a,Set,5^", "k,10^", "", "")]
    [InlineData("a,1,5^c,Set^d,Set,x", "", "a", "")]
    public void Stored_queues_load_with_damage_dropped(string queue, string scores, string keys, string kept)
    {
        using var game = new StoreGame();
        Net_ST.SAVETEXT(GameSupportBase.AchievementSaveListKey, queue);
        Net_ST.SAVETEXT(GameSupportBase.LeaderboardSaveMapKey, scores);
        var support = G.Platform.Game;
        support.Load();
        Assert.Equal(keys, string.Join(",", support.AchievementSaveList.Select(c => c.Key)));
        Assert.Equal(kept, string.Join(",", support.LeaderboardSaveMap.Select(e => e.Key + "=" + e.Value)));
    }

    /// <summary>
    /// With steps the result is value / steps * 100, so 3 of 4 gives 75. With zero steps nothing is
    /// divided: a positive value counts as 100 and zero stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 75.0)]
    [InlineData(4, 4, 100.0)]
    [InlineData(5, 0, 100.0)]
    [InlineData(0, 0, 0.0)]
    public void Progress_is_reported_in_percent(int value, int steps, double percent) =>
        Assert.Equal(percent, GameService.Percent(value, steps));

    [Fact]
    public void A_completed_step_achievement_hides_the_banner_once()
    {
        var services = new FakeGameServices();
        services.Achievements["s"] = new PlatformAchievement("s", 4);
        using var game = new StoreGame(gameServices: services);
        var hides = new List<float>();
        GameService.HideBannerAd = hides.Add;
        SignIn(game);

        G.Platform.Game.SetAchievementValue("s", 4);
        G.Platform.Game.SetAchievementValue("s", 4);
        Assert.Equal(["progress s 100", "progress s 100"], services.Calls);
        // Both reports reach the services, but only the first completes the achievement, so the
        // second adds no hide.
        Assert.Equal([10f], hides);
    }

    [Fact]
    public void The_leaderboard_screen_signs_in_first_and_opens_only_on_success()
    {
        using var game = new StoreGame();
        G.Platform.Game.ShowLeaderboardUi("leaderboard_player_score");
        game.Host.Step(3);
        // The sign-in was tried once and refused, so no screen was asked for.
        Assert.Equal(1, game.GameServices.SignInCount);
        Assert.Empty(game.GameServices.Calls);

        game.GameServices.SignInAnswer = true;
        G.Platform.Game.ShowLeaderboardUi("leaderboard_player_score");
        game.Host.Step(3);
        Assert.Equal(["leaderboard screen leaderboard_player_score"], game.GameServices.Calls);
    }

    [Fact]
    public void The_desktop_game_services_start_and_report_not_signed_in()
    {
        using var game = new StoreGame();
        PlatformSdks.GameServices = new DesktopGameServices();
        // A new service is made after the slot is replaced, so the test does not use the one the
        // game started with.
        var service = new GameService();
        var result = new AuthResult();
        var routine = G.Platform.StartRoutine(service.ProcessAuth(result));
        game.Host.Step();
        Assert.True(routine.IsDone);
        Assert.False(result.IsSuccess);
        Assert.True(service.IsAvailable());
        Assert.True(game.Game.Logs.Contains(DesktopGameServices.NotSignedIn));
    }
}
