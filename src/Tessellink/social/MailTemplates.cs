/*
 * Builds the mail box and the mail detail in code and wires them to their scripts. Register files
 * both builders by template path, and each starts from ShellTemplates.BuildDialog. The box gets
 * one row pattern per kind of mail from Row, while the detail splits its content into a link
 * group, a text group and, through BuildItemGroup and Slot, an attachment column. The detail's
 * groups are held by anchors, and the distances behind them are passed to the script so that it
 * can rearrange the groups for mails without a link or attachments.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Shell.Anim;

namespace Tessellink.Social;

/// <summary>
/// The mail box and the mail detail, on the dialog frame of the other popups. The box lists one row per
/// mail (a row template per kind of mail) with the two list buttons under it; the detail shows the link
/// and banner on top, the text under it and the attachments in a column on the right.
/// </summary>
public static class MailTemplates
{
    /// <summary>
    /// Sizes and positions are in UI units from the centre of the frame, whose edges are at 560 and
    /// -560.
    /// </summary>
    public const float BoxWidth = 660, BoxHeight = 1120;
    public const float ListWidth = 600, ListHeight = 800, ListY = 30;
    public const float RowWidth = 600, RowHeight = 124;
    /// <summary>
    /// Tied to the box, so that opening a mail keeps the same frame size.
    /// </summary>
    public const float DetailWidth = BoxWidth, DetailHeight = BoxHeight;
    public const float ContentWidth = 600, ContentHeight = 800, ContentY = -10;
    /// <summary>
    /// LinkOnlyHeight just holds the link button: 12 below it, its 52 and 12 above make 76.
    /// ItemColumn and GroupGap together are the 202 that the link and text groups give up when
    /// there are attachments.
    /// </summary>
    public const float LinkHeight = 250, LinkOnlyHeight = 76, GroupGap = 12, ItemColumn = 190;
    public const float SlotWidth = 170, SlotHeight = 136;
    public const string ItemMailIcon = "icon_gift";
    public const string MessageMailIcon = "icon_star_m";
    public const string VisitMailIcon = "icon_heart";
    /// <summary>
    /// Shared by the mail rows and the attachment slots, whose backs are a plain white sprite
    /// tinted with it.
    /// </summary>
    internal static readonly UiColor RowColor = new(1f, 0.98f, 0.93f, 1f);
    internal static readonly UiColor SubTextColor = new(0.45f, 0.40f, 0.36f, 1f);
    private static readonly UiColor NewColor = new(0.9f, 0.25f, 0.2f, 1f);

    public static void Register(World world)
    {
        world.Templates.Register(ScriptPopupMail.TemplatePath, BuildBox);
        world.Templates.Register(ScriptPopupMailDetail.TemplatePath, BuildDetail);
    }

    /// <summary>
    /// Puts the list in the middle, from 430 down to -370, and two buttons under it. The empty and
    /// the failed notice share the list's centre, so they are meant to be shown one at a time.
    /// </summary>
    private static SceneObject BuildBox()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupMail>("PopupMail", BoxWidth, BoxHeight, out var box, title: STM.I.Trans("메일"));
        d.Title.FontSize = 40;

        UiBuild.Sprite("List", d.Body, "popup_inner", ListWidth + 20, ListHeight + 20, 2, UiBuild.Art, 0, ListY);
        (box.m_item_panel, box.m_item_table) = UiBuild.ClippedList(d.Body, "m_item_panel", ListY, ListWidth, ListHeight, 1);
        box.m_item_table.Padding = new Vector2(0, 4);
        // Records where the table stands before any scrolling, so it has to be read before rows
        // are filled in or moved.
        box.m_tableStart = box.m_item_table.Owner.LocalPosition;
        box.m_emptyNotice = UiBuild.EmptyNotice(d.Body, ScriptPopupMail.EmptyText, ListWidth - 40, 4, 0, ListY);
        // Its text comes in the player's language when it is shown.
        box.m_failedNotice = UiBuild.Label("Failed", d.Body, "", 520, 160, 4, 30, SubTextColor, 0, ListY);

        // The three patterns hang on a holder outside the list's table, so they do not count as
        // rows of it.
        var templates = UiBuild.Object("RowTemplates", d.Body);
        box.m_row_item = Row(templates, "RowItem", ScriptPopupMail.ROW_TYPE.ITEM);
        box.m_row_msg = Row(templates, "RowMsg", ScriptPopupMail.ROW_TYPE.MSG);
        box.m_row_visit = Row(templates, "RowVisit", ScriptPopupMail.ROW_TYPE.VISIT);

        // 30 - 400 - 80 = -450. Two buttons of 290 at -155 and 155 leave a gap of 20 and together
        // span the list's width of 600.
        float buttonsY = ListY - ListHeight / 2 - 80;
        UiBuild.Button("Button_모두받기", d.Body, "btn_green", 290, 96, 4, UiBuild.Art, -155, buttonsY, STM.I.Trans("모두 받기"), 34)
            .OnClick.Add(box.Click_Mail_ReceiveAll);
        UiBuild.Button("Button_읽은메일삭제", d.Body, "btn_orange", 290, 96, 4, UiBuild.Art, 155, buttonsY, STM.I.Trans("읽은 메일 삭제"), 34)
            .OnClick.Add(box.Click_ReadMail_Remove);
        return d.Root;
    }

    /// <summary>A mail row: its kind's icon with the new-mark, the title and sender lines the kind shows, the date and the open button.</summary>
    private static SceneObject Row(SceneObject parent, string name, ScriptPopupMail.ROW_TYPE type)
    {
        var row = UiBuild.Object(name, parent);
        // Gives the row its full extent of 600 x 124; the visible back is drawn smaller, at 592 x
        // 114, which leaves a margin between rows.
        row.AddComponent<Widget>().Size = new Vector2(RowWidth, RowHeight);
        var back = UiBuild.Sprite("Back", row, "white", RowWidth - 8, RowHeight - 10, 3, RowColor, type: SpriteType.Simple);
        // The whole row opens the mail, as its button does.
        back.Owner.AddComponent<TouchCollider>();
        back.Owner.AddComponent<Button>().PressedColor = new UiColor(0.95f, 0.9f, 0.8f, 1f);

        // An icon is only found in its own atlas, so the two are chosen as a pair. ITEM falls
        // under the default, and so would a kind added later.
        var (icon, atlas) = type switch
        {
            ScriptPopupMail.ROW_TYPE.MSG => (MessageMailIcon, UiBuild.CommonAtlas),
            ScriptPopupMail.ROW_TYPE.VISIT => (VisitMailIcon, UiBuild.ItemAtlas),
            _ => (ItemMailIcon, UiBuild.CommonAtlas),
        };
        UiBuild.Sprite("Sprite_아이콘", row, "popup_inner", 92, 92, 4, UiBuild.Art, -240, 0);
        UiBuild.Sprite("Icon", row, icon, 66, 66, 5, UiBuild.Art, -240, 0, SpriteType.Simple, atlas);
        // Named from Paths so that the script can find the mark and show it only on the mails that
        // need it; its label is a child and goes with it.
        var mark = UiBuild.Sprite(ScriptPopupMail.Paths.NewMark, row, "badge", 64, 34, 6, UiBuild.Art, -262, 40, SpriteType.Sliced).Owner;
        var markLabel = UiBuild.Label("Label", mark, STM.I.Trans("새 메일"), 50, 30, 7, 18, UiColor.White);
        markLabel.Outline = true;
        markLabel.EffectColor = NewColor;

        // Two lines of text: the kind's own first line, the date under it.
        const float textX = -180, textWidth = 300;
        // There is no default here: a kind added to ROW_TYPE would get an icon and a date but no
        // text line until it has its own case.
        switch (type)
        {
            case ScriptPopupMail.ROW_TYPE.ITEM:
                TextLine(row, ScriptPopupMail.Paths.TitleLabel, textX, 16, textWidth, 30, UiBuild.TextColor);
                break;
            case ScriptPopupMail.ROW_TYPE.MSG:
                TextLine(row, ScriptPopupMail.Paths.TitleLabel, textX, 26, textWidth, 30, UiBuild.TextColor);
                TextLine(row, ScriptPopupMail.Paths.Sender, textX, -8, textWidth, 24, SubTextColor);
                break;
            case ScriptPopupMail.ROW_TYPE.VISIT:
                TextLine(row, ScriptPopupMail.Paths.Sender, textX, 16, textWidth, 30, UiBuild.TextColor);
                break;
        }
        // A MSG row has two lines above the date, at 26 and -8, so its date moves down to -38. The
        // other kinds have one line at 16 and the date at -24.
        TextLine(row, ScriptPopupMail.Paths.Date, textX, type == ScriptPopupMail.ROW_TYPE.MSG ? -38 : -24, textWidth, 22, SubTextColor);

        // Neither this button nor the one on the back gets a handler here; each copied row needs
        // both hooked up for its own mail.
        UiBuild.Button(ScriptPopupMail.Paths.OpenButton, row, "btn_blue", 130, 76, 5, UiBuild.Art, 218, 0, STM.I.Trans("열기"), 30);
        return row;
    }

    /// <summary>A left-aligned line of server or player text, shown as written.</summary>
    internal static Label TextLine(SceneObject parent, string name, float left, float y, float width, int fontSize, UiColor color)
    {
        // Labels are placed by their centre, so the left edge is turned into one: -180 + 300 / 2 =
        // -30. The box is 10 higher than the font size.
        var l = UiBuild.Label(name, parent, "", width, fontSize + 10, 5, fontSize, color, left + width / 2, y);
        l.Alignment = TextAlignment.Left;
        l.Literal = true;
        l.MaxLines = 1;
        return l;
    }

    /// <summary>
    /// Arranges sender and date on a line at 430, the 600 x 800 content under it and the delete
    /// button at -490. The anchors are set for a mail with both a link and attachments, and the
    /// script starts from that state.
    /// </summary>
    private static SceneObject BuildDetail()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupMailDetail>("PopupMailDetail", DetailWidth, DetailHeight, out var detail);
        detail.m_label_title = d.Title;
        // The title is the mail's own text, so it is shown as written and held to one line in the
        // title bar.
        d.Title.Literal = true;
        d.Title.MaxLines = 1;

        float infoY = DetailHeight / 2 - 130;
        var sender = UiBuild.Label("m_label_sender", d.Body, "", 320, 44, 4, 28, UiBuild.TextColor, -ContentWidth / 2 + 160, infoY);
        sender.Alignment = TextAlignment.Left;
        sender.Literal = true;
        detail.m_label_sender = sender;
        var date = UiBuild.Label("m_label_date", d.Body, "", 250, 44, 4, 26, SubTextColor, ContentWidth / 2 - 125, infoY);
        date.Alignment = TextAlignment.Right;
        detail.m_label_date = date;

        var content = UiBuild.Object("Content", d.Body, 0, ContentY);
        content.AddComponent<Widget>().Size = new Vector2(ContentWidth, ContentHeight);
        // Offset from the content's right edge: -(190 + 12) = -202, which leaves the link and text
        // groups 398 wide beside the attachments.
        detail.m_rightWithItems = -(ItemColumn + GroupGap);
        (detail.m_linkHeight, detail.m_linkOnlyHeight, detail.m_groupGap) = (LinkHeight, LinkOnlyHeight, GroupGap);

        var link = UiBuild.Sprite("m_group_link", content, "popup_inner", ContentWidth, LinkHeight, 2, UiBuild.Art);
        // Both the bottom and the top hang from the content's top edge, so the group keeps its
        // height of 250 whatever the content's height is.
        Anchor(link, new(0, 0), new(1, detail.m_rightWithItems), new(1, -LinkHeight), new(1, 0));
        detail.m_group_link = link;
        var banner = UiBuild.Sprite("m_banner", link.Owner, "white", 100, 100, 3, new UiColor(0.92f, 0.9f, 0.86f, 1f), type: SpriteType.Simple);
        // Inside the 250 high group the banner runs from 72 above the bottom to 12 below the top,
        // 166 in all. The 72 clears the link button, whose top is at 64, by 8.
        Anchor(banner, new(0, 12), new(1, -12), new(0, 72), new(1, -12));
        banner.Owner.AddComponent<TouchCollider>();
        banner.Owner.AddComponent<Button>().OnClick.Add(detail.Click_Link);
        var image = UiBuild.Object("m_banner_img", banner.Owner).AddComponent<TextureWidget>();
        // One depth above the banner and anchored to all its edges, so a loaded picture covers the
        // tinted back, which otherwise shows in its place.
        image.Depth = 4;
        image.LeftAnchor = new Anchor(0, 0);
        image.RightAnchor = new Anchor(1, 0);
        image.BottomAnchor = new Anchor(0, 0);
        image.TopAnchor = new Anchor(1, 0);
        detail.m_banner = banner;
        detail.m_banner_img = image;
        var open = UiBuild.Button("Button_링크", link.Owner, "btn_blue", 240, 52, 4, UiBuild.Art, 0, 0, STM.I.Trans("링크 열기"), 26);
        var openSprite = open.Owner.GetComponent<Sprite>()!;
        // Anchored from the group's middle and bottom edge, so the button stays 240 x 52 and in
        // place when the group changes its height or width.
        Anchor(openSprite, new(0.5f, -120), new(0.5f, 120), new(0, 12), new(0, 64));
        open.OnClick.Add(detail.Click_Link);
        detail.m_link_button = open.Owner;

        var text = UiBuild.Sprite("m_group_text", content, "popup_inner", ContentWidth, ContentHeight - LinkHeight, 2, UiBuild.Art);
        // Fills what the link leaves: 800 - 250 - 12 = 538 high. When the link group is hidden or
        // made lower, this top anchor has to change with it.
        Anchor(text, new(0, 0), new(1, detail.m_rightWithItems), new(0, 0), new(1, -(LinkHeight + GroupGap)));
        detail.m_group_text = text;
        // The width of 354 is the group's 398 less the 22 kept free on each side, the same margins
        // as the anchors below set.
        var body = UiBuild.Label("m_label_text", text.Owner, "", ContentWidth - ItemColumn - GroupGap - 44, 300, 3, 28, UiBuild.TextColor);
        body.Alignment = TextAlignment.Left;
        // The text starts at the top of its box, however short it is.
        body.Pivot = Pivot.TopLeft;
        body.LineSpacing = 6;
        body.Literal = true;
        body.LeftAnchor = new Anchor(0, 22);
        body.RightAnchor = new Anchor(1, -22);
        body.BottomAnchor = new Anchor(0, 22);
        body.TopAnchor = new Anchor(1, -22);
        detail.m_label_text = body;

        BuildItemGroup(content, detail);

        var delete = UiBuild.Button("Button_삭제", d.Body, "btn_orange", 260, 90, 4, UiBuild.Art, 0, -DetailHeight / 2 + 70, STM.I.Trans("삭제"), 34);
        delete.OnClick.Add(detail.Click_Delete);
        return d.Root;
    }

    /// <summary>The attachments' column: a heading, the clipped list of slots and the receive button.</summary>
    private static void BuildItemGroup(SceneObject content, ScriptPopupMailDetail detail)
    {
        var group = UiBuild.Sprite("m_group_item", content, "popup_inner", ItemColumn, ContentHeight, 2, UiBuild.Art, ContentWidth / 2 - ItemColumn / 2);
        // Takes the last 190 of the content's width over its full height. The groups on the left
        // end 202 from the right edge, so a gap of 12 remains.
        Anchor(group, new(1, -ItemColumn), new(1, 0), new(0, 0), new(1, 0));
        detail.m_group_item = group;
        UiBuild.Label("Heading", group.Owner, STM.I.Trans("보상"), ItemColumn - 20, 44, 3, 26, SubTextColor, 0, ContentHeight / 2 - 34);
        // The 200 held back are for the heading and the button: centred on 12, the list of 600
        // runs from 312 to -288, below the heading's 344 and above the button's top at -302.
        const float listHeight = ContentHeight - 200;
        (detail.m_item_panel, detail.m_item_table) = UiBuild.ClippedList(group.Owner, "m_item_panel", 12, SlotWidth, listHeight, 1);
        detail.m_tableStart = detail.m_item_table.Owner.LocalPosition;
        // Unlike the row patterns of the box, this one is a child of the table itself, so code
        // that goes through the table's children meets it too.
        detail.m_row_item = Slot(detail.m_item_table.Owner);
        UiBuild.Button("Button_받기", group.Owner, "btn_green", ItemColumn - 24, 84, 4, UiBuild.Art, 0, -ContentHeight / 2 + 56, STM.I.Trans("받기"), 30)
            .OnClick.Add(detail.Click_Receive);
    }

    /// <summary>An attachment slot: the item's icon with its count, and its name under it.</summary>
    private static SceneObject Slot(SceneObject parent)
    {
        var slot = UiBuild.Object("m_row_item", parent);
        slot.AddComponent<Widget>().Size = new Vector2(SlotWidth, SlotHeight);
        UiBuild.Sprite("Back", slot, "white", SlotWidth - 16, SlotHeight - 12, 3, RowColor, type: SpriteType.Simple);
        UiBuild.Sprite(ScriptPopupMailDetail.Paths.Icon, slot, "icon_gem", 70, 70, 4, UiBuild.Art, 0, 18, SpriteType.Simple, UiBuild.ItemAtlas);
        // Stands on the same spot and depth as the icon, so only one of them should be visible. It
        // starts inactive, and the still icon is the default.
        var ani = UiBuild.Object(ScriptPopupMailDetail.Paths.Animation, slot, 0, 18);
        ani.AddComponent(new AF_SPRITE_ANI { m_isUiMode = true, m_depthUi = 4 });
        ani.SetActive(false);
        var count = UiBuild.Label(ScriptPopupMailDetail.Paths.Count, slot, "", 90, 36, 5, 26, ShopTemplates.AmountColor, 38, -12);
        count.Outline = true;
        count.EffectColor = UiColor.White;
        UiBuild.Label(ScriptPopupMailDetail.Paths.Name, slot, "", SlotWidth - 24, 34, 5, 22, UiBuild.TextColor, 0, -44);
        return slot;
    }

    /// <summary>
    /// Sets the four edges at once, in the order left, right, bottom, top. In each pair the first
    /// number is the share of the parent's width or height and the second an offset in units, so
    /// (1, -12) lies 12 inside the right or top edge.
    /// </summary>
    private static void Anchor(Widget w, Anchor left, Anchor right, Anchor bottom, Anchor top)
    {
        w.LeftAnchor = left;
        w.RightAnchor = right;
        w.BottomAnchor = bottom;
        w.TopAnchor = top;
    }
}
