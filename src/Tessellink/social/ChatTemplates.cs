using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The chat popup and the chat ticker. The popup lists the room's lines as speech bubbles, the other
/// players' on the left with their report button, the player's own on the right in green, each under a
/// name tag with the line's age; the text box and its send button sit under the list. The ticker is a
/// dark strip with one line of text that opens the popup when pressed.
/// </summary>
public static class ChatTemplates
{
    public const float BoxWidth = 660, BoxHeight = 1120;
    public const float ListWidth = 600, ListHeight = 840, ListY = 20;
    public const float RowWidth = ListWidth;
    public const float TextWidth = 380, BubblePadX = 18, BubblePadY = 12, BubbleTop = -40, RowMargin = 10;
    public const int TextMaxLines = 8;
    public const float TagHeight = 34, TagPadX = 14, NickMaxWidth = 220, AgeGap = 12;
    public const float InputWidth = 420, InputHeight = 84, SendWidth = 150;
    public const int InputCharacterLimit = 40;
    public const float TickerWidth = 680, TickerHeight = 80;

    public const string SendCaption = "보내기";
    public const string ReportCaption = "신고";
    public const string InputPlaceholder = "메시지를 입력하세요";

    private static readonly UiColor SubTextColor = new(0.45f, 0.40f, 0.36f, 1f);
    private static readonly UiColor TheirTagColor = new(0.55f, 0.62f, 0.80f, 1f);

    public static void Register(World world) => world.Templates.Register(ScriptPopupChat.TemplatePath, BuildPopup);

    private static SceneObject BuildPopup()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupChat>("PopupChat", BoxWidth, BoxHeight, out var chat, title: STM.I.Trans(ScriptPopupChat.ChatTitle));
        d.Title.FontSize = 40;

        UiBuild.Sprite("List", d.Body, "popup_inner", ListWidth + 20, ListHeight + 20, 2, UiBuild.Art, 0, ListY);
        var (panel, table) = UiBuild.ClippedList(d.Body, "m_chat_panel", ListY, ListWidth, ListHeight, 1);
        (chat.m_chat_panel, chat.m_chat_table) = (panel, table);
        table.Padding = new Vector2(0, 8);
        chat.m_tableStart = table.Owner.LocalPosition;

        var templates = UiBuild.Object("RowTemplates", d.Body);
        chat.m_chat_row_item_me = Row(templates, "RowMe", true);
        chat.m_chat_row_item_you = Row(templates, "RowYou", false);

