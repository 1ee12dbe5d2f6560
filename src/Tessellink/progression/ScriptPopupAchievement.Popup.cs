/*
 * Shows the achievement table as a scrolling list and pays out the reward of a level whose target
 * is reached. RegisterTemplate makes BuildTemplate available under TemplatePath; Init then loads
 * the shared table, and ResetItem creates and fills the rows. A claim button carries its
 * achievement's id to OnGetRewardButton, which raises the level, adds the gems, starts a save and
 * redraws the list. Levels and progress live in the local store behind AchiItemValue, so the rows
 * hold no state of their own.
 */
using System.Globalization;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Progression;

// The achievement list popup: one row per achievement with its level marks, gauge and claim button.
public partial class ScriptPopupAchievement : EventReceiver
{
    public const string TemplatePath = "Templates/Popup/PopupAchievement";
    public bool m_is_popup;
    public SceneObject? itemContainerTS;
    public SceneObject? itemObject;
    public Table? itemTable;
    public ScrollView? itemScrollView;

    /// <summary>
    /// Row r shows the achievement at position r of the table. Rows are reused between refreshes,
    /// so FillRow must set both the shown and the hidden state of what it touches.
    /// </summary>
    private readonly List<SceneObject> _rows = [];

    public void Init(bool isPopup)
    {
        m_is_popup = isPopup;
        // Must come before ResetItem, which uses the table without a null check. A table that
        // cannot be read is left empty, and the list then has no rows.
        LoadJson();
        ResetItem();
    }

    /// <summary>The translated name: both parts of a name "key (second key)" are translated.</summary>
    public static string TitleOf(string name)
    {
        int a = name.IndexOf('(');
        if (a < 0) return STM.I.Trans(name);
        // For "Clear (Basic)" the bracket is at 6, so the first part is the 5 characters before
        // the space and the second is "Basic". Math.Max keeps the range valid when the name starts
        // with the bracket.
        string first = name[..Math.Max(a - 1, 0)].Trim();
        string second = name[(a + 1)..].Trim().TrimEnd(')').Trim();
        return STM.I.Trans(first) + " (" + STM.I.Trans(second) + ")";
    }

    public void ResetItem()
    {
        var items = AchiItemValueDic!.Values.ToList();
        // Without a template or container no row is made, so there can be fewer rows than items;
        // the filling loop below checks both counts.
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
        // Each of these properties reads the local store, so one read serves the whole row.
        int level = item.NowLevel, value = item.NowValue;
        if (row.Find(Paths.TitleLabel)?.GetComponent<Label>() is { } title) title.Text = TitleOf(item.AchiName_kr);
        var normal = row.Find(Paths.Normal);
        var allCleared = row.Find(Paths.AllCleared);
        var sprite = row.GetComponent<Sprite>();
        // A level from the server beyond the table counts as all claimed.
        if (level >= item.MaxLevel || item.TargetOf(level) is not { } target)
        {
            // Hiding this branch also hides the gauge and the claim button, so a reused row can
            // return here without clearing them.
            normal?.SetActive(false);
            allCleared?.SetActive(true);
            if (sprite != null) sprite.SpriteName = "box_quest_complete";
            return;
        }
        normal?.SetActive(true);
        allCleared?.SetActive(false);
        if (sprite != null) sprite.SpriteName = "box_quest_notyet";
        if (row.Find(Paths.Marks) is { } marks)
            for (int i = 0; i < marks.Children.Count; i++)
            {
                // With MaxLevel 3 and level 1, three marks show: the first with sprite "1" for a
                // claimed level, the other two with "2".
                marks.Children[i].SetActive(i < item.MaxLevel);
                if (marks.Children[i].GetComponent<Sprite>() is { } mark) mark.SpriteName = "mark_achivement_" + (i < level ? "1" : "2");
            }
        // Progress is not reset by a claim and can pass the target: 130 of 100 is shown as "100 /
        // 100".
        int shown = Math.Min(value, target);
        if (row.Find(Paths.Gauge)?.GetComponent<Sprite>() is { } gauge)
        {
            const float full = GaugeFullWidth;
            // A target of 0 is reached at once: the gauge is full.
            gauge.Width = target > 0 ? (float)shown / target * full : full;
        }
        if (row.Find(Paths.GaugeValue)?.GetComponent<Label>() is { } gaugeValue)
            gaugeValue.Text = Decimal(shown) + " / " + Decimal(target);
        var claim = row.Find(Paths.GetReward);
        var reward = row.Find(Paths.Reward);
        // The claim button and the reward box occupy the same place in the row, so exactly one of
        // them is shown.
        bool ready = value >= target;
        claim?.SetActive(ready);
        reward?.SetActive(!ready);
        if (!ready && row.Find(Paths.RewardAmount)?.GetComponent<Label>() is { } rewardLabel) rewardLabel.Text = Decimal(item.RewardOf(level));
        if (ready && claim?.GetComponent<Button>() is { } button)
        {
            // The id is bound rather than the row number, so the handler looks up the achievement
            // itself.
            UIMessageEvent.Bind(button, item.Id, OnGetRewardButton);
        }
    }

