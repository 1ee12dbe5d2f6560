/*
 * Builds the shell's popups and marks in code, as object trees that the world's template registry
 * makes on request. Register ties each template name to a builder method, and each builder returns
 * the root of a new, inactive tree. The dialogs start from BuildDialog, which creates the popup
 * component with its backdrop, title, close button and closing tweens; their builders then add
 * content, fill the popup's fields and attach its click handlers. The eye-catch, loading mark,
 * flying item and offline mark are assembled without it. Handlers are added in the order they must
 * run, with the answer before Close.
 */
using System.Numerics;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell.Anim.Tw;
using Tessellink.Shell.Anim;
using Tessellink.Social;

namespace Tessellink.Shell;

/// <summary>
/// The shell's packaged templates: the generic dialogs, the eye-catch, the loading mark, the flying item,
/// the terms consent and the offline mark. Every dialog has a shaded backdrop that fades in and takes the
/// taps outside the frame, a frame with a title bar, and a close in which the backdrop fades out while the
/// frame shrinks away. Templates are built inactive: the factory sets them up before they wake.
/// </summary>
public static class ShellTemplates
{
    public const string TemplatePopupPolicy = "Templates/Popup/PopupPolicy";
    public const float FadeInSeconds = 0.25f;
    /// <summary>
    /// Shared by the backdrop's fade-out and the frame's shrink. The popup's end hangs on the fade
    /// alone, so a longer shrink would still be running when it is called.
    /// </summary>
    public const float CloseSeconds = 0.2f;
    /// <summary>
    /// The end of the fade-in and the start of the fade-out; the two must match or the backdrop
    /// would jump in brightness on closing.
    /// </summary>
    public const float ShadowAlpha = 0.6f;
    public const string EyeCatchFile = "eyecatch";
    public const string LoadingFile = "loading";
    public const string MoneyFile = "money";
    public const float FlySeconds = 1.2f;

    /// <summary>
    /// Hands over builders only; no object is made here. Captions passed through STM.I.Trans are
    /// therefore translated when a builder runs, not at registration.
    /// </summary>
    public static void Register(World world)
    {
        var t = world.Templates;
        t.Register(STM.TemplatePopupOk, () => BuildOk("PopupOk"));
        t.Register(STM.TemplatePopupText, BuildText);
        t.Register(STM.TemplatePopupReward, BuildReward);
        t.Register(STM.TemplatePopupMoney, BuildMoney);
        t.Register(STM.TemplatePopupEyeCatch, BuildEyeCatch);
        t.Register(STM.TemplatePopupLoading, BuildLoading);
        t.Register(STM.TemplateFlyItem, BuildFlyItem);
        t.Register(TemplatePopupPolicy, BuildPolicy);
        t.Register(ScriptOfflineGuard.OfflineMarkTemplate, BuildOfflineMark);
    }

    /// <summary>The parts of every dialog that its templates find by name, from the dialog's body.</summary>
    [ObjectPaths(STM.TemplatePopupOk, "Body")]
    public static class Paths
    {
        /// <summary>
        /// BuildDialog names the frame sprite with this same constant, so the path and the built
        /// object cannot drift apart.
        /// </summary>
        public const string Frame = "Frame";
    }

    /// <summary>The parts every dialog shares.</summary>
    internal sealed record Dialog(SceneObject Root, SceneObject Body, Sprite Shadow, Button ShadowButton, Label Title, Button Close);

