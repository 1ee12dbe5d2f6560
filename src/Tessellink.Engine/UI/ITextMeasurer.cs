namespace Tessellink.Engine.UI;

/// <summary>Text metrics for laying labels out. The desktop build supplies one backed by its shaping;
/// headless runs use <see cref="SimpleTextMeasurer"/>, so layout stays the same on every machine.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of a piece of text at a font size, in reference units.</summary>
    float MeasureWidth(string text, int fontSize);

    /// <summary>The distance between two lines' baselines at a font size.</summary>
    float LineHeight(int fontSize);
}