    /// <summary>Width of a full gauge: the width of its back.</summary>
    public const float GaugeFullWidth = 250f;

    /// <summary>
    /// Checks the stored progress again instead of relying on what the row showed. One call claims
    /// one level: with targets 10 and 30 and a value of 35, the first claim moves to level 1 and
    /// the redrawn row offers the second at once.
    /// </summary>
    public void OnGetRewardButton(int itemId)
    {
        if (AchiItemValueDic!.TryGetValue(itemId, out var item))
        {
            int level = item.NowLevel, value = item.NowValue;
            if (item.TargetOf(level) is { } target && value >= target)
            {
                int reward = item.RewardOf(level);
                // The level and the gems must change before the save is built, because
                // ToJsonString reads the level back from the store and "gem" is taken from the new
                // total.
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
        // Runs after a refused claim too, which brings an outdated row up to date. It does not
        // wait for the save.
        ResetItem();
    }

    protected override void OnBackKey()
    {
        if (m_is_popup) Close();
    }

    /// <summary>
    /// No message type is treated specially: each goes to the default handler, and the popup then
    /// accepts touches again.
    /// </summary>
    public void Event(int msgType, MSG_paser? msg)
    {
        InGameServices.DefaultEvent(msgType, msg, this);
        m_UI_SATATE = UI_STATE.READY_TOUCH;
    }

    public void CallBack(string text) => Log.Info("CallBack: " + text);

    /// <summary>The objects of an achievement row the list fills, from the row (a template in the popup).</summary>
    [ObjectPaths(TemplatePath, "Body/Row")]
    public static class Paths
    {
        /// <summary>
        /// FillRow finds objects by these paths and Row builds them from the same constants, so a
        /// change of nesting here needs the matching parent there.
        /// </summary>
        public const string TitleLabel = "Title";
        public const string Normal = "Normal";
        public const string AllCleared = "AllCleared";
        public const string Marks = Normal + "/Count";
        public const string Gauge = Normal + "/" + GaugeBackName + "/Gauge";
        public const string GaugeValue = Normal + "/" + GaugeBackName + "/GaugeValue";
        public const string GetReward = Normal + "/GetReward";
        public const string Reward = Normal + "/Reward";
        public const string RewardAmount = Reward + "/Label";
    }

    private const string GaugeBackName = "GaugeBack";

    /// <summary>Registers the popup's template under <see cref="TemplatePath"/>.</summary>
    public static void RegisterTemplate(World world) => world.Templates.Register(TemplatePath, BuildTemplate);

    /// <summary>
    /// The number of marks built into a row; FillRow only hides or shows these, so a MaxLevel above
    /// 6 still shows six.
    /// </summary>
    private const int MarkCount = 6;
    private const float Width = 660, Height = 1080, RowWidth = 600, RowHeight = 100, ListY = -30, ListHeight = 900;
    private const int RootDepth = 60, ListDepth = 61;
    private static readonly UiColor GaugeBackColor = new(0.82f, 0.85f, 0.92f, 1f);
    private static readonly UiColor GaugeColor = new(0.95f, 0.68f, 0.15f, 1f);
    private static readonly UiColor CountColor = new(0.35f, 0.32f, 0.30f, 1f);

    // The list on the game's dialog frame: the title bar with its close button, the rows scrolling under it.
    private static SceneObject BuildTemplate()
    {
        var d = ShellTemplates.BuildDialog<ScriptPopupAchievement>("PopupAchievement", Width, Height, out var popup, title: STM.I.Trans("업적"));
        d.Root.SetActive(true);
        d.Root.GetComponent<Panel>()!.Depth = RootDepth;
        // The row's own label is named "Title", so the dialog's title gets a different name.
        d.Title.Owner.Name = "Heading";
        UiBuild.Sprite("ListBack", d.Body, "popup_inner", RowWidth + 24, ListHeight + 16, 2, UiBuild.Art, 0, ListY);
        (popup.itemScrollView, popup.itemTable) = ProgressionTemplates.ClippedList(d.Body, "List", ListY, RowWidth, ListHeight, ListDepth);
        popup.itemTable.Padding = new System.Numerics.Vector2(0, 4);
        popup.itemContainerTS = popup.itemTable.Owner;
        // The template row hangs on the body, not in the table, so the table does not lay it out
        // as an entry.
        popup.itemObject = Row(d.Body);
        return d.Root;
    }

    private static SceneObject Row(SceneObject popup)
    {
        var row = UiBuild.Sprite("Row", popup, "box_quest_notyet", RowWidth, RowHeight, 2, UiBuild.Art).Owner;
        var title = UiBuild.Label(Paths.TitleLabel, row, "", 360, 40, 3, 28, UiBuild.TextColor, -90, 20);
        title.Alignment = TextAlignment.Left;
        title.Overflow = TextOverflow.ShrinkContent;
        var normal = UiBuild.Object(Paths.Normal, row);
        var marks = UiBuild.Object(UiBuild.NameIn(Paths.Marks), normal, -260, -24);
        // Marks 22 wide at steps of 26 leave gaps of 4; the sixth is at 130, which ends the line
        // short of the gauge back.
        for (int i = 0; i < MarkCount; i++) UiBuild.Sprite("Mark" + i, marks, "mark_achivement_2", 22, 22, 3, UiBuild.Art, i * 26, 0, SpriteType.Simple);
        var gaugeBack = UiBuild.Sprite(GaugeBackName, normal, "white", GaugeFullWidth, 22, 3, GaugeBackColor, 45, -24, SpriteType.Simple).Owner;
        var gauge = UiBuild.Sprite(UiBuild.NameIn(Paths.Gauge), gaugeBack, "white", 0, 22, 4, GaugeColor, -GaugeFullWidth / 2, 0, SpriteType.Simple);
        // Placed at -125, the left edge of the 250 wide back, the gauge grows to the right as
        // FillRow sets its width; a centred pivot would spread it both ways.
        gauge.Pivot = Pivot.Left;
        UiBuild.Label(UiBuild.NameIn(Paths.GaugeValue), gaugeBack, "", 200, 22, 5, 18, CountColor);
        UiBuild.Button(UiBuild.NameIn(Paths.GetReward), normal, "btn_green", 120, 72, 4, UiBuild.Art, 232, 0, "GET", 30);
        var reward = UiBuild.Sprite(UiBuild.NameIn(Paths.Reward), normal, "popup_inner", 120, 72, 4, UiBuild.Art, 232, 0).Owner;
        UiBuild.Sprite("Gem", reward, "icon_gem", 40, 40, 5, UiBuild.Art, -30, 0, SpriteType.Simple, UiBuild.ItemAtlas);
        var count = UiBuild.Label(UiBuild.NameIn(Paths.RewardAmount), reward, "", 64, 40, 5, 28, CountColor, 22, 0);
        count.Alignment = TextAlignment.Left;
        var cleared = UiBuild.Label(Paths.AllCleared, row, "CLEAR", 200, 50, 3, 32, UiBuild.TextColor, 190, 0);
        cleared.Owner.SetActive(false);
        // The template itself stays hidden; ResetItem switches on the copies it needs.
        row.SetActive(false);
        return row;
    }
}
