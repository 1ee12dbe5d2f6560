/*
 * Builds three account popups as object trees and ties them to their scripts. Register hands the
 * world one builder for each template path. Each builder gets a frame and a popup component from
 * ShellTemplates.BuildDialog, hangs its controls under the body, stores in the popup's fields
 * those the script needs, wires the clicks to the popup's methods and returns the root. TextBox
 * and Answer make the parts that repeat.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Lobby;

/// <summary>
/// The templates of the account's small popups, on the shell's dialog frame: leaving the account (a
/// warning, a box for a parting text, cancel and leave), the e-mail news sign-up (the address, the
/// consent with a link to its text, subscribe) and the rating question (five stars and three answers).
/// </summary>
public static class AccountPopupTemplates
{
    public const float DialogWidth = 620;
    /// <summary>
    /// The leave and e-mail builders place their buttons at fixed offsets, so a new height there
    /// means moving them by hand; the rating answers follow RateHeight.
    /// </summary>
    public const float LeaveHeight = 640, EmailHeight = 680, RateHeight = 600;
    /// <summary>
    /// TextBox makes the frame 20 wider, 540 in all, which leaves 40 on each side of the 620
    /// dialog.
    /// </summary>
    private const float InputWidth = 520;
    private static readonly UiColor WarningColor = new(0.78f, 0.22f, 0.18f, 1f);
    private static readonly UiColor NoteColor = new(0.45f, 0.40f, 0.36f, 1f);
    private static readonly UiColor StarColor = new(1f, 0.80f, 0.20f, 1f);

    /// <summary>
    /// Has to run before a popup is requested by its path. The captions are translated when a
    /// builder runs, not here.
    /// </summary>
    public static void Register(World world)
    {
        world.Templates.Register(ScriptPopupLeaveAccount.TemplatePath, BuildLeave);
        world.Templates.Register(ScriptPopupEmail.TemplatePath, BuildEmail);
        world.Templates.Register(ScriptPopupFiveStar.TemplatePath, BuildFiveStar);
    }

    private static SceneObject BuildLeave()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupLeaveAccount>("PopupLeaveAccount", DialogWidth, LeaveHeight, out var popup, title: STM.I.Trans("계정 탈퇴"));
        var warning = UiBuild.Label("Warning", d.Body, STM.I.Trans("탈퇴하면 모든 진행 상황이 삭제됩니다."), InputWidth, 90, 3, 30, WarningColor, 0, 165);
        warning.Overflow = TextOverflow.ShrinkContent;
        (popup.m_textbox_frame, popup.m_textbox_testament) = TextBox(d.Body, "Testament", 10, 170, 0,
            STM.I.Trans("남기고 싶은 말을 적어주세요 (선택)"));
        // Cancel only closes the popup, so no field keeps it. At 230 wide and centred on -130 and
        // 130, the two buttons leave a gap of 30.
        var cancel = UiBuild.Button("BtnCancel", d.Body, "btn_green", 230, 90, 4, UiBuild.Art, -130, -200, STM.I.Trans("취소"));
        cancel.OnClick.Add(popup.Close);
        popup.m_BtnLeave = UiBuild.Button("BtnLeave", d.Body, "btn_orange", 230, 90, 4, UiBuild.Art, 130, -200, STM.I.Trans("탈퇴하기"), 32);
        popup.m_BtnLeave.OnClick.Add(popup.Click_LeaveAccount);
        return d.Root;
    }

    private static SceneObject BuildEmail()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupEmail>("PopupEmail", DialogWidth, EmailHeight, out var popup, title: STM.I.Trans("이메일 구독"));
        (_, popup.m_textbox_email_id) = TextBox(d.Body, "EmailId", 150, 90, 1, STM.I.Trans("이메일 주소"));

        var consent = UiBuild.Object("Consent", d.Body, 0, 20);
        var box = UiBuild.Sprite("Box", consent, "check_box", 70, 70, 3, UiBuild.Art, -225, 0);
        // The touch area and the toggle both sit on the box object, not on the label beside it.
        box.Owner.AddComponent<TouchCollider>();
        var check = UiBuild.Sprite("Check", box.Owner, "check_mark", 50, 50, 4, UiBuild.Art, type: SpriteType.Simple);
        var label = UiBuild.Label("Label", consent, STM.I.Trans("이메일 소식 수신에 동의합니다"), 420, 70, 3, 30, UiBuild.TextColor, 45, 0);
        label.Alignment = TextAlignment.Left;
        label.Overflow = TextOverflow.ShrinkContent;
        popup.m_toggle_apply = box.Owner.AddComponent<Toggle>();
        popup.m_toggle_apply.Checkmark = check;
        // Consent starts unticked, and listeners are not told of this first state. The check mark
        // is assigned beforehand so that the toggle already knows it.
        popup.m_toggle_apply.Set(false, notify: false);

        var read = UiBuild.Button("BtnPrivacy", d.Body, "btn_blue", 260, 70, 4, UiBuild.Art, 0, -85, STM.I.Trans("내용 보기"), 28);
        read.OnClick.Add(popup.CALL_PRIVACY);
        popup.m_buttonOk = UiBuild.Button("BtnOk", d.Body, "btn_green", 280, 90, 4, UiBuild.Art, 0, -220, STM.I.Trans("구독 신청"), 32);
        popup.m_buttonOk.OnClick.Add(popup.Click_Ok);
        // Subscribe starts inactive; it can be pressed only after something activates it through
        // m_buttonOk.
        popup.m_buttonOk.Owner.SetActive(false);
        return d.Root;
    }

    private static SceneObject BuildFiveStar()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupFiveStar>("PopupFiveStar", DialogWidth, RateHeight, out var popup, title: STM.I.Trans("별점 평가"));
        // The opener hears its answer once the close has played, however the popup was closed.
        var fadeOut = popup.m_closeTweens[0];
        // Clearing drops the handlers the dialog came with, so ClosedAndAnswer alone runs at the
        // end of this tween and any closing work they did rests on it. The dialog must supply at
        // least one close tween.
        fadeOut.OnFinished.Clear();
        fadeOut.OnFinished.Add(popup.ClosedAndAnswer);

        var stars = UiBuild.Object("Stars", d.Body, 0, 115);
        // Centres run from -192 to 192 in steps of 96, leaving 12 between stars; the second and
        // fourth sit 12 higher.
        for (int i = 0; i < 5; i++)
            UiBuild.Sprite("Star" + i, stars, "icon_star_m", 84, 84, 3, StarColor, (i - 2) * 96, i % 2 == 0 ? 0 : 12, SpriteType.Simple);
        var question = UiBuild.Label("Question", d.Body, STM.I.Trans("게임이 즐거우셨나요? 별점으로 응원해 주세요!"), InputWidth, 120, 3, 32, UiBuild.TextColor, 0, -20);
        question.Overflow = TextOverflow.ShrinkContent;

        popup.m_BtnNever = Answer(d.Body, "BtnNever", "btn_blue", STM.I.Trans("다시 보지 않기"), -190, popup.Button_NEVER);
        popup.m_BtnAfter = Answer(d.Body, "BtnAfter", "btn_orange", STM.I.Trans("나중에"), 0, popup.Button_AFTER);
        popup.m_BtnRating = Answer(d.Body, "BtnRating", "btn_green", STM.I.Trans("평가하기"), 190, popup.Button_RATING);
        return d.Root;
    }

    private static Button Answer(SceneObject body, string name, string frame, string caption, float x, Action click)
    {
        // The height puts the centre at -600 / 2 + 95 = -205. At 176 wide and 190 apart,
        // neighbouring answers keep a gap of 14.
        var b = UiBuild.Button(name, body, frame, 176, 90, 4, UiBuild.Art, x, -RateHeight / 2 + 95, caption, 26);
        // Relies on the button having a caption label; a long translation shrinks to fit instead
        // of spilling over.
        UiBuild.CaptionOf(b)!.Overflow = TextOverflow.ShrinkContent;
        b.OnClick.Add(click);
        return b;
    }

    /// <summary>A framed text box: the frame, and a left-aligned input on it; one line when <paramref name="maxLines"/> is 1.</summary>
    private static (Sprite Frame, InputField Input) TextBox(SceneObject body, string name, float y, float height, int maxLines, string placeholder)
    {
        var frame = UiBuild.Sprite(name + "Frame", body, "popup_inner", InputWidth + 20, height, 2, UiBuild.Art, 0, y);
        // The input is a sibling of the frame at the same spot, not its child, so moving or hiding
        // one leaves the other as it was.
        var input = UiBuild.Object(name, body, 0, y);
        var touch = input.AddComponent<TouchCollider>();
        (touch.Size, touch.Depth) = (new Vector2(InputWidth + 20, height), 3);
        // The text area is smaller than the frame: 510 by 70 inside 540 by 90 for the e-mail
        // address.
        var text = UiBuild.Label("Label", input, "", InputWidth - 10, height - 20, 3, 30, UiBuild.TextColor);
        text.Alignment = TextAlignment.Left;
        text.Literal = true;
        text.MaxLines = maxLines;
        var field = input.AddComponent<InputField>();
        field.Label = text;
        field.Placeholder = placeholder;
        return (frame, field);
    }
}
