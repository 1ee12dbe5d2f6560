namespace Tessellink.Engine.UI;

/// <summary>What the UI needs to know of an atlas: its image's size and where each sprite lies in it.
/// The image itself is the renderer's business, found by the atlas' <see cref="Name"/>.</summary>
public interface IAtlas
{
    string Name { get; }
    int TextureWidth { get; }
    int TextureHeight { get; }
    AtlasSprite? FindSprite(string name);
    /// <summary>Every sprite, in the order the atlas lists them.</summary>
    IEnumerable<AtlasSprite> Sprites { get; }
}
