/*
 * Drives the lobby's rating question and the way to leaving the account through a real offline
 * game, stepping frames by hand. The rating tests press the lobby's rating button, read the
 * popup's stored text and watch the log for the answer the lobby receives. A popup takes clicks
 * once its state is READY_TOUCH, so the tests wait for that before they press. Stored text
 * outlives a popup, so a test sets it first to place the counter where it needs it.
 */
using Tessellink.Engine;
using Tessellink.Tests.Shell;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Lobby;

/// <summary>The lobby's rating counter with the rating question, and its way to the leave-account popup.</summary>
public sealed class LobbyAccountPopupTests
{
    /// <summary>
    /// Looks for a live popup, so one that has been destroyed does not count as the question being
    /// open.
    /// </summary>
    private static ScriptPopupFiveStar? Rating(ShellGame g) => g.World.FindComponents<ScriptPopupFiveStar>().FirstOrDefault(p => p.IsAlive);

    private static string Stored() => Net_ST.LOADTEXT(ScriptPopupFiveStar.ViewKey, "5");

    /// <summary>Presses the rating button until the question opens; the number of presses, or 0 when it never does.</summary>
    private static int PressesUntilAsked(ShellGame g, int most = 14)
    {
        // Stops at the first press that leaves a popup alive. An earlier question must therefore
        // be gone first, or the answer would be 1 whatever the counter says.
        for (int i = 1; i <= most; i++)
        {
            g.Lobby().Show_FiveStar();
            g.Step();
            if (Rating(g) != null) return i;
        }
        return 0;
    }

    /// <summary>
    /// Waits for the end of the fade-in, because a choice made earlier is stored without closing
    /// the question.
    /// </summary>
    private static ScriptPopupFiveStar ReadyRating(ShellGame g)
    {
        Assert.True(g.StepUntil(() => Rating(g)?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        return Rating(g)!;
    }

    [Fact]
    public void The_counter_asks_on_the_sixth_press_from_its_default_and_a_text_that_is_not_a_number_stops_it()
    {
        using var g = LobbyGame.OfflineIdle();
        Assert.Equal(6, PressesUntilAsked(g));
        Assert.Equal("5", Stored());
        Assert.Contains(Rating(g)!.Owner, g.Lobby().m_PopupParent.Children);

        Net_ST.SAVETEXT(ScriptPopupFiveStar.ViewKey, "abc");
        // The open question is removed and a step run, so that the next count sees new popups and
        // not this one.
        Rating(g)!.Owner.Destroy();
        g.Step();
        // Zero means that none of the 14 presses opened the question; the unreadable text has been
        // replaced by "end", which keeps it shut.
        Assert.Equal(0, PressesUntilAsked(g));
        Assert.Equal("end", Stored());
    }

    /// <summary>
    /// The last number is the presses needed afterwards. The figures fit a count that rises to 5
    /// and then starts again: from "4" one press asks, from "0" five do, from "5" six do.
    /// </summary>
    [Theory]
    [InlineData("never", "end", 0)]
    [InlineData("rating", "end", 0)]
    [InlineData("after", "0", 5)]
    [InlineData("back", "5", 6)]
    [InlineData("close", "5", 6)]
    public void Each_answer_keeps_its_choice_and_the_lobby_hears_the_end_once_the_close_has_played(string answer, string stored, int askedAgainAfter)
    {
        using var g = LobbyGame.OfflineIdle();
        Net_ST.SAVETEXT(ScriptPopupFiveStar.ViewKey, "4");
        Assert.Equal(1, PressesUntilAsked(g));
        var popup = ReadyRating(g);
        var opened = ((RecordingUrlOpener)g.Game.Host.Services.UrlOpener).Opened;
        // Counts the links opened so far, so that the check below sees just those opened by the
        // answer.
        int links = opened.Count;

        switch (answer)
        {
            case "never": popup.m_BtnNever.SendClick(); break;
            case "rating": popup.m_BtnRating.SendClick(); break;
            case "after": popup.m_BtnAfter.SendClick(); break;
            case "back": g.Game.Host.Back(); break;
            default: popup.Owner.Find("Body/BtnClose")!.GetComponent<Tessellink.Engine.UI.Button>()!.SendClick(); break;
        }
        // No step has run since the click, so the choice must be stored at once, while the lobby
        // is told after the close.
        Assert.Equal(stored, Stored());
        Assert.False(g.Game.Logs.Contains("CallBack: " + SceneMain.AnswerRateEnd), "the answer came before the close");
        Assert.True(g.StepUntil(() => !popup.IsAlive, 120), "the question stayed open");
        Assert.True(g.Game.Logs.Contains("CallBack: " + SceneMain.AnswerRateEnd));
        Assert.Equal(answer == "rating" ? [G.BuildSettings.PatchUrl_GOOGLE] : Array.Empty<string>(), opened.Skip(links).ToArray());

        Assert.Equal(askedAgainAfter, PressesUntilAsked(g));
    }

    [Fact]
    public void A_choice_made_during_the_fade_in_is_kept_but_the_question_stays_open()
    {
        using var g = LobbyGame.OfflineIdle();
        Net_ST.SAVETEXT(ScriptPopupFiveStar.ViewKey, "4");
        g.Lobby().Show_FiveStar();
        var popup = Rating(g)!;
        // Called straight after opening, with no wait for READY_TOUCH, to hit the fade-in.
        popup.Button_NEVER();
        Assert.Equal("end", Stored());
        Assert.True(g.StepUntil(() => popup.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        // Ten more steps give a late close the chance to show itself.
        g.Step(10);
        Assert.True(popup.IsAlive);
        Assert.False(g.Game.Logs.Contains("CallBack: " + SceneMain.AnswerRateEnd));
    }

    [Fact]
    public void Confirming_the_leave_question_opens_the_leave_popup_which_offline_sends_nothing_and_wipes_nothing()
    {
        using var g = LobbyGame.OfflineIdle();
        // A marker among the saved values: it must still read 42 at the end, or the progress was
        // wiped.
        Net_ST.SAVETEXT("PRIVATE_VALUE_gem", "42");
        g.Lobby().Show_LeaveAccount();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupOk>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120));
        g.Find<ScriptPopupOk>()!.m_BtnOk.SendClick();
        Assert.True(g.StepUntil(() => g.Find<ScriptPopupLeaveAccount>()?.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH, 120), "no leave popup");
        var popup = g.Find<ScriptPopupLeaveAccount>()!;
        Assert.True(popup.Owner.IsDescendantOf(g.Lobby().m_PopupParent));

        popup.m_textbox_testament.Text = "bye";
        popup.m_BtnLeave.SendClick();
        // The failure message opens beneath the leave popup, so it is looked for among that
        // popup's children.
        Assert.True(g.StepUntil(() => popup.Owner.GetComponentsInChildren<ScriptPopupOk>().Any(p => p.IsAlive), 60));
        Assert.Equal(STM.I.Trans(ScriptPopupLeaveAccount.FailTitle), popup.Owner.GetComponentsInChildren<ScriptPopupOk>().First().m_titleLabel.Text);
        Assert.False(popup.m_callKillMe);
        // The request queue is checked as well as the flag, since a queued KILL_ME would be sent
        // later.
        Assert.DoesNotContain(Net_ST.I.m_msgQueue, q => q.m_netType == (int)MSG_TYPE.KILL_ME);
        Assert.Equal("42", Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
    }
}
