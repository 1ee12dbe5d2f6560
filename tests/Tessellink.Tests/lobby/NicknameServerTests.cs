/*
 * Puts a built lobby in front of a running server and compares both ends of a nickname change:
 * STD.I.m_myNick on the client and the account's nick on the server. The constructor logs in and
 * steps until the lobby is idle, so a test starts with no popup alive. Popups and answers arrive
 * only while the host is stepped, so tests call a lobby method and then wait through WaitEntry or
 * WaitMessage. Server accounts are reached under server.State.Gate, and NickSets shows which saves
 * got as far as the server.
 */
using Tessellink.Ads;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Lobby;

/// <summary>The lobby's nickname entry and save against the loopback test server, the lobby logged in and idle.</summary>
public sealed class NicknameServerTests : LoopbackServerTests
{
    private readonly SceneMain lobby;

    public NicknameServerTests()
    {
        // Templates are registered and the login is finished before the lobby is built; Me later
        // finds the account by the login id this leaves in h.Net.
        var world = h.Host.World;
        world.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        ShellTemplates.Register(world);
        ExitTemplates.Register(world);
        h.JoinAndLogIn();
        STD.I.MAINMENU_POLICY = true;
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        root.Owner.AddComponent<Panel>();
        var parent = new SceneObject("PopupParent", root.Owner);
        parent.AddComponent<Panel>().Depth = 10;
        lobby = LobbyScreen.Build(new SceneObject("MainMenu", root.Owner), parent);
        Assert.True(h.StepUntil(Idle, 1800), "the lobby never became idle");
    }

    /// <summary>
    /// The build type is static, so a test that switches to a test build would otherwise pass it on
    /// to whatever runs next in the process.
    /// </summary>
    protected override void TearDown() => BuildSettings.Build = BuildType.Public;

    /// <summary>
    /// The state alone is not enough: the lobby stays at READY_TOUCH while the nickname entry is
    /// open, so the popup parent must hold no living child as well.
    /// </summary>
    private bool Idle() => lobby.m_UI_SATATE == SceneMain.UI_STATE.READY_TOUCH && !lobby.m_PopupParent.Children.Any(c => c.IsAlive);

    /// <summary>
    /// The lock covers only the lookup. A caller that reads values from the returned account takes
    /// the gate around its own read.
    /// </summary>
    private Account Me
    {
        get { lock (server.State.Gate) return server.State.Accounts[h.Net.m_LoginId]; }
    }

    /// <summary>
    /// Me takes the gate a second time inside this lock, which works because a C# lock can be
    /// re-entered by the thread that holds it.
    /// </summary>
    private string ServerNick
    {
        get { lock (server.State.Gate) return Me.Nick; }
    }

    /// <summary>
    /// A popup still fading in or out is not at READY_TOUCH and does not count, so null can also
    /// mean "not ready yet".
    /// </summary>
    private T? Open<T>() where T : ScriptPopupBase =>
        lobby.m_PopupParent.GetComponentsInChildren<T>().LastOrDefault(p => p.IsAlive && p.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH);

    private ScriptPopupText WaitEntry()
    {
        Assert.True(h.StepUntil(() => Open<ScriptPopupText>() != null, 300), "no nickname entry");
        return Open<ScriptPopupText>()!;
    }

    /// <summary>
    /// Fails the test when no message is ready within the given frames; a save the server leaves
    /// unanswered needs more than the default.
    /// </summary>
    private ScriptPopupOk WaitMessage(int frames = 600)
    {
        Assert.True(h.StepUntil(() => Open<ScriptPopupOk>() != null, frames), "no message");
        return Open<ScriptPopupOk>()!;
    }

    private static void Type(ScriptPopupText entry, string nick)
    {
        entry.m_textInput.Text = nick;
        entry.m_BtnOk.SendClick();
    }

    /// <summary>
    /// Keeps the "se" lines whose third field is the nickname key: in a|b|nick|c, Skip(2) lands on
    /// "nick". A line with fewer fields yields null and drops out.
    /// </summary>
    private string[] NickSets() =>
        server.ReceivedCommand("se").Select(r => r.Line).Where(l => l.Split('|').Skip(2).FirstOrDefault() == "nick").ToArray();

