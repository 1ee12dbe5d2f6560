using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>The hint counter on the hint button.</summary>
public sealed class HintObjectCounter : Component
{
    public Label m_CountText = null!;

    public void SetCount(int count) => m_CountText.Text = count.ToString(CultureInfo.InvariantCulture);
}
