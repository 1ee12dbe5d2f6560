using Tessellink.Engine.UI;

namespace Tessellink.Puzzle;

/// <summary>The touch target of a board cell (its first child): relays press and release to the cell.</summary>
public sealed class CellTouchTarget : UiBehaviour, IPointerHandler
{
    private BlockObject? Cell => Owner.Parent?.GetComponent<BlockObject>();

    void IPointerHandler.OnPointerDown(PointerInfo e) => Cell?.OnPointerDown();

    void IPointerHandler.OnPointerUp(PointerInfo e) => Cell?.OnPointerUp();
}
