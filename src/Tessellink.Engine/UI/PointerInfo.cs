using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>What a pointer event handler is told.</summary>
public sealed class PointerInfo
{
    /// <summary>The pointer in the root's reference space (y up, origin at the centre).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>The pointer in window pixels (y down, origin top left).</summary>
    public Vector2 WindowPosition { get; internal set; }
    /// <summary>For a drag step: the move since the last step, in reference units.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The move since the press, in window pixels (the unit of drag and paging thresholds).</summary>
    public Vector2 TotalWindowDelta { get; internal set; }
    /// <summary>The object the event is sent to.</summary>
    public SceneObject? Target { get; internal set; }
    public UiRoot Root { get; internal set; } = null!;
}
