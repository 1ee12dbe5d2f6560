/*
 * Presses the lobby's secondary buttons with SendClick and checks which popup comes up, where it
 * hangs and whether it is drawn in front. A test starts from an idle lobby, finds a button by name
 * with ButtonIn, clicks it and steps the game until the popup reports READY_TOUCH. The tests on
 * support and leaving share OpenOptions, because their buttons sit inside the options popup. The
 * friends test also starts an online game against a loopback server, since that button is locked
 * offline.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.TestServer;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Lobby;

/// <summary>The account, support, rating, friends and chat buttons, pressed as a player presses them, reach their popups.</summary>
public sealed class LobbyReachTests
{
    /// <summary>
    /// Single throws when the name is missing or occurs twice under the root, so a renamed or
    /// duplicated button fails here and not in a later assertion.
    /// </summary>
    private static Button ButtonIn(SceneObject root, string name) =>
        root.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == name);

    /// <summary>
    /// Until the popup exists the null-conditional gives null, which never equals READY_TOUCH, so
    /// one wait covers both the creation and the opening.
    /// </summary>
    private static ScriptPopupOption OpenOptions(ShellGame g)
    {
        ButtonIn(g.Lobby().Owner, "Button_Option").SendClick();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupOption>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120), "no options");
        return g.Find<ScriptPopupOption>()!;
    }

    /// <summary>Whether <paramref name="popup"/> is drawn over <paramref name="under"/>: a later child of the popup parent at no lower depth.</summary>
    private static bool DrawnOver(SceneObject popup, SceneObject under) =>
        popup.SiblingIndex > under.SiblingIndex && popup.Parent == under.Parent
        && (popup.GetComponent<Panel>()?.Depth ?? 0) >= (under.GetComponent<Panel>()?.Depth ?? 0);

    [Fact]
    public void The_options_support_message_asks_for_a_text_over_them_and_sends_it_to_the_operators()
    {
        using var g = LobbyGame.OfflineIdle();
        var options = OpenOptions(g);
        ButtonIn(options.Owner, "BtnSandMail").SendClick();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupText>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120), "no text popup");
        var text = g.Find<ScriptPopupText>()!;
        Assert.Equal(STM.I.Trans("신고및 건의"), text.m_titleLabel.Text);
        Assert.True(DrawnOver(text.Owner, options.Owner), "the text popup hides behind the options");

        text.m_textInput.Text = "the music is too loud";
        text.m_BtnOk.SendClick();
        // The log shows what the text popup handed back: the answer name, a bar, then the typed
        // text. A SceneMain.AnswerSuggest that does not match would send the text down another
        // path.
        Assert.True(g.StepUntil(() => g.Game.Logs.Contains("CallBack: " + SceneMain.AnswerSuggest + "|the music is too loud"), 120));
        // Read without another wait, so this line must be logged by the step in which the callback
        // line is seen.
        Assert.True(g.Game.Logs.Contains("내용전달 : the music is too loud"));
    }

    [Fact]
    public void The_options_leave_button_asks_first_and_its_yes_opens_the_leave_popup_over_the_options()
    {
        using var g = LobbyGame.OfflineIdle();
        var options = OpenOptions(g);
        ButtonIn(options.Owner, "BtnLeaveAccount").SendClick();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupOk>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120), "no question");
        var question = g.Find<ScriptPopupOk>()!;
        Assert.Equal(STM.I.Trans("안내"), question.m_titleLabel.Text);
        Assert.True(DrawnOver(question.Owner, options.Owner), "the question hides behind the options");
        // While the question is up, the leave popup must not exist yet; only the OK button may
        // create it.
        Assert.Null(g.Find<ScriptPopupLeaveAccount>());
        // The back key answers the question in front, not the options behind it.
        g.Game.Host.Back();
        Assert.True(g.StepUntil(() => !question.IsAlive, 120), "the question stayed open");
        Assert.True(options.IsAlive && options.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, "the back key closed the options");
        Assert.Null(g.Find<ScriptPopupLeaveAccount>());
        // The first question is gone after the back key, so the button is clicked again and the
        // new popup is looked up instead of reusing the old reference.
        ButtonIn(options.Owner, "BtnLeaveAccount").SendClick();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupOk>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120), "no question");
        question = g.Find<ScriptPopupOk>()!;

        question.m_BtnOk.SendClick();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupLeaveAccount>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120), "no leave popup");
        Assert.True(DrawnOver(g.Find<ScriptPopupLeaveAccount>()!.Owner, options.Owner), "the leave popup hides behind the options");
    }

    [Fact]
    public void The_options_opened_without_the_lobby_show_no_account_buttons()
    {
        using var g = LobbyGame.OfflineIdle();
        // Instantiating the template directly bypasses the lobby's option button, so the popup
        // gets nothing the lobby would hand it. In that state both account buttons must stay
        // hidden.
        var o = g.World.Templates.Instantiate(ScriptPopupOption.TemplatePath, g.Lobby().m_PopupParent)!;
        o.SetActive(true);
        g.Step(2);
        Assert.False(o.Find("Body/BtnSandMail")!.ActiveSelf);
        Assert.False(o.Find("Body/BtnLeaveAccount")!.ActiveSelf);
    }

    [Fact]
    public void The_lobby_rating_button_counts_and_asks_on_its_sixth_press_from_the_default()
    {
        using var g = LobbyGame.OfflineIdle();
        var rate = ButtonIn(g.Lobby().Owner, "Button_FiveStar");
        // Presses one to five are only counted, and after each one the rating popup must still be
        // absent.
        for (int i = 1; i <= 5; i++)
        {
            rate.SendClick();
            g.Step();
            Assert.Null(g.Find<ScriptPopupFiveStar>());
        }
        rate.SendClick();
        g.Step();
        Assert.NotNull(g.Find<ScriptPopupFiveStar>());
        // The sixth press opens the popup without raising the stored count, which stays at the 5
        // reached in the loop.
        Assert.Equal("5", Net_ST.LOADTEXT(ScriptPopupFiveStar.ViewKey, ""));
    }

    [Fact]
    public void The_lobby_chat_ticker_opens_the_chat_and_not_over_another_popup()
    {
        using var g = LobbyGame.OfflineIdle();
        var ticker = g.Lobby().Owner.GetComponentInChildren<WidgetChat>()!;
        Assert.Same(g.Lobby().m_PopupParent, ticker.m_PopupParent);
        var press = ticker.Owner.GetComponentInChildren<Button>()!;

        // With the options open, the ticker's press must be ignored.
        ButtonIn(g.Lobby().Owner, "Button_Option").SendClick();
        g.Step();
        press.SendClick();
        g.Step();
        Assert.Null(g.Find<ScriptPopupChat>());

        // Destroying the object removes the popup without going through its own closing; the step
        // after it lets the removal take effect before the ticker is pressed again.
        g.Find<ScriptPopupOption>()!.Owner.Destroy();
        g.Step();
        press.SendClick();
        g.Step();
        Assert.NotNull(g.Find<ScriptPopupChat>());
        Assert.True(g.Find<ScriptPopupChat>()!.Owner.IsDescendantOf(g.Lobby().m_PopupParent));
    }

    [Fact]
    public void The_friends_button_is_locked_offline_and_online_opens_the_friends_list()
    {
        // The block disposes the offline game before the online one is started.
        using (var offline = LobbyGame.OfflineIdle())
        {
            var locked = ButtonIn(offline.Lobby().Owner, "Button_Friend");
            offline.Step(2);
            Assert.False(locked.IsEnabled);
            locked.SendClick();
            offline.Step();
            Assert.Null(offline.Find<ScriptPopupFriend>());
        }

        using var server = LoopbackServerTests.Server().Start();
        // Set before the client connects, so that the account it gets begins with three friends.
        server.State.StartFriendCount = 3;
        using var g = ShellGame.Online(server.Port);
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.IsIdle, 3000), "the lobby never became idle");
        var friends = ButtonIn(g.Lobby().Owner, "Button_Friend");
        // The lobby can be idle before the button is unlocked, so the enabled state has its own
        // wait.
        Assert.True(g.StepUntil(() => friends.IsEnabled, 60));

        friends.SendClick();
        // The popup can appear before its rows do, so the wait asks for the popup and at least
        // three rows together.
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupFriend>() is { } p && p.Rows().Count() >= 3, 3000), "no friends listed");
        Assert.True(g.Find<ScriptPopupFriend>()!.Owner.IsDescendantOf(g.Lobby().m_PopupParent));
    }
}
