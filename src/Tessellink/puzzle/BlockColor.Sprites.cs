using System.Globalization;
using Tessellink.Engine.UI;

namespace Tessellink.Puzzle;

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

    // The main hue of each block picture, for effects drawn in a block's colour.
    private static readonly UiColor[] Tints =
    [
        new(1f, 1f, 1f), new(0.94f, 0.33f, 0.36f), new(1f, 0.58f, 0.2f), new(1f, 0.83f, 0.25f), new(0.62f, 0.83f, 0.25f),
        new(0.2f, 0.72f, 0.4f), new(0.2f, 0.8f, 0.7f), new(0.3f, 0.7f, 0.95f), new(0.27f, 0.45f, 0.9f), new(0.6f, 0.4f, 0.9f),
        new(0.9f, 0.35f, 0.75f), new(1f, 0.65f, 0.78f), new(0.7f, 0.47f, 0.3f), new(0.45f, 0.48f, 0.56f), new(0.8f, 0.82f, 0.86f),
    ];

    /// <summary>The main hue of a colour value's block picture; white for an unknown value.</summary>
    public static UiColor TintOf(int color) => color >= 0 && color < Tints.Length ? Tints[color] : UiColor.White;

    private static string[] MakePaths()
    {
        var paths = new string[(int)BlockColorEnum.Disable_Block + 1];
        for (int i = 0; i < paths.Length; i++) paths[i] = SpritePathPrefix + i.ToString(CultureInfo.InvariantCulture);
        return paths;
    }
}