    /// <summary>A dialog frame with its popup: backdrop, body, title bar and close button, the popup's close wired
    /// to the backdrop and the close button, which the popup keeps, and the <paramref name="title"/> shown.</summary>
    internal static Dialog BuildDialog<T>(string name, float width, float height, out T popup, string? title = null) where T : ScriptPopupBase, new()
    {
        var root = new SceneObject(name);
        // Comes before any component is attached, so the popup does not wake while the fields set
        // further down are still null.
        root.SetActive(false);
        UiBuild.Panel(root, 0);
        popup = root.AddComponent<T>();
        var shadow = UiBuild.Sprite("Shadow", root, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, UiBuild.Shade, type: SpriteType.Simple);
        shadow.Owner.AddComponent<TouchCollider>();
        var shadowButton = shadow.Owner.AddComponent<Button>();
        // The same colour as the backdrop itself, so pressing it gives no flash across the screen.
        shadowButton.PressedColor = UiBuild.Shade;
        var fadeIn = UiBuild.Fade(shadow.Owner, 0f, ShadowAlpha, FadeInSeconds);
        // Not started here: it waits in m_closeTweens with the shrink below, while the fade-in
        // above belongs to opening.
        var fadeOut = UiBuild.Fade(shadow.Owner, ShadowAlpha, 0f, CloseSeconds, start: false);

        var body = UiBuild.Object("Body", root);
        // The tweens scale the body and not the root, so the backdrop keeps covering the whole
        // screen while the frame grows or shrinks.
        body.AddComponent(new TweenScale { From = new Vector3(0.85f), To = Vector3.One, Duration = FadeInSeconds, Curve = TweenCurve.EaseOut });
        var shrink = body.AddComponent(new TweenScale { From = Vector3.One, To = new Vector3(0.6f), Duration = CloseSeconds, Enabled = false });
        UiBuild.Sprite(Paths.Frame, body, "popup_frame", width, height, 1, UiBuild.Art);
        // Positions count from the body's centre: with a height of 440 the title bar, title and
        // close button sit at y 162. Depths rise from 1 for the frame to 4 for the close button,
        // so content needs a depth of at least 2.
        UiBuild.Sprite("TitleBar", body, "popup_title", width - 24, 84, 2, UiBuild.Art, y: height / 2 - 58);
        var label = UiBuild.Label("Title", body, "", width - 150, 70, 3, 38, UiColor.White, y: height / 2 - 58);
        // A null title leaves the label empty; the popups that keep it as m_titleLabel can fill it
        // later.
        if (title != null) label.Text = title;
        var close = UiBuild.Button("BtnClose", body, "btn_close", 64, 64, 4, UiBuild.Art, width / 2 - 50, height / 2 - 58, null);

        popup.m_sprite_shadow = shadow;
        popup.m_BtnClose = close;
        popup.m_shadowFade = fadeIn;
        popup.m_closeTweens.Add(fadeOut);
        popup.m_closeTweens.Add(shrink);
        var p = popup;
        // The closing ends here, when the backdrop has faded out. The consent popup gets
        // ClosedAndAnswer in place of Closed, so its answer comes after the fade and not at the
        // tap.
        fadeOut.OnFinished.Add(p is ScriptPopupPolicy policy ? policy.ClosedAndAnswer : p.Closed);
        // Every way out of a dialog closes it; answers go in front of these.
        foreach (var b in new[] { shadowButton, close }) b.OnClick.Add(p.Close);
        return new Dialog(root, body, shadow, shadowButton, label, close);
    }

    /// <summary>
    /// Wires both answers ahead of Close. The backdrop and the close button got only Close from
    /// BuildDialog, so a tap on them calls neither Button_OK nor Button_CANCEL.
    /// </summary>
    private static SceneObject BuildOk(string name)
    {
        var d = BuildDialog<ScriptPopupOk>(name, 600, 440, out var popup);
        popup.m_titleLabel = d.Title;
        popup.m_textLabel = UiBuild.Label("Text", d.Body, "", 540, 210, 3, 30, UiBuild.TextColor, y: 20);
        // The message varies in length, so it is shrunk to fit the 540 by 210 area instead of
        // running over the buttons.
        popup.m_textLabel.Overflow = TextOverflow.ShrinkContent;
        // The Korean literal is the lookup key of the language table; changing it here without its
        // table row loses the translation.
        popup.m_BtnOk = UiBuild.Button("BtnOk", d.Body, "btn_green", 230, 90, 4, UiBuild.Art, 130, -150, STM.I.Trans("확인"));
        popup.m_BtnCancel = UiBuild.Button("BtnCancel", d.Body, "btn_orange", 230, 90, 4, UiBuild.Art, -130, -150, STM.I.Trans("취소"));
        popup.m_BtnShadow = d.ShadowButton;
        popup.m_BtnOk.OnClick.Add(popup.Button_OK);
        popup.m_BtnOk.OnClick.Add(popup.Close);
        popup.m_BtnCancel.OnClick.Add(popup.Button_CANCEL);
        popup.m_BtnCancel.OnClick.Add(popup.Close);
        return d.Root;
    }

