using System.Collections;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

// The lobby's inventory and the login calendar of the start-up chain.
public sealed partial class SceneMain
{
    /// <summary>Opens the inventory over the lobby; tests replace it.</summary>
    public static Action<SceneMain>? OpenInven { get; set; } = DefaultOpenInven;

    internal static void DefaultOpenInven(SceneMain m) => m.Raise(m.Make_Popup(ScriptPopupInven.TemplatePath, false));

    /// <summary>Draws a popup made from a template path above the lobby, as the shop is.</summary>
    private SceneObject? Raise(SceneObject? popup)
    {
        if (popup?.GetComponent<Panel>() is { } panel) panel.Depth = (m_PopupParent.GetComponent<Panel>()?.Depth ?? 0) + STM.PopupDepthStep;
        return popup;
    }

    /// <summary>
    /// The chain's login-calendar step, online only: once a run the calendar shows what the server's
    /// login today has paid, and the chain goes on to the data load when it closes, however it goes. False
    /// when there is nothing to show (already seen, another popup open, no template): the chain goes on at once.
    /// </summary>
    private bool CheckAttendance()
    {
        if (STD.I.m_isView_MainAttendance != VIEW_STATE.NONE) return false;
        var popup = Raise(Make_Popup(ScriptPopupAttendance.TemplatePath, false));
        if (popup == null) return false;
        STD.I.m_isView_MainAttendance = VIEW_STATE.SHOWING;
        StartRoutine(GoOnWhenClosed(popup));
        return true;
    }

    private IEnumerator GoOnWhenClosed(SceneObject popup)
    {
        while (popup.Alive()) yield return null;
        STD.I.m_isView_MainAttendance = VIEW_STATE.OPENED;
        if (m_UI_SATATE == UI_STATE.CHECK_ATTENDANCE) SetState(UI_STATE.GET_DATA);
    }
}
