using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Lobby;

/// <summary>
/// The templates of the options popup and of its two pickers, on the shell's dialog frame: the options
/// with three ON/OFF switches, the buttons to the pickers, the help, the support mail and the Facebook
/// link, and the version line; the language list of plates with each language's own name; the flag grid.
/// </summary>
public static class OptionTemplates
{
    public const float OptionWidth = 640, OptionHeight = 1100;
    public const float PickerWidth = 600, PickerHeight = 1040;
    public const float ListWidth = 520, ListHeight = 760, ListY = 0;
    public const float LanguageRowHeight = 76;
    public const int LanguageColumns = 2;
    public const int FlagColumns = 4;
    public const float FlagWidth = 108, FlagHeight = 72;
    private const float SwitchX = 165, SwitchWidth = 170, SwitchHeight = 76;
    private static readonly UiColor VersionColor = new(0.45f, 0.40f, 0.36f, 1f);
    private static readonly UiColor RowColor = new(1f, 0.97f, 0.9f, 1f);

    public static void Register(World world)
    {
        world.Templates.Register(ScriptPopupOption.TemplatePath, BuildOption);
        world.Templates.Register(ScriptPopupLanguage.TemplatePath, BuildLanguage);
        world.Templates.Register(ScriptPopupFlag.TemplatePath, BuildFlag);
    }

    private static SceneObject BuildOption()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupOption>("PopupOption", OptionWidth, OptionHeight, out var popup, title: STM.I.Trans("환경설정"));
        popup.m_Label_title = d.Title;
        var body = d.Body;

        UiBuild.Sprite("Switches", body, "popup_inner", OptionWidth - 60, 330, 2, UiBuild.Art, 0, 305);
        popup.m_group_BGM = Switch(body, "BGM", STM.I.Trans("배경음"), 410, popup.Button_BGM);
        popup.m_group_SFX = Switch(body, "SFX", STM.I.Trans("효과음"), 305, popup.Button_FX);
        popup.m_group_NOTI = Switch(body, "NOTI", STM.I.Trans("알림"), 200, popup.Button_NOTI);

        Wide(body, "BtnLanguage", STM.I.Trans("언어"), -140, 60, popup.Button_Language);
        var flag = Wide(body, "BtnFlag", STM.I.Trans("국기"), 140, 60, popup.Button_Flag);
        var flagCaption = UiBuild.CaptionOf(flag)!;
        flagCaption.Owner.LocalPosition = new Vector3(35, 0, 0);
        flagCaption.Size = new Vector2(170, 80);
        popup.m_Flag = UiBuild.Sprite("Flag", flag.Owner, Net_ST.m_FLAG, 66, 44, 6, UiBuild.Art, -80, 0, SpriteType.Simple, GameAtlases.FlagAtlas);
        Wide(body, "BtnTutorial", STM.I.Trans("도움말"), -140, -50, popup.Button_Tutorial);
        Wide(body, "BtnSupport", STM.I.Trans("고객센터"), 140, -50, popup.Button_Support);
        UiBuild.Button("BtnSocial", body, "btn_blue", 550, 90, 4, UiBuild.Art, 0, -160, STM.I.Trans("페이스북 연결"), 32).OnClick.Add(popup.Button_Social);
        // The lobby's account withdrawal and support message; shown once the lobby hands them over.
        popup.m_BtnSandMail = Wide(body, "BtnSandMail", STM.I.Trans("신고및 건의"), -140, -270, popup.Button_SandMail);
        popup.m_BtnLeaveAccount = Wide(body, "BtnLeaveAccount", STM.I.Trans("계정 탈퇴"), 140, -270, popup.Button_LeaveAccount);

