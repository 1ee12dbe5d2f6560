/*
 * Covers the in-game helpers around the board: tray and map scaling, the centred button row, paid
 * hints, the shop and the free hint video. The scale tests call static functions of GameManager
 * directly, while most others open a stage in InGameFixture and step frames, because hints, popups
 * and the countdown change over several frames. Outside services are replaced through the static
 * delegates of InGameServices, which lets a test count shop openings or choose how a video ends.
 */
using System.Collections;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Social;

namespace Tessellink.Tests.Puzzle;

/// <summary>Paid and free hints, and the tray and map scales.</summary>
public sealed class HintAndLayoutTests
{
    /// <summary>
    /// In the two tall cases the height decides: 12 rows of 40 units have to fit in 300, which
    /// gives 300 / 480 = 0.625, and 11 rows give about 0.682.
    /// </summary>
    [Theory]
    [InlineData(14, 5, 0.76f)]
    [InlineData(15, 5, 0.825f)]
    [InlineData(10, 7, 0.7f)]
    [InlineData(6, 2, 1f)]
    [InlineData(3, 12, 300f / (12 * 40))]
    [InlineData(17, 11, 300f / (11 * 40))]
    public void Tray_scale(int columns, int rows, float scale) =>
        Assert.Equal(scale, GameManager.TrayScaleOf(columns, rows), 4);

    [Theory]
    // Which of three buttons are shown, and the x of each shown one from left to right.
    [InlineData("111", "-192 0 192")]
    [InlineData("110", "-96 96")]
    [InlineData("011", "-96 96")]
    [InlineData("010", "0")]
    public void A_row_of_buttons_stays_centred_on_what_it_shows(string shown, string xs)
    {
        using var host = new HeadlessHost();
        var row = new SceneObject("Buttons");
        // With n buttons shown, the one at place i stands at (i - (n - 1) / 2) * Step. Two buttons
        // give -96 and 96, one gives 0, and hidden buttons take up no place.
        row.AddComponent<CentreShownChildren>().Step = 192;
        // The buttons start at x 500, so a correct x proves that the layout moved them, while y 7
        // must be left alone.
        var buttons = Enumerable.Range(0, 3).Select(i => new SceneObject("B" + i, row) { LocalPosition = new(500, 7, 0) }).ToList();
        for (int i = 0; i < 3; i++) buttons[i].SetActive(shown[i] == '1');
        host.Step();
        Assert.Equal(xs, string.Join(" ", buttons.Where(b => b.ActiveSelf).Select(b => b.LocalPosition.X)));
        Assert.All(buttons.Where(b => b.ActiveSelf), b => Assert.Equal(7, b.LocalPosition.Y));

        // Showing them all again spreads the row out on the next frame.
        foreach (var b in buttons) b.SetActive(true);
        host.Step();
        Assert.Equal("-192 0 192", string.Join(" ", buttons.Select(b => b.LocalPosition.X)));
    }

    /// <summary>
    /// The scale rises by 0.0046875 for each further cell in these cases: from 5 to 9 cells it
    /// gains 4 * 0.0046875 = 0.01875, from 0.925 to 0.94375.
    /// </summary>
    [Theory]
    [InlineData(5, 0.925f)]
    [InlineData(9, 0.94375f)]
    [InlineData(21, 1f)]
    public void Map_scale_grows_with_the_larger_extent(int extent, float scale)
    {
        var stage = new StageInfo();
        for (int x = 0; x < extent; x++) stage.MapInfo[new MapPoint(x, 0)] = 1;
        // One cell in a second row makes the map extent cells wide and 2 high, so the width is the
        // larger extent.
        stage.MapInfo[new MapPoint(0, 1)] = 13;
        Assert.Equal(scale, GameManager.MapScaleOf(stage), 4);
    }

