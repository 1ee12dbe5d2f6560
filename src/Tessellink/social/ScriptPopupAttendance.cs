using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Anim.Tw;

namespace Tessellink.Social;

/// <summary>
/// The login calendar: one slot per reward day with the day's reward, a check on every day already
/// rewarded and the stamp animation on today's. The server keeps the reward table (public value
/// "login_goods") and pays the rewards; the popup only shows the table and the player's progress
/// (private value "login_reward", the index of today's day).
/// </summary>
public sealed class ScriptPopupAttendance : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupAttendance";
    public const string GoodsValue = "login_goods";
    public const string ProgressValue = "login_reward";
    public const string AnimationFile = "attendance";
    public const string DayTokenPrefix = "Lo";

    /// <summary>The objects of a day's slot the calendar fills, from the slot.</summary>
    [ObjectPaths(TemplatePath, "Body/m_panel/Day0")]
    public static class Paths
    {
        public const string ItemSpriteName = "Sprite item";
        public const string CountLabelName = "Label count";
        public const string CheckSpriteName = "Sprite check";
    }

    public SceneObject m_panel = null!;
    public AF_SPRITE_ANI m_check = null!;
    public SceneObject m_day_zero_name = null!;
    public string m_Callback_return = "";
    public UiCallback? m_Callback_Btn;

    protected override string CloseLogText => "출석보상 닫기 요청";

    private bool _opened;

    protected override void OnEnable()
    {
        if (_opened) return;
        _opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        m_check.Owner.SetActive(false);
        Net_ST.I.Call_PublicValue(this, GoodsValue);
        Log.Info("[로그인 굿즈 콜]");
    }

    /// <summary>Tells <paramref name="sender"/>'s <paramref name="method"/> <paramref name="answer"/> once the popup's close has played.</summary>
    public void Init_Callback(object? sender, string? method, string answer)
    {
        if (!HasAnswer(sender, method)) return;
        m_Callback_return = answer;
        m_Callback_Btn = UiCallback.Call(sender!, method!).WithField(this, nameof(m_Callback_return));
        // Only Close plays the close tweens, so the answer rides on their end.
        var call = m_Callback_Btn;
        m_closeTweens[0].OnFinished.Add(() => call.Invoke());
    }

    protected override void Update()
    {
        // Today's stamp plays once, then glows on in a loop.
        if (m_check.Owner.ActiveSelf && !m_check.m_isLoop && m_check.m_isPause)
        {
            m_check.m_isLoop = true;
            m_check.m_isPause = false;
            m_check.SetAnimation((int)TW_ATTENDANCE.ATTENDANCE__ANI_CHECKED);
        }
        base.Update();
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    public void Event(int msgType, MSG_paser? msg)
    {
        if (ScriptPopupInven.IsSocketState(msgType)) return;
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.PUBLIC_VALUE:
                Log.Info("[login_goods]:" + (msg?.GetText() ?? ""));
                if (msg != null) FillCalendar(msg);
                Net_ST.I.Call_PrivateValGet(this, ProgressValue);
                break;
            case MSG_TYPE.VALUE_GET:
                ShowProgress(msg?.NextToken() ?? "");
                break;
            default:
                STM.I.Default_Event(this, Owner.Parent, msgType, msg);
                break;
        }
    }

    /// <summary>The slot of day <paramref name="day"/>: the day-0 slot's name with its last character replaced by the day number.</summary>
    public SceneObject? DaySlot(int day)
    {
        string zero = m_day_zero_name.Name;
        string name = zero[..^1] + day.ToString(CultureInfo.InvariantCulture);
        return m_panel.Find(name);
    }

    /// <summary>"login_goods" | n | then n pairs "Lo" + day | item id ":" count. An entry that does not
    /// read (no slot, a bad token, an item the table lacks) leaves its slot as it is; the rest are shown.</summary>
    public void FillCalendar(MSG_paser msg)
    {
        if (msg.NextToken() != GoodsValue) Log.Error("네트워크 에러 login_goods: 원하지않는값 전달");
        if (!int.TryParse(msg.NextToken(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n <= 0) return;
        for (int i = 0; i < n; i++)
        {
            string dayToken = msg.NextToken();
            string reward = msg.NextToken();
            if (dayToken.Length == 0) break;
            FillDay(dayToken, reward);
        }
    }

    private void FillDay(string dayToken, string reward)
    {
        int colon = reward.IndexOf(':');
        if (colon < 0 || !int.TryParse(reward[(colon + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count)
            || !int.TryParse(dayToken.Replace(DayTokenPrefix, "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out int day))
        {
            Log.Error("ScriptPopupAttendance: a login reward entry does not read: " + dayToken + " " + reward);
            return;
        }
        string itemId = reward[..colon];
        int row = STM.I.Table_FindRow(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ID, itemId);
        var slot = DaySlot(day);
        if (row < 0 || slot == null)
        {
            Log.Error("ScriptPopupAttendance: day " + day + " (item " + itemId + ") has " + (row < 0 ? "an item the client's table lacks" : "no slot in the calendar"));
            return;
        }
        if (slot.Find(Paths.ItemSpriteName)?.GetComponent<Sprite>() is { } icon)
        {
            icon.AtlasName = GameAtlases.ItemAtlas(STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ATLAS, row));
            icon.SpriteName = STM.I.Table_Text(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ICON, row);
        }
        if (slot.Find(Paths.CountLabelName)?.GetComponent<Label>() is { } label)
        {
            label.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
            label.Enabled = count > 1;
        }
    }

    /// <summary>Checks the days before today and stamps today. A player the server has never rewarded
    /// reads as day 0; days past the calendar's end have no slot and are left alone.</summary>
    public void ShowProgress(string progress)
    {
        if (!int.TryParse(progress, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int c) || c < 0)
        {
            if (progress.Length > 0) Log.Error("ScriptPopupAttendance: the login reward progress '" + progress + "' is not a number; it reads as 0.");
            c = 0;
        }
        STD.I.m_attendanceCount = c;
        // No calendar has more days than the panel has slots.
        int last = Math.Min(c, m_panel.Children.Count);
        for (int i = 0; i <= last; i++)
        {
            if (DaySlot(i) is not { } slot) continue;
            if (i < c) slot.Find(Paths.CheckSpriteName)?.SetActive(true);
            else
            {
                m_check.Owner.SetActive(true);
                m_check.Owner.Position = slot.Position with { Z = m_check.Owner.Position.Z };
            }
        }
    }
}
