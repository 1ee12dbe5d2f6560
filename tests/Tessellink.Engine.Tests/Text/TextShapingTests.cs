/*
 * Checks text handling from direction runs to drawn pixels. BidiText splits a string into runs,
 * TextShaper turns it into positioned glyphs, and SkiaTextMeasurer and LabelRasterizer take that
 * shaper to lay out and draw labels. Installed fonts come from the class fixture, and a test that
 * depends on one calls Require first, so it is skipped where the font is missing. LayoutOf builds
 * the label for the drawing tests, and InkPixels tells how much was painted.
 */
using SkiaSharp;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.Text;

[Collection("engine")]
public sealed class TextShapingTests(SystemFonts fonts) : IClassFixture<SystemFonts>, IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own host, while the fonts
    /// fixture is loaded once and shared by the class.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public const string Korean = "안녕하세요! 오늘도 즐거운 퍼즐 한 판";
    public const string Japanese = "こんにちは、パズルの時間です";
    public const string Thai = "สวัสดีครับ เล่นเกมกันเถอะ";
    public const string Hindi = "नमस्ते, पहेली खेलें";
    public const string Arabic = "مرحبا بكم في اللعبة";

    // Visual runs, left to right, as start+length and direction.
    [Theory]
    [InlineData("abc", "0+3L")]
    [InlineData("אבג", "0+3R")]
    [InlineData("אב 12 גד", "5+3R,3+2L,0+3R")]
    [InlineData("abc אבג def", "0+4L,4+3R,7+4L")]
    [InlineData("1,000 ש", "5+2R,0+5L")]
    [InlineData("مرحبا Tessellink!", "16+1R,6+10L,0+6R")]
    public void BidiRunsComeInVisualOrder(string text, string expected)
    {
        var runs = BidiText.VisualRuns(text);
        Assert.Equal(expected, string.Join(",", runs.Select(r => $"{r.Start}+{r.Length}{(r.RightToLeft ? "R" : "L")}")));
        // The runs must cover the whole string. In the third case the tail (5+3) is leftmost, then
        // the digits (3+2), then the head (0+3): 8 characters in all.
        Assert.Equal(text.Length, runs.Sum(r => r.Length));
    }

    [Fact]
    public void AnArabicLineRunsRightToLeftWithItsNumberLeftToRight()
    {
        fonts.Require(TextScript.Arabic, "fonts-noto-core");
        const string text = "مرحبا 2026";
        var shaped = fonts.Shaper.Shape(text);
        Assert.Equal(0, shaped.MissingCount);
        // Cluster is the index of the source character, so cluster 0 is the first Arabic letter,
        // which has to end up furthest right.
        var first = shaped.Glyphs.Where(g => g.Cluster == 0).ToList();
        Assert.NotEmpty(first);
        float rightmost = shaped.Glyphs.Max(g => g.X);
        Assert.Equal(rightmost, first.Max(g => g.X));
        // The number keeps its own order, and sits left of the word it follows.
        var digits = shaped.Glyphs.Where(g => g.Cluster >= 6).ToList();
        // Index 6 is the first digit, after five letters and a space. Sorting the digits by
        // cluster must give the same X values as sorting them by X, so they read left to right.
        Assert.Equal(digits.OrderBy(g => g.Cluster).Select(g => g.X), digits.Select(g => g.X).Order());
        Assert.True(digits.Max(g => g.X) < first.Min(g => g.X));
    }

    [Theory]
    [InlineData(Korean, TextScript.Hangul, "fonts-nanum")]
    [InlineData(Japanese, TextScript.Kana, "fonts-droid-fallback")]
    [InlineData(Thai, TextScript.Thai, "fonts-noto-core")]
    [InlineData(Hindi, TextScript.Devanagari, "fonts-noto-core")]
    [InlineData(Arabic, TextScript.Arabic, "fonts-noto-core")]
    public void EachLanguageShapesWithoutMissingGlyphs(string text, TextScript script, string package)
    {
        fonts.Require(script, package);
        var shaped = fonts.Shaper.Shape(text);
        Assert.Equal(0, shaped.MissingCount);
        Assert.True(shaped.Width > 0);
    }

    [Fact]
    public void KoreanIsDrawnInNanumSquareRound()
    {
        fonts.Require(TextScript.Hangul, "fonts-nanum");
        // Spaces and punctuation count too: a single glyph taken from a fallback face would add a
        // second name to the list.
        var faces = fonts.Shaper.Shape(Korean).Glyphs.Select(g => g.Face!.FamilyName).Distinct().ToList();
        Assert.Equal(["NanumSquareRound"], faces);
    }

    [Fact]
    public void DevanagariClustersShapeIntoFewerGlyphsThanCharacters()
    {
        fonts.Require(TextScript.Devanagari, "fonts-noto-core");
        const string conjunct = "क्षत्रिय";
        // The word has 8 UTF-16 characters, two of them viramas that join the consonants around
        // them, so correct shaping yields fewer glyphs.
        Assert.True(fonts.Shaper.Shape(conjunct).Glyphs.Count < conjunct.Length);
    }

    [Fact]
    public void ACharacterNoFontHasBecomesABoxAndStillDraws()
    {
        // Two private-use characters, the second a surrogate pair, and a lone high surrogate stand
        // between two plain letters.
        const string text = "A\uE000\U0010FFFD\uD800B";
        var shaped = fonts.Shaper.Shape(text);
        // A lower bound, because this test requires no font: without a Latin one, A and B would
        // count as missing as well.
        Assert.True(shaped.MissingCount >= 3, $"{shaped.MissingCount} boxes");
        var layout = LayoutOf(text, new SkiaTextMeasurer(fonts.Shaper));
        using var raster = new LabelRasterizer(fonts.Shaper).Rasterize(layout.Layout, layout.LocalRect, default, 1f);
        Assert.True(raster.MissingGlyphs >= 3);
        Assert.True(InkPixels(raster.Bitmap) > 0);
    }

    [Fact]
    public void WithNoFontAtAllTextStillLaysOutAndDrawsBoxes()
    {
        using var empty = new TempDir();
        using var log = Log.Capture();
        // Locals are disposed in reverse order, so the library is released before the log capture
        // ends and the empty folder is deleted.
        using var none = FontLibrary.Load(empty.Path, useSystemFonts: false);
        Assert.Null(none.Primary);
        Assert.True(log.Contains("No font for Hangul text", LogLevel.Warning) && log.Contains("apt-get install fonts-nanum"));
        Assert.True(log.Contains("No usable font found", LogLevel.Warning));
        var shaper = new TextShaper(none);
        var shaped = shaper.Shape("Hi 한");
        // H, i and the Hangul syllable are counted; the space is not.
        Assert.Equal(3, shaped.MissingCount);
        var label = LayoutOf("Hi 한", new SkiaTextMeasurer(shaper));
        using var raster = new LabelRasterizer(shaper).Rasterize(label.Layout, label.LocalRect, default, 1f);
        Assert.True(InkPixels(raster.Bitmap) > 0);
    }

    [Fact]
    public void AFontFolderLeadsTheChains()
    {
        fonts.Require(TextScript.Thai, "fonts-noto-core");
        var thai = fonts.Library.Chain(TextScript.Thai)[0];
        using var dir = new TempDir();
        // A link puts one known font into the folder without copying it. With system fonts off,
        // the Thai chain must hold exactly this face and the Hangul chain nothing.
        File.CreateSymbolicLink(Path.Combine(dir.Path, "own.ttf"), thai.Path);
        using var own = FontLibrary.Load(dir.Path, useSystemFonts: false);
        Assert.Equal(thai.FamilyName, Assert.Single(own.Chain(TextScript.Thai)).FamilyName);
        Assert.Empty(own.Chain(TextScript.Hangul));
        Assert.Equal(0, new TextShaper(own).Shape(Thai).MissingCount);
    }

    [Fact]
    public void LabelsLayOutWithShapedWidthsAndDrawInTheirMarkupColours()
    {
        fonts.Require(TextScript.Latin, "fonts-nanum");
        var measurer = new SkiaTextMeasurer(fonts.Shaper);
        var label = LayoutOf("[ff0000]Red[-] and white", measurer, TextOverflow.ResizeFreely);
        // The colour tags must add no width. The size 40 has to match the font size set in
        // LayoutOf, and ResizeFreely lets the label's width follow its text instead of staying at
        // 600.
        Assert.Equal(measurer.MeasureWidth("Red and white", 40), label.Width, 2);
        using var raster = new LabelRasterizer(fonts.Shaper).Rasterize(label.Layout, label.LocalRect, default, 1f);
        var pixels = raster.Bitmap.Pixels;
        // The thresholds leave room for blended edge pixels; one clearly red and one clearly white
        // pixel are enough.
        Assert.Contains(pixels, p => p.Red > 200 && p.Green < 60 && p.Alpha > 200);
        Assert.Contains(pixels, p => p.Red > 200 && p.Green > 200 && p.Blue > 200 && p.Alpha > 200);
    }

    [Fact]
    public void AnOutlineDrawsTheEffectColourAroundTheText()
    {
        fonts.Require(TextScript.Latin, "fonts-nanum");
        var label = LayoutOf("Outline", new SkiaTextMeasurer(fonts.Shaper));
        var style = new LabelStyle(false, true, new UiColor(0, 0, 1, 1), new System.Numerics.Vector2(2, 2));
        using var plain = new LabelRasterizer(fonts.Shaper).Rasterize(label.Layout, label.LocalRect, default, 1f);
        using var outlined = new LabelRasterizer(fonts.Shaper).Rasterize(label.Layout, label.LocalRect, style, 1f);
        // Both rasters share one layout and rectangle and differ in style alone, so the extra ink
        // comes from the outline.
        Assert.True(InkPixels(outlined.Bitmap) > InkPixels(plain.Bitmap));
        Assert.Contains(outlined.Bitmap.Pixels, p => p.Blue > 200 && p.Red < 50 && p.Alpha > 200);
    }

    internal static Label LayoutOf(string text, ITextMeasurer measurer, TextOverflow overflow = TextOverflow.ClampContent)
    {
        // The measurer is set on the root before the label gets its text, so that the layout is
        // made with the fonts under test.
        var root = new SceneObject("root").AddComponent<UiRoot>();
        root.TextMeasurer = measurer;
        var label = new SceneObject("label", root.Owner).AddComponent<Label>();
        label.Size = new System.Numerics.Vector2(600, 60);
        label.FontSize = 40;
        label.Overflow = overflow;
        label.Text = text;
        // Read for its effect, not its value: callers receive a label whose layout has already
        // been asked for.
        _ = label.Layout;
        return label;
    }

    /// <summary>
    /// Counts faint edge pixels too, as any alpha above zero is ink.
    /// </summary>
    internal static int InkPixels(SKBitmap bitmap) => bitmap.Pixels.Count(p => p.Alpha > 0);

    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("tessellink-fonts-").FullName;
        /// <summary>
        /// Deleting the folder removes a linked font's link and leaves the font itself in place.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