    [Fact]
    public void A_paid_hint_shows_its_piece_over_its_map_cells_and_the_last_hides_the_button()
    {
        using var f = new InGameFixture();
        f.Open(1, 22);
        // Stage 22 lies in the range with decoys. A decoy has no place on the map, so there is no
        // hint for it.
        int pieces = f.Stage.PieceInfo.Keys.Count(k => k != StageInfo.DecoyPieceId);
        Assert.Equal(pieces, f.Manager.m_hintList.Count);
        Net_ST.I.INVEN_HINT = 10;
        f.Manager.GetHint();
        Assert.Equal(9, Net_ST.I.INVEN_HINT);
        Assert.Equal("9", InGameFixture.Saved("hint"));
        Assert.Contains("\"Data\":\"7#0#1\"", InGameFixture.Saved("achiev_info"));
        var group = f.Manager.m_hintControllerPool!.GetDirectComponent<BlockController>(0)!;
        Assert.True(group.Owner.ActiveSelf);
        // GetHint takes the shown piece out of m_hintList, so the shown id is the one real piece
        // without an entry. Single also fails if more than one was taken out.
        int shownId = f.Stage.PieceInfo.Keys.Where(k => k != StageInfo.DecoyPieceId).Single(k => f.Manager.m_hintList.All(h => h.Id != k));
        // CellAt uses the same order as the entries of MapInfo, so an entry's position in the
        // dictionary is its cell index.
        var mapCells = f.Stage.MapInfo.Select((kv, i) => (kv.Value, i)).Where(p => p.Value == shownId).Select(p => f.Manager.m_mapController!.CellAt(p.i)!.Owner.Position).ToList();
        Assert.Equal(mapCells.Count, group.BlockCount());
        Assert.Equal(1.5f, group.Owner.LocalScale.X, 3);
        // Right after the call the group is enlarged to 1.5. The positions are compared only once
        // this time has passed and the squares lie on their map cells.
        f.Host.StepSeconds(0.4);
        for (int i = 0; i < group.BlockCount(); i++)
            Assert.Contains(mapCells, p => System.Numerics.Vector3.Distance(p, group.CellAt(i)!.Owner.Position) < 1e-4f);
        // Starts at 1 because one hint has been used already.
        for (int i = 1; i < pieces; i++) f.Manager.GetHint();
        Assert.Equal(10 - pieces, Net_ST.I.INVEN_HINT);
        Assert.False(f.Manager.m_HintButton!.ActiveSelf);
        // With no piece left to show, a further call must not cost a hint.
        f.Manager.GetHint();
        Assert.Equal(10 - pieces, Net_ST.I.INVEN_HINT);
    }

    [Fact]
    public void A_hint_breathes_in_and_out_over_the_map_and_marks_its_piece_in_the_tray()
    {
        using var f = new InGameFixture();
        f.Open(1, 22);
        Net_ST.I.INVEN_HINT = 10;
        Assert.All(f.Manager.TrayPieces, t => Assert.False(Outlined(t)));
        f.Manager.GetHint();
        var group = f.Manager.m_hintControllerPool!.GetDirectComponent<BlockController>(0)!;
        int shownId = f.Stage.PieceInfo.Keys.Where(k => k != StageInfo.DecoyPieceId).Single(k => f.Manager.m_hintList.All(h => h.Id != k));

        // The hint's squares keep fading between two alphas for as long as it shows; they never settle opaque.
        var seen = new List<float>();
        // The 240 frames are judged in parts: the first 60 are left out of the range checks, and
        // the last 60 must still hold more than ten different alphas, which a fade that has
        // stopped would not.
        for (int frame = 0; frame < 240; frame++)
        {
            f.Host.Step();
            seen.Add(group.CellAt(0)!.m_BlockMesh!.m_ColorObj!.Alpha);
        }
        Assert.InRange(seen.Skip(60).Min(), BoardTemplates.HintAlphaLow - 0.01f, BoardTemplates.HintAlphaLow + 0.1f);
        Assert.InRange(seen.Skip(60).Max(), BoardTemplates.HintAlphaHigh - 0.1f, BoardTemplates.HintAlphaHigh + 0.01f);
        Assert.True(seen.Skip(180).Distinct().Count() > 10, "the hint stopped fading");

        // Tray pieces follow the order of PieceInfo with the decoy included, so the index is taken
        // from the full dictionary.
        int trayIndex = f.Stage.PieceInfo.IndexOf(shownId);
        for (int i = 0; i < f.Manager.TrayPieces.Count; i++) Assert.Equal(i == trayIndex, Outlined(f.Manager.TrayPieces[i]));
    }