    /// <summary>
    /// The text entry dialog. One label serves both as the input field's display and as the popup's
    /// m_textlabel.
    /// </summary>
    private static SceneObject BuildText()
    {
        var d = BuildDialog<ScriptPopupText>("PopupText", 620, 520, out var popup);
        popup.m_bodyFramel = UiBuild.Sprite("InputFrame", d.Body, "popup_inner", 540, 240, 2, UiBuild.Art, y: 10);
        popup.m_titleLabel = d.Title;
        var input = UiBuild.Object("Input", d.Body, 0, 10);
        input.AddComponent<TouchCollider>();
        var label = UiBuild.Label("Label", input, "", 510, 220, 3, 30, UiBuild.TextColor);
        label.Alignment = TextAlignment.Left;
        label.Literal = true;
        popup.m_textInput = input.AddComponent<InputField>();
        popup.m_textInput.Label = label;
        popup.m_textlabel = label;
        popup.m_BtnOk = UiBuild.Button("BtnOk", d.Body, "btn_green", 230, 90, 4, UiBuild.Art, 0, -190, STM.I.Trans("확인"));
        // Close is not added after this, unlike in the other dialogs with an OK button, so OK
        // alone does not close the dialog unless Button_OK does it.
        popup.m_BtnOk.OnClick.Add(popup.Button_OK);
        return d.Root;
    }

    private static SceneObject BuildReward()
    {
        var d = BuildDialog<ScriptPopupReward>("PopupReward", 560, 480, out var popup);
        popup.m_titleLabel = d.Title;
        var star = UiBuild.Object("Star", d.Body, 0, 40);
        UiBuild.Sprite("Icon", star, ShopTemplates.GemIcon, 140, 140, 3, UiBuild.Art, y: 30, type: SpriteType.Simple, atlas: UiBuild.ItemAtlas);
        popup.m_starImgObj = star;
        popup.m_rewardStarText = UiBuild.Label("Amount", star, "", 300, 60, 4, 44, UiBuild.TextColor, y: -75);
        // Centred on the same spot as the star group, and both are left active here. They are two
        // faces of one dialog, handed over as separate objects so that each can be switched on its
        // own.
        var hint = UiBuild.Object("Hint", d.Body, 0, 40);
        popup.m_textLabelObj = hint;
        popup.m_rewardHintText = UiBuild.Label("Text", hint, "", 460, 90, 3, 44, UiBuild.TextColor);
        popup.m_BtnOk = UiBuild.Button("BtnOk", d.Body, "btn_green", 230, 90, 4, UiBuild.Art, 0, -170, STM.I.Trans("확인"));
        popup.m_BtnShadow = d.ShadowButton;
        popup.m_BtnOk.OnClick.Add(popup.Button_OK);
        popup.m_BtnOk.OnClick.Add(popup.Close);
        return d.Root;
    }

