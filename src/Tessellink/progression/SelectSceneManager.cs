using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>
/// The chapter and stage selection page: chapters on pages with a tab each, and the chosen chapter's
/// stages on pages of 25. The selection record keeps the chapter and pages, so a player back from a
/// stage finds the same chapter's list on the page of the next stage to play.
/// </summary>
public sealed class SelectSceneManager : MainSceneManager.SubSceneManagerBase, EventReceiver
{
    public enum SelectStatusType { ChapterSelect = 0, StageSelect = 1 }

    public const int PageStageCount = 25;
    public const float BackgroundFadeSeconds = 0.33f;
    public const string AnswerGotoShop = "ok_상점이동";

    public static int ChapterCount => PlayerInfo.DataVersion != 0 ? 20 : 10;

    public Label m_ClearCountText = null!;
    public SceneObject m_ClearCountTextTable = null!;
    public Label m_selectedChapterText = null!, m_selectedChapterId = null!;
    public SceneObject m_chapterListObj = null!, m_stageListObj = null!;
    public SceneObject m_chapterLeftArrowBtn = null!, m_chapterRightArrowBtn = null!, m_stageLeftArrowBtn = null!, m_stageRightArrowBtn = null!;
    public SceneObject m_chapterTabTable = null!;
    public SceneObject m_stagePageDotGrid = null!;
    public SceneObject m_loadingObj = null!;
    public SceneObject m_popupParent = null!;
    public SceneObject? m_shopPopup;
    public SceneObject? m_gotoRankButton;
    public SelectStatusType m_nowSelectType;
    public BackgroundObj? m_background;
    public Routine? m_changeBGRoutine;
    private MainSceneManager? m_mainSceneManager;

    /// <summary>Chapter pages and stage pages, made by <see cref="SelectionScreen"/>.</summary>
    public readonly List<SceneObject> m_chapterPages = new();
    public readonly List<List<ChapterButton>> m_chapterButtonList = new();
    public readonly List<ChapterTab> m_chapterTabs = new();
    public readonly List<SceneObject> m_stagePages = new();
    public readonly List<StageButton> m_stageButtons = new();
    public readonly List<Sprite> m_pageDots = new();
    /// <summary>The button table of each chapter page and of each stage page.</summary>
    public readonly List<Grid> m_chapterTables = new(), m_stageTables = new();
    public string m_GridBannerTemplate = SelectionScreen.GridBannerTemplate;
    public string m_GridBannerRowTemplate = SelectionScreen.GridBannerRowTemplate;
    public string m_fakeStageBtnTemplate = SelectionScreen.FakeStageButtonTemplate;
    /// <summary>The grid banner of each chapter page, by page index, made on the page's first build.</summary>
    public readonly Dictionary<int, SceneObject> m_chapterBannerList = new();
    /// <summary>The five filler buttons of each stage page's banner row, by page index; the banner hangs under the third.</summary>
    public readonly Dictionary<int, List<SceneObject>> m_stageBannerObjList = new();
    public const int BannerRowLength = 5;

    public override void InitializeManager(MainSceneManager mainScene, Action? initCallback)
    {
        m_mainSceneManager = mainScene;
        m_ClearCountText.Text = PlayerInfo.AllClearCount.ToString(CultureInfo.InvariantCulture) + "/10000";
        m_gotoRankButton?.SetActive(!(Net_ST.I.IsConnect() && STD.I.m_myNick.Length == 0));
        if (SelectSceneInfo.CurrentChapterId == -1 || SelectSceneInfo.CurrentStagePageIndex == -1)
        {
            m_nowSelectType = SelectStatusType.ChapterSelect;
            BuildChapterList();
            ShowList(false);
            ActiveChapterSideArrowButtons();
            initCallback?.Invoke();
        }
        else
        {
            m_nowSelectType = SelectStatusType.StageSelect;
            BuildStageList();
            ShowList(true);
        }
    }

    private void ShowList(bool stages)
    {
        m_stageListObj.SetActive(stages);
        m_chapterListObj.SetActive(!stages);
        m_ClearCountTextTable.SetActive(!stages);
    }

    private static List<int> SortedChapterIds()
    {
        var ids = ChapterList.GetChapterIdList();
        ids.Sort();
        return ids;
    }

    /// <summary>The number of chapter pages: one for every <see cref="ChapterCount"/> chapters.</summary>
    public static int ChapterPageCount => (ChapterList.GetChapterCount() + ChapterCount - 1) / ChapterCount;

