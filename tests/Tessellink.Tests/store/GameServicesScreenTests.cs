/*
 * Exercises the achievement and leaderboard lists that the desktop game services draw themselves,
 * from opening through their contents to closing. SignedInGame gives a test build that has already
 * signed in, and the calls on G.Platform.Game then bring up a GameServicesScreen under a UiRoot
 * one frame later. The tests read the screen's rows directly, or through DrawnTexts when it
 * matters that a text is really drawn. Several also check that the root is shared with other
 * screens and leaves with the last of them.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>The desktop game services signed in (a test build) and their achievement and leaderboard lists.</summary>
public sealed class GameServicesScreenTests
{
    private const string Board = GlobalDefine.LeaderBoard_Google;

    /// <summary>
    /// The test build flag is needed, since the desktop services refuse a sign-in in a public
    /// build. The caller disposes the game.
    /// </summary>
    private static StoreGame SignedInGame()
    {
        var game = new StoreGame(desktopGameServices: true, testBuild: true);
        var result = new AuthResult();
        var routine = G.Platform.StartRoutine(G.Platform.ProcessAuth(G.Platform.GameType, result));
        game.Host.StepUntil(() => routine.IsDone);
        Assert.True(result.IsSuccess);
        return game;
    }

    /// <summary>
    /// Needs a signed-in game: the screen is looked up after a single frame, and a sign-in or a
    /// refusal would leave nothing to return.
    /// </summary>
    private static (GameServicesScreen Screen, UiRoot Root) OpenAchievements(StoreGame game)
    {
        G.Platform.Game.ShowAchievementsUi(null);
        game.Host.Step();
        return (Screen(game)!, game.Host.World.FindComponent<UiRoot>()!);
    }

    private static GameServicesScreen? Screen(StoreGame game) => game.Host.World.FindComponent<GameServicesScreen>();

    private static string Text(SceneObject row, string label) => row.Find(label)!.GetComponent<Label>()!.Text;

    /// <summary>The texts a renderer would draw this frame.</summary>
    private static List<string> DrawnTexts(StoreGame game)
    {
        // The draw list is built by hand before it is read, so the result reflects what is visible
        // now and not just which labels exist.
        var root = game.Host.World.FindComponent<UiRoot>()!;
        root.BuildDrawList();
        return root.DrawList.Items.Where(i => i.Kind == DrawItemKind.Label).Select(i => i.Text!.PrintedText).ToList();
    }

    [Fact]
    public void The_leaderboard_lists_every_reported_score_best_first()
    {
        using var game = new StoreGame(desktopGameServices: true, testBuild: true);
        // Kept while signed out, sent by the sign-in the screen asks for.
        G.Platform.Game.ReportLeaderboardScore(Board, 300);
        Assert.False(G.Platform.IsAuth(G.Platform.GameType));
        G.Platform.Game.ShowLeaderboardUi(Board);
        // Several frames pass because the sign-in has to finish before the list can open.
        game.Host.Step(3);
        G.Platform.Game.ReportLeaderboardScore(Board, 12500);
        G.Platform.Game.ReportLeaderboardScore(Board, 50);
        G.Platform.Game.ReportLeaderboardScore("other_board", 999999);
        // The services keep scores in the order they were reported, the one kept while signed out
        // first; the ranking is made by the screen.
        Assert.Equal([300L, 12500, 50], game.DesktopGameServices.Scores(Board));

        // The open list was made before the later scores; opening it again shows them.
        G.Platform.Game.ShowLeaderboardUi(Board);
        game.Host.Step();
        // Exactly one screen may exist, so the second opening replaced the first list and did not
        // stack on it.
        var screen = Assert.Single(game.Host.World.FindComponents<GameServicesScreen>());
        Assert.Equal(GameServicesScreen.LeaderboardTitle, screen.Title.Text);
        Assert.Equal(Board, screen.Subtitle!.Text);
        // Every score has its own row although one player made them all. Ranks follow the score,
        // and 12500 is written with a thousands separator.
        Assert.Equal(["1 Desktop player 12,500", "2 Desktop player 300", "3 Desktop player 50"],
            screen.Rows.Select(r => $"{Text(r, "Rank")} {Text(r, "Name")} {Text(r, "Score")}"));
        var drawn = DrawnTexts(game);
        Assert.Contains(GameServicesScreen.LeaderboardTitle, drawn);
        Assert.Contains("12,500", drawn);
        // The score of the other board would be the highest of all, so its absence shows that the
        // list is filtered by board.
        Assert.DoesNotContain("999,999", drawn);
        Assert.Null(screen.EmptyLabel);
    }

    [Fact]
    public void The_achievement_list_shows_name_progress_and_unlocked()
    {
        using var game = SignedInGame();
        G.Platform.Game.SetAchievementValue(GlobalDefine.Achi_StageClear_100, 40);
        G.Platform.Game.SetAchievementComplete(GlobalDefine.Achi_StageClear_1000);
        bool? shown = null;
        G.Platform.Game.ShowAchievementsUi(value => shown = value);
        game.Host.Step();
        Assert.True(shown);

        var screen = Screen(game)!;
        Assert.Equal(GameServicesScreen.AchievementsTitle, screen.Title.Text);
        // Achievements without progress are listed too, at 0%. A completed one shows the unlocked
        // text in place of a percentage.
        Assert.Equal(
            ["Clear 100 stages 40%", "Clear 1000 stages Unlocked", "Clear 2000 stages 0%", "Clear 3000 stages 0%", "Clear 5000 stages 0%"],
            screen.Rows.Select(r => Text(r, "Name") + " " + Text(r, "Status")));
        // The gauge takes a fraction, so 40% is a fill of 0.4, compared to three decimals.
        Assert.Equal(0.4f, screen.Rows[0].Find("GaugeFill")!.GetComponent<Sprite>()!.FillAmount, 3);
        Assert.Equal(["icon_lock", "icon_check"], screen.Rows.Take(2).Select(r => r.Find("Mark")!.GetComponent<Sprite>()!.SpriteName));
        var drawn = DrawnTexts(game);
        Assert.Contains("Clear 1000 stages", drawn);
        Assert.Contains(GameServicesScreen.UnlockedText, drawn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Signed_out_nothing_opens(bool achievements)
    {
        // A player's build: the sign-in the screens ask for is refused.
        using var game = new StoreGame(desktopGameServices: true);
        // Reported before the refused sign-in, so the end of the test can show that the score is
        // still waiting in the game's own map.
        G.Platform.Game.ReportLeaderboardScore(Board, 300);
        bool? shown = null;
        if (achievements) G.Platform.Game.ShowAchievementsUi(value => shown = value);
        else G.Platform.Game.ShowLeaderboardUi(Board);
        game.Host.Step(3);

        if (achievements) Assert.False(shown);
        Assert.Null(Screen(game));
        // No root may be left either, since one is brought up only together with a screen.
        Assert.Null(game.Host.World.FindComponent<UiRoot>());
        Assert.True(game.Game.Logs.Contains(DesktopGameServices.NotSignedIn));
        Assert.Empty(game.DesktopGameServices.Scores(Board));
        Assert.Equal(300, G.Platform.Game.LeaderboardSaveMap[Board]);
    }

    [Fact]
    public void An_empty_leaderboard_says_so()
    {
        using var game = SignedInGame();
        G.Platform.Game.ShowLeaderboardUi(Board);
        game.Host.Step();
        var screen = Screen(game)!;
        Assert.Empty(screen.Rows);
        // Read from the draw list, so the message has to be visible and not just present on the
        // screen object.
        Assert.Contains(GameServicesScreen.NoScoresText, DrawnTexts(game));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_close_button_and_the_back_key_take_the_list_down(bool backKey)
    {
        using var game = SignedInGame();
        var (screen, root) = OpenAchievements(game);
        // Tap takes window coordinates, so the button's position goes through the root's reference
        // space first.
        if (backKey) game.Host.Back();
        else game.Host.Tap(root.ReferenceToWindow(screen.CloseButton.Owner.Position.ToReference(root)));
        game.Host.Step(2);

        Assert.Null(Screen(game));
        // The list brought its own root (no screen was up) and takes it down with it.
        Assert.Null(game.Host.World.FindComponent<UiRoot>());
        // The services must let go of the closed screen as well, or they would still hold a list
        // that is gone from the world.
        Assert.Null(game.DesktopGameServices.Screen);
    }

    [Fact]
    public void A_tap_on_a_row_does_not_close_the_list()
    {
        using var game = SignedInGame();
        var (screen, root) = OpenAchievements(game);
        game.Host.Tap(root.ReferenceToWindow(screen.Rows[0].Position.ToReference(root)));
        // The second tap uses a fixed point in reference coordinates instead of a row's position;
        // it must leave the list open too.
        game.Host.Tap(root.ReferenceToWindow(new Vector2(0, 600)));
        game.Host.Step(2);
        Assert.NotNull(Screen(game));
    }

    [Fact]
    public void Stand_in_screens_share_one_root_and_the_last_one_takes_it_down()
    {
        using var game = SignedInGame();
        G.Platform.Game.ShowAchievementsUi(null);
        game.Host.Step();
        var results = new List<PaymentResult>();
        G.Store.BuyItem("tessellink_item_1100", new SceneObject("ShopPopup"), results.Add);
        game.Host.Step();
        var dialog = game.Host.World.FindComponent<SandboxPurchaseDialog>()!;
        // The purchase dialog joined the root that the achievement list had brought.
        Assert.Single(game.Host.World.FindComponents<UiRoot>());

        // A new list takes the place of the open one in the same frame, on the same root.
        G.Platform.Game.ShowLeaderboardUi(Board);
        game.Host.Step();
        Assert.Equal(GameServicesScreen.LeaderboardTitle, Assert.Single(game.Host.World.FindComponents<GameServicesScreen>()).Title.Text);

        dialog.Cancel();
        game.Host.Step();
        // Cancelling answers the purchase exactly once and removes only the dialog; the root stays
        // because the list still needs it.
        Assert.Single(results);
        Assert.NotNull(Screen(game));
        Screen(game)!.Close();
        game.Host.Step();
        // Closing the list removes the last user of the root, so the root goes with it.
        Assert.Empty(game.Host.World.FindComponents<UiRoot>());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_a_test_build_signs_in_to_the_desktop_game_services(bool testBuild, bool signedIn)
    {
        using var game = new StoreGame(desktopGameServices: true, testBuild: testBuild);
        var result = new AuthResult();
        var routine = G.Platform.StartRoutine(G.Platform.ProcessAuth(G.Platform.GameType, result));
        game.Host.StepUntil(() => routine.IsDone);
        Assert.Equal(signedIn, result.IsSuccess);
        // The local name is given only while signed in and is empty otherwise.
        Assert.Equal(signedIn ? DesktopGameServices.LocalName : "", game.DesktopGameServices.LocalPlayerName);
    }
}
