using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Framework;

/// <summary>
/// The game's atlases: the UI root loads them from the packaged art (assets/art). Item icons live in the
/// atlases "VellumAtlas/" + the item table's atlas column; board cells are the sprites "BlockImgs/" + colour.
/// </summary>
public static class GameAtlases
{
    public const string ItemAtlasFolder = "VellumAtlas/";
    public const string UiAtlas = "VellumAtlas/ui";
    public const string BackgroundAtlas = "VellumAtlas/background";
    /// <summary>One flag a country, by lower-case code, and "none".</summary>
    public const string FlagAtlas = "VellumAtlas/flag";

    /// <summary>Call once the UI root is made, before any sprite asks for its atlas.</summary>
    public static void Install(UiRoot root, AssetStore? assets = null) =>
        PackagedAtlasLoader.Install(root, assets ?? EngineContext.Current.Assets);

    /// <summary>The atlas of an item icon from the item table's atlas column.</summary>
    public static string ItemAtlas(string atlasColumn) => ItemAtlasFolder + atlasColumn;

    /// <summary>Shows a sprite resource ("BlockImgs/3") on a sprite widget; false, leaving the widget
    /// without atlas, when the path names no packaged sprite.</summary>
    public static bool SetSprite(Sprite sprite, string resourcePath)
    {
        var parts = PackagedAtlasLoader.SplitSpritePath(resourcePath);
        var atlas = parts == null ? null : UiRoot.For(sprite.Owner)?.Atlases.Find(parts.Value.Atlas);
        if (parts == null || atlas?.FindSprite(parts.Value.Sprite) == null)
        {
            sprite.AtlasName = null;
            sprite.SpriteName = null;
            return false;
        }
        sprite.AtlasName = parts.Value.Atlas;
        sprite.SpriteName = parts.Value.Sprite;
        return true;
    }
}