    private void BuildChapterList()
    {
        var ids = SortedChapterIds();
        int pages = Math.Min(ChapterPageCount, m_chapterPages.Count);
        for (int p = 0; p < m_chapterPages.Count; p++)
        {
            var buttons = m_chapterButtonList[p];
            for (int s = 0; s < buttons.Count; s++)
            {
                int k = p * ChapterCount + s;
                bool has = p < pages && s < ChapterCount && k < ids.Count;
                buttons[s].Owner.SetActive(has);
                if (has) buttons[s].InitializeChapterButton(ids[k], OnChapterClicked, ids[k]);
            }
            int start = p * ChapterCount;
            bool full = p < pages && start + ChapterCount <= ids.Count;
            PlaceChapterBanner(p, full ? BannerSlot(ids.GetRange(start, ChapterCount)) : -1);
            if (p < m_chapterTabs.Count)
            {
                m_chapterTabs[p].Owner.SetActive(p < pages);
                if (p < pages && p * ChapterCount < ids.Count && ChapterList.GetChapter(ids[p * ChapterCount]) is { } first)
                {
                    string cls = ChapterList.ChapterClassToString(first.ChapterClass);
                    // A tab, once made, keeps its state for the later builds; page changes animate it.
                    bool made = m_chapterTabs[p].m_orignalStr.Length > 0;
                    m_chapterTabs[p].SetText(cls.Length > 6 ? cls[6..] : cls);
                    if (!made) m_chapterTabs[p].SetActive(p == 0, true);
                    else m_chapterTabs[p].SetActive(m_chapterTabs[p].m_isActive, false);
                }
            }
        }
        if (SelectSceneInfo.CurrentChapterPageIndex == -1) SelectSceneInfo.CurrentChapterPageIndex = 0;
        SelectSceneInfo.CurrentChapterPageIndex = Math.Clamp(SelectSceneInfo.CurrentChapterPageIndex, 0, Math.Max(0, pages - 1));
    }

    /// <summary>Where a full chapter page's banner stands: just before its first chapter that is not fully
    /// cleared (a locked one is not), else before its first chapter.</summary>
    public static int BannerSlot(IReadOnlyList<int> pageIds)
    {
        for (int s = 0; s < pageIds.Count; s++)
            if (ChapterList.GetChapter(pageIds[s]) is { } c && PlayerInfo.GetClearCount(c.Id) < c.AllStageCount) return s;
        return 0;
    }

    /// <summary>Puts chapter page <paramref name="p"/>'s banner at child position <paramref name="slot"/> of its
    /// button table, making it the first time; a page that is not full (slot -1) shows none.</summary>
    private void PlaceChapterBanner(int p, int slot)
    {
        if (p >= m_chapterTables.Count) return;
        var table = m_chapterTables[p];
        m_chapterBannerList.TryGetValue(p, out var banner);
        if (slot < 0)
        {
            if (banner.Alive()) banner!.SetActive(false);
            table.Reposition();
            return;
        }
        if (!banner.Alive())
        {
            banner = World.Templates.Instantiate(m_GridBannerTemplate, table.Owner);
            if (banner == null)
            {
                Log.Error("SelectSceneManager: no template '" + m_GridBannerTemplate + "'");
                return;
            }
            m_chapterBannerList[p] = banner;
        }
        banner!.SetActive(true);
        banner.SetSiblingIndex(slot);
        table.Reposition();
    }

    /// <summary>The child position of a stage page's banner row: in front of the row of the next stage to play
    /// (the clear count + 1, counted on the page), so the banner sits just above the stage the player goes on with.</summary>
    public static int BannerRowIndex(int clearCount) => (clearCount + 1) % PageStageCount / BannerRowLength * BannerRowLength;

    /// <summary>Puts stage page <paramref name="q"/>'s banner row of five fillers in front of the row at
    /// <paramref name="index"/>, making it the first time; a page that is not full (index -1) shows none.</summary>
    private void PlaceStageBannerRow(int q, int index)
    {
        if (q >= m_stageTables.Count) return;
        var table = m_stageTables[q];
        if (!m_stageBannerObjList.TryGetValue(q, out var row))
        {
            if (index < 0) return;
            row = new List<SceneObject>();
            for (int i = 0; i < BannerRowLength; i++)
            {
                var filler = World.Templates.Instantiate(m_fakeStageBtnTemplate, table.Owner);
                if (filler == null)
                {
                    Log.Error("SelectSceneManager: no template '" + m_fakeStageBtnTemplate + "'");
                    return;
                }
                filler.SetActive(true);
                row.Add(filler);
            }
            World.Templates.Instantiate(m_GridBannerRowTemplate, row[BannerRowLength / 2])?.SetActive(true);
            m_stageBannerObjList[q] = row;
        }
        // Taken out of the page's table and put back in front of the row, in their order.
        foreach (var filler in row) filler.SetParent(m_stagePages[q]);
        for (int i = 0; i < row.Count; i++)
        {
            row[i].SetParent(table.Owner);
            row[i].SetSiblingIndex(Math.Max(0, index) + i);
            row[i].SetActive(index >= 0);
        }
        table.Reposition();
    }

