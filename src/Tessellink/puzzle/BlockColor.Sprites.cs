using System.Globalization;

namespace Tessellink;

public static partial class BlockColor
{
    /// <summary>Atlas that holds the block sprites.</summary>
    public const string BlockAtlasName = "BlockImgs";

    private const string SpritePathPrefix = "BlockImgs/";

    // Sprite names of every colour value, made once so that recolouring cells during a drag allocates nothing.
    private static readonly string[] SpritePaths = MakePaths();

    /// <summary>The sprite path of a colour value: "BlockImgs/" and the value in decimal.</summary>
    public static string GetColorSprite(int color) =>
        color >= 0 && color < SpritePaths.Length ? SpritePaths[color] : SpritePathPrefix + color.ToString(CultureInfo.InvariantCulture);

    private static string[] MakePaths()
    {
        var paths = new string[(int)BlockColorEnum.Disable_Block + 1];
        for (int i = 0; i < paths.Length; i++) paths[i] = SpritePathPrefix + i.ToString(CultureInfo.InvariantCulture);
        return paths;
    }
}
