using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>
/// The board panel of the ranking page: the season's reward brackets and end, the player's place,
/// points and reward, and an offline view.
/// </summary>
public sealed class ScriptPopupRanking : Component, EventReceiver
{
    public const string SeasonEndFormat = "yyyy-MM-dd-HH";
    public const string ItemTable = "item";

    /// <summary>The objects of a listed place the page fills, from the row (a template on the page).</summary>
    [ObjectPaths(ProgressionTemplates.RankingPageTemplate, "Board/RowRank")]
    public static class Paths
    {
        public const string Place = "Label_순위";
        public const string Nick = "Label_닉네임";
        public const string Points = "Label_점수";
        public const string Reward = "Sprite_보상박스";

        /// <summary>A reward box's parts, from the box (a listed place's, or the player's own line's).</summary>
        [ObjectPaths(ProgressionTemplates.RankingPageTemplate, "Board/RowRank/" + Reward, "Board/" + Reward)]
        public static class InReward
        {
            public const string Count = "Label_갯수";
            public const string Icon = "Sprite_아이콘";
        }
    }
    public const int FirstLoadLength = 100;

    public enum REWARD_TYPE
    {
        PER_UP = 0,
        POINT_UP = 1,
        RANK_UP = 2,
        RANK_DOWN = 3,
    }

    public readonly record struct reward_obj(REWARD_TYPE type, int a_val, int item_row, int item_count);

    private static readonly Dictionary<string, int> FixedItemRows = new(StringComparer.Ordinal)
    {
        ["gold"] = 0, ["gem"] = 1, ["heart"] = 2,
    };

    public ScriptPopupBase.UI_STATE m_UI_SATATE;
    public Label? m_finishDayLabel;
    public ScrollView? m_item_panel;
    public Table? m_item_table;
    /// <summary>Copied once per listed place; hidden itself.</summary>
    public SceneObject? m_row_rank;
    public readonly List<reward_obj> m_listReward = new();
    public Label? m_info_full_user;
    public Label? m_my_rank;
    public Label? m_my_nick;
    public Label? m_my_point;
    /// <summary>The player's reward box: "Label_갯수" and "Sprite_아이콘", as in a listed row.</summary>
    public SceneObject? m_my_reward;
    /// <summary>The lines of the reward column, which only the weekly board has.</summary>
    public SceneObject? m_ui_right_line;
    public SceneObject? m_ui_bottom_right_line;
    public bool m_isCurrentModeWeek = true;
    public int m_mail_startPos;
    public int m_mail_length;
    public string m_click_rank_type = "";
    public string m_reward_info = "";
    public bool m_tableRepaint;
    public const string NoNameText = "NoName";
    /// <summary>Right edge of the points column from its row's right edge: clear of the reward column on the weekly board.</summary>
    public const float WeekPointAnchor = -90, SumPointAnchor = -25;
    private static readonly UiColor NoNameColor = new(0.5f, 0.5f, 0.5f, 1f);

    // The current session's clock for the season's end: the world's unless a test sets its own.
    private sealed class State
    {
        public Func<DateTime> UtcNow = static () => Chance.Clock.UtcNow;
    }

    /// <summary>The clock the season's end is measured from.</summary>
    public static Func<DateTime> UtcNow
    {
        get => GameSession.Current.Of<State>().UtcNow;
        set => GameSession.Current.Of<State>().UtcNow = value;
    }

    protected override void Start()
    {
        m_UI_SATATE = ScriptPopupBase.UI_STATE.CREATED;
        m_row_rank?.SetActive(false);
    }

    protected override void Update()
    {
        if (!m_tableRepaint) return;
        m_tableRepaint = false;
        m_item_table?.Reposition();
        m_item_panel?.ResetPosition();
    }

    public void Init(string type)
    {
        m_click_rank_type = type;
        // The last board's brackets must not price this board's places if its own do not come.
        m_listReward.Clear();
        m_reward_info = "";
        Net_ST.I.Call_RankInfo(this, type);
        LoadRank(0, FirstLoadLength);
    }

    public void LoadRank(int startPos, int length)
    {
        m_mail_startPos = startPos;
        m_mail_length = length;
        Net_ST.I.Call_RankMy(this, m_click_rank_type, startPos, length, null);
    }

