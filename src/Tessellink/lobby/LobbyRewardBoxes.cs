using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Puzzle;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;
using Tessellink.Social;

namespace Tessellink.Lobby;

/// <summary>
/// The lobby's reward row under the play button: the timed free box with its charge count and refill
/// timer, the free gacha box and the points box with its gauge; and the free-hint button beside the play
/// button, across from the bag. The currency bar animates the two boxes from the counters it watches.
/// </summary>
public static class LobbyRewardBoxes
{
    public const float RowY = -167;
    public const float BoxWidth = 200;
    public const float BoxHeight = 86;
    private const float AniScale = 0.62f;
    /// <summary>Where the box animation sits on its plate.</summary>
    private const float BoxX = -55, BoxY = -4;
    /// <summary>The free box's column right of the box: its caption above, its refill timer below.</summary>
    private const float TimeColumnX = 53, TimeColumnWidth = 86, TimeCaptionY = 17, TimerY = -21, ColonWidth = 12;
    private static readonly UiColor PlateColor = new(0.10f, 0.14f, 0.30f, 0.55f);
    private static readonly UiColor TimerColor = new(1f, 0.9f, 0.55f, 1f);

    public static void Build(SceneObject lobby, SceneMain main, ScriptwidgetMoney? money)
    {
        var row = UiBuild.Object("RewardBoxes", lobby, 0, RowY);

        // The free box keeps its caption in the upper half of the plate, clear of the charge badge on the
        // box's corner, and the refill timer under it, so neither ever covers the other.
        var time = Plate(row, "Plate_Time", -220, main.Show_Gacha_Time, STM.I.Trans("무료"), TimeColumnX, TimeCaptionY, TimeColumnWidth, TextAlignment.Center);
        // The bar finds the box by name, switches its animation and tap area by the charges left, and
        // wants the charge count and the refill timer right under it.
        var timeBox = Ani(time, ScriptwidgetMoney.FreeBoxObjectName, (int)TW_GACHA.GACHA__ANI_TIME_BOX_OPENED);
        timeBox.Owner.AddComponent<TouchCollider>().Size = new Vector2(140, 130);
        timeBox.Owner.AddComponent<Button>().OnClick.Add(main.Show_Gacha_Time);
        main.m_RewardBox_Time = timeBox;
        var count = UiBuild.Object(ScriptwidgetMoney.NumberPanelName, timeBox.Owner, 70, 48);
        count.LocalScale = new Vector3(1f / AniScale);
        UiBuild.Sprite("Badge", count, "badge", 40, 40, 14, UiBuild.Art, type: SpriteType.Simple);
        UiBuild.Label(ScriptwidgetMoney.NumberLabelName, count, "0", 36, 32, 15, 22, UiColor.White);
        // Placed in plate units under the box's scale: minutes right of the colon's left side, seconds from its right side.
        var timer = UiBuild.Object(ScriptwidgetMoney.TimePanelName, timeBox.Owner, (TimeColumnX - BoxX) / AniScale, (TimerY - BoxY) / AniScale);
        timer.LocalScale = new Vector3(1f / AniScale);
        const float digits = (TimeColumnWidth - ColonWidth) / 2, side = (ColonWidth + digits) / 2;
        UiBuild.Label(ScriptwidgetMoney.MinuteLabelName, timer, "0", digits, 34, 13, 24, TimerColor, -side, 0).Alignment = TextAlignment.Right;
        UiBuild.Label("Colon", timer, ":", ColonWidth, 34, 13, 24, TimerColor, 0, 0);
        UiBuild.Label(ScriptwidgetMoney.SecondLabelName, timer, "00", digits, 34, 13, 24, TimerColor, side, 0).Alignment = TextAlignment.Left;

        var gacha = Plate(row, "Button_무료상자", 0, main.Show_Gacha, STM.I.Trans("동영상"));
        Ani(gacha, "Box", (int)TW_GACHA.GACHA__ANI_TIME_BOX_READY);
        UiBuild.Label("Mark", gacha.Owner, "▶", 40, 40, 13, 26, UiColor.White, -20, 26);

        // One player shows the gauge by the points (the bar sets its time) and the glowing box when full.
        var per = Plate(row, "Button_포인트상자", 220, main.Show_Gacha_Per, "");
        var box = Ani(per, "Gauge", (int)TW_GACHA.GACHA__ANI_PER_BOX);
        box.Owner.LocalPosition = new Vector3(-22, -10, 0);
        box.m_isAutoUpdate = false;
        var percent = UiBuild.Label("Percent", per.Owner, "", 120, 34, 14, 24, UiColor.White, -28, 24);
        main.m_RewardBox_Per = box;
        if (money != null) (money.m_Box2Ani_box, money.m_Box2Ani_per, money.m_Box2Ani_text) = (box, box, percent);

        var hint = UiBuild.Button("Button_무료힌트", UiBuild.Object("FreeHint", lobby, 292, -40), "btn_green", 140, 140, 10, UiBuild.Art, 0, 0);
        hint.Owner.LocalScale = new Vector3(0.86f);
        UiBuild.Sprite("Icon", hint.Owner, "icon_hint", 76, 76, 12, UiBuild.Art, 0, 14, SpriteType.Simple, UiBuild.ItemAtlas);
        UiBuild.Label("Caption", hint.Owner, STM.I.Trans("무료"), 130, 36, 13, 24, UiColor.White, 0, -46);
        UiBuild.Label("Mark", hint.Owner, "▶", 40, 40, 13, 26, UiColor.White, 44, 40);
        hint.OnClick.Add(main.FreeItemButtonClick);

        // The bonus popup of the free hint, copied from this hidden template.
        var templates = UiBuild.Object("Templates", lobby);
        templates.SetActive(false);
        main.m_BonusPopupTemplate = InGameScreen.BonusPopup(templates);
    }

    private static Sprite Plate(SceneObject row, string name, float x, Action click, string caption,
        float captionX = 30, float captionY = 0, float captionWidth = 100, TextAlignment alignment = TextAlignment.Left)
    {
        var plate = UiBuild.Sprite(name, row, "toast_box", BoxWidth, BoxHeight, 10, PlateColor, x, 0);
        plate.Owner.AddComponent<TouchCollider>();
        plate.Owner.AddComponent<Button>().OnClick.Add(click);
        if (caption.Length > 0)
        {
            var label = UiBuild.Label("Caption", plate.Owner, caption, captionWidth, 34, 13, 24, UiColor.White, captionX, captionY);
            label.Alignment = alignment;
            // One line: a long word shrinks rather than breaking in two.
            label.MaxLines = 1;
        }
        return plate;
    }

    /// <summary>A box animation on the plate's left; with no name it plays on the plate itself, whose tap area the bar switches.</summary>
    private static AF_SPRITE_ANI Ani(Sprite plate, string name, int animation)
    {
        var host = plate.Owner;
        if (name.Length > 0)
        {
            host = UiBuild.Object(name, plate.Owner, BoxX, BoxY);
            host.LocalScale = new Vector3(AniScale);
        }
        return host.AddComponent(new AF_SPRITE_ANI
        {
            m_mesh_name = ScriptPopupGachaDetail.AnimationFile,
            m_visual_id = animation,
            m_isUiMode = true,
            m_depthUi = 12,
        });
    }
}
