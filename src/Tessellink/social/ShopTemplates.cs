/*
 * Builds the popup's object tree in code and hands the finished parts to its script by writing
 * them into the script's fields. Build makes the dialog first, because the section builders need
 * the body and the script it gives back, then adds the balances, the tabs and one section object
 * per tab. Purchases are wired as method references on the script, while balance labels, price
 * labels, the scroll list and the row templates are left for the script to fill later. Rows are
 * filled by object name, so the names in Paths are shared between the row builders here and the
 * code that looks them up. Positions are offsets from the parent's centre, with y growing upwards.
 */
using System.Numerics;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The shop's template: the dialog frame of the other popups with the balances on top, three tabs (gem
/// products and the video, hint packs, server items and packages) and product cards with an icon, the
/// amount and a price button. The server rows are copies of two hidden row templates.
/// </summary>
public static class ShopTemplates
{
    /// <summary>The objects of a shop row the shops fill by name, from the row: the item row, the package row and
    /// the price box both carry (the item shop's rows are these).</summary>
    [ObjectPaths(ScriptPopupShop.TemplatePath, "Body/RowTemplates/RowBase_item_0", "Body/RowTemplates/RowBase_event")]
    public static class Paths
    {
        /// <summary>
        /// Paths start at the row, and nested ones are composed from their parent's constant, so
        /// renaming a parent here carries through to its children and to the builders below.
        /// </summary>
        public const string Icon = "Sprite_아이콘";
        public const string Animation = "Ani_아이콘";
        public const string Info = "Sprite_정보백판";
        public const string ItemName = Info + "/Label_아이템이름";
        public const string PackageName = Info + "/Label_상품이름";
        public const string SaleEnd = Info + "/Label_마감날짜";
        public const string Owned = "Sprite_보유백판";
        public const string OwnedCount = Owned + "/Label_개수";
        public const string Sale = "Sprite_할인률";
        public const string SalePercent = Sale + "/Label_퍼센트";
        public const string PriceBox = "Sprite_금액백판";
        /// <summary>
        /// Has the same last name as the row's own icon; the price box in front of it is what tells
        /// the two apart.
        /// </summary>
        public const string PriceIcon = PriceBox + "/Sprite_아이콘";
        public const string PriceAmount = PriceBox + "/Label_금액";
    }

    public const float Width = 680;
    public const float Height = 1180;
    public const float CardWidth = 620;
    public const float CardHeight = 150;
    /// <summary>
    /// Distance between the centres of neighbouring cards: with cards 150 high it leaves a gap of
    /// 16.
    /// </summary>
    public const float CardStep = 166;
    public const float TabsY = 370;
    /// <summary>
    /// The centre of a section's first card, not its top edge, which lies at 250 + 75 = 325, just
    /// under the tabs, whose lower edge is at 370 - 40 = 330.
    /// </summary>
    public const float SectionTop = 250;
    public const float ListHeight = 820;
    public const string GemIcon = "icon_gem";
    public const string HintIcon = "icon_hint";
    public static readonly UiColor AmountColor = new(0.93f, 0.55f, 0.1f, 1f);

    /// <summary>The tabs' captions and the sections they show.</summary>
    public static readonly string[] TabCaptions = ["별", "힌트", "아이템"];

    public static void Register(World world) => world.Templates.Register(ScriptPopupShopLite.TemplatePath, Build);

    private static SceneObject Build()
    {
        var dialog = ShellTemplates.BuildDialog<ScriptPopupShopLite>("PopupShopLite", Width, Height, out var shop, title: STM.I.Trans("상점"));
        // The shop closes through its close button (and the back key) only, not by a tap beside it.
        dialog.ShadowButton.OnClick.Clear();
        dialog.Title.FontSize = 40;
        var root = dialog.Root;
        var body = dialog.Body;

        Balances(body, shop);
        // There are as many sections as captions, but the calls below fill indexes 0 to 2 by hand:
        // a new caption also needs its own builder call, and fewer than three would run past the
        // array.
        var sections = new SceneObject[TabCaptions.Length];
        for (int i = 0; i < sections.Length; i++) sections[i] = UiBuild.Object("Section " + i, body);
        Tabs(body, TabCaptions, sections, TabsY, shop.ToggleChange);
        GemSection(sections[0], shop);
        HintSection(sections[1], shop);
        ItemSection(sections[2], shop);
        // The tabs are set up without notifying, so their handlers have hidden nothing yet; this
        // brings the sections into line with the first tab being on.
        for (int i = 1; i < sections.Length; i++) sections[i].SetActive(false);
        return root;
    }

