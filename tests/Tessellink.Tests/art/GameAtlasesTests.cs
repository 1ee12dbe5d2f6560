/*
 * Checks that sprites named by path, and item icons, resolve to the packaged atlases. A game host
 * reads the real assets folder and GameAtlases.Install connects the atlases to a UI root, which
 * must happen before a sprite under that root is looked up.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Framework;

namespace Tessellink.Tests.Art;

/// <summary>The game's UI roots reading the packaged art, and sprite resources such as "BlockImgs/3".</summary>
public class GameAtlasesTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// The block atlas has sprites 0 to 14, so 15 is the first miss. An unknown atlas and a path
    /// without a slash must fail as well.
    /// </summary>
    [Theory]
    [InlineData("BlockImgs/0", true)]
    [InlineData("BlockImgs/14", true)]
    [InlineData("BlockImgs/15", false)]
    [InlineData("NoSuchAtlas/3", false)]
    [InlineData("BlockImgs", false)]
    public void ASpriteResourceShowsItsPackagedSpriteOrNone(string path, bool found)
    {
        using var game = new GameHost(Assets);
        var rootObject = new SceneObject("UI Root");
        GameAtlases.Install(rootObject.AddComponent<UiRoot>());
        var sprite = new SceneObject("cell", rootObject).AddComponent<Sprite>();
        // Old names are set first, so a failed lookup can be seen to clear the atlas instead of
        // leaving the previous picture.
        sprite.AtlasName = "stale";
        sprite.SpriteName = "stale";

        Assert.Equal(found, GameAtlases.SetSprite(sprite, path));
        Assert.Equal(found ? "BlockImgs" : null, sprite.AtlasName);
        if (!found) return;
        sprite.MakePixelPerfect();
        Assert.Equal(new System.Numerics.Vector2(80, 80), sprite.Size);
    }

    [Fact]
    public void ItemIconsComeFromTheAtlasTheItemTableNames()
    {
        using var game = new GameHost(Assets);
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        GameAtlases.Install(root);
        var atlas = root.Atlases.Find(GameAtlases.ItemAtlas("Item"));
        Assert.NotNull(atlas);
        Assert.All(new[] { "icon_gold", "icon_gem", "icon_heart", "icon_hint" }, s => Assert.NotNull(atlas.FindSprite(s)));
    }
}
