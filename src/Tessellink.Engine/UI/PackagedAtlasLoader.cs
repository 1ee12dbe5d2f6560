using System.Buffers.Binary;

namespace Tessellink.Engine.UI;

/// <summary>
/// Reads the packaged atlases: the description "art/NAME.json" and the size of its image "art/NAME.png"
/// under the assets folder (NAME may hold folders: "VellumAtlas/item"). Only sizes are read here; the
/// renderer makes its texture from <see cref="ImagePath"/> itself.
/// <para>
/// A sprite resource path such as "BlockImgs/3" names sprite "3" of atlas "BlockImgs": the text after the
/// last '/' is the sprite, the rest the atlas (<see cref="SplitSpritePath"/>).
/// </para>
/// </summary>
public sealed class PackagedAtlasLoader(AssetStore assets)
{
    public const string Folder = "art/";

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Makes the root's atlas library load its atlases from the packaged assets.</summary>
    public static void Install(UiRoot root, AssetStore assets) => root.Atlases.Loader = new PackagedAtlasLoader(assets).Load;

    /// <summary>The packaged image of an atlas, relative to the assets folder.</summary>
    public static string ImagePath(string atlasName) => Folder + atlasName + ".png";

    public static string DescriptionPath(string atlasName) => Folder + atlasName + ".json";

    /// <summary>The atlas and sprite a sprite resource path names; null when it has no '/' or an empty part.</summary>
    public static (string Atlas, string Sprite)? SplitSpritePath(string? path)
    {
        int slash = path?.LastIndexOf('/') ?? -1;
        if (path == null || slash <= 0 || slash == path.Length - 1) return null;
        return (path[..slash], path[(slash + 1)..]);
    }

    /// <summary>
    /// The atlas of that name; null when it is not packaged. A description without its image, an image that is
    /// not a PNG, or one whose size differs from the description's, throws with the atlas' name (the atlas
    /// library logs it and treats the atlas as missing).
    /// </summary>
    public IAtlas? Load(string name)
    {
        var json = assets.ReadText(DescriptionPath(name));
        if (json == null) return null;
        var atlas = AtlasDescription.Parse(name, json);
        var image = assets.PathOf(ImagePath(name));
        if (image == null || !File.Exists(image))
            throw new FileNotFoundException($"Atlas '{name}' has a description but no image {ImagePath(name)}.", image);
        var (width, height) = ReadPngSize(image);
        if (width != atlas.TextureWidth || height != atlas.TextureHeight)
            throw new FormatException(
                $"Atlas '{name}': its image is {width}x{height} but its description says {atlas.TextureWidth}x{atlas.TextureHeight}.");
        return atlas;
    }

    // The size sits in the header chunk right after the signature, so the rest of the file is never read.
    private static (int Width, int Height) ReadPngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var file = File.OpenRead(path))
        {
            if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head[..8].SequenceEqual(PngSignature)
                || !head[12..16].SequenceEqual("IHDR"u8))
                throw new FormatException($"{path} is not a PNG image.");
        }
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}