        float inputY = -BoxHeight / 2 + 75;
        float inputX = -(BoxWidth - 60) / 2 + InputWidth / 2;
        var frame = UiBuild.Sprite("InputFrame", d.Body, "popup_inner", InputWidth, InputHeight, 2, UiBuild.Art, inputX, inputY);
        frame.Owner.AddComponent<TouchCollider>();
        var text = UiBuild.Label("Label", frame.Owner, "", InputWidth - 36, InputHeight - 20, 3, 30, UiBuild.TextColor);
        text.Alignment = TextAlignment.Left;
        // One line: Enter sends, and a long line shrinks to fit rather than hiding its end.
        text.MaxLines = 1;
        var input = frame.Owner.AddComponent<InputField>();
        input.Label = text;
        input.CharacterLimit = InputCharacterLimit;
        input.Placeholder = STM.I.Trans(InputPlaceholder);
        chat.m_input = input;
        input.OnSubmit.Add(() => chat.SendMsg(input));
        UiBuild.Button("Button_보내기", d.Body, "btn_green", SendWidth, InputHeight, 4, UiBuild.Art,
            (BoxWidth - 60) / 2 - SendWidth / 2, inputY, STM.I.Trans(SendCaption), 30).OnClick.Add(() => chat.SendMsg(input));
        return d.Root;
    }

    /// <summary>A line's row: the name tag with the nickname and the age, and the text in a bubble under it;
    /// the other players' rows have a report button beside the bubble.</summary>
    private static SceneObject Row(SceneObject parent, string name, bool mine)
    {
        var row = UiBuild.Object(name, parent);
        // The row's full width, so every row takes the list's width whatever its bubble.
        var width = row.AddComponent<Widget>();
        (width.Size, width.Pivot) = (new Vector2(RowWidth, 2), Pivot.Top);

        float side = mine ? 1 : -1;
        float edge = side * (RowWidth / 2 - RowMargin);
        var tag = UiBuild.Sprite(ScriptPopupChat.Paths.NameTag, row, mine ? "gauge_fill" : "gauge_frame", 120, TagHeight, 3,
            mine ? UiBuild.Art : TheirTagColor, edge, -TagHeight / 2);
        tag.Pivot = mine ? Pivot.Right : Pivot.Left;
        var nick = UiBuild.Label(ScriptPopupChat.Paths.InTag.Nick, tag.Owner, "", NickMaxWidth, TagHeight - 4, 4, 22, UiColor.White, side * -TagPadX);
        (nick.Pivot, nick.Alignment) = mine ? (Pivot.Right, TextAlignment.Right) : (Pivot.Left, TextAlignment.Left);
        (nick.Literal, nick.MaxLines, nick.Overflow) = (true, 1, TextOverflow.ClampContent);
        foreach (var label in new[] { ScriptPopupChat.Paths.InTag.Age, ScriptPopupChat.Paths.InTag.AgeUnit })
        {
            var age = UiBuild.Label(label, tag.Owner, "", 10, 28, 4, 20, SubTextColor);
            age.Overflow = TextOverflow.ResizeFreely;
        }

        var bubble = UiBuild.Sprite(ScriptPopupChat.Paths.Bubble, row, mine ? "box_quest_complete" : "box_quest_notyet", 100, 60, 3, UiBuild.Art, edge, BubbleTop);
        bubble.Pivot = mine ? Pivot.TopRight : Pivot.TopLeft;
        var text = UiBuild.Label(ScriptPopupChat.Paths.TextLabel, row, "", TextWidth, 30, 4, 26, UiBuild.TextColor);
        (text.Alignment, text.Literal, text.MaxLines, text.Overflow, text.LineSpacing) = (TextAlignment.Left, true, TextMaxLines, TextOverflow.ResizeHeight, 4);

        if (!mine)
            UiBuild.Button(ScriptPopupChat.Paths.ReportButton, row, "btn_orange", 84, 48, 4, UiBuild.Art, 0, BubbleTop - 24, STM.I.Trans(ReportCaption), 20);
        return row;
    }

    /// <summary>Sizes a filled row to its texts: the name tag to the nickname, the bubble to the text
    /// (at most <see cref="TextWidth"/> wide), the report button beside the bubble.</summary>
    public static void FitBubble(SceneObject row)
    {
        if (row.Find(ScriptPopupChat.Paths.TextLabel)?.GetComponent<Label>() is not { } text
            || row.Find(ScriptPopupChat.Paths.Bubble)?.GetComponent<Sprite>() is not { } bubble
            || row.Find(ScriptPopupChat.Paths.NameTag)?.GetComponent<Sprite>() is not { } tag) return;
        bool mine = bubble.Pivot == Pivot.TopRight;
        float side = mine ? 1 : -1;

        if (row.Find(ScriptPopupChat.Paths.NickLabel)?.GetComponent<Label>() is { } nick)
        {
            nick.Width = NickMaxWidth;
            float nickWidth = MathF.Min(NickMaxWidth, MeasuredWidth(nick));
            tag.Width = nickWidth + 2 * TagPadX;
        }

        text.Width = TextWidth;
        var layout = text.Layout;
        // One pixel more than the widest line, so the narrowed label wraps its lines as measured.
        text.Width = MathF.Ceiling(layout.Width) + 1;
        text.Pivot = mine ? Pivot.TopRight : Pivot.TopLeft;
        float x = bubble.Owner.LocalPosition.X;
        text.Owner.LocalPosition = new Vector3(x - side * BubblePadX, BubbleTop - BubblePadY, 0);
        bubble.Size = new Vector2(text.Width + 2 * BubblePadX, MathF.Max(layout.Height, 30) + 2 * BubblePadY);
        if (row.Find(ScriptPopupChat.Paths.ReportButton) is { } report)
            report.LocalPosition = new Vector3(x - side * (bubble.Width + 56), BubbleTop - 28, 0);
        PlaceAge(row);
    }

    /// <summary>Puts the age ("3" and "분 지남") beside the name tag, on the side away from the row's edge.</summary>
    public static void PlaceAge(SceneObject row)
    {
        if (row.Find(ScriptPopupChat.Paths.NameTag)?.GetComponent<Sprite>() is not { } tag
            || row.Find(ScriptPopupChat.Paths.AgeLabel)?.GetComponent<Label>() is not { } number
            || row.Find(ScriptPopupChat.Paths.AgeUnitLabel)?.GetComponent<Label>() is not { } unit) return;
        bool mine = tag.Pivot == Pivot.Right;
        float numberWidth = MeasuredWidth(number), unitWidth = MeasuredWidth(unit);
        // Tag-local: the tag's far side from the row's edge, then a gap.
        float start = mine ? -tag.Width - AgeGap : tag.Width + AgeGap;
        number.Pivot = unit.Pivot = mine ? Pivot.Right : Pivot.Left;
        if (mine)
        {
            unit.Owner.LocalPosition = new Vector3(start, 0, 0);
            number.Owner.LocalPosition = new Vector3(start - unitWidth - 4, 0, 0);
        }
        else
        {
            number.Owner.LocalPosition = new Vector3(start, 0, 0);
            unit.Owner.LocalPosition = new Vector3(start + numberWidth + 4, 0, 0);
        }
    }

    private static float MeasuredWidth(Label label) => label.Text.Length == 0 ? 0 : label.Layout.Width;

    /// <summary>The chat ticker at <paramref name="y"/> under <paramref name="parent"/>, opening the chat
    /// popup under <paramref name="popupParent"/>.</summary>
    public static WidgetChat Ticker(SceneObject parent, SceneObject popupParent, float y)
    {
        var strip = UiBuild.Object("WidgetChat", parent, 0, y);
        var back = UiBuild.Sprite("Back", strip, "toast_box", TickerWidth, TickerHeight, 1, new UiColor(1, 1, 1, 0.92f));
        back.Owner.AddComponent<TouchCollider>();
        var button = back.Owner.AddComponent<Button>();
        // Two lines at most; a longer line shrinks to fit, so nothing of it is hidden.
        var label = UiBuild.Label("Label", strip, "", TickerWidth - 40, TickerHeight - 12, 2, 26, UiColor.White);
        (label.Alignment, label.MaxLines, label.LineSpacing) = (TextAlignment.Left, 2, 2);
        var ticker = strip.AddComponent(new WidgetChat { m_chat_text = label, m_PopupParent = popupParent });
        button.OnClick.Add(ticker.Show_Chat);
        return ticker;
    }
}