    /// <summary>The grid banner shown in the banner row of stage page <paramref name="q"/>, if it has one.</summary>
    public SceneObject? StageBanner(int q) =>
        m_stageBannerObjList.TryGetValue(q, out var row) ? row[BannerRowLength / 2].Children.FirstOrDefault(c => c.IsAlive) : null;

    public void OnChapterClicked(ChapterButton btn)
    {
        var chapter = ChapterList.GetChapter(btn.m_Index);
        if (chapter == null) return;
        if (chapter.IsChapterOpen)
        {
            SelectSceneInfo.CurrentChapterId = chapter.Id;
            GameInfo.CurrentChapter = chapter;
            m_nowSelectType = SelectStatusType.StageSelect;
            var (first, after) = ChapterButton.SplitName(chapter.ChapterName);
            m_selectedChapterText.Text = STM.I.Trans(first);
            m_selectedChapterId.Text = after;
            BuildStageList();
            ShowList(true);
            return;
        }
        if (chapter.OpenType != 2) return;
        ChapterBuyPopup.OpenChapterBuyPopup(m_popupParent, chapter.ChapterName, chapter.OpenPrice, buy => BuyAnswer(btn, chapter, buy));
    }

    private void BuyAnswer(ChapterButton btn, ChapterList.Chapter chapter, bool buy)
    {
        if (!buy) return;
        int balance = Net_ST.I.INVEN_GEM;
        if (balance < chapter.OpenPrice)
        {
            STM.I.PopupYesNo(this, m_popupParent, STM.I.Trans("별 부족"), STM.I.Trans("상점으로 이동하시겠습니까?"), nameof(CallBack), AnswerGotoShop, null, null);
            return;
        }
        m_loadingObj.SetActive(true);
        PlayerInfo.SetClearCount(chapter.Id, 0);
        var save = new Dictionary<string, string>
        {
            ["gem"] = (balance - chapter.OpenPrice).ToString(CultureInfo.InvariantCulture),
            ["chapter_info"] = PlayerInfo.ToJsonString(),
        };
        StartRoutine(Net_ST.I.OFF_Save(save, () => STM.I.PopupOk(this, m_popupParent, STM.I.Trans("패키지 구매"), STM.I.Trans("성공"), null, null), false));
        btn.UpdateButton(chapter.Id);
        m_loadingObj.SetActive(false);
    }

    /// <summary>The stage page a chapter opens on: the page of the next stage, the last page once all are cleared.</summary>
    public static int OpeningStagePage(int clearCount, int stageCount)
    {
        int pages = Math.Max(1, (stageCount + PageStageCount - 1) / PageStageCount);
        return Math.Clamp(clearCount / PageStageCount, 0, pages - 1);
    }

    public static StageButton.StageOpenState OpenStateOf(int j, int k) =>
        j < k ? StageButton.StageOpenState.Cleard : j == k ? StageButton.StageOpenState.Normal : StageButton.StageOpenState.Locked;

    public static StageButton.StageType TypeOf(int j, int stageCount) =>
        j + 1 >= stageCount ? StageButton.StageType.Final : (j + 1) % PageStageCount == 0 ? StageButton.StageType.Gift : StageButton.StageType.Normal;

