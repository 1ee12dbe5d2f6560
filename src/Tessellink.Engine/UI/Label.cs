using System.Numerics;

namespace Tessellink.Engine.UI;

public enum TextAlignment { Left, Center, Right }

public enum TextOverflow
{
    /// <summary>Smaller font sizes are tried until the text fits the widget and the line limit.</summary>
    ShrinkContent,
    /// <summary>Lines past the widget's height or the line limit are cut off.</summary>
    ClampContent,
    /// <summary>No wrapping: the widget takes the size of the text.</summary>
    ResizeFreely,
    /// <summary>Wrapped at the widget's width; the height follows the text.</summary>
    ResizeHeight,
}

/// <summary>
/// A widget showing text. Lines wrap at the widget's width; the pivot's vertical side decides whether
/// the text sits at the top, middle or bottom, <see cref="Alignment"/> the horizontal side.
/// <para>
/// Mark-up: unless <see cref="Literal"/>, colour tags of <see cref="Markup"/> colour parts of the text.
/// Text that comes from players or the server goes in a literal label, or through
/// <see cref="Markup.Escape"/> when it sits inside the game's own marked-up text.
/// </para>
/// <para>
/// Metrics come from the root's <see cref="ITextMeasurer"/>; the renderer shapes and draws the laid-out
/// lines, with the shadow and outline effects in <see cref="EffectColor"/>.
/// </para>
/// </summary>
public sealed class Label : Widget
{
    private string _text = "";
    private LabelLayout? _layout;
    private LayoutKey _layoutKey;
    private int _changeCount;

    public string Text { get => _text; set => _text = value ?? ""; }
    public int FontSize { get; set; } = 20;
    public TextAlignment Alignment { get; set; }
    public TextOverflow Overflow { get; set; } = TextOverflow.ShrinkContent;
    /// <summary>The most lines shown; 0 for no limit.</summary>
    public int MaxLines { get; set; }
    /// <summary>Extra space between lines.</summary>
    public float LineSpacing { get; set; }
    /// <summary>The text is shown as it is: brackets are never read as mark-up.</summary>
    public bool Literal { get; set; }
    public bool Shadow { get; set; }
    public bool Outline { get; set; }
    public UiColor EffectColor { get; set; } = UiColor.Black;
    public Vector2 EffectDistance { get; set; } = new(1, 1);

    /// <summary>The layout for the current settings, made again when any of them changed.</summary>
    public LabelLayout Layout
    {
        get
        {
            var measurer = UiRoot.For(Owner)?.TextMeasurer ?? SimpleTextMeasurer.Instance;
            var key = new LayoutKey(_text, FontSize, Alignment, Overflow, MaxLines, LineSpacing, Literal, Pivot, measurer, _changeCount,
                Overflow == TextOverflow.ResizeFreely ? 0 : Width, Overflow is TextOverflow.ResizeFreely or TextOverflow.ResizeHeight ? 0 : Height);
            if (_layout == null || key != _layoutKey)
            {
                _layout = Build(measurer);
                _layoutKey = key;
            }
            return _layout;
        }
    }

    /// <summary>The text as shown: mark-up removed, lines as wrapped and cut.</summary>
    public string PrintedText => Layout.PrintedText;

    /// <summary>Forces a new layout (a measurer whose fonts changed).</summary>
    public override void MarkChanged() => _changeCount++;

    public override void MakePixelPerfect()
    {
        var old = Overflow;
        Overflow = TextOverflow.ResizeFreely;
        _ = Layout;
        Overflow = old;
    }

    private LabelLayout Build(ITextMeasurer m)
    {
        IReadOnlyList<TextRun> runs = Literal ? [new TextRun(_text, UiColor.White)] : Markup.Parse(_text);
        int size = Math.Max(1, FontSize);
        List<List<TextRun>> lines;
        bool truncated = false;
        float LineStep(int fs) => m.LineHeight(fs) + LineSpacing;
        float TextHeight(int count, int fs) => count == 0 ? 0 : count * m.LineHeight(fs) + (count - 1) * LineSpacing;

        switch (Overflow)
        {
            case TextOverflow.ResizeFreely:
                lines = LabelLayout.Wrap(runs, size, float.PositiveInfinity, m);
                truncated = Limit(lines, MaxLines);
                break;
            case TextOverflow.ResizeHeight:
                lines = LabelLayout.Wrap(runs, size, Width, m);
                truncated = Limit(lines, MaxLines);
                break;
            case TextOverflow.ClampContent:
                lines = LabelLayout.Wrap(runs, size, Width, m);
                int fit = (int)MathF.Floor((Height + LineSpacing) / LineStep(size) + 1e-4f);
                truncated = Limit(lines, MaxLines == 0 ? fit : Math.Min(MaxLines, fit));
                break;
            default:
                while (true)
                {
                    lines = LabelLayout.Wrap(runs, size, Width, m);
                    bool fits = (MaxLines == 0 || lines.Count <= MaxLines) && TextHeight(lines.Count, size) <= Height + 1e-3f;
                    if (fits || size == 1) break;
                    size--;
                }
                truncated = Limit(lines, MaxLines);
                break;
        }

        float widest = 0;
        var widths = lines.Select(l => l.Count == 0 ? 0 : l[^1].X + l[^1].Width).ToList();
        foreach (var w in widths) widest = MathF.Max(widest, w);
        float height = TextHeight(lines.Count, size);
        if (Overflow == TextOverflow.ResizeFreely) Width = widest;
        if (Overflow is TextOverflow.ResizeFreely or TextOverflow.ResizeHeight) Height = height;

        var rect = LocalRect;
        float pivotY = Pivot.ToOffset().Y;
        float top = pivotY >= 1 ? rect.YMax : pivotY <= 0 ? rect.YMin + height : rect.Center.Y + height / 2;
        var placed = new List<LabelLine>();
        for (int i = 0; i < lines.Count; i++)
        {
            float w = widths[i];
            float x = Alignment switch
            {
                TextAlignment.Center => rect.XMin + (rect.Width - w) / 2,
                TextAlignment.Right => rect.XMax - w,
                _ => rect.XMin,
            };
            placed.Add(new LabelLine(lines[i], x, top - i * LineStep(size), w, m.LineHeight(size)));
        }
        return new LabelLayout(size, placed, widest, height, truncated);
    }

    private static bool Limit(List<List<TextRun>> lines, int max)
    {
        if (max <= 0 || lines.Count <= max) return false;
        lines.RemoveRange(max, lines.Count - max);
        return true;
    }

    protected internal override void Fill(DrawList list, Matrix4x4 toRoot, UiColor color, UiRect clip)
    {
        var layout = Layout;
        if (layout.Lines.Count == 0) return;
        var item = list.AddQuad(DrawItemKind.Label, this, toRoot, LocalRect, new UiRect(0, 0, 1, 1), color, clip);
        if (item != null) item.Text = layout;
    }

    private readonly record struct LayoutKey(string Text, int FontSize, TextAlignment Alignment, TextOverflow Overflow, int MaxLines,
        float LineSpacing, bool Literal, Pivot Pivot, ITextMeasurer Measurer, int Changes, float Width, float Height);
}
