namespace Tessellink.Engine.UI;

/// <summary>A stretch of text in one mark-up colour (white where no colour is set); the label's own colour
/// multiplies it when drawn. <see cref="X"/> and <see cref="Width"/> place it within its line.</summary>
public sealed record TextRun(string Text, UiColor Color, float X = 0, float Width = 0);
