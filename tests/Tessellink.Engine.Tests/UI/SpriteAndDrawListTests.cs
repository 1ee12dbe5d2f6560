/*
 * Checks what UiRoot.BuildDrawList makes of widgets: the corners, texture areas, order and source
 * of the resulting items. Most sprite tests start from WithAtlas, which registers a small parsed
 * atlas under the name "Game", set up a widget and compare the items with values worked out from
 * that atlas. Others cover missing atlases and sprite names, malformed descriptions, textures and
 * meshes. No frame is stepped, since BuildDrawList can be called directly.
 */
using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

/// <summary>
/// Log is static and some tests here capture it; xUnit doesn't run classes of one collection in
/// parallel with each other, which keeps their log entries apart.
/// </summary>
[Collection("engine")]
public class SpriteAndDrawListTests
{
    /// <summary>
    /// Areas are in pixels with y counted from the top of the 200 x 100 picture. The frame's border
    /// is 10 wide at the sides and 20 high at top and bottom.
    /// </summary>
    private const string AtlasJson = """
        {"width": 200, "height": 100, "sprites": [
          {"name": "block", "x": 0, "y": 0, "w": 50, "h": 50},
          {"name": "frame", "x": 100, "y": 20, "w": 60, "h": 80, "border": [10, 20, 10, 20]}
        ]}
        """;

    private static UiScene WithAtlas()
    {
        var s = new UiScene();
        s.Root.Atlases.Register(AtlasDescription.Parse("Game", AtlasJson));
        return s;
    }

    [Fact]
    public void SimpleSpriteTakesItsAtlasAreaWithVFromTheBottom()
    {
        using var s = WithAtlas();
        var sp = UiScene.AddWidget<Sprite>("s", s.RootObject, 10, 10, x: 100, y: 50);
        sp.AtlasName = "Game";
        sp.SpriteName = "block";
        // Replaces the 10 x 10 size with the sprite's own 50 x 50 pixels; the sprite name must be
        // set by then.
        sp.MakePixelPerfect();
        Assert.Equal(new Vector2(50, 50), sp.Size);
        var item = Assert.Single(s.Root.BuildDrawList().Items);
        // The block fills the top 50 of 100 rows. Texture V runs upwards, so that is 0.5 to 1, and
        // 50 of 200 columns give U from 0 to 0.25.
        Assert.Equal(new UiRect(0, 0.5f, 0.25f, 1f), item.Uv);
        Assert.Equal(new Vector2(75, 25), item.BottomLeft);
        Assert.Equal(new Vector2(125, 75), item.TopRight);
        Assert.Equal(("Game", "block"), (item.Atlas, item.SpriteName));
        Assert.Equal(UiRect.Unbounded, item.Clip);
    }

