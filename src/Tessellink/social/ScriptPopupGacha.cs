using System.Globalization;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The prize box: it lists the box's prize bundles with their chances (asked of the server when the
/// opener names the box), and its draw button spends 100 reward-box points on one draw. The server picks
/// and grants the prize; the result popup shows what it said, and this popup closes.
/// </summary>
public sealed class ScriptPopupGacha : ScriptPopupBase, EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupGacha";
    public const string NormalType = "normal";
    public const int DrawPoints = 100;
    public const string ResultTitleSuffix = " 뽑기 결과";
    /// <summary>How far the popup moves up when the odds panel unfolds below it.</summary>
    public const float OddsLift = 240;
    /// <summary>Real seconds a draw waits for the server before the popup takes taps again.</summary>
    public const float DrawWaitSeconds = 6f;
    public const string RowPrefix = "Item_";

    /// <summary>The labels of an odds row the popup fills, from the row (a template in the odds panel).</summary>
    [ObjectPaths(TemplatePath, "Body/m_percent_panel/RowTemplates/RowBase_item")]
    public static class Paths
    {
        public const string RowIndexLabel = "Label_순번";
        public const string RowItemLabel = "Label_아이템";
        public const string RowPercentLabel = "Label_확률";
    }

    public readonly List<GachaListInfo> infoList = new();
    public string m_GachaDetail = ScriptPopupGachaDetail.TemplatePath;
    public Label m_gacha_name = null!;
    public SceneObject m_percent_button = null!;
    public SceneObject m_percent_panel = null!;
    public SceneObject m_item_panel = null!;
    public SceneObject m_item_table = null!;
    public SceneObject m_row_item = null!;
    public string m_gacha_type = "";
    public bool m_tableRepaint;
    public System.Numerics.Vector3 m_tableStart;
    /// <summary>The draw's points are spent and its answer has not come yet.</summary>
    public bool m_drawing;
    private float m_drawWaited;

    protected override string CloseLogText => "뽑기 닫기 요청";

    /// <summary>While a draw is out the popup neither closes nor draws again: its answer must find it.</summary>
    protected override bool IsBusy => m_drawing;

    private bool _opened;

    protected override void OnEnable()
    {
        if (_opened) return;
        _opened = true;
        m_UI_SATATE = UI_STATE.CREATED;
        m_row_item.SetActive(false);
        m_percent_panel.SetActive(false);
    }

    public void Init(string name, string type)
    {
        m_gacha_name.Text = name;
        m_gacha_type = type;
        Net_ST.I.Call_GachaInfo(this, type);
    }

    protected override void Update()
    {
        if (m_tableRepaint)
        {
            m_tableRepaint = false;
            RepaintList(m_item_table, m_item_panel, m_tableStart);
        }
        KeepAbove(m_item_panel.GetComponent<ScrollView>());
        if (m_drawing && (m_drawWaited += Time.UnscaledDeltaTime) > DrawWaitSeconds)
        {
            Log.Warning("ScriptPopupGacha: the draw got no answer; the popup takes taps again.");
            m_drawing = false;
        }
        base.Update();
    }

    protected override void OnBackKey() => m_BtnClose.SendClick();

    /// <summary>The draw button: 100 points for one draw. The points go only when the draw can reach the
    /// server, so a draw queued offline and then lost takes nothing.</summary>
    public void OpenGacha()
    {
        if (m_UI_SATATE != UI_STATE.READY_TOUCH || m_drawing || STD.I.PLAYING_POINT < DrawPoints) return;
        if (!Net_ST.I.IsOnlineAndLoggedIn)
        {
            Log.Warning("ScriptPopupGacha: no draw while offline; the points stay.");
            return;
        }
        STD.I.PLAYING_POINT = Math.Max(0, STD.I.PLAYING_POINT - DrawPoints);
        m_drawing = true;
        m_drawWaited = 0;
        Net_ST.I.Call_GachaUse(this, m_gacha_type);
    }

    /// <summary>The odds button: unfolds the odds panel and moves the popup up to make room.</summary>
    public void ShowTable()
    {
        m_percent_button.SetActive(false);
        m_percent_panel.SetActive(true);
        Owner.LocalPosition += new System.Numerics.Vector3(0, OddsLift, 0);
        m_tableRepaint = true;
    }

    public void CallBack(string text) => Log.Info("CallBack: " + text);

    public void Event(int msgType, MSG_paser? msg)
    {
        if (ScriptPopupInven.IsSocketState(msgType) || !Owner.IsAlive) return;
        switch ((MSG_TYPE)msgType)
        {
            case MSG_TYPE.GACHA_MSG:
                if (msg != null) ReadList(msg);
                break;
            case MSG_TYPE.GACHA:
                m_drawing = false;
                string result = msg?.NextToken() ?? "";
                // The server paid the prize: the bar shows what it holds now.
                Net_ST.I.Call_InvenMoney(null);
                if (result == Net_ST.LostWord)
                {
                    // Drawn or not, there is no prize to show: the balances read again tell.
                    Log.Warning("ScriptPopupGacha: the draw was cut off with its connection; the popup takes taps again.");
                    break;
                }
                ShowResult(result);
                Close();
                return;
            default:
                m_drawing = false;
                STM.I.Default_Event(this, Owner.Parent, msgType, msg);
                break;
        }
        ReadyAfterReply();
    }

    /// <summary>The bundle text "id:qty,id:qty" as "name xqty, name xqty"; ids the item table lacks are left out.</summary>
    public static string ItemTextOf(string bundle)
    {
        var text = "";
        foreach (var piece in bundle.Split(','))
        {
            int colon = piece.IndexOf(':');
            string id = colon < 0 ? piece : piece[..colon];
            string count = colon < 0 ? "" : piece[(colon + 1)..];
            int row = STM.I.Table_FindRow(ShopPrice.ItemTable, (int)TABLE_ITEM_X.ID, id);
            if (row < 0)
            {
                Log.Warning("ScriptPopupGacha: table mismatch: item " + id + " is not in table \"item\"");
                continue;
            }
            if (text.Length > 0) text += ", ";
            text += ShopRows.ItemName(row) + " x" + count;
        }
        return text;
    }

    /// <summary>Each weight's share of the sum, as "{0:F1}%"; 0.0% each when no bundle has a weight.</summary>
    public static List<string> PercentsOf(IReadOnlyList<int> weights)
    {
        long sum = 0;
        foreach (int w in weights) sum += w;
        var list = new List<string>(weights.Count);
        foreach (int w in weights)
        {
            float chance = sum == 0 ? 0f : (float)w / sum * 100f;
            list.Add(string.Format(CultureInfo.InvariantCulture, "{0:F1}", chance) + "%");
        }
        return list;
    }

    /// <summary>The prize list: n, then n pairs of bundle text and weight. The chances need every weight, so
    /// a weight that is not a whole number ends the handling before any row is made.</summary>
    public void ReadList(MSG_paser msg)
    {
        m_tableRepaint = true;
        Log.Info("뽑기 리스트 겟.");
        var read = new List<GachaListInfo>();
        if (!int.TryParse(msg.NextToken(), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) n = 0;
        for (int i = 0; i < n; i++)
        {
            string bundle = msg.NextToken();
            read.Add(new GachaListInfo { ItemText = ItemTextOf(bundle), Percent = msg.NextToken() });
        }
        infoList.AddRange(read);
        var weights = new List<int>(read.Count);
        for (int i = 0; i < read.Count; i++)
        {
            if (!int.TryParse(read[i].Percent, NumberStyles.None, CultureInfo.InvariantCulture, out int w))
            {
                Log.Error("ScriptPopupGacha: the weight '" + read[i].Percent + "' of bundle " + i.ToString(CultureInfo.InvariantCulture) + " is not a whole number; no odds are listed.");
                return;
            }
            weights.Add(w);
        }
        var percents = PercentsOf(weights);
        for (int i = 0; i < read.Count; i++)
        {
            read[i].Percent = percents[i];
            try
            {
                AddRow(infoList.Count - read.Count + i, read[i]);
            }
            catch (Exception e)
            {
                Log.Error("ScriptPopupGacha: row " + i.ToString(CultureInfo.InvariantCulture) + " could not be made: " + e.Message);
                return;
            }
        }
    }

    private void AddRow(int index, GachaListInfo info)
    {
        var row = World.Instantiate(m_row_item, m_item_table);
        row.Name = RowPrefix + index.ToString(CultureInfo.InvariantCulture);
        row.LocalScale = m_row_item.LocalScale;
        row.Find(Paths.RowIndexLabel)!.GetComponent<Label>()!.Text = (index + 1).ToString(CultureInfo.InvariantCulture) + " .";
        row.Find(Paths.RowItemLabel)!.GetComponent<Label>()!.Text = info.ItemText;
        row.Find(Paths.RowPercentLabel)!.GetComponent<Label>()!.Text = info.Percent;
        row.SetActive(true);
    }

    /// <summary>The result popup, a sibling of this one so that it outlives it.</summary>
    private void ShowResult(string text)
    {
        Log.Info("뽑기 결과: " + text);
        if (Owner.Parent is not { } parent) return;
        int depth = Owner.GetComponent<Panel>() is { } mine ? mine.Depth + 1 : -1;
        ScriptPopupGachaDetail.Open(parent, m_gacha_name.Text + STM.I.Trans(ResultTitleSuffix), text, depth, m_GachaDetail);
    }
}
