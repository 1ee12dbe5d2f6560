/*
 * Drives a UI scene through the batcher without a graphics device. Widgets go into the scene, a
 * host step updates it, the root builds a draw list, and the batcher turns that into vertices and
 * batches that name a texture and a scissor. Textures are plain strings here, so a test can read
 * the draw order from the batches, while labels go through the real rasteriser and cache. Later
 * frames have to call Clear before Add, and EndFrame on the label cache closes a frame there. Each
 * test has its own scene, but the fonts and their shaper are shared by the class.
 */
using System.Numerics;
using SkiaSharp;
using Tessellink.Engine.Desktop;
using Tessellink.Engine.Tests.Text;
using Tessellink.Engine.Tests.UI;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.Rendering;

/// <summary>The CPU half of the renderer: draw lists into vertices and draw calls, and the label texture cache.</summary>
[Collection("engine")]
public sealed class UiBatcherTests(SystemFonts fonts) : IClassFixture<SystemFonts>, IDisposable
{
    /// <summary>
    /// The window is half the size of the 720 x 1280 layout, so one layout unit is half a pixel in
    /// the expected scissors.
    /// </summary>
    private readonly UiScene _scene = new(360, 640);

    public void Dispose() => _scene.Dispose();

    /// <summary>Textures as names; labels rasterised into bitmaps through the real cache.</summary>
    private sealed class NamedTextures : ITextureSource<object>
    {
        private readonly Dictionary<string, object> _named = new();
        /// <summary>
        /// The cache gets a copy of each rasterised bitmap as its texture, and the last delegate
        /// disposes that copy when the cache lets it go.
        /// </summary>
        public NamedTextures(TextShaper shaper) =>
            Labels = new LabelTextureCache<object>(new LabelRasterizer(shaper), r => r.Bitmap.Copy(), t => ((SKBitmap)t).Dispose());

        public LabelTextureCache<object> Labels { get; }
        public HashSet<string> Missing { get; } = new();
        public HashSet<string> Opaque { get; } = new();
        /// <summary>
        /// Takes the full texture name, such as "image:bg", while the overload for atlases takes
        /// the bare atlas name. Label textures are bitmaps, not strings, and so count as not
        /// opaque.
        /// </summary>
        public bool IsOpaque(object texture) => texture is string name && Opaque.Contains(name);
        public bool IsOpaque(string atlas, UiRect uv) => Opaque.Contains(atlas);
        public bool LabelsFail { get; set; }
        public object White => Named("white");
        /// <summary>
        /// Returns the same string object for a name each time, so textures can be compared by
        /// reference even though callers build the name anew.
        /// </summary>
        public object Named(string name) => _named.TryGetValue(name, out var t) ? t : _named[name] = name;
        public object? Atlas(string name) => Missing.Contains(name) ? null : Named("atlas:" + name);
        public object? Image(string path) => Missing.Contains(path) ? null : Named("image:" + path);
        public object? Handle(object handle) => handle;
        public object? Label(DrawItem item, float pixelsPerUnit, out UiRect area)
        {
            area = default;
            // Stands for a rasteriser that breaks while an item is being drawn.
            if (LabelsFail) throw new InvalidOperationException("rasteriser failed");
            return item.Source is Label l && item.Text != null ? Labels.Get(l, item.Text, pixelsPerUnit, out area) : null;
        }
    }

    /// <summary>
    /// Runs one whole frame. The opaque names and the text measurer are set before the step and the
    /// draw list, because both can depend on them. The batcher and textures are returned so that a
    /// test can draw further frames.
    /// </summary>
    private (UiBatcher<object> Batcher, NamedTextures Textures) Batch(params string[] opaque)
    {
        var textures = new NamedTextures(fonts.Shaper);
        textures.Opaque.UnionWith(opaque);
        var batcher = new UiBatcher<object>(textures);
        _scene.Root.TextMeasurer = new SkiaTextMeasurer(fonts.Shaper);
        _scene.Host.Step();
        batcher.Add(_scene.Root.BuildDrawList());
        return (batcher, textures);
    }

    /// <summary>
    /// Depth sets the draw order and also names the object. The sprite name "a" matches the atlas
    /// entry that the texture coordinate test registers.
    /// </summary>
    private Sprite AddSprite(string atlas, int depth, float x = 0, SceneObject? parent = null)
    {
        var s = UiScene.AddWidget<Sprite>("s" + depth, parent ?? _scene.RootObject, 40, 40, depth, x);
        s.AtlasName = atlas;
        s.SpriteName = "a";
        return s;
    }

