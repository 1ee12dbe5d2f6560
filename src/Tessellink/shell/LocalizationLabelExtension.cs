using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>Translates its label: whenever a screen writes a Korean source text into it, the label shows
/// the current language's text from the next frame on.</summary>
public sealed class LocalizationLabelExtension : Component
{
    public Label? m_target;
    public string? m_beforText;
    public int m_langX;

    protected override void Start()
    {
        m_langX = STM.I.Lang_X;
        m_target = Owner.GetComponent<Label>();
        if (m_target == null)
        {
            Enabled = false;
            return;
        }
        Translate();
    }

    protected override void Update()
    {
        if (m_target != null) Translate();
    }

    private void Translate()
    {
        if (m_target!.Text == m_beforText) return;
        m_target.Text = STM.I.Trans(m_target.Text);
        m_beforText = m_target.Text;
    }
}
