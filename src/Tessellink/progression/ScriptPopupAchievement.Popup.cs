using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

// The achievement list popup: one row per achievement with its level marks, gauge and claim button.
public partial class ScriptPopupAchievement : EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupAchievement";
    public bool m_is_popup;
    public SceneObject? itemContainerTS;
    public SceneObject? itemObject;
    public Table? itemTable;
    public ScrollView? itemScrollView;

    private readonly List<SceneObject> _rows = [];

    public void Init(bool isPopup)
    {
        m_is_popup = isPopup;
        LoadJson();
        ResetItem();
    }

    /// <summary>The translated name: both parts of a name "key (second key)" are translated.</summary>
    public static string TitleOf(string name)
    {
        int a = name.IndexOf('(');
        if (a < 0) return name;
        string first = name[..Math.Max(a - 1, 0)].Trim();
        string second = name[(a + 1)..].Trim().TrimEnd(')').Trim();
        return STM.I.Trans(first) + " (" + STM.I.Trans(second) + ")";
    }

    public void ResetItem()
    {
        var items = AchiItemValueDic!.Values.ToList();
        while (_rows.Count < items.Count && itemObject != null && itemContainerTS != null)
        {
            var row = World.Instantiate(itemObject, itemContainerTS);
            row.LocalScale = System.Numerics.Vector3.One;
            _rows.Add(row);
        }
        for (int r = 0; r < _rows.Count; r++) _rows[r].SetActive(r < items.Count);
        itemTable?.Reposition();
        for (int r = 0; r < items.Count && r < _rows.Count; r++) FillRow(_rows[r], items[r]);
        itemScrollView?.ResetPosition();
    }

    private void FillRow(SceneObject row, AchiItemValue item)
    {
        int level = item.NowLevel, value = item.NowValue;
        if (row.Find("Title")?.GetComponent<Label>() is { } title) title.Text = TitleOf(item.AchiName_kr);
        var normal = row.Find("Normal");
        var allCleared = row.Find("AllCleared");
        var sprite = row.GetComponent<Sprite>();
        // A level from the server beyond the table counts as all claimed.
        if (level >= item.MaxLevel || item.TargetOf(level) is not { } target)
        {
            normal?.SetActive(false);
            allCleared?.SetActive(true);
            if (sprite != null) sprite.SpriteName = "box_quest_complete";
            return;
        }
        normal?.SetActive(true);
        allCleared?.SetActive(false);
        if (sprite != null) sprite.SpriteName = "box_quest_notyet";
        if (row.Find("Normal/Count") is { } marks)
            for (int i = 0; i < marks.Children.Count; i++)
            {
                marks.Children[i].SetActive(i < item.MaxLevel);
                if (marks.Children[i].GetComponent<Sprite>() is { } mark) mark.SpriteName = "mark_achivement_" + (i < level ? "1" : "2");
            }
        int shown = Math.Min(value, target);
        if (row.Find("Normal/GaugeBack/Gauge")?.GetComponent<Sprite>() is { } gauge)
        {
            float full = gauge.AtlasSprite?.Width ?? GaugeFullWidth;
            // A target of 0 is reached at once: the gauge is full.
            gauge.Width = target > 0 ? (float)shown / target * full : full;
        }
        if (row.Find("Normal/GaugeBack/GaugeValue")?.GetComponent<Label>() is { } gaugeValue)
            gaugeValue.Text = Decimal(shown) + " / " + Decimal(target);
        var claim = row.Find("Normal/GetReward");
        var reward = row.Find("Normal/Reward");
        bool ready = value >= target;
        claim?.SetActive(ready);
        reward?.SetActive(!ready);
        if (!ready && reward?.Find("Label")?.GetComponent<Label>() is { } rewardLabel) rewardLabel.Text = Decimal(item.RewardOf(level));
        if (ready && claim?.GetComponent<Button>() is { } button)
        {
            button.OnClick.Clear();
            int id = item.Id;
            button.OnClick.Add(() => OnGetRewardButton(id));
        }
    }

    /// <summary>Width of a full gauge when its atlas is not loaded.</summary>
    public const float GaugeFullWidth = 300f;

    public void OnGetRewardButton(int itemId)
    {
        if (AchiItemValueDic!.TryGetValue(itemId, out var item))
        {
            int level = item.NowLevel, value = item.NowValue;
            if (item.TargetOf(level) is { } target && value >= target)
            {
                int reward = item.RewardOf(level);
                item.NowLevel = level + 1;
                Net_ST.I.INVEN_GEM += reward;
                StartRoutine(Net_ST.I.OFF_Save(new Dictionary<string, string>
                {
                    ["cs_msg"] = "achi_r = " + Decimal(itemId) + ", l = " + Decimal(level) + " $ " + Decimal(reward),
                    ["gem"] = Decimal(Net_ST.I.INVEN_GEM),
                    ["achiev_info"] = ToJsonString(),
                }, () => InGameServices.PopupReward(Owner, STM.I.Trans("보상 받기"), true, reward), false));
            }
        }
        ResetItem();
    }

    protected override void OnBackKey()
    {
        if (m_is_popup) Close();
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        InGameServices.DefaultEvent(msgType, msg, this);
        m_UI_SATATE = UI_STATE.READY_TOUCH;
    }

    public void CallBack(string text) => Log.Info("CallBack: " + text);

    /// <summary>Registers the popup's template under <see cref="TemplatePath"/>.</summary>
    public static void RegisterTemplate(World world) => world.Templates.Register(TemplatePath, BuildTemplate);

    private const int MarkCount = 6;
    private const float RowWidth = 620, ListY = 0, ListHeight = 860;
    private const int ListDepth = 61;

    private static SceneObject BuildTemplate()
    {
        var o = new SceneObject("PopupAchievement");
        o.AddComponent<Panel>().Depth = 60;
        var popup = o.AddComponent<ScriptPopupAchievement>();
        ProgressionTemplates.AddShadow(popup, o);
        UiParts.Box("Frame", o, 0, 0, 660, 1080, new UiColor(0.16f, 0.15f, 0.28f, 1f), 1);
        UiParts.Text("Heading", o, 0, 490, "ACHIEVEMENTS", 44, UiColor.White, 2);
        // The rows scroll inside the frame, between the heading and the close button.
        (popup.itemScrollView, popup.itemTable) = ProgressionTemplates.ClippedList(o, "List", ListY, RowWidth, ListHeight, ListDepth);
        popup.itemContainerTS = popup.itemTable.Owner;
        popup.itemObject = Row(o);
        var close = UiParts.Button("Close", o, 0, -490, 220, 70, "X", new UiColor(0.55f, 0.3f, 0.3f, 1f), () => { }, 3);
        close.OnClick.Clear();
        close.OnClick.Add(UiCallback.Call(popup, nameof(Close)));
        return o;
    }

    private static SceneObject Row(SceneObject popup)
    {
        var row = UiParts.Box("Row", popup, 0, 0, RowWidth, 96, UiColor.White, 2, "box_quest_notyet").Owner;
        UiParts.Text("Title", row, -120, 20, "", 26, UiColor.Black, 3, 360);
        var normal = UiParts.Node("Normal", row);
        var marks = UiParts.Node("Count", normal, -260, -25);
        for (int i = 0; i < MarkCount; i++) UiParts.Box("Mark" + i, marks, i * 26, 0, 22, 22, UiColor.White, 3, "mark_achivement_2");
        var gaugeBack = UiParts.Box("GaugeBack", normal, 0, -25, GaugeFullWidth, 20, UiColor.Grey, 3).Owner;
        var gauge = UiParts.Box("Gauge", gaugeBack, -GaugeFullWidth / 2, 0, 0, 20, new UiColor(0.95f, 0.68f, 0.15f, 1f), 4);
        gauge.Pivot = Pivot.Left;
        UiParts.Text("GaugeValue", gaugeBack, 0, 0, "", 18, UiColor.White, 5, 200);
        UiParts.Button("GetReward", normal, 240, 0, 120, 70, "GET", new UiColor(0.25f, 0.6f, 0.3f, 1f), () => { }, 4);
        var reward = UiParts.Box("Reward", normal, 240, 0, 120, 70, UiColor.Grey, 4).Owner;
        UiParts.Text("Label", reward, 0, 0, "", 26, UiColor.White, 5, 110);
        UiParts.Text("AllCleared", row, 200, 0, "CLEAR", 30, UiColor.Black, 3, 200).Owner.SetActive(false);
        row.SetActive(false);
        return row;
    }
}
