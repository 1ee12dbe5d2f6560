/*
 * Tests the popup that opens the achievements and leaderboard screens, signing the player in first
 * when needed. Open puts the popup on a test scene; the tests then press its buttons and compare
 * the screens recorded by the fake game services with the number of sign-ins. A null SignInAnswer
 * holds a sign-in until AnswerSignIns is called, which lets a test press another button or close
 * the popup in between. Work runs over frames, so the tests step the host until a condition holds,
 * for 120 frames at most.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Tests.Store;

/// <summary>The achievements and leaderboard popup over the scripted game services.</summary>
public sealed class SocialPopupTests
{
    /// <summary>
    /// The templates have to be registered before the popup can be made from its path. The step
    /// after SetActive gives the popup its first frame before a test uses it.
    /// </summary>
    private static ScriptPopupSocial Open(StoreGame game)
    {
        SocialTemplates.Register(game.Host.World);
        var root = new SceneObject("UI Root");
        root.AddComponent<UiRoot>();
        var o = game.Host.World.Templates.Instantiate(ScriptPopupSocial.TemplatePath, root)!;
        o.SetActive(true);
        game.Host.Step();
        return o.GetComponent<ScriptPopupSocial>()!;
    }

    /// <summary>
    /// The text that the fake services record when the leaderboard is opened, with the key of the
    /// board asked for.
    /// </summary>
    private static string LeaderboardScreen => "leaderboard screen " + GameClearPopup.LeaderboardKey;

    /// <summary>
    /// Gives each message popup under the social popup as "title/text", so one comparison covers
    /// both and an empty array means that no failure was told.
    /// </summary>
    private static string[] FailurePopups(ScriptPopupSocial popup) =>
        popup.Owner.GetComponentsInChildren<ScriptPopupOk>().Select(p => p.m_titleLabel.Text + "/" + p.m_textLabel.Text).ToArray();

    [Fact]
    public void Signed_in_each_button_opens_its_screen_at_once_without_a_sign_in()
    {
        using var game = new StoreGame(gameServices: new FakeGameServices { IsAuthenticated = true });
        var popup = Open(game);
        popup.Show_Achievement();
        popup.Show_Leaderboard();
        game.Host.Step(3);
        Assert.Equal(["achievements screen", LeaderboardScreen], game.GameServices.Calls);
        Assert.Equal(0, game.GameServices.SignInCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Signed_out_a_button_signs_in_first_and_opens_its_screen_only_on_success(bool signInSucceeds)
    {
        using var game = new StoreGame(gameServices: new FakeGameServices { SignInAnswer = signInSucceeds });
        var popup = Open(game);
        popup.Show_Leaderboard();
        // The count is part of the condition because IsLoginProcessing is also false before the
        // sign-in has started; without it the wait could end too early.
        Assert.True(game.Host.StepUntil(() => game.GameServices.SignInCount == 1 && !G.Platform.IsLoginProcessing, 120));
        game.Host.Step(3);
        if (signInSucceeds)
        {
            Assert.Equal([LeaderboardScreen], game.GameServices.Calls);
            Assert.Empty(FailurePopups(popup));
        }
        else
        {
            // A refused sign-in opens no screen and tells the player once.
            Assert.Empty(game.GameServices.Calls);
            Assert.Equal([STM.I.Trans("연결 실패") + "/" + STM.I.Trans("소셜 연동에 실패했습니다.")], FailurePopups(popup));
        }
    }

    [Fact]
    public void Both_buttons_pressed_while_signed_out_sign_in_one_after_the_other_and_each_opens_its_screen()
    {
        using var game = new StoreGame(gameServices: new FakeGameServices { SignInAnswer = null });
        // With no answer set, the first sign-in stays open while the second button is pressed.
        var popup = Open(game);
        popup.Show_Achievement();
        popup.Show_Leaderboard();
        game.Host.Step(3);
        Assert.Equal(1, game.GameServices.SignInCount);
        game.GameServices.AnswerSignIns(true);
        // The first answer opens one screen. The second button has a sign-in of its own, which
        // needs an answer of its own.
        Assert.True(game.Host.StepUntil(() => game.GameServices.Calls.Count == 1, 120));
        // The second sign-in starts only once the first has ended.
        Assert.True(game.Host.StepUntil(() => game.GameServices.SignInCount == 2, 120));
        game.GameServices.AnswerSignIns(true);
        Assert.True(game.Host.StepUntil(() => game.GameServices.Calls.Count == 2, 120), string.Join(", ", game.GameServices.Calls));
        Assert.Equal(["achievements screen", LeaderboardScreen], game.GameServices.Calls);
        Assert.Empty(FailurePopups(popup));
    }

    [Fact]
    public void A_popup_closed_while_its_sign_in_runs_leaves_the_next_sign_in_free_to_go()
    {
        using var game = new StoreGame(gameServices: new FakeGameServices { SignInAnswer = null });
        var popup = Open(game);
        popup.Show_Achievement();
        game.Host.Step(2);
        // Makes sure that the sign-in is really running when the popup is destroyed; otherwise the
        // test would prove nothing.
        Assert.True(G.Platform.IsLoginProcessing);
        popup.Owner.Destroy();
        game.Host.Step(2);

        // The sign-in that was running ends by itself; the closed popup opens nothing.
        game.GameServices.AnswerSignIns(false);
        game.Host.Step(3);
        // The running state must be cleared although the popup that asked is gone, or the next
        // popup would wait for ever.
        Assert.False(G.Platform.IsLoginProcessing);
        Assert.Empty(game.GameServices.Calls);

        var again = Open(game);
        again.Show_Leaderboard();
        // The count includes the closed popup's sign-in, so 2 means that the new popup has started
        // its own.
        Assert.True(game.Host.StepUntil(() => game.GameServices.SignInCount == 2, 120));
        game.GameServices.AnswerSignIns(true);
        Assert.True(game.Host.StepUntil(() => game.GameServices.Calls.Count == 1, 120));
        Assert.Equal([LeaderboardScreen], game.GameServices.Calls);
    }

    /// <summary>
    /// The second row adds "|x" to the answer code and must still give the Game Center text, so
    /// what follows the bar does not change the message. An answer that is neither failure code
    /// shows no popup.
    /// </summary>
    [Theory]
    [InlineData(ScriptPopupSocial.AnswerSocialFail, "소셜 연동에 실패했습니다.")]
    [InlineData(ScriptPopupSocial.AnswerSocialFailGameCenter + "|x", "Game Center 로그인을 해주세요.")]
    [InlineData("ok_다른답", null)]
    public void A_failed_sign_in_is_told_in_a_popup_that_names_the_service(string answer, string? text)
    {
        using var game = new StoreGame();
        var popup = Open(game);
        // The answer is handed straight to CallBack, so no sign-in is needed to reach the texts.
        popup.CallBack(answer);
        game.Host.Step();
        Assert.Equal(text == null ? [] : [STM.I.Trans("연결 실패") + "/" + STM.I.Trans(text)], FailurePopups(popup));
    }

    [Fact]
    public void The_back_key_closes_the_popup()
    {
        using var game = new StoreGame();
        var popup = Open(game);
        // The back key is sent once the popup has finished opening and is ready for touches.
        Assert.True(game.Host.StepUntil(() => popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        game.Host.Back();
        // Closing takes frames as well, so the test waits for the popup's object to be destroyed.
        Assert.True(game.Host.StepUntil(() => !popup.Owner.IsAlive, 120));
    }
}
