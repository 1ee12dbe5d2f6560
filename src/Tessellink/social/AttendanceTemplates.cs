/*
 * Builds the popup of a seven-day login calendar and registers the builder under the popup's
 * template path. Build lays a dialog, a panel and one slot per day, then hands the panel, the
 * first slot and the stamp animation to the popup component through its fields. Slots leave here
 * with an empty count and a hidden check mark, under names the popup class declares, ready to be
 * filled in.
 */
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;

namespace Tessellink.Social;

/// <summary>
/// The login calendar's template: a week of day slots (the day, the reward's icon and count, a check mark
/// for a day already rewarded) in rows of four, and today's stamp animation above them.
/// </summary>
public static class AttendanceTemplates
{
    public const float Width = 660;
    public const float Height = 640;
    public const int Days = 7;
    public const int PerRow = 4;
    public const float SlotWidth = 140;
    public const float SlotHeight = 180;
    public const float SlotGap = 12;
    public const string SlotPrefix = "Day";
    /// <summary>
    /// Colours the outline of the reward count, not the day caption.
    /// </summary>
    private static readonly UiColor DayColor = new(0.55f, 0.38f, 0.22f, 1f);

    public static void Register(World world) => world.Templates.Register(ScriptPopupAttendance.TemplatePath, Build);

    private static SceneObject Build()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupAttendance>("PopupAttendance", Width, Height, out var popup, title: STM.I.Trans("출석 보상"));
        var body = d.Body;
        UiBuild.Sprite("Back", body, "popup_inner", Width - 60, Height - 180, 2, UiBuild.Art, 0, -30);
        var panel = UiBuild.Object("m_panel", body, 0, -30);
        popup.m_panel = panel;
        // Rounds up, so a part-filled row counts: (7 + 3) / 4 gives 2 rows.
        int rows = (Days + PerRow - 1) / PerRow;
        float rowStep = SlotHeight + 30;
        for (int day = 0; day < Days; day++)
        {
            int row = day / PerRow, column = day % PerRow;
            // Each row is centred on the slots it really holds. Row 0 has 4, at x = -228, -76, 76
            // and 228; row 1 has the remaining 3, at -152, 0 and 152. With a row step of 210 the
            // rows sit at y = 105 and -105.
            int inRow = Math.Min(PerRow, Days - row * PerRow);
            float x = (column - (inRow - 1) / 2f) * (SlotWidth + SlotGap);
            float y = ((rows - 1) / 2f - row) * rowStep;
            var slot = Slot(panel, day, x, y);
            if (day == 0) popup.m_day_zero_name = slot;
        }
        // Depth 8 puts the stamp over the slots, whose highest depth is 7.
        var check = UiBuild.Object("m_check", body);
        popup.m_check = check.AddComponent(new AF_SPRITE_ANI
        {
            m_mesh_name = ScriptPopupAttendance.AnimationFile,
            m_visual_id = (int)TW_ATTENDANCE.ATTENDANCE__ANI_CHECKING,
            m_isLoop = false,
            m_isUiMode = true,
            m_depthUi = 8,
        });
        return d.Root;
    }

    /// <summary>
    /// The day is zero-based in the object's name and one-based in the caption: day 0 is named
    /// "Day0" and captioned with 1. The caption is translated first and formatted afterwards, so a
    /// translation has to keep the {0} placeholder.
    /// </summary>
    private static SceneObject Slot(SceneObject panel, int day, float x, float y)
    {
        var slot = UiBuild.Object(SlotPrefix + day.ToString(CultureInfo.InvariantCulture), panel, x, y);
        UiBuild.Sprite("Back", slot, "toast_box", SlotWidth, SlotHeight, 3, new UiColor(1f, 1f, 1f, 0.95f));
        UiBuild.Sprite("Tag", slot, "popup_title", SlotWidth - 16, 40, 4, UiBuild.Art, 0, SlotHeight / 2 - 28);
        UiBuild.Label("Label day", slot, string.Format(CultureInfo.InvariantCulture, STM.I.Trans("{0}일차"), day + 1), SlotWidth - 20, 36, 5, 24, UiColor.White, 0, SlotHeight / 2 - 28);
        UiBuild.Sprite(ScriptPopupAttendance.Paths.ItemSpriteName, slot, "icon_gem", 76, 76, 5, UiBuild.Art, 0, -4, SpriteType.Simple, UiBuild.ItemAtlas);
        var count = UiBuild.Label(ScriptPopupAttendance.Paths.CountLabelName, slot, "", SlotWidth - 20, 40, 6, 30, UiColor.White, 0, -SlotHeight / 2 + 28);
        count.Outline = true;
        count.EffectColor = DayColor;
        var check = UiBuild.Sprite(ScriptPopupAttendance.Paths.CheckSpriteName, slot, "check_mark", 96, 96, 7, UiBuild.Art, 0, -4, SpriteType.Simple);
        check.Owner.SetActive(false);
        return slot;
    }
}
