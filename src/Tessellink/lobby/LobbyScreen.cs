using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Lobby;

/// <summary>
/// The main menu's layout: the cycling background, the title, the player's bar (name, gems, hints), the
/// cleared-stage and rank plate with the friends and rating buttons beside it, the big play button, the
/// round feature buttons with their badges, the chat ticker at the foot, and the server-alert ticker that
/// slides in from the top.
/// </summary>
public static class LobbyScreen
{
    private static readonly UiColor PlateColor = new(1f, 1f, 1f, 0.92f);
    private static readonly UiColor BarColor = new(0.10f, 0.14f, 0.30f, 0.55f);
    private static readonly UiColor TitleShadow = new(0.12f, 0.10f, 0.30f, 0.8f);
    private static readonly UiColor[] TitleBlocks =
    {
        new(0.96f, 0.36f, 0.36f), new(0.98f, 0.70f, 0.22f), new(0.40f, 0.80f, 0.40f), new(0.30f, 0.62f, 0.96f), new(0.66f, 0.46f, 0.92f),
    };
    /// <summary>The title's logo lettering: the game's name, the same in every language.</summary>
    public const string LogoText = "TESSELLINK";
    private const float TickerHiddenY = 720f;
    private const float TickerShownY = 560f;
    /// <summary>How long an alert stays on screen, of which <see cref="TickerSlideSeconds"/> to come in and as long to go out.</summary>
    private const float TickerSeconds = 6f;
    private const float TickerSlideSeconds = 0.4f;
    private const float SideButtonX = 308, SideButtonY = 150, SideButtonScale = 0.8f;
    private const float ChatTickerY = -600, ChatTickerScale = 0.92f;

    /// <summary>Builds the lobby under <paramref name="menu"/> (the main-menu sub-scene root) around its popup parent.</summary>
    public static SceneMain Build(SceneObject menu, SceneObject popupParent)
    {
        var lobby = UiBuild.Object("Lobby", menu);
        UiBuild.Panel(lobby, 2);
        var main = lobby.AddComponent<SceneMain>();
        main.m_PopupParent = popupParent;
        main.m_backgroundObj = ShellScenes.Background(lobby, ShellScenes.LobbyBackgroundDepth);

        Title(lobby, main);
        TopBar(lobby, main);
        CounterPlate(lobby, main);

        var play = UiBuild.Button("Button_Play", lobby, "btn_green", 440, 150, 10, UiBuild.Art, 0, -40, STM.I.Trans("플레이"), 60);
        play.OnClick.Add(main.GotoChapterList);
        UiBuild.Sprite("Star", play.Owner, "icon_star_m", 64, 64, 12, UiBuild.Art, -160, 0, SpriteType.Simple);
        // The inventory sits beside the play button, at the screen's left edge.
        var side = UiBuild.Object("SideButtons", lobby, 0, -40);
        RoundButton(side, "Button_Inven", "btn_orange", "icon_bag", STM.I.Trans("가방"), -292, main.Show_Inven).LocalScale = new Vector3(0.86f);

        var row = UiBuild.Object("FeatureButtons", lobby, 0, -300);
        var quest = RoundButton(row, "Button_DailyQuest", "btn_blue", "icon_quest", STM.I.Trans("일일"), -240, main.GotoDailyQuest);
        main.m_dailyQuestCounter = Badge(quest);
        var achi = RoundButton(row, "Button_Achievement", "btn_blue", "mark_achivement_1", STM.I.Trans("업적"), -80, main.Show_AchiPopup);
        main.m_achiCounter = Badge(achi);
        RoundButton(row, "Button_Ranking", "btn_blue", "icon_crown", STM.I.Trans("랭킹"), 80, main.Show_Ranking);
        var shop = RoundButton(row, "Button_Shop", "btn_orange", "icon_gem", STM.I.Trans("상점"), 240, main.Show_Shop, UiBuild.ItemAtlas);
        main.m_Gem ??= shop;

        var bottom = UiBuild.Object("MenuButtons", lobby, 0, -490);
        RoundButton(bottom, "Button_Mail", "btn_orange", "icon_gift", STM.I.Trans("메일"), -240, main.Show_Mail);
        RoundButton(bottom, "Button_Option", "btn_orange", "icon_check", STM.I.Trans("환경설정"), -80, main.Show_Option);
        RoundButton(bottom, "Button_Share", "btn_orange", "icon_heart", STM.I.Trans("공유"), 80, main.Show_Message, UiBuild.ItemAtlas);
        var media = RoundButton(bottom, "Button_Media", "btn_orange", "icon_star_m", STM.I.Trans("미디어"), 240, main.Click_Media);
        main.m_Media_FB = UiBuild.Label("FB", media, "f", 60, 60, 13, 44, UiColor.White, 0, 8).Owner;
        main.m_Media_YT = UiBuild.Label("YT", media, "▶", 60, 60, 13, 40, UiColor.White, 0, 8).Owner;
        main.m_Media_FB.SetActive(false);
        main.m_Media_YT.SetActive(false);

        var coupon = CornerButton(lobby, "Button_Coupon", "icon_coupon", 72, 59, STM.I.Trans("쿠폰"), -285, main.Show_Coupon);
        // Only the server reads a coupon: offline the button is locked.
        coupon.Owner.AddComponent<ScriptOfflineGuard>();
        // The game service's achievements and leaderboard, across the title from the coupon.
        var games = CornerButton(lobby, "Button_Social", "mark_achivement_1", 60, 60, STM.I.Trans("게임"), 285, main.Show_Social);
        UiBuild.Sprite("Crown", games.Owner, "icon_crown", 40, 40, 13, UiBuild.Art, 24, 34, SpriteType.Simple);
        // Beside the counters: the friends, who live on the server (locked offline), and the rating question.
        var friends = CornerButton(lobby, "Button_Friend", "icon_heart", 60, 60, STM.I.Trans("친구"), -SideButtonX, main.Show_Friend, SideButtonY, UiBuild.ItemAtlas);
        friends.Owner.LocalScale = new Vector3(SideButtonScale);
        friends.Owner.AddComponent<ScriptOfflineGuard>();
        CornerButton(lobby, "Button_FiveStar", "icon_star_m", 60, 60, STM.I.Trans("평가하기"), SideButtonX, main.Show_FiveStar, SideButtonY).Owner.LocalScale = new Vector3(SideButtonScale);

        // The developer test scene, over the title; test builds only.
        var test = UiBuild.Button("Button_Test", lobby, "btn_orange", 160, 50, 10, UiBuild.Art, 0, 515, "TEST", 26);
        test.OnClick.Add(main.Show_Test);
        test.Owner.AddComponent<TestBuildOnly>();

        LobbyRewardBoxes.Build(lobby, main, lobby.GetComponentInChildren<ScriptwidgetMoney>());
        main.m_top_message = Ticker(lobby);
        // The last line of the public chat, under the menu buttons; a press opens the chat.
        ChatTemplates.Ticker(lobby, popupParent, ChatTickerY).Owner.LocalScale = new Vector3(ChatTickerScale);
        return main;
    }

