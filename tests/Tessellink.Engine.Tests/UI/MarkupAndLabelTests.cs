using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

[Collection("engine")]
public class MarkupAndLabelTests
{
    /// <summary>
    /// Colours nest like a stack: a tag pushes and [-] goes back to the one before, so c returns to
    /// green after blue ends. A [-] with nothing to close vanishes, a bracket that holds no valid
    /// colour stays as text, and [[] stands for a literal opening bracket.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|FFFFFFFF")]
    [InlineData("[ff0000]red[-] back", "red|FF0000FF; back|FFFFFFFF")]
    [InlineData("[FF000080]half[-]", "half|FF000080")]
    [InlineData("[00ff00]a[0000ff]b[-]c[-]d", "a|00FF00FF;b|0000FFFF;c|00FF00FF;d|FFFFFFFF")]
    [InlineData("[-]x[-]", "x|FFFFFFFF")]
    [InlineData("[ff00]no[xyzxyz]tag[b]", "[ff00]no[xyzxyz]tag[b]|FFFFFFFF")]
    [InlineData("[ff0000]unclosed", "unclosed|FF0000FF")]
    [InlineData("a[[]ff0000]b", "a[ff0000]b|FFFFFFFF")]
    public void ParseSplitsColourRuns(string text, string expected)
    {
        var runs = Markup.Parse(text);
        // Both sides drop a space after a semicolon, so the expected strings may be written with
        // or without one.
        Assert.Equal(expected.Replace("; ", ";"), string.Join(";", runs.Select(r => r.Text + "|" + r.Color.ToHex(withAlpha: true))).Replace("; ", ";"));
    }

    [Fact]
    public void SixDigitColourKeepsTheAlphaInForce()
    {
        // Hex 80 is 128. The six-digit green inherits it, and [-] returns to the red that already
        // had it, so all three runs agree.
        var runs = Markup.Parse("[ff000080]a[00ff00]b[-]c");
        Assert.Equal(new[] { 128, 128, 128 }, runs.Select(r => (int)MathF.Round(r.Color.A * 255)));
    }

    /// <summary>
    /// The samples are names that would change the line if parsed: one opens a colour, one would
    /// close the surrounding yellow early, and others already contain the escape sequence itself.
    /// </summary>
    [Theory]
    [InlineData("[ff0000]")]
    [InlineData("[-]")]
    [InlineData("nick[[]]")]
    [InlineData("[00ff00ff]green[-] [[] [")]
    public void EscapedTextShowsAsGivenInsideMarkup(string untrusted)
    {
        string line = "[ffcc00]" + Markup.Escape(untrusted) + "[-] says hi";
        var runs = Markup.Parse(line);
        // The whole name has to come back as one run, so escaped brackets must not split it from
        // the letters around them.
        Assert.Equal(untrusted, runs[0].Text);
        Assert.Equal("FFCC00", runs[0].Color.ToHex());
        Assert.Equal(" says hi", runs[^1].Text);
        Assert.Equal(untrusted, Markup.Strip(Markup.Escape(untrusted)));
    }

    [Fact]
    public void LiteralLabelKeepsBracketsAsText()
    {
        using var s = new UiScene();
        var label = UiScene.AddWidget<Label>("l", s.RootObject, 400, 50);
        label.Overflow = TextOverflow.ResizeFreely;
        label.Text = "[ff0000]hi[-]";
        Assert.Equal("hi", label.PrintedText);
        // Switching Literal after the text was already laid out must produce a new layout; a kept
        // one would still print "hi".
        label.Literal = true;
        Assert.Equal("[ff0000]hi[-]", label.PrintedText);
        Assert.Equal(UiColor.White, label.Layout.Lines[0].Runs[0].Color);
    }