    /// <summary>
    /// Has no OK button: the wired ways out are the close button and the backdrop.
    /// </summary>
    private static SceneObject BuildMoney()
    {
        var d = BuildDialog<ScriptPopupMoney>("PopupMoney", 560, 520, out var popup);
        popup.m_titleLabel = d.Title;
        popup.m_textLabel = UiBuild.Label("Text", d.Body, "", 480, 80, 3, 30, UiBuild.TextColor, y: -110);
        var icon = UiBuild.Sprite("MoneyIcon", d.Body, "icon_gold", 130, 130, 3, UiBuild.Art, y: 70, type: SpriteType.Simple, atlas: UiBuild.ItemAtlas);
        popup.m_moneyIcon = icon.Owner;
        // A black copy of the amount, 2 units right and 2 down, one depth below it. It is a label
        // of its own, so both texts must be set to the same number.
        popup.m_moneyText_shadow = UiBuild.Label("AmountShadow", d.Body, "", 320, 60, 4, 44, UiColor.Black, 2, -32);
        popup.m_moneyText = UiBuild.Label("Amount", d.Body, "", 320, 60, 5, 44, new UiColor(1f, 0.85f, 0.3f), 0, -30);
        var coin = UiBuild.Object("Coin", d.Body);
        // The animation sits on a child, so m_baseObj is a plain holder whose position is separate
        // from it. Depth 6 draws the coin over the amount at 5.
        var coinAni = UiBuild.Object("CoinAni", coin);
        coinAni.AddComponent(new AF_SPRITE_ANI { m_mesh_name = MoneyFile, m_visual_id = ScriptPopupMoney.CoinAnimation, m_isUiMode = true, m_depthUi = 6 });
        popup.m_baseObj = coin;
        return d.Root;
    }

    private static SceneObject BuildEyeCatch()
    {
        var root = new SceneObject("PopupEyeCatch");
        root.SetActive(false);
        // Above the popup layers at 50 and below the loading mark at 300, so the loading mark
        // stays visible over a covered screen.
        UiBuild.Panel(root, 200);
        var catcher = root.AddComponent<ScriptPopupEyeCatch>();
        var back = UiBuild.Sprite("FrameBack", root, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, new UiColor(0.14f, 0.2f, 0.36f), type: SpriteType.Simple);
        back.Owner.AddComponent<TouchCollider>();
        // Takes the taps while the screen is covered, so nothing behind reacts during a switch.
        var blocker = UiBuild.Sprite("Blocker", root, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 1, new UiColor(1, 1, 1, 0), type: SpriteType.Simple);
        blocker.Owner.AddComponent<TouchCollider>();
        var ani = UiBuild.Object("Ani", root);
        // No animation is chosen here, so one must be set before it plays. It runs once, on
        // unscaled time, and so goes on while game time is stopped.
        catcher.m_sprite = ani.AddComponent(new AF_SPRITE_ANI { m_mesh_name = EyeCatchFile, m_isUiMode = true, m_isLoop = false, m_isUnscaled = true, m_depthUi = 2 });
        // Only the coloured back is handed over. Hiding it leaves the clear blocker in place,
        // still taking taps while the animation plays.
        catcher.m_frame_back = back.Owner;
        return root;
    }

    private static SceneObject BuildLoading()
    {
        var root = new SceneObject("PopupLoading");
        root.SetActive(false);
        UiBuild.Panel(root, 300);
        var shade = UiBuild.Sprite("Shadow", root, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, new UiColor(0, 0, 0, 0.35f), type: SpriteType.Simple);
        // Lets the dimmed sheet take the taps, so the screen behind cannot be used while the mark
        // shows.
        shade.Owner.AddComponent<TouchCollider>();
        var ring = UiBuild.Object("Ani", root);
        ring.AddComponent(new AF_SPRITE_ANI
        {
            m_mesh_name = LoadingFile, m_visual_id = (int)TW_LOADING.LOADING__ANI_FLOWER_LOADING, m_isUiMode = true, m_isUnscaled = true, m_depthUi = 1,
        });
        return root;
    }

    private static SceneObject BuildFlyItem()
    {
        var root = new SceneObject("FlyItem");
        root.SetActive(false);
        var fly = root.AddComponent<ScriptFlyItem>();
        var icon = UiBuild.Sprite("Icon", root, "icon_gem", 80, 80, 20, UiBuild.Art, type: SpriteType.Simple, atlas: UiBuild.ItemAtlas);
        fly.m_BtnEnd = icon;
        // Disabled until the flight starts. The ease-in keeps the icon nearly opaque at first and
        // does most of the fading towards the end of the 1.2 seconds.
        fly.m_fade = icon.Owner.AddComponent(new TweenAlpha { From = 1f, To = 0f, Duration = FlySeconds, Curve = TweenCurve.EaseIn, Enabled = false });
        return root;
    }

