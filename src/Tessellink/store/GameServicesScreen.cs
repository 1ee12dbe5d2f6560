/*
 * Builds a modal list screen from code, on a StandInLayer of its own. OpenAchievements and
 * OpenLeaderboard follow the same order: Open creates the layer and frame, the row methods fill
 * the list, and Finish adds the empty text if needed and lays the rows out. Rows are a snapshot of
 * the data passed in, so later progress or scores show only on a newly opened screen. The close
 * button, the back key and DesktopGameServices all end in Close, which closes the layer.
 */
using System.Globalization;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Shell;

namespace Tessellink.Store;

/// <summary>
/// The desktop game services' own screens in the game window: the player's achievements (name, progress,
/// unlocked) or a leaderboard's scores, best first, as a scrolling list in a frame. The close button and
/// the back key take it down. It stands in front of every game popup.
/// </summary>
public sealed class GameServicesScreen : Component
{
    public const string ObjectName = "GameServicesScreen";
    public const string AchievementsTitle = "Achievements";
    public const string LeaderboardTitle = "Leaderboard";
    public const string NoAchievementsText = "No achievements";
    public const string NoScoresText = "No scores yet";
    public const string UnlockedText = "Unlocked";
    public const double FullPercent = 100.0;
    /// <summary>The leaderboard shows its best scores only, as a platform's first page does.</summary>
    public const int MaxScoreRows = 100;
    public const string RowNameLabel = "Name";
    public const string RowStatusLabel = "Status";
    public const string RowRankLabel = "Rank";
    public const string RowScoreLabel = "Score";

    private const float FrameWidth = 640;
    private const float FrameHeight = 980;
    /// <summary>
    /// Positions count from the middle of the frame, upwards: 980 / 2 - 58 puts the title at 432,
    /// and the subtitle follows at 366.
    /// </summary>
    private const float TitleY = FrameHeight / 2 - 58;
    private const float SubtitleY = TitleY - 66;
    private const float ListWidth = 580;
    private const float ListHeight = 760;
    /// <summary>
    /// With a height of 760 the list reaches from 320 down to -440, which keeps it below the
    /// subtitle and inside the frame's lower edge at -490.
    /// </summary>
    private const float ListY = -60;
    private const float RowHeight = 100;
    private const float RowGap = 6;
    /// <summary>
    /// Columns of an achievement row, by their centres: the name covers -270 to 90, the status 97
    /// to 213 and the mark 219 to 271, within the list's half width of 290. Widening one means
    /// moving its neighbours.
    /// </summary>
    private const float NameX = -90;
    private const float NameWidth = 360;
    private const float StatusX = 155;
    private const float MarkX = 245;
    private const float MarkSize = 52;
    private const float GaugeY = -24;
    /// <summary>
    /// Puts the list's panel one step above the layer's panel, so rows draw in front of the frame.
    /// </summary>
    private const int ListDepthAbovePanel = 1;
    private static readonly UiColor MutedText = new(0.45f, 0.40f, 0.35f, 1f);

    private readonly List<SceneObject> _rows = new();
    /// <summary>
    /// Set by Open straight after the component is added. Close depends on it, so a screen must be
    /// created through the two public Open methods.
    /// </summary>
    private StandInLayer _layer = null!;

    public Label Title { get; private set; } = null!;
    /// <summary>The board's id under the title of a leaderboard; null on the achievements screen.</summary>
    public Label? Subtitle { get; private set; }
    public Button CloseButton { get; private set; } = null!;
    /// <summary>The label shown in place of rows when there are none.</summary>
    public Label? EmptyLabel { get; private set; }
    public IReadOnlyList<SceneObject> Rows => _rows;
    public ScrollView List { get; private set; } = null!;

    public static GameServicesScreen OpenAchievements(IEnumerable<PlatformAchievement> achievements)
    {
        var screen = Open(AchievementsTitle, null);
        foreach (var a in achievements) screen.AddAchievementRow(a);
        screen.Finish(NoAchievementsText);
        return screen;
    }

    public static GameServicesScreen OpenLeaderboard(string boardId, IEnumerable<LeaderboardEntry> entries)
    {
        var screen = Open(LeaderboardTitle, boardId);
        int rank = 0;
        // Sorting comes before the cut, so the cap drops the lowest scores. Equal scores keep
        // their incoming order and still get separate ranks: 50, 80, 80 becomes 1: 80, 2: 80, 3:
        // 50.
        foreach (var e in entries.OrderByDescending(e => e.Score).Take(MaxScoreRows)) screen.AddScoreRow(++rank, e);
        screen.Finish(NoScoresText);
        return screen;
    }

    private static GameServicesScreen Open(string title, string? subtitle)
    {
        var layer = StandInLayer.Open(ObjectName);
        var screen = layer.Layer.AddComponent<GameServicesScreen>();
        screen._layer = layer;
        screen.BuildFrame(title, subtitle);
        return screen;
    }

    protected override void Update()
    {
        if (STM.I.Is_PRESS_BACK(this)) Close();
    }

    public void Close() => _layer.Close();