    public void InitOffline()
    {
        SetText(m_my_nick, STM.I.Trans("my"));
        SetText(m_my_rank, "-");
        SetText(m_my_point, "＋" + PlayerInfo.OfflineRankScore.ToString(CultureInfo.InvariantCulture));
    }

    public void SetMode(bool isWeekRankMode) => m_isCurrentModeWeek = isWeekRankMode;

    public void Event(int msgType, MSG_paser? msg)
    {
        if (msgType == (int)MSG_TYPE.RANK_INFO && msg != null)
        {
            Parsing_Reward(msg);
            return;
        }
        if (msgType == (int)MSG_TYPE.RANK_MY && msg != null) Parsing_Rank(msg);
        else STM.I.Default_Event(this, Owner, msgType, msg);
        m_UI_SATATE = ScriptPopupBase.UI_STATE.READY_TOUCH;
    }

    public void CallBack(string text) => Log.Info("CallBack: " + text);

    /// <summary>Is a player at <paramref name="place"/> with <paramref name="points"/> among <paramref name="users"/> in the bracket?</summary>
    public static bool InBracket(reward_obj bracket, int users, int place, int points) => bracket.type switch
    {
        REWARD_TYPE.POINT_UP => points >= bracket.a_val,
        REWARD_TYPE.RANK_UP => place <= bracket.a_val,
        REWARD_TYPE.RANK_DOWN => place > bracket.a_val,
        _ => (users == 0 ? 0 : (long)place * 100 / users) <= bracket.a_val,
    };

    /// <summary>The first bracket the player is in, in list order; none for a player not on the board (place 0),
    /// who would otherwise fall inside every top bracket.</summary>
    public static reward_obj? RewardOf(IReadOnlyList<reward_obj> brackets, int users, int place, int points)
    {
        if (place < 1) return null;
        foreach (var b in brackets)
            if (InBracket(b, users, place, points)) return b;
        return null;
    }

    public static REWARD_TYPE TypeOf(string condition) => condition switch
    {
        "A점 이상" => REWARD_TYPE.POINT_UP,
        "A위 이내" => REWARD_TYPE.RANK_UP,
        "A위 이외" => REWARD_TYPE.RANK_DOWN,
        _ => REWARD_TYPE.PER_UP,
    };

