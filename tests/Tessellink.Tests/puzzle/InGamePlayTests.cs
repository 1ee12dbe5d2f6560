/*
 * Plays stages through the same pointer events a user would cause and checks the board after each
 * step. A test opens a stage, presses a tray piece, drags the board copy of that piece and
 * releases it; the drop either snaps onto the map or starts a flight back to the tray. Pieces and
 * TrayPieces share one index, and a tray copy stays disabled while its board piece is out. The
 * clear depends on map cells being covered by placed pieces, so the fit and cover tests are also
 * checked by themselves. The remaining tests look at board generation, the title and the back key.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Lobby;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Tests.Puzzle;

/// <summary>A stage played by pointer events: pick up, drag, drop, snap, fly back, clear.</summary>
public sealed class InGamePlayTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 1024)]
    public void A_stage_played_by_pointer_reaches_the_clear_popup(int width, int height)
    {
        // A tall and a wide window are used because pointer positions are in window pixels and
        // must be converted correctly for both shapes.
        using var f = new InGameFixture(window: new Vector2(width, height));
        f.Open(1, 3);
        f.PlayToClear();
        Assert.False(f.Manager.m_canTouchBlock);
        Assert.True(f.Manager.m_alreadyShownGameEndCheck);
        // The popup becomes active before its status is ok, so this second wait is needed. Its
        // result is checked by the next line.
        f.Host.StepUntil(() => f.ClearPopup.m_status_ok, 300);
        Assert.True(f.ClearPopup.m_status_ok);
        Assert.Contains(InGameSounds.Sound_Effect_BlockOn, f.Sounds);
        Assert.Contains(InGameSounds.Sound_Effect_Clear, f.Sounds);
        Assert.Equal(3, f.ClearPopup.LastResult!.NowStarCount);
    }

    [Fact]
    public void Empty_map_cells_are_opaque_dark_squares_of_sprite_0_with_their_overlay_off()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        var cells = Enumerable.Range(0, f.Stage.MapInfo.Count).Select(i => f.Manager.m_mapController!.CellAt(i)!).ToList();
        Assert.NotEmpty(cells);
        Assert.All(cells, cell =>
        {
            var square = cell.m_BlockMesh!.m_ColorObj!;
            Assert.Equal(0, cell.m_BlockMesh.m_Color);
            Assert.Equal("0", square.SpriteName);
            Assert.Equal(UiColor.FromBytes(41, 39, 64, 255), square.Color);
            Assert.False(cell.GetComponent<MapBlockAlphaController>()!.m_AlphaImg!.Owner.ActiveSelf);
        });
        // A colour on the same cell is drawn untinted.
        cells[0].m_BlockMesh!.SetColor(5);
        Assert.Equal(UiColor.White, cells[0].m_BlockMesh!.m_ColorObj!.Color);
    }

    [Fact]
    public void A_drop_snaps_the_first_cell_onto_its_map_cell_and_tags_the_piece_placed()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        var target = f.MapCellOfPiece(0).Owner.Position;
        var press = f.PressTray(0);
        // Off by a third of a cell: still over the same cells, and the drop snaps exactly.
        var off = target + new Vector3(GlobalDefine.NormalBlockSize * 0.3f * f.Root.Owner.LossyScale.X, 0, 0);
        var end = f.DragPieceTo(0, press, off);
        // The fit is known during the drag and has to be read before the release.
        Assert.True(f.Manager.m_isCanMoveNearMapBlock);
        f.Release(end);
        var piece = f.Manager.Pieces[0];
        Assert.Equal(GlobalDefine.MovedBlockTag, piece.CellAt(0)!.Owner.Tag);
        // Compares with the target and not with the shifted drop point: the 0.3 block offset must
        // be gone.
        Assert.True(Vector3.Distance(target, piece.CellAt(0)!.Owner.Position) < 1e-4f);
        Assert.False(f.Manager.TrayPieces[0].IsEnable);
        var burst = piece.CellAt(0)!.Owner.Children[BlockObject.ParticleChildIndex].GetComponent<CellParticle>()!;
        Assert.Equal(1, burst.PlayCount);
        Assert.True(burst.m_Chips!.IsPlaying && burst.m_Sparks!.IsPlaying);
        // The burst is short: both particle systems have to stop by themselves within a second.
        f.Host.StepSeconds(1);
        Assert.False(burst.m_Chips.IsPlaying || burst.m_Sparks.IsPlaying);
    }

    [Fact]
    public void A_bad_drop_flies_back_and_the_tray_copy_comes_back_only_on_arrival()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        var press = f.PressTray(0);
        var piece = f.Manager.Pieces[0];
        Assert.True(piece.Owner.ActiveSelf);
        // This point is off the map, so the piece cannot fit there.
        var end = f.DragPieceTo(0, press, f.Root.ReferenceToWorld(new Vector2(300, 560)));
        Assert.False(f.Manager.m_isCanMoveNearMapBlock);
        f.Release(end);
        Assert.Contains(InGameSounds.Sound_Effect_BlockOff, f.Sounds);
        Assert.NotNull(piece.m_nowMoveRoutine);
        // While the piece flies, the tray copy must stay disabled, or the same piece could be seen
        // and taken twice.
        Assert.False(f.Manager.TrayPieces[0].IsEnable);
        // Arrival is recognised by the board piece being switched off; by then the tray copy must
        // be enabled again and the piece back to its unplaced tag.
        Assert.True(f.Host.StepUntil(() => !piece.Owner.ActiveSelf, 120));
        Assert.True(f.Manager.TrayPieces[0].IsEnable);
        Assert.Equal(GlobalDefine.BlockTag, piece.m_tag);
    }

    [Fact]
    public void Picking_a_placed_piece_up_frees_its_cells_and_a_piece_over_a_placed_one_does_not_fit()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        f.Place(0);
        var placed = f.Manager.Pieces[0];
        var under = f.Manager.Board.MapCellAt(placed.CellAt(0)!.Owner.Position)!;
        Assert.True(under.CheckRaycastToMovedBlock());

        // A second piece held over the first one's cell does not fit, yet still reports that cell's overlay.
        var press = f.PressTray(1);
        var second = f.Manager.Pieces[1];
        // Moves the piece directly, without a drag, so that exactly the first cells of both pieces
        // coincide.
        second.SetPositionToNearMapBlock(placed.CellAt(0)!.Owner.Position);
        var list = second.CheckRaycast(out bool fits);
        Assert.False(fits);
        Assert.Contains(under.GetComponent<MapBlockAlphaController>()!, list);
        // Takes the piece far from the map before the release, so the drop fails and it returns to
        // the tray.
        second.MovePosition(0, 2000);
        f.Host.Step();
        f.Release(press);
        Assert.True(f.Host.StepUntil(() => !second.Owner.ActiveSelf, 200));

        // Pressing the placed piece again picks it up and frees the map cell.
        var at = f.WindowOf(placed.CellAt(0)!.Owner.Position);
        f.Host.World.Input.PostPointer(PointerPhase.Down, at);
        f.Host.Step();
        // The id is the piece's index, so 0 means that the first piece is held; -1 stands for
        // none.
        Assert.Equal(0, f.Manager.m_movePieceId);
        Assert.False(under.CheckRaycastToMovedBlock());
        f.Release(at);
    }

    /// <summary>
    /// The situations that the theory below sets up beneath one cell of a held piece.
    /// </summary>
    public enum Under { FreeMapCell, PlacedPiece, BlockingCell, Nothing, PlacedPieceMovedAway }

    [Theory]
    // What lies under a held piece's cell: does it fit, is the map cell's overlay returned, and does that
    // map cell pass the cover test of the clear.
    [InlineData(Under.FreeMapCell, true, true, false)]
    [InlineData(Under.PlacedPiece, false, true, true)]
    [InlineData(Under.BlockingCell, false, false, true)]
    [InlineData(Under.Nothing, false, false, false)]
    // A placed piece moved off without a tag change no longer covers the cell it left.
    [InlineData(Under.PlacedPieceMovedAway, true, true, false)]
    public void The_fit_and_cover_tests_of_a_cell(Under under, bool fits, bool overlay, bool covered)
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        Assert.Equal(0, SceneMain.m_GamePlayed);
        var mapCell = f.MapCellOfPiece(0);
        var target = mapCell.Owner.Position;
        if (under is Under.PlacedPiece or Under.PlacedPieceMovedAway)
        {
            f.Place(0);
            Assert.True(mapCell.CheckRaycastToMovedBlock());
            // The piece keeps its placed tag and only its position changes, by 50 block sizes.
            // Cover must therefore depend on where the piece is, not on its tag alone.
            if (under == Under.PlacedPieceMovedAway) f.Manager.Pieces[0].Owner.Position += new Vector3(50 * GlobalDefine.NormalBlockSize, 0, 0);
        }
        if (under == Under.BlockingCell)
        {
            // Colour and tag are both set on the map cell itself, so it counts as covered with no
            // piece on it, and it offers no overlay to a held piece.
            mapCell.SetColor(StageInfo.BlockingCell);
            mapCell.Owner.Tag = GlobalDefine.MovedBlockTag;
        }
        // Shifts the target 80 block sizes up, beyond all map cells, while the cover test below
        // still asks the original cell.
        if (under == Under.Nothing) target += new Vector3(0, 80 * GlobalDefine.NormalBlockSize, 0);

        // Piece 1 is held because piece 0 may already be the placed one.
        var held = f.Manager.Pieces[1];
        held.SetPositionToNearMapBlock(target);
        var found = held.CellAt(0)!.CheckRaycastToMap(out bool result);
        Assert.Equal(fits, result);
        Assert.Equal(overlay, found != null);
        if (found != null) Assert.Same(mapCell.GetComponent<MapBlockAlphaController>(), found);
        Assert.Equal(covered, mapCell.CheckRaycastToMovedBlock());
    }

    [Fact]
    public void A_controller_counts_its_active_cells()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        var map = f.Manager.m_mapController!;
        Assert.Equal(f.Stage.MapInfo.Count, map.BlockCount());
        // The count equals the number of active cells, so the last index is count - 1, and it has
        // to be worked out before that cell is switched off.
        map.CellAt(map.BlockCount() - 1)!.Owner.SetActive(false);
        Assert.Equal(f.Stage.MapInfo.Count - 1, map.BlockCount());
        Assert.Equal(0, map.DisableAllBlocks().BlockCount());
    }

    [Fact]
    public void A_press_on_a_greyed_tray_cell_takes_the_nearest_free_piece()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        f.Place(0);
        var at = f.WindowOf(f.Manager.TrayPieces[0].CellAt(0)!.Owner.Position);
        f.Host.World.Input.PostPointer(PointerPhase.Down, at);
        f.Host.Step();
        Assert.NotEqual(-1, f.Manager.m_movePieceId);
        // Piece 0 is already on the map and its tray copy disabled, so the press must pass to
        // another piece instead of being lost.
        Assert.NotEqual(0, f.Manager.m_movePieceId);
        // The touch is handed over as well: the event system now holds the chosen piece's first
        // cell, so the drag and release that follow go to that piece.
        Assert.Same(f.Manager.TrayPieces[f.Manager.m_movePieceId].CellAt(0)!.Owner.Children[0], f.Root.Events.TouchObject);
        f.Release(at);
        Assert.Equal(-1, f.Manager.m_movePieceId);
    }

    [Fact]
    public void Return_all_sends_placed_and_dragged_pieces_back()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        f.Place(0);
        // Piece 1 is pressed and not released, so the call below meets one placed piece and one
        // still held.
        f.PressTray(1);
        f.Manager.UnloadAll();
        Assert.True(f.Host.StepUntil(() => f.Manager.Pieces.All(p => !p.Owner.ActiveSelf), 200));
        Assert.All(f.Manager.TrayPieces, t => Assert.True(t.IsEnable));
    }

    [Fact]
    public void Chapter_one_swaps_the_boards_of_stages_2_and_17_and_keeps_the_chosen_number()
    {
        using var f = new InGameFixture();
        f.Open(1, 2);
        // Generates stage 17 separately and compares seeds, which shows that choosing stage 2
        // builds the board of 17. The name still ends in the chosen 2.
        var generated = new MapCreator { Log = null }.Generate(ChapterList.GetChapter(1)!, 17);
        Assert.Equal(generated.Seed, f.Stage.Seed);
        Assert.EndsWith("- 2", f.Stage.StageName);
        // The swap works both ways, 2 to 17 and 17 to 2, and other numbers map to themselves. In
        // chapter 2 even 17 is unchanged.
        Assert.Equal((17, 2, 5), (GameManager.GeneratedStageOf(1, 2), GameManager.GeneratedStageOf(1, 17), GameManager.GeneratedStageOf(1, 5)));
        Assert.Equal(17, GameManager.GeneratedStageOf(2, 17));
    }

    [Fact]
    public void The_title_shows_the_translated_chapter_key_and_the_number_part()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        // The chapter name "Chapter_1 1" is split at the space: the first part is the key to
        // translate, and the second goes in front of the stage number.
        Assert.Equal("1 - 3", f.Manager.m_MapIdObject!.Text);
        Assert.Equal(STM.I.Trans("Chapter_1"), f.Manager.m_MapNameObject!.Text);
    }

    [Fact]
    public void The_back_key_opens_the_main_menu_question_whose_yes_leaves_for_the_main_menu()
    {
        using var f = new InGameFixture();
        f.Open(1, 3);
        f.Manager.OnBackKeyClicked();
        var popups = f.Manager.m_PopupParent;
        // The popup layer has children of its own, so an open popup is recognised by one child
        // more than that constant.
        Assert.Equal(GameManager.PopupLayerOwnChildren + 1, popups.Children.Count);
        f.Host.Step();
        Assert.True(f.Manager.m_isStopped);
        f.Manager.OnBackKeyClicked();
        // A second back key while the question is open must not stack another one.
        Assert.Equal(GameManager.PopupLayerOwnChildren + 1, popups.Children.Count);
        f.Manager.CallBack("ok_메인화면|x");
        f.Host.Step();
        // The fixture records scene switches in a list instead of performing them, so exactly one
        // switch must have been asked for.
        Assert.Equal(["MainMenu"], f.Switches);
    }
}
