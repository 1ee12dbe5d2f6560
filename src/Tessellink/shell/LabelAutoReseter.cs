using System.Collections;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

/// <summary>Keeps its label redrawing for a moment after it is shown, so a text set just before is laid out.</summary>
public sealed class LabelAutoReseter : Component
{
    public const float RefreshSeconds = 1.5f;

    public Label? m_thisLabel;
    public Routine? m_updateRoutine;

    protected override void OnEnable() => Restart();

    /// <summary>Starts the refresh again, as a screen does after changing the text.</summary>
    public void Restart()
    {
        m_thisLabel = Owner.GetComponent<Label>();
        if (m_thisLabel == null) Log.Warning("LabelAutoReseter: no label on " + Owner.Path + ".");
        if (m_updateRoutine != null) StopRoutine(m_updateRoutine);
        m_updateRoutine = null;
        if (Owner.ActiveInHierarchy) m_updateRoutine = StartRoutine(Refresh());
    }

    private IEnumerator Refresh()
    {
        for (float time = 0; time < RefreshSeconds; )
        {
            time += Time.DeltaTime;
            m_thisLabel?.MarkChanged();
            yield return null;
        }
        m_updateRoutine = null;
    }
}
