using Tessellink.Engine;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>The quit question's factory entry on the shell's string and popup manager, kept beside the exit
/// popup, whose kind it takes, so that the shell does not name it.</summary>
public static class ExitPopups
{
    extension(STM stm)
    {
        public SceneObject? PopupExit(object? _sender, SceneObject? _parent, string _title, string _text, string? _Ok_method,
            string? _Ok_return, string? _Cancel_method, string? _Cancel_return,
            ScriptPopupExit.POPUP_TYPE _view_type = ScriptPopupExit.POPUP_TYPE.EXIT) =>
            STM.MakeInFront(STM.TemplatePopupExit, _parent,
                o => o.GetComponent<ScriptPopupExit>()!.init_yes_no(_sender, _Ok_method, _Ok_return, _Cancel_method, _Cancel_return, _title, _text,
                    _view_type));
    }
}
