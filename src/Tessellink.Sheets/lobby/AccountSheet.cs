using Tessellink.Engine;
using Tessellink.Lobby;
using Tessellink.Sheets.Progression;

namespace Tessellink.Sheets.Lobby;

/// <summary>
/// Developer scenes with the account's small popups open over a background, on the progression sheets'
/// stage: leaving the account (--scene LeaveAccountSheet), the e-mail news sign-up (EmailSheet) and the
/// rating question (RateSheet).
/// </summary>
public static class AccountSheet
{
    public const string LeaveAccountScene = "LeaveAccountSheet";
    public const string EmailScene = "EmailSheet";
    public const string RateScene = "RateSheet";

    public static readonly IReadOnlyList<(string Scene, string Template)> Scenes =
    [
        (LeaveAccountScene, ScriptPopupLeaveAccount.TemplatePath),
        (EmailScene, ScriptPopupEmail.TemplatePath),
        (RateScene, ScriptPopupFiveStar.TemplatePath),
    ];

    public static void Register(World world) => ProgressionSheet.RegisterPopups(world, Scenes);
}
