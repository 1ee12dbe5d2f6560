namespace Tessellink.Engine.UI;

/// <summary>One laid-out line of a label: its runs, and where it sits in the label's own space (x of its
/// left end, y of its top; y up).</summary>
public sealed record LabelLine(IReadOnlyList<TextRun> Runs, float X, float Top, float Width, float Height)
{
    public string Text => string.Concat(Runs.Select(r => r.Text));
}
