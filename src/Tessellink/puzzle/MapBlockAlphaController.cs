/*
 * Shows a translucent block sprite for a colour number, or switches the image's object off for
 * Blank_Block and None. Without an image, both methods do nothing.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Puzzle;

/// <summary>The overlay of a map cell that previews where a dragged piece would land.</summary>
public class MapBlockAlphaController : Component
{
    private const float PreviewAlpha = 0.75f;

    public Sprite? m_AlphaImg;

    public void SetAlphaColor(int color)
    {
        if (m_AlphaImg == null) return;
        if (color == (int)BlockColor.BlockColorEnum.Blank_Block || color == (int)BlockColor.BlockColorEnum.None)
        {
            m_AlphaImg.SpriteName = null;
            m_AlphaImg.Owner.SetActive(false);
            return;
        }
        if (!m_AlphaImg.Owner.ActiveSelf) m_AlphaImg.Owner.SetActive(true);
        m_AlphaImg.Color = new UiColor(1, 1, 1, PreviewAlpha);
        m_AlphaImg.AtlasName = BlockColor.BlockAtlasName;
        m_AlphaImg.SpriteName = BlockColor.SpriteNameOf(color);
    }

    /// <summary>
    /// Leaves sprite and colour as SetAlphaColor last set them; after a blank colour the sprite
    /// name is null, so enabling alone brings back no block.
    /// </summary>
    public void SetEnable(bool enable) => m_AlphaImg?.Owner.SetActive(enable);
}
