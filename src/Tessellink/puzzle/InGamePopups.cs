/*
 * Builds two simple modal dialogs out of UiParts widgets. Ok and YesNo both let Frame create the
 * popup object under the caller's parent, with its own panel, backdrop, box and texts, and then
 * put their buttons on top. A button that confirms calls Destroy on the popup first and the
 * caller's action second. Both methods return the popup object.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>Plain OK and yes/no dialogs of the in-game screen, used until the shell's popup factory serves it.</summary>
public static class InGamePopups
{
    /// <summary>
    /// Base of the order inside the popup's panel: backdrop 50, box 51, texts 52, buttons 53.
    /// </summary>
    private const int PopupDepth = 50;
    private static readonly UiColor FrameColor = new(0.16f, 0.15f, 0.27f, 1f);
    private static readonly UiColor OkColor = new(0.25f, 0.6f, 0.3f, 1f);
    private static readonly UiColor CancelColor = new(0.55f, 0.3f, 0.3f, 1f);

    public static SceneObject Ok(SceneObject parent, string title, string text, Action? onOk)
    {
        var popup = Frame("PopupOk", parent, title, text);
        UiParts.Button("BtnOk", popup, 0, -110, 220, 80, STM.I.Trans("확인"), OkColor, () =>
        {
            popup.Destroy();
            onOk?.Invoke();
        }, PopupDepth + 3);
        return popup;
    }

    /// <summary>A yes/no question whose yes answers <paramref name="yesReturn"/> to the callback and whose no closes it.</summary>
    public static SceneObject YesNo(SceneObject parent, string title, string text, Action<string> callback, string yesReturn)
    {
        var popup = Frame("PopupGotoMain", parent, title, text);
        UiParts.Button("BtnOk", popup, -120, -110, 200, 80, STM.I.Trans("확인"), OkColor, () =>
        {
            popup.Destroy();
            callback(yesReturn);
        }, PopupDepth + 3);
        // The no button is bound straight to Destroy, so the callback hears nothing when the
        // question is declined.
        UiParts.Button("BtnCancel", popup, 120, -110, 200, 80, "X", CancelColor, popup.Destroy, PopupDepth + 3);
        return popup;
    }

    private static SceneObject Frame(string name, SceneObject parent, string title, string text)
    {
        var popup = new SceneObject(name, parent);
        var panel = popup.AddComponent<Panel>();
        // Ten above the parent's panel, or 10 where no panel is found: a parent at 30 gives 40.
        panel.Depth = (parent.GetComponentInParent<Panel>()?.Depth ?? 0) + 10;
        UiParts.Backdrop(popup, PopupDepth);
        UiParts.Box("Frame", popup, 0, 0, 560, 380, FrameColor, PopupDepth + 1);
        UiParts.Text("Title", popup, 0, 130, title, 40, UiColor.White, PopupDepth + 2, 520);
        var body = UiParts.Text("Text", popup, 0, 20, text, 30, UiColor.White, PopupDepth + 2, 520);
        body.Height = 140;
        return popup;
    }
}