        popup.m_Label_version = UiBuild.Label("Version", body, "", 500, 44, 3, 26, VersionColor, 0, -365);
        UiBuild.Button("BtnOk", body, "btn_green", 240, 90, 4, UiBuild.Art, 0, -455, STM.I.Trans("확인")).OnClick.Add(popup.Close);
        return d.Root;
    }

    /// <summary>A switch row: its name on the left, and an ON and an OFF face of which the popup shows one.</summary>
    private static SceneObject Switch(SceneObject body, string name, string caption, float y, Action click)
    {
        var label = UiBuild.Label("Label" + name, body, caption, 300, 70, 3, 34, UiBuild.TextColor, -110, y);
        label.Alignment = TextAlignment.Left;
        label.Overflow = TextOverflow.ShrinkContent;
        var group = UiBuild.Object("m_group_" + name, body, SwitchX, y);
        UiBuild.Button(ScriptPopupOption.Paths.OnChildName, group, "btn_green", SwitchWidth, SwitchHeight, 4, UiBuild.Art, 0, 0, STM.I.Trans("켜기"), 32).OnClick.Add(click);
        UiBuild.Button(ScriptPopupOption.Paths.OffChildName, group, "btn_disabled", SwitchWidth, SwitchHeight, 4, UiBuild.Art, 0, 0, STM.I.Trans("끄기"), 32).OnClick.Add(click);
        return group;
    }

    private static Button Wide(SceneObject body, string name, string caption, float x, float y, Action click)
    {
        var b = UiBuild.Button(name, body, "btn_blue", 270, 90, 4, UiBuild.Art, x, y, caption, 30);
        UiBuild.CaptionOf(b)!.Overflow = TextOverflow.ShrinkContent;
        b.OnClick.Add(click);
        return b;
    }

    private static SceneObject BuildLanguage()
    {
        var d = Picker<ScriptPopupLanguage>("PopupLanguage", STM.I.Trans("언어 선택"), out var popup);
        // Two columns, so all sixteen languages show at once.
        var row = UiBuild.Sprite("RowBase", d.Body, "popup_inner", ListWidth / LanguageColumns - 20, LanguageRowHeight, 5, RowColor);
        row.Owner.AddComponent<TouchCollider>();
        row.Owner.AddComponent<Button>();
        // The name is the row's first child; the fonts of every script shape it in its own direction.
        var name = UiBuild.Label("Label", row.Owner, "", ListWidth / LanguageColumns - 44, LanguageRowHeight - 12, 6, 32, UiBuild.TextColor);
        name.Overflow = TextOverflow.ShrinkContent;
        // The language in use is ticked and framed.
        float rowWidth = ListWidth / LanguageColumns - 20;
        var current = UiBuild.Sprite(ScriptPopupLanguage.Paths.CurrentMarkName, row.Owner, "check_mark", 40, 40, 7, UiBuild.Art, -rowWidth / 2 + 26, 0, SpriteType.Simple);
        UiBuild.Sprite("Frame", current.Owner, "gauge_frame", rowWidth + 6, LanguageRowHeight + 6, 4, ScriptPopupLanguage.CurrentFrameColor, rowWidth / 2 - 26, 0);
        current.Owner.SetActive(false);
        row.Owner.SetParent(popup.m_lang_item_table.Owner);
        popup.m_RowBase_item = row.Owner;
        popup.m_lang_item_table.Columns = LanguageColumns;
        popup.m_lang_item_table.Padding = new Vector2(10, 7);
        return d.Root;
    }

    private static SceneObject BuildFlag()
    {
        var d = Picker<ScriptPopupFlag>("PopupFlag", STM.I.Trans("국기 선택"), out var popup);
        var row = UiBuild.Sprite("RowBase", d.Body, "none", FlagWidth, FlagHeight, 5, UiBuild.Art, type: SpriteType.Simple, atlas: GameAtlases.FlagAtlas);
        row.Owner.AddComponent<TouchCollider>();
        row.Owner.AddComponent<Button>();
        row.Owner.SetParent(popup.m_lang_item_table.Owner);
        popup.m_RowBase_item = row.Owner;
        popup.m_lang_item_table.Columns = FlagColumns;
        float cell = ListWidth / FlagColumns;
        popup.m_lang_item_table.Padding = new Vector2((cell - FlagWidth) / 2, 14);
        return d.Root;
    }

    /// <summary>The frame of a picker: the dialog with its title and a clipped, scrolled list in an inner plate.</summary>
    private static ShellTemplates.Dialog Picker<T>(string name, string title, out T popup) where T : ScriptPopupPickList, new()
    {
        var d = ShellTemplates.BuildDialog<T>(name, PickerWidth, PickerHeight, out popup, title);
        UiBuild.Sprite("List", d.Body, "popup_inner", ListWidth + 30, ListHeight + 30, 2, UiBuild.Art, 0, ListY);
        var (scroll, table) = UiBuild.ClippedList(d.Body, "ItemPanel", ListY, ListWidth, ListHeight, 1);
        popup.m_lang_item_panel = scroll;
        popup.m_lang_item_table = table;
        UiBuild.Button("BtnOk", d.Body, "btn_green", 240, 90, 4, UiBuild.Art, 0, -PickerHeight / 2 + 75, STM.I.Trans("확인")).OnClick.Add(popup.Close);
        return d;
    }
}
