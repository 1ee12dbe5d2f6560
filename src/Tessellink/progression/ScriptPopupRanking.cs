using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>
/// The board panel of the ranking page: the season's reward brackets and end, the player's place,
/// points and reward, and an offline view.
/// </summary>
public sealed class ScriptPopupRanking : Component, EventReceiver
{
    public const string SeasonEndFormat = "yyyy-MM-dd-HH";
    public const string ItemTable = "item";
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
    public Label? m_my_reward;
    public bool m_isCurrentModeWeek = true;
    public int m_mail_startPos;
    public int m_mail_length;
    public string m_click_rank_type = "";
    public string m_reward_info = "";
    public bool m_tableRepaint;
    public const string NoNameText = "NoName";
    private const float WeekPointAnchor = -90, SumPointAnchor = -25;
    private static readonly UiColor NoNameColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The clock the season's end is measured from.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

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
    }

    public void Init(string type)
    {
        m_click_rank_type = type;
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

    /// <summary>The first bracket the player is in, in list order.</summary>
    public static reward_obj? RewardOf(IReadOnlyList<reward_obj> brackets, int users, int place, int points)
    {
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
    public void Parsing_Reward(MSG_paser msg)
    {
        m_reward_info = msg.GetText();
        m_listReward.Clear();
        int count = JsonFields.ParseInt(msg.NextToken());
        for (int i = 0; i < count; i++)
        {
            try
            {
                string condition = msg.NextToken();
                int a = int.Parse(msg.NextToken(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                m_listReward.Add(ReadBracket(condition, a, msg.NextToken()));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Error("ScriptPopupMail.파싱 [" + i.ToString(CultureInfo.InvariantCulture) + "]열 에러:" + e.Message);
                return;
            }
        }
        string end = msg.NextToken();
        if (m_finishDayLabel == null) return;
        if (end.Length == 0)
        {
            m_finishDayLabel.Text = "";
            return;
        }
        if (DateTime.TryParseExact(end, SeasonEndFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var finish))
            m_finishDayLabel.Text = TimeLeftText(finish - UtcNow());
        else Log.Info("랭킹 초기화가 없는 영구테이블:" + end);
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

    internal static reward_obj ReadBracket(string condition, int a, string rewards)
    {
        foreach (var item in rewards.Split(','))
        {
            var parts = item.Split(':');
            if (parts.Length < 2) continue;
            int row;
            if (FixedItemRows.TryGetValue(parts[0], out int fixedRow)) row = fixedRow;
            else if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                row = STM.I.Table_FindRow(ItemTable, 0, parts[0]);
                if (row < 0)
                {
                    Log.Warning("Design_AttachSlot 에러 {서버와 클라간 아이템 테이블 불일치 [id:" + parts[0] + "]}");
                    continue;
                }
            }
            else continue;
            return new reward_obj(TypeOf(condition), a, row, JsonFields.ParseInt(parts[1]));
        }
        return new reward_obj(REWARD_TYPE.PER_UP, a, 0, 0);
    }

    /// <summary>Reads a RANK_MY reply: the player's own line, then the listed places with their rewards.</summary>
    public void Parsing_Rank(MSG_paser msg)
    {
        m_tableRepaint = true;
        string mineField = msg.NextToken();
        int users = JsonFields.ParseInt(msg.NextToken());
        int n = JsonFields.ParseInt(msg.NextToken());
        try
        {
            var mine = mineField.Split(':');
            int place = JsonFields.ParseInt(mine[0]);
            int points = mine.Length > 1 ? JsonFields.ParseInt(mine[1]) : 0;
            SetText(m_info_full_user, users.ToString(CultureInfo.InvariantCulture));
            SetText(m_my_nick, STD.I.m_myNick);
            SetText(m_my_rank, place.ToString(CultureInfo.InvariantCulture));
            SetText(m_my_point, points.ToString(CultureInfo.InvariantCulture));
            if (m_my_reward != null)
            {
                var reward = RewardOf(m_listReward, users, place, points);
                m_my_reward.Owner.SetActive(reward != null);
                if (reward is { } r) m_my_reward.Text = r.item_count.ToString(CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e)
        {
            Log.Warning("The player's ranking line cannot be read: " + e.Message);
        }
        int shown = 0;
        if (m_item_table != null && m_row_rank != null)
        {
            var rows = m_item_table.Owner;
            for (int i = 0; i < n; i++)
            {
                try
                {
                    string nick = msg.NextToken();
                    int points = int.Parse(msg.NextToken(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                    var row = i < rows.Children.Count ? rows.Children[i] : World.Instantiate(m_row_rank, rows);
                    row.LocalScale = System.Numerics.Vector3.One;
                    FillRow(row, nick, i + m_mail_startPos + 1, points, users);
                    row.SetActive(true);
                    shown = i + 1;
                }
                catch (Exception e)
                {
                    Log.Error("ScriptPopupMail.파싱 [" + i.ToString(CultureInfo.InvariantCulture) + "]열 에러:" + e.Message);
                    break;
                }
            }
            for (int i = shown; i < rows.Children.Count; i++) rows.Children[i].SetActive(false);
        }
        // The reward column exists only on the weekly board.
        float anchor = m_isCurrentModeWeek ? WeekPointAnchor : SumPointAnchor;
        if (m_my_point != null) m_my_point.Owner.LocalPosition = m_my_point.Owner.LocalPosition with { X = PointX(m_my_point) + anchor };
    }

    private float m_pointBaseX = float.NaN;

    private float PointX(Label label)
    {
        if (float.IsNaN(m_pointBaseX)) m_pointBaseX = label.Owner.LocalPosition.X - WeekPointAnchor;
        return m_pointBaseX;
    }

    private void FillRow(SceneObject row, string nick, int place, int points, int users)
    {
        bool me = nick.Length > 0 && nick == STD.I.m_myNick;
        var colour = ChapterButton.ToColor(me ? GlobalDefine.Ranking_Me : GlobalDefine.Ranking_Other);
        if (row.Find("Label_순위")?.GetComponent<Label>() is { } rank)
        {
            rank.Text = me ? "my" : place.ToString(CultureInfo.InvariantCulture);
            rank.Color = colour;
        }
        if (row.Find("Label_닉네임")?.GetComponent<Label>() is { } name)
        {
            name.Text = nick.Length == 0 ? NoNameText : nick;
            name.Color = nick.Length == 0 ? NoNameColor : colour;
        }
        if (row.Find("Label_점수")?.GetComponent<Label>() is { } score)
        {
            score.Text = points.ToString(CultureInfo.InvariantCulture);
            score.Color = colour;
        }
        if (row.Find("Sprite_보상박스") is { } box)
        {
            var reward = m_isCurrentModeWeek ? RewardOf(m_listReward, users, place, points) : null;
            box.SetActive(reward != null);
            if (reward is { } r)
            {
                if (box.Find("Label_갯수")?.GetComponent<Label>() is { } count) count.Text = r.item_count.ToString(CultureInfo.InvariantCulture);
                if (box.Find("Sprite_아이콘")?.GetComponent<Sprite>() is { } icon) SetItemIcon(icon, r.item_row);
            }
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
