using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Puzzle;

/// <summary>
/// The controller of the in-game sub-scene: generates the stage of <see cref="GameInfo"/>, builds the
/// board from pooled controllers and cells, sets up the screen and runs the countdown. The play itself
/// (drag, drop, clear, leaving) and the aids (hints, shop, return-all) are in the other parts of the class.
/// </summary>
public partial class GameManager : Component, EventReceiver, SceneController.ISceneHandler
{
    // Tray width above 10 columns shrinks by one rate for the whole excess: 0.06 up to 4 extra, else 0.035.
    private const int TrayFreeColumns = 10;
    private const int TrayFreeRows = 5;
    private const float TrayNarrowRate = 0.06f, TrayWideRate = 0.035f, TrayRowRate = 0.15f;
    private const int TrayNarrowExcess = 4;
    // Below this the row rule would shrink the tray to nothing; the tray then fits its area instead.
    private const float TrayMinRuleScale = 0.25f;
    /// <summary>The area of the screen kept for the tray, in reference units.</summary>
    public static readonly Vector2 TrayArea = new(680, 300);
    private const float TimerBarBase = 55f, TimerBarSpan = 195f;
    private const float TickSpacing = 98.75f, TickStartX = -82.5f, TickY = -45f;

    // The current session's countdown, lift of a picked piece and count of games played.
    private sealed class State
    {
        public Vector2 CorrectionValue = new(0, 100);
        public float NowTime;
        public int GamesPlayed = -1;
    }

    private static State S => GameSession.Current.Of<State>();

    /// <summary>How far a picked-up piece is lifted from the pointer.</summary>
    public static Vector2 m_correctionValue { get => S.CorrectionValue; set => S.CorrectionValue = value; }

    /// <summary>-1 until the in-game screen first opens in the run, then the games played since; the lobby
    /// tells a return from a game from its first opening by it (<c>SceneMain.m_GamePlayed</c>).</summary>
    public static int GamesPlayed { get => S.GamesPlayed; set => S.GamesPlayed = value; }

    private static float m_nowTime { get => S.NowTime; set => S.NowTime = value; }

    /// <summary>Seconds left on the countdown, read by the clear popup.</summary>
    public static float NowTime => m_nowTime;

    /// <summary>Sets the time left as a finished countdown leaves it, for tests of the clear.</summary>
    internal static void SetNowTimeForTest(float seconds) => m_nowTime = seconds;

    public MapCreator m_mapCreator = new();
    public SceneObject m_MapControllerParent = null!;
    public SceneObject m_PieceListParent = null!;
    public List<SceneObject> m_pieceOrignalParent = [];
    public SceneObject m_PieceFieldParent = null!;
    public SceneObject m_MovingPieceControllParent = null!;
    public SceneObject m_MovedPieceControllParent = null!;
    public SceneObject m_HintControllParent = null!;
    public SceneObject m_PieceBlockTemplate = null!, m_MapBlockTemplate = null!, m_FieldBlockTemplate = null!, m_HintBlockTemplate = null!;
    public SceneObject m_BlockControllerTemplate = null!;
    public Label? m_MapNameObject, m_MapIdObject;
    public SceneObject? m_HintButton;
    public Label? m_HintLabel;
    public SceneObject? m_StarObject;
    public Label? m_StarLabel;
    public SceneObject? m_TimerObject;
    public SceneObject? m_TimerTickParent;
    public SceneObject? m_TimerTickObj;
    public Widget? m_GaugeObj;
    public SceneObject m_PopupParent = null!;
    public SceneObject? m_SettingPopupTemplate, m_BonusPopupTemplate;
    public SceneObject? GameClearAni;
    public SceneObject? LoadingObjectTemp;
    public SceneObject? GameClearPopupTempObject;
    public SceneObject? m_PopupShop;
    public SceneObject? m_ItemFlyDest;
    public BlockController? m_mapController;
    public SceneObjectPool? m_hintControllerPool, m_pieceControllerPool, m_fieldPieceControllerPool;
    public Vector2 m_lastMousePosition;
    public int m_movePieceId = -1;
    public bool m_isCanMoveNearMapBlock;
    public BlockObject_Map? m_lastNearMapBlock;
    public float m_mapScale = 1;
    public List<(int Id, BlockColor.BlockColorEnum Color)> m_hintList = [];
    public bool m_isMapLoading;
    public bool m_canTouchBlock = true;
    public bool m_alreadyShownGameEndCheck;
    public bool m_isStopped;
    public bool m_ad_playing;
    public Routine? m_TimerRoutine;
    public bool checkUseHinting;

