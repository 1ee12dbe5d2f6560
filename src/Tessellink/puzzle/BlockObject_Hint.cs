using Tessellink.Engine.UI;

namespace Tessellink.Puzzle;

/// <summary>A cell of a hint group, with its own appear animation.</summary>
public class BlockObject_Hint : BlockObject
{
    public Tween? m_HintTween;

    public void ShowHint()
    {
        if (m_HintTween == null) return;
        m_HintTween.ResetToBeginning();
        m_HintTween.PlayForward();
    }
}