    private void BuildStageList()
    {
        var chapter = ChapterList.GetChapter(SelectSceneInfo.CurrentChapterId);
        if (chapter == null) return;
        GameInfo.CurrentChapter = chapter;
        var (first, after) = ChapterButton.SplitName(chapter.ChapterName);
        m_selectedChapterText.Text = STM.I.Trans(first);
        m_selectedChapterId.Text = after;
        int k = PlayerInfo.GetClearCount(chapter.Id);
        int total = Math.Min(chapter.AllStageCount, m_stageButtons.Count);
        for (int j = 0; j < m_stageButtons.Count; j++)
        {
            var b = m_stageButtons[j];
            b.Owner.SetActive(j < total);
            if (j >= total) continue;
            var type = TypeOf(j, total);
            b.InitializeStageButton(chapter.Id, j + 1, OpenStateOf(j, k), type, OnStageClicked, j);
            if (type == StageButton.StageType.Final) b.SetStageRewardText(chapter.ChapterClearReward);
        }
        int pages = (total + PageStageCount - 1) / PageStageCount;
        for (int q = 0; q < m_pageDots.Count; q++) m_pageDots[q].Owner.SetActive(q < pages);
        // The build ends within the frame, so the banners never show half laid out and stay up (hiding
        // them for it would end their list checks).
        for (int q = 0; q < m_stageTables.Count; q++) PlaceStageBannerRow(q, (q + 1) * PageStageCount <= total ? BannerRowIndex(k) : -1);
        SelectSceneInfo.CurrentStagePageIndex = OpeningStagePage(k, total);
        ShowStagePage();
    }

    public void OnStageClicked(int index)
    {
        var chapter = GameInfo.CurrentChapter;
        if (chapter == null || PlayerInfo.GetClearCount(chapter.Id) < index) return;
        m_loadingObj.SetActive(true);
        GameInfo.CurrentPlayGameType = GameInfo.GamePlayType.NormalGame;
        GameInfo.CurrentStageNum = index + 1;
        GameInfo.CurrentBaseData = chapter.GetMapData(index);
        SceneController.GetInstance()?.SwitchSceneWithEyeCatch(m_popupParent, SceneController.SceneList.InGame, () => m_loadingObj.SetActive(false));
    }

    private int StagePageCount => m_pageDots.Count(d => d.Owner.ActiveSelf);

    private void ShowStagePage()
    {
        int c = SelectSceneInfo.CurrentStagePageIndex;
        for (int q = 0; q < m_stagePages.Count; q++) m_stagePages[q].SetActive(q == c);
        m_stageLeftArrowBtn.SetActive(c > 0);
        m_stageRightArrowBtn.SetActive(c < StagePageCount - 1);
        for (int q = 0; q < m_pageDots.Count; q++) m_pageDots[q].Color = ChapterButton.ToColor(q == c ? GlobalDefine.PageDot_Active : GlobalDefine.PageDot_Deactive);
    }

    /// <summary>Arrows, buttons, clear count, tabs and background of the current chapter page.</summary>
    public void ActiveChapterSideArrowButtons()
    {
        int c = SelectSceneInfo.CurrentChapterPageIndex;
        int pages = Math.Min(ChapterPageCount, m_chapterPages.Count);
        m_chapterLeftArrowBtn.SetActive(c > 0);
        m_chapterRightArrowBtn.SetActive(c < pages - 1);
        for (int p = 0; p < m_chapterPages.Count; p++) m_chapterPages[p].SetActive(p == c);
        if (c >= 0 && c < m_chapterButtonList.Count)
            foreach (var b in m_chapterButtonList[c])
                if (b.Owner.ActiveSelf)
                {
                    b.UpdateButton(b.m_Index);
                    b.RefreshString();
                }
        SetClearCountText(c);
        ChangeBackGround(BackgroundIndexOfPage(c));
        for (int i = 0; i < m_chapterTabs.Count; i++) m_chapterTabs[i].ChangeActive(i == c, i == m_chapterTabs.Count - 1);
    }