    /// <summary>
    /// The count is tested first because All is true for an empty sequence, which would report a
    /// piece without cells as outlined.
    /// </summary>
    private static bool Outlined(BlockController piece) =>
        piece.BlockCount() > 0 && Enumerable.Range(0, piece.BlockCount()).All(i => piece.CellAt(i)!.m_BlockMesh!.m_OutLine!.Owner.ActiveSelf);

    [Fact]
    public void Without_hints_the_hint_button_opens_the_shop_and_pays_nothing()
    {
        using var f = new InGameFixture();
        int shops = 0;
        // Stands in for the real shop and returns an object under the given parent, so that the
        // caller has something open to wait for.
        InGameServices.OpenShop = (parent, _) => { shops++; return new SceneObject("Shop", parent); };
        f.Open(1, 3);
        Net_ST.I.INVEN_HINT = 0;
        f.Manager.GetHint();
        Assert.Equal(1, shops);
        Assert.Equal(0, Net_ST.I.INVEN_HINT);
        Assert.True(f.Manager.m_isStopped);
    }

    [Fact]
    public void The_shop_button_opens_the_packaged_shop_and_the_countdown_waits_for_it()
    {
        using var f = new InGameFixture();
        ShopTemplates.Register(f.Game.World);
        f.Open(1, 3);

        f.Manager.Show_ShopPopup();

        var shop = f.Game.World.FindComponent<ScriptPopupShopLite>();
        Assert.NotNull(shop);
        Assert.True(f.Manager.m_isStopped);
        // Nothing tells the manager that the shop has closed: destroying it is enough, and the
        // countdown runs again within three frames.
        shop!.Owner.Destroy();
        f.Host.Step(3);
        Assert.False(f.Manager.m_isStopped);
    }

    public static TheoryData<string> VideoEndings => ["granted", "cancelled", "throws"];

    [Theory]
    [MemberData(nameof(VideoEndings))]
    public void The_free_hint_video_restores_the_countdown_however_it_ends(string ending)
    {
        using var f = new InGameFixture();
        string? place = null;
        // The lambda notes the place text and returns a scripted video that ends as the case
        // demands.
        InGameServices.ShowRewardVideo = (result, p) => { place = p; return Video(result, ending); };
        f.Open(1, 3);
        Net_ST.I.INVEN_HINT = 2;
        f.Manager.FreeItemButtonClick();
        // Both flags change within the click itself, before any frame has run.
        Assert.True(f.Manager.m_ad_playing);
        Assert.False(GlobalInputManager.AppPauseCheck);
        // Five frames cover the two waits of the video and the work that follows it.
        f.Host.Step(5);
        Assert.Equal("인게임 무료 힌트 아이템 획득 버튼", place);
        Assert.False(f.Manager.m_ad_playing);
        Assert.True(GlobalInputManager.AppPauseCheck);
        bool granted = ending == "granted";
        Assert.Equal(granted ? 3 : 2, Net_ST.I.INVEN_HINT);
        var popups = f.Manager.m_PopupParent;
        // A message popup appears for each of the three endings, but the bonus popup and the extra
        // hint only when the reward was granted.
        Assert.NotNull(popups.Find("PopupOk"));
        Assert.Equal(granted, popups.GetComponentInChildren<StageBonusPopup>() != null);
        if (granted) Assert.Contains("\"Data\":\"8#0#1\"", InGameFixture.Saved("achiev_info"));
    }

    private static IEnumerator Video(Action<bool> result, string ending)
    {
        yield return null;
        // Throws before result is called, so the flags can only be restored if the manager handles
        // a failing routine as well as the callback.
        if (ending == "throws") throw new InvalidOperationException("the ad unit broke");
        yield return null;
        result(ending == "granted");
    }
}