    [Fact]
    public void The_ranking_button_without_a_nickname_asks_for_one_saves_it_and_goes_to_the_ranking()
    {
        Assert.Equal("", STD.I.m_myNick);
        lobby.Show_Ranking();
        var entry = WaitEntry();
        Assert.Equal(STM.I.Trans("닉네임 설정"), entry.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans("닉네임 설정") + STM.I.Trans("(2~8 글자)"), entry.m_textInput.Placeholder);
        Assert.Equal("", entry.m_textInput.Text);
        // The entry is a popup over the lobby and does not change the lobby's own state, so
        // WAIT_BUTTON below can only come from the ranking being opened.
        Assert.Equal(SceneMain.UI_STATE.READY_TOUCH, lobby.m_UI_SATATE);

        Type(entry, "블록장인");
        Assert.True(h.StepUntil(() => lobby.m_UI_SATATE == SceneMain.UI_STATE.WAIT_BUTTON, 600), "the ranking was not opened");

        Assert.Equal("블록장인", STD.I.m_myNick);
        Assert.Equal("블록장인", ServerNick);
        // The label follows once the entry has faded out.
        Assert.True(h.StepUntil(() => lobby.m_nickname!.Text == "블록장인", 120), "the nickname label was not refreshed");
        Assert.Equal(SelectSceneInfo.SelectType.Ranking, SelectSceneInfo.CurrentSelectType);
        Assert.Null(Open<ScriptPopupOk>());
    }

    [Fact]
    public void With_a_nickname_the_ranking_button_goes_straight_to_the_ranking()
    {
        // Set on the client only, while the server's account still has none: the local value
        // decides whether the entry is shown.
        STD.I.m_myNick = "하늘";
        lobby.Show_Ranking();
        Assert.Equal(SceneMain.UI_STATE.WAIT_BUTTON, lobby.m_UI_SATATE);
        Assert.Equal(SelectSceneInfo.SelectType.Ranking, SelectSceneInfo.CurrentSelectType);
        // Gives an entry opened by mistake time to become ready, since Open would not see it
        // earlier.
        h.Step(30);
        Assert.Null(Open<ScriptPopupText>());
    }

    /// <summary>
    /// Each row fails a different check or length. "x|gem|99" has exactly 8 characters and no
    /// banned fragment, so it passes the first two checks and only the character check can stop it.
    /// </summary>
    [Theory]
    [InlineData("a", NickNameEntry.BadLengthText)]
    [InlineData("", NickNameEntry.BadLengthText)]
    [InlineData("운영자님", NickNameEntry.BannedText)]
    // Would set the gems along with the nickname if it were sent.
    [InlineData("x|gem|99", NickNameEntry.BadCharacterText)]
    public void A_refused_name_says_why_sends_nothing_and_opens_the_entry_again(string nick, string message)
    {
        lobby.Show_Ranking();
        Type(WaitEntry(), nick);
        var popup = WaitMessage();

        Assert.Equal(STM.I.Trans("닉네임 설정"), popup.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans(message), popup.m_textLabel.Text);
        Assert.Empty(NickSets());
        popup.m_BtnOk.SendClick();
        // The entry returns only after the message is closed, and it starts empty instead of
        // offering the refused name again.
        var again = WaitEntry();
        Assert.Equal("", again.m_textInput.Text);
        Assert.Equal("", STD.I.m_myNick);
        Assert.Equal("", ServerNick);
        Assert.Equal(SelectSceneInfo.SelectType.SelectChapterStage, SelectSceneInfo.CurrentSelectType);
    }

    [Fact]
    public void A_nickname_another_player_has_is_refused_as_taken_and_a_free_one_is_saved_next()
    {
        // The rival account is planted directly in the server's state, so the client cannot know
        // the name is in use before it asks.
        lock (server.State.Gate)
        {
            var other = new Account { Id = "other", WirePassword = "x" };
            other.Values["nick"] = "하늘";
            server.State.Accounts[other.Id] = other;
        }
        lobby.Show_Ranking();
        Type(WaitEntry(), "하늘");
        var taken = WaitMessage();
        Assert.Equal(STM.I.Trans(NickNameEntry.TakenText), taken.m_textLabel.Text);
        // Unlike a name refused by the entry's own checks, this one was sent; the refusal is the
        // server's answer.
        Assert.Single(NickSets());
        Assert.Equal("", STD.I.m_myNick);

        // Closing the message by a tap beside it asks again too.
        taken.m_BtnShadow.SendClick();
        Type(WaitEntry(), "하늘2");
        Assert.True(h.StepUntil(() => lobby.m_UI_SATATE == SceneMain.UI_STATE.WAIT_BUTTON, 600));
        Assert.Equal("하늘2", ServerNick);
        Assert.Equal("하늘2", STD.I.m_myNick);
    }

