namespace Tessellink.Engine;

/// <summary>
/// A component that holds references to scene objects or components inside its own helper objects
/// (callback lists, anchors), where the member-by-member copy cannot see them. After a copy's fields
/// are pointed into the copied tree, <see cref="RemapCopiedReferences"/> runs with a map that gives the
/// copy of any object of the source tree and returns every other object unchanged.
/// </summary>
public interface IRemapOnCopy
{
    void RemapCopiedReferences(Func<object, object> map);
}
