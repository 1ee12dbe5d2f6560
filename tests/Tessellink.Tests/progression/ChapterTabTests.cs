/*
 * Checks the two ways a chapter tab changes its look, SetActive at once and ChangeActive over
 * TabChangeTime, and the relay that passes a button's number to a handler. The tabs are put
 * together by hand on a ProgressionStage and time moves when the test steps the host, so a
 * half-finished change can be examined. m_aniRoutine tells whether a change is running: it is set
 * during one and null after it.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

/// <summary>The chapter class tab: its change at once and its animated change, and the relay that carries a tab's number.</summary>
public sealed class ChapterTabTests
{
    /// <summary>
    /// Converted with ChapterButton.ToColor, so that widget colours can be compared with the
    /// constants directly.
    /// </summary>
    private static readonly UiColor On = ChapterButton.ToColor(GlobalDefine.ChapterTab_EnableColor);
    private static readonly UiColor Off = ChapterButton.ToColor(GlobalDefine.ChapterTab_DisableColor);

    /// <summary>Two tabs in a table, as a page lays them out.</summary>
    private static (ChapterTab First, ChapterTab Second) Tabs(ProgressionStage s)
    {
        var row = new SceneObject("Tabs", s.Parent);
        row.AddComponent<Table>().Columns = 2;
        // Builds the widgets the tab changes and assigns them before SetText. The starting width
        // of 300 differs from the 150 expected of an active tab, so a width left alone would be
        // noticed.
        ChapterTab Make(string name, string text)
        {
            var o = new SceneObject(name, row);
            var tab = o.AddComponent<ChapterTab>();
            tab.m_TabWidget = o.AddComponent<Sprite>();
            tab.m_TabWidget.Width = 300;
            tab.m_Text = new SceneObject("Label", o).AddComponent<Label>();
            tab.m_Text.Width = 150;
            tab.m_Line = new SceneObject("Line", o).AddComponent<Sprite>();
            tab.SetText(text);
            return tab;
        }
        return (Make("Tab0", "Basic"), Make("Tab1", "Difficult"));
    }

    [Fact]
    public void SetActive_changes_text_size_colour_place_width_and_line_at_once()
    {
        using var s = new ProgressionStage();
        var (tab, other) = Tabs(s);
        tab.SetActive(true, true);
        other.SetActive(false, true);
        Assert.Equal(("Basic", GlobalDefine.ChapterTab_EnableTextSize, On), (tab.m_Text.Text, tab.m_Text.FontSize, tab.m_Text.Color));
        Assert.Equal(new Vector3(0, 10, 0), tab.m_Text.Owner.LocalPosition);
        Assert.Equal(150, tab.m_TabWidget.Width);
        Assert.True(tab.m_Line.Owner.ActiveSelf);
        Assert.Equal(On, tab.m_Line.Color);
        // An inactive tab shows the first two letters of its class name in the player's language.
        Assert.Equal((STM.I.Trans(ChapterTab.ClassWords["Difficult"])[..2], GlobalDefine.ChapterTab_DisableTextSize, Off), (other.m_Text.Text, other.m_Text.FontSize, other.m_Text.Color));
        Assert.Equal(Vector3.Zero, other.m_Text.Owner.LocalPosition);
        Assert.False(other.m_Line.Owner.ActiveSelf);
    }

    [Fact]
    public void ChangeActive_passes_from_one_look_to_the_other_in_its_time()
    {
        using var s = new ProgressionStage();
        var (tab, _) = Tabs(s);
        tab.SetActive(false, false);
        // Put back to 300 so that the animated change has a way to go, from 300 down to 150.
        tab.m_TabWidget.Width = 300;
        tab.ChangeActive(true, true);
        // The state flips as the change begins, before the look has caught up, so code reading
        // m_isActive sees the target.
        Assert.True(tab.m_isActive);
        // The text, its place and the line change at once; colour, size and width on the way.
        Assert.Equal("Basic", tab.m_Text.Text);
        Assert.True(tab.m_Line.Owner.ActiveSelf);
        s.Game.Host.StepSeconds(tab.TabChangeTime / 2);
        Assert.NotNull(tab.m_aniRoutine);
        // The limits lie one inside the two end sizes, so a size that has not moved or has already
        // jumped to its end fails.
        Assert.InRange(tab.m_Text.FontSize, GlobalDefine.ChapterTab_DisableTextSize + 1, GlobalDefine.ChapterTab_EnableTextSize - 1);
        // Min and Max keep the range valid whichever of the two colours has more red.
        Assert.InRange(tab.m_Text.Color.R, Math.Min(On.R, Off.R) + 0.01f, Math.Max(On.R, Off.R) - 0.01f);
        Assert.InRange(tab.m_TabWidget.Width, 151, 299);
        // Together with the first half this makes one and a half times the change time, well past
        // its end.
        s.Game.Host.StepSeconds(tab.TabChangeTime);
        Assert.Null(tab.m_aniRoutine);
        Assert.Equal((GlobalDefine.ChapterTab_EnableTextSize, On, 150f), (tab.m_Text.FontSize, tab.m_Text.Color, tab.m_TabWidget.Width));

        // SetActive in the middle of a change ends it where SetActive puts the tab.
        tab.ChangeActive(false, false);
        // Two steps put the change to inactive under way. Stepping a full change time after
        // SetActive then gives a routine left running the chance to drag the look back, which the
        // last assertion would catch.
        s.Game.Host.Step(2);
        tab.SetActive(true, false);
        s.Game.Host.StepSeconds(tab.TabChangeTime);
        Assert.Equal((true, GlobalDefine.ChapterTab_EnableTextSize, On), (tab.m_isActive, tab.m_Text.FontSize, tab.m_Text.Color));
    }

    [Fact]
    public void ChangeActive_on_a_hidden_tab_only_takes_the_new_state()
    {
        using var s = new ProgressionStage();
        var (tab, _) = Tabs(s);
        tab.SetActive(false, false);
        // Hidden before ChangeActive, so no routine may start. The text and size stay those of the
        // inactive look set above, while m_isActive takes the new value.
        tab.Owner.SetActive(false);
        tab.ChangeActive(true, true);
        Assert.True(tab.m_isActive);
        Assert.Null(tab.m_aniRoutine);
        Assert.Equal(("Ba", GlobalDefine.ChapterTab_DisableTextSize), (tab.m_Text.Text, tab.m_Text.FontSize));
    }

    [Fact]
    public void A_button_bound_through_the_relay_reports_its_number()
    {
        using var s = new ProgressionStage();
        var button = new SceneObject("Row", s.Parent).AddComponent<Button>();
        var got = new List<int>();
        // The second Bind has to replace the number of the first: a click must give 4 alone, not 3
        // and 4, and the button must still hold a single relay component.
        UIMessageEvent.Bind(button, 3, got.Add);
        UIMessageEvent.Bind(button, 4, got.Add);
        button.SendClick();
        Assert.Equal([4], got);
        Assert.Single(button.Owner.GetComponents<UIMessageEvent>());
    }
}
