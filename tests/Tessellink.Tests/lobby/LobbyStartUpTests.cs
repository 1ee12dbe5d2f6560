/*
 * Prepares stored progress, a scripted server reply or a fake platform sign-in, lets the lobby run
 * its start-up states, then checks the dialogs, the saved texts and the commands the server
 * received. Stored values are written after the game is created but before it is stepped, because
 * the data load reads them on the way to the idle lobby. Two tests send the lobby back to an
 * earlier state with SetState to show that a step done once is not repeated.
 */
using Tessellink.Engine;
using Tessellink.Tests.Net;
using Tessellink.Tests.Shell;
using Tessellink.TestServer;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Store;

namespace Tessellink.Tests.Lobby;

/// <summary>The later steps of the lobby's start-up chain: the rating prompt, the platform link, the answer to a
/// mail to the staff and the achievement recount of the data load.</summary>
public sealed class LobbyStartUpTests
{
    private const string RatingTitle = "별점 평가";

    /// <summary>
    /// Takes the untranslated title and compares its translation with the label, so callers pass
    /// the same key the lobby uses. Gives null when no living dialog carries it.
    /// </summary>
    private static ScriptPopupOk? Dialog(ShellGame g, string title) =>
        g.World.FindComponents<ScriptPopupOk>().FirstOrDefault(p => p.IsAlive && p.m_titleLabel.Text == STM.I.Trans(title));

    /// <summary>Stores the progress as a player with <paramref name="clears"/> stages of chapter 1 cleared.</summary>
    private static void StoreClears(int clears)
    {
        // The chapter count and the total are set together so that they agree, then saved as JSON,
        // which is where the start-up's data load finds them.
        PlayerInfo.SetClearCount(1, clears);
        PlayerInfo.AllClearCount = clears;
        Net_ST.SAVETEXT("PRIVATE_VALUE_chapter_info", PlayerInfo.ToJsonString());
    }

    /// <summary>
    /// The rows sit on either side of the threshold: 9 clears must not ask, 10 must.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_rating_prompt_comes_once_from_the_tenth_cleared_stage(int clears, bool asked)
    {
        using var g = ShellGame.Offline();
        STD.I.MAINMENU_POLICY = true;
        StoreClears(clears);
        Assert.True(g.StepUntil(() => g.InMainScene() && g.Lobby().m_UI_SATATE == SceneMain.UI_STATE.READY_TOUCH));
        g.Step(30);
        var prompt = Dialog(g, RatingTitle);
        Assert.Equal(asked, prompt != null);
        // The default is "false", so the unasked case passes whether the key is missing or holds
        // "false".
        Assert.Equal(asked ? "true" : "false", Net_ST.LOADTEXT(SceneMain.FiveStarAskedKey, "false"));
        if (!asked) return;

        Assert.Equal(STM.I.Trans("고객님의 따듯한 평가는\n저희에게 큰 응원이됩니다."), prompt!.m_textLabel.Text);
        Assert.True(g.StepUntil(() => prompt.m_UI_SATATE == ScriptPopupBase.UI_STATE.READY_TOUCH));
        var opened = ((RecordingUrlOpener)g.Game.Host.Services.UrlOpener).Opened;
        // Counted before the click, so only an opening caused by OK can end the wait below.
        int before = opened.Count;
        prompt.m_BtnOk.SendClick();
        Assert.True(g.StepUntil(() => opened.Count > before && g.IsIdle()), "OK did not open the store page");

        // Asked once ever: the next data load asks no more.
        g.Lobby().SetState(SceneMain.UI_STATE.GET_DATA);
        // Gives the repeated data load half a second of frames at 60 a second to raise a prompt
        // before its absence is checked.
        g.Step(30);
        Assert.Null(Dialog(g, RatingTitle));
    }

