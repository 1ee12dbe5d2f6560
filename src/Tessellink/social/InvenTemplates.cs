/*
 * Builds the inventory popup and the item detail in code and connects them to their scripts.
 * Register files both builders under the scripts' template paths. Each builder starts from
 * ShellTemplates.BuildDialog, which gives the frame and the script, then adds the parts and stores
 * in the script's fields those it needs later. Tile, SaleControls and ValueBox build the repeated
 * or nested pieces. Parts that have no field are named from the scripts' Paths constants, so a
 * changed name or parent has to be matched there.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The inventory's templates: the inventory (a capacity gauge over a grid of item tiles copied from a
/// hidden tile) and the item detail (icon, name, description and held count, and the sale controls that
/// the first press on the sell button unfolds below them).
/// </summary>
public static class InvenTemplates
{
    /// <summary>
    /// All positions are offsets from the centre of the frame: a Height of 1060 means edges at 530
    /// and -530.
    /// </summary>
    public const float Width = 660;
    public const float Height = 1060;
    /// <summary>
    /// Width of the gauge frame; the start of the fill and the place of the caption are worked out
    /// from it.
    /// </summary>
    public const float GaugeWidth = 420;
    public const int Columns = 4;
    public const float TileWidth = 136;
    public const float TileHeight = 164;
    public const float ListHeight = 820;
    public const float DetailWidth = 600;
    /// <summary>
    /// The detail is laid out unfolded: these 920 already include the 280 of ControlHeight, so 640
    /// remain without the sale controls.
    /// </summary>
    public const float DetailHeight = 920;
    /// <summary>How much the sale controls add to the detail's height.</summary>
    public const float ControlHeight = 280;
    public const float ValueBoxWidth = 170;

    public static void Register(World world)
    {
        world.Templates.Register(ScriptPopupInven.TemplatePath, BuildInven);
        world.Templates.Register(ScriptPopupInvenDetail.TemplatePath, BuildDetail);
    }

    /// <summary>
    /// Stacks a gauge row, centred at 380, over the tile list, which runs from 330 down to -490.
    /// The backdrop's press handlers are cleared, so a tap beside the frame runs none of those the
    /// dialog came with.
    /// </summary>
    private static SceneObject BuildInven()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupInven>("PopupInven", Width, Height, out var inven, title: STM.I.Trans("인벤토리"));
        d.ShadowButton.OnClick.Clear();
        var body = d.Body;

        var gauge = UiBuild.Sprite("m_gage_space", body, "gauge_frame", GaugeWidth, 40, 3, UiBuild.Art, 40, Height / 2 - 150);
        // Empty until the list says what is held: no fill is drawn for "0/0".
        var fill = UiBuild.Sprite(ScriptPopupInven.Paths.GaugeFillName, gauge.Owner, "gauge_fill", 0, 40, 4, UiBuild.Art, -GaugeWidth / 2);
        fill.Enabled = false;
        UiBuild.Label(ScriptPopupInven.Paths.GaugeTextName, gauge.Owner, "0/0", 200, 36, 5, 26, UiBuild.TextColor);
        // The caption's centre is 40 - 210 - 70 = -240. Being 120 wide it ends at -180, which is
        // 10 short of the gauge's left edge at -170.
        UiBuild.Label("Caption", body, STM.I.Trans("공간"), 120, 44, 3, 30, UiBuild.TextColor, 40 - GaugeWidth / 2 - 70, Height / 2 - 150);
        inven.m_gage_space = gauge.Owner;

        float listTop = Height / 2 - 200;
        var view = UiBuild.Object("m_item_panel", body, 0, listTop - ListHeight / 2);
        // Hung on the body and not on the view, so the backing is neither clipped nor scrolled
        // with the tiles. It is 24 higher than the list and shows as a border of 12 above and
        // below.
        UiBuild.Sprite("Back", body, "popup_inner", Width - 60, ListHeight + 24, 2, UiBuild.Art, 0, listTop - ListHeight / 2);
        var panel = UiBuild.Panel(view, 1);
        panel.Clipping = true;
        panel.ClipSize = new Vector2(Width - 70, ListHeight);
        view.AddComponent<TouchCollider>();
        var scroll = view.AddComponent<ScrollView>();
        // Four tiles of 136 and three gaps of 8 make 568, where a gap is twice the table's padding
        // of 4. Starting the content at -284 centres the grid in the 590 wide clip. A change to
        // Columns, TileWidth or the padding has to keep this sum under the clip's width.
        float gridWidth = Columns * TileWidth + (Columns - 1) * 8;
        var content = UiBuild.Object("m_item_table", view, -gridWidth / 2, ListHeight / 2 - 8);
        var table = content.AddComponent<Table>();
        table.Columns = Columns;
        table.Padding = new Vector2(4, 4);
        scroll.Content = content;
        inven.m_item_panel = view;
        inven.m_item_table = content;
        // Read after the content has been placed, because it keeps that place as the unscrolled
        // position of the table.
        inven.m_tableStart = content.LocalPosition;
        // The pattern tile hangs on the body, outside the table, so it does not take up a cell of
        // the grid.
        inven.m_row_item = Tile(UiBuild.Object("RowTemplates", body));
        inven.m_emptyNotice = UiBuild.EmptyNotice(body, ScriptPopupInven.EmptyText, Width - 100, 5, 0, listTop - ListHeight / 2);
        return d.Root;
    }

    private static SceneObject Tile(SceneObject parent)
    {
        var row = UiBuild.Object("RowBase_item", parent);
        var back = UiBuild.Sprite("Back", row, "toast_box", TileWidth, TileHeight, 2, new UiColor(1f, 1f, 1f, 0.95f));
        back.Owner.AddComponent<TouchCollider>();
        row.AddComponent<TouchCollider>();
        // No handler is attached here, so a copied tile does nothing on a press until its own is
        // added.
        row.AddComponent<Button>();
        UiBuild.Sprite(ScriptPopupInven.Paths.Icon, row, "icon_hint", 84, 84, 3, UiBuild.Art, 0, 22, SpriteType.Simple, UiBuild.ItemAtlas);
        var name = UiBuild.Label(ScriptPopupInven.Paths.Name, row, "", TileWidth - 12, 36, 3, 24, UiColor.White, 0, -50);
        name.Overflow = TextOverflow.ShrinkContent;
        UiBuild.Sprite("Badge", row, "badge", 64, 40, 4, UiBuild.Art, 38, -12, SpriteType.Sliced);
        // Shares the badge's position, one depth above it, so that the count is drawn on the
        // badge; move the two together.
        UiBuild.Label(ScriptPopupInven.Paths.Count, row, "", 60, 34, 5, 24, UiColor.White, 38, -12);
        return row;
    }

    /// <summary>
    /// Fills the frame from the top edge at 460 down: icon, name and held count, then the
    /// description, the sale controls and the buttons at -375. Name, count and description stay
    /// empty until the script fills them.
    /// </summary>
    private static SceneObject BuildDetail()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupInvenDetail>("PopupInvenDetail", DetailWidth, DetailHeight, out var detail, title: STM.I.Trans("아이템 정보"));
        var body = d.Body;
        // The frame is looked up by path because the script gets its sprite to resize. A path that
        // finds nothing throws here, while a frame without a Sprite would leave null in the field.
        detail.m_group_base = body.Find(ShellTemplates.Paths.Frame)!.GetComponent<Sprite>()!;
        float top = DetailHeight / 2;

        var iconBack = UiBuild.Sprite("IconBack", body, "popup_inner", 170, 170, 2, UiBuild.Art, -170, top - 215);
        detail.m_sprite_icon = UiBuild.Sprite("m_sprite_icon", iconBack.Owner, "icon_hint", 130, 130, 3, UiBuild.Art, 0, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        detail.m_label_name = UiBuild.Label("m_label_name", body, "", 300, 60, 3, 38, UiBuild.TextColor, 90, top - 175);
        detail.m_label_name.Alignment = TextAlignment.Left;
        var owned = UiBuild.Object("Owned", body, 90, top - 250);
        var ownedCaption = UiBuild.Label("Caption", owned, STM.I.Trans("보유"), 90, 44, 3, 28, new UiColor(0.5f, 0.42f, 0.34f, 1f), -105, 0);
        ownedCaption.Alignment = TextAlignment.Left;
        detail.m_label_count = UiBuild.Label("m_label_count", owned, "", 200, 44, 3, 32, ShopTemplates.AmountColor, 50, 0);
        detail.m_label_count.Alignment = TextAlignment.Left;
        UiBuild.Sprite("DescBack", body, "popup_inner", DetailWidth - 80, 150, 2, UiBuild.Art, 0, top - 395);
        detail.m_label_desc = UiBuild.Label("m_label_desc", body, "", DetailWidth - 120, 130, 3, 28, UiBuild.TextColor, 0, top - 395);
        detail.m_label_desc.Overflow = TextOverflow.ShrinkContent;

        // The centre is 460 - 480 - 140 = -160 and the height 260, so the panel spans -30 to -290.
        // That fits between the description's box, which ends at -10, and the top of the sell
        // button at -327.
        var controls = UiBuild.Sprite("m_group_control", body, "popup_inner", DetailWidth - 80, ControlHeight - 20, 2, new UiColor(1f, 0.97f, 0.9f, 1f), 0, top - 480 - ControlHeight / 2);
        detail.m_group_control = controls.Owner;
        detail.m_controlHeight = ControlHeight;
        SaleControls(controls.Owner, detail);

        float buttonY = -DetailHeight / 2 + 85;
        var use = UiBuild.Button("m_button_use", body, "btn_blue", 220, 90, 4, UiBuild.Art, -130, buttonY, STM.I.Trans("사용"));
        use.OnClick.Add(detail.Click_Use);
        detail.m_button_use = use.Owner;
        // The game gives inventory items no use, so the use button is never shown.
        use.Owner.SetActive(false);
        // Centred because it is the only button shown. The use button covers -240 to -20 and this
        // one -130 to 130, so the two would overlap if both were visible.
        var sell = UiBuild.Button("m_button_sell", body, "btn_green", 260, 96, 4, UiBuild.Art, 0, buttonY, STM.I.Trans("판매"));
        sell.OnClick.Add(detail.Click_Sell);
        detail.m_button_sell = sell.Owner;
        return d.Root;
    }

    /// <summary>
    /// Fills the 260 high panel with three lines around its centre: the quantity at 85, the slider
    /// with its arrows at 15 and the values at -75. The slider and each arrow report to their own
    /// script method, and the script writes the chosen number into m_label_sell_count.
    /// </summary>
    private static void SaleControls(SceneObject group, ScriptPopupInvenDetail detail)
    {
        var quantity = UiBuild.Object("Quantity", group, 0, 85);
        UiBuild.Label("Caption", quantity, STM.I.Trans("판매 수량"), 200, 44, 3, 28, new UiColor(0.5f, 0.42f, 0.34f, 1f), -150, 0);
        detail.m_label_sell_count = UiBuild.Label("m_label_sell_count", quantity, "1", 160, 54, 3, 40, ShopTemplates.AmountColor, 40, 0);

        var track = UiBuild.Sprite("m_control_slider", group, "gauge_frame", 300, 30, 3, UiBuild.Art, 0, 15);
        track.Owner.AddComponent<TouchCollider>();
        var fill = UiBuild.Sprite("Fill", track.Owner, "gauge_fill_gold", 300, 30, 4, UiBuild.Art, type: SpriteType.Filled);
        fill.FillDirection = FillDirection.Horizontal;
        var knob = UiBuild.Sprite("Thumb", track.Owner, "slider_knob", 56, 56, 5, UiBuild.Art, type: SpriteType.Simple);
        // The slider drives the fill and the knob through these two references. The fill has to be
        // of the Filled type so that it can show part of its width.
        var slider = track.Owner.AddComponent<Slider>();
        slider.Foreground = fill;
        slider.Thumb = knob.Owner;
        slider.OnChange.Add(detail.Change_SellCount);
        detail.m_control_slider = slider;
        // The track reaches 150 to either side and an arrow, 80 wide at 215, begins at 175, which
        // leaves a gap of 25.
        var left = UiBuild.Button("Button_Left", group, "btn_blue", 80, 70, 4, UiBuild.Art, -215, 15, "<", 40);
        left.OnClick.Add(detail.Click_Left);
        var right = UiBuild.Button("Button_Right", group, "btn_blue", 80, 70, 4, UiBuild.Art, 215, 15, ">", 40);
        right.OnClick.Add(detail.Click_Right);

        // The three boxes are all created at the centre, one over the other, and only form a row
        // once they are moved apart. Side by side they take 3 x 170 = 510 of the panel's 520.
        var values = UiBuild.Object("Values", group, 0, -75);
        detail.m_sell_gem = ValueBox(values, "m_sell_gem", ShopTemplates.GemIcon);
        detail.m_sell_gold = ValueBox(values, "m_sell_gold", "icon_gold");
        detail.m_sell_heart = ValueBox(values, "m_sell_heart", "icon_heart");
    }

    /// <summary>
    /// Returns the box and not its label, so that an entire value can be moved or hidden at once.
    /// The amount is then found under the box by AmountLabelName.
    /// </summary>
    private static SceneObject ValueBox(SceneObject parent, string name, string icon)
    {
        var box = UiBuild.Sprite(name, parent, "toast_box", ValueBoxWidth, 70, 3, UiBuild.Art).Owner;
        UiBuild.Sprite("Icon", box, icon, 52, 52, 4, UiBuild.Art, -52, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        var amount = UiBuild.Label(ScriptPopupInvenDetail.Paths.AmountLabelName, box, "0", 100, 56, 4, 32, UiColor.White, 28, 0);
        amount.Overflow = TextOverflow.ShrinkContent;
        return box;
    }
}
