/*
 * Assembles the object tree of the in-game screen in code and wires it to the components that
 * drive it. Build makes the layers, stores them with the templates, labels and popups in the
 * fields of one GameManager, and returns that manager. The manager has to exist before the header
 * and aid buttons, which bind its methods, and the loading layer comes last and is shared by the
 * manager and the clear popup. ChooseStage stands apart: it fills the GameInfo state that
 * GameManager reads when it creates the map.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// Builds the in-game screen: the title and countdown at the top, the map in the middle, the tray and the
/// aid buttons at the bottom, the stage-clear popup and the popup layer above everything.
/// </summary>
public static class InGameScreen
{
    public const string ScreenName = "InGame";
    // Panel depths: the board below, placed pieces above the map, the dragged piece above all pieces.
    // Above the sub-scene root's own backdrop.
    private const int BackDepth = 2, BoardDepth = 3, PlacedDepth = 4, HintDepth = 5, TrayDepth = 6, DragDepth = 8, HudDepth = 9, ClearDepth = 20, PopupDepth = 30, LoadingDepth = 40;
    /// <summary>
    /// Shared by the map, placed-piece and hint layers, so all three have the same origin and a
    /// cell offset means the same spot in each. The card behind the board is placed from it too.
    /// </summary>
    public static readonly Vector2 MapCentre = new(0, 110);
    /// <summary>
    /// Shared by the piece list and the visible tray, which overlie each other at one origin.
    /// </summary>
    public static readonly Vector2 TrayCentre = new(0, -400);

    /// <summary>The picture behind the board: the deep one of the shell's backgrounds, against which the pieces glow.</summary>
    public const string BackgroundSprite = "bg_3";
    private static readonly UiColor Card = new(1f, 1f, 1f, 0.14f);
    private static readonly UiColor TrayCard = new(1f, 1f, 1f, 0.2f);
    private static readonly UiColor Gold = new(1f, 0.84f, 0.3f, 1f);
    /// <summary>
    /// Used twice in View: as the place of the roulette button and as the target of the flying
    /// stars, so moving it keeps the two together.
    /// </summary>
    private static readonly Vector2 RouletteAt = new(0, -150);
    /// <summary>Above the frame and the glow behind the stars (1, 2), under the clear texts and their boxes (4, 5).</summary>
    public const int FlyingStarDepth = 3;
    /// <summary>
    /// A step of 172 for buttons 164 wide leaves a gap of 8 between neighbours.
    /// </summary>
    private const float ButtonRowY = -584, ButtonWidth = 164, ButtonHeight = 100, ButtonStep = 172;
    /// <summary>Where the icon of a HUD button ends, from the button's middle.</summary>
    private const float IconRight = -5;

    /// <summary>Builds the screen under <paramref name="parent"/> (below a UI root) and returns its manager.</summary>
    public static GameManager Build(SceneObject parent)
    {
        var screen = new SceneObject(ScreenName, parent);
        var templates = new SceneObject("Templates", screen);
        // The templates hang under an inactive object, so they stay out of sight while GameManager
        // instantiates copies under other parents.
        templates.SetActive(false);

        var back = Layer("Back", screen, BackDepth);
        UiParts.Box("Background", back, 0, 0, UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, UiColor.White, 0, BackgroundSprite, atlas: GameAtlases.BackgroundAtlas);
        UiParts.Art("BoardBack", back, "popup_inner", MapCentre.X, MapCentre.Y - 5, 700, 650, 1, Card);
        UiParts.Art("TrayBack", back, "popup_inner", TrayCentre.X, TrayCentre.Y + 12, 700, 300, 1, TrayCard);

        // Added ahead of the layers because its fields receive them one by one. Nothing here
        // starts a stage; that happens in GameManager.SceneInit, which relies on the fields set
        // below.
        var gm = screen.AddComponent<GameManager>();
        gm.m_MapControllerParent = Layer("MapParent", screen, BoardDepth, MapCentre);
        gm.m_MovedPieceControllParent = Layer("MovedPieces", screen, PlacedDepth, MapCentre);
        gm.m_HintControllParent = Layer("Hints", screen, HintDepth, MapCentre);
        gm.m_PieceListParent = Layer("PieceList", screen, TrayDepth, TrayCentre);
        gm.m_PieceFieldParent = Layer("Tray", screen, TrayDepth, TrayCentre);
        // This layer keeps a zero offset, unlike the board and tray layers. Its depth of 8 puts a
        // held piece over the map, placed pieces, hints and tray, but still under the HUD at 9.
        gm.m_MovingPieceControllParent = Layer("MovingPiece", screen, DragDepth);

        gm.m_MapBlockTemplate = BoardTemplates.MapCell(templates);
        gm.m_PieceBlockTemplate = BoardTemplates.PieceCell(templates);
        gm.m_FieldBlockTemplate = BoardTemplates.FieldCell(templates);
        gm.m_HintBlockTemplate = BoardTemplates.HintCell(templates);
        gm.m_BlockControllerTemplate = BoardTemplates.Controller(templates);

        var hud = Layer("Hud", screen, HudDepth);
        BuildHeader(gm, hud);
        BuildTimer(gm, hud);
        // Sits at the same place as the countdown, (0, 470). GameManager.InitializeUI shows one of
        // the two: the countdown for normal and ranking play, the gems otherwise.
        gm.m_StarObject = UiParts.Node("Gems", hud, 0, 470);
        UiParts.Art("Back", gm.m_StarObject, "toast_box", 0, 0, 200, 64, 0, new UiColor(1, 1, 1, 0.9f));
        UiParts.Icon("GemIcon", gm.m_StarObject, "icon_gem", -52, 0, 56, 1);
        gm.m_StarLabel = UiParts.Bright("Count", gm.m_StarObject, 28, 0, "0", 34, 1, 110);
        gm.m_StarObject.SetActive(false);
        BuildButtons(gm, hud);

        // Depth 10 places the cheer over the HUD and under the clear popup at 20. Only the inner
        // node is switched on and off; its layer stays active.
        gm.GameClearAni = UiParts.Node("ClearAni", Layer("ClearAniLayer", screen, HudDepth + 1));
        UiParts.Box("Glow", gm.GameClearAni, 0, 110, 560, 260, new UiColor(1, 0.95f, 0.6f, 0.35f), 0, "fx_spark");
        var clearText = UiParts.Bright("Text", gm.GameClearAni, 0, 110, "CLEAR!", 110, 1, 700, Gold);
        clearText.EffectDistance = new Vector2(4, 4);
        gm.GameClearAni.AddComponent(new TweenScale { From = new Vector3(0.4f), To = Vector3.One, Duration = 0.35f, Curve = TweenCurve.EaseOut });
        gm.GameClearAni.AddComponent<ReplayTweensOnShow>();
        gm.GameClearAni.SetActive(false);

        gm.m_BonusPopupTemplate = BonusPopup(templates);
        // Unlike the bonus popup, which goes under the inactive templates, this one stands
        // directly under the screen and hides itself by its own active flag.
        var clear = ClearPopup(screen, gm);
        gm.GameClearPopupTempObject = clear.Owner;

        var popups = Layer("PopupLayer", screen, PopupDepth);
        gm.m_PopupParent = popups;
        // GameManager.PopupOpenState counts this layer's children and expects exactly one hidden
        // object of the layer's own, in first place. A second permanent child, or showing this
        // one, would read as an open popup, and Update would then hold the countdown.
        UiParts.Node("LayerBase", popups).SetActive(false);

        var loading = Layer("Loading", screen, LoadingDepth);
        UiParts.Backdrop(loading, 0);
        UiParts.Bright("Text", loading, 0, 0, "...", 60, 1);
        loading.SetActive(false);
        gm.LoadingObjectTemp = loading;
        // Can only be assigned now, since the loading layer is built after the popup. The manager
        // and the popup hold the same object, and InitializeUI hides it once the stage is set up.
        clear.LoadingObjTemp = loading;
        return gm;
    }

    /// <summary>
    /// Gives the node its own panel, whose depth orders whole layers against each other. The depths
    /// passed to UiParts only order widgets within one layer, which is why they start again from 0
    /// or 1 in each.
    /// </summary>
    private static SceneObject Layer(string name, SceneObject parent, int depth, Vector2 position = default)
    {
        var o = UiParts.Node(name, parent, position.X, position.Y);
        o.AddComponent<Engine.UI.Panel>().Depth = depth;
        return o;
    }

    // The list button on the left, the stage's name on a title plate with its number on a tag below.
    private static void BuildHeader(GameManager gm, SceneObject hud)
    {
        UiParts.Button("ListButton", hud, -292, 578, 104, 92, "<", "btn_blue", gm.GoToStageSelectScene, 2, 46);
        UiParts.Art("TitlePlate", hud, "popup_title", 0, 590, 380, 84, 0);
        gm.m_MapNameObject = UiParts.Bright("Title", hud, 0, 594, "", 42, 1, 340);
        UiParts.Art("IdTag", hud, "toast_box", 0, 534, 140, 44, 0, new UiColor(1, 1, 1, 0.92f));
        // Stays empty until GameManager.SetTitle fills it. For a normal stage InitializeUI splits
        // the name at its first blank: "Name - 5" puts "Name" on the plate and "- 5" here.
        gm.m_MapIdObject = UiParts.Text("TitleId", hud, 0, 534, "", 28, Gold, 1, 130);
    }

    // The countdown's frame and golden fill; the star marks below it sit where each threshold falls.
    private static void BuildTimer(GameManager gm, SceneObject hud)
    {
        var timer = UiParts.Node("Timer", hud, 0, 470);
        // Everything below is laid out in unscaled units, as are the bar and tick constants of
        // GameManager; the frame 272 wide therefore appears 408 wide.
        timer.LocalScale = new Vector3(1.5f, 1.5f, 1);
        gm.m_TimerObject = timer;
        UiParts.Art("BarBack", timer, "gauge_frame", 0, 0, 272, 34, 1);
        // The full width of 250 equals TimerBarBase plus TimerBarSpan in GameManager (55 + 195),
        // and a start at -125 centres the full bar. With half the time left, SetTimer sets 55 +
        // 97.5, cut to 152.
        var bar = UiParts.Art("Bar", timer, "gauge_fill_gold", -125, 1, 250, 22, 2);
        // With the pivot on the left, the bar's left end stays put and only its right end moves as
        // SetTimer changes the width.
        bar.Pivot = Pivot.Left;
        gm.m_GaugeObj = bar;
        // SetTimer and Tick address the marks by child index, so this node may hold nothing but
        // marks. The template below is therefore a sibling and not a child; inside, it would be
        // taken for the first mark.
        gm.m_TimerTickParent = UiParts.Node("Ticks", timer);
        var tick = UiParts.Node("Tick", timer);
        var clock = tick.AddComponent<ClockTickObj>();
        // Each mark carries both a text and a star. SetTimer passes the kind to Init: text for
        // ranking, where a mark gets its reward as "+" and a number, and star for normal stages.
        clock.m_TextObj = UiParts.Node("TextObj", tick);
        clock.m_Text = UiParts.Bright("Text", clock.m_TextObj, 0, 0, "", 22, 3, 80);
        clock.m_TextTweenColor = clock.m_Text.Owner.AddComponent<TweenColor>();
        clock.m_TextTweenColor.Duration = 0.3f;
        clock.m_TextTweenColor.Enabled = false;
        clock.m_StarObj = UiParts.Node("StarObj", tick, 0, 44);
        UiParts.Box("DarkStar", clock.m_StarObj, 0, 0, 40, 40, UiColor.White, 3, "blank_star");
        // Lies one depth above the dark star of the same size, so as its alpha falls from 1 to 0
        // the dark star shows through.
        clock.m_LightStar = UiParts.Box("LightStar", clock.m_StarObj, 0, 0, 40, 40, UiColor.White, 4, "icon_star_m");
        clock.m_StarTweenAlpha = clock.m_LightStar.Owner.AddComponent<TweenAlpha>();
        clock.m_StarTweenAlpha.From = 1;
        clock.m_StarTweenAlpha.To = 0;
        clock.m_StarTweenAlpha.Duration = 0.3f;
        // Switched off at build, like the text's colour tween, so that neither plays before a mark
        // is told to.
        clock.m_StarTweenAlpha.Enabled = false;
        tick.SetActive(false);
        gm.m_TimerTickObj = tick;
    }

    // The aid buttons along the bottom: hint (with the hints left on a badge), the free hint for a video,
    // return-all and the shop.
    private static void BuildButtons(GameManager gm, SceneObject hud)
    {
        // Centres four buttons on the screen: they stand at -258, -86, 86 and 258. A fifth button
        // would need a new start value and a smaller step.
        float x = -1.5f * ButtonStep;
        var hint = IconButton(hud, "HintButton", x, "btn_orange", "icon_hint", STM.I.Trans("힌트"), gm.GetHint);
        // Kept so that InitializeUI can hide the whole button, badge included, when the stage has
        // no piece to hint at.
        gm.m_HintButton = hint.Owner;
        UiParts.Box("Badge", hint.Owner, 58, 36, 46, 46, UiColor.White, 4, "badge");
        // The "0" is only a start value; GameManager.Update writes the number of hints owned
        // whenever it changes.
        gm.m_HintLabel = UiParts.Bright("HintCount", hint.Owner, 58, 37, "0", 24, 5, 44);
        gm.m_ItemFlyDest = UiParts.Node("ItemFlyDest", hint.Owner);

        var free = IconButton(hud, "FreeHintButton", x + ButtonStep, "btn_green", "icon_hint", "+1", gm.FreeItemButtonClick);
        UiParts.Box("VideoTag", free.Owner, -50, 34, 50, 40, UiColor.White, 4, "icon_video");

        var reset = IconButton(hud, "ReturnAllButton", x + 2 * ButtonStep, "btn_blue", "icon_reset", STM.I.Trans("되돌리기"), gm.UnloadAll, UiBuild.CommonAtlas);
        // The longest caption of the row: a size smaller, so it clears its icon.
        var resetLabel = UiBuild.CaptionOf(reset)!;
        resetLabel.FontSize = 22;
        resetLabel.Owner.LocalPosition = new Vector3(28, 4, 0);
        IconButton(hud, "ShopButton", x + 3 * ButtonStep, "btn_blue", "icon_gem", STM.I.Trans("상점"), gm.Show_ShopPopup, UiBuild.ItemAtlas);
    }

    private static Button IconButton(SceneObject hud, string name, float x, string sprite, string icon, string caption, Action onClick, string atlas = UiBuild.ItemAtlas)
    {
        var b = UiParts.Button(name, hud, x, ButtonRowY, ButtonWidth, ButtonHeight, caption, sprite, onClick, 2, 26);
        // The caption keeps to the part of the button right of the icon and shrinks to fit it there.
        var label = UiBuild.CaptionOf(b)!.Owner;
        // Middle of the space between the icon's right end at -5 and the button's edge at 82,
        // moved 4 to the left: -5 + 43.5 - 4 = 34.5.
        label.LocalPosition = new Vector3(IconRight + (ButtonWidth / 2 - IconRight) / 2 - 4, 4, 0);
        var text = label.GetComponent<Label>()!;
        // The free space is 87 wide, less 8 of margin gives 79. Centred on 34.5, the caption runs
        // from -5 to 74, touching neither the icon nor the button's edge.
        text.Size = new Vector2(ButtonWidth / 2 - IconRight - 8, text.Size.Y);
        // Centred on -34 and 58 wide, the icon ends at -5. IconRight must follow if either number
        // changes.
        UiParts.Box("Icon", b.Owner, -34, 6, 58, 58, UiColor.White, 3, icon, atlas: atlas);
        return b;
    }

    internal static SceneObject BonusPopup(SceneObject templates)
    {
        var o = new SceneObject("StageBonusPopup", templates);
        // An absolute depth of 35, which sets it above the popup layer at 30 whatever its parent
        // is.
        o.AddComponent<Engine.UI.Panel>().Depth = PopupDepth + 5;
        var popup = o.AddComponent<StageBonusPopup>();
        UiParts.Backdrop(o, 0);
        var body = UiParts.Node("Body", o);
        // Only the body grows. The backdrop belongs to the root and covers its full area from the
        // first frame.
        body.AddComponent(new TweenScale { From = new Vector3(0.85f), To = Vector3.One, Duration = ShellTemplates.FadeInSeconds, Curve = TweenCurve.EaseOut });
        UiParts.Art("Frame", body, "popup_frame", 0, 0, 540, 440, 1);
        UiParts.Art("TitleBar", body, "popup_title", 0, 162, 516, 84, 2);
        popup.m_BonusText = UiParts.Bright("Title", body, 0, 164, "", 36, 3, 460);
        UiParts.Art("Inner", body, "popup_inner", 0, 12, 440, 170, 2);
        UiParts.Box("Glow", body, -70, 14, 170, 170, new UiColor(1, 0.95f, 0.6f, 0.5f), 3, "fx_spark");
        UiParts.Icon("Item", body, "icon_hint", -70, 14, 110, 4);
        UiParts.Text("Times", body, 34, 10, "x", 36, UiParts.Ink, 4, 40);
        popup.m_RewardItemText = UiParts.Text("ItemCount", body, 84, 14, "", 56, UiParts.Ink, 4, 100);
        popup.m_RewardCounterText = UiParts.Text("Counter", body, 100, -50, "", 24, UiParts.Ink, 4, 80);
        popup.m_RewardCounterText.Owner.SetActive(false);
        var close = UiParts.Button("Close", body, 0, -150, 240, 90, STM.I.Trans("확인"), "btn_green", () => { }, 4, 34);
        close.OnClick.Clear();
        // Binds by component and method name in place of the empty handler. A delegate made here
        // would stay tied to the template's own component, even if a copy of the popup carried it.
        close.OnClick.Add(UiCallback.Call(popup, nameof(StageBonusPopup.OnClose)));
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Puts four views (normal, all clear, daily quest, ranking) on one frame. All are left active
    /// at the same place with only the root hidden, so whoever shows the popup must choose one
    /// view. The caller also has to set LoadingObjTemp afterwards.
    /// </summary>
    internal static GameClearPopup ClearPopup(SceneObject screen, GameManager gm)
    {
        var o = Layer("GameClearPopup", screen, ClearDepth);
        var popup = o.AddComponent<GameClearPopup>();
        popup.m_GameManager = gm;
        UiParts.Backdrop(o, 0);
        o.AddComponent(new TweenScale { From = new Vector3(0.85f), To = Vector3.One, Duration = ShellTemplates.FadeInSeconds, Curve = TweenCurve.EaseOut });
        o.AddComponent<ReplayTweensOnShow>();
        UiParts.Art("Frame", o, "popup_frame", 0, 30, 640, 860, 1);
        UiParts.Art("TitleBar", o, "popup_title", 0, 398, 616, 92, 2);
        // View adds its star slots to the list passed in and hands back the roulette and finger,
        // so the normal and all-clear views each own a separate set.
        popup.m_NormalClearObj = View(o, "NormalClear", popup.m_StarList, out var normalRoulette, out var normalFinger, "STAGE CLEAR");
        popup.m_RouletteButton_Normal = normalRoulette;
        popup.m_RouletteButtonClickFinger_Normal = normalFinger;
        popup.m_AllClearObj = View(o, "AllClear", popup.m_AllClearStarList, out var allRoulette, out var allFinger, GlobalDefine.StageAllClearText);
        popup.m_RouletteButton_AllClear = allRoulette;
        popup.m_RouletteButtonClickFinger_AllClear = allFinger;
        var normal = popup.m_NormalClearObj;
        popup.m_NormalBgEffect = UiParts.Box("BgEffect", normal, 0, 250, 560, 240, new UiColor(1, 0.92f, 0.5f, 0.45f), 2, "fx_spark").Owner;
        popup.m_StageClearCelebrationText = UiParts.Text("Celebration", normal, 0, 128, "", 46, new UiColor(0.95f, 0.55f, 0.1f, 1f), 5);
        popup.m_StageCount = UiParts.Text("StageCount", normal, 0, 72, "", 28, UiParts.Ink, 5);
        // The gems the new stars earned, one for each.
        var gems = UiParts.Node("Gems", normal, 0, 10);
        UiParts.Art("Back", gems, "popup_inner", 0, 0, 220, 64, 4);
        UiParts.Icon("GemIcon", gems, "icon_gem", -50, 0, 52, 5);
        popup.m_BonusStarCountText = UiParts.Text("BonusStars", gems, 30, 0, "", 34, UiParts.Ink, 5, 120);
        popup.m_GiftRoundObj = UiParts.Text("GiftRound", normal, 0, -52, "NEXT: GIFT STAGE", 26, new UiColor(0.9f, 0.3f, 0.4f, 1f), 5).Owner;
        var reward = UiParts.Node("RewardTable", popup.m_AllClearObj, 0, 60);
        UiParts.Art("Back", reward, "popup_inner", 0, 0, 260, 72, 4);
        UiParts.Icon("GemIcon", reward, "icon_gem", -60, 0, 58, 5);
        popup.m_RewardValueText = UiParts.Text("Reward", reward, 34, 0, "", 40, UiParts.Ink, 5, 140);
        popup.m_ClearRewardTable = reward;
        popup.m_DailyQuestClearObj = UiParts.Node("DailyQuestClear", o);
        BuildDailyQuestView(popup, popup.m_DailyQuestClearObj);
        popup.m_RankingClearObj = UiParts.Node("RankingClear", o);
        BuildRankingView(popup, popup.m_RankingClearObj);
        // List, Retry and Next from left to right; without Next the other two close up in the middle.
        var buttons = UiParts.Node("Buttons", o, 0, -300);
        // Kept as one object so the row can be switched as a whole: the daily quest's OK button
        // stands at the same spot and would overlap it.
        popup.m_ResultButtons = buttons;
        // Matches the 192 between the button positions below; change them together.
        buttons.AddComponent<CentreShownChildren>().Step = 192;
        UiParts.Button("ListButton", buttons, -192, 0, 184, 96, STM.I.Trans("목록"), "btn_orange", popup.OnGoToListButton, 6, 32);
        UiParts.Button("RetryButton", buttons, 0, 0, 184, 96, STM.I.Trans("다시 하기"), "btn_blue", popup.OnRetryButton, 6, 32);
        popup.m_NextButton = UiParts.Button("NextButton", buttons, 192, 0, 184, 96, STM.I.Trans("다음"), "btn_green", popup.OnNextButton, 6, 32).Owner;
        popup.m_PopupManager = UiParts.Node("PopupManager", o);
        o.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Serves both as the width of the rank text and, halved, as the left shift of its table, which
    /// keeps the place centred.
    /// </summary>
    private const float RankCellWidth = 120;

    // The quest's hints, shown large beside their picture once the save is done, and its own OK in place of
    // List, Retry and Next.
    private static void BuildDailyQuestView(GameClearPopup popup, SceneObject view)
    {
        UiParts.Bright("Heading", view, 0, 402, "DAILY QUEST CLEAR", 44, 5, 560);
        // Played by the flow once the hints are saved.
        view.AddComponent(new TweenScale { From = new Vector3(0.6f, 0.6f, 1), To = Vector3.One, Duration = ShellTemplates.FadeInSeconds, Curve = TweenCurve.EaseOut }).Enabled = false;
        var reward = UiParts.Node("Reward", view, 0, 150);
        UiParts.Art("Back", reward, "popup_inner", 0, 0, 440, 220, 4);
        UiParts.Box("Glow", reward, -80, 0, 200, 200, new UiColor(1, 0.95f, 0.6f, 0.5f), 5, "fx_spark");
        UiParts.Icon("Item", reward, "icon_hint", -80, 0, 130, 6);
        UiParts.Text("Times", reward, 30, -4, "x", 40, UiParts.Ink, 6, 40);
        popup.m_RewardItemText = UiParts.Text("ItemCount", reward, 100, 0, "", 64, UiParts.Ink, 6, 120);
        var counter = UiParts.Node("Counter", view, 0, -20);
        UiParts.Art("Back", counter, "popup_inner", 0, 0, 300, 72, 4);
        UiParts.Icon("HintIcon", counter, "icon_hint", -90, 0, 52, 5);
        UiParts.Text("Plus", counter, -30, 0, "+", 36, UiParts.Ink, 5, 40);
        popup.m_DailyQuestRewardCounterText = UiParts.Text("Hints", counter, 20, 0, "", 36, UiParts.Ink, 5, 80);
        UiParts.Button("OkButton", view, 0, -300, 240, 96, "OK", "btn_green", popup.DailyRewardOkButtonClicked, 6, 34);
    }

    private static void BuildRankingView(GameClearPopup popup, SceneObject view)
    {
        UiParts.Bright("Heading", view, 0, 402, STM.I.Trans("랭킹"), 44, 5, 560);
        popup.m_RankStageClearCelebrationText = UiParts.Text("Celebration", view, 0, 150, "", 46, new UiColor(0.95f, 0.55f, 0.1f, 1f), 5);
        var score = UiParts.Node("Score", view, 0, 60);
        UiParts.Art("Back", score, "popup_inner", 0, 0, 440, 72, 4);
        UiParts.Art("Star", score, "icon_star_m", -180, 0, 48, 48, 5);
        popup.m_RankingScoreText = UiParts.Text("Value", score, 32, 0, "", 36, UiParts.Ink, 5, 350);
        var rank = UiParts.Node("MyRank", view, 0, -40);
        UiParts.Art("Back", rank, "popup_inner", 0, 0, 440, 80, 4);
        UiParts.Art("Crown", rank, "icon_crown", -180, 0, 52, 52, 5);
        // The table lays its cells out right and down from its origin: start it half a cell up and left, so the place sits in the line's middle.
        var line = UiParts.Node("Line", rank, -RankCellWidth / 2, (40 + 8) / 2f);
        // The line starts at (-60, 24), half of a cell of 120 by 48. The 40 in that sum is the
        // font size of the rank text below, so a new size has to be entered in both places.
        popup.m_myRankTable = line.AddComponent<Table>();
        popup.m_MyRankText = UiParts.Text("Rank", line, 0, 0, "", 40, UiParts.Ink, 5, RankCellWidth);
        popup.m_MyScoreText = UiParts.Text("Score", rank, 0, -60, "", 26, UiParts.Ink, 5, 260);
        popup.m_MyScoreText.Owner.SetActive(false);
        popup.m_ArrowObj = UiParts.Art("Arrow", rank, GameClearPopup.ArrowUpSprite, 170, 0, 56, 56, 5);
        // A child of the arrow, so hiding the arrow hides the mark with it.
        popup.m_ArrowText = UiParts.Text("Mark", popup.m_ArrowObj.Owner, 0, 0, "", 30, UiColor.White, 6, 56);
        popup.m_ArrowObj.Owner.SetActive(false);
    }

    /// <summary>
    /// Builds the part that the normal and all-clear views share: heading, star slots, roulette
    /// button and finger. Slots are appended from left to right, so the list index is the star's
    /// index; the list is not cleared first, so it should arrive empty.
    /// </summary>
    private static SceneObject View(SceneObject popup, string name, List<SceneObject> slots, out RouletteButton roulette, out Sprite finger, string heading)
    {
        var view = UiParts.Node(name, popup);
        UiParts.Bright("Heading", view, 0, 402, heading, 44, 5, 560);
        for (int k = 0; k < StarReward.MaxStarCount; k++)
        {
            // The middle star stands higher and larger, as on a podium.
            bool middle = k == 1;
            float size = middle ? 130 : 108;
            // Gives x of -160, 0 and 160 for k of 0, 1 and 2. The row is centred for three stars
            // only; a fourth would land at 320.
            var at = new Vector2((k - 1) * 160, middle ? 268 : 244);
            var slot = UiParts.Node("Star" + k, view, at.X, at.Y);
            UiParts.Box("On", slot, 0, 0, size, size, UiColor.White, 5, "icon_star_m");
            // Has the same place, size and depth as the lit star, so just one of the two should be
            // shown at a time.
            UiParts.Box("Off", slot, 0, 0, size, size, UiColor.White, 5, "blank_star");
            UiParts.Box("Glow", slot, 0, 0, size + 50, size + 50, new UiColor(1, 0.95f, 0.55f, 0.7f), 4, "fx_spark");
            // A new star flies from its place down into the roulette gauge, under the texts it passes, so it never hides them.
            var flying = UiParts.Box("Flying", slot, 0, 0, 70, 70, UiColor.White, FlyingStarDepth, "icon_star_m").Owner;
            // The tween moves the star in its slot's own coordinates, so the target is the gauge's
            // place minus the slot's. For the left star at (-160, 244) that is (160, -394).
            var toGauge = new Vector3(RouletteAt - at, 0);
            flying.AddComponent(new TweenPosition { From = Vector3.Zero, To = toGauge, Duration = GameClearPopup.FlyingStarSeconds, Curve = TweenCurve.EaseIn });
            // Takes as long as the flight, so the star reaches its smallest size, 35 from 84, just
            // as it arrives.
            flying.AddComponent(new TweenScale { From = new Vector3(1.2f, 1.2f, 1), To = new Vector3(0.5f, 0.5f, 1), Duration = GameClearPopup.FlyingStarSeconds });
            flying.AddComponent<ReplayTweensOnShow>();
            flying.SetActive(false);
            slots.Add(slot);
        }
        var rb = UiParts.Node("RouletteButton", view, RouletteAt.X, RouletteAt.Y);
        roulette = rb.AddComponent<RouletteButton>();
        var button = UiParts.Button("Button", rb, 0, 0, 480, 96, "", "btn_blue", () => { }, 6);
        button.DisabledSprite = "btn_disabled";
        // White leaves the disabled sprite in its own colours, without a tint.
        button.DisabledColor = UiColor.White;
        // Removes the empty handler given at creation, leaving the roulette's own as the only one.
        button.OnClick.Clear();
        button.OnClick.Add(roulette.OnButtonClicked);
        roulette.m_RouletteButton = button;
        UiParts.Art("GaugeBack", rb, "gauge_frame", 0, 4, 432, 50, 7);
        var gauge = UiParts.Art("Gauge", rb, "gauge_fill_gold", -200, 4, RouletteButton.EmptyGaugeWidth, 34, 8);
        // Fixes the left end at -200, 16 inside the frame's edge, so the gauge fills to the right
        // as its width grows.
        gauge.Pivot = Pivot.Left;
        roulette.m_RouletteGauge = gauge.Owner.AddComponent<TweenSize>();
        roulette.m_RouletteGauge.Duration = 0.3f;
        roulette.m_RouletteGauge.Enabled = false;
        // Covers the whole gauge frame, above the fill at 8 and below the text at 10, so the
        // number stays readable during the flash.
        roulette.m_GaugeEffect = UiParts.Art("Flash", rb, "gauge_fill", 0, 4, 432, 50, 9, new UiColor(1, 1, 1, 0f)).Owner.AddComponent<TweenAlpha>();
        roulette.m_GaugeEffect.From = 1;
        roulette.m_GaugeEffect.To = 0;
        roulette.m_GaugeEffect.Duration = 0.4f;
        roulette.m_RouletteGaugeText = UiParts.Bright("GaugeText", rb, 0, 4, "", 28, 10);
        // What the gauge fills towards, on the button's top edge.
        var caption = UiParts.Text("GaugeCaption", rb, 0, 64, RouletteButton.CaptionText, 24, UiParts.Ink, 10, 300);
        caption.Owner.AddComponent<LocalizationLabelExtension>();
        finger = UiParts.Box("Finger", rb, 200, -40, 60, 70, UiColor.White, 11, "finger_2");
        // Hidden at build; the finger goes back to the caller through the out parameter, so the
        // popup can show it.
        finger.Owner.SetActive(false);
        return view;
    }

    /// <summary>Fills <see cref="GameInfo"/> for a stage of a chapter as the selection page does.</summary>
    public static bool ChooseStage(int chapterId, int stage)
    {
        var chapter = ChapterList.GetChapter(chapterId);
        // Stage numbers run from 1 to AllStageCount. The check comes before any assignment, so a
        // refused choice leaves GameInfo as it was.
        if (chapter == null || stage < 1 || stage > chapter.AllStageCount)
        {
            Log.Error($"No stage {stage} in chapter {chapterId}.");
            return false;
        }
        // Also decides the title and the countdown, since InitializeUI branches on it.
        GameInfo.CurrentPlayGameType = GameInfo.GamePlayType.NormalGame;
        GameInfo.CurrentChapter = chapter;
        // Map data is indexed from 0, so stage 1 reads entry 0. GameManager.CreateMap throws if
        // this is null, so a stage has to be chosen before the screen is started.
        GameInfo.CurrentBaseData = chapter.GetMapData(stage - 1);
        // Stays the number the player chose. GameManager.GeneratedStageOf does the swap of stages
        // 2 and 17 in chapter 1 later, so doing it here as well would undo it.
        GameInfo.CurrentStageNum = stage;
        return true;
    }
}
