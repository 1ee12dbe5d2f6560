using System.Numerics;

namespace Tessellink.Engine.UI;

/// <summary>
/// Makes its object a target of pointer events. The hit area is the widget on the same object (and its
/// depth orders it), or, on an object with no widget, <see cref="Center"/> and <see cref="Size"/> at
/// <see cref="Depth"/>. Switching the component off takes the area out of hit testing. Widgets of a
/// clipping panel are hit only inside the clip.
/// </summary>
public sealed class TouchCollider : UiBehaviour
{
    public Vector2 Center { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    public int Depth { get; set; }

    public Widget? Widget => Owner.GetComponent<Widget>();

    internal int HitDepth => Widget?.Depth ?? Depth;

    internal UiRect LocalArea => Widget?.LocalRect ?? UiRect.FromCenter(Center, Size);
}