    private static void Balances(SceneObject body, ScriptPopupShopLite shop)
    {
        var bar = UiBuild.Object("Balances", body, 0, 460);
        UiBuild.Sprite("Back", bar, "popup_inner", CardWidth, 84, 2, UiBuild.Art);
        UiBuild.Sprite("GemIcon", bar, GemIcon, 64, 64, 3, UiBuild.Art, -250, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        shop.m_Label_Gem = BalanceLabel(bar, "m_Label_Gem", -200);
        UiBuild.Sprite("HintIcon", bar, HintIcon, 64, 64, 3, UiBuild.Art, 60, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        shop.m_Label_Hint_Count = BalanceLabel(bar, "m_Label_Hint_Count", 110);
    }

    /// <summary>
    /// Here x is the left edge of the text: the label is 180 wide and placed by its centre, hence
    /// the 90 added. The gem balance at -200 gets its centre at -110, and its digits start 18 right
    /// of the icon, which ends at -218.
    /// </summary>
    private static Label BalanceLabel(SceneObject bar, string name, float x)
    {
        var l = UiBuild.Label(name, bar, "0", 180, 60, 3, 38, UiBuild.TextColor, x + 90, 0);
        l.Alignment = TextAlignment.Left;
        return l;
    }

    /// <summary>What a tab toggle's name starts with; its number follows.</summary>
    public const string TabPrefix = "Tab ";

    /// <summary>A row of tab toggles "Tab 0", "Tab 1"... at <paramref name="y"/>, each showing its section; the first is on.</summary>
    internal static void Tabs(SceneObject body, string[] captions, SceneObject[] sections, float y, Action<Toggle> changed)
    {
        const float tabWidth = 200;
        for (int i = 0; i < captions.Length; i++)
        {
            // Centres the row around 0 for any number of captions: three tabs land at -210, 0 and
            // 210, two at -105 and 105. The division must stay a float one, or an even count would
            // sit off centre. ShopSheet finds a tab by this name, so the number must match the
            // index.
            var tab = UiBuild.Sprite(TabPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), body, "tab_off", tabWidth, 80, 2, UiBuild.Art, (i - (captions.Length - 1) / 2f) * (tabWidth + 10), y);
            tab.Owner.AddComponent<TouchCollider>();
            // Lies one depth above the off sprite and has the same size, so showing it as the
            // checkmark covers the off look; the caption at depth 4 stays over both.
            var on = UiBuild.Sprite("On", tab.Owner, "tab_on", tabWidth, 80, 3, UiBuild.Art);
            // One line: a long caption shrinks rather than breaking inside a word.
            UiBuild.Label("Label", tab.Owner, STM.I.Trans(captions[i]), tabWidth - 20, 64, 4, 34, UiBuild.TextColor).MaxLines = 1;
            var toggle = tab.Owner.AddComponent<Toggle>();
            toggle.Group = 1;
            toggle.Checkmark = on;
            // Sets the starting state silently and before the handler is added, so building the
            // row does not call the caller's handler.
            toggle.Set(i == 0, notify: false);
            // A copy for the handler to capture. The loop variable is shared by the handlers and
            // has moved past the last index by the time one runs, so sections[i] in there would
            // fail.
            var section = sections[i];
            toggle.OnChange.Add(() =>
            {
                // Follows the toggle's value instead of always showing, so a tab that goes off
                // hides its section. The caller's handler comes second and finds the section
                // already switched.
                section.SetActive(toggle.Value);
                changed(toggle);
            });
        }
    }

    /// <summary>A product card: its back, its icon, the amount and a price button bound to <paramref name="buy"/>.</summary>
    private static Button Card(SceneObject parent, string name, float y, string atlas, string icon, string amount, string buttonSprite, Action buy)
    {
        // The parts share the card's 620 without overlapping: icon from -285 to -175, amount from
        // -150 to 70, button from 75 to 285. A larger size for one of them has to be checked
        // against its neighbours.
        var card = UiBuild.Object(name, parent, 0, y);
        UiBuild.Sprite("Back", card, "popup_inner", CardWidth, CardHeight, 2, UiBuild.Art);
        UiBuild.Sprite("Icon", card, icon, 110, 110, 3, UiBuild.Art, -230, 0, SpriteType.Simple, atlas);
        var l = UiBuild.Label("Amount", card, amount, 220, 70, 3, 46, AmountColor, -40, 0);
        l.Outline = true;
        l.EffectColor = UiColor.White;
        var button = UiBuild.Button("BtnBuy", card, buttonSprite, 210, 96, 4, UiBuild.Art, 180, 0, "", 34);
        button.OnClick.Add(buy);
        return button;
    }

    private static void GemSection(SceneObject section, ScriptPopupShopLite shop)
    {
        // Paired by index with GemProducts, which must hold at least three entries in this same
        // order; otherwise a button would buy something other than its card shows.
        Action[] buys = [shop.ShopDetail_BuyStar_0, shop.ShopDetail_BuyStar_1, shop.ShopDetail_BuyStar_2];
        for (int i = 0; i < buys.Length; i++)
        {
            var p = ScriptPopupShopLite.GemProducts[i];
            var b = Card(section, "Gem " + i, SectionTop - i * CardStep, UiBuild.ItemAtlas, GemIcon, "x" + p.Gems, "btn_green", buys[i]);
            // The button was made with an empty caption; the label is stored under the product's
            // key so that the price can be written once it is known.
            shop.m_priceLabels[p.Key] = UiBuild.CaptionOf(b)!;
        }
        // Takes the fourth slot, y = 250 - 3 * 166 = -248. A fourth gem product in the loop above
        // would land on the same spot, so this factor and the next card's must grow with it.
        var video = Card(section, "Video", SectionTop - 3 * CardStep, UiBuild.ItemAtlas, GemIcon, "+" + ScriptPopupShopLite.VideoRewardGems, "btn_orange", shop.Show_VideoAd);
        UiBuild.CaptionOf(video)!.Text = STM.I.Trans("광고");
        // The payment gateway's star purchase; the shop shows it in the gateway's edition only.
        var pin = Card(section, "MolPinPay", SectionTop - 4 * CardStep, UiBuild.ItemAtlas, GemIcon, "별 구매", "btn_blue", shop.Shop_Mol_PinPay);
        UiBuild.CaptionOf(pin)!.Text = "MOLPay";
        // The button's parent is the card itself, so switching this object takes the back, icon
        // and amount along with the button.
        shop.m_MolPinPay = pin.Owner.Parent!;
    }

    private static void HintSection(SceneObject section, ScriptPopupShopLite shop)
    {
        // The methods count from 1 while HintPacks counts from 0, so the first method belongs to
        // pack 0; the order of both must agree.
        Action[] buys = [shop.Shop_BuyHint_1, shop.Shop_BuyHint_2, shop.Shop_BuyHint_3];
        for (int i = 0; i < buys.Length; i++)
        {
            var p = ScriptPopupShopLite.HintPacks[i];
            var b = Card(section, "Hint " + p.Id, SectionTop - i * CardStep, UiBuild.ItemAtlas, HintIcon, "x" + p.Hints, "btn_blue", buys[i]);
            // The price in gems: the gem icon before the amount.
            UiBuild.Sprite("GemIcon", b.Owner, GemIcon, 48, 48, 5, UiBuild.Art, -60, 0, SpriteType.Simple, UiBuild.ItemAtlas);
            var label = UiBuild.CaptionOf(b)!;
            label.Text = p.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Moves the amount right to make room for the gem, which ends at -36 inside the
            // button.
            label.Owner.LocalPosition = new Vector3(24, 0, 0);
        }
    }

    private static void ItemSection(SceneObject section, ScriptPopupShopLite shop)
    {
        // The centre comes to 250 + 75 - 410 = -85, so the list runs from 325 down to -495 and its
        // top lines up with the first card of the other sections.
        var view = ScrollList(section, "m_shop_0_item_panel", "m_shop_0_item_table", SectionTop + CardHeight / 2 - ListHeight / 2, ListHeight, out var content);
        shop.m_shop_0_item_panel = view;
        shop.m_shop_0_item_table = content;
        // Taken before any scrolling or filling, so it is the table's resting position within the
        // view.
        shop.m_tableStart = content.LocalPosition;

        shop.m_itemsEmptyNotice = UiBuild.EmptyNotice(section, ScriptPopupInven.EmptyText, CardWidth, 5, 0, SectionTop + CardHeight / 2 - ListHeight / 2);
        var templates = UiBuild.Object("RowTemplates", section);
        // Both templates hang beside the scroll view, not in its table, so they are not laid out
        // as rows of the list.
        shop.m_RowBase_item = ItemRow(templates);
        shop.m_RowBase_event = PackageRow(templates);
    }

    /// <summary>A clipped scroll view of rows <paramref name="width"/> wide, centred at <paramref name="centreY"/>, with its one-column table.</summary>
    internal static SceneObject ScrollList(SceneObject parent, string viewName, string tableName, float centreY, float height, out SceneObject content,
        float width = CardWidth)
    {
        var view = UiBuild.Object(viewName, parent, 0, centreY);
        var panel = UiBuild.Panel(view, 1);
        panel.Clipping = true;
        // The 10 extra units leave 5 on each side, so the edges of a full-width row are not
        // clipped.
        panel.ClipSize = new Vector2(width + 10, height);
        view.AddComponent<TouchCollider>();
        var scroll = view.AddComponent<ScrollView>();
        // The table begins at the view's left edge and 6 below its top: for the item list that is
        // (-310, 404).
        content = UiBuild.Object(tableName, view, -width / 2, height / 2 - 6);
        var table = content.AddComponent<Table>();
        table.Columns = 1;
        table.Padding = new Vector2(0, 6);
        scroll.Content = content;
        return view;
    }

    internal static SceneObject RowBack(SceneObject parent, string name, float height)
    {
        var row = UiBuild.Object(name, parent);
        var back = UiBuild.Sprite("Back", row, "popup_inner", CardWidth, height, 2, UiBuild.Art);
        back.Owner.AddComponent<TouchCollider>();
        row.AddComponent<TouchCollider>();
        // No click handler is attached here; the code that fills a copy of the row has to add it.
        row.AddComponent<Button>();
        return row;
    }

    internal static SceneObject PriceBox(SceneObject row, float x, float y)
    {
        // Both row kinds carry the box directly under the row with this name, so one set of price
        // paths serves them both.
        var box = UiBuild.Sprite(Paths.PriceBox, row, "btn_green", 200, 80, 4, UiBuild.Art, x, y).Owner;
        UiBuild.Sprite(UiBuild.NameIn(Paths.PriceIcon), box, GemIcon, 46, 46, 5, UiBuild.Art, -58, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        UiBuild.Label(UiBuild.NameIn(Paths.PriceAmount), box, "", 120, 60, 5, 34, UiColor.White, 24, 0);
        return box;
    }

    internal static SceneObject ItemRow(SceneObject parent)
    {
        var row = RowBack(parent, "RowBase_item", CardHeight - 20);
        UiBuild.Sprite(Paths.Icon, row, HintIcon, 96, 96, 3, UiBuild.Art, -240, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        // An unscaled holder that keeps the label's path. The name spans -170 to 90 in the row,
        // between the icon's edge at -192 and the price box, which starts at 90.
        var info = UiBuild.Object(Paths.Info, row, -40, 0);
        var name = UiBuild.Label(UiBuild.NameIn(Paths.ItemName), info, "", 260, 60, 3, 36, UiBuild.TextColor);
        name.Alignment = TextAlignment.Left;
        // Overlaps the icon's lower right corner and is drawn one depth above it.
        var badge = UiBuild.Sprite(Paths.Owned, row, "badge", 64, 40, 4, UiBuild.Art, -200, -40, SpriteType.Sliced).Owner;
        UiBuild.Label(UiBuild.NameIn(Paths.OwnedCount), badge, "", 60, 36, 5, 26, UiColor.White);
        PriceBox(row, 190, 0);
        return row;
    }

    internal static SceneObject PackageRow(SceneObject parent)
    {
        const float height = 220;
        var row = RowBack(parent, "RowBase_event", height);
        // Stands for the package's banner until it is downloaded, or when it has none.
        UiBuild.Sprite("Sprite_기본이미지", row, "icon_gift", 130, 130, 3, UiBuild.Art, -180, 0, SpriteType.Simple);
        // Shares the gift icon's centre, is larger (220 by 180 against 130 by 130) and lies one
        // depth higher, so a loaded banner covers the icon without it having to be hidden.
        var image = UiBuild.Object("Texture", row, -180, 0).AddComponent<TextureWidget>();
        image.Size = new Vector2(220, 180);
        image.Depth = 4;
        var info = UiBuild.Object(Paths.Info, row, 40, 30);
        var name = UiBuild.Label(UiBuild.NameIn(Paths.PackageName), info, "", 260, 56, 3, 34, UiBuild.TextColor);
        // A package's name is the server's, shown as it comes.
        name.Literal = true;
        name.Alignment = TextAlignment.Left;
        // Its offset counts from the info holder, which sits 30 above the row's centre, so the
        // date ends up at -30 in the row.
        var date = UiBuild.Label(UiBuild.NameIn(Paths.SaleEnd), info, "", 260, 70, 3, 24, new UiColor(0.8f, 0.25f, 0.2f, 1f), 0, -60);
        date.Alignment = TextAlignment.Left;
        var sale = UiBuild.Sprite(Paths.Sale, row, "badge", 90, 50, 4, UiBuild.Art, -250, 70).Owner;
        UiBuild.Label(UiBuild.NameIn(Paths.SalePercent), sale, "", 86, 44, 5, 28, UiColor.White);
        PriceBox(row, 190, -50);
        return row;
    }
}
