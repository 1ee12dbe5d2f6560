/*
 * Exercises loading sprite atlases from packaged files: a JSON description next to a PNG, both
 * under "art/". The tests write such pairs into a temporary folder, open it through an AssetStore
 * and either install the loader on a UiScene's root or call it directly. Sprites then find their
 * atlas by name through the root's library, which turns a failed load into a logged error and a
 * null result. The last test needs no files and checks how a combined path is split into atlas and
 * sprite.
 */
using System.Buffers.Binary;
using Tessellink.Engine.UI;

namespace Tessellink.Engine.Tests.UI;

[Collection("engine")]
public sealed class PackagedAtlasLoaderTests : IDisposable
{
    /// <summary>
    /// The size given here must match the one passed to PngHeader, or the loader rejects the pair.
    /// The four border numbers differ from one another so that a mix-up of sides would show in the
    /// comparison.
    /// </summary>
    private const string Description = """
        {"width": 64, "height": 32, "sprites": [
          {"name": "3", "x": 2, "y": 2, "w": 20, "h": 24},
          {"name": "frame", "x": 30, "y": 2, "w": 30, "h": 28, "border": [8, 9, 10, 11]}]}
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the random part gives each case its own
    /// folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tessellink-atlas-" + Guid.NewGuid().ToString("N"));

    public PackagedAtlasLoaderTests() => Log.WritesToStandardError = false;

    public void Dispose()
    {
        // Cases that write nothing never create the folder, and Directory.Delete throws when it is
        // absent.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private void Put(string relative, byte[] bytes)
    {
        var path = Path.Combine(_root, relative);
        // Atlas names may contain slashes, as in "VellumAtlas/item", and WriteAllBytes does not
        // create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    // The signature and header chunk of a PNG: all the loader reads of the image.
    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes are the 8 of the signature, 4 for the chunk length, 4 for its type, 13 of data
        // and 4 of checksum. What is not written below, the checksum included, stays zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        // 13 is the length of the IHDR data; the type follows at 12, then width at 16 and height
        // at 20, all big-endian.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>
    /// A null image writes the description alone, which is how the "no image" case is made.
    /// </summary>
    private void PutAtlas(string name, byte[]? png)
    {
        Put("art/" + name + ".json", System.Text.Encoding.UTF8.GetBytes(Description));
        if (png != null) Put("art/" + name + ".png", png);
    }

    [Fact]
    public void SpritesOfAPackagedAtlasSizeTheirWidgets()
    {
        PutAtlas("VellumAtlas/item", PngHeader(64, 32));
        using var s = new UiScene();
        PackagedAtlasLoader.Install(s.Root, new AssetStore(_root));
        // The widget starts at 1 x 1, so the 30 x 28 checked below can only come from the atlas
        // entry.
        var sprite = UiScene.AddWidget<Sprite>("icon", s.RootObject, 1, 1);
        sprite.AtlasName = "VellumAtlas/item";
        sprite.SpriteName = "frame";
        sprite.MakePixelPerfect();
        Assert.Equal(new System.Numerics.Vector2(30, 28), sprite.Size);
        Assert.Equal(new AtlasSprite("frame", 30, 2, 30, 28, 8, 9, 10, 11), sprite.AtlasSprite);
        Assert.Equal(64, s.Root.Atlases.Find("VellumAtlas/item")!.TextureWidth);
    }

    [Fact]
    public void AnAtlasAskedForBeforeTheLoaderIsInstalledIsFoundOnceItIs()
    {
        PutAtlas("VellumAtlas/item", PngHeader(64, 32));
        using var s = new UiScene();
        var sprite = UiScene.AddWidget<Sprite>("plate", s.RootObject, 1, 1);
        (sprite.AtlasName, sprite.SpriteName) = ("VellumAtlas/item", "frame");
        // A screen that sizes its sprite in its first frame, before the window's renderer has installed the loader.
        sprite.MakePixelPerfect();
        // This failed lookup must not be remembered as final, or the sprite would stay empty after
        // Install.
        Assert.Null(sprite.AtlasSprite);

        PackagedAtlasLoader.Install(s.Root, new AssetStore(_root));
        Assert.NotNull(sprite.AtlasSprite);
        var item = Assert.Single(s.Root.BuildDrawList().Items);
        // The frame covers 30 of the 64 texels across, so its texture rectangle cannot be the full
        // unit square.
        Assert.NotEqual(new UiRect(0, 0, 1, 1), item.Uv);
    }

    /// <summary>
    /// Each case breaks one thing and names the message that tells it apart. The text posing as an
    /// image is 36 bytes, longer than the PNG header, so it fails on its content and not for being
    /// short.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BrokenAtlases() => new()
    {
        { "no image", null, "no image art/a.png" },
        { "not a png", "GIF89a not a png at all, long enough"u8.ToArray(), "is not a PNG image" },
        { "other size", PngHeader(128, 32), "its image is 128x32 but its description says 64x32" },
    };

    [Theory]
    [MemberData(nameof(BrokenAtlases))]
    public void ABrokenAtlasIsLoggedByNameAndReadsAsMissing(string _, byte[]? png, string message)
    {
        PutAtlas("a", png);
        // Capturing has to begin before Find, which is the call that runs the loader and logs.
        using var log = Log.Capture();
        var library = new AtlasLibrary { Loader = new PackagedAtlasLoader(new AssetStore(_root)).Load };
        Assert.Null(library.Find("a"));
        Assert.True(log.Contains("Loading atlas 'a' failed", LogLevel.Error));
        Assert.Contains(log.Entries, e => e.Text.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("../../outside")]
    public void AnAtlasThatIsNotPackagedIsNull(string name)
    {
        // These files lie one level above the store's root, exactly where "art/../../outside"
        // would lead. The null for that name therefore shows that the path is refused, not that
        // the file is absent.
        Put("outside.json", System.Text.Encoding.UTF8.GetBytes(Description));
        Put("outside.png", PngHeader(64, 32));
        Assert.Null(new PackagedAtlasLoader(new AssetStore(Path.Combine(_root, "assets"))).Load(name));
    }

    /// <summary>
    /// The atlas part may itself contain slashes, so the last one decides. Without a slash, with
    /// either side empty, or for null, there is no result at all.
    /// </summary>
    [Theory]
    [InlineData("BlockImgs/3", "BlockImgs", "3")]
    [InlineData("BlockImgs/14", "BlockImgs", "14")]
    [InlineData("VellumAtlas/ui/btn_green", "VellumAtlas/ui", "btn_green")]
    [InlineData("BlockImgs", null, null)]
    [InlineData("BlockImgs/", null, null)]
    [InlineData("/3", null, null)]
    [InlineData(null, null, null)]
    public void SpritePathsSplitAtTheirLastSlash(string? path, string? atlas, string? sprite)
    {
        var parts = PackagedAtlasLoader.SplitSpritePath(path);
        Assert.Equal(atlas, parts?.Atlas);
        Assert.Equal(sprite, parts?.Sprite);
    }
}