    public static TheoryData<string, string, string> Failures() => new()
    {
        { "no answer", "닉네임 설정", "서버 연결 실패" },
        { "server busy", STM.ErrorTitle, STM.ErrorTexts[MSG_TYPE.SERVER_MSG_SERVER_BUSY] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_save_tells_the_player_keeps_the_nickname_and_leaves_the_lobby_idle(string failure, string title, string text)
    {
        // The script applies to "se" requests for "nick" only, so other commands are answered as
        // usual.
        server.Script("se", failure == "no answer" ? ScriptedAnswer.Withhold : ScriptedAnswer.Message(3), "nick");
        lobby.Show_Ranking();
        Type(WaitEntry(), "블록장인");
        // With the answer withheld nothing arrives to react to, and the message comes only once
        // the client gives up, hence twice the usual frames.
        var popup = WaitMessage(1200);

        Assert.Equal(STM.I.Trans(title), popup.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans(text), popup.m_textLabel.Text);
        Assert.Equal("", STD.I.m_myNick);
        Assert.Equal("", ServerNick);
        Assert.Equal(SceneMain.UI_STATE.READY_TOUCH, lobby.m_UI_SATATE);
        Assert.Equal(SelectSceneInfo.SelectType.SelectChapterStage, SelectSceneInfo.CurrentSelectType);
        // No retry: the one request stays the only one.
        h.Step(60);
        Assert.Single(NickSets());
        popup.m_BtnOk.SendClick();
        // Here closing the message does not bring the entry back, as it does after a refused or
        // taken name; Idle fails while any popup lives.
        Assert.True(h.StepUntil(Idle, 120), "the message led somewhere");
    }

    [Fact]
    public void The_developer_operations_do_nothing_outside_test_builds()
    {
        lobby.Call_NickChange("운영자");
        lobby.Call_NickFind();
        h.Step(60);
        Assert.Empty(NickSets());
        // A "ge" line ending in the nickname key would be the read that Call_NickFind makes.
        Assert.DoesNotContain(server.ReceivedCommand("ge"), r => r.Line.EndsWith("|nick", StringComparison.Ordinal));
        Assert.Null(Open<ScriptPopupOk>());
    }

    [Fact]
    public void In_a_test_build_the_developer_operations_read_and_write_the_servers_nickname_without_the_entrys_rules()
    {
        BuildSettings.Build = BuildType.Test;
        // The entry would refuse this name as banned; the developer operation goes past that check
        // and the server stores it.
        lobby.Call_NickChange("운영자");
        var done = WaitMessage();
        Assert.Equal("닉네임 변경 완료", done.m_titleLabel.Text);
        Assert.Equal("운영자", ServerNick);
        Assert.Equal("운영자", STD.I.m_myNick);
        done.m_BtnOk.SendClick();
        // Waits until the closed popup is gone, so that the next WaitMessage cannot pick up the
        // old one.
        Assert.True(h.StepUntil(() => Open<ScriptPopupOk>() == null && !lobby.m_PopupParent.Children.Any(c => c.IsAlive), 120));

        lobby.Call_NickFind();
        var found = WaitMessage();
        Assert.Equal("현재 닉네임 : [운영자]?\n닉네임을 변경할까요?", found.m_textLabel.Text);
        found.m_BtnCancel.SendClick();
        Assert.True(h.StepUntil(() => Open<ScriptPopupOk>() == null && !lobby.m_PopupParent.Children.Any(c => c.IsAlive), 120));

        // The network layer still keeps a name out that would split the server's line.
        lobby.Call_NickChange("x|gem|99");
        var refused = WaitMessage();
        Assert.Equal(STM.I.Trans(STM.ErrorTexts[MSG_TYPE.SERVER_MSG_REQ_INVALID_VAL]), refused.m_textLabel.Text);
        Assert.Equal("운영자", ServerNick);
        // The balance is still 100; had the name been split at its bars, the server could have
        // read 99 as a new gem value.
        lock (server.State.Gate) Assert.Equal(100, Me.IntValue("gem"));
    }
}