    /// <summary>
    /// A width of 80 holds "aaaa" but not the 90 of "aaaa bbbb", and a height of 45 holds two lines
    /// of 20. Shrinking finds the largest size that fits: nine characters at 17 take 76.5 of 80,
    /// while 18 would take 81. With two lines in a height of 30 the limit is 15. Hangul and kana
    /// count as 20 wide, so three of them fill 60.
    /// </summary>
    public static TheoryData<string, TextOverflow, int, float, float, string, int> LayoutCases => new()
    {
        // text, overflow, max lines, width, height -> printed text, font size (measurer: 10 units a narrow character at size 20)
        { "aaaa bbbb cccc", TextOverflow.ClampContent, 0, 80, 100, "aaaa\nbbbb\ncccc", 20 },
        { "aaaa bbbb cccc", TextOverflow.ClampContent, 0, 80, 45, "aaaa\nbbbb", 20 },
        { "aaaa bbbb cccc", TextOverflow.ClampContent, 1, 80, 100, "aaaa", 20 },
        { "aaaa bbbb", TextOverflow.ClampContent, 0, 90, 100, "aaaa bbbb", 20 },
        { "abcdefghijkl", TextOverflow.ClampContent, 0, 50, 100, "abcde\nfghij\nkl", 20 },
        { "one\ntwo", TextOverflow.ClampContent, 0, 500, 100, "one\ntwo", 20 },
        { "aaaa bbbb", TextOverflow.ShrinkContent, 1, 80, 100, "aaaa bbbb", 17 },
        { "aaaa bbbb cccc", TextOverflow.ShrinkContent, 0, 100, 30, "aaaa bbbb\ncccc", 15 },
        { "가나다 라마", TextOverflow.ClampContent, 0, 60, 100, "가나다\n라마", 20 },
        // closing punctuation hangs at the end of a line rather than starting the next one
        { "あいう。", TextOverflow.ClampContent, 0, 60, 100, "あいう。", 20 },
        { "あいう、えお", TextOverflow.ClampContent, 0, 60, 100, "あいう、\nえお", 20 },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void LabelWrapsClampsAndShrinks(string text, TextOverflow overflow, int maxLines, float width, float height, string printed, int fontSize)
    {
        using var s = new UiScene();
        var label = UiScene.AddWidget<Label>("l", s.RootObject, width, height);
        label.Text = text;
        label.Overflow = overflow;
        // Zero means no limit on lines, as the three-line cases show; clamping then depends on the
        // height alone.
        label.MaxLines = maxLines;
        Assert.Equal(printed, label.PrintedText);
        Assert.Equal(fontSize, label.Layout.FontSize);
    }

    /// <summary>
    /// "abcde" is 50 wide, so centring in 200 starts it at 75. With a centred pivot the right edge
    /// is at 100, which gives x = 50, and the 40 high block is centred vertically, so its top is at
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, Pivot.TopLeft, 0, 0)]
    [InlineData(TextAlignment.Center, Pivot.TopLeft, 75, 0)]
    [InlineData(TextAlignment.Right, Pivot.Center, 50, 20)]
    public void AlignmentAndPivotPlaceTheLines(TextAlignment align, Pivot pivot, float x, float top)
    {
        using var s = new UiScene();
        var label = UiScene.AddWidget<Label>("l", s.RootObject, 200, 100);
        label.Pivot = pivot;
        label.Alignment = align;
        label.Text = "abcde\nf";
        var first = label.Layout.Lines[0];
        Assert.Equal(x, first.X);
        // The expected top is read in two ways: as a local y for the centred pivot, otherwise as a
        // distance below the upper edge of the rectangle.
        Assert.Equal(pivot == Pivot.Center ? top : label.LocalRect.YMax - top, first.Top);
    }

    [Fact]
    public void ResizingLabelsTakeTheSizeOfTheirText()
    {
        using var s = new UiScene();
        var label = UiScene.AddWidget<Label>("l", s.RootObject, 10, 10);
        label.Overflow = TextOverflow.ResizeFreely;
        label.Text = "[ff0000]abc[-] de";
        // Reading Layout makes sure the text has been laid out before the size is checked. The
        // tags take no room: "abc de" is six characters, hence 60 by 20.
        _ = label.Layout;
        Assert.Equal(60, label.Width);
        Assert.Equal(20, label.Height);
        label.Overflow = TextOverflow.ResizeHeight;
        // At width 30 the text breaks after "abc", so the label keeps its width and grows to two
        // lines, 40 high.
        label.Width = 30;
        label.Text = "abc de";
        _ = label.Layout;
        Assert.Equal(40, label.Height);
        var runs = label.Layout.Lines[0].Runs;
        Assert.Equal(30, runs[0].Width);
    }

    [Fact]
    public void LabelDrawItemCarriesItsLayoutAndColouredRuns()
    {
        using var s = new UiScene();
        var label = UiScene.AddWidget<Label>("l", s.RootObject, 300, 40);
        label.Text = "[ff0000]A[-]B";
        // The label's own tint travels on the draw item while the markup colours stay in the runs,
        // so neither overwrites the other.
        label.Color = new UiColor(1, 1, 1, 0.5f);
        var item = Assert.Single(s.Root.BuildDrawList().Items);
        Assert.Equal(DrawItemKind.Label, item.Kind);
        Assert.Equal(0.5f, item.Color.A);
        Assert.Equal("FF0000", item.Text!.Lines[0].Runs[0].Color.ToHex());
        // A run's X counts from the start of its line: "B" follows the 10 units of "A".
        Assert.Equal(10, item.Text.Lines[0].Runs[1].X);
    }
}
