using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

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
    public static readonly Vector2 MapCentre = new(0, 110);
    public static readonly Vector2 TrayCentre = new(0, -400);

    private static readonly UiColor Background = new(0.11f, 0.1f, 0.2f, 1f);
    private static readonly UiColor Panel = new(0.16f, 0.15f, 0.28f, 1f);
    private static readonly UiColor Accent = new(0.95f, 0.68f, 0.15f, 1f);
    private static readonly UiColor Blue = new(0.25f, 0.45f, 0.8f, 1f);
    private static readonly UiColor Green = new(0.25f, 0.6f, 0.3f, 1f);

    /// <summary>Builds the screen under <paramref name="parent"/> (below a UI root) and returns its manager.</summary>
    public static GameManager Build(SceneObject parent)
    {
        var screen = new SceneObject(ScreenName, parent);
        var templates = new SceneObject("Templates", screen);
        templates.SetActive(false);

        var back = Layer("Back", screen, BackDepth);
        UiParts.Box("Background", back, 0, 0, UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, Background, 0);
        UiParts.Box("TrayBack", back, TrayCentre.X, TrayCentre.Y, 700, 330, Panel, 1);

        var gm = screen.AddComponent<GameManager>();
        gm.m_MapControllerParent = Layer("MapParent", screen, BoardDepth, MapCentre);
        gm.m_MovedPieceControllParent = Layer("MovedPieces", screen, PlacedDepth, MapCentre);
        gm.m_HintControllParent = Layer("Hints", screen, HintDepth, MapCentre);
        gm.m_PieceListParent = Layer("PieceList", screen, TrayDepth, TrayCentre);
        gm.m_PieceFieldParent = Layer("Tray", screen, TrayDepth, TrayCentre);
        gm.m_MovingPieceControllParent = Layer("MovingPiece", screen, DragDepth);

        gm.m_MapBlockTemplate = BoardTemplates.MapCell(templates);
        gm.m_PieceBlockTemplate = BoardTemplates.PieceCell(templates);
        gm.m_FieldBlockTemplate = BoardTemplates.FieldCell(templates);
        gm.m_HintBlockTemplate = BoardTemplates.HintCell(templates);
        gm.m_BlockControllerTemplate = BoardTemplates.Controller(templates);

        var hud = Layer("Hud", screen, HudDepth);
        gm.m_MapNameObject = UiParts.Text("Title", hud, 0, 585, "", 44, UiColor.White, 1);
        gm.m_MapIdObject = UiParts.Text("TitleId", hud, 0, 535, "", 30, Accent, 1);
        BuildTimer(gm, hud);
        gm.m_StarObject = UiParts.Node("Gems", hud, 0, 470);
        UiParts.Box("GemIcon", gm.m_StarObject, -40, 0, 40, 40, Blue, 1);
        gm.m_StarLabel = UiParts.Text("Count", gm.m_StarObject, 30, 0, "0", 32, UiColor.White, 1, 100);
        gm.m_StarObject.SetActive(false);

        var hint = UiParts.Button("HintButton", hud, -255, -595, 160, 80, "HINT", Accent, gm.GetHint, 2);
        gm.m_HintButton = hint.Owner;
        gm.m_HintLabel = UiParts.Text("HintCount", hint.Owner, 60, 30, "0", 26, UiColor.White, 4, 60);
        UiParts.Button("FreeHintButton", hud, -85, -595, 160, 80, "AD +1", Green, gm.FreeItemButtonClick, 2);
        UiParts.Button("ReturnAllButton", hud, 85, -595, 160, 80, "RESET", Blue, gm.UnloadAll, 2);
        UiParts.Button("ShopButton", hud, 255, -595, 160, 80, "SHOP", Blue, gm.Show_ShopPopup, 2);
        UiParts.Button("ListButton", hud, -300, 585, 100, 70, "<", Blue, gm.GoToStageSelectScene, 2);
        gm.m_ItemFlyDest = UiParts.Node("ItemFlyDest", hint.Owner);

        gm.GameClearAni = UiParts.Node("ClearAni", Layer("ClearAniLayer", screen, HudDepth + 1));
        UiParts.Text("Text", gm.GameClearAni, 0, 110, "CLEAR!", 90, Accent, 1);
        gm.GameClearAni.SetActive(false);

        gm.m_BonusPopupTemplate = BonusPopup(templates);
        var clear = ClearPopup(screen, gm);
        gm.GameClearPopupTempObject = clear.Owner;

        var popups = Layer("PopupLayer", screen, PopupDepth);
        gm.m_PopupParent = popups;
        UiParts.Node("LayerBase", popups).SetActive(false);

        var loading = Layer("Loading", screen, LoadingDepth);
        UiParts.Backdrop(loading, 0);
        UiParts.Text("Text", loading, 0, 0, "...", 60, UiColor.White, 1);
        loading.SetActive(false);
        gm.LoadingObjectTemp = loading;
        clear.LoadingObjTemp = loading;
        return gm;
    }

    private static SceneObject Layer(string name, SceneObject parent, int depth, Vector2 position = default)
    {
        var o = UiParts.Node(name, parent, position.X, position.Y);
        o.AddComponent<Engine.UI.Panel>().Depth = depth;
        return o;
    }

    private static void BuildTimer(GameManager gm, SceneObject hud)
    {
        var timer = UiParts.Node("Timer", hud, 0, 470);
        gm.m_TimerObject = timer;
        UiParts.Box("BarBack", timer, 0, 0, 260, 26, Panel, 1);
        var bar = UiParts.Box("Bar", timer, -125, 0, 250, 18, Accent, 2);
        bar.Pivot = Pivot.Left;
        gm.m_GaugeObj = bar;
        gm.m_TimerTickParent = UiParts.Node("Ticks", timer);
        var tick = UiParts.Node("Tick", timer);
        var clock = tick.AddComponent<ClockTickObj>();
        clock.m_TextObj = UiParts.Node("TextObj", tick);
        clock.m_Text = UiParts.Text("Text", clock.m_TextObj, 0, 0, "", 22, UiColor.White, 3, 80);
        clock.m_TextTweenColor = clock.m_Text.Owner.AddComponent<TweenColor>();
        clock.m_TextTweenColor.Duration = 0.3f;
        clock.m_TextTweenColor.Enabled = false;
        clock.m_StarObj = UiParts.Node("StarObj", tick);
        UiParts.Box("DarkStar", clock.m_StarObj, 0, 0, 34, 34, UiColor.White, 3, "blank_star");
        clock.m_LightStar = UiParts.Box("LightStar", clock.m_StarObj, 0, 0, 34, 34, UiColor.White, 4, "icon_star_m");
        clock.m_StarTweenAlpha = clock.m_LightStar.Owner.AddComponent<TweenAlpha>();
        clock.m_StarTweenAlpha.From = 1;
        clock.m_StarTweenAlpha.To = 0;
        clock.m_StarTweenAlpha.Duration = 0.3f;
        clock.m_StarTweenAlpha.Enabled = false;
        tick.SetActive(false);
        gm.m_TimerTickObj = tick;
    }

    private static SceneObject BonusPopup(SceneObject templates)
    {
        var o = new SceneObject("StageBonusPopup", templates);
        o.AddComponent<Engine.UI.Panel>().Depth = PopupDepth + 5;
        var popup = o.AddComponent<StageBonusPopup>();
        UiParts.Backdrop(o, 0);
        UiParts.Box("Frame", o, 0, 0, 520, 420, Panel, 1);
        popup.m_BonusText = UiParts.Text("Title", o, 0, 140, "", 40, Accent, 2, 480);
        UiParts.Box("Item", o, -60, 20, 90, 90, Accent, 2, "icon_gift");
        popup.m_RewardItemText = UiParts.Text("ItemCount", o, 60, 20, "", 44, UiColor.White, 2, 120);
        popup.m_RewardCounterText = UiParts.Text("Counter", o, 0, -60, "", 28, UiColor.White, 2, 120);
        var close = UiParts.Button("Close", o, 0, -150, 220, 80, "OK", Green, () => { }, 3);
        close.OnClick.Clear();
        close.OnClick.Add(UiCallback.Call(popup, nameof(StageBonusPopup.OnClose)));
        o.SetActive(false);
        return o;
    }

    private static GameClearPopup ClearPopup(SceneObject screen, GameManager gm)
    {
        var o = Layer("GameClearPopup", screen, ClearDepth);
        var popup = o.AddComponent<GameClearPopup>();
        popup.m_GameManager = gm;
        UiParts.Backdrop(o, 0);
        UiParts.Box("Frame", o, 0, 40, 620, 820, Panel, 1);
        popup.m_NormalClearObj = View(o, "NormalClear", popup.m_StarList, out var normalRoulette, out var normalFinger, "STAGE CLEAR");
        popup.m_RouletteButton_Normal = normalRoulette;
        popup.m_RouletteButtonClickFinger_Normal = normalFinger;
        popup.m_AllClearObj = View(o, "AllClear", popup.m_AllClearStarList, out var allRoulette, out var allFinger, GlobalDefine.StageAllClearText);
        popup.m_RouletteButton_AllClear = allRoulette;
        popup.m_RouletteButtonClickFinger_AllClear = allFinger;
        var normal = popup.m_NormalClearObj;
        popup.m_NormalBgEffect = UiParts.Box("BgEffect", normal, 0, 250, 500, 200, new UiColor(1, 0.9f, 0.4f, 0.12f), 2).Owner;
        popup.m_StageClearCelebrationText = UiParts.Text("Celebration", normal, 0, 130, "", 52, Accent, 5);
        popup.m_StageCount = UiParts.Text("StageCount", normal, 0, 60, "", 30, UiColor.White, 5);
        popup.m_BonusStarCountText = UiParts.Text("BonusStars", normal, 0, 10, "", 30, Accent, 5);
        popup.m_GiftRoundObj = UiParts.Text("GiftRound", normal, 0, -40, "NEXT: GIFT STAGE", 26, Accent, 5).Owner;
        popup.m_RewardValueText = UiParts.Text("Reward", popup.m_AllClearObj, 0, 60, "", 40, Accent, 5);
        popup.m_ClearRewardTable = popup.m_RewardValueText.Owner;
        popup.m_DailyQuestClearObj = UiParts.Node("DailyQuestClear", o);
        popup.m_RankingClearObj = UiParts.Node("RankingClear", o);
        popup.m_NextButton = UiParts.Button("NextButton", o, 180, -300, 180, 90, "NEXT", Green, popup.OnNextButton, 6).Owner;
        UiParts.Button("RetryButton", o, 0, -300, 160, 90, "RETRY", Blue, popup.OnRetryButton, 6);
        UiParts.Button("ListButton", o, -180, -300, 160, 90, "LIST", Blue, popup.OnGoToListButton, 6);
        popup.m_PopupManager = UiParts.Node("PopupManager", o);
        o.SetActive(false);
        return popup;
    }

    private static SceneObject View(SceneObject popup, string name, List<SceneObject> slots, out RouletteButton roulette, out Sprite finger, string heading)
    {
        var view = UiParts.Node(name, popup);
        UiParts.Text("Heading", view, 0, 380, heading, 48, UiColor.White, 5);
        for (int k = 0; k < StarReward.MaxStarCount; k++)
        {
            var slot = UiParts.Node("Star" + k, view, (k - 1) * 150, 250);
            UiParts.Box("On", slot, 0, 0, 110, 110, UiColor.White, 5, "icon_star_m");
            UiParts.Box("Off", slot, 0, 0, 110, 110, UiColor.White, 5, "blank_star");
            UiParts.Box("Glow", slot, 0, 0, 130, 130, new UiColor(1, 1, 0.6f, 0.25f), 4, "fx_spark");
            UiParts.Box("Flying", slot, 0, 0, 60, 60, UiColor.White, 7, "icon_star_m").Owner.SetActive(false);
            slots.Add(slot);
        }
        var rb = UiParts.Node("RouletteButton", view, 0, -150);
        roulette = rb.AddComponent<RouletteButton>();
        var button = UiParts.Button("Button", rb, 0, 0, 460, 90, "", Panel, () => { }, 6);
        button.OnClick.Clear();
        button.OnClick.Add(roulette.OnButtonClicked);
        roulette.m_RouletteButton = button;
        var gauge = UiParts.Box("Gauge", rb, -200, 0, RouletteButton.EmptyGaugeWidth, 40, Accent, 7);
        gauge.Pivot = Pivot.Left;
        roulette.m_RouletteGauge = gauge.Owner.AddComponent<TweenSize>();
        roulette.m_RouletteGauge.Duration = 0.3f;
        roulette.m_RouletteGauge.Enabled = false;
        roulette.m_GaugeEffect = UiParts.Box("Flash", rb, 0, 0, 440, 44, new UiColor(1, 1, 1, 0f), 8).Owner.AddComponent<TweenAlpha>();
        roulette.m_GaugeEffect.From = 1;
        roulette.m_GaugeEffect.To = 0;
        roulette.m_GaugeEffect.Duration = 0.4f;
        roulette.m_RouletteGaugeText = UiParts.Text("GaugeText", rb, 0, 0, "", 28, UiColor.White, 9);
        finger = UiParts.Box("Finger", rb, 200, -40, 60, 60, UiColor.White, 10, "finger_2");
        finger.Owner.SetActive(false);
        return view;
    }

    /// <summary>Fills <see cref="GameInfo"/> for a stage of a chapter as the selection page does.</summary>
    public static bool ChooseStage(int chapterId, int stage)
    {
        var chapter = ChapterList.GetChapter(chapterId);
        if (chapter == null || stage < 1 || stage > chapter.AllStageCount)
        {
            Log.Error($"No stage {stage} in chapter {chapterId}.");
            return false;
        }
        GameInfo.CurrentPlayGameType = GameInfo.GamePlayType.NormalGame;
        GameInfo.CurrentChapter = chapter;
        GameInfo.CurrentBaseData = chapter.GetMapData(stage - 1);
        GameInfo.CurrentStageNum = stage;
        return true;
    }
}
