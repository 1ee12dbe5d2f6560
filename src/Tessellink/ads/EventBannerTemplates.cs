/*
 * Registers two builder methods under template paths. Each builder assembles a tree of scene
 * objects in code and stores the parts its script needs in that script's fields, so a part added
 * or replaced here must be assigned there too. The popup's handlers are connected during the
 * build, while the strip only prepares a scrolling table and one row.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Ads;

/// <summary>
/// The templates of the event banners on the shell's dialog frame: the full-screen popup with a title, the
/// poster, the do-not-show-today box and the close button; and the strip, a clipped list of picture rows.
/// </summary>
public static class EventBannerTemplates
{
    public const string StripTemplatePath = "Templates/Widget/WidgetBanner";
    public const float PopupWidth = 640, PopupHeight = 1080;
    public const float StripWidth = 600, StripHeight = 420;
    private static readonly UiColor PosterBack = new(0.93f, 0.89f, 0.82f, 1f);

    public static void Register(World world)
    {
        world.Templates.Register(ScriptPopupBannerBig.TemplatePath, BuildPopup);
        world.Templates.Register(StripTemplatePath, BuildStrip);
    }

    private static SceneObject BuildPopup()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupBannerBig>("PopupBannerBig", PopupWidth, PopupHeight, out var popup);
        popup.m_label_title = d.Title;
        d.Title.Overflow = TextOverflow.ShrinkContent;
        var body = d.Body;

        // The frame is 584 by 800 around y 20, so it ends at y -380, above the bottom row centred
        // at -448. The poster shares its centre and draws over it, at depth 3 against 2.
        var frame = UiBuild.Sprite("PosterFrame", body, "popup_inner", PopupWidth - 56, 800, 2, UiBuild.Art, 0, 20);
        frame.Color = PosterBack;
        var poster = UiBuild.Object("m_texture_poster", body, 0, 20);
        var texture = poster.AddComponent<TextureWidget>();
        (texture.Size, texture.Depth) = (popup.PosterFrame, 3);
        poster.AddComponent<TouchCollider>();
        poster.AddComponent<Button>().OnClick.Add(popup.Click_URL);
        popup.m_texture_poster = poster;

        // Children are placed relative to this row: the label's centre is at x -120 + 54 = -66, so
        // its 240 width ends at 54, clear of the close button's left edge at 85.
        var row = UiBuild.Object("OffView", body, -120, -448);
        var box = UiBuild.Sprite("Box", row, "check_box", 64, 64, 3, UiBuild.Art, -110, 0);
        box.Owner.AddComponent<TouchCollider>();
        var check = UiBuild.Sprite("Check", box.Owner, "check_mark", 46, 46, 4, UiBuild.Art, type: SpriteType.Simple);
        var label = UiBuild.Label("Label", row, STM.I.Trans("오늘 하루 보지 않기"), 240, 64, 3, 28, UiBuild.TextColor, 54, 0);
        label.Alignment = TextAlignment.Left;
        label.Overflow = TextOverflow.ShrinkContent;
        var toggle = box.Owner.AddComponent<Toggle>();
        toggle.Checkmark = check;
        // Unchecked without notification, so building the popup can't count as the player's
        // choice.
        toggle.Set(false, notify: false);
        toggle.OnChange.Add(popup.Click_OffView);
        popup.m_toggle = toggle;

        UiBuild.Button("BtnNext", body, "btn_green", 200, 84, 4, UiBuild.Art, 185, -448, STM.I.Trans("닫기"), 32).OnClick.Add(popup.Close);
        return d.Root;
    }

    private static SceneObject BuildStrip()
    {
        var root = new SceneObject("WidgetBanner");
        // Switched off before the script is added and left off, so whoever uses the strip must
        // activate it.
        root.SetActive(false);
        var strip = root.AddComponent<WidgetBanner>();
        var (scroll, table) = UiBuild.ClippedList(root, "m_item_panel", 0, StripWidth, StripHeight, 1);
        table.Padding = new Vector2(0, 8);
        strip.m_item_panel = scroll.Owner;
        strip.m_item_table = table.Owner;

        // Almost transparent, this sprite gives the row its 600 by 120 rectangle.
        var row = UiBuild.Sprite(WidgetBanner.RowPrefix + "0", table.Owner, "white", StripWidth, 120, 2, new UiColor(1, 1, 1, 0.01f), type: SpriteType.Simple);
        row.Owner.AddComponent<TouchCollider>();
        row.Owner.AddComponent<Button>();
        var poster = UiBuild.Object(WidgetBanner.Paths.PosterChild, row.Owner);
        poster.AddComponent<TextureWidget>().Depth = 3;
        strip.m_item_rowObj = row.Owner;
        return root;
    }
}