    /// <summary>
    /// Both consents start unticked and the apply button starts hidden, so the two states agree
    /// when the dialog opens.
    /// </summary>
    private static SceneObject BuildPolicy()
    {
        var d = BuildDialog<ScriptPopupPolicy>("PopupPolicy", 640, 720, out var popup, title: STM.I.Trans("이용약관"));
        popup.m_toggle_apply1 = ConsentRow(d.Body, "Terms", STM.I.Trans("이용약관 동의"), 130);
        popup.m_toggle_apply2 = ConsentRow(d.Body, "Privacy", STM.I.Trans("개인정보 수집 및 이용 동의"), 0);
        UiBuild.Button("BtnTerms", d.Body, "btn_blue", 250, 70, 4, UiBuild.Art, -135, -110, STM.I.Trans("이용약관"), 26).OnClick.Add(popup.CALL_TERMS_OF_USE);
        UiBuild.Button("BtnPrivacy", d.Body, "btn_blue", 250, 70, 4, UiBuild.Art, 135, -110, STM.I.Trans("개인정보 처리방침"), 26).OnClick.Add(popup.CALL_PRIVACY);
        popup.m_buttonOk = UiBuild.Button("BtnApply", d.Body, "btn_green", 260, 90, 4, UiBuild.Art, 0, -230, STM.I.Trans("확인"));
        popup.m_buttonOk.OnClick.Add(popup.Click_Apply);
        popup.m_BtnBack = d.Close;
        // The close button and the backdrop refuse, as the back key does.
        d.Close.OnClick.Clear();
        // BuildDialog has already wired Close to this button, so the list is cleared first;
        // otherwise a plain Close would run as well as Close_Back.
        d.Close.OnClick.Add(popup.Close_Back);
        // Leaves the backdrop with no handler, so a tap outside the frame does not close the
        // dialog, while its collider still covers what lies behind.
        d.ShadowButton.OnClick.Clear();
        popup.m_buttonOk.Owner.SetActive(false);
        return d.Root;
    }

    /// <summary>
    /// Builds one tick box with its text at height y. The collider and the toggle are on the box,
    /// so a tap on the text does not change the consent.
    /// </summary>
    private static Toggle ConsentRow(SceneObject body, string name, string text, float y)
    {
        var row = UiBuild.Object(name, body, 0, y);
        var box = UiBuild.Sprite("Box", row, "check_box", 70, 70, 3, UiBuild.Art, -230, 0);
        box.Owner.AddComponent<TouchCollider>();
        var check = UiBuild.Sprite("Check", box.Owner, "check_mark", 50, 50, 4, UiBuild.Art, type: SpriteType.Simple);
        var label = UiBuild.Label("Label", row, text, 420, 70, 3, 30, UiBuild.TextColor, 40, 0);
        label.Alignment = TextAlignment.Left;
        var toggle = box.Owner.AddComponent<Toggle>();
        toggle.Checkmark = check;
        // Follows the Checkmark assignment so that the toggle has its mark when the state is set.
        // With notify off, no listener takes this starting value for a player's choice.
        toggle.Set(false, notify: false);
        return toggle;
    }

    private static SceneObject BuildOfflineMark()
    {
        var mark = new SceneObject("OfflineMark");
        mark.SetActive(false);
        // A bare sprite made without UiBuild.Sprite, so its atlas, name, size and colour must all
        // be given here; placing it is left to the user of the template.
        var s = mark.AddComponent<Sprite>();
        (s.AtlasName, s.SpriteName, s.Size, s.Color) = (UiBuild.CommonAtlas, "icon_lock", new Vector2(56, 56), UiColor.White);
        return mark;
    }
}
