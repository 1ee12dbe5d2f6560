using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Puzzle;

/// <summary>The look of one board cell: its coloured square, border line, drag outline and debug text.</summary>
public class BlockMesh : Component
{
    /// <summary>Tint of an empty map cell: an opaque dark violet.</summary>
    public static readonly UiColor EmptyCellTint = UiColor.FromBytes(41, 39, 64);

    private const string DebugTextFormat = "[FF0000FF]{0}[-]\n[00FF00FF]{1}[-]\n[0000FFFF]{2}[-]";

    public Label? m_TextObj;
    public Sprite? m_OutLine;
    public Sprite? m_MiniOutLine;
    public Sprite? m_Line;
    public Sprite? m_ColorObj;
    public int m_Color;

    public virtual void SetText(string r, string g, string b)
    {
        if (m_TextObj != null) m_TextObj.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, DebugTextFormat, r, g, b);
    }

    public virtual void SetColor(int color)
    {
        m_Color = color;
        if (m_ColorObj == null) return;
        m_ColorObj.AtlasName = BlockColor.BlockAtlasName;
        m_ColorObj.SpriteName = BlockColor.SpriteNameOf(color);
        m_ColorObj.Color = color == (int)BlockColor.BlockColorEnum.None ? EmptyCellTint : UiColor.White;
    }

    public void ShowOutLine(bool enable)
    {
        m_OutLine?.Owner.SetActive(enable);
        if (!enable) return;
        // Switching the line and the square off and on again puts them back above the outline.
        m_Line?.Owner.SetActive(false);
        m_ColorObj?.Owner.SetActive(false);
        m_Line?.Owner.SetActive(true);
        m_ColorObj?.Owner.SetActive(true);
    }

    /// <summary>Depth levels: 0 resting in the tray, 1 placed on the map, 2 dragged.</summary>
    public void SetDepth(int level)
    {
        if (level is < 0 or > 2) return;
        int baseDepth = level * 5;
        if (m_OutLine != null) m_OutLine.Depth = baseDepth;
        if (m_Line != null) m_Line.Depth = baseDepth + 2;
        if (m_ColorObj != null) m_ColorObj.Depth = baseDepth + 3;
    }

    public void SetBlockImgScale(float scale) => Owner.LocalScale = new Vector3(scale, scale, Owner.LocalScale.Z);
}