    [Fact]
    public void NeighboursOfOneTextureShareADrawCallAndATextureChangeSplits()
    {
        AddSprite("A", 0, -100);
        AddSprite("A", 1, -50);
        AddSprite("B", 2, 0);
        AddSprite("A", 3, 50);
        var (batcher, _) = Batch();
        // The last A cannot join the first batch, because it would then be drawn before B and
        // could end up under it.
        Assert.Equal(["atlas:A", "atlas:B", "atlas:A"], batcher.Batches.Select(b => (string)b.Texture));
        // A sprite is two triangles on four vertices: two sprites in the first batch give 4
        // triangles, and four sprites in all give 16 vertices.
        Assert.Equal([4, 2, 2], batcher.Batches.Select(b => b.TriangleCount));
        Assert.Equal(16, batcher.VertexCount);
    }

    /// <summary>
    /// To hide what is below, a layer needs opaque texels, full alpha and a size that covers the
    /// screen. An alpha of 0.99 already lets something through, and a width of 716 leaves 2 units
    /// open on each side.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 720, 1280, true)]
    [InlineData(true, 1f, 800, 1400, true)]
    [InlineData(true, 0.99f, 720, 1280, false)]
    [InlineData(false, 1f, 720, 1280, false)]
    [InlineData(true, 1f, 716, 1280, false)]
    public void AnOpaqueLayerOverTheWholeScreenLeavesOutWhatItHides(bool opaqueTexels, float alpha, float width, float height, bool hides)
    {
        AddSprite("A", 0, -100);
        AddSprite("B", 1, 50);
        var back = AddSprite("Back", 2);
        back.Size = new Vector2(width, height);
        back.Alpha = alpha;
        AddSprite("A", 3, 50);
        var (batcher, _) = Batch(opaqueTexels ? ["Back"] : []);
        string[] all = ["atlas:A", "atlas:B", "atlas:Back", "atlas:A"];
        // When Back hides what is under it, the first two batches go; Back itself and the sprite
        // above it stay.
        Assert.Equal(hides ? all[2..] : all, batcher.Batches.Select(b => (string)b.Texture));
    }

    [Fact]
    public void AClippedPanelGetsItsOwnScissorCutToTheViewport()
    {
        AddSprite("A", 0);
        var panel = UiScene.AddPanel("clip", _scene.RootObject, 1, new Vector2(100, 60), x: 100, y: 0);
        // The sprite is a child of the panel, which is what puts it under the panel's clip and
        // into a second batch, though its atlas is the same.
        AddSprite("A", 0, parent: panel.Owner);
        var (batcher, _) = Batch();
        Assert.Equal(2, batcher.Batches.Count);
        Assert.Equal(new ScissorRect(0, 0, 360, 640), batcher.Batches[0].Scissor);
        // Half scale: 100 x 60 around (100, 0) is 50 x 30 around window (230, 320).
        Assert.Equal(new ScissorRect(205, 305, 50, 30), batcher.Batches[1].Scissor);
    }

    [Fact]
    public void TextureVIsFlippedOnceAndColoursArePremultiplied()
    {
        var s = AddSprite("A", 0);
        s.Color = new UiColor(1, 0.5f, 0, 0.5f);
        // The sprite starts 20 from the top of a 100 high image and is 40 high, so V runs from 0.2
        // at its top to 0.6 at its bottom. Flipping twice or not at all would swap or shift these
        // values.
        _scene.Root.Atlases.Register(new AtlasDescription("A", 100, 100, [new AtlasSprite("a", 10, 20, 30, 40)]));
        var (batcher, _) = Batch();
        var v = batcher.Vertices.ToArray();
        // Bottom-left corner: the sprite's bottom row (y 60 from the top of the image), drawn lower in the window.
        Assert.Equal(0.1f, v[0].TextureCoordinate.X, 4);
        Assert.Equal(0.6f, v[0].TextureCoordinate.Y, 4);
        Assert.Equal(0.2f, v[1].TextureCoordinate.Y, 4);
        Assert.True(v[0].Position.Y > v[1].Position.Y);
        // Colour is multiplied by alpha before it is scaled to bytes: red 1 * 0.5 * 255 rounds to
        // 128, and green 0.5 * 0.5 * 255 = 63.75 rounds to 64.
        Assert.Equal((128, 64, 0, 128), ((int)v[0].Color.R, (int)v[0].Color.G, (int)v[0].Color.B, (int)v[0].Color.A));
    }

