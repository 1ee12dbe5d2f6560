using System.Globalization;

namespace Tessellink;

public static partial class BlockColor
{
    /// <summary>Atlas that holds the block sprites, each named by its colour value.</summary>
    public const string BlockAtlasName = "BlockImgs";

    private const string SpritePathPrefix = "BlockImgs/";

    // Sprite names of every colour value, made once so that recolouring cells during a drag allocates nothing.
    private static readonly string[] SpritePaths = MakePaths();

    /// <summary>The sprite path of a colour value: "BlockImgs/" and the value in decimal.</summary>
    public static string GetColorSprite(int color) =>
        color >= 0 && color < SpritePaths.Length ? SpritePaths[color] : SpritePathPrefix + color.ToString(CultureInfo.InvariantCulture);

    /// <summary>The sprite of a colour value inside <see cref="BlockAtlasName"/>: its decimal text.</summary>
    public static string SpriteNameOf(int color) =>
        color >= 0 && color < SpriteNames.Length ? SpriteNames[color] : color.ToString(CultureInfo.InvariantCulture);

    private static readonly string[] SpriteNames = [.. Enumerable.Range(0, (int)BlockColorEnum.Disable_Block + 1).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    private static string[] MakePaths()
    {
        var paths = new string[(int)BlockColorEnum.Disable_Block + 1];
        for (int i = 0; i < paths.Length; i++) paths[i] = SpritePathPrefix + i.ToString(CultureInfo.InvariantCulture);
        return paths;
    }
}
