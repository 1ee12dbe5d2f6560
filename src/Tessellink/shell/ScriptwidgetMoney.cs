/*
 * Polls the balances in Net_ST.I and the points in STD.I on every Update and copies them into the
 * bar's labels, panels and animations. Start looks up the timed free box once by object name and
 * keeps its parts in fields; the gem, gold, heart and gauge parts are fields it does not fill. The
 * INVEN_ fields and m_Box_Point hold the numbers last shown, and Show, ShowTimer and ShowBoxGauge
 * compare against them before writing. The free box's panels, collider and animation are instead
 * worked out afresh from the box count each time.
 */
using System.Globalization;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell.Anim;

namespace Tessellink.Shell;

/// <summary>
/// The currency bar: gems, gold, hearts with their refill timer, free boxes with theirs, and the reward-box
/// gauge. Each value is written only when it changed since it was last shown; absent parts are skipped.
/// </summary>
public sealed class ScriptwidgetMoney : Component
{
    /// <summary>
    /// FindByName compares this with object names by exact string equality, so the scene object and
    /// the constant must be renamed together.
    /// </summary>
    public const string FreeBoxObjectName = "Button_무료상자_시간제";
    public const string NumberPanelName = "상자갯수";
    public const string TimePanelName = "Ani_타임";
    public const string NumberLabelName = "Label";
    public const string MinuteLabelName = "Label_<#1>m";
    public const string SecondLabelName = "Label_<#1>s";

    /// <summary>The free box's parts the bar fills, from the box.</summary>
    [ObjectPaths]
    public static class Paths
    {
        public const string NumberPanel = NumberPanelName;
        public const string TimePanel = TimePanelName;
        public const string NumberLabel = NumberPanelName + "/" + NumberLabelName;
        public const string MinuteLabel = TimePanelName + "/" + MinuteLabelName;
        public const string SecondLabel = TimePanelName + "/" + SecondLabelName;
    }
    /// <summary>
    /// Serves two states: the free box while its count is above zero, and the gauge once the points
    /// reach FullPoint.
    /// </summary>
    public const int GACHA__ANI_TIME_BOX_READY = 40009;
    public const int GACHA__ANI_TIME_BOX_OPENED = 40010;
    public const int GACHA__ANI_PER_BOX = 40012;
    public const int FullPoint = 100;

    public Label? m_Label_Gem;
    public Label? m_Label_Gold;
    public Label? m_Label_Heart;
    public Label? m_Label_Heart_Min;
    public Label? m_Label_Heart_Sec;
    public AF_SPRITE_ANI? m_Box2Ani_box;
    public AF_SPRITE_ANI? m_Box2Ani_per;
    public Label? m_Box2Ani_text;
    public AF_SPRITE_ANI? m_BoxAni;
    public SceneObject? m_num_panel;
    public SceneObject? m_time_panel;
    public Label? m_Label_Heart2;
    public Label? m_Label_Heart2_Min;
    public Label? m_Label_Heart2_Sec;

    /// <summary>
    /// These are the last shown numbers, not the balances. Starting at -1 makes even a zero differ,
    /// so the first Update writes it.
    /// </summary>
    public int INVEN_GEM = -1;
    public int INVEN_GOLD = -1;
    public int INVEN_HEART = -1;
    public int INVEN_HEART_SEC = -1;
    public int INVEN_HEART2 = -1;
    public int INVEN_HEART2_SEC = -1;
    public int m_Box_Point = -1;

    protected override void Start()
    {
        var box = FindByName(World, FreeBoxObjectName);
        // Without the box its fields stay null, and the null checks in Update skip its parts. The
        // lookup is not repeated there.
        if (box == null) return;
        m_BoxAni = box.GetComponent<AF_SPRITE_ANI>();
        m_num_panel = box.Find(Paths.NumberPanel);
        m_time_panel = box.Find(Paths.TimePanel);
        m_Label_Heart2 = box.Find(Paths.NumberLabel)?.GetComponent<Label>();
        m_Label_Heart2_Min = box.Find(Paths.MinuteLabel)?.GetComponent<Label>();
        m_Label_Heart2_Sec = box.Find(Paths.SecondLabel)?.GetComponent<Label>();
    }

