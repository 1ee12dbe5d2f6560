using System.Numerics;

namespace Tessellink.Engine.UI;

public enum DrawItemKind { Sprite, Texture, Label, Mesh }

/// <summary>
/// One thing the renderer draws, in order. Positions are in the root's reference space (720 x 1280,
/// origin at the centre, y up); <see cref="DrawList"/> maps them to window pixels.
/// <list type="bullet">
/// <item>Sprite: a quad textured by <see cref="SpriteName"/> of atlas <see cref="Atlas"/> over <see cref="Uv"/>.</item>
/// <item>Texture: a quad textured by <see cref="Texture"/> (a handle) or the packaged image <see cref="TexturePath"/>.</item>
/// <item>Label: <see cref="Text"/> laid out in the quad; the label's settings are on <see cref="Source"/>.</item>
/// <item>Mesh: <see cref="Mesh"/>, whose vertices are in the widget's space, mapped by <see cref="LocalToRoot"/>.</item>
/// </list>
/// Texture coordinates count v from the bottom of the image (0 bottom, 1 top); the renderer flips once.
/// Colours are straight alpha with the panel's alpha already multiplied in.
/// </summary>
public sealed class DrawItem
{
    public DrawItemKind Kind { get; internal set; }
    public Widget Source { get; internal set; } = null!;
    public int PanelDepth { get; internal set; }
    public int WidgetDepth { get; internal set; }

    public Vector2 BottomLeft { get; internal set; }
    public Vector2 TopLeft { get; internal set; }
    public Vector2 TopRight { get; internal set; }
    public Vector2 BottomRight { get; internal set; }
    public UiRect Uv { get; internal set; }
    public UiColor Color { get; internal set; }

    /// <summary>The clipping rectangle in reference space; <see cref="UiRect.Unbounded"/> when nothing clips.</summary>
    public UiRect Clip { get; internal set; }

    public string? Atlas { get; internal set; }
    public string? SpriteName { get; internal set; }
    public string? TexturePath { get; internal set; }
    public object? Texture { get; internal set; }
    public LabelLayout? Text { get; internal set; }
    public UiMesh? Mesh { get; internal set; }
    public Matrix4x4 LocalToRoot { get; internal set; }

    /// <summary>The quad's bounding rectangle in reference space.</summary>
    public UiRect Bounds => UiRect.Bounding([BottomLeft, TopLeft, TopRight, BottomRight]);
}
