namespace Tessellink.Engine.UI;

/// <summary>A helper object owned by one UI component (a callback list, an anchor) that an object copy
/// must duplicate and point into the copied tree, rather than share with the source.</summary>
internal interface ICopiedPart
{
    ICopiedPart CloneForCopy();
    void Remap(Func<object, object> map);
}
