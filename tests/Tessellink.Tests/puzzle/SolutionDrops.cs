using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Puzzle;

namespace Tessellink.Tests.Puzzle;

/// <summary>
/// The open stage played as a player plays it: every real piece pressed in the tray, dragged in a few
/// frames until its first cell lies over its own cell of the solution, and let go there. The benchmarks
/// compile this file too.
/// </summary>
internal static class SolutionDrops
{
    /// <param name="step">Runs one frame (the caller's host, with its own pacing).</param>
    public static void DropEveryPiece(World world, GameManager gm, UiRoot root, Action step)
    {
        var stage = GameInfo.CurrentMapData ?? throw new InvalidOperationException("No stage is open.");
        Vector2 WindowOf(Vector3 at)
        {
            var local = root.Owner.InverseTransformPoint(at);
            return root.ReferenceToWindow(new Vector2(local.X, local.Y));
        }
        var ids = stage.PieceInfo.Keys.ToList();
        for (int index = 0; index < ids.Count; index++)
        {
            if (ids[index] == StageInfo.DecoyPieceId) continue;
            int cell = stage.MapInfo.Select((kv, i) => (kv.Value, i)).First(p => p.Value == ids[index]).i;
            var target = gm.m_mapController!.CellAt(cell)!.Owner.Position;
            var press = WindowOf(gm.TrayPieces[index].CellAt(0)!.Owner.Position);
            world.Input.PostPointer(PointerPhase.Down, press);
            step();
            var end = press + (WindowOf(target) - WindowOf(gm.Pieces[index].CellAt(0)!.Owner.Position));
            for (int k = 1; k <= 4; k++)
            {
                world.Input.PostPointer(PointerPhase.Move, Vector2.Lerp(press, end, k / 4f));
                step();
            }
            world.Input.PostPointer(PointerPhase.Up, end);
            step();
        }
    }

    /// <summary>The clear popup is up and takes taps; a bonus popup announced before it (a gift stage, a decoy left) is closed.</summary>
    public static bool ClearShown(GameManager gm)
    {
        gm.m_PopupParent.GetComponentInChildren<StageBonusPopup>()?.OnClose();
        var popup = gm.GameClearPopupTempObject!.GetComponent<GameClearPopup>()!;
        return popup.Owner.ActiveSelf && popup.m_status_ok;
    }
}