    private void BuildFrame(string title, string? subtitle)
    {
        // The number after each size is the drawing depth: shade 0, frame 1, title bar 2, texts 3,
        // close button 4. A new part needs a depth that fits this order.
        var shade = UiBuild.Sprite("Shade", Owner, "white", UiRoot.ReferenceWidth, UiRoot.ReferenceHeight, 0, UiBuild.Shade, type: SpriteType.Simple);
        // Takes the taps outside the frame, so nothing under the screen reacts.
        shade.Owner.AddComponent<TouchCollider>();
        UiBuild.Sprite("Frame", Owner, "popup_frame", FrameWidth, FrameHeight, 1, UiBuild.Art);
        UiBuild.Sprite("TitleBar", Owner, "popup_title", FrameWidth - 24, 84, 2, UiBuild.Art, y: TitleY);
        Title = UiBuild.Label("Title", Owner, title, FrameWidth - 150, 70, 3, 38, UiColor.White, y: TitleY);
        CloseButton = UiBuild.Button("BtnClose", Owner, "btn_close", 64, 64, 4, UiBuild.Art, FrameWidth / 2 - 50, TitleY);
        CloseButton.OnClick.Add(Close);
        if (subtitle != null)
        {
            Subtitle = UiBuild.Label("Board", Owner, subtitle, ListWidth, 40, 3, 24, MutedText, y: SubtitleY);
            Subtitle.Literal = true;
        }

        var view = UiBuild.Object("List", Owner, 0, ListY);
        // The list has its own panel because clipping must cut rows at the 580 by 760 window
        // without touching the frame and title.
        var panel = UiBuild.Panel(view, StandInLayer.PanelDepth + ListDepthAbovePanel);
        panel.Clipping = true;
        panel.ClipSize = new Vector2(ListWidth, ListHeight);
        // Covers the whole window, so a drag can also start in the gaps between rows or below the
        // last one.
        view.AddComponent(new TouchCollider { Size = new Vector2(ListWidth, ListHeight) });
        List = view.AddComponent<ScrollView>();
        // The content starts at the window's top left corner, (-290, 380) from its middle.
        var content = UiBuild.Object("Content", view, -ListWidth / 2, ListHeight / 2);
        var table = content.AddComponent<Table>();
        table.Columns = 1;
        // Padding counts on both sides of a row, so half the gap, 3, leaves 6 between neighbours.
        table.Padding = new Vector2(0, RowGap / 2);
        List.Content = content;
    }

    private SceneObject NewRow(bool highlighted)
    {
        // Numbered from the count before adding: Row00, Row01 and so on. Two digits keep name
        // order equal to row order for 100 rows, which is the leaderboard's limit.
        var row = UiBuild.Object("Row" + _rows.Count.ToString("00", CultureInfo.InvariantCulture), List.Content);
        UiBuild.Sprite("Back", row, highlighted ? "box_quest_complete" : "box_quest_notyet", ListWidth, RowHeight, 1, UiBuild.Art);
        _rows.Add(row);
        return row;
    }

    private void AddAchievementRow(PlatformAchievement a)
    {
        var row = NewRow(a.IsCompleted);
        var name = UiBuild.Label(RowNameLabel, row, a.Name, NameWidth, 44, 3, 30, UiBuild.TextColor, NameX, 18);
        name.Alignment = TextAlignment.Left;
        name.Overflow = TextOverflow.ShrinkContent;
        name.Literal = true;
        // A completed achievement shows a full gauge whatever percentage it carries; others are
        // clamped so the fill stays between 0 and 1.
        double percent = a.IsCompleted ? FullPercent : Math.Clamp(a.PercentageCompleted, 0, FullPercent);
        UiBuild.Sprite("Gauge", row, "gauge_frame", NameWidth, 30, 2, UiBuild.Art, NameX, GaugeY);
        // 8 smaller than the gauge frame in both directions, which leaves a border of 4 all round.
        var fill = UiBuild.Sprite("GaugeFill", row, "gauge_fill", NameWidth - 8, 22, 3, UiBuild.Art, NameX, GaugeY, SpriteType.Filled);
        fill.FillAmount = (float)(percent / FullPercent);
        // Rounded down so that near misses do not look finished: 99.9 reads "99%", not "100%".
        string status = a.IsCompleted ? UnlockedText : Math.Floor(percent).ToString("0", CultureInfo.InvariantCulture) + "%";
        UiBuild.Label(RowStatusLabel, row, status, 116, 44, 3, a.IsCompleted ? 24 : 30, UiBuild.TextColor, StatusX);
        UiBuild.Sprite("Mark", row, a.IsCompleted ? "icon_check" : "icon_lock", MarkSize, MarkSize, 3, UiBuild.Art, MarkX, type: SpriteType.Simple);
    }

    private void AddScoreRow(int rank, LeaderboardEntry e)
    {
        // The best score gets the same highlighted back as an unlocked achievement.
        var row = NewRow(rank == 1);
        UiBuild.Label(RowRankLabel, row, rank.ToString(CultureInfo.InvariantCulture), 80, 50, 3, 34, UiBuild.TextColor, -240);
        var name = UiBuild.Label(RowNameLabel, row, e.PlayerName, 260, 50, 3, 30, UiBuild.TextColor, -60);
        name.Alignment = TextAlignment.Left;
        name.Overflow = TextOverflow.ShrinkContent;
        name.Literal = true;
        // Grouped in the invariant culture, so 1234567 reads "1,234,567" whatever the system
        // language.
        var score = UiBuild.Label(RowScoreLabel, row, e.Score.ToString("N0", CultureInfo.InvariantCulture), 180, 50, 3, 32, UiBuild.TextColor, 180);
        score.Alignment = TextAlignment.Right;
    }

    private void Finish(string emptyText)
    {
        // Attached to the screen and not to the list's content, so the text neither scrolls nor
        // takes part in the table's layout.
        if (_rows.Count == 0) EmptyLabel = UiBuild.Label("Empty", Owner, emptyText, ListWidth, 60, 3, 32, MutedText, y: ListY);
        // NewRow gives rows no position of their own; this places them, so it must run after the
        // last row is added.
        List.Content!.GetComponent<Table>()!.Reposition();
    }
}
