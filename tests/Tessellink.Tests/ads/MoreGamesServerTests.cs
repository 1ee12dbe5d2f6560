/*
 * Runs the more-games strip and panel against a loopback server that supplies the game list and
 * pictures and records what the client sends. The constructor registers the templates, builds a UI
 * root and logs in; each test then places a widget from its template and steps the game until the
 * pictures arrive. Static hooks on WidgetMoreGameAd and OfferWall replace the shuffle, the memory
 * size and the platform, and must be set before the widget is placed. Clicks are checked through
 * the server's log commands and the recorded store links.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.TestServer;
using Tessellink.Tests.Net;
using Tessellink.Ads;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Tests.Ads;

/// <summary>The more-games strip and the more-games panel against the loopback test server and its pictures.</summary>
public sealed class MoreGamesServerTests : LoopbackServerTests
{
    private readonly SceneObject parent;

    /// <summary>
    /// The templates must be registered before Place can instantiate them, and the parent object
    /// must exist as their target. Logging in comes last, once the UI is ready.
    /// </summary>
    public MoreGamesServerTests()
    {
        h.Host.World.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        ShellTemplates.Register(h.Host.World);
        ExitTemplates.Register(h.Host.World);
        MoreGamesTemplates.Register(h.Host.World);
        G.Init();
        var root = new SceneObject("UI Root").AddComponent<UiRoot>();
        root.Owner.AddComponent<Panel>();
        parent = new SceneObject("Page", root.Owner);
        h.JoinAndLogIn();
    }

    private RecordingUrlOpener Urls => (RecordingUrlOpener)h.Host.Services.UrlOpener;

    /// <summary>
    /// Drops the first two fields of each received log line, so tests compare only the log name and
    /// count, as in "…ICON_ANI)|1".
    /// </summary>
    private string[] Logs() => server.ReceivedCommand("log_add").Select(r => string.Join("|", r.Line.Split('|').Skip(2))).ToArray();

    private T Place<T>(string template) where T : Component
    {
        var o = h.Host.World.Templates.Instantiate(template, parent)!;
        o.SetActive(true);
        return o.GetComponent<T>()!;
    }

    /// <summary>The game rows shown with their picture.</summary>
    private static int Shown(OrderedDictionary<string, SceneObject> rows) =>
        rows.Values.Skip(1).Count(r => r.ActiveSelf && OfferWallRows.Poster(r)?.Texture != null);

    [Fact]
    public void The_strip_shows_animated_icons_in_random_order_and_a_click_logs_and_opens_the_store()
    {
        // A fixed seed keeps the random order the same from run to run.
        WidgetMoreGameAd.Shuffler = () => new Random(3);
        var strip = Place<WidgetMoreGameAd>(MoreGamesTemplates.StripTemplate);
        int games = OfferWallGames.Games.Count;
        Assert.True(h.StepUntil(() => Shown(strip.m_dicRow) == games, 1200), "the strip did not show its games");
        Assert.True(strip.m_item_rowObj.ActiveSelf && strip.m_frame.Owner.ActiveSelf);
        // Both sides are sorted, because the strip shuffles its games and only the set of ids is
        // certain.
        Assert.Equal(OfferWallGames.Games.Select(g => g.StoreId).Order(), strip.m_dicProduct.Values.Order());
        // The first entry is the template row itself, not a game, so it is skipped here as in
        // Shown.
        foreach (var row in strip.m_dicRow.Values.Skip(1))
        {
            var poster = OfferWallRows.Poster(row)!;
            // An animated picture holds its frames side by side: the texture is AnimatedFrames
            // icons wide and one high, and the UV rectangle below shows just one of them.
            Assert.Equal(new System.Numerics.Vector2(OfferWallGames.IconSize * OfferWallGames.AnimatedFrames, OfferWallGames.IconSize), ((WebImage)poster.Texture!).PixelSize);
            Assert.Equal(1f / OfferWallGames.AnimatedFrames, poster.UvRect.XMax - poster.UvRect.XMin, 3);
        }

        var lantern = strip.m_dicRow.Values.First(r => strip.m_dicProduct.GetValueOrDefault(r.Name) == "com.tessellink.lanternloop");
        var soon = strip.m_dicRow.Values.First(r => strip.m_dicProduct.GetValueOrDefault(r.Name)?.StartsWith("ComingSoon", StringComparison.Ordinal) == true);
        // The two clicks that must do nothing, on a coming-soon game and on the template row, go
        // first. Had either worked, a second log line or a second opened link would break the
        // checks below.
        strip.Click_URL(soon);
        strip.Click_URL(strip.m_item_rowObj);
        strip.Click_URL(lantern);
        Assert.True(h.StepUntil(() => Logs().Length == 1, 300));
        // Extra steps after the first log leave time for an unwanted second one to reach the
        // server.
        h.Step(20);
        Assert.Equal([WidgetMoreGameAd.LogNamePrefix + "ICON_ANI)|1"], Logs());
        Assert.StartsWith(OfferWall.PlayStoreDetails + "?id=com.tessellink.lanternloop&referrer=ow_", Assert.Single(Urls.Opened));
    }

    [Fact]
    public void On_a_small_machine_the_strip_shows_still_icons_and_a_press_holds_the_carousel()
    {
        // A machine with little memory gets still icons, one square picture per game instead of a
        // strip of frames.
        WidgetMoreGameAd.SystemMemoryMb = () => 512;
        var strip = Place<WidgetMoreGameAd>(MoreGamesTemplates.StripTemplate);
        Assert.True(h.StepUntil(() => Shown(strip.m_dicRow) == OfferWallGames.Games.Count, 1200));
        Assert.Equal(WidgetMoreGameAd.AD_TYPE.ICON, strip.m_AD_TYPE);
        Assert.All(strip.m_dicRow.Values.Skip(1), r => Assert.Equal(new System.Numerics.Vector2(OfferWallGames.IconSize, OfferWallGames.IconSize), ((WebImage)OfferWallRows.Poster(r)!.Texture!).PixelSize));

        // The first move starts right after the build.
        Assert.True(h.StepUntil(() => strip.m_doScroll, 30));
        // The rows and their positions are copied in mid-move, to be compared once the carousel
        // has moved on by one place.
        var rows = strip.m_dicRow.Values.ToList();
        var before = rows.Select(r => r.LocalPosition).ToList();
        var centring = strip.m_item_table.Owner.GetComponent<CenterOnChild>()!;
        Assert.False(centring.Enabled);
        strip.Press_URL();
        Assert.True(centring.Enabled, "a press lets the table settle on the nearest game");
        // A press freezes the move: after three seconds the strip must still be scrolling and its
        // clock must not have advanced.
        float clock = strip.m_dtNext;
        h.Host.StepSeconds(3);
        Assert.True(strip.m_doScroll);
        Assert.Equal(clock, strip.m_dtNext);
        Assert.True(h.StepUntil(() => !strip.m_doScroll, 600), "the move did not end after the pause");
        Assert.False(centring.Enabled);
        Assert.Equal(strip.m_moveOrigin, strip.m_item_table.Owner.LocalPosition.X);
        // Every row one place to the front, the front one to the back.
        Assert.Equal(before[^1], rows[0].LocalPosition);
        // With positions p0, p1, p2 before the move, row 1 ends at p0, row 2 at p1 and row 0 at
        // p2.
        for (int i = 1; i < rows.Count; i++) Assert.Equal(before[i - 1], rows[i].LocalPosition);
    }

    [Fact]
    public void An_offset_of_the_scroll_panel_goes_to_the_table_after_the_build_and_eases_away_during_a_move()
    {
        WidgetMoreGameAd.SystemMemoryMb = () => 512;
        var strip = Place<WidgetMoreGameAd>(MoreGamesTemplates.StripTemplate);
        var panel = strip.m_item_panel.Owner;
        var table = strip.m_item_table.Owner;
        // Set before the build finishes, so the build has an offset to hand from the panel to the
        // table.
        panel.LocalPosition = new System.Numerics.Vector3(30, 4, 0);
        var rest = table.LocalPosition;
        // The clock reaching the stop time is taken as the sign that the build is done and the
        // first move is due.
        Assert.True(h.StepUntil(() => strip.m_dtNext >= strip.m_stopTime, 1200), "the strip was not built");
        Assert.Equal(System.Numerics.Vector3.Zero, panel.LocalPosition);
        Assert.Equal(rest + new System.Numerics.Vector3(30, 4, 0), table.LocalPosition);

        Assert.True(h.StepUntil(() => strip.m_doScroll, 30));
        panel.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        h.Step();
        // Each step of a move keeps nine tenths of the panel's offset: 10 becomes 9, then 8.1.
        Assert.Equal(9f, panel.LocalPosition.X, 3);
        h.Step();
        Assert.Equal(8.1f, panel.LocalPosition.X, 3);
    }

    [Fact]
    public void With_no_games_the_strip_hides_its_template_but_keeps_its_frame_and_the_panel_shows_the_banner_to_our_page()
    {
        // The server reads its state on its own threads, so the list and version are replaced
        // together under its lock. "0|" is a valid list with no entries.
        lock (server.State.Gate) (server.State.OfferWallList, server.State.OfferWallVersion) = ("0|", "7");
        var strip = Place<WidgetMoreGameAd>(MoreGamesTemplates.StripTemplate);
        var panel = Place<WidgetMoreGameAd_Item>(MoreGamesTemplates.PanelTemplate);
        // Waiting for the stored version as well as the banner shows that the empty list was
        // really received, not merely that the banner is up by default.
        Assert.True(h.StepUntil(() => panel.m_default_banner.ActiveSelf && Net_ST.LOADTEXT(OfferWall.VersionKey, "") == "7", 600));
        h.Step(30);
        Assert.False(strip.m_item_rowObj.ActiveSelf);
        Assert.True(strip.m_frame.Owner.ActiveSelf);
        Assert.Single(strip.m_dicRow);
        // With no games there is nothing to cycle, so the coroutine was either not started or has
        // already ended.
        Assert.True(panel.m_co_Wheel is null or { IsDone: true });
        panel.Click_Default();
        Assert.EndsWith("?referrer=ow_" + G.BuildSettings.UrlEncodedProductName, Assert.Single(Urls.Opened));
    }

    [Fact]
    public void The_panel_of_the_Fennimore_edition_asks_for_its_own_list_and_cycles_until_pressed()
    {
        OfferWall.IsAndroid = () => true;
        G.BuildSettings.PublisherType = PublisherType.Fennimore;
        var panel = Place<WidgetMoreGameAd_Item>(MoreGamesTemplates.PanelTemplate);
        Assert.True(h.StepUntil(() => panel.m_co_Wheel != null, 1200), "the panel did not start its cycle");
        Assert.Equal(["google_vossel"], server.State.OfferWallKeys);
        Assert.Equal(OfferWallGames.Games.Count, Shown(panel.m_dicRow));
        Assert.False(panel.m_default_banner.ActiveSelf);
        // Compared without sorting: unlike the strip, the panel keeps the order of the server's
        // list.
        Assert.Equal(OfferWallGames.Games.Select(g => g.StoreId), panel.m_dicProduct.Values);

        panel.Press_URL();
        // A press ends the cycle, whereas on the strip it only pauses the move.
        Assert.True(panel.m_co_Wheel is null or { IsDone: true });
        panel.Click_URL(panel.m_dicRow["Item_0"]);
        Assert.StartsWith(OfferWall.PlayStoreDetails + "?id=com.tessellink.pebbledrift&", Assert.Single(Urls.Opened));
        h.Step(30);
        // A click on the panel opens the store but sends no log, even after 30 steps.
        Assert.Empty(Logs());

        // The strip of the same edition asks with the plain key; the stored version is shared, so it asks nothing.
        Net_ST.SAVETEXT(OfferWall.VersionKey, "");
        Place<WidgetMoreGameAd>(MoreGamesTemplates.StripTemplate);
        // The count of two includes the panel's earlier request, so the strip's own key is at
        // index 1.
        Assert.True(h.StepUntil(() => server.State.OfferWallKeys.Count == 2, 600));
        Assert.Equal("google", server.State.OfferWallKeys[1]);
    }
}
