/*
 * Builds two templates, the friends popup and the battle-room card, and registers each builder
 * under its script's template path. The builders only create objects, place them and store
 * references in the script's fields; the row templates start with empty texts, and the card's
 * buttons are wired to the script's methods. PersonRow serves both friends and requests, while
 * Animation, Rating and BattlePanel make the parts of the card. Positions are offsets from the
 * parent's centre, so moving a parent moves everything built under it.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Progression;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;

namespace Tessellink.Social;

/// <summary>
/// The friends popup, on the dialog frame of the other popups, and the battle-room button. The popup
/// lists friend rows (the friend's nickname, area, level and last login with the challenge, mail and
/// delete buttons), the add-a-friend row and the request rows (accept and refuse). The battle-room
/// button is a card: the toggle on top, the player's and the opponent's ratings either side of the
/// searching glass, and the match buttons under them.
/// </summary>
public static class FriendTemplates
{
    public const float BoxWidth = 660, BoxHeight = 1120;
    /// <summary>
    /// The headings are placed from these: ListY + ListHeight / 2 + 36 = -70 + 460 + 36 = 426,
    /// which is above the list and below the box's top edge at 560.
    /// </summary>
    public const float ListWidth = 600, ListHeight = 920, ListY = -70;
    public const float RowWidth = 600, RowHeight = 138, NewRowHeight = 116;
    public const float CardWidth = 660, CardHeight = 760;
    private static readonly UiColor RowColor = MailTemplates.RowColor;
    private static readonly UiColor WaitColor = new(0.9f, 0.95f, 1f, 1f);
    private static readonly UiColor SubTextColor = MailTemplates.SubTextColor;
    /// <summary>
    /// Marks a request's tag, and also colours the area text in friend rows.
    /// </summary>
    private static readonly UiColor RequestColor = new(0.26f, 0.5f, 0.86f, 1f);

    public static void Register(World world)
    {
        world.Templates.Register(ScriptPopupFriend.TemplatePath, BuildFriends);
        world.Templates.Register(ScriptPVPbutton.TemplatePath, BuildPvpButton);
    }

    private static SceneObject BuildFriends()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupFriend>("PopupFriend", BoxWidth, BoxHeight, out var popup, title: STM.I.Trans("친구"));
        d.Title.FontSize = 40;
        popup.m_titleLabel = d.Title;
        // Heading and count share one line over the list: the heading spans x = -300 to 0 from the
        // left edge, the count 100 to 300, aligned to the right edge.
        var info = UiBuild.Label("m_info_friends", d.Body, "", 200, 44, 4, 28, SubTextColor, ListWidth / 2 - 100, ListY + ListHeight / 2 + 36);
        info.Alignment = TextAlignment.Right;
        popup.m_info_friends = info;
        UiBuild.Label("Heading", d.Body, STM.I.Trans("내 친구"), 300, 44, 4, 28, SubTextColor, -ListWidth / 2 + 150, ListY + ListHeight / 2 + 36)
            .Alignment = TextAlignment.Left;

        UiBuild.Sprite("List", d.Body, "popup_inner", ListWidth + 20, ListHeight + 20, 2, UiBuild.Art, 0, ListY);
        (popup.m_item_panel, popup.m_item_table) = UiBuild.ClippedList(d.Body, "m_item_panel", ListY, ListWidth, ListHeight, 1);
        popup.m_item_table.Padding = new Vector2(0, 4);
        // Taken after the list is built, so the popup has the table's starting position to go back
        // to.
        popup.m_tableStart = popup.m_item_table.Owner.LocalPosition;

        var table = popup.m_item_table.Owner;
        // The three row templates are children of the table itself, unlike a separate holder, so
        // they share its coordinates. The popup reaches them through these fields.
        popup.m_row_friend = PersonRow(table, "m_row_friend", RowColor, false);
        popup.m_row_wait = PersonRow(table, "m_row_wait", WaitColor, true);
        popup.m_row_new = NewRow(table);
        return d.Root;
    }

    /// <summary>A friend's or a requester's row: the portrait, the nickname, "[AREA]  Lv. n", the last login and the row's buttons.</summary>
    private static SceneObject PersonRow(SceneObject parent, string name, UiColor color, bool request)
    {
        var row = UiBuild.Object(name, parent);
        // The widget gives the row its full size; the visible back is 8 narrower and 10 lower,
        // which leaves a gap between neighbouring rows.
        row.AddComponent<Widget>().Size = new Vector2(RowWidth, RowHeight);
        UiBuild.Sprite("Back", row, "white", RowWidth - 8, RowHeight - 10, 3, color, type: SpriteType.Simple);
        UiBuild.Sprite("Portrait", row, "popup_inner", 96, 96, 4, UiBuild.Art, -240, 0);
        UiBuild.Sprite("Icon", row, request ? "icon_gift" : "icon_heart", 62, 62, 5, UiBuild.Art, -240, 0, SpriteType.Simple,
            request ? UiBuild.CommonAtlas : UiBuild.ItemAtlas);

        // The portrait ends at x = -192, so the texts start 14 to its right. Area and level share
        // a line: the area takes -178 to -108, the level starts at -102 and is 174 wide, ending at
        // 72 like the nickname above it.
        const float left = -178, width = 250;
        TextLine(row, ScriptPopupFriend.Paths.NickLabel, left, 34, width, 30, UiBuild.TextColor);
        TextLine(row, ScriptPopupFriend.Paths.AreaLabel, left, -4, 70, 24, RequestColor);
        TextLine(row, ScriptPopupFriend.Paths.LevelLabel, left + 76, -4, width - 76, 24, SubTextColor);
        TextLine(row, ScriptPopupFriend.Paths.LoginLabel, left, -38, width, 22, SubTextColor);
        if (request)
        {
            var tag = UiBuild.Label("Tag", row, STM.I.Trans("친구 요청"), 220, 30, 5, 20, RequestColor, 179, 40);
            tag.Alignment = TextAlignment.Center;
            // The two 112-wide buttons span 66 to 178 and 182 to 294, within the row's half width
            // of 300. Like the friend row's buttons they get a name but no click handler here.
            UiBuild.Button("Button_수락", row, "btn_green", 112, 70, 5, UiBuild.Art, 122, -14, STM.I.Trans("수락"), 24);
            UiBuild.Button("Button_거절", row, "btn_orange", 112, 70, 5, UiBuild.Art, 238, -14, STM.I.Trans("거절"), 24);
        }
        else
        {
            OneLine(UiBuild.Button("Button_도전", row, "btn_blue", 92, 70, 5, UiBuild.Art, 110, 0, STM.I.Trans("대결"), 26));
            OneLine(UiBuild.Button("Button_메일", row, "btn_green", 92, 70, 5, UiBuild.Art, 204, 0, STM.I.Trans("메일"), 26));
            // Raised to y = 40 and only 44 wide, this button spans x = 250 to 294, starting
            // exactly where the mail button ends. It carries no caption.
            UiBuild.Button("Button_삭제", row, "btn_close", 44, 44, 5, UiBuild.Art, 272, 40);
        }
        return row;
    }

    private static SceneObject NewRow(SceneObject parent)
    {
        var row = UiBuild.Object("m_row_new", parent);
        row.AddComponent<Widget>().Size = new Vector2(RowWidth, NewRowHeight);
        UiBuild.Sprite("Back", row, "white", RowWidth - 8, NewRowHeight - 10, 3, new UiColor(1f, 1f, 1f, 0.55f), type: SpriteType.Simple);
        UiBuild.Button("Button_친구추가", row, "btn_blue", 380, 84, 5, UiBuild.Art, 0, 0, STM.I.Trans("+ 친구 추가"), 32);
        return row;
    }

    /// <summary>A line of server or player text, shown as written, made smaller rather than cut when long.</summary>
    private static Label TextLine(SceneObject parent, string name, float left, float y, float width, int fontSize, UiColor color)
    {
        // The shared mail helper makes the label; only the overflow rule is changed afterwards, so
        // a change to that helper shows in these rows too.
        var l = MailTemplates.TextLine(parent, name, left, y, width, fontSize, color);
        l.Overflow = TextOverflow.ShrinkContent;
        return l;
    }

    // ---- battle-room button ------------------------------------------------------------------------

    private static SceneObject BuildPvpButton()
    {
        var root = new SceneObject("PvpButton");
        // Switched off before the components are added and not switched on again here, so the
        // template's root leaves this method inactive.
        root.SetActive(false);
        var card = root.AddComponent<Widget>();
        card.Size = new Vector2(CardWidth, CardHeight);
        var button = root.AddComponent<ScriptPVPbutton>();
        UiBuild.Sprite("Frame", root, "popup_frame", CardWidth, CardHeight, 1, UiBuild.Art);
        UiBuild.Sprite("TitleBar", root, "popup_title", CardWidth - 24, 84, 2, UiBuild.Art, y: CardHeight / 2 - 58);
        UiBuild.Label("Title", root, STM.I.Trans("대결방"), CardWidth - 150, 70, 3, 38, UiColor.White, y: CardHeight / 2 - 58);

        // Everything below hangs on this value. With a height of 760 the toggle is at y = 210, the
        // stage's reference line at 40 and the battle panel at -210. The stage spans -85 to 145,
        // clear of the toggle's lower edge at 162.
        float top = CardHeight / 2 - 170;
        UiBuild.Button("Button_PVP", root, "btn_blue", 340, 96, 4, UiBuild.Art, 0, top, STM.I.Trans("대결"), 40).OnClick.Add(button.Sample_PVP_TOGGLE);

        float y = top - 170;
        UiBuild.Sprite("Stage", root, "popup_inner", CardWidth - 60, 230, 2, UiBuild.Art, 0, y - 10);
        button.m_Ani_pvp = Animation(root, "m_Ani_pvp", 0, y, TW_PVP.PVP__ANI_FINDING, true);
        button.m_Text_Elo_me = Rating(root, "m_Text_Elo_me", STM.I.Trans("나"), -200, y);
        button.m_Text_Elo_enemy = Rating(root, "m_Text_Elo_enemy", STM.I.Trans("상대"), 200, y);
        var nick = UiBuild.Label("m_Text_Nick_enemy", root, "", 220, 40, 4, 28, UiBuild.TextColor, 200, y - 62);
        // The nickname is shown as written, without reading markup in it, on one line that shrinks
        // when long.
        nick.Literal = true;
        nick.MaxLines = 1;
        nick.Overflow = TextOverflow.ShrinkContent;
        button.m_Text_Nick_enemy = nick;
        var more = UiBuild.Label("m_Text_MoreInfo_enemy", root, "", 220, 32, 4, 22, SubTextColor, 200, y - 94);
        more.Literal = true;
        more.MaxLines = 1;
        more.Overflow = TextOverflow.ShrinkContent;
        button.m_Text_MoreInfo_enemy = more;
        // Plays once per start, unlike the looping search animation, and is hidden until an
        // emoticon has to be shown.
        button.m_Ani_Emotion = Animation(root, "m_Ani_Emotion", 70, y + 40, TW_PVP.PVP__ANI_EMOTICON_1, false);
        button.m_Ani_Emotion.Owner.SetActive(false);

        // The script is passed along because the panel's buttons call its methods; the panel is
        // kept in a field so the script can reach it as a whole.
        button.m_Panel_Battle = BattlePanel(root, button, y - 250);
        button.m_PopupParent = root;
        return root;
    }

    /// <summary>
    /// Both card animations use the same animation file; the enum value, cast to its number, picks
    /// the one to show first.
    /// </summary>
    private static AF_SPRITE_ANI Animation(SceneObject parent, string name, float x, float y, TW_PVP first, bool loop) =>
        UiBuild.Object(name, parent, x, y).AddComponent(new AF_SPRITE_ANI
        {
            m_mesh_name = ScriptPVPbutton.AnimationFile,
            m_visual_id = (int)first,
            m_isLoop = loop,
            m_isUiMode = true,
            m_depthUi = 6,
        });

    /// <summary>A rating with its caption above it; the two hide together.</summary>
    private static Label Rating(SceneObject parent, string name, string caption, float x, float y)
    {
        var rating = UiBuild.Label(name, parent, "", 200, 60, 4, 44, UiBuild.TextColor, x, y + 6);
        rating.Literal = true;
        rating.Outline = true;
        rating.EffectColor = UiColor.White;
        // Parented to the rating, so its 52 is measured from the rating's centre: for y = 40 the
        // rating is at 46 and the caption at 98.
        UiBuild.Label("Caption", rating.Owner, caption, 200, 36, 4, 24, SubTextColor, 0, 52);
        return rating;
    }

    /// <summary>The match buttons: message and data, the six emoticons, then the four results.</summary>
    private static SceneObject BattlePanel(SceneObject parent, ScriptPVPbutton button, float y)
    {
        var panel = UiBuild.Object("m_Panel_Battle", parent, 0, y);
        UiBuild.Button("Button_메세지", panel, "btn_green", 250, 76, 4, UiBuild.Art, -135, 90, STM.I.Trans("메시지"), 30).OnClick.Add(button.Sample_SEND_MESSAGE);
        UiBuild.Button("Button_데이터", panel, "btn_green", 250, 76, 4, UiBuild.Art, 135, 90, STM.I.Trans("데이터"), 30).OnClick.Add(button.Sample_SEND_DATA);
        var faces = new[] { TW_PVP.PVP__ANI_EMOTICON_0, TW_PVP.PVP__ANI_EMOTICON_1, TW_PVP.PVP__ANI_EMOTICON_2, TW_PVP.PVP__ANI_EMOTICON_3, TW_PVP.PVP__ANI_EMOTICON_4, TW_PVP.PVP__ANI_EMOTICON_5 };
        // The faces are centred by the 2.5, half of the last index 5: x runs from -240 to 240 in
        // steps of 96, leaving 8 between the 88-wide buttons. Adding a face means changing that
        // number too.
        for (int i = 0; i < faces.Length; i++)
        {
            // The number after the comma is what the opponent's button plays: the face's animation id less the first id.
            int number = (int)faces[i] - ScriptPVPbutton.EmotionBase;
            // The number goes into the object's name because the click handler receives only the
            // button's object. It is formatted with the invariant culture, so the name is the same
            // under any locale.
            var b = UiBuild.Button(ScriptPVPbutton.EmoticonPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture), panel, "popup_inner", 88, 88, 4,
                UiBuild.Art, (i - 2.5f) * 96, -4);
            var face = UiBuild.Object("Face", b.Owner).AddComponent(new AF_SPRITE_ANI
            {
                m_mesh_name = ScriptPVPbutton.AnimationFile,
                m_visual_id = (int)faces[i],
                m_isLoop = false,
                m_isUiMode = true,
                m_depthUi = 6,
            });
            // Shrinks the animation alone; the button that carries it keeps its 88 by 88 size.
            face.Owner.LocalScale = new Vector3(0.62f);
            // Declared inside the loop, so each click handler captures its own button and not the
            // last one.
            var owner = b.Owner;
            b.OnClick.Add(() => button.Sample_PVP_EMOTION(owner));
        }
        // The four result buttons are 138 wide and 148 apart, so they span x = -291 to 291 with
        // gaps of 10. At panel y = -210 their centres lie at -306, and their lower edge at -341
        // stays above the card's bottom at -380.
        float resultY = -96;
        OneLine(UiBuild.Button("Button_승리", panel, "btn_blue", 138, 70, 4, UiBuild.Art, -222, resultY, STM.I.Trans("승리"), 28)).OnClick.Add(button.Sample_PVP_WIN);
        OneLine(UiBuild.Button("Button_패배", panel, "btn_orange", 138, 70, 4, UiBuild.Art, -74, resultY, STM.I.Trans("패배"), 28)).OnClick.Add(button.Sample_PVP_LOST);
        OneLine(UiBuild.Button("Button_무승부", panel, "btn_green", 138, 70, 4, UiBuild.Art, 74, resultY, STM.I.Trans("무승부"), 28)).OnClick.Add(button.Sample_PVP_DRAW);
        OneLine(UiBuild.Button("Button_취소", panel, "btn_orange", 138, 70, 4, UiBuild.Art, 222, resultY, STM.I.Trans("취소"), 28)).OnClick.Add(button.Sample_PVP_CANCEL);
        return panel;
    }

    /// <summary>Keeps a narrow button's caption on one line, shrunk to fit.</summary>
    private static Button OneLine(Button button)
    {
        // A button without a caption label passes through unchanged. The same button is returned,
        // so callers can go on to attach OnClick in one expression.
        if (UiBuild.CaptionOf(button) is { } label) label.MaxLines = 1;
        return button;
    }
}