    protected override void Update()
    {
        var net = Net_ST.I;
        Show(ref INVEN_GEM, net.INVEN_GEM, m_Label_Gem);
        Show(ref INVEN_GOLD, net.INVEN_GOLD, m_Label_Gold);
        ShowBoxGauge(STD.I.PLAYING_POINT);
        if (INVEN_HEART != net.INVEN_HEART)
        {
            INVEN_HEART = net.INVEN_HEART;
            if (m_Label_Heart != null) m_Label_Heart.Text = Text(INVEN_HEART) + "/" + Text(net.INVEN_HEART_MAX);
        }
        ShowTimer(ref INVEN_HEART_SEC, net.INVEN_HEART_SEC, m_Label_Heart_Min, m_Label_Heart_Sec);
        // Read once, so that the label, panels, collider and animation below agree on one count.
        int boxes = net.INVEN_HEART2;
        Show(ref INVEN_HEART2, boxes, m_Label_Heart2);
        ShowTimer(ref INVEN_HEART2_SEC, net.INVEN_HEART2_SEC, m_Label_Heart2_Min, m_Label_Heart2_Sec);
        m_num_panel?.SetActive(boxes > 0);
        // With a maximum of 3, no boxes show only the timer, 1 or 2 show number and timer, and 3
        // show only the number.
        m_time_panel?.SetActive(boxes != net.INVEN_HEART2_MAX);
        if (m_BoxAni.Alive())
        {
            if (m_BoxAni!.GetComponent<TouchCollider>() is { } collider) collider.Enabled = boxes > 0;
            int wanted = boxes > 0 ? GACHA__ANI_TIME_BOX_READY : GACHA__ANI_TIME_BOX_OPENED;
            if (m_BoxAni.GetAnimationID() != wanted) m_BoxAni.SetAnimation(wanted);
        }
    }

    private void ShowBoxGauge(int point)
    {
        // Returns before recording the point while a part is missing, so the gauge is filled once
        // all three are assigned.
        if (m_Box2Ani_box == null || m_Box2Ani_per == null || m_Box2Ani_text == null || point == m_Box_Point) return;
        m_Box_Point = point;
        m_Box2Ani_text.Text = Text(point) + "%";
        int wanted = point < FullPoint ? GACHA__ANI_PER_BOX : GACHA__ANI_TIME_BOX_READY;
        if (m_Box2Ani_box.GetAnimationID() != wanted) m_Box2Ani_box.SetAnimation(wanted);
        // The float cast avoids integer division: 45 points give 0.45. At 130 points the text
        // reads 130% while the gauge stops at 1.
        m_Box2Ani_per.SetTime(Math.Clamp(point, 0, FullPoint) / (float)FullPoint);
    }

    private static void Show(ref int shown, int value, Label? label)
    {
        // The value is recorded even with no label, so a label assigned later is first written at
        // the next change.
        if (shown == value) return;
        shown = value;
        if (label != null) label.Text = Text(value);
    }

    private static void ShowTimer(ref int shown, int seconds, Label? minutes, Label? secs)
    {
        // 605 seconds show as "10" and "05"; minutes do not roll into hours, so 3725 show as "62"
        // and "05".
        if (shown == seconds || minutes == null || secs == null) return;
        shown = seconds;
        minutes.Text = Text(seconds / 60);
        secs.Text = (seconds % 60).ToString("D2", CultureInfo.InvariantCulture);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The first object of that name anywhere in the running scenes.</summary>
    public static SceneObject? FindByName(World world, string name)
    {
        foreach (var root in world.Roots)
            if (root.IsAlive && Search(root, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Depth first, the object itself before its children. Only IsAlive is tested, not whether an
    /// object is active.
    /// </summary>
    private static SceneObject? Search(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children)
            if (c.IsAlive && Search(c, name) is { } found) return found;
        return null;
    }
}