    /// <summary>Cleared over total stages of a chapter class; the whole game for -1.</summary>
    public void SetClearCountText(int c)
    {
        if (c == -1)
        {
            m_ClearCountText.Text = PlayerInfo.AllClearCount.ToString(CultureInfo.InvariantCulture) + "/10000";
            return;
        }
        if (c < 0 || c > 3)
        {
            m_ClearCountText.Text = "0/0";
            return;
        }
        int cleared = 0, total = 0;
        foreach (var ch in ChapterList.GetChapterByClassType((ChapterClassType)c))
        {
            cleared += Math.Max(0, PlayerInfo.GetClearCount(ch.Id));
            total += ch.AllStageCount;
        }
        m_ClearCountText.Text = cleared.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The background of a chapter page, or of a chapter's stage list: its class's picture, always
    /// one of the four, so the last chapter of a class keeps its class's picture.</summary>
    public static int BackgroundIndexOfPage(int page) => Math.Clamp(page, 0, BackgroundColorLoop.BackgroundCount - 1);

    public static int BackgroundIndexOfChapter(int chapterId) =>
        BackgroundIndexOfPage(SortedChapterIds().IndexOf(chapterId) is var i and >= 0 ? i / ChapterCount : 0);

    private void ChangeBackGround(int n)
    {
        if (m_changeBGRoutine != null) StopRoutine(m_changeBGRoutine);
        m_changeBGRoutine = StartRoutine(ChangeBackGroundRoutine(n));
    }

    private IEnumerator ChangeBackGroundRoutine(int n)
    {
        int last = BackgroundColorLoop.m_BackgroundIndex;
        BackgroundColorLoop.m_BackgroundIndex = n;
        float t = 0;
        while (t < BackgroundFadeSeconds && m_background != null)
        {
            m_background.ChangeValueBackground(last, n, t / BackgroundFadeSeconds);
            yield return null;
            t += Time.DeltaTime;
        }
        m_background?.SetBackground(n);
        m_changeBGRoutine = null;
    }

    protected override void Update()
    {
        if (SelectSceneInfo.CurrentSelectType != SelectSceneInfo.SelectType.SelectChapterStage) return;
        if (m_nowSelectType == SelectStatusType.StageSelect && m_changeBGRoutine == null)
            m_background?.SetBackground(BackgroundIndexOfChapter(SelectSceneInfo.CurrentChapterId));
    }

    public void LeftArrowClicked() => ArrowClicked(true);

    public void RightArrowClicked() => ArrowClicked(false);

    public void ArrowClicked(bool isLeft)
    {
        int step = isLeft ? -1 : 1;
        if (m_nowSelectType == SelectStatusType.ChapterSelect)
        {
            int pages = Math.Min(ChapterPageCount, m_chapterPages.Count);
            SelectSceneInfo.CurrentChapterPageIndex = Math.Clamp(SelectSceneInfo.CurrentChapterPageIndex + step, 0, Math.Max(0, pages - 1));
            ActiveChapterSideArrowButtons();
        }
        else
        {
            SelectSceneInfo.CurrentStagePageIndex = Math.Clamp(SelectSceneInfo.CurrentStagePageIndex + step, 0, Math.Max(0, StagePageCount - 1));
            ShowStagePage();
        }
    }

    public void ChapterTabClicked(int index) => SetCenterOn(true, index);

    public void SetCenterOn(bool isSetChapter, int index)
    {
        if (isSetChapter)
        {
            if (index != -1) SelectSceneInfo.CurrentChapterPageIndex = index;
            ActiveChapterSideArrowButtons();
        }
        else
        {
            if (index != -1) SelectSceneInfo.CurrentStagePageIndex = index;
            ShowStagePage();
        }
    }

    public void GoToRankGame()
    {
        SelectSceneInfo.CurrentChapterPageIndex = -1;
        SelectSceneInfo.CurrentChapterId = -1;
        SelectSceneInfo.CurrentStagePageIndex = -1;
        SelectSceneInfo.CurrentSelectType = SelectSceneInfo.SelectType.Ranking;
        SceneController.GetInstance()?.SwitchSceneWithEyeCatch(m_popupParent, SceneController.SceneList.Selection);
    }

    public void StopLoading() => m_loadingObj.SetActive(false);

    public override void GoBackButtonClicked()
    {
        if (m_nowSelectType == SelectStatusType.StageSelect)
        {
            SelectSceneInfo.CurrentChapterId = -1;
            BuildChapterList();
            m_nowSelectType = SelectStatusType.ChapterSelect;
            ShowList(false);
            ActiveChapterSideArrowButtons();
            return;
        }
        m_mainSceneManager?.GotoMainPage();
    }

    public override void OpenStarShop() => m_mainSceneManager?.OpenShopPopup();

    public override bool OnBackKey()
    {
        if (!m_popupParent.Children.Any(c => c.IsAlive)) GoBackButtonClicked();
        return true;
    }

    public void CallBack(string text)
    {
        Log.Info("CallBack: " + text);
        if (PopupAnswer.ActionOf(text) == AnswerGotoShop) Make_Popup(m_shopPopup);
    }

    public SceneObject? Make_Popup(SceneObject? template)
    {
        if (!template.Alive()) return null;
        var o = World.Instantiate(template!, m_popupParent);
        o.SetActive(true);
        o.LocalScale = m_popupParent.LocalScale;
        return o;
    }

    public void Event(int msgType, MSG_paser? msg) { }
}
