/*
 * Builds the widget trees of the chapter and stage page and of the daily quest page, and hands the
 * parts to the components that drive them. BuildSelectPage registers the templates, adds a
 * SelectSceneManager to the page, then fills its fields and lists from helpers that each make one
 * button, tab or arrow. BuildDailyQuestPage works the same way with a DailyQuestManager and
 * QuestRow, but registers no templates. The class holds only constants, so the managers rely on
 * the order in which widgets are added to their lists.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Ads;
using Tessellink.Shell;
using Tessellink.Social;

namespace Tessellink.Progression;

/// <summary>
/// The layouts of the selection sub-scene's first two pages: the chapter and stage lists and the daily
/// quests, with the chapter purchase popup's template.
/// </summary>
public static class SelectionScreen
{
    private const int MaxChapterPages = 8;
    private const int MaxStagePages = 5;
    /// <summary>
    /// Tab centres the row on index 1.5, the middle of four: steps of 172 give -258, -86, 86 and
    /// 258. Another count needs that 1.5 changed too, or the row goes off centre.
    /// </summary>
    private const int TabCount = 4;
    private static readonly UiColor HeaderColor = new(0.10f, 0.14f, 0.30f, 0.55f);
    private static readonly UiColor PlateColor = new(1f, 1f, 1f, 0.92f);
    private static readonly UiColor LockedColor = new(0.55f, 0.58f, 0.66f);
    private static readonly UiColor ClearedColor = new(0.55f, 0.85f, 0.55f);

    /// <summary>The grid banner of a chapter page, one chapter button's cell; that of a stage page's banner row,
    /// the row's width; and the filler of the row's five cells.</summary>
    public const string GridBannerTemplate = "Templates/Selection/GridBanner";
    public const string GridBannerRowTemplate = "Templates/Selection/GridBannerRow";
    public const string FakeStageButtonTemplate = "Templates/Selection/FakeStageButton";
    private const float StageCellWidth = 132, StageCellHeight = 140, StageButtonWidth = 120, StageButtonHeight = 136;
    /// <summary>
    /// Height of the first row's centre within its page. Six stage rows of 140 run from 330 down to
    /// -370; with the page's own offset of -20 the lowest buttons end at -458, above the page dots
    /// at -500.
    /// </summary>
    private const float StageGridTop = 330, ChapterGridTop = 300;

    /// <summary>
    /// Registers a template only while its path is still free, so each build of the select page can
    /// call this again on the same world.
    /// </summary>
    public static void RegisterTemplates(World world)
    {
        if (!world.Templates.Has(ChapterBuyPopup.TemplatePath)) world.Templates.Register(ChapterBuyPopup.TemplatePath, BuildBuyPopup);
        if (!world.Templates.Has(MoreGamesTemplates.StripTemplate)) MoreGamesTemplates.Register(world);
        // The three templates below are registered together, so finding the first one stands for
        // all of them. A template added after this line is skipped wherever the first is already
        // present.
        if (world.Templates.Has(GridBannerTemplate)) return;
        world.Templates.Register(GridBannerTemplate, () => GridBanner(ChapterCell().Width - 16, ChapterCell().Height - 14));
        world.Templates.Register(GridBannerRowTemplate, () => GridBanner(StageCellWidth * 5, StageButtonHeight));
        world.Templates.Register(FakeStageButtonTemplate, FakeStageButton);
    }

    /// <summary>
    /// Up to 10 chapters take two wide columns, more take four. ChapterCell and the table in
    /// BuildSelectPage both read this, so cell width and column count stay in step.
    /// </summary>
    private static int ChapterColumns => SelectSceneManager.ChapterCount > 10 ? 4 : 2;

    /// <summary>The cell of a chapter button: five rows of them fill the page.</summary>
    private static (float Width, float Height) ChapterCell()
    {
        // Rounds the row count up, and lowers the cell only when the rows would pass 760 units.
        // With 10 chapters, 2 columns give 5 rows; 760 / 5 = 152 is capped, so a cell is 340 by
        // 150. With 24, 4 columns give 6 rows and cells of 170 by about 126.7.
        int rows = (SelectSceneManager.ChapterCount + ChapterColumns - 1) / ChapterColumns;
        return (680f / ChapterColumns, Math.Min(150f, 760f / rows));
    }

    /// <summary>A strip of our other games the size of the place it takes among a page's buttons.</summary>
    private static SceneObject GridBanner(float width, float height)
    {
        var root = new SceneObject("GridBanner");
        // The root stays off while the strip below it is switched on, so activating the root alone
        // is enough to show a banner.
        root.SetActive(false);
        root.AddComponent<Widget>().Size = new System.Numerics.Vector2(width, height);
        var strip = MoreGamesTemplates.BuildStrip(WidgetMoreGameAd.AD_TYPE.ICON_ANI, width, height);
        strip.SetParent(root);
        strip.SetActive(true);
        return root;
    }

    /// <summary>An empty cell of a stage page's banner row.</summary>
    private static SceneObject FakeStageButton()
    {
        var o = new SceneObject("FakeStageButton");
        o.SetActive(false);
        o.AddComponent<Widget>().Size = new System.Numerics.Vector2(StageButtonWidth, StageButtonHeight);
        return o;
    }

    /// <summary>The table of a page's buttons: a grid that keeps them in child order, its first cell at the top left.</summary>
    private static Grid ButtonTable(SceneObject page, int columns, float cellWidth, float cellHeight, float top)
    {
        // Shifts the table left by half the span between its first and last column, so the columns
        // lie evenly around the page's middle. Five columns of 132 start at -264 and end at 264.
        // Dividing by 2f matters for even counts: 4 columns of 170 start at -255, one and a half
        // cells out.
        var o = UiBuild.Object("Buttons", page, -(columns - 1) / 2f * cellWidth, top);
        return o.AddComponent(new Grid { MaxPerLine = columns, CellWidth = cellWidth, CellHeight = cellHeight });
    }

    private static Button BackButton(SceneObject page, Action click)
    {
        var b = UiBuild.Button("Button_Back", page, "btn_orange", 110, 80, 10, UiBuild.Art, -290, 590, "<", 44);
        b.OnClick.Add(click);
        return b;
    }

    /// <summary>
    /// Needs a current world, because the templates go into it first. The manager is added before
    /// any widget, since the buttons below bind their clicks to its methods.
    /// </summary>
    public static SelectSceneManager BuildSelectPage(SceneObject page, SceneObject popupParent, BackgroundObj? background)
    {
        RegisterTemplates(World.Current!);
        var m = page.AddComponent<SelectSceneManager>();
        m.m_popupParent = popupParent;
        m.m_background = background;
        UiBuild.Sprite("Header", page, "white", UiRoot.ReferenceWidth, 100, 3, HeaderColor, 0, 590, SpriteType.Simple);
        BackButton(page, m.GoBackButtonClicked);
        var clear = UiBuild.Object("ClearCount", page, 0, 470);
        UiBuild.Sprite("Plate", clear, "toast_box", 300, 64, 4, UiBuild.Art);
        UiBuild.Sprite("Icon", clear, "icon_star_m", 48, 48, 6, UiBuild.Art, -110, 0, SpriteType.Simple);
        m.m_ClearCountText = UiBuild.Label("Label", clear, "0/10000", 220, 50, 6, 30, UiColor.White, 20, 0);
        m.m_ClearCountTextTable = clear;
        // The shortcut to the ranking game, beside the clear count.
        var rank = UiBuild.Button("Button_GotoRank", page, "btn_blue", 96, 84, 10, UiBuild.Art, 290, 470);
        UiBuild.Sprite("Icon", rank.Owner, "icon_crown", 60, 60, 11, UiBuild.Art, 0, 0, SpriteType.Simple);
        rank.OnClick.Add(m.GoToRankGame);
        m.m_gotoRankButton = rank.Owner;
        var loading = UiBuild.Label("Loading", page, "…", 200, 80, 40, 60, UiColor.White);
        loading.Owner.SetActive(false);
        m.m_loadingObj = loading.Owner;

        // The chapter list: the class tabs, pages of chapter buttons and the page arrows.
        var chapters = UiBuild.Object("ChapterList", page);
        m.m_chapterListObj = chapters;
        var tabs = UiBuild.Object("Tabs", chapters, 0, 380);
        m.m_chapterTabTable = tabs;
        for (int i = 0; i < TabCount; i++) m.m_chapterTabs.Add(Tab(tabs, i, m));
        // Each page gets a button for every chapter, so one page can show the full list whatever
        // the others hold. That makes MaxChapterPages * ChapterCount buttons, all created here.
        int perPage = SelectSceneManager.ChapterCount;
        var (cellW, cellH) = ChapterCell();
        for (int p = 0; p < MaxChapterPages; p++)
        {
            var pageObj = UiBuild.Object(p.ToString(System.Globalization.CultureInfo.InvariantCulture), chapters, 0, -40);
            // The page's grid banner takes a cell among the buttons, so the table lays them out in child order.
            var table = ButtonTable(pageObj, ChapterColumns, cellW, cellH, ChapterGridTop);
            var list = new List<ChapterButton>();
            // Position 0, 0 is only a start, since the grid places its children. The 16 and 14
            // taken off the cell are the gaps between neighbours; the GridBanner template uses the
            // same margins so that it fills a cell as a button does.
            for (int s = 0; s < perPage; s++) list.Add(ChapterButtonAt(table.Owner, s, 0, 0, cellW - 16, cellH - 14));
            // Page, table and button list are added in the same pass, so index p means the same
            // page in all three lists.
            m.m_chapterPages.Add(pageObj);
            m.m_chapterTables.Add(table);
            m.m_chapterButtonList.Add(list);
        }
        // The stage arrows further down call the same two handlers, which take no argument, so the
        // manager itself has to know which list is open.
        m.m_chapterLeftArrowBtn = Arrow(chapters, "Left", -325, -40, "‹", m.LeftArrowClicked);
        m.m_chapterRightArrowBtn = Arrow(chapters, "Right", 325, -40, "›", m.RightArrowClicked);

        // The stage list: the chapter's title, pages of 5 x 5 stage buttons, the page dots and arrows.
        var stages = UiBuild.Object("StageList", page);
        m.m_stageListObj = stages;
        stages.SetActive(false);
        var title = UiBuild.Object("MapTitle", stages, 0, 460);
        UiBuild.Sprite("Plate", title, "popup_title", 420, 84, 4, UiBuild.Art);
        m.m_selectedChapterText = UiBuild.Label("Name", title, "", 200, 60, 6, 38, UiColor.White, -60, 0);
        m.m_selectedChapterId = UiBuild.Label("Number", title, "", 120, 60, 6, 38, UiColor.White, 90, 0);
        var dots = UiBuild.Object("PageDots", stages, 0, -500);
        m.m_stagePageDotGrid = dots;
        for (int q = 0; q < MaxStagePages; q++)
        {
            var pageObj = UiBuild.Object(q.ToString(System.Globalization.CultureInfo.InvariantCulture), stages, 0, -20);
            // Five rows of stages and the banner row: the table keeps them in child order.
            var table = ButtonTable(pageObj, 5, StageCellWidth, StageCellHeight, StageGridTop);
            // Unlike the chapter buttons, the stage buttons go into one flat list: button i of
            // page q is at q * PageStageCount + i. That holds only while pages are built in order
            // and each gets the full number.
            for (int i = 0; i < SelectSceneManager.PageStageCount; i++) m.m_stageButtons.Add(StageButtonAt(table.Owner, i, 0, 0));
            m.m_stagePages.Add(pageObj);
            m.m_stageTables.Add(table);
            m.m_pageDots.Add(UiBuild.Sprite("Dot" + q, dots, "fx_dot", 28, 28, 6, UiColor.White, (q - (MaxStagePages - 1) / 2f) * 44, 0, SpriteType.Simple));
        }
        m.m_stageLeftArrowBtn = Arrow(stages, "Left", -325, -20, "‹", m.LeftArrowClicked);
        m.m_stageRightArrowBtn = Arrow(stages, "Right", 325, -20, "›", m.RightArrowClicked);
        return m;
    }

    private static SceneObject Arrow(SceneObject parent, string name, float x, float y, string text, Action click)
    {
        var b = UiBuild.Button("Arrow" + name, parent, "btn_blue", 60, 120, 10, UiBuild.Art, x, y, text, 50);
        b.OnClick.Add(click);
        return b.Owner;
    }

    private static ChapterTab Tab(SceneObject tabs, int index, SelectSceneManager m)
    {
        var b = UiBuild.Button("Tab" + index, tabs, "tab_off", 168, 78, 6, UiBuild.Art, (index - 1.5f) * 172, 0);
        var tab = b.Owner.AddComponent<ChapterTab>();
        tab.m_TabWidget = b.Owner.GetComponent<Sprite>()!;
        tab.m_Text = UiBuild.Label("Label", b.Owner, "", 160, 60, 8, 30, UiColor.White);
        tab.m_Line = UiBuild.Sprite("Line", b.Owner, "white", 140, 6, 8, UiColor.White, 0, -34, SpriteType.Simple);
        UIMessageEvent.Bind(b, index, m.ChapterTabClicked);
        return tab;
    }

    /// <summary>
    /// Keeps the normal, cleared and locked looks in separate objects, so ChapterButton can switch
    /// each as a whole. Offsets follow the height: at h = 136 the name sits at 34 and the count at
    /// -40, so both keep their distance from the edges when cells shrink.
    /// </summary>
    private static ChapterButton ChapterButtonAt(SceneObject page, int slot, float x, float y, float w, float h)
    {
        var b = UiBuild.Button("Chapter" + slot, page, "popup_inner", w, h, 6, PlateColor, x, y);
        var c = b.Owner.AddComponent<ChapterButton>();
        c.m_Background = b.Owner.GetComponent<Sprite>()!;
        c.m_NormalObject = UiBuild.Object("Normal", b.Owner);
        c.m_ChapterName = UiBuild.Label("Name", c.m_NormalObject, "", w - 30, 44, 8, 32, UiBuild.TextColor, 0, h / 2 - 34);
        c.m_ChapterExplain = UiBuild.Label("Explain", c.m_NormalObject, "", w - 30, 34, 8, 22, UiBuild.TextColor, 0, 0);
        c.m_ChapterClearCount = UiBuild.Label("Count", c.m_NormalObject, "", w - 30, 40, 8, 28, UiBuild.TextColor, 0, -h / 2 + 28);
        c.m_ClearObject = UiBuild.Sprite("Cleared", b.Owner, "icon_check", 44, 44, 9, ClearedColor, w / 2 - 30, h / 2 - 30, SpriteType.Simple).Owner;
        c.m_LockObject = UiBuild.Object("Locked", b.Owner);
        UiBuild.Sprite("Shade", c.m_LockObject, "popup_inner", w, h, 7, LockedColor);
        UiBuild.Sprite("Lock", c.m_LockObject, "icon_lock", 52, 52, 8, UiBuild.Art, 0, 18, SpriteType.Simple);
        // The crown and the gem share one spot left of the price, so only one should be active at
        // a time, or they are drawn over each other.
        c.m_CrownImg = UiBuild.Sprite("Crown", c.m_LockObject, "icon_crown", 40, 40, 8, UiBuild.Art, -50, -32, SpriteType.Simple).Owner;
        c.m_StarImg = UiBuild.Sprite("Gem", c.m_LockObject, "icon_gem", 40, 40, 8, UiBuild.Art, -50, -32, SpriteType.Simple, UiBuild.ItemAtlas).Owner;
        c.m_OpenPriceText = UiBuild.Label("Price", c.m_LockObject, "", 120, 40, 8, 28, UiColor.White, 20, -32);
        foreach (var label in new[] { c.m_ChapterName, c.m_ChapterExplain, c.m_ChapterClearCount, c.m_OpenPriceText })
            c.m_LabelRefreshList.Add(label.Owner.AddComponent<LabelAutoReseter>());
        return c;
    }

    /// <summary>
    /// Stacks the looks a stage can have at the same place. StageButton.UpdateItem later picks the
    /// active ones, and InitializeStageButton binds the click.
    /// </summary>
    private static StageButton StageButtonAt(SceneObject page, int slot, float x, float y)
    {
        // The button's own sprite is all but transparent: it gives the button its 120 by 136 size,
        // while the visible face comes from one of the three backgrounds below.
        var b = UiBuild.Button("Stage" + slot, page, "white", StageButtonWidth, StageButtonHeight, 6, new UiColor(1, 1, 1, 0.01f), x, y);
        var s = b.Owner.AddComponent<StageButton>();
        s.m_LockedBackground = UiBuild.Sprite("Locked", b.Owner, "btn_disabled", 116, 116, 6, UiBuild.Art, 0, 8).Owner;
        s.m_NormalBackground = UiBuild.Sprite("Normal", b.Owner, "btn_green", 116, 116, 6, UiBuild.Art, 0, 8).Owner;
        s.m_CleardBackground = UiBuild.Sprite("Cleared", b.Owner, "btn_blue", 116, 116, 6, UiBuild.Art, 0, 8).Owner;
        s.m_StageNumberText = UiBuild.Label("Number", b.Owner, "", 100, 60, 8, 40, UiColor.White, 0, 14);
        s.m_numberLabel = s.m_StageNumberText.Owner.AddComponent<LabelAutoReseter>();
        s.m_LockImgObj = UiBuild.Sprite("Lock", b.Owner, "icon_lock", 48, 48, 8, UiBuild.Art, 0, 14, SpriteType.Simple).Owner;
        s.m_GiftImgObj = UiBuild.Sprite("Gift", b.Owner, "icon_gift", 60, 60, 8, UiBuild.Art, 0, 14, SpriteType.Simple).Owner;
        s.m_LastStageInfoObj = UiBuild.Object("LastInfo", b.Owner, 0, 40);
        // The gems the chapter's last stage pays.
        UiBuild.Sprite("Gem", s.m_LastStageInfoObj, ShopTemplates.GemIcon, 30, 30, 9, UiBuild.Art, -22, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        s.m_StageFinalRewardText = UiBuild.Label("Reward", s.m_LastStageInfoObj, "", 60, 30, 9, 22, UiColor.White, 14, 0);
        s.m_LastStageCrownObj = UiBuild.Sprite("Crown", b.Owner, "icon_crown", 56, 56, 8, UiBuild.Art, 0, 4, SpriteType.Simple).Owner;
        s.m_StarBox = UiBuild.Object("Stars", b.Owner, 0, -38);
        for (int i = 0; i < 3; i++)
            s.m_StarList.Add(UiBuild.Sprite("Star" + i, s.m_StarBox, StageButton.StarOff, 30, 30, 9, UiBuild.Art, (i - 1) * 32, 0, SpriteType.Simple));
        return s;
    }

    private static SceneObject BuildBuyPopup()
    {
        var d = ShellTemplates.BuildDialog<ChapterBuyPopup>("Popup_BuyChapter", 560, 460, out var popup);
        popup.m_titleName = d.Title;
        var price = UiBuild.Object("Price", d.Body, 0, 40);
        UiBuild.Sprite("Icon", price, "icon_gem", 90, 90, 3, UiBuild.Art, -60, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        popup.m_starCount = UiBuild.Label("Count", price, "", 160, 70, 3, 50, UiBuild.TextColor, 50, 0);
        var buy = UiBuild.Button("BtnBuy", d.Body, "btn_green", 260, 90, 4, UiBuild.Art, 0, -140, STM.I.Trans("확인"));
        buy.OnClick.Add(popup.OnBuyClicked);
        // Clearing first removes any handler the dialog builder attached, so the close button and
        // the shadow both go only through the popup's own close method.
        d.Close.OnClick.Clear();
        d.Close.OnClick.Add(popup.OnCloseButtonClicked);
        d.ShadowButton.OnClick.Clear();
        d.ShadowButton.OnClick.Add(popup.OnCloseButtonClicked);
        return d.Root;
    }

    public static DailyQuestManager BuildDailyQuestPage(SceneObject page, SceneObject popupParent)
    {
        var m = page.AddComponent<DailyQuestManager>();
        m.m_PopupParent = popupParent;
        UiBuild.Sprite("Header", page, "white", UiRoot.ReferenceWidth, 100, 3, HeaderColor, 0, 590, SpriteType.Simple);
        BackButton(page, m.GoBackButtonClicked);
        UiBuild.Label("Title", page, STM.I.Trans("Daily Quest"), 400, 70, 6, 44, UiColor.White, 0, 470);
        // Rows step down by 220 from 300, so the first three lie at 300, 80 and -140, with 30
        // units between plates that are 190 high.
        for (int i = 0; i < DailyQuestInfoList.QuestCount; i++) m.m_DailyQuestObjList.Add(QuestRow(page, i, 300 - i * 220));
        var loading = UiBuild.Label("Loading", page, "…", 200, 80, 40, 60, UiColor.White);
        loading.Owner.SetActive(false);
        m.tempLoadingObj = loading.Owner;
        return m;
    }

    /// <summary>
    /// The normal, locked and resting groups overlap in the middle of the row, so DailyQuestItem
    /// should show one at a time. The plate, box, icon and play button belong to no group, so
    /// switching groups leaves them alone. The normal texts start at -190, where the box ends, and
    /// stop at 110, short of the button's left edge at 155.
    /// </summary>
    private static DailyQuestItem QuestRow(SceneObject page, int index, float y)
    {
        var row = UiBuild.Object("Quest" + index, page, 0, y);
        UiBuild.Sprite("Plate", row, "popup_inner", 660, 190, 4, PlateColor);
        UiBuild.Sprite("Box", row, "box_quest_notyet", 120, 120, 5, UiBuild.Art, -250, 0, SpriteType.Simple);
        UiBuild.Sprite("Icon", row, "icon_quest", 84, 84, 6, UiBuild.Art, -250, 0, SpriteType.Simple);
        var item = row.AddComponent<DailyQuestItem>();
        item.m_NormalObj = UiBuild.Object("Normal", row);
        item.m_StageName = UiBuild.Label("Name", item.m_NormalObj, "", 300, 50, 6, 34, UiBuild.TextColor, -40, 40);
        item.m_Explain = UiBuild.Label("Explain", item.m_NormalObj, "", 300, 40, 6, 26, UiBuild.TextColor, -40, -10);
        UiBuild.Sprite("Hint", item.m_NormalObj, "icon_hint", 44, 44, 6, UiBuild.Art, -110, -56, SpriteType.Simple, UiBuild.ItemAtlas);
        item.m_Count = UiBuild.Label("Reward", item.m_NormalObj, "", 80, 40, 6, 28, UiBuild.TextColor, -60, -56);
        item.m_LockObj = UiBuild.Object("Locked", row);
        UiBuild.Sprite("Lock", item.m_LockObj, "icon_lock", 56, 56, 6, UiBuild.Art, -150, 0, SpriteType.Simple);
        item.m_UnlockText = UiBuild.Label("Condition", item.m_LockObj, "", 300, 50, 6, 28, UiBuild.TextColor, 10, 0);
        item.m_WaitObj = UiBuild.Object("Resting", row);
        item.m_Counter = UiBuild.Label("Counter", item.m_WaitObj, "", 300, 60, 6, 36, UiBuild.TextColor, -20, 0);
        item.m_ButtonObj = UiBuild.Button("Button_Play", row, "btn_green", 150, 100, 7, UiBuild.Art, 230, 0, STM.I.Trans("플레이"), 32);
        return item;
    }
}
