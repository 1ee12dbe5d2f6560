using Tessellink.Engine;

namespace Tessellink;

/// <summary>Relays a button's click to a callback with the number the button stands for (a row, a tab).</summary>
public sealed class UIMessageEvent : Component
{
    public int m_Value = -1;
    public Action<int>? m_callbackFunc;

    public void SetFunc(int value, Action<int>? callback)
    {
        m_Value = value;
        m_callbackFunc = callback;
    }

    public void OnClickedCallback() => m_callbackFunc?.Invoke(m_Value);
}
