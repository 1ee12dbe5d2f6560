/*
 * Presses the lobby's buttons in an offline idle game and checks what they bring about: popups,
 * opened links, a share or a scene change. Buttons are found by the name of their object and
 * clicked, so a button that is missing, renamed or not connected to its handler fails the test.
 * Two tests feed the lobby directly instead, one with a server alert and one with repeated returns
 * to the main menu. Links and shares are read back from recording services in place of a browser.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Shell;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Tests.Lobby;

/// <summary>The lobby's buttons, pressed as a player presses them in the idle lobby, open their popups.</summary>
public sealed class LobbyButtonWiringTests
{
    [Theory]
    [InlineData("Button_Achievement", typeof(ScriptPopupAchievement))]
    [InlineData("Button_Option", typeof(ScriptPopupOption))]
    [InlineData("Button_Inven", typeof(ScriptPopupInven))]
    [InlineData("Button_Mail", typeof(ScriptPopupMail))]
    [InlineData("Button_Shop", typeof(ScriptPopupShopLite))]
    public void A_lobby_button_opens_its_popup_over_the_lobby(string button, Type popup)
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();
        // Searching by object name ties the test to the lobby's layout: renaming the button there
        // means changing the inline data here.
        var b = lobby.Owner.GetComponentsInChildren<Button>().FirstOrDefault(x => x.Owner.Name == button);
        Assert.NotNull(b);

        b!.SendClick();
        g.Step();

        var opened = lobby.m_PopupParent.Children.Where(c => c.IsAlive).ToList();
        // The popup component may sit anywhere beneath the opened object, and a type derived from
        // the expected one is accepted too.
        Assert.Contains(opened, c => c.GetComponentsInChildren<Component>(true).Any(popup.IsInstanceOfType));
    }

    [Fact]
    public void The_achievement_button_lists_the_achievements_and_the_back_key_closes_the_list()
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();
        lobby.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "Button_Achievement").SendClick();
        g.Step();

        var popup = lobby.m_PopupParent.GetComponentInChildren<ScriptPopupAchievement>();
        Assert.NotNull(popup);
        // Inactive children are left out, so hidden rows cannot make an empty list pass.
        var rows = popup!.itemContainerTS!.Children.Where(r => r.ActiveSelf).ToList();
        Assert.NotEmpty(rows);
        // The rows stand in the middle of the frame, the first one under the heading, and the list is clipped to the frame.
        g.Step(40);
        // World positions are compared, because the row, the heading and the popup have different
        // parents and their local positions do not relate.
        var centre = popup.Owner.LocalToWorld.Translation;
        var first = rows[0].LocalToWorld.Translation;
        Assert.InRange(first.X - centre.X, -1f, 1f);
        Assert.True(first.Y < popup.Owner.Find("Body/Heading")!.LocalToWorld.Translation.Y, "the first row stands above the heading");
        // Y grows upwards, so the first row has to lie between the centre of the popup and its
        // heading.
        Assert.True(first.Y > centre.Y, "the list does not begin at the top of the frame");
        Assert.True(popup.itemScrollView!.Owner.GetComponent<Panel>() is { Clipping: true }, "the list runs out of the frame");

        g.Step(30);
        g.Game.Host.Back();
        // Idle is the proof of closing: the lobby has to be ready again, not merely without the
        // list.
        Assert.True(g.StepUntil(g.IsIdle), "the list did not close on the back key");
    }

    [Fact]
    public void A_server_alert_slides_the_ticker_in_with_its_text_and_out_again()
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();
        var ticker = lobby.m_top_message!;
        // The resting height is measured before the alert and is the place the ticker must return
        // to.
        float hidden = ticker.LocalPosition.Y;

        lobby.Event((int)MSG_TYPE.SERVER_ALERT, new MSG_paser("Maintenance at 3 o'clock", 0));
        g.Step(60);
        Assert.Equal("Maintenance at 3 o'clock", ticker.Find(SceneMain.TopMessagePaths.Label)!.GetComponent<Label>()!.Text);
        // Sliding in lowers Y; more than 100 units rules out a ticker that has barely moved.
        Assert.True(ticker.LocalPosition.Y < hidden - 100, "the ticker did not come in");

        // The player's bar and the corner buttons are not covered for good.
        g.Step(60 * 10);
        // After 600 further steps the ticker must be back within one unit of its resting height.
        Assert.Equal(hidden, ticker.LocalPosition.Y, 1f);
    }

    [Fact]
    public void Coming_back_to_the_lobby_keeps_one_daily_quest_counter_running()
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();
        g.Step(60);
        // The baseline is taken after 60 steps, with the daily quest counter already started. If a
        // return started a second counter without ending the first, three returns would leave
        // three routines more.
        int running = g.World.Routines.Count;

        // Each return to the main menu loads the progress again.
        for (int i = 0; i < 3; i++) lobby.SetState(SceneMain.UI_STATE.CHECK_NOTICE);
        g.Step(60);

        // The chain must have run to its end, otherwise an equal count could just mean that the
        // counter was not reached.
        Assert.Equal(SceneMain.UI_STATE.READY_TOUCH, lobby.m_UI_SATATE);
        Assert.Equal(running, g.World.Routines.Count);
    }

    [Fact]
    public void The_media_button_alternates_its_two_pages_and_the_share_button_shares_the_game()
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();
        var opened = ((RecordingUrlOpener)g.Game.Host.Services.UrlOpener).Opened;
        int before = opened.Count;
        Button Find(string name) => lobby.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == name);

        Find("Button_Media").SendClick();
        // The first click opens no page. From then on a click opens the page of the current face
        // and turns to the other one.
        Assert.Equal(before, opened.Count);
        Assert.True(lobby.m_Media_FB!.ActiveSelf ^ lobby.m_Media_YT!.ActiveSelf, "exactly one face shows");
        // The starting face is read and not assumed. With FACEBOOK first, the next two clicks open
        // the Facebook page and then the YouTube page, and the face is FACEBOOK again.
        var first = lobby.m_MEDIA;
        Find("Button_Media").SendClick();
        Find("Button_Media").SendClick();
        var b = G.BuildSettings;
        var pages = first == TYPE_MEDIA.FACEBOOK
            ? new[] { b.LinkUrl_Media_FACEBOOK, b.LinkUrl_Media_YOUTUBE }
            : new[] { b.LinkUrl_Media_YOUTUBE, b.LinkUrl_Media_FACEBOOK };
        Assert.Equal(pages, opened.Skip(before).ToArray());
        Assert.Equal(first, lobby.m_MEDIA);

        Find("Button_Share").SendClick();
        var shared = ((LoggingShare)g.Game.Host.Services.Share).Shared;
        // The shared text may begin with any wording, but has to end with the link.
        Assert.EndsWith(b.ShareLink, shared.Last());
    }

    [Fact]
    public void The_play_button_shows_the_loading_animation_over_the_switch_to_the_chapters_and_hides_it_after()
    {
        using var g = LobbyGame.OfflineIdle();
        var lobby = g.Lobby();
        var loading = SceneController.GetInstance()!.m_loadingAnimationObj!;

        lobby.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "Button_Play").SendClick();

        // Checked before any step, so the animation must appear within the click itself and cover
        // the whole switch.
        Assert.True(loading.ActiveSelf, "no loading animation");
        Assert.Equal("true", Net_ST.LOADTEXT(SceneMain.TutorialViewKey, ""));
        // Both conditions are needed: the scene must be the selection and its loading must be over
        // before the animation can be expected to be hidden.
        Assert.True(g.StepUntil(() => SceneController.GetInstance()!.CurrentScene == SceneController.SceneList.Selection && !SceneController.IsLoading));
        Assert.False(loading.ActiveSelf);
        Assert.Equal(SelectSceneInfo.SelectType.SelectChapterStage, SelectSceneInfo.CurrentSelectType);
    }
}
