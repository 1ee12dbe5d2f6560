/*
 * Builds the object trees of the two prize box popups in code and wires them to their scripts.
 * Register ties each builder to a script's template path. A builder takes a dialog frame and the
 * script from ShellTemplates.BuildDialog, hangs sprites, labels and buttons on the dialog's body,
 * hooks presses to script methods and stores in the script's fields the objects it works with
 * later. The odds row is built once as a pattern, with its labels named from the script's Paths
 * constants so that both sides agree on them.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;

namespace Tessellink.Social;

/// <summary>
/// The prize box's templates: the box popup (the box, the draw button and its price in points, and the
/// odds panel that unfolds below the frame with one row per prize bundle) and the result popup (the box
/// to tap open, then the server's result text).
/// </summary>
public static class GachaTemplates
{
    /// <summary>
    /// Positions are measured from the frame's centre, so a Height of 680 puts the top edge at 340
    /// and the bottom edge at -340.
    /// </summary>
    public const float Width = 620;
    public const float Height = 680;
    /// <summary>
    /// The list of odds gets what the heading leaves: 460 - 110 = 350.
    /// </summary>
    public const float OddsHeight = 460;
    public const float RowHeight = 64;
    public const float DetailWidth = 620;
    public const float DetailHeight = 660;
    /// <summary>The box module is drawn small in its file; the popups show it this much larger.</summary>
    public const float BoxScale = 1.9f;
    private static readonly UiColor CaptionColor = new(0.5f, 0.42f, 0.34f, 1f);

    /// <summary>
    /// The builders are handed over as methods and not run here, so captions are translated when a
    /// popup is built, not at registration.
    /// </summary>
    public static void Register(World world)
    {
        world.Templates.Register(ScriptPopupGacha.TemplatePath, BuildGacha);
        world.Templates.Register(ScriptPopupGachaDetail.TemplatePath, BuildDetail);
    }

    /// <summary>
    /// The scale applies to whatever is hung under the object too, so children grow 1.9 times
    /// unless they undo it, as "Around" does in BuildDetail. The animation number has to be one
    /// that AnimationFile holds.
    /// </summary>
    private static AF_SPRITE_ANI Box(SceneObject parent, string name, float y, int animation, int depth)
    {
        var o = UiBuild.Object(name, parent, 0, y);
        o.LocalScale = new Vector3(BoxScale);
        return o.AddComponent(new AF_SPRITE_ANI
        {
            m_mesh_name = ScriptPopupGachaDetail.AnimationFile,
            m_visual_id = animation,
            m_isUiMode = true,
            m_depthUi = depth,
        });
    }

    /// <summary>
    /// Places the parts downwards from the top edge: with top at 340 the box stands at 40, the
    /// price at -130 and the draw button at -260. BuildDialog gets no title here, so the title
    /// label goes to the script as m_gacha_name.
    /// </summary>
    private static SceneObject BuildGacha()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupGacha>("PopupGacha", Width, Height, out var gacha);
        gacha.m_gacha_name = d.Title;
        // The backdrop still covers the screen once the popup has moved up for its odds panel.
        d.Shadow.Size = new Vector2(UiRoot.ReferenceWidth, UiRoot.ReferenceHeight + 2 * ScriptPopupGacha.OddsLift);
        var body = d.Body;
        float top = Height / 2;

        UiBuild.Sprite("Stage", body, "popup_inner", Width - 80, 300, 2, UiBuild.Art, 0, top - 280);
        UiBuild.Sprite("Glow", body, "fx_spark", 300, 300, 3, new UiColor(1f, 0.92f, 0.55f, 0.55f), 0, top - 270, SpriteType.Simple);
        Box(body, "Box", top - 300, (int)TW_GACHA.GACHA__ANI_TIME_BOX_READY, 5);

        var price = UiBuild.Object("Price", body, 0, top - 470);
        UiBuild.Sprite("Frame", price, "toast_box", 260, 64, 3, UiBuild.Art);
        UiBuild.Sprite("Icon", price, "icon_star_m", 48, 48, 4, UiBuild.Art, -80, 0, SpriteType.Simple);
        // The amount is read from the script's own DrawPoints, so the label follows a change of
        // that constant. The invariant culture keeps the number's format the same in each locale.
        UiBuild.Label("Label", price, ScriptPopupGacha.DrawPoints.ToString(System.Globalization.CultureInfo.InvariantCulture) + " P", 150, 50, 4, 32, UiColor.White, 25, 0);

        float buttonY = -top + 80;
        var draw = UiBuild.Button("Button_뽑기", body, "btn_green", 300, 100, 4, UiBuild.Art, 0, buttonY, STM.I.Trans("뽑기"), 40);
        draw.OnClick.Add(gacha.OpenGacha);
        var odds = UiBuild.Button("Button_확률", body, "btn_blue", 170, 60, 4, UiBuild.Art, Width / 2 - 140, top - 400, STM.I.Trans("확률 보기"), 24);
        odds.OnClick.Add(gacha.ShowTable);
        gacha.m_percent_button = odds.Owner;

        // The panel's centre is -340 - 230 + 10 = -560, so its top edge is at -330 and reaches 10
        // into the frame, which leaves no gap between the two.
        OddsPanel(body, gacha, -top - OddsHeight / 2 + 10);
        return d.Root;
    }

    private static void OddsPanel(SceneObject body, ScriptPopupGacha gacha, float y)
    {
        var panel = UiBuild.Sprite("m_percent_panel", body, "popup_frame", Width - 40, OddsHeight, 1, UiBuild.Art, 0, y).Owner;
        gacha.m_percent_panel = panel;
        var head = UiBuild.Object("Head", panel, 0, OddsHeight / 2 - 45);
        UiBuild.Sprite("Bar", head, "popup_title", Width - 80, 60, 2, UiBuild.Art);
        UiBuild.Label("Label_순번", head, STM.I.Trans("번호"), 80, 44, 3, 26, UiColor.White, -230, 0);
        UiBuild.Label("Label_아이템", head, STM.I.Trans("상품"), 300, 44, 3, 26, UiColor.White, -20, 0);
        UiBuild.Label("Label_확률", head, STM.I.Trans("확률"), 120, 44, 3, 26, UiColor.White, 210, 0);

        // 350 high and centred on -30, the list spans 145 to -205. That keeps it below the heading
        // bar, which ends at 155, and above the panel's bottom edge at -230.
        float listHeight = OddsHeight - 110;
        float listY = -30;
        UiBuild.Sprite("Back", panel, "popup_inner", Width - 80, listHeight + 10, 2, UiBuild.Art, 0, listY);
        var view = UiBuild.Object("m_item_panel", panel, 0, listY);
        var clip = UiBuild.Panel(view, 1);
        clip.Clipping = true;
        clip.ClipSize = new Vector2(Width - 90, listHeight);
        view.AddComponent<TouchCollider>();
        var scroll = view.AddComponent<ScrollView>();
        // The table starts half a row left of the centre, at -(620 - 100) / 2 = -260, so rows of
        // 520 sit centred in the 530 wide clip. Its y of 173 is 2 below the list's top edge.
        var content = UiBuild.Object("m_item_table", view, -(Width - 100) / 2, listHeight / 2 - 2);
        var table = content.AddComponent<Table>();
        table.Columns = 1;
        table.Padding = new Vector2(0, 2);
        scroll.Content = content;
        gacha.m_item_panel = view;
        gacha.m_item_table = content;
        // Has to follow the placing of the content, since it records that place as the list's
        // unscrolled position.
        gacha.m_tableStart = content.LocalPosition;
        // The row pattern hangs beside the list and not in the table, so it is not itself one of
        // the table's entries.
        gacha.m_row_item = Row(UiBuild.Object("RowTemplates", panel));
    }

    private static SceneObject Row(SceneObject parent)
    {
        var row = UiBuild.Object("RowBase_item", parent);
        UiBuild.Sprite("Back", row, "toast_box", Width - 100, RowHeight - 6, 2, new UiColor(1f, 1f, 1f, 0.9f));
        // The three labels use the same x offsets as the headings in OddsPanel (-230, -20 and
        // 210); move a column in both places.
        UiBuild.Label(ScriptPopupGacha.Paths.RowIndexLabel, row, "", 80, 44, 3, 26, UiColor.White, -230, 0);
        var item = UiBuild.Label(ScriptPopupGacha.Paths.RowItemLabel, row, "", 320, 48, 3, 26, UiColor.White, -20, 0);
        item.Overflow = TextOverflow.ShrinkContent;
        UiBuild.Label(ScriptPopupGacha.Paths.RowPercentLabel, row, "", 120, 44, 3, 28, new UiColor(1f, 0.86f, 0.35f, 1f), 210, 0);
        return row;
    }

    private static SceneObject BuildDetail()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupGachaDetail>("PopupGachaDetail", DetailWidth, DetailHeight, out var detail);
        // Removes the press handlers the dialog came with on its backdrop, so a tap beside the
        // frame runs none of them.
        d.ShadowButton.OnClick.Clear();
        detail.m_titleLabel = d.Title.Owner;
        d.Title.Overflow = TextOverflow.ShrinkContent;
        d.Title.MaxLines = 1;
        d.Title.Size = new Vector2(DetailWidth - 200, d.Title.Size.Y);
        d.Title.Owner.LocalPosition -= new Vector3(15, 0, 0);
        var body = d.Body;

        var sprite = Box(body, "m_sprite", 0, (int)TW_GACHA.GACHA__ANI_GACHA_ANI_START, 4);
        // It hops in once, then bobs in its loop until it is tapped.
        sprite.m_isNextAuto = true;
        // The follow-up animation only starts by itself because m_isNextAuto is set as well.
        sprite.m_next_visual_id = (int)TW_GACHA.GACHA__ANI_GACHA_ANI_LOOP;
        detail.m_sprite = sprite;
        // Around the box at the dialog's own scale, hidden with it once it has opened.
        var around = UiBuild.Object("Around", sprite.Owner);
        // Cancels the box's scale: 1.9 x 1 / 1.9 = 1, so the sizes below are the sizes on the
        // dialog. Without it the 360 glow would be drawn 684 wide.
        around.LocalScale = new Vector3(1f / BoxScale);
        UiBuild.Sprite("Glow", around, "fx_spark", 360, 360, 2, new UiColor(1f, 0.92f, 0.55f, 0.5f), 0, 40, SpriteType.Simple);
        // Alpha 0 makes this sprite invisible; it only marks out the 320 x 320 area that takes the
        // tap, at a depth above the box and the hint.
        var tap = UiBuild.Sprite("Button_Open", around, "white", 320, 320, 6, new UiColor(1, 1, 1, 0), 0, 20, SpriteType.Simple).Owner;
        tap.AddComponent<TouchCollider>();
        tap.AddComponent<Button>().OnClick.Add(detail.Button_Open);
        UiBuild.Label("Hint", around, STM.I.Trans("터치해서 열기"), 320, 50, 5, 32, CaptionColor, 0, -190);

        var result = UiBuild.Object("m_resultPopup", body, 0, 10);
        UiBuild.Sprite("Back", result, "popup_inner", DetailWidth - 80, 360, 2, UiBuild.Art, 0, 40);
        UiBuild.Sprite("Glow", result, "fx_spark", 220, 220, 3, new UiColor(1f, 0.92f, 0.55f, 0.6f), 0, 120, SpriteType.Simple);
        UiBuild.Sprite("Star", result, "icon_star_m", 110, 110, 4, UiBuild.Art, 0, 120, SpriteType.Simple);
        var text = UiBuild.Label("m_textLabel", result, "", DetailWidth - 120, 150, 4, 36, UiBuild.TextColor, 0, -40);
        text.Overflow = TextOverflow.ShrinkContent;
        text.Literal = true;
        detail.m_textLabel = text.Owner;
        var ok = UiBuild.Button("BtnOk", result, "btn_green", 240, 90, 4, UiBuild.Art, 0, -DetailHeight / 2 + 70, STM.I.Trans("확인"));
        ok.OnClick.Add(detail.Close);
        detail.m_resultPopup = result;
        // Added switched off, so the result does not grow until the script enables the tween; it
        // then goes from 70% to full size.
        detail.m_resultPop = result.AddComponent(new TweenScale { From = new Vector3(0.7f), To = Vector3.One, Duration = 0.25f, Curve = TweenCurve.EaseOut, Enabled = false });
        return d.Root;
    }
}
