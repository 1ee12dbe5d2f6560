using System.Globalization;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>
/// The leaderboard of the point boards: a weekly and a best tab, the first places of the board, the
/// reward counts on the weekly tab and an offline view. A caller makes it from <see cref="TemplatePath"/>
/// and calls <see cref="Init"/>; as a popup the back key closes it, embedded it ignores the back key.
/// </summary>
public sealed class ScriptPopupMultiRanking : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Ui_Popup/PopupMultiRanking";
    public const string BoardWeekly = "point_week";

    /// <summary>The objects of a listed place the board fills, from the row (a template in the list).</summary>
    [ObjectPaths(TemplatePath, "Body/OnlineRoot/ItemPanel/ItemPanelTable/RowRank")]
    public static class Paths
    {
        public const string Place = ScriptPopupRanking.Paths.Place;
        public const string Body = "Sprite_본문박스";
        public const string Nick = Body + "/" + ScriptPopupRanking.Paths.Nick;
        public const string Points = Body + "/" + ScriptPopupRanking.Paths.Points;
        public const string Reward = ScriptPopupRanking.Paths.Reward;
        public const string RewardCount = Reward + "/" + ScriptPopupRanking.Paths.InReward.Count;
    }
    public const string BoardBest = "point_best";
    public const int FirstLoadLength = 20;
    public const string RewardListTitle = "랭킹 보상";
    public const string UnknownNickText = "????";
    /// <summary>Right edge of the player's line and of a row's body from the right: room for the reward box on the weekly tab.</summary>
    public const float WeeklyMyBodyAnchor = -100, WeeklyRowBodyAnchor = -91;

    public enum TAB_TYPE
    {
        NONE = 0,
        WEEKLY = 1,
        BEST = 2,
    }

    public Label? m_finishDayLabel;
    public ScrollView? m_item_panel;
    public Table? m_item_table;
    /// <summary>The row copied for every listed place; the table's first child, hidden itself.</summary>
    public SceneObject? m_row_rank;
    public readonly List<ScriptPopupRanking.reward_obj> m_listReward = new();
    public SceneObject? m_my_box;
    public Label? m_info_full_user;
    public Label? m_my_rank;
    public Label? m_my_nick;
    public Label? m_my_point;
    public Widget? m_my_body;
    /// <summary>The player's reward box, holding its count "Label_갯수".</summary>
    public SceneObject? m_my_reward;
    public Table? m_tab_table;
    public SceneObject? m_weekly_tab;
    public SceneObject? m_best_tab;
    public SceneObject? OnlineRoot;
    public SceneObject? OfflineRoot;
    /// <summary>The line of the reward column, shown on the weekly tab.</summary>
    public SceneObject? ListLine3;
    public int m_mail_startPos;
    public int m_mail_length;
    public bool m_tableRepaint;
    public string m_reward_info = "";
    public TAB_TYPE m_tab_type = TAB_TYPE.NONE;
    public bool m_is_popup;
    public bool m_lastNetConnected;
    public bool m_isTabTableRepaint;
    public bool m_isTapAnimation;
    public float m_tapAnimationTimeBase;
    public float m_tapAnimationTime;
    public Label? m_weekly_tab_label;
    public Label? m_best_tab_label;
    public Sprite? m_weekly_tab_sprite;
    public Sprite? m_best_tab_sprite;
    public Button? m_weekly_tab_button;
    public Button? m_best_tab_button;
    public int tapEnableFontSize = 54;
    public int tapDisableFontSize = 40;
    public UiColor tapEnableColor = new(255 / 255f, 207 / 255f, 10 / 255f, 1f);
    public UiColor tapDisableColor = new(160 / 255f, 160 / 255f, 160 / 255f, 1f);
    public float tapDuration = 0.4f;

    /// <summary>The tab animation ends once it has come this close to the selected look.</summary>
    private const float TapAnimationEnd = 0.99f;
    /// <summary>A long frame moves the tab animation on by no more than this.</summary>
    private const float TapAnimationMaxStep = 0.1f;

    protected override string CloseLogText => "랭킹 닫기 요청";

    protected override void Start()
    {
        base.Start();
        m_row_rank?.SetActive(false);
        (m_weekly_tab_label, m_weekly_tab_sprite, m_weekly_tab_button) = TabParts(m_weekly_tab);
        (m_best_tab_label, m_best_tab_sprite, m_best_tab_button) = TabParts(m_best_tab);
    }

    private static (Label?, Sprite?, Button?) TabParts(SceneObject? tab) =>
        tab == null ? default : (tab.GetComponentInChildren<Label>(), tab.GetComponentInChildren<Sprite>(), tab.GetComponentInChildren<Button>());

    public void Init(bool isPopup)
    {
        m_is_popup = isPopup;
        SetTab(TAB_TYPE.WEEKLY);
    }

    public void OnWeeklyTabClicked() => SetTab(TAB_TYPE.WEEKLY);

    public void OnBestTabClicked() => SetTab(TAB_TYPE.BEST);

    /// <summary>The board a tab shows.</summary>
    public static string BoardOf(TAB_TYPE tab) => tab switch
    {
        TAB_TYPE.WEEKLY => BoardWeekly,
        TAB_TYPE.BEST => BoardBest,
        _ => throw new ArgumentOutOfRangeException(nameof(tab), tab, "Only the weekly and the best tab show a board."),
    };

    /// <summary>Shows <paramref name="tab"/>'s board, asked of the server when connected; the same tab again
    /// does nothing unless the connection has changed since.</summary>
    public void SetTab(TAB_TYPE tab)
    {
        bool connected = Net_ST.I.IsConnect();
        if (tab == m_tab_type && connected == m_lastNetConnected) return;
        string board = BoardOf(tab);
        m_tab_type = tab;
        m_lastNetConnected = connected;
        // Replies still due for the tab left behind are dropped, online or not.
        m_tabReplies = connected ? new TabReplies(this) : null;
        OnlineRoot?.SetActive(connected);
        OfflineRoot?.SetActive(!connected);
        ClearRows();
        if (connected)
        {
            Net_ST.I.Call_RankInfo(m_tabReplies, board);
            LoadRank(0, FirstLoadLength);
        }
        else
        {
            SetText(m_finishDayLabel, "");
            SetText(m_info_full_user, "?");
            SetText(m_my_nick, STD.I.m_myNick);
            SetText(m_my_rank, STM.I.Trans("N/A"));
            SetText(m_my_point, "0");
            if (m_my_reward?.Find(ScriptPopupRanking.Paths.InReward.Count)?.GetComponent<Label>() is { } count) count.Text = "?";
        }
        ListLine3?.SetActive(tab == TAB_TYPE.WEEKLY);
        StartTapAnimation();
    }

    /// <summary>Every listed row goes; the first child of the table is the row template and stays.</summary>
    private void ClearRows()
    {
        if (m_item_table == null) return;
        var children = m_item_table.Owner.Children;
        for (int i = children.Count - 1; i >= 1; i--) children[i].Destroy();
    }

    public void Show_RewardList()
    {
        // Once: a second tap, or one during the fade-in that Close would ignore, would leave two popups up.
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) return;
        var detail = World.Templates.Instantiate(ScriptPopupRanking_Detail.TemplatePath, Owner.Parent);
        if (detail == null)
        {
            Log.Error("The ranking reward list cannot open: its popup is not packaged.");
            return;
        }
        detail.GetComponent<ScriptPopupRanking_Detail>()?.Init(STM.I.Trans(RewardListTitle), m_reward_info);
        detail.SetActive(true);
        detail.LocalScale = Owner.LocalScale;
        detail.LocalPosition = Owner.LocalPosition + new System.Numerics.Vector3(0, 0, -1);
        if (detail.GetComponent<Panel>() is { } panel && Owner.GetComponent<Panel>() is { } mine) panel.Depth = mine.Depth;
        Close();
    }

    public void StartTapAnimation()
    {
        m_isTapAnimation = true;
        m_tapAnimationTimeBase = 0;
        m_tapAnimationTime = 0;
    }

    public void OnDragFinished() { }

    public void LoadRank(int startPos, int length)
    {
        m_mail_startPos = startPos;
        m_mail_length = length;
        Net_ST.I.Call_RankMy(m_tabReplies ?? (EventReceiver)this, BoardOf(m_tab_type), startPos, length, null);
    }

    private TabReplies? m_tabReplies;

    /// <summary>
    /// Hands the popup the replies to the requests of one choice of tab. Once another tab is chosen, the
    /// board replies still on their way for this one are dropped: each load adds rows, so they would
    /// list the old board under the new tab.
    /// </summary>
    private sealed class TabReplies(ScriptPopupMultiRanking popup) : EventReceiver
    {
        public void Event(int msgType, MSG_paser? msg)
        {
            if (!popup.IsAlive) return;
            bool board = msgType is (int)MSG_TYPE.RANK_INFO or (int)MSG_TYPE.RANK_MY;
            if (board && popup.m_tabReplies != this) return;
            popup.Event(msgType, msg);
        }
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        if (msgType == (int)MSG_TYPE.RANK_INFO && msg != null)
        {
            m_reward_info = ScriptPopupRanking.ReadBoardInfo(msg, m_listReward, m_finishDayLabel, missingItemIsError: true);
            return;
        }
        if (msgType == (int)MSG_TYPE.RANK_MY && msg != null) Parsing_Rank(msg);
        else STM.I.Default_Event(this, Owner, msgType, msg);
        // A reply still on its way when the popup began to close must not open it to taps again.
        ReadyAfterReply();
    }

    public void CallBack(string text) => Log.Info("CallBack: " + text);

    /// <summary>Reads a RANK_MY reply: the player's line, then a new row per listed place.</summary>
    public void Parsing_Rank(MSG_paser msg)
    {
        m_tableRepaint = true;
        bool weekly = m_tab_type == TAB_TYPE.WEEKLY;
        var head = ScriptPopupRanking.ReadRankHead(msg);
        try
        {
            var (place, points) = head.Mine();
            SetText(m_info_full_user, head.Users.ToString(CultureInfo.InvariantCulture));
            SetText(m_my_nick, STD.I.m_myNick);
            SetText(m_my_rank, place.ToString(CultureInfo.InvariantCulture));
            SetText(m_my_point, points.ToString(CultureInfo.InvariantCulture));
            STD.I.PLAYING_RANK = place;
            ScriptPopupRanking.SetRightAnchor(m_my_body, weekly ? WeeklyMyBodyAnchor : 0);
            ShowReward(weekly, head.Users, place, points, m_my_reward);
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            Log.Warning("The player's ranking line cannot be read: " + e.Message);
        }
        if (m_item_table == null || m_row_rank == null) return;
        for (int i = 0; i < head.Rows; i++)
        {
            if (ScriptPopupRanking.ReadRow(msg, i) is not var (nick, points)) break;
            int place = i + m_mail_startPos + 1;
            var row = World.Instantiate(m_row_rank, m_item_table.Owner);
            row.SetActive(true);
            row.LocalScale = System.Numerics.Vector3.One;
            bool me = nick.Length > 0 && nick == STD.I.m_myNick;
            SetText(row, Paths.Place, me ? STM.I.Trans("my") : place.ToString(CultureInfo.InvariantCulture));
            SetText(row, Paths.Nick, nick.Length == 0 ? UnknownNickText : nick);
            SetText(row, Paths.Points, points.ToString(CultureInfo.InvariantCulture));
            ScriptPopupRanking.SetRightAnchor(row.Find(Paths.Body)?.GetComponent<Widget>(), weekly ? WeeklyRowBodyAnchor : 0);
            ShowReward(weekly, head.Users, place, points, row.Find(Paths.Reward));
        }
    }

    /// <summary>The reward count on the weekly tab; the best tab pays nothing and hides the box.</summary>
    private void ShowReward(bool weekly, int users, int place, int points, SceneObject? box)
    {
        if (weekly) ScriptPopupRanking.ShowReward(m_listReward, users, place, points, box, withIcon: false);
        else box?.SetActive(false);
    }

    protected override void Update()
    {
        KeepAbove(m_item_panel);
        if (m_isTapAnimation) StepTapAnimation();
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            m_item_table?.Reposition();
            m_item_panel?.ResetPosition();
        }
        base.Update();
    }

    protected override void OnBackKey()
    {
        if (m_is_popup) Close();
    }

    /// <summary>One frame of the tabs easing into their new looks: the selected tab grows and lights up, the other fades.</summary>
    private void StepTapAnimation()
    {
        float t = m_tapAnimationTime;
        // The last frame puts the looks exactly at their ends, which the easing only approaches.
        if (t >= TapAnimationEnd)
        {
            m_isTapAnimation = false;
            t = 1f;
        }
        bool weekly = m_tab_type == TAB_TYPE.WEEKLY;
        ShowTab(weekly ? t : 1 - t, m_weekly_tab_label, m_weekly_tab_sprite, m_weekly_tab_button);
        ShowTab(weekly ? 1 - t : t, m_best_tab_label, m_best_tab_sprite, m_best_tab_button);
        if (!m_isTapAnimation) return;
        m_tapAnimationTime = 1f - MathF.Pow(2f, -10f * m_tapAnimationTimeBase / tapDuration);
        m_tapAnimationTimeBase += MathF.Min(World.Time.UnscaledDeltaTime, TapAnimationMaxStep);
        m_tab_table?.Reposition();
    }

    /// <summary>A tab's look at <paramref name="selected"/> of the way from the unselected (0) to the selected (1) look.</summary>
    private void ShowTab(float selected, Label? label, Sprite? sprite, Button? button)
    {
        var colour = selected >= 1 ? tapEnableColor : selected <= 0 ? tapDisableColor : UiColor.Lerp(tapDisableColor, tapEnableColor, selected);
        if (label != null)
        {
            label.FontSize = (int)(tapDisableFontSize + (tapEnableFontSize - tapDisableFontSize) * selected);
            label.Color = colour;
        }
        if (sprite != null) sprite.Color = colour;
        if (button != null)
        {
            button.NormalColor = colour;
            button.PressedColor = colour;
            button.HoverColor = colour;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static void SetText(SceneObject row, string path, string text) => SetText(row.Find(path)?.GetComponent<Label>(), text);
}
