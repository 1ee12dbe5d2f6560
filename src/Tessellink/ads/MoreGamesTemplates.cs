/*
 * Builds the scene-object trees for the more-games strip and panel in code instead of loading them
 * from assets. Register hands the world one builder per template path, and each builder returns an
 * inactive root whose main component already holds references to its frame, scroll view, table and
 * template row. Strip and panel get that row from the same StripRow and Sign helpers, so a change
 * there shows in both.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The more-games strip (animated icons, or long banners) and the more-games panel. Both clip a row of
/// games; their template row stands first in the row and shows our own sign, a star and "More Games".
/// </summary>
public static class MoreGamesTemplates
{
    public const string StripTemplate = "Templates/Widget/MoreGameAd";
    public const string LongStripTemplate = "Templates/Widget/MoreGameAdLong";
    public const string PanelTemplate = "Templates/Widget/MoreGameAdItem";
    public const float StripWidth = 680, LongStripWidth = 720, IconStripHeight = 140, LongStripHeight = 136;
    public const float IconRowHeight = 116, LongRowHeight = 120;
    /// <summary>
    /// RowMargin goes into the strip table's padding and also into the height at which its holder
    /// is placed, so both uses must keep the same value.
    /// </summary>
    public const int RowSpacing = 8, RowMargin = 5;
    /// <summary>
    /// Korean source text that goes through STM.I.Trans each time a sign is built.
    /// </summary>
    public const string SignText = "더 많은 게임";
    private static readonly UiColor SignColor = new(0.3f, 0.25f, 0.55f, 1f);

    public static void Register(World world)
    {
        world.Templates.Register(StripTemplate, () => BuildStrip(WidgetMoreGameAd.AD_TYPE.ICON_ANI));
        world.Templates.Register(LongStripTemplate, () => BuildStrip(WidgetMoreGameAd.AD_TYPE.LONG));
        world.Templates.Register(PanelTemplate, BuildPanel);
    }

    /// <summary>
    /// Every look other than LONG takes the icon strip's size, 680 by 140; LONG takes 720 by 136.
    /// </summary>
    private static SceneObject BuildStrip(WidgetMoreGameAd.AD_TYPE look) =>
        look != WidgetMoreGameAd.AD_TYPE.LONG ? BuildStrip(look, StripWidth, IconStripHeight) : BuildStrip(look, LongStripWidth, LongStripHeight);

    /// <summary>A strip of <paramref name="width"/> by <paramref name="height"/>, for a page that gives it a place of its own.</summary>
    public static SceneObject BuildStrip(WidgetMoreGameAd.AD_TYPE look, float width, float height)
    {
        bool icons = look != WidgetMoreGameAd.AD_TYPE.LONG;
        float rowWidth = icons ? WidgetMoreGameAd.IconWidth : WidgetMoreGameAd.LongWidth;
        float rowHeight = icons ? IconRowHeight : LongRowHeight;
        var root = new SceneObject("MoreGameAd");
        // The root is switched off before any component is added, and nothing in this method
        // switches it on again.
        root.SetActive(false);
        root.AddComponent<Widget>().Size = new Vector2(width, height);
        var strip = root.AddComponent(new WidgetMoreGameAd { m_AD_TYPE = look });
        strip.m_frame = UiBuild.Sprite("Frame", root, "popup_inner", width, height, 1, UiBuild.Art);

        // Rows hang from the table's top edge: the clipping is moved down to their middle. The scroll panel
        // rests at its holder's origin, since the strip folds any offset of the panel into the table.
        float clipWidth = icons ? width - 20 : rowWidth, middle = rowHeight / 2 + RowMargin;
        // For icons middle is 116 / 2 + 5 = 63, for long banners 120 / 2 + 5 = 65. The holder goes
        // up by that much and ClipCenter down by as much, so the clip stays centred on the root.
        var holder = UiBuild.Object("Strip", root, 0, middle);
        var view = UiBuild.Object("Panel", holder, 0, 0);
        var clip = UiBuild.Panel(view, 2);
        (clip.Clipping, clip.ClipSize, clip.ClipCenter) = (true, new Vector2(clipWidth, height - 12), new Vector2(0, -middle));
        view.AddComponent<TouchCollider>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Movement = ScrollMovement.Horizontal;
        scroll.RestrictWithinPanel = false;
        // Starts one RowSpacing left of the clip's edge, so the table's padding of 8 brings the
        // first row back to that edge. An icon strip 680 wide has a clip of 660 and starts at
        // -(330 + 8) = -338; the cast drops any half unit.
        var content = UiBuild.Object("Table", view, -(int)(clipWidth / 2 + RowSpacing), 0);
        content.AddComponent(new CenterOnChild { Enabled = false });
        var table = content.AddComponent<Table>();
        table.Padding = new Vector2(RowSpacing, RowMargin);
        scroll.Content = content;
        strip.m_item_panel = scroll;
        strip.m_item_table = table;
        strip.m_item_rowObj = StripRow(content, rowWidth, rowHeight, icons);
        return root;
    }

    private static SceneObject StripRow(SceneObject table, float width, float height, bool icons)
    {
        var row = UiBuild.Object("Item", table);
        var back = row.AddComponent<Sprite>();
        (back.AtlasName, back.SpriteName, back.Type, back.Size, back.Depth, back.Color) =
            (UiBuild.CommonAtlas, "white", SpriteType.Simple, new Vector2(width, height), 3, new UiColor(1, 1, 1, 0.01f));
        row.AddComponent<TouchCollider>();
        // The pressed color equals the back sprite's own, white at 0.01 alpha, so a press does not
        // make the nearly invisible back stand out.
        row.AddComponent<Button>().PressedColor = new UiColor(1, 1, 1, 0.01f);
        row.AddComponent<TouchEvents>();
        var poster = UiBuild.Object(OfferWallRows.Paths.PosterName, row).AddComponent<TextureWidget>();
        (poster.Size, poster.Depth) = (new Vector2(width, height), 4);
        Sign(row, width, height, icons);
        return row;
    }

    /// <summary>Our own sign on a template row: a star and "More Games".</summary>
    private static void Sign(SceneObject row, float width, float height, bool compact)
    {
        // The whole sign hangs under this one named child, so it can be hidden or removed without
        // touching the row's poster or button.
        var sign = UiBuild.Object(OfferWallRows.Paths.TemplateOnlyName, row);
        UiBuild.Sprite("Back", sign, "popup_frame", width, height, 4, UiBuild.Art);
        if (compact)
        {
            UiBuild.Sprite("Star", sign, "icon_star_m", 54, 54, 5, UiBuild.Art, 0, 16, SpriteType.Simple);
            // Star above, text below: the star spans 16 ± 27 and the label -32 ± 22, which just
            // clear each other inside the 116 high row.
            var l = UiBuild.Label("Label", sign, STM.I.Trans(SignText), width - 10, 44, 5, 20, SignColor, 0, -32);
            l.MaxLines = 2;
            l.Overflow = TextOverflow.ShrinkContent;
            return;
        }
        UiBuild.Sprite("Star", sign, "icon_star_m", 70, 70, 5, UiBuild.Art, -width / 2 + 70, 0, SpriteType.Simple);
        // The star ends 105 from the left edge, and the label, shifted right by 30, runs from 130
        // to 70 short of the right edge.
        UiBuild.Label("Label", sign, STM.I.Trans(SignText), width - 200, 60, 5, 40, SignColor, 30, 0);
    }

    private static SceneObject BuildPanel()
    {
        float width = WidgetMoreGameAd_Item.ReferenceWidth, height = WidgetMoreGameAd_Item.ReferenceHeight;
        var root = new SceneObject("MoreGameAdItem");
        root.SetActive(false);
        var panel = root.AddComponent<WidgetMoreGameAd_Item>();
        panel.m_frame = UiBuild.Sprite("Frame", root, "popup_inner", width, height + 16, 1, UiBuild.Art);

        // Only half the row, 120 / 2 = 60, with no RowMargin, because this table is given no
        // padding; for the same reason its content starts exactly at the clip's left edge.
        float rowWidth = WidgetMoreGameAd.LongWidth, middle = LongRowHeight / 2;
        var view = UiBuild.Object("Panel", root, 0, middle);
        var clip = UiBuild.Panel(view, 2);
        (clip.Clipping, clip.ClipSize, clip.ClipCenter) = (true, new Vector2(rowWidth, LongRowHeight), new Vector2(0, -middle));
        view.AddComponent<TouchCollider>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Movement = ScrollMovement.Horizontal;
        view.AddComponent<CenterOnChild>();
        var content = UiBuild.Object("Table", view, -rowWidth / 2, 0);
        var table = content.AddComponent<Table>();
        scroll.Content = content;
        panel.m_item_panel = scroll;
        panel.m_item_table = table;
        panel.m_item_rowObj = StripRow(content, rowWidth, LongRowHeight, false);

        // Our page, when there are no games to show.
        var banner = UiBuild.Object("DefaultBanner", root);
        var back = UiBuild.Sprite("Back", banner, "popup_frame", rowWidth, LongRowHeight, 5, UiBuild.Art);
        back.Owner.AddComponent<TouchCollider>();
        back.Owner.AddComponent<Button>().OnClick.Add(panel.Click_Default);
        // Repeats the wide layout of Sign one depth higher, since the back here is at 5 and not 4;
        // change both together to keep them alike.
        var inner = UiBuild.Object("Sign", banner);
        UiBuild.Sprite("Star", inner, "icon_star_m", 70, 70, 6, UiBuild.Art, -rowWidth / 2 + 70, 0, SpriteType.Simple);
        UiBuild.Label("Label", inner, STM.I.Trans(SignText), rowWidth - 200, 60, 6, 40, SignColor, 30, 0);
        // Starts hidden; the panel component receives the reference with which it can be shown.
        banner.SetActive(false);
        panel.m_default_banner = banner;
        return root;
    }
}