    private readonly BoardLattice _board = new();
    private readonly List<BlockController> _pieces = [];
    private readonly List<BlockController> _trayPieces = [];
    // While the map loads, an error of this run's game brings up the error popup.
    private IDisposable? _logSinkSubscription;
    private ScriptPopupEyeCatch? _eyeCatch;
    private int _shownHint = int.MinValue, _shownGem = int.MinValue;

    /// <summary>What lies under a point of the board.</summary>
    public BoardLattice Board => _board;

    /// <summary>The piece controllers in piece order (the pool's first <see cref="StageInfo.PieceCount"/>).</summary>
    public IReadOnlyList<BlockController> Pieces => _pieces;

    public IReadOnlyList<BlockController> TrayPieces => _trayPieces;

    /// <summary>The last tray scale and its log, for the screen and for tests.</summary>
    public float TrayScale { get; private set; } = 1;

    public void Event(int msgType, MSG_paser? msg)
    {
    }

    /// <summary>Entry of the sub-scene.</summary>
    public void SceneInit()
    {
        // The lobby tells a return from a game from its first opening by this.
        if (GamesPlayed < 0) GamesPlayed = 0;
        GameClearPopupTempObject?.SetActive(false);
        GameClearAni?.SetActive(false);
        StartRoutine(CreateMap(true));
        m_isStopped = false;
    }

