/*
 * Registers a builder for the game services popup under ScriptPopupSocial.TemplatePath. The
 * builder makes the shell's dialog frame, puts an inner panel, two entries made by Entry and an OK
 * button on its body, and ties their clicks to methods of the popup component that BuildDialog
 * hands back.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Store;

/// <summary>The template of the achievements and leaderboard popup on the shell's dialog frame: two large buttons and OK.</summary>
public static class SocialTemplates
{
    public const float Width = 600, Height = 620;

    public static void Register(World world) => world.Templates.Register(ScriptPopupSocial.TemplatePath, Build);

    private static SceneObject Build()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupSocial>("PopupSocial", Width, Height, out var popup, title: STM.I.Trans("게임 서비스"));
        var body = d.Body;
        UiBuild.Sprite("Inner", body, "popup_inner", Width - 60, 330, 2, UiBuild.Art, 0, 25);
        Entry(body, "BtnAchievement", "mark_achivement_1", STM.I.Trans("업적"), 120, popup.Show_Achievement);
        Entry(body, "BtnLeaderboard", "icon_crown", STM.I.Trans("리더보드"), -70, popup.Show_Leaderboard);
        UiBuild.Button("BtnOk", body, "btn_green", 240, 90, 4, UiBuild.Art, 0, -225, STM.I.Trans("확인")).OnClick.Add(popup.Close);
        return d.Root;
    }

    private static void Entry(SceneObject body, string name, string icon, string caption, float y, Action click)
    {
        var b = UiBuild.Button(name, body, "btn_blue", 460, 130, 4, UiBuild.Art, 0, y, caption, 38);
        var label = UiBuild.CaptionOf(b)!;
        // The caption moves right to clear the icon: with centred boxes its 320 width spans -115
        // to 205, while the 88-wide icon at -160 spans -204 to -116.
        label.Owner.LocalPosition = new System.Numerics.Vector3(45, 0, 0);
        label.Size = new System.Numerics.Vector2(320, 110);
        label.Overflow = TextOverflow.ShrinkContent;
        UiBuild.Sprite("Icon", b.Owner, icon, 88, 88, 5, UiBuild.Art, -160, 0, SpriteType.Simple);
        b.OnClick.Add(click);
    }
}
