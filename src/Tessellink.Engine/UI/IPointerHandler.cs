namespace Tessellink.Engine.UI;

/// <summary>
/// Pointer events of one object, sent to every enabled component of the object hit that implements
/// this (implement only the ones needed). Down goes to the object under the pointer, which becomes the
/// current touch object; Up and Click go to the current touch object, Click only when the pointer is
/// released over it and no drag handler took the move; Enter and Exit follow the object under the pointer.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerInfo e) { }
    void OnPointerUp(PointerInfo e) { }
    void OnPointerEnter(PointerInfo e) { }
    void OnPointerExit(PointerInfo e) { }
    void OnPointerClick(PointerInfo e) { }
}
