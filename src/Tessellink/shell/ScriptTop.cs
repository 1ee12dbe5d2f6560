using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>The scrolling ticker: the text runs to the left and comes back in from the right edge.</summary>
public sealed class ScriptTop : Component
{
    /// <summary>World units a second the text moves.</summary>
    public const float Speed = 1f / 5f;

    public SceneObject m_Scroll_back = null!;
    public SceneObject m_Scroll_label = null!;
    public Label? m_Time_label;

    protected override void Update()
    {
        var label = m_Scroll_label.GetComponent<Label>();
        float width = label?.Width ?? 0;
        var p = m_Scroll_label.LocalPosition;
        if (p.X + width > 0)
        {
            // A move along its own x axis in world units, turned into the parent's reference pixels.
            float scale = UiRoot.WorldUnitsPerReferenceUnit * (m_Scroll_label.Parent?.LossyScale.X ?? 1f);
            m_Scroll_label.LocalPosition = p + new Vector3(-Time.DeltaTime * Speed / (scale == 0 ? 1 : scale), 0, 0);
        }
        else m_Scroll_label.LocalPosition = new Vector3(m_Scroll_back.GetComponent<Widget>()?.Width ?? 0, 0, 0);
    }
}
