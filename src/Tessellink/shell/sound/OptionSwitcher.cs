using Tessellink.Engine;

namespace Tessellink.Shell.Sound;

/// <summary>
/// Switches a sound component placed in a scene on and off with a sound option. The component is
/// touched only when the option is off at the first frame or changes later.
/// </summary>
public abstract class OptionSwitcher<T> : Component where T : Component
{
    public bool m_beforState = true;
    public T? m_target;

    protected abstract bool OptionOn { get; }

    protected override void Start()
    {
        m_target = GetComponent<T>();
        if (m_target == null)
        {
            Enabled = false;
            return;
        }
        Switcher();
    }

    protected override void Update() => Switcher();

    private void Switcher()
    {
        if (m_target is not { IsAlive: true }) return;
        bool on = OptionOn;
        if (on == m_beforState) return;
        m_beforState = on;
        m_target.Enabled = on;
    }
}
