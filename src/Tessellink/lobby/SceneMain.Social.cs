using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Lobby;

// The lobby's inventory and friends.
public sealed partial class SceneMain
{
    /// <summary>Opens the inventory over the lobby; tests replace it.</summary>
    public static Action<SceneMain>? OpenInven { get => S.OpenInven; set => S.OpenInven = value; }

    internal static void DefaultOpenInven(SceneMain m) => m.Raise(m.Make_Popup(ScriptPopupInven.TemplatePath, false));

    /// <summary>The friends popup over the lobby: the list, the requests waiting and a new request by nickname.</summary>
    public void Show_Friend()
    {
        if (!IsIdle || IsPopupOpen) return;
        Raise(Make_Popup(ScriptPopupFriend.TemplatePath, false));
    }

    /// <summary>Draws a popup made from a template path above the lobby, as the shop is.</summary>
    private SceneObject? Raise(SceneObject? popup)
    {
        if (popup?.GetComponent<Panel>() is { } panel) panel.Depth = (m_PopupParent.GetComponent<Panel>()?.Depth ?? 0) + STM.PopupDepthStep;
        return popup;
    }
}