    [Fact]
    public void AMissingAtlasDrawsItsSpritesAsTintedQuadsAndAMissingImageNotAtAll()
    {
        AddSprite("Gone", 0);
        var t = UiScene.AddWidget<TextureWidget>("t", _scene.RootObject, 10, 10, 1);
        t.TexturePath = "art/none.png";
        // The textures are built by hand here because the missing names have to be in place before
        // the draw list is added.
        var textures = new NamedTextures(fonts.Shaper);
        textures.Missing.UnionWith(["Gone", "art/none.png"]);
        var batcher = new UiBatcher<object>(textures);
        _scene.Host.Step();
        batcher.Add(_scene.Root.BuildDrawList());
        // The one batch is the sprite, drawn with the white texture in its own colour so that its
        // place stays visible. The picture adds no batch.
        Assert.Equal("white", Assert.Single(batcher.Batches).Texture);
    }

    [Fact]
    public void AMeshKeepsItsTrianglesAndMultipliesVertexColoursByTheWidgetsColour()
    {
        var mesh = UiScene.AddWidget<MeshWidget>("m", _scene.RootObject, 0, 0);
        mesh.Color = new UiColor(1, 1, 1, 0.5f);
        mesh.Mesh.Positions.AddRange([new(0, 0), new(10, 0), new(0, 10)]);
        mesh.Mesh.Uvs.AddRange([new(0, 0), new(1, 0), new(0, 1)]);
        mesh.Mesh.Colors.AddRange([UiColor.White, new UiColor(1, 0, 0, 1), UiColor.White]);
        // The second triangle points at vertex 99 of three, so it is dropped whole and the first
        // one is still drawn.
        mesh.Mesh.Indices.AddRange([0, 1, 2, 0, 1, 99]);
        var (batcher, _) = Batch();
        var batch = Assert.Single(batcher.Batches);
        Assert.Equal(1, batch.TriangleCount);
        var v = batcher.Vertices.ToArray();
        // Mesh coordinates have V pointing up, so 0 becomes 1 and 1 becomes 0.
        Assert.Equal(1f, v[0].TextureCoordinate.Y);
        Assert.Equal(0f, v[2].TextureCoordinate.Y);
        // Red with full alpha times the widget's alpha of 0.5 gives 128 for both red and alpha
        // after premultiplying.
        Assert.Equal((128, 0, 0, 128), ((int)v[1].Color.R, (int)v[1].Color.G, (int)v[1].Color.B, (int)v[1].Color.A));
    }

    [Fact]
    public void ALabelIsShapedAndRasterisedOnceAndRedrawnFromItsTexture()
    {
        var label = UiScene.AddWidget<Label>("l", _scene.RootObject, 300, 40);
        label.Text = "Score [ffd166]1200[-]";
        var (batcher, textures) = Batch();
        var first = Assert.Single(batcher.Batches).Texture;
        // The shaper is shared with other tests, so its count is compared with this starting value
        // and not with a fixed number.
        int shaped = fonts.Shaper.ShapeCount, rastered = textures.Labels.Rasterizer.RasterCount;
        for (int i = 0; i < 5; i++)
        {
            textures.Labels.EndFrame();
            _scene.Host.Step();
            // The alpha falls from 1 to 0.6 over the five frames. The label's colour is applied
            // when its texture is drawn, so a fade must not cause a new bitmap.
            label.Color = new UiColor(1, 1, 1, 1 - i * 0.1f);
            batcher.Clear();
            batcher.Add(_scene.Root.BuildDrawList());
            Assert.Same(first, Assert.Single(batcher.Batches).Texture);
        }
        Assert.Equal(shaped, fonts.Shaper.ShapeCount);
        Assert.Equal(rastered, textures.Labels.Rasterizer.RasterCount);

        label.Text = "Score 1300";
        _scene.Host.Step();
        batcher.Clear();
        batcher.Add(_scene.Root.BuildDrawList());
        Assert.NotSame(first, batcher.Batches[0].Texture);
        Assert.Equal(rastered + 1, textures.Labels.Rasterizer.RasterCount);
        // The new text takes the place of the old texture in the cache, so a label that changes
        // often does not pile up bitmaps.
        Assert.Equal(1, textures.Labels.Count);
    }

