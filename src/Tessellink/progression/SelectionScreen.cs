using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>
/// The layouts of the selection sub-scene's first two pages: the chapter and stage lists and the daily
/// quests, with the chapter purchase popup's template.
/// </summary>
public static class SelectionScreen
{
    private const int MaxChapterPages = 8;
    private const int MaxStagePages = 5;
    private const int TabCount = 4;
    private static readonly UiColor HeaderColor = new(0.10f, 0.14f, 0.30f, 0.55f);
    private static readonly UiColor PlateColor = new(1f, 1f, 1f, 0.92f);
    private static readonly UiColor LockedColor = new(0.55f, 0.58f, 0.66f);
    private static readonly UiColor ClearedColor = new(0.55f, 0.85f, 0.55f);

    public static void RegisterTemplates(World world)
    {
        if (!world.Templates.Has(ChapterBuyPopup.TemplatePath)) world.Templates.Register(ChapterBuyPopup.TemplatePath, BuildBuyPopup);
        if (!world.Templates.Has(MoreGamesTemplates.StripTemplate)) MoreGamesTemplates.Register(world);
    }

    /// <summary>Where the more-games strip of a chapter page and of a stage page sits, under the page's buttons.</summary>
    public const float ChapterStripY = -480, StageStripY = -535;

    /// <summary>Each page carries a strip of our other games, which fills itself once the page is first shown.</summary>
    private static void MoreGamesStrip(SceneObject page, float y)
    {
        var strip = page.World!.Templates.Instantiate(MoreGamesTemplates.StripTemplate, page);
        if (strip == null) return;
        strip.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        strip.SetActive(true);
    }

    private static Button BackButton(SceneObject page, Action click)
    {
        var b = UiBuild.Button("Button_Back", page, "btn_orange", 110, 80, 10, UiBuild.Art, -290, 590, "<", 44);
        b.OnClick.Add(click);
        return b;
    }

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
        var loading = UiBuild.Label("Loading", page, "…", 200, 80, 40, 60, UiColor.White);
        loading.Owner.SetActive(false);
        m.m_loadingObj = loading.Owner;

        // The chapter list: the class tabs, pages of chapter buttons and the page arrows.
        var chapters = UiBuild.Object("ChapterList", page);
        m.m_chapterListObj = chapters;
        var tabs = UiBuild.Object("Tabs", chapters, 0, 380);
        m.m_chapterTabTable = tabs;
        for (int i = 0; i < TabCount; i++) m.m_chapterTabs.Add(Tab(tabs, i, m));
        int perPage = SelectSceneManager.ChapterCount;
        int columns = perPage > 10 ? 4 : 2;
        int rows = (perPage + columns - 1) / columns;
        float cellW = 680f / columns, cellH = Math.Min(150f, 760f / rows);
        for (int p = 0; p < MaxChapterPages; p++)
        {
            var pageObj = UiBuild.Object(p.ToString(System.Globalization.CultureInfo.InvariantCulture), chapters, 0, -40);
            var list = new List<ChapterButton>();
            for (int s = 0; s < perPage; s++)
            {
                float x = (s % columns - (columns - 1) / 2f) * cellW;
                float y = ((rows - 1) / 2f - s / columns) * cellH;
                list.Add(ChapterButtonAt(pageObj, s, x, y, cellW - 16, cellH - 14));
            }
            MoreGamesStrip(pageObj, ChapterStripY);
            m.m_chapterPages.Add(pageObj);
            m.m_chapterButtonList.Add(list);
        }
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
        var dots = UiBuild.Object("PageDots", stages, 0, -470);
        m.m_stagePageDotGrid = dots;
        for (int q = 0; q < MaxStagePages; q++)
        {
            var pageObj = UiBuild.Object(q.ToString(System.Globalization.CultureInfo.InvariantCulture), stages, 0, -20);
            for (int i = 0; i < SelectSceneManager.PageStageCount; i++)
                m.m_stageButtons.Add(StageButtonAt(pageObj, i, (i % 5 - 2) * 132f, (2 - i / 5) * 150f));
            MoreGamesStrip(pageObj, StageStripY);
            m.m_stagePages.Add(pageObj);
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
        b.OnClick.Add(() => m.ChapterTabClicked(index));
        return tab;
    }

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
        c.m_CrownImg = UiBuild.Sprite("Crown", c.m_LockObject, "icon_crown", 40, 40, 8, UiBuild.Art, -50, -32, SpriteType.Simple).Owner;
        c.m_StarImg = UiBuild.Sprite("Gem", c.m_LockObject, "icon_gem", 40, 40, 8, UiBuild.Art, -50, -32, SpriteType.Simple, UiBuild.ItemAtlas).Owner;
        c.m_OpenPriceText = UiBuild.Label("Price", c.m_LockObject, "", 120, 40, 8, 28, UiColor.White, 20, -32);
        return c;
    }

    private static StageButton StageButtonAt(SceneObject page, int slot, float x, float y)
    {
        var b = UiBuild.Button("Stage" + slot, page, "white", 120, 136, 6, new UiColor(1, 1, 1, 0.01f), x, y);
        var s = b.Owner.AddComponent<StageButton>();
        s.m_LockedBackground = UiBuild.Sprite("Locked", b.Owner, "btn_disabled", 116, 116, 6, UiBuild.Art, 0, 8).Owner;
        s.m_NormalBackground = UiBuild.Sprite("Normal", b.Owner, "btn_green", 116, 116, 6, UiBuild.Art, 0, 8).Owner;
        s.m_CleardBackground = UiBuild.Sprite("Cleared", b.Owner, "btn_blue", 116, 116, 6, UiBuild.Art, 0, 8).Owner;
        s.m_StageNumberText = UiBuild.Label("Number", b.Owner, "", 100, 60, 8, 40, UiColor.White, 0, 14);
        s.m_LockImgObj = UiBuild.Sprite("Lock", b.Owner, "icon_lock", 48, 48, 8, UiBuild.Art, 0, 14, SpriteType.Simple).Owner;
        s.m_GiftImgObj = UiBuild.Sprite("Gift", b.Owner, "icon_gift", 60, 60, 8, UiBuild.Art, 0, 14, SpriteType.Simple).Owner;
        s.m_LastStageInfoObj = UiBuild.Object("LastInfo", b.Owner, 0, 40);
        UiBuild.Sprite("Star", s.m_LastStageInfoObj, "icon_star_m", 30, 30, 9, UiBuild.Art, -22, 0, SpriteType.Simple);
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
        for (int i = 0; i < DailyQuestInfoList.QuestCount; i++) m.m_DailyQuestObjList.Add(QuestRow(page, i, 300 - i * 220));
        var loading = UiBuild.Label("Loading", page, "…", 200, 80, 40, 60, UiColor.White);
        loading.Owner.SetActive(false);
        m.tempLoadingObj = loading.Owner;
        return m;
    }

    private static DailyQuestItem QuestRow(SceneObject page, int index, float y)
    {
        var row = UiBuild.Object("Quest" + index, page, 0, y);
        UiBuild.Sprite("Plate", row, "popup_inner", 660, 190, 4, PlateColor);
        UiBuild.Sprite("Box", row, "box_quest_notyet", 120, 120, 5, UiBuild.Art, -250, 0, SpriteType.Simple);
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
