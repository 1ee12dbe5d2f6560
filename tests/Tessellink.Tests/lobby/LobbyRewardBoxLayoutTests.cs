using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Shell;
using Tessellink.Lobby;
using Tessellink.Shell;

namespace Tessellink.Tests.Lobby;

/// <summary>The free box's caption, its charge badge and its refill timer each keep their own place on the
/// plate, and each text stays on one line, in the languages with the longest words.</summary>
public sealed class LobbyRewardBoxLayoutTests
{
    private static UiRect RectOf(Widget w) => UiRect.Bounding(w.WorldCorners().Select(c => new System.Numerics.Vector2(c.X, c.Y)).ToArray());

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("ru")]
    public void The_free_box_caption_badge_and_timer_never_overlap(string lang)
    {
        using var g = LobbyGame.OfflineIdle();
        using var language = new PlayerLanguage(lang);
        // The row as the lobby builds it, captioned in that language.
        var lobby = g.Lobby();
        language.MeasureWithWindowFonts(lobby.Owner);
        var probe = UiBuild.Object("Probe", lobby.Owner);
        LobbyRewardBoxes.Build(probe, lobby, null);
        var plate = probe.Find("RewardBoxes/Plate_Time")!;
        var caption = plate.Find("Caption")!.GetComponent<Label>()!;
        var box = plate.Find(ScriptwidgetMoney.FreeBoxObjectName)!;
        var timer = box.Find(ScriptwidgetMoney.TimePanelName)!;
        var parts = new[] { ScriptwidgetMoney.MinuteLabelName, "Colon", ScriptwidgetMoney.SecondLabelName }
            .Select(n => timer.Find(n)!.GetComponent<Label>()!).ToArray();
        parts[0].Text = "59";
        var badge = box.Find(ScriptwidgetMoney.NumberPanelName)!.Find("Badge")!.GetComponent<Widget>()!;

        Assert.NotEqual("무료", caption.Text);
        foreach (var l in parts.Append(caption)) Assert.Single(l.Layout.Lines);
        var rects = parts.Select(RectOf).Append(RectOf(caption)).Append(RectOf(badge)).ToArray();
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{lang}: part {i} overlaps part {j}");
    }
}
