/*
 * Builds a popup list that explains a board's reward brackets. Init takes the stored text that
 * ScriptPopupRanking.ReadBoardInfo returns, which starts at the bracket count, and reads it again
 * three tokens at a time: condition, value, rewards. Each bracket becomes a copy of the hidden
 * template row, its item resolved by ScriptPopupRanking.ReadBracket. Init only adds rows and
 * clears none, then sets a flag so that Repaint lays out the table once in a later update.
 */
using System.Globalization;
using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Puzzle;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>The reward brackets of a board in words: who gets what when the season ends.</summary>
public sealed class ScriptPopupRanking_Detail : ScriptPopupBase
{
    public const string TemplatePath = "Templates/Ui_Popup/PopupRanking_Detail";

    /// <summary>The objects of a reward bracket's row the popup fills, from the row (a template in the popup).</summary>
    [ObjectPaths(TemplatePath, "RowInfo")]
    public static class Paths
    {
        public const string Condition = "Label_순위";
        public const string Icon = "Sprite_아이콘";
        public const string ItemName = "Label_아이템명";
        public const string Count = "Label_갯수";
    }

    public SceneObject? m_titleLabel;
    public ScrollView? m_info_panel;
    public Table? m_info_table;
    public SceneObject? m_row_info;
    /// <summary>
    /// Set at the end of Init and cleared by Repaint, so the table is laid out once per fill and
    /// not on each update.
    /// </summary>
    public bool m_tableinfoRepaint;

    protected override string CloseLogText => "랭킹 닫기 요청";

    protected override void Start()
    {
        base.Start();
        m_row_info?.SetActive(false);
    }

    /// <summary>The words of a bracket's condition with its value.</summary>
    public static string ConditionText(string condition, string a) => condition switch
    {
        "A점 이상" => a + STM.I.Trans(" Score Higher"),
        "A위 이내" => a + STM.I.Trans(" Rank Higher"),
        "A위 이외" => a + STM.I.Trans(" Rank Lower"),
        _ => STM.I.Trans("In the ") + a + STM.I.Trans("% Rank"),
    };

    /// <summary>Shows <paramref name="title"/> and one row per bracket of the stored board info.</summary>
    public void Init(string title, string info)
    {
        if (m_titleLabel?.GetComponent<Label>() is { } label) label.Text = title;
        if (m_info_table == null || m_row_info == null) return;
        var msg = new MSG_paser(info, 0);
        int count = JsonFields.ParseInt(msg.NextToken());
        for (int i = 0; i < count; i++)
        {
            string condition = msg.NextToken();
            string a = msg.NextToken();
            string rewards = msg.NextToken();
            // A bracket with neither condition nor value ends the list. The rows made before it
            // stay, and the flag after the loop is still set, so they get laid out.
            if (condition.Length == 0 && a.Length == 0)
            {
                Log.Error("ScriptPopupMail.파싱 [" + i.ToString(CultureInfo.InvariantCulture) + "]열 에러: the bracket is missing");
                break;
            }
            var row = World.Instantiate(m_row_info, m_info_table.Owner);
            row.LocalScale = System.Numerics.Vector3.One;
            // The value is passed as 0 because only the item row and count are used here; the
            // condition text takes it as the raw string, so it need not be a number. Rewards of
            // "gem:50" give row 1 and "x50".
            var (bracket, known) = ScriptPopupRanking.ReadBracket(condition, 0, rewards, missingItemIsError: true);
            // With no known item the bracket carries row 0, which is also gold's row, so filling
            // from it would show a wrong reward. The copy is shown with the template's own content
            // instead.
            if (known)
            {
                SetText(row, Paths.Condition, ConditionText(condition, a));
                // The name column holds the key of the name in the language table.
                SetText(row, Paths.ItemName, STM.I.Trans(STM.I.Table_Text(ScriptPopupRanking.ItemTable, (int)TABLE_ITEM_X.NAME_ID, bracket.item_row)));
                SetText(row, Paths.Count, "x" + bracket.item_count.ToString(CultureInfo.InvariantCulture));
                if (row.Find(Paths.Icon)?.GetComponent<Sprite>() is { } icon) ScriptPopupRanking.SetItemIcon(icon, bracket.item_row);
            }
            row.SetActive(true);
        }
        m_tableinfoRepaint = true;
    }

    protected override void StepReady() => Repaint();

    protected override void Update()
    {
        KeepAbove(m_info_panel);
        base.Update();
        // StepReady repaints in the ready state; this covers the other states.
        if (m_UI_SATATE != UI_STATE.READY_TOUCH) Repaint();
    }

    private void Repaint()
    {
        if (!m_tableinfoRepaint) return;
        m_tableinfoRepaint = false;
        m_info_table?.Reposition();
        m_info_panel?.ResetPosition();
    }

    protected override void OnBackKey() => Close();

    private static void SetText(SceneObject row, string path, string text)
    {
        if (row.Find(path)?.GetComponent<Label>() is { } label) label.Text = text;
    }
}
