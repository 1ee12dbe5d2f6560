using Tessellink.Engine;
using Tessellink.Lobby;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Lobby;

/// <summary>
/// Developer scenes with the options popup (--scene OptionsSheet), the language picker (LanguageSheet)
/// or the flag picker (FlagSheet) open over a background, on the progression sheets' stage.
/// </summary>
public static class OptionsSheet
{
    public const string OptionsScene = "OptionsSheet";
    public const string LanguageScene = "LanguageSheet";
    public const string FlagScene = "FlagSheet";

    public static readonly IReadOnlyList<(string Scene, string Template)> Scenes =
    [
        (OptionsScene, ScriptPopupOption.TemplatePath),
        (LanguageScene, ScriptPopupLanguage.TemplatePath),
        (FlagScene, ScriptPopupFlag.TemplatePath),
    ];

    public static void Register(World world) => ProgressionSheet.RegisterPopups(world, Scenes);
}
