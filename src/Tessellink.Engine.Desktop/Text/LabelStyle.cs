/*
 * Carries a label's shadow and outline settings to LabelRasterizer as one value, compared field by
 * field.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>The effects a label is rasterised with.</summary>
public readonly record struct LabelStyle(bool Shadow, bool Outline, UiColor EffectColor, Vector2 EffectDistance)
{
    /// <summary>
    /// Leaves out the label's own colour, which multiplies the finished bitmap when drawn.
    /// </summary>
    public static LabelStyle Of(Label label) => new(label.Shadow, label.Outline, label.EffectColor, label.EffectDistance);
}