    public IEnumerator CreateMap(bool showEyeCatch)
    {
        m_isMapLoading = true;
        _eyeCatch = null;
        if (showEyeCatch && World.Templates.Has(STM.TemplatePopupEyeCatch))
        {
            _eyeCatch = STM.I.PopupEyecatch(m_PopupParent, false, (Action?)null)?.GetComponent<ScriptPopupEyeCatch>();
            _eyeCatch?.SetPause(true);
        }
        var baseData = GameInfo.CurrentBaseData ?? throw new InvalidOperationException("No stage was chosen to play.");
        var chapter = baseData.ParentChapter;
        int stageNum = GameInfo.CurrentStageNum;
        StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string>
        {
            ["cs_msg"] = "mp:" + Decimal(chapter.Id) + "/" + chapter.ChapterClass.ToString() + "/" + Decimal(stageNum),
        }, null, false));
        int target = GeneratedStageOf(chapter.Id, stageNum);
        StageInfo? stage = null;
        yield return StartRoutine(m_mapCreator.CreateSingleMap(chapter, target, s => stage = s));
        if (stage == null) throw new InvalidDataException($"The stage {stageNum} of {chapter} was not generated.");
        if (target != stageNum) stage.StageName = stage.StageName.Replace("- " + Decimal(target), "- " + Decimal(stageNum), StringComparison.Ordinal);
        GameInfo.CurrentMapData = stage;
        if (_eyeCatch.Alive()) _eyeCatch!.SetPause(false);
        InitializeGameManager();
        InitializeUI();
        GlobalInputManager.BackKeyEvent = OnBackKeyClicked;
        GlobalInputManager.AppResumeEvent = OnAppPause;
        m_isMapLoading = false;
    }

    /// <summary>The stage number whose board is played for a chosen stage: chapter 1 swaps stages 2 and 17.</summary>
    public static int GeneratedStageOf(int chapterId, int stageNum)
    {
        if (chapterId != 1) return stageNum;
        return stageNum switch { 17 => 2, 2 => 17, _ => stageNum };
    }

    public void InitializeGameManager()
    {
        var s = GameInfo.CurrentMapData ?? throw new InvalidOperationException("No stage to build.");
        GlobalInputManager.AppPauseCheck = true;
        m_movePieceId = -1;

        if (m_mapController == null)
            m_mapController = World.Instantiate(m_BlockControllerTemplate, m_MapControllerParent).GetComponent<BlockController>()!;
        m_mapController.Owner.SetActive(true);
        m_mapController.ResetMapAlpha();
        m_mapController.InitializeController(0, GlobalDefine.MapTag, m_MapBlockTemplate, null)
            .SetGameManager(this).SetColor((int)BlockColor.BlockColorEnum.None).SetMoveEnable(false);
        foreach (var (cell, value) in s.MapInfo)
            m_mapController.CreateBlockAtPosition(cell.X, cell.Y, value == StageInfo.BlockingCell ? StageInfo.BlockingCell : 0, -1);

        m_pieceControllerPool = PreparePool(m_pieceControllerPool, m_PieceListParent);
        _pieces.Clear();
        int i = 0;
        foreach (var (id, offsets) in s.PieceInfo)
        {
            var piece = m_pieceControllerPool.GetDirectComponent<BlockController>(i)!;
            piece.InitializeController(i, GlobalDefine.BlockTag, m_PieceBlockTemplate, null)
                .SetGameManager(this).SetColor((int)ColorOf(s, id));
            piece.Owner.SetParent(m_PieceListParent);
            piece.Owner.SetActive(true);
            piece.m_isTouched = false;
            foreach (var o in offsets) piece.CreateBlockAtPosition(o.X, o.Y, 0, -1);
            _pieces.Add(piece);
            i++;
        }

        m_mapController.MakeCentering();
        m_pieceOrignalParent.Clear();
        for (int k = 0; k < s.PieceCount && k < _pieces.Count; k++)
        {
            m_pieceOrignalParent.Add(_pieces[k].Owner.Parent!);
            _pieces[k].MakeCentering();
            _pieces[k].SetMoveEnable(true).SetBlockEnable(true);
        }
        foreach (var piece in _pieces) piece.Owner.SetActive(false);

        m_fieldPieceControllerPool = PreparePool(m_fieldPieceControllerPool, m_PieceFieldParent);
        _trayPieces.Clear();
        var trayIndex = new Dictionary<int, int>();
        i = 0;
        foreach (var id in s.PieceInfo.Keys)
        {
            var tray = m_fieldPieceControllerPool.GetDirectComponent<BlockController>(i)!;
            tray.InitializeController(i, GlobalDefine.FieldBlockTag, m_FieldBlockTemplate, null)
                .SetGameManager(this).SetColor((int)ColorOf(s, id));
            tray.Owner.SetActive(true);
            _trayPieces.Add(tray);
            trayIndex[id] = i;
            i++;
        }
        int w = s.PieceMapWidth, h = s.PieceMapHeight;
        var xs = new List<int>();
        var ys = new List<int>();
        for (int r = 0; r < h; r++)
        {
            for (int c = 0; c < w; c++)
            {
                int v = s.PieceMapInfo![c, r];
                if (v == -1 || v == 0 || !trayIndex.TryGetValue(v, out int index)) continue;
                int x = c - w / 2, y = r - h / 2;
                _trayPieces[index].CreateBlockAtPosition(x, y, 0, -1);
                xs.Add(x);
                ys.Add(y);
            }
        }
        // Cells come back from the pool: no tray piece keeps the hint mark of an earlier stage.
        for (int k = 0; k < s.PieceCount && k < _trayPieces.Count; k++) _trayPieces[k].SetMoveEnable(true).SetBlockEnable(true).SetOutLineShow(false);

        int tw = GetSizeOfBlocks(xs), th = GetSizeOfBlocks(ys);
        Log.Info("[Bottom Field Blocks] Width : " + Decimal(tw) + " / Height : " + Decimal(th));
        TrayScale = TrayScaleOf(tw, th);
        // A zero depth scale would make the tray's transform singular and its cells untouchable.
        m_PieceFieldParent.LocalScale = new Vector3(TrayScale, TrayScale, 1);
        Log.Info("[Bottom Field Blocks] Set Scale Blocks " + (TrayScale * 100).ToString(CultureInfo.InvariantCulture) + "%");

        m_hintControllerPool = PreparePool(m_hintControllerPool, m_HintControllParent);
        m_hintList.Clear();
        foreach (var id in s.PieceInfo.Keys)
        {
            // A hint on the decoy would show nothing for a paid hint; it is left out.
            if (id == StageInfo.DecoyPieceId) continue;
            m_hintList.Add((id, ColorOf(s, id)));
        }

        for (int k = 0; k < m_pieceControllerPool.Count(); k++)
        {
            var piece = m_pieceControllerPool.GetDirectComponent<BlockController>(k)!;
            piece.SetMoveEnable(true);
            piece.MakeBlockUnPop();
        }

        m_mapScale = MapScaleOf(s);
        m_MapControllerParent.LocalScale = new Vector3(m_mapScale, m_mapScale, m_MapControllerParent.LocalScale.Z);
        m_HintControllParent.LocalScale = new Vector3(m_mapScale, m_mapScale, m_MapControllerParent.LocalScale.Z);
        _board.Rebuild(m_mapController, () => _pieces);

        GC.Collect();
        m_canTouchBlock = true;
        m_alreadyShownGameEndCheck = false;
    }

    /// <summary>
    /// The tray scale for a tray of <paramref name="w"/> distinct columns and <paramref name="h"/> rows;
    /// where the row rule falls below a quarter, the tray takes the largest scale at which it fits its area.
    /// </summary>
    public static float TrayScaleOf(int w, int h)
    {
        float width = 1;
        if (w > TrayFreeColumns)
        {
            int excess = w - TrayFreeColumns;
            width = 1 - excess * (excess <= TrayNarrowExcess ? TrayNarrowRate : TrayWideRate);
        }
        float height = h <= TrayFreeRows ? 1 : 1 - (h - TrayFreeRows) * TrayRowRate;
        float scale = MathF.Min(width, height);
        if (scale < TrayMinRuleScale)
            scale = MathF.Min(TrayArea.X / (Math.Max(w, 1) * GlobalDefine.FieldBlockSize), TrayArea.Y / (Math.Max(h, 1) * GlobalDefine.FieldBlockSize));
        return scale;
    }

    /// <summary>The map scale: slightly larger for a larger map (0.925 at 5 cells, 1 at 21).</summary>
    public static float MapScaleOf(StageInfo s)
    {
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        foreach (var (cell, value) in s.MapInfo)
        {
            if (value <= 0) continue;
            minX = Math.Min(minX, cell.X); maxX = Math.Max(maxX, cell.X);
            minY = Math.Min(minY, cell.Y); maxY = Math.Max(maxY, cell.Y);
        }
        if (minX == int.MaxValue) return 1;
        int e = Math.Max(maxX - minX + 1, maxY - minY + 1);
        float r = 1 + (e - 5) * -0.0625f;
        return 1 + r * -0.5f * 0.14999998f;
    }

    public static int GetSizeOfBlocks(List<int> values) => values.Distinct().Count();

    private SceneObjectPool PreparePool(SceneObjectPool? pool, SceneObject parent)
    {
        if (pool == null)
        {
            pool = new SceneObjectPool();
            pool.Initialize(m_BlockControllerTemplate, parent);
        }
        else pool.DisableAllObjects();
        return pool;
    }

    private static BlockColor.BlockColorEnum ColorOf(StageInfo s, int id) =>
        s.BlockColors.TryGetValue(id, out var c) ? c : BlockColor.BlockColorEnum.Color_01;

    public void InitializeUI()
    {
        var s = GameInfo.CurrentMapData!;
        switch (GameInfo.CurrentPlayGameType)
        {
            case GameInfo.GamePlayType.NormalGame:
            {
                int blank = s.StageName.IndexOf(' ');
                string name = blank < 0 ? s.StageName : s.StageName[..blank];
                SetTitle(STM.I.Trans(name), blank < 0 ? null : s.StageName[(blank + 1)..]);
                break;
            }
            case GameInfo.GamePlayType.DailyQuest:
                SetTitle(STM.I.Trans("Daily Quest"), null);
                break;
            case GameInfo.GamePlayType.Ranking:
                if (Net_ST.I.IsConnect()) SetTitle(STM.I.Trans("Score"), " - " + Decimal(PlayerInfo.RankingScore));
                else SetTitle(STM.I.Trans("Offline Score"), " : + " + Decimal(PlayerInfo.OfflineRankScore));
                break;
        }
        m_HintButton?.SetActive(m_hintList.Count > 0);
        bool timed = GameInfo.CurrentPlayGameType is GameInfo.GamePlayType.NormalGame or GameInfo.GamePlayType.Ranking;
        m_TimerObject?.SetActive(timed);
        m_StarObject?.SetActive(!timed);
        if (timed)
        {
            StopRoutine(m_TimerRoutine);
            m_TimerRoutine = null;
            if (GameInfo.CurrentPlayGameType == GameInfo.GamePlayType.NormalGame
                && GameInfo.CurrentBaseData is { } data
                && StageTimerDataList.GetTimerData(ChapterList.ChapterClassToString(data.ParentChapter.ChapterClass)) is { } row)
                m_TimerRoutine = StartRoutine(SetTimer(row.MaxTime, row.TimeCount, null, false));
            else if (GameInfo.CurrentPlayGameType == GameInfo.GamePlayType.Ranking)
            {
                var rungs = RankGameStageSelectInfoList.InfoList;
                if (GameInfo.RankMapIndex >= 0 && GameInfo.RankMapIndex < rungs.Count)
                {
                    var rung = rungs[GameInfo.RankMapIndex];
                    m_TimerRoutine = StartRoutine(SetTimer(rung.MaxTime, rung.TimeCount, rung.TimeReward, true));
                }
                else Log.Error("No ranking rung " + Decimal(GameInfo.RankMapIndex) + " for the countdown; the ladder has " + Decimal(rungs.Count) + ".");
            }
        }
        LoadingObjectTemp?.SetActive(false);
    }

    public void SetTitle(string name, string? id)
    {
        if (m_MapIdObject != null)
        {
            m_MapIdObject.Text = " ";
            if (id != null)
            {
                m_MapIdObject.Owner.SetActive(true);
                m_MapIdObject.Text = id;
            }
        }
        if (m_MapNameObject != null) m_MapNameObject.Text = name;
    }

    public IEnumerator SetTimer(float startTime, List<int> points, List<int>? scores, bool isTextType)
    {
        int n = points.Count;
        if (m_TimerTickParent != null)
        {
            foreach (var child in m_TimerTickParent.Children) child.SetActive(false);
            for (int k = 0; k < n; k++)
            {
                var mark = k < m_TimerTickParent.Children.Count ? m_TimerTickParent.Children[k]
                    : m_TimerTickObj != null ? World.Instantiate(m_TimerTickObj, m_TimerTickParent) : null;
                var tick = mark?.GetComponent<ClockTickObj>();
                if (tick == null) continue;
                tick.Init(isTextType, new Vector3(TickSpacing * k + TickStartX, TickY, 0), k == n - 1);
                if (isTextType && scores != null && k < scores.Count) tick.SetText("+" + Decimal(scores[k]));
            }
        }
        m_nowTime = startTime;
        m_isStopped = false;
        yield return null;
        if (m_GaugeObj != null) m_GaugeObj.Width = TimerBarBase + TimerBarSpan;
        int g = n - 1;
        while (m_nowTime > 0)
        {
            if (!m_isStopped)
            {
                m_nowTime -= Time.DeltaTime;
                if (g > 0 && m_nowTime <= points[g - 1])
                {
                    Tick(g)?.SetEnable(false);
                    g--;
                    Tick(g)?.SetEnable(true);
                }
                if (m_nowTime < 0) yield break;
                if (m_GaugeObj != null) m_GaugeObj.Width = (int)(TimerBarBase + TimerBarSpan * m_nowTime / startTime);
            }
            yield return null;
        }
    }

    private ClockTickObj? Tick(int index) =>
        m_TimerTickParent != null && index >= 0 && index < m_TimerTickParent.Children.Count
            ? m_TimerTickParent.Children[index].GetComponent<ClockTickObj>() : null;

    /// <summary>Objects of the popup layer's own, before any popup: one hidden base object.</summary>
    public const int PopupLayerOwnChildren = 1;

    /// <summary>The popup layer holds a popup: more objects than its own, or its first one is shown.</summary>
    public bool PopupOpenState() =>
        m_PopupParent.Children.Count > PopupLayerOwnChildren || (m_PopupParent.Children.Count > 0 && m_PopupParent.Children[0].ActiveSelf);

    protected override void Start()
    {
        // Only this game's own errors: other runs of the process log through the same log.
        _logSinkSubscription = Log.AddRunSink(entry =>
        {
            if (entry.Level != LogLevel.Error || !m_isMapLoading || !entry.Text.Contains("Exception", StringComparison.Ordinal)) return;
            ApplicationObject.ExecuteOnMainThread(() =>
            {
                if (_eyeCatch.Alive()) _eyeCatch!.Owner.Destroy();
                InGameServices.PopupOk(m_PopupParent, STM.I.Trans("오류"), STM.I.Trans("게임 초기화면으로 이동합니다."), World.Quit);
            });
        });
    }

    // The in-game screen is switched off when the player leaves the stage. Its board goes with it, so the
    // lobby and the lists hold no cells or pieces however large the last board was; the next stage builds its own.
    protected override void OnDisable() => ReleaseBoard();

    private void ReleaseBoard()
    {
        m_movePieceId = -1;
        m_canTouchBlock = false;
        _board.Clear();
        _pieces.Clear();
        _trayPieces.Clear();
        m_pieceOrignalParent.Clear();
        m_pieceControllerPool?.Clear();
        m_fieldPieceControllerPool?.Clear();
        m_hintControllerPool?.Clear();
        if (m_mapController.Alive()) m_mapController!.ReleaseBlocks();
    }

    protected override void OnDestroy()
    {
        _logSinkSubscription?.Dispose();
        _logSinkSubscription = null;
    }

    protected override void Update()
    {
        if (m_movePieceId != -1) MoveChecker();
        ShowCount(m_StarLabel, Net_ST.I.INVEN_GEM, ref _shownGem);
        ShowCount(m_HintLabel, Net_ST.I.INVEN_HINT, ref _shownHint);
        m_isStopped = m_ad_playing || PopupOpenState();
    }

    // Labels change only when the count does, so an idle frame makes no text.
    private static void ShowCount(Label? label, int value, ref int shown)
    {
        if (label == null || shown == value) return;
        shown = value;
        label.Text = Decimal(value);
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
