using Tessellink.Engine.UI;

namespace Tessellink.Engine.Desktop;

/// <summary>Label metrics from the real shaping, so that wrapping and alignment match what is drawn.
/// Lines are one font size apart, as the headless measurer has them, so layouts keep their heights.</summary>
public sealed class SkiaTextMeasurer(TextShaper shaper) : ITextMeasurer
{
    public TextShaper Shaper { get; } = shaper;

    public float MeasureWidth(string text, int fontSize) => text.Length == 0 ? 0 : Shaper.Shape(text).Width * fontSize;

    public float LineHeight(int fontSize) => fontSize;
}