    private static void Title(SceneObject parent, SceneMain main)
    {
        var title = UiBuild.Object(SceneMain.TitleObjectName, parent, 0, 330);
        // A row of puzzle blocks over the name, the game's mark.
        for (int i = 0; i < TitleBlocks.Length; i++)
        {
            float x = (i - 2) * 74;
            float y = 110 + (i % 2 == 0 ? 0 : 14);
            UiBuild.Sprite("Block" + i, title, "fx_block", 66, 66, 5, TitleBlocks[i], x, y, SpriteType.Simple);
        }
        main.m_mainTitleObj = UiBuild.Sprite("Plate", title, "popup_title", 600, 130, 4, UiBuild.Art);
        UiBuild.Label("Shadow", title, LogoText, 580, 110, 5, 76, TitleShadow, 4, -5).Literal = true;
        UiBuild.Label("Name", title, LogoText, 580, 110, 6, 76, UiColor.White).Literal = true;
        UiBuild.Label("Tagline", title, STM.I.Trans("블록 퍼즐"), 400, 44, 6, 30, UiColor.White, 0, -92);
    }

    private static void TopBar(SceneObject parent, SceneMain main)
    {
        var bar = UiBuild.Object("TopBar", parent, 0, 590);
        UiBuild.Sprite("Bar", bar, "white", UiRoot.ReferenceWidth, 90, 3, BarColor, type: SpriteType.Simple);
        var nick = UiBuild.Label("Nickname", bar, "", 300, 60, 5, 32, UiColor.White, -190, 0);
        nick.Alignment = TextAlignment.Left;
        nick.Literal = true;
        main.m_nickname = nick;

        var gems = UiBuild.Object("Gem", bar, 130, 0);
        UiBuild.Sprite("Frame", gems, "toast_box", 170, 60, 4, UiBuild.Art);
        UiBuild.Sprite("Icon", gems, "icon_gem", 56, 56, 6, UiBuild.Art, -70, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        var hints = UiBuild.Object("Hint", bar, 290, 0);
        UiBuild.Sprite("Frame", hints, "toast_box", 130, 60, 4, UiBuild.Art);
        UiBuild.Sprite("Icon", hints, "icon_hint", 52, 52, 6, UiBuild.Art, -50, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        var money = bar.AddComponent<ScriptwidgetMoney>();
        money.m_Label_Gem = UiBuild.Label("Label", gems, "0", 110, 50, 6, 32, UiColor.White, 20, 0);
        var hintLabel = UiBuild.Label("Label", hints, "0", 80, 50, 6, 32, UiColor.White, 15, 0);
        main.m_hintLabel = hintLabel;
        main.m_Gem = gems;
    }

    private static void CounterPlate(SceneObject parent, SceneMain main)
    {
        var plate = UiBuild.Object("Counters", parent, 0, 150);
        UiBuild.Sprite("Plate", plate, "popup_inner", 520, 110, 4, PlateColor);
        var stage = UiBuild.Object("StageClear", plate, -120, 0);
        UiBuild.Sprite("Icon", stage, "icon_star_m", 52, 52, 6, UiBuild.Art, -95, 0, SpriteType.Simple);
        main.m_stage_now = UiBuild.Label("Label", stage, "- / -", 200, 50, 6, 32, UiBuild.TextColor, 25, 0);
        var rank = UiBuild.Object("Rank", plate, 140, 0);
        UiBuild.Sprite("Icon", rank, "icon_crown", 52, 52, 6, UiBuild.Art, -75, 0, SpriteType.Simple);
        main.m_rank_now = UiBuild.Label("Label", rank, "-", 140, 50, 6, 32, UiBuild.TextColor, 20, 0);
    }

    private static SceneObject RoundButton(SceneObject row, string name, string frame, string icon, string caption, float x, Action click, string iconAtlas = UiBuild.CommonAtlas)
    {
        var b = UiBuild.Button(name, row, frame, 140, 140, 10, UiBuild.Art, x, 0);
        UiBuild.Sprite("Icon", b.Owner, icon, 76, 76, 12, UiBuild.Art, 0, 14, SpriteType.Simple, iconAtlas);
        UiBuild.Label("Caption", b.Owner, caption, 130, 36, 13, 24, UiColor.White, 0, -46);
        b.OnClick.Add(click);
        return b.Owner;
    }

    /// <summary>A small square button in a top corner under the player's bar.</summary>
    private static Button CornerButton(SceneObject parent, string name, string icon, float iconWidth, float iconHeight, string caption, float x, Action click,
        float y = 485, string iconAtlas = UiBuild.CommonAtlas)
    {
        var b = UiBuild.Button(name, parent, "btn_blue", 110, 110, 10, UiBuild.Art, x, y);
        UiBuild.Sprite("Icon", b.Owner, icon, iconWidth, iconHeight, 12, UiBuild.Art, 0, 14, SpriteType.Simple, iconAtlas);
        UiBuild.Label("Caption", b.Owner, caption, 104, 28, 13, 20, UiColor.White, 0, -36);
        b.OnClick.Add(click);
        return b;
    }

    private static SceneObject Badge(SceneObject button)
    {
        var badge = UiBuild.Sprite("Badge", button, "badge", 54, 54, 14, UiBuild.Art, 52, 52, SpriteType.Simple).Owner;
        UiBuild.Label("Count", badge, "0", 46, 40, 15, 26, UiColor.White);
        // The count label must be the badge's first child.
        badge.SetActive(false);
        return badge;
    }

    private static float TickerCurve(float t)
    {
        const float slide = TickerSlideSeconds / TickerSeconds;
        return Math.Clamp(Math.Min(t, 1 - t) / slide, 0f, 1f);
    }

    private static SceneObject Ticker(SceneObject parent)
    {
        var ticker = UiBuild.Object("TopMessage", parent, 0, TickerHiddenY);
        UiBuild.Panel(ticker, 40);
        UiBuild.Sprite("Back", ticker, "toast_box", 680, 70, 0, UiBuild.Art);
        var label = UiBuild.Label(SceneMain.TopMessagePaths.Label, ticker, "", 640, 60, 1, 28, UiColor.White);
        label.Literal = true;
        ticker.AddComponent(new TweenPosition
        {
            From = new Vector3(0, TickerHiddenY, 0), To = new Vector3(0, TickerShownY, 0), Duration = TickerSeconds,
            // In, a few seconds to read, and out again: it would hide the player's bar for good otherwise.
            CustomCurve = TickerCurve,
            Enabled = false,
        });
        return ticker;
    }
}
