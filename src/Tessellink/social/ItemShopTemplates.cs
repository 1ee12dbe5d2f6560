/*
 * Builds the item shop with its three tabs and the package detail, and hands their parts to the
 * popup scripts. Register files the two builders by template path. Both start from
 * ShellTemplates.BuildDialog and lean on ShopTemplates for tabs, scroll lists and the shared rows.
 * Each list gets a scroll view, a table, the table's starting position and one row pattern, all
 * kept in the script's fields. The scripts reach the parts inside a row by name, so those names
 * come from Paths constants.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;
using Tessellink.Shell.Anim;

namespace Tessellink.Social;

/// <summary>
/// The templates of the three-tab item shop (two tabs of server items by class word and one of packages,
/// with the live shop's rows) and of the package detail (name, discount and description, the contents
/// list, the price before and after the discount, the information link and the buy button).
/// </summary>
public static class ItemShopTemplates
{
    /// <summary>
    /// Measured from the frame's centre: the shop's edges are at 560 and -560, and the detail's,
    /// with its height of 1040, at 520 and -520.
    /// </summary>
    public const float Width = 680;
    public const float Height = 1120;
    public const float ListHeight = 840;
    public const float DetailWidth = 620;
    public const float DetailHeight = 1040;
    public const float ContentsWidth = 540;
    /// <summary>
    /// Row pitch of the contents list; the back is drawn 8 lower, at 96. Without padding, the 380
    /// of ContentsHeight show three full rows and part of a fourth.
    /// </summary>
    public const float ContentsRowHeight = 104;
    public const float ContentsHeight = 380;

    /// <summary>The tabs' captions; the first two list the items of these class words.</summary>
    public static readonly string[] TabCaptions = ["아이템", "재화", "패키지"];
    /// <summary>
    /// These words are data that the shop script matches items against, not captions, so they are
    /// not passed through the translation.
    /// </summary>
    public static readonly string[] FirstTabClasses = ["아이템"];
    public static readonly string[] SecondTabClasses = ["재화"];
    private static readonly UiColor CaptionColor = new(0.5f, 0.42f, 0.34f, 1f);
    private static readonly UiColor StruckColor = new(0.55f, 0.5f, 0.46f, 1f);

    public static void Register(World world)
    {
        world.Templates.Register(ScriptPopupShop.TemplatePath, BuildShop);
        world.Templates.Register(ScriptPopupShopDetail.TemplatePath, BuildDetail);
    }

    /// <summary>
    /// Gives each tab a section of its own, so that switching tabs only has to show one section and
    /// hide the others. The tabs sit at 400 and the lists, all in the same place, run from 340 down
    /// to -500.
    /// </summary>
    private static SceneObject BuildShop()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupShop>("PopupShop", Width, Height, out var shop, title: STM.I.Trans("아이템 상점"));
        d.ShadowButton.OnClick.Clear();
        // Adds to the lists the new script already holds instead of replacing them, so anything
        // they start with stays.
        shop._Tab_0.AddRange(FirstTabClasses);
        shop._Tab_1.AddRange(SecondTabClasses);
        var body = d.Body;
        float tabsY = Height / 2 - 160;
        // One section per caption, while the lists below are counted by a fixed 3 to match the
        // script's numbered fields. With fewer captions sections[i] would run out of range, and a
        // fourth would open an empty section.
        var sections = new SceneObject[TabCaptions.Length];
        for (int i = 0; i < sections.Length; i++) sections[i] = UiBuild.Object("Section " + i, body);
        ShopTemplates.Tabs(body, TabCaptions, sections, tabsY, shop.ToggleChange);
        float centreY = tabsY - 60 - ListHeight / 2;
        var templates = UiBuild.Object("RowTemplates", body);
        var views = new SceneObject[3];
        var tables = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            views[i] = ShopTemplates.ScrollList(sections[i], $"m_shop_{i}_item_panel", $"m_shop_{i}_item_table", centreY, ListHeight, out tables[i]);
            // Kept per list, so that each tab can go back to its own unscrolled position;
            // m_tableStarts needs room for three entries.
            shop.m_tableStarts[i] = tables[i].LocalPosition;
        }
        (shop.m_shop_0_item_panel, shop.m_shop_1_item_panel, shop.m_shop_2_item_panel) = (views[0], views[1], views[2]);
        (shop.m_shop_0_item_table, shop.m_shop_1_item_table, shop.m_shop_2_item_table) = (tables[0], tables[1], tables[2]);
        // The first two tabs each get their own item row pattern and the third a package row. They
        // hang under one holder on the body, outside the sections, so hiding a section does not
        // affect them.
        shop.m_shop_0_row_item = AnimatedItemRow(templates, "RowBase_item_0");
        shop.m_shop_1_row_item = AnimatedItemRow(templates, "RowBase_item_1");
        shop.m_shop_2_row_item = ShopTemplates.PackageRow(templates);
        // Leaves only the first section showing, so that the shop opens on one list and not on
        // three drawn over each other.
        for (int i = 1; i < sections.Length; i++) sections[i].SetActive(false);
        return d.Root;
    }

    /// <summary>The live shop's item row with a sprite-animation icon beside the sprite one.</summary>
    private static SceneObject AnimatedItemRow(SceneObject parent, string name)
    {
        var row = ShopTemplates.ItemRow(parent);
        row.Name = name;
        // The icon has to be in the row ShopTemplates.ItemRow returns; if the path finds nothing,
        // the next line throws.
        var icon = row.Find(ShopTemplates.Paths.Icon)!;
        // Takes exactly the icon's position, so only one of the two should show at a time. It
        // starts inactive, which leaves the still icon visible until an item calls for the
        // animation.
        var ani = UiBuild.Object(ShopTemplates.Paths.Animation, row, icon.LocalPosition.X, icon.LocalPosition.Y);
        ani.AddComponent(new AF_SPRITE_ANI { m_isUiMode = true, m_depthUi = 3 });
        ani.SetActive(false);
        return row;
    }

    /// <summary>
    /// Works down from the top edge at 520, each block placed from the one before: name and
    /// discount, description, contents, price line, buttons. Moving contentsTop therefore shifts
    /// the list and the price with it, but not the buttons, which are placed from the bottom edge.
    /// </summary>
    private static SceneObject BuildDetail()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupShopDetail>("PopupShopDetail", DetailWidth, DetailHeight, out var detail, title: STM.I.Trans("패키지 상품"));
        var body = d.Body;
        float top = DetailHeight / 2;

        detail.m_label_name = UiBuild.Label("m_label_name", body, "", DetailWidth - 200, 60, 3, 40, UiBuild.TextColor, -50, top - 150);
        detail.m_label_name.Alignment = TextAlignment.Left;
        // The package's name and description are the server's, shown as they come.
        detail.m_label_name.Literal = true;
        detail.m_label_name.Overflow = TextOverflow.ShrinkContent;
        // The badge object carries the discount label as its child, so that hiding the badge takes
        // the text along.
        var sale = UiBuild.Sprite("Sprite_할인률", body, "badge", 120, 60, 3, UiBuild.Art, DetailWidth / 2 - 100, top - 150).Owner;
        detail.m_label_per = UiBuild.Label("m_label_per", sale, "", 112, 52, 4, 32, UiColor.White);
        UiBuild.Sprite("DescBack", body, "popup_inner", DetailWidth - 60, 120, 2, UiBuild.Art, 0, top - 255);
        detail.m_label_desc = UiBuild.Label("m_label_desc", body, "", DetailWidth - 100, 100, 3, 28, UiBuild.TextColor, 0, top - 255);
        detail.m_label_desc.Overflow = TextOverflow.ShrinkContent;
        detail.m_label_desc.Literal = true;

        float contentsTop = top - 345;
        // The centre is -280 + 150 = -130; with a width of 300 the left-aligned text starts at
        // -280, in line with the boxes above and below it.
        var caption = UiBuild.Label("Caption", body, STM.I.Trans("구성품"), 300, 44, 3, 28, CaptionColor, -(DetailWidth - 60) / 2 + 150, contentsTop);
        caption.Alignment = TextAlignment.Left;
        // 175 - 30 - 190 = -45, so the list spans 145 to -235 and leaves room for the caption
        // above it.
        float listCentre = contentsTop - 30 - ContentsHeight / 2;
        UiBuild.Sprite("ContentsBack", body, "popup_inner", DetailWidth - 60, ContentsHeight + 20, 2, UiBuild.Art, 0, listCentre);
        detail.m_item_panel = ShopTemplates.ScrollList(body, "m_item_panel", "m_item_table", listCentre, ContentsHeight, out var table, ContentsWidth);
        detail.m_item_table = table;
        detail.m_tableStart = table.LocalPosition;
        detail.m_row_item = ContentsRow(UiBuild.Object("RowTemplates", body));

        float priceY = listCentre - ContentsHeight / 2 - 75;
        var price = UiBuild.Object("Price", body, 0, priceY);
        detail.m_label_price_del = UiBuild.Label("m_label_price_del", price, "", 140, 50, 3, 32, StruckColor, -150, 0);
        // A child of the old price's label, so the line moves and hides with it. Its width of 60
        // does not depend on the text, which is why the script gets the sprite and can fit it to
        // the price.
        detail.m_price_del_line = UiBuild.Sprite("Strike", detail.m_label_price_del.Owner, "white", 60, 3, 4, StruckColor, type: SpriteType.Simple);
        UiBuild.Label("Arrow", price, "▶", 40, 40, 3, 26, StruckColor, -60, 0);
        detail.m_price_icon = UiBuild.Sprite("Sprite_아이콘", price, ShopTemplates.GemIcon, 64, 64, 3, UiBuild.Art, 0, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        detail.m_label_price = UiBuild.Label("m_label_price", price, "", 200, 64, 3, 48, ShopTemplates.AmountColor, 120, 0);
        detail.m_label_price.Alignment = TextAlignment.Left;
        detail.m_label_price.Outline = true;
        detail.m_label_price.EffectColor = UiColor.White;
        // Replaces the x of 120 given when the label was made. At 140 and 200 wide the
        // left-aligned price starts at 40, just clear of the icon, which ends at 32.
        detail.m_label_price.Owner.LocalPosition = new Vector3(140, 0, 0);

        float buttonY = -DetailHeight / 2 + 85;
        var link = UiBuild.Button("Button_정보", body, "btn_blue", 220, 96, 4, UiBuild.Art, -140, buttonY, STM.I.Trans("상품 정보"), 30);
        link.OnClick.Add(detail.Click_Link);
        detail.m_link_button = link.Owner;
        var buy = UiBuild.Button("Button_구매", body, "btn_green", 240, 96, 4, UiBuild.Art, 130, buttonY, STM.I.Trans("구매"), 36);
        buy.OnClick.Add(detail.Click_Buy);
        detail.m_buy_button = buy.Owner;
        return d.Root;
    }

    /// <summary>
    /// Lays out one content item as columns: icon, name, count and price box. Names come out of the
    /// script's path constants through NameIn, and the parent is part of such a path, so a label
    /// moved to another parent is no longer found.
    /// </summary>
    private static SceneObject ContentsRow(SceneObject parent)
    {
        var row = UiBuild.Object("RowBase_item", parent);
        UiBuild.Sprite("Back", row, "toast_box", ContentsWidth, ContentsRowHeight - 8, 2, new UiColor(1f, 1f, 1f, 0.95f));
        UiBuild.Sprite(ScriptPopupShopDetail.Paths.Icon, row, ShopTemplates.HintIcon, 76, 76, 3, UiBuild.Art, -ContentsWidth / 2 + 56, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        var info = UiBuild.Object(ShopTemplates.Paths.Info, row, -90, 0);
        var name = UiBuild.Label(UiBuild.NameIn(ScriptPopupShopDetail.Paths.ItemName), info, "", 180, 50, 3, 32, UiColor.White, 0, 0);
        name.Alignment = TextAlignment.Left;
        name.Overflow = TextOverflow.ShrinkContent;
        // Its x is relative to the info object: -90 + 150 = 60, so with a width of 110 it ends at
        // 115, where the price box begins.
        var count = UiBuild.Label(UiBuild.NameIn(ScriptPopupShopDetail.Paths.Count), info, "", 110, 50, 3, 34, new UiColor(1f, 0.85f, 0.3f), 150, 0);
        count.Outline = true;
        // Set 14 below the row's middle to make room for the caption above it: the box reaches up
        // to 12 and the caption starts at 13.
        var box = UiBuild.Sprite(ShopTemplates.Paths.PriceBox, row, "popup_inner", 140, 52, 3, UiBuild.Art, ContentsWidth / 2 - 85, -14).Owner;
        UiBuild.Sprite(UiBuild.NameIn(ScriptPopupShopDetail.Paths.PriceIcon), box, ShopTemplates.GemIcon, 38, 38, 4, UiBuild.Art, -42, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        UiBuild.Label(UiBuild.NameIn(ScriptPopupShopDetail.Paths.PriceAmount), box, "", 90, 48, 4, 28, UiBuild.TextColor, 20, 0);
        // Shown for the items the shop also sells one at a time, above their single price.
        var single = UiBuild.Object(ScriptPopupShopDetail.Paths.SingleBuyButton, row, ContentsWidth / 2 - 85, 28);
        UiBuild.Label("Label", single, STM.I.Trans("낱개 가격"), 130, 30, 5, 22, new UiColor(1f, 0.85f, 0.3f));
        return row;
    }
}
