using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>A cell of a tray piece: greyed while its piece is in play, and a press on it then picks the nearest free piece.</summary>
public class BlockObject_Field : BlockObject
{
    public int m_savedColor;

    protected override float CellSize => GlobalDefine.FieldBlockSize;

    public override void SetColor(int color)
    {
        m_savedColor = color;
        base.SetColor(color);
    }

    public override void OnPointerDown()
    {
        if (m_ParentController != null && m_CanInput)
        {
            m_ParentController.OnFieldBlockPointerDown();
            m_isPointerDown = true;
            return;
        }
        m_ParentController?.m_gameManager?.OnBlockFieldClicked();
    }

    public override void OnPointerUp()
    {
        if (m_ParentController == null || !m_isPointerDown) return;
        m_ParentController.OnFieldBlockPointerUp();
        m_isPointerDown = false;
    }

    public override void SetEnable(bool enable)
    {
        m_CanInput = enable;
        m_BlockMesh?.SetColor(enable ? m_savedColor : (int)BlockColor.BlockColorEnum.Disable_Block);
    }
}
