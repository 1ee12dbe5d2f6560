using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The coupon popup's template: the dialog frame of the other popups with a ticket over a one-line code box
/// and the register button. The close button, a tap beside the frame and the back key close it.
/// </summary>
public static class CouponTemplates
{
    public const float Width = 600;
    public const float Height = 560;
    public const string TitleText = "쿠폰 등록";
    public const string PlaceholderText = "쿠폰 번호를 입력하세요";
    public const string RegisterText = "등록";
    /// <summary>Longer than any code the server hands out; keeps a stray paste out of the request.</summary>
    public const int CodeLimit = 30;

    public static void Register(World world) => world.Templates.Register(ScriptPopupCoupon.TemplatePath, Build);

    private static SceneObject Build()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupCoupon>("PopupCoupon", Width, Height, out var popup, title: STM.I.Trans(TitleText));

        UiBuild.Sprite("Icon", d.Body, "icon_coupon", 154, 126, 3, UiBuild.Art, 0, 100, SpriteType.Simple);
        UiBuild.Sprite("InputFrame", d.Body, "popup_inner", 500, 96, 2, UiBuild.Art, 0, -40);
        var input = UiBuild.Object("Input", d.Body, 0, -40);
        input.AddComponent<TouchCollider>();
        var label = UiBuild.Label("Label", input, "", 460, 70, 3, 36, UiBuild.TextColor);
        label.MaxLines = 1;
        label.Overflow = TextOverflow.ShrinkContent;
        popup.m_textbox_coupon_id = input.AddComponent<InputField>();
        popup.m_textbox_coupon_id.Label = label;
        popup.m_textbox_coupon_id.Placeholder = STM.I.Trans(PlaceholderText);
        popup.m_textbox_coupon_id.CharacterLimit = CodeLimit;
        // The register button: it sends the code and the popup stays for the verdict.
        var register = UiBuild.Button("BtnRegister", d.Body, "btn_green", 260, 96, 4, UiBuild.Art, 0, -190, STM.I.Trans(RegisterText));
        register.OnClick.Add(popup.Click_UseCoupon);
        return d.Root;
    }
}