    [Theory]
    [InlineData(SpriteType.Simple)]
    [InlineData(SpriteType.Sliced)]
    [InlineData(SpriteType.Filled)]
    public void ASpriteNameTheAtlasLacksDrawsNothingWithOneWarning(SpriteType type)
    {
        using var s = WithAtlas();
        using var log = Log.Capture();
        string name = "frame_missing_" + type;
        // Two sprites and two builds make four chances to warn, yet one warning is expected. The
        // name includes the type, so the search below matches this case's entries alone.
        foreach (var x in new[] { -100f, 100f })
        {
            var sp = UiScene.AddWidget<Sprite>("s", s.RootObject, 200, 100, x: x);
            (sp.AtlasName, sp.SpriteName, sp.Type) = ("Game", name, type);
        }
        Assert.Empty(s.Root.BuildDrawList().Items);
        Assert.Empty(s.Root.BuildDrawList().Items);
        var warning = Assert.Single(log.Entries, e => e.Text.Contains(name, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
    }

    [Fact]
    public void SlicedSpriteKeepsItsBordersAndStretchesTheMiddle()
    {
        using var s = WithAtlas();
        var sp = UiScene.AddWidget<Sprite>("s", s.RootObject, 200, 100, x: 0, y: 0);
        sp.Pivot = Pivot.BottomLeft;
        sp.AtlasName = "Game";
        sp.SpriteName = "frame";
        sp.Type = SpriteType.Sliced;
        // Nine pieces come row by row from the bottom left: 0 is the lower left corner, 4 the
        // middle and 8 the upper right corner. The corners stay 10 x 20 while the middle stretches
        // to 180 x 60.
        var items = s.Root.BuildDrawList().Items;
        Assert.Equal(9, items.Count);
        Assert.Equal(new UiRect(0, 0, 10, 20), items[0].Bounds);
        Assert.Equal(new UiRect(10, 20, 190, 80), items[4].Bounds);
        Assert.Equal(new UiRect(190, 80, 200, 100), items[8].Bounds);
        // The frame starts at 100 of 200 columns, so U begins at 0.5 and its 10-pixel border ends
        // at 0.55. Its area reaches the picture's bottom, so V runs from 0 to 20 / 100.
        Assert.Equal(0.5f, items[0].Uv.XMin, 4);
        Assert.Equal(0.55f, items[0].Uv.XMax, 4);
        Assert.Equal(0f, items[0].Uv.YMin, 4);
        Assert.Equal(0.2f, items[0].Uv.YMax, 4);
    }

    /// <summary>
    /// Half of the 50 x 50 block is shown, from the left or the bottom, and inverting shows the
    /// other half. The texture area is cut along with the bounds, so the picture isn't squeezed:
    /// the left half takes U from 0 to 0.125 of the block's 0.25.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Horizontal, false, 0, 0, 25, 50, 0, 0.5f, 0.125f, 1)]
    [InlineData(FillDirection.Horizontal, true, 25, 0, 50, 50, 0.125f, 0.5f, 0.25f, 1)]
    [InlineData(FillDirection.Vertical, false, 0, 0, 50, 25, 0, 0.5f, 0.25f, 0.75f)]
    [InlineData(FillDirection.Vertical, true, 0, 25, 50, 50, 0, 0.75f, 0.25f, 1)]
    public void FilledSpriteShowsItsShare(FillDirection dir, bool invert, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        using var s = WithAtlas();
        var sp = UiScene.AddWidget<Sprite>("s", s.RootObject, 50, 50);
        sp.Pivot = Pivot.BottomLeft;
        sp.AtlasName = "Game";
        sp.SpriteName = "block";
        sp.Type = SpriteType.Filled;
        sp.FillDirection = dir;
        sp.FillInvert = invert;
        sp.FillAmount = 0.5f;
        var item = Assert.Single(s.Root.BuildDrawList().Items);
        Assert.Equal(new UiRect(x0, y0, x1, y1), item.Bounds);
        Assert.Equal(new UiRect(u0, v0, u1, v1), item.Uv);
    }

    [Fact]
    public void MissingAtlasIsLoggedOnceAndTheSpriteStillDraws()
    {
        using var s = new UiScene();
        var sp = UiScene.AddWidget<Sprite>("s", s.RootObject, 40, 40);
        sp.AtlasName = "Nowhere";
        sp.SpriteName = "x";
        using var log = Log.Capture();
        s.Root.BuildDrawList();
        var item = Assert.Single(s.Root.BuildDrawList().Items);
        // Unlike a missing sprite name, a missing atlas still yields an item, covering the whole
        // texture.
        Assert.Equal(new UiRect(0, 0, 1, 1), item.Uv);
        Assert.Single(log.Entries, e => e.Text.Contains("Nowhere"));
    }

    /// <summary>
    /// The cases lack the height and the sprites, lack a sprite's y, w and h, give a border of one
    /// number, or are not JSON. Each must surface as a FormatException, not as the parser's own
    /// error.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 10}")]
    [InlineData("{\"width\": 10, \"height\": 10, \"sprites\": [{\"name\": \"a\", \"x\": 0}]}")]
    [InlineData("{\"width\": 10, \"height\": 10, \"sprites\": [{\"name\": \"a\", \"x\": 0, \"y\": 0, \"w\": 1, \"h\": 1, \"border\": [1]}]}")]
    [InlineData("not json")]
    public void MalformedAtlasDescriptionSaysWhichAtlas(string json)
    {
        var e = Assert.Throws<FormatException>(() => AtlasDescription.Parse("Broken", json));
        Assert.Contains("Broken", e.Message);
    }

    [Fact]
    public void TextureWidgetsAndRotatedWidgetsMapTheirCorners()
    {
        using var s = new UiScene();
        var banner = UiScene.AddWidget<TextureWidget>("banner", s.RootObject, 100, 50);
        banner.TexturePath = "Banner/1.png";
        banner.Owner.LocalRotationZ = 90;
        var item = Assert.Single(s.Root.BuildDrawList().Items);
        Assert.Equal(DrawItemKind.Texture, item.Kind);
        Assert.Equal("Banner/1.png", item.TexturePath);
        // The unrotated corner is (-50, -25); a quarter turn anticlockwise maps (x, y) to (-y, x),
        // which gives (25, -50).
        Assert.Equal(25, item.BottomLeft.X, 3);
        Assert.Equal(-50, item.BottomLeft.Y, 3);
    }

    [Fact]
    public void MeshWidgetDrawsInItsSlotWithItsTriangles()
    {
        using var s = new UiScene();
        var low = UiScene.AddWidget<Sprite>("low", s.RootObject, 10, 10, depth: 0);
        var mesh = UiScene.AddWidget<MeshWidget>("mesh", s.RootObject, 10, 10, depth: 1);
        UiScene.AddWidget<Sprite>("high", s.RootObject, 10, 10, depth: 2);
        mesh.Mesh.Positions.AddRange([new(0, 0), new(10, 0), new(0, 10)]);
        mesh.Mesh.Uvs.AddRange([new(0, 0), new(1, 0), new(0, 1)]);
        mesh.Mesh.Colors.AddRange([UiColor.White, UiColor.White, UiColor.White]);
        mesh.Mesh.Indices.AddRange([0, 1, 2]);
        var kinds = s.Root.BuildDrawList().Items.Select(i => i.Source.Name);
        Assert.Equal(new[] { "low", "mesh", "high" }, kinds);
        // DrawList keeps the result of the last build, and the item refers to the widget's own
        // mesh, not to a copy.
        Assert.Same(mesh.Mesh, s.Root.DrawList.Items[1].Mesh);
        _ = low;
    }
}
