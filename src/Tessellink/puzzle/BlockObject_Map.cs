namespace Tessellink.Puzzle;

/// <summary>A cell of the target shape. Presses on it do nothing.</summary>
public class BlockObject_Map : BlockObject
{
    public override void OnPointerDown()
    {
    }

    public override void OnPointerUp()
    {
    }
}