    [Theory]
    [InlineData("ok", true)]
    [InlineData("busy", false)]
    public void The_platform_sign_in_is_linked_to_the_account_and_kept_only_when_the_server_says_ok(string reply, bool kept)
    {
        using var server = LoopbackServerTests.Server().Start();
        // The reply has to be scripted before the game starts, since the link command goes out
        // during the start-up chain.
        server.Script("li", ScriptedAnswer.WithPayload(reply));
        using var g = ShellGame.Online(server.Port);
        PlatformSdks.GameServices = new Tessellink.Tests.Store.FakeGameServices { SignInAnswer = true };
        g.AcceptTerms();
        Assert.True(g.StepUntil(g.IsIdle, 3000), "the lobby never became idle");
        var link = Assert.Single(server.ReceivedCommand("li"));
        Assert.EndsWith("|google|g-player", link.Line);
        // A refused link reads back as the empty default, so nothing may have been stored for
        // either key.
        Assert.Equal(kept ? "google" : "", Net_ST.LOADTEXT(SceneMain.SocialTypeKey, ""));
        Assert.Equal(kept ? "g-player" : "", Net_ST.LOADTEXT(SceneMain.SocialIdKey, ""));
        if (!kept)
        {
            Assert.True(g.Game.Logs.Contains("소셜 연결 실패:"));
            return;
        }

        // The same platform account again: nothing to link.
        g.Lobby().SetState(SceneMain.UI_STATE.CHECK_SOCIAL);
        Assert.True(g.StepUntil(g.IsIdle, 3000));
        // The server keeps the commands of the whole test, so still finding a single one means the
        // second pass through CHECK_SOCIAL sent none.
        Assert.Single(server.ReceivedCommand("li"));
    }

    /// <summary>
    /// Success needs the reply to be "ok" from the start: the row "no|ok" shows that an "ok" in a
    /// later field still counts as a failure, as does an empty reply.
    /// </summary>
    [Theory]
    [InlineData("ok", "문의메일 발송성공", "빠른시일내 답변 드리겠습니다.")]
    [InlineData("", "메일발송 실패", "서버에 문의 메일이 설정되어있지 않습니다.")]
    [InlineData("no|ok", "메일발송 실패", "서버에 문의 메일이 설정되어있지 않습니다.")]
    public void The_answer_to_a_mail_to_the_staff_says_whether_it_went_out(string reply, string title, string text)
    {
        using var g = LobbyGame.OfflineIdle();
        // The answer is handed straight to the lobby's event handler, so no server is needed, and
        // the dialog is expected at once, without a frame in between.
        g.Lobby().Event((int)MSG_TYPE.MAIL_ADMIN, new MSG_paser(reply, 0));
        var popup = Dialog(g, title);
        Assert.NotNull(popup);
        Assert.Equal(STM.I.Trans(text), popup!.m_textLabel.Text);
    }

    [Fact]
    public void The_data_load_recounts_the_achievements_from_the_progress_and_saves_them()
    {
        using var g = ShellGame.Offline();
        STD.I.MAINMENU_POLICY = true;
        int stages = ChapterList.GetChapter(1)!.AllStageCount;
        StoreClears(stages);
        // With a whole chapter cleared the rating prompt could open over the lobby; marking it as
        // already asked keeps it out of the way of the wait for idle.
        Net_ST.SAVETEXT(SceneMain.FiveStarAskedKey, "true");
        // Achievement progress saved before those clears were counted.
        Net_ST.SAVETEXT("PRIVATE_VALUE_achiev_info", """{"version":"1","AchiInfo":[{"Data":"1#0#0"},{"Data":"2#0#0"}]}""");
        Assert.True(g.StepUntil(g.IsIdle), "the lobby never became idle");

        var table = ScriptPopupAchievement.AchiItemValueDic!;
        // The saved entries started at 0 for both achievements, so these values can only come from
        // a recount: one per cleared stage, and one for the completed chapter.
        Assert.Equal(stages, table[(int)ScriptPopupAchievement.AchievementType.StageClear].NowValue);
        Assert.Equal(1, table[(int)ScriptPopupAchievement.AchievementType.PackageClear_Basic].NowValue);
        string saved = Net_ST.LOADTEXT("PRIVATE_VALUE_achiev_info", "")!;
        Assert.Contains("\"Data\":\"1#", saved);
        Assert.Contains("#" + stages.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"", saved);
        // The last field of an entry is the current value: achievement 2 went from "2#0#0" to
        // "2#0#1".
        Assert.Contains("{\"Data\":\"2#0#1\"}", saved);
    }
}
