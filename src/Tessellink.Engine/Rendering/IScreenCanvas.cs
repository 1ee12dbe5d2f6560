using System.Drawing;
using System.Numerics;

namespace Tessellink.Engine;

/// <summary>What a host lets a <see cref="IScreenRenderer"/> draw with, in reference-screen units
/// (origin top left, y down).</summary>
public interface IScreenCanvas
{
    /// <summary>The reference screen's size.</summary>
    Vector2 Size { get; }

    void FillRectangle(RectangleF area, Color color);
}
