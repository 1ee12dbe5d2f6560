namespace Tessellink.Engine.UI;

/// <summary>A component that places its children (grids, tables); the root runs a pending reposition
/// before anchors are placed and before hit testing and drawing.</summary>
internal interface ILayoutGroup
{
    bool RepositionNow { get; }
    void Reposition();
}