    [Fact]
    public void ALabelLaidOutAfreshToTheSameLookKeepsItsTextureAndANewSizeIsDrawnAgain()
    {
        var label = UiScene.AddWidget<Label>("l", _scene.RootObject, 300, 40);
        label.Text = "Basic 1";
        var (batcher, textures) = Batch();
        var first = Assert.Single(batcher.Batches).Texture;
        int rastered = textures.Labels.Rasterizer.RasterCount;
        void Frame()
        {
            textures.Labels.EndFrame();
            _scene.Host.Step();
            batcher.Clear();
            batcher.Add(_scene.Root.BuildDrawList());
        }
        // A screen keeps asking for a fresh layout each frame for a moment after it shows the label.
        for (int i = 0; i < 5; i++)
        {
            // Marking the label forces a new layout although nothing visible changed. The cache
            // must see that the result looks the same and keep the bitmap, or each such frame
            // would rasterise again.
            label.MarkChanged();
            Frame();
            Assert.Same(first, Assert.Single(batcher.Batches).Texture);
        }
        Assert.Equal(rastered, textures.Labels.Rasterizer.RasterCount);

        // A larger font does change the look, so exactly one new bitmap is expected.
        label.FontSize += 8;
        label.MarkChanged();
        Frame();
        Assert.NotSame(first, Assert.Single(batcher.Batches).Texture);
        Assert.Equal(rastered + 1, textures.Labels.Rasterizer.RasterCount);
    }

    /// <summary>A full-screen picture over a sprite: what is drawn depends on the picture's alpha, texels and size;
    /// when it hides the sprite it hides whatever the window drew before the UI too.</summary>
    public static TheoryData<string, float, bool, float, string[]> Covers => new()
    {
        { "an opaque picture over the whole screen hides what is under it", 1f, true, 720, ["image:bg"] },
        { "a picture larger than the screen hides it too", 1f, true, 900, ["image:bg"] },
        { "a translucent tint lets it show", 0.9f, true, 720, ["atlas:A", "image:bg"] },
        { "translucent texels let it show", 1f, false, 720, ["atlas:A", "image:bg"] },
        { "a picture short of the screen's width lets it show", 1f, true, 700, ["atlas:A", "image:bg"] },
        { "a fully transparent picture is not drawn at all", 0f, true, 720, ["atlas:A"] },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void WhatAFullScreenPictureHidesIsLeftOut(string why, float alpha, bool opaqueTexels, float width, string[] drawn)
    {
        AddSprite("A", 0);
        // The height follows the width at the screen's proportions: 720 gives 1280, while 700
        // gives about 1244 and falls short both ways.
        var picture = UiScene.AddWidget<TextureWidget>("bg", _scene.RootObject, width, 1280 * width / 720, 1);
        picture.TexturePath = "bg";
        picture.Color = new UiColor(1, 1, 1, alpha);
        var textures = new NamedTextures(fonts.Shaper);
        if (opaqueTexels) textures.Opaque.Add("image:bg");
        var batcher = new UiBatcher<object>(textures);
        _scene.Host.Step();
        batcher.Add(_scene.Root.BuildDrawList());
        Assert.True(drawn.SequenceEqual(batcher.Batches.Select(b => (string)b.Texture)), why);
        bool hides = drawn is ["image:bg"];
        // The covered area is reported in window pixels and only when the picture hides everything
        // below it. In the other cases it stays null, which tells the window that what it drew
        // earlier can still be seen.
        Assert.Equal(hides ? new ScissorRect(0, 0, 360, 640) : null, batcher.CoveredViewport);
        batcher.Clear();
        // Clear has to reset the covered area too, or the next frame would inherit it.
        Assert.Null(batcher.CoveredViewport);
    }

    [Fact]
    public void AnItemThatFailsToDrawIsLoggedOnceAndTheRestIsDrawn()
    {
        // The broken label has the lower depth and is drawn first, so the sprite appears only if
        // the failure does not stop the rest of the list.
        UiScene.AddWidget<Label>("broken", _scene.RootObject, 300, 40, 0).Text = "x";
        AddSprite("A", 1);
        var textures = new NamedTextures(fonts.Shaper) { LabelsFail = true };
        var batcher = new UiBatcher<object>(textures);
        using var log = Log.Capture();
        _scene.Host.Step();
        for (int i = 0; i < 2; i++)
        {
            batcher.Clear();
            batcher.Add(_scene.Root.BuildDrawList());
            Assert.Equal("atlas:A", Assert.Single(batcher.Batches).Texture);
        }
        // The label fails in both rounds, but one error is logged; a line for each frame would
        // flood the log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("failed"));
    }

    [Fact]
    public void TheTexturesOfDestroyedLabelsAreReleased()
    {
        var label = UiScene.AddWidget<Label>("l", _scene.RootObject, 300, 40);
        label.Text = "bye";
        var (_, textures) = Batch();
        Assert.Equal(1, textures.Labels.Count);
        // The order matters: the object is destroyed, the step lets the scene deal with that, and
        // EndFrame then gives the cache its chance to drop the texture.
        label.Owner.Destroy();
        _scene.Host.Step();
        textures.Labels.EndFrame();
        Assert.Equal(0, textures.Labels.Count);
    }
}
