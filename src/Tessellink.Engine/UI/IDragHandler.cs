namespace Tessellink.Engine.UI;

/// <summary>
/// Drags: once a press has moved past the drag threshold, the nearest component implementing this on
/// the current touch object or above it (a scroll view above its rows) gets the drag until release.
/// </summary>
public interface IDragHandler
{
    void OnDragStart(PointerInfo e) { }
    void OnDrag(PointerInfo e);
    void OnDragEnd(PointerInfo e) { }
}
