using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Shell;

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

    /// <summary>Makes <paramref name="button"/>'s one click action the relay of its object's event, which
    /// carries <paramref name="value"/> to <paramref name="callback"/>.</summary>
    public static UIMessageEvent Bind(Button button, int value, Action<int> callback)
    {
        var relay = button.Owner.GetComponent<UIMessageEvent>() ?? button.Owner.AddComponent<UIMessageEvent>();
        relay.SetFunc(value, callback);
        button.OnClick.Clear();
        button.OnClick.Add(UiCallback.Call(relay, nameof(OnClickedCallback)));
        return relay;
    }
}