    /// <summary>The time left in the season as days, hours and minutes, each part followed by a blank; days are never dropped.</summary>
    public static string TimeLeftText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var inv = CultureInfo.InvariantCulture;
        string text = "";
        if (left.Days > 0) text += left.Days.ToString(inv) + "d ";
        if (left.Hours > 0) text += left.Hours.ToString(inv) + "h ";
        return text + left.Minutes.ToString(inv) + "m ";
    }

    /// <summary>Reads the brackets and the season's end of a RANK_INFO reply.</summary>
    public void Parsing_Reward(MSG_paser msg) => m_reward_info = ReadBoardInfo(msg, m_listReward, m_finishDayLabel, missingItemIsError: false);

    /// <summary>
    /// Reads a RANK_INFO reply into <paramref name="brackets"/> and shows the time left in the season on
    /// <paramref name="finishDay"/>; returns the reply from the bracket count on, for the bracket list.
    /// An unreadable bracket ends the reading; the brackets before it stay.
    /// </summary>
    internal static string ReadBoardInfo(MSG_paser msg, List<reward_obj> brackets, Label? finishDay, bool missingItemIsError)
    {
        string info = msg.GetText();
        brackets.Clear();
        int count = JsonFields.ParseInt(msg.NextToken());
        for (int i = 0; i < count; i++)
        {
            try
            {
                string condition = msg.NextToken();
                int a = int.Parse(msg.NextToken(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                brackets.Add(ReadBracket(condition, a, msg.NextToken(), missingItemIsError).Bracket);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Error("ScriptPopupMail.파싱 [" + i.ToString(CultureInfo.InvariantCulture) + "]열 에러:" + e.Message);
                return info;
            }
        }
        string end = msg.NextToken();
        if (finishDay == null) return info;
        if (end.Length == 0)
        {
            finishDay.Text = "";
            return info;
        }
        if (DateTime.TryParseExact(end, SeasonEndFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var finish))
            finishDay.Text = TimeLeftText(finish - UtcNow());
        else Log.Info("랭킹 초기화가 없는 영구테이블:" + end);
        return info;
    }

    /// <summary>The icon of a row of the item table; false (icon unchanged) when the table cannot tell.</summary>
    internal static bool SetItemIcon(Sprite icon, int itemRow)
    {
        try
        {
            icon.AtlasName = GameAtlases.ItemAtlas(STM.I.Table_Text(ItemTable, (int)TABLE_ITEM_X.ATLAS, itemRow));
            icon.SpriteName = STM.I.Table_Text(ItemTable, (int)TABLE_ITEM_X.ICON, itemRow);
            return true;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or InvalidOperationException or IOException)
        {
            Log.Warning("No icon for item row " + itemRow.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// A bracket from its condition, value and reward list: the first item the game knows ("gold", "gem",
    /// "heart" or an id of the item table) is its reward. With none known the bracket still counts, as a
    /// percent bracket on row 0 with the last item's count, and <c>Known</c> is false.
    /// </summary>
    internal static (reward_obj Bracket, bool Known) ReadBracket(string condition, int a, string rewards, bool missingItemIsError)
    {
        int lastCount = 0;
        foreach (var item in rewards.Split(','))
        {
            var parts = item.Split(':');
            if (parts.Length < 2) continue;
            lastCount = JsonFields.ParseInt(parts[1]);
            int row;
            if (FixedItemRows.TryGetValue(parts[0], out int fixedRow)) row = fixedRow;
            else if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                row = STM.I.Table_FindRow(ItemTable, 0, parts[0]);
                if (row < 0)
                {
                    string text = "Design_AttachSlot 에러 {서버와 클라간 아이템 테이블 불일치 [id:" + parts[0] + "]}";
                    if (missingItemIsError) Log.Error(text);
                    else Log.Warning(text);
                    continue;
                }
            }
            else continue;
            return (new reward_obj(TypeOf(condition), a, row, lastCount), true);
        }
        return (new reward_obj(REWARD_TYPE.PER_UP, a, 0, lastCount), false);
    }

    /// <summary>
    /// Shows on <paramref name="box"/> the reward of the first bracket the player is in: its count on
    /// "Label_갯수" and, with <paramref name="withIcon"/>, the item's picture on "Sprite_아이콘". The box
    /// hides when no bracket matches or the reward cannot be shown.
    /// </summary>
    internal static void ShowReward(IReadOnlyList<reward_obj> brackets, int users, int place, int points, SceneObject? box, bool withIcon)
    {
        if (box == null) return;
        var reward = RewardOf(brackets, users, place, points);
        if (reward is not { } r || box.Find(Paths.InReward.Count)?.GetComponent<Label>() is not { } count)
        {
            box.SetActive(false);
            return;
        }
        count.Text = r.item_count.ToString(CultureInfo.InvariantCulture);
        bool shown = !withIcon || box.Find(Paths.InReward.Icon)?.GetComponent<Sprite>() is not { } icon || SetItemIcon(icon, r.item_row);
        box.SetActive(shown);
    }

    /// <summary>The reward box of a place; the reward column exists only on the weekly board.</summary>
    private void Set_ICON(int users, int place, int points, SceneObject? box)
    {
        if (m_isCurrentModeWeek) ShowReward(m_listReward, users, place, points, box, withIcon: true);
        else box?.SetActive(false);
    }

    /// <summary>Moves the right edge of <paramref name="widget"/> to <paramref name="offset"/> from its anchor's edge.</summary>
    internal static void SetRightAnchor(Widget? widget, float offset)
    {
        if (widget == null) return;
        var a = widget.RightAnchor;
        widget.RightAnchor = new Anchor(a?.Relative ?? 1f, offset, a?.Target);
        widget.UpdateAnchors();
    }

    /// <summary>Reads a RANK_MY reply: the player's own line, then the listed places with their rewards.</summary>
    public void Parsing_Rank(MSG_paser msg)
    {
        m_tableRepaint = true;
        var head = ReadRankHead(msg);
        try
        {
            var (place, points) = head.Mine();
            SetText(m_info_full_user, head.Users.ToString(CultureInfo.InvariantCulture));
            SetText(m_my_nick, STD.I.m_myNick);
            SetText(m_my_rank, place.ToString(CultureInfo.InvariantCulture));
            SetText(m_my_point, points.ToString(CultureInfo.InvariantCulture));
            Set_ICON(head.Users, place, points, m_my_reward);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            Log.Warning("The player's ranking line cannot be read: " + e.Message);
        }
        if (m_item_table != null && m_row_rank != null)
        {
            var rows = m_item_table.Owner;
            int shown = 0;
            for (int i = 0; i < head.Rows; i++)
            {
                if (ReadRow(msg, i) is not var (nick, points)) break;
                var row = i < rows.Children.Count ? rows.Children[i] : World.Instantiate(m_row_rank, rows);
                row.SetActive(true);
                row.LocalScale = System.Numerics.Vector3.One;
                FillRow(row, nick, i + m_mail_startPos + 1, points, head.Users);
                shown = i + 1;
            }
            for (int i = shown; i < rows.Children.Count; i++) rows.Children[i].SetActive(false);
        }
        ShowColumns();
    }

    /// <summary>The head of a RANK_MY reply: the player's "place:points", the number of ranked players and of listed rows.</summary>
    internal readonly record struct RankHead(string MineField, int Users, int Rows)
    {
        public (int Place, int Points) Mine()
        {
            var mine = MineField.Split(':');
            return (ParseInt(mine[0]), mine.Length > 1 ? ParseInt(mine[1]) : 0);
        }
    }

    internal static RankHead ReadRankHead(MSG_paser msg)
    {
        string mine = msg.NextToken();
        int users = JsonFields.ParseInt(msg.NextToken());
        return new RankHead(mine, users, JsonFields.ParseInt(msg.NextToken()));
    }

    /// <summary>Row <paramref name="i"/> of a RANK_MY reply; null, logged, when it cannot be read, which ends the list.</summary>
    internal static (string Nick, int Points)? ReadRow(MSG_paser msg, int i)
    {
        string nick = msg.NextToken();
        string points = msg.NextToken();
        try
        {
            return (nick, ParseInt(points));
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error("ScriptPopupMail.파싱 [" + i.ToString(CultureInfo.InvariantCulture) + "]열 에러:" + e.Message);
            return null;
        }
    }

    private static int ParseInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Places the points column by the board: the reward column and its lines exist only on the weekly board.</summary>
    private void ShowColumns()
    {
        float anchor = m_isCurrentModeWeek ? WeekPointAnchor : SumPointAnchor;
        if (m_item_table != null)
            foreach (var row in m_item_table.Owner.Children)
            {
                if (!row.ActiveSelf) break;
                SetRightAnchor(row.Find(Paths.Points)?.GetComponent<Label>(), anchor);
            }
        SetRightAnchor(m_my_point, anchor);
        m_ui_right_line?.SetActive(m_isCurrentModeWeek);
        m_ui_bottom_right_line?.SetActive(m_isCurrentModeWeek);
    }

    private void FillRow(SceneObject row, string nick, int place, int points, int users)
    {
        bool me = nick.Length > 0 && nick == STD.I.m_myNick;
        var colour = ChapterButton.ToColor(me ? GlobalDefine.Ranking_Me : GlobalDefine.Ranking_Other);
        if (row.Find(Paths.Place)?.GetComponent<Label>() is { } rank)
        {
            rank.Text = me ? STM.I.Trans("my") : place.ToString(CultureInfo.InvariantCulture);
            rank.Color = colour;
        }
        if (row.Find(Paths.Nick)?.GetComponent<Label>() is { } name)
        {
            name.Text = nick.Length == 0 ? NoNameText : nick;
            name.Color = nick.Length == 0 ? NoNameColor : colour;
        }
        if (row.Find(Paths.Points)?.GetComponent<Label>() is { } score)
        {
            score.Text = points.ToString(CultureInfo.InvariantCulture);
            score.Color = colour;
        }
        Set_ICON(users, place, points, row.Find(Paths.Reward));
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
