using Tessellink.Engine;

namespace Tessellink.Shell;

// The back-key latch. Every popup that accepts input, and the app-wide back-key relay, ask it once in
// their per-frame step. In the frame the key is released each asker takes the latch from the one before,
// so it ends with the object whose step ran last (the front-most popup); that object alone gets true,
// once, when it asks in a later frame.
public partial class STM
{
    internal bool m_pre_press_back;
    internal object? m_last_press_popup;

    public bool Is_PRESS_BACK(object? _obj)
    {
        if (EngineContext.Current.World.Input.BackReleasedThisFrame)
        {
            m_pre_press_back = true;
            m_last_press_popup = _obj;
            return false;
        }
        if (m_pre_press_back && ReferenceEquals(m_last_press_popup, _obj))
        {
            m_pre_press_back = false;
            m_last_press_popup = null;
            return true;
        }
        return false;
    }
}
