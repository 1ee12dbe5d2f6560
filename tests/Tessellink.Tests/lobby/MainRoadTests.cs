/*
 * Plays the game from an empty data folder the way a player does, tapping real button positions
 * and dragging pieces, then starts it again on the same folder to see what was kept.
 * RoadFromFreshStart holds the stage road, run offline or against a test server, with hooks for
 * extra checks after the clear and after the restart; the daily quest has its own test. Each run
 * disposes the first game before the second opens the folder. The internal helpers for finding,
 * tapping and clearing also serve the long session test.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Net;
using Tessellink.Tests.Puzzle;
using Tessellink.Tests.Shell;
using Tessellink.TestServer;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Lobby;

/// <summary>
/// The whole main road from a fresh data folder: boot, terms, lobby, chapter 1, stage 1 played by pointer to its
/// clear, Next, back to the list and the lobby, then a restart on the same folder; offline and against a test server.
/// </summary>
public sealed class MainRoadTests
{
    /// <summary>
    /// A scene counts as reached only when loading has finished, and a missing controller gives
    /// false, so this can be polled from the first frame on.
    /// </summary>
    internal static bool In(ShellGame g, SceneController.SceneList scene) =>
        SceneController.GetInstance() is { } c && c.CurrentScene == scene && !SceneController.IsLoading;

    internal static SelectSceneManager Page(ShellGame g) => g.World.FindComponent<SelectSceneManager>(includeInactive: true)!;

    internal static GameManager Manager(ShellGame g) => g.World.FindComponent<GameManager>(includeInactive: true)!;

    /// <summary>
    /// No port means an offline game. With a port the game runs in real time, because replies
    /// travel over real sockets.
    /// </summary>
    private static ShellGame Start(string dataDir, int? port, DateTime? utcStart = null)
    {
        var options = port is { } p ? new LaunchOptions { ServerHost = "localhost", ServerPort = p } : new LaunchOptions { Offline = true };
        return new ShellGame(options, realTime: port != null, utcStart: utcStart, dataDir: dataDir);
    }

    private static string NewDataDir()
    {
        // The random name keeps runs from sharing a folder, so each starts without saved progress.
        string dataDir = Path.Combine(Path.GetTempPath(), "tessellink-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        return dataDir;
    }

    private static void DeleteDataDir(string dataDir)
    {
        // A file still held open must not fail a test whose checks have passed, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Taps the button's centre with the pointer, as a player would; it must be the thing hit there.</summary>
    internal static void Tap(ShellGame g, Button b)
    {
        // Unlike SendClick, this goes through hit testing. The centre is converted from world to
        // reference to window coordinates, and the topmost object there must be the button or one
        // of its children; a popup lying over it fails the test by name.
        Assert.True(b.Owner.ActiveInHierarchy, b.Owner.Name + " is not shown");
        var root = Ancestor<UiRoot>(b.Owner);
        var at = root.ReferenceToWindow(root.WorldToReference(b.Owner.Position));
        var hit = root.Events.HitTest(at);
        Assert.True(hit != null && (hit == b.Owner || hit.IsDescendantOf(b.Owner)), b.Owner.Name + " is covered by " + hit?.Name);
        g.Game.Host.Tap(at);
    }

    /// <summary>
    /// Inactive buttons are found as well, so a hidden one is reported by Tap as not shown instead
    /// of failing here as missing.
    /// </summary>
    internal static Button ButtonNamed(SceneObject under, string name) =>
        under.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Owner.Name == name);

    /// <summary>
    /// Prefers a button on the object itself and falls back to the first active one below it.
    /// </summary>
    internal static Button OwnButton(SceneObject o) =>
        o.GetComponent<Button>() ?? o.GetComponentsInChildren<Button>(includeInactive: false).First();

    /// <summary>
    /// The chapter and stage pages can each have a Button_Back, so only one that is active in the
    /// hierarchy will do.
    /// </summary>
    internal static Button BackOfShownPage(SelectSceneManager page) =>
        page.Owner.GetComponentsInChildren<Button>(includeInactive: false).First(b => b.Owner.Name == "Button_Back" && b.Owner.ActiveInHierarchy);

    /// <summary>Plays the open stage to its clear popup by dragging every real piece onto its cells.</summary>
    internal static GameClearPopup PlayToClear(ShellGame g)
    {
        // Waits until the map is loaded, touches are accepted and the eye-catch popup has gone,
        // since a drag before that would not reach the pieces. The popup component is fetched from
        // the manager's object first, and the second wait then holds until it is really shown. If
        // a piece was misplaced, the failure message lists the tags of the pieces.
        var gm = Manager(g);
        Assert.True(g.StepUntil(() => !gm.m_isMapLoading && gm.m_canTouchBlock && g.Find<ScriptPopupEyeCatch>() == null, 1200),
            "the stage never took touches");
        SolutionDrops.DropEveryPiece(g.World, gm, Ancestor<UiRoot>(gm.Owner), () => g.Step());
        var popup = gm.GameClearPopupTempObject!.GetComponent<GameClearPopup>()!;
        Assert.True(g.StepUntil(() => SolutionDrops.ClearShown(gm), 1200), "no clear popup; pieces: "
            + string.Join(",", gm.Pieces.Select(p => p.m_tag)));
        return popup;
    }

    /// <summary>
    /// The search begins at the object itself, then climbs parent by parent, so the nearest match
    /// wins. Finding none throws, which spares callers a null check.
    /// </summary>
    internal static T Ancestor<T>(SceneObject o) where T : Component
    {
        for (var at = o; at != null; at = at.Parent)
            if (at.GetComponent<T>() is { } c) return c;
        throw new InvalidOperationException("no " + typeof(T).Name + " above " + o.Name);
    }

    private static void RoadFromFreshStart(int? port, Action<ShellGame>? afterUpload = null, Action<ShellGame>? afterRestart = null)
    {
        string dataDir = NewDataDir();
        // Frame limit for the waits: 1200 is 20 seconds at 60 frames a second, while the server
        // run gets five times that for its replies.
        int frames = port == null ? 1200 : 6000;
        try
        {
            // Declared outside both games because the values earned in the first are compared with
            // what the second loads.
            int gems, stars;
            using (var g = Start(dataDir, port))
            {
                g.AcceptTerms();
                Assert.True(g.StepUntil(g.IsIdle, frames), "the lobby never became idle");
                Assert.True(STD.I.MAINMENU_POLICY);
                Assert.Equal("0/10000", g.Lobby().m_stage_now!.Text);
                // Read before playing, so the payment is checked as a difference and does not
                // depend on the starting amount.
                gems = Net_ST.I.INVEN_GEM;

                Tap(g, ButtonNamed(g.Lobby().Owner, "Button_Play"));
                Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection) && g.Find<ScriptPopupEyeCatch>() == null, frames));
                var page = Page(g);
                Tap(g, OwnButton(page.m_chapterButtonList[0][0].Owner));
                Assert.Equal(SelectSceneManager.SelectStatusType.StageSelect, page.m_nowSelectType);
                // Lets the page change settle before the next tap, which needs the button
                // uncovered at its final place.
                g.Step(30);
                Tap(g, OwnButton(page.m_stageButtons[0].Owner));
                Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.InGame), frames));
                Assert.Equal((1, 1), (GameInfo.CurrentBaseData!.ParentChapter.Id, GameInfo.CurrentStageNum));

                var popup = PlayToClear(g);
                stars = popup.LastResult!.NowStarCount;
                Assert.InRange(stars, 1, 3);
                // The popup's result and the stored stars must agree for chapter 1, stage 1.
                Assert.Equal(stars, StarReward.GetStarCount(1, 1));
                Assert.Equal(1, PlayerInfo.GetClearCount(1));
                // A first clear pays one gem a star, and both are stored at once.
                Assert.Equal(gems + stars, Net_ST.I.INVEN_GEM);
                gems = Net_ST.I.INVEN_GEM;
                // With 3 stars and a starting amount of 10, for example, both the inventory and
                // the saved text must read 13.
                Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), Net_ST.LOADTEXT("PRIVATE_VALUE_gem", ""));
                afterUpload?.Invoke(g);

                Tap(g, ButtonNamed(popup.Owner, "NextButton"));
                // The stage number alone is not enough: the new map must be loaded and the old
                // clear popup hidden before the label is read.
                Assert.True(g.StepUntil(() => GameInfo.CurrentStageNum == 2 && !Manager(g).m_isMapLoading && !popup.Owner.ActiveSelf, frames));
                Assert.EndsWith("- 2", Manager(g).m_MapIdObject!.Text);

                Assert.True(g.StepUntil(() => g.Find<ScriptPopupEyeCatch>() == null, frames));
                Tap(g, ButtonNamed(Manager(g).Owner.Parent!, "ListButton"));
                Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection), frames));
                page = Page(g);
                Assert.Equal(SelectSceneManager.SelectStatusType.StageSelect, page.m_nowSelectType);
                // Stage 1 shows as cleared with as many lit stars as were earned, and stage 2,
                // opened but not cleared, as normal.
                Assert.Equal(StageButton.StageOpenState.Cleard, page.m_stageButtons[0].m_currentOpenState);
                Assert.Equal(stars, page.m_stageButtons[0].m_StarList.Count(s => s.SpriteName == StageButton.StarOn));
                Assert.Equal(StageButton.StageOpenState.Normal, page.m_stageButtons[1].m_currentOpenState);
                Assert.True(g.StepUntil(() => g.Find<ScriptPopupEyeCatch>() == null, frames));
                // The first Back leads from the stages to the chapters, the second from the
                // chapters to the lobby.
                Tap(g, BackOfShownPage(page));
                Assert.Equal(SelectSceneManager.SelectStatusType.ChapterSelect, page.m_nowSelectType);
                g.Step(30);
                Tap(g, BackOfShownPage(page));
                Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.MainMenu) && g.IsIdle(), frames));
                Assert.Equal("1/10000", g.Lobby().m_stage_now!.Text);
            }

            // Same folder, new game: everything checked here has to come from saved data. No
            // policy popup may appear, as the terms were accepted in the first run.
            using (var g = Start(dataDir, port))
            {
                Assert.True(g.StepUntil(g.IsIdle, frames), "after the restart the lobby never became idle");
                Assert.Null(g.Find<ScriptPopupPolicy>());
                Assert.Equal("1/10000", g.Lobby().m_stage_now!.Text);
                Assert.Equal(1, PlayerInfo.GetClearCount(1));
                Assert.Equal(gems, Net_ST.I.INVEN_GEM);
                Assert.Equal(stars, StarReward.GetStarCount(1, 1));
                afterRestart?.Invoke(g);
            }
        }
        finally { DeleteDataDir(dataDir); }
    }

    [Fact]
    public void Offline_a_fresh_start_plays_the_road_and_a_restart_keeps_the_progress() => RoadFromFreshStart(null);

    /// <summary>
    /// Adds two checks to the road: the clear's upload after stage 1, and the account commands
    /// after the restart. The server outlives both games, so its record spans the two.
    /// </summary>
    [Fact]
    public void Against_the_test_server_a_fresh_start_plays_the_road_uploads_the_progress_and_a_restart_keeps_it()
    {
        using var server = LoopbackServerTests.Server().Start();
        RoadFromFreshStart(server.Port, g =>
        {
            Assert.True(Net_ST.I.IsOnlineAndLoggedIn);
            string id = Net_ST.LOADTEXT(SceneMain.LoginUidKey, "")!;
            Assert.True(g.StepUntil(() =>
            {
                // The server's state is read under its lock, since it answers on other threads. A
                // value of more than two characters is asked for, so a bare pair of brackets does
                // not pass as uploaded progress.
                lock (server.State.Gate)
                    return server.State.Accounts.TryGetValue(id, out var a) && a.Values.TryGetValue("stage_info", out var v) && v.Length > 2;
            }, 3000), "the clear never reached the server");
        },
        // The restart logs the same device account in again; it never joins a second one.
        g => Assert.Single(server.ReceivedCommand("jo")));
    }

    /// <summary>
    /// The same quest is played offline and online; only the online run also waits for the upload.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_daily_quest_played_from_the_lobby_pays_its_hints_rests_and_stays_rested_after_a_restart(bool online)
    {
        // A null server is allowed in a using declaration, and it turns into a null port, which
        // Start takes as offline.
        using var server = online ? LoopbackServerTests.Server().Start() : null;
        int? port = server?.Port;
        // A fixed clock makes the rest time predictable and lets the second game start a known
        // five minutes later.
        var start = new DateTime(2020, 5, 4, 10, 0, 0, DateTimeKind.Utc);
        string dataDir = NewDataDir();
        try
        {
            int hints;
            using (var g = Start(dataDir, port, start))
            {
                g.AcceptTerms();
                Assert.True(g.StepUntil(g.IsIdle, 6000), "the lobby never became idle");
                Assert.True(g.Lobby().m_dailyQuestCounter!.ActiveSelf);
                // Read before the quest, so the reward is checked as an increase over it.
                hints = Net_ST.I.INVEN_HINT;

                Tap(g, ButtonNamed(g.Lobby().Owner, "Button_DailyQuest"));
                Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection) && g.Find<ScriptPopupEyeCatch>() == null));
                var quests = g.World.FindComponent<DailyQuestManager>()!;
                var row = quests.m_DailyQuestObjList[0];
                Assert.True(row.m_ButtonObj.IsEnabled);
                Tap(g, row.m_ButtonObj);
                Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.InGame)));
                Assert.Equal((GameInfo.GamePlayType.DailyQuest, 1), (GameInfo.CurrentPlayGameType, GameInfo.DailyQuestId));
                int reward = GameInfo.DailyRewardCount;
                Assert.True(reward > 0);

                var popup = PlayToClear(g);
                Assert.True(popup.m_DailyQuestClearObj!.ActiveSelf);
                // The hints are checked one frame after the popup shows, not in the same frame.
                g.Step();
                Assert.Equal(hints + reward, Net_ST.I.INVEN_HINT);
                hints = Net_ST.I.INVEN_HINT;
                Assert.Equal(hints.ToString(System.Globalization.CultureInfo.InvariantCulture), Net_ST.LOADTEXT("PRIVATE_VALUE_hint", ""));
                var quest = DailyQuestInfoList.GetInfo(1)!;
                Assert.Equal(1, quest.ClearCount);
                if (server != null)
                {
                    string id = Net_ST.LOADTEXT(SceneMain.LoginUidKey, "")!;
                    Assert.True(g.StepUntil(() =>
                    {
                        // The quest counts as uploaded once its saved text holds a LastTime, the
                        // mark of a clear.
                        lock (server.State.Gate)
                            return server.State.Accounts.TryGetValue(id, out var a) && a.Values.TryGetValue("dailyQuest_info", out var v) && v.Contains("LastTime", StringComparison.Ordinal);
                    }, 3000), "the quest's clear never reached the server");
                }

                Tap(g, ButtonNamed(popup.m_DailyQuestClearObj, "OkButton"));
                Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.Selection) && g.Find<ScriptPopupEyeCatch>() == null));
                Assert.True(g.World.FindComponent<MainSceneManager>()!.m_DailyQuestPanel.ActiveSelf, "the clear did not lead back to the quests");
                row = g.World.FindComponent<DailyQuestManager>()!.m_DailyQuestObjList[0];
                Assert.True(row.m_WaitObj.ActiveSelf);
                Assert.False(row.m_ButtonObj.IsEnabled);
                // The prefix matches 11:59:50 to 11:59:59, so a rest of twelve hours has begun and
                // at most ten seconds of it have passed.
                Assert.StartsWith("11 : 59 : 5", row.m_Counter.Text);

                Tap(g, ButtonNamed(g.World.FindComponent<MainSceneManager>()!.m_DailyQuestPanel, "Button_Back"));
                Assert.True(g.StepUntil(() => In(g, SceneController.SceneList.MainMenu) && g.IsIdle(), 6000));
                Assert.False(g.Lobby().m_dailyQuestCounter!.ActiveSelf, "a resting quest still counts as playable");
            }

            // The clock starts at 10:05, far inside the twelve-hour rest, so the quest must still
            // be resting, with its clear count and hints loaded from the folder.
            using (var g = Start(dataDir, port, start.AddMinutes(5)))
            {
                Assert.True(g.StepUntil(g.IsIdle, 6000), "after the restart the lobby never became idle");
                Assert.Equal(hints, Net_ST.I.INVEN_HINT);
                Assert.Equal(1, DailyQuestInfoList.GetInfo(1)!.ClearCount);
                Assert.False(g.Lobby().m_dailyQuestCounter!.ActiveSelf);
            }
        }
        finally { DeleteDataDir(dataDir); }
    }
}
