/*
 * Drives two popups step by step: the tutorial, which turns the pages of an animation file, and
 * the talk, which plays table rows as typed lines with portraits. A popup is made from its
 * template, given its settings, and then activated; the test calls its button methods and reads
 * labels, portraits and state. The talk tests also use the shared STM.I.Dic_DataTable, which must
 * hold the rows before InitTalking. The last tests run the typing component alone on a plain
 * label.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Progression;
using Tessellink.Shell;

namespace Tessellink.Tests.Progression;

public sealed class TutorialPopupTests
{
    private static ScriptPopupTutorial Open(ProgressionStage s, Action<ScriptPopupTutorial>? init = null, string? file = null)
    {
        var o = s.World.Templates.Instantiate(ScriptPopupTutorial.TemplatePath, s.Parent)!;
        var popup = o.GetComponent<ScriptPopupTutorial>()!;
        // The file name and callback settings go in before SetActive, so the popup starts up with
        // them instead of its defaults.
        if (file != null) popup.m_info_ani.m_mesh_name = file;
        init?.Invoke(popup);
        o.SetActive(true);
        s.Ready(popup);
        return popup;
    }

    [Fact]
    public void Pages_turn_with_ok_and_the_arrows_and_ok_on_the_last_page_closes()
    {
        using var s = new ProgressionStage();
        var popup = Open(s);
        Assert.Equal("1/3", popup.m_page_info.Text);
        Assert.False(popup.m_buttonL.ActiveSelf);
        Assert.True(popup.m_buttonR.ActiveSelf);
        // The file's animation names are the pages, in order: three names give 1/3 to 3/3.
        var names = popup.m_info_ani.Get_AniNAMEs();
        Assert.Equal(names[0], popup.m_info_ani.m_visual_name);

        popup.Button_OK();
        popup.Button_OK();
        Assert.Equal("3/3", popup.m_page_info.Text);
        Assert.False(popup.m_buttonR.ActiveSelf);
        Assert.True(popup.m_buttonL.ActiveSelf);
        Assert.Equal(names[2], popup.m_info_ani.m_visual_name);
        popup.Button_BACK();
        Assert.Equal("2/3", popup.m_page_info.Text);
        popup.Button_OK();
        popup.Button_OK();
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
        Assert.True(s.StepUntil(() => !popup.IsAlive, 60));
    }

    /// <summary>
    /// The start index counts from 0 while the label counts from 1: 1 shows 2/3, 5 is cut to the
    /// last page and -2 is raised to the first.
    /// </summary>
    [Theory]
    [InlineData(5, "3/3")]
    [InlineData(1, "2/3")]
    [InlineData(-2, "1/3")]
    public void The_start_page_is_kept_within_the_file(int start, string label)
    {
        using var s = new ProgressionStage();
        var popup = Open(s, p => p.Init_Callback(null, null, null, start));
        Assert.Equal(label, popup.m_page_info.Text);
    }

    [Fact]
    public void The_back_key_closes_and_the_opener_hears_the_answer_only_after_the_close()
    {
        using var s = new ProgressionStage();
        var opener = new SceneObject("Opener", s.Parent).AddComponent<Opener>();
        // The answer travels by method name to a component, so CallBack has to keep taking one
        // string.
        var popup = Open(s, p => p.Init_Callback(opener, nameof(Opener.CallBack), "done", 1));
        s.Back();
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
        Assert.Empty(opener.Answers);
        Assert.True(s.StepUntil(() => !popup.IsAlive, 60));
        Assert.Equal(["done"], opener.Answers);
    }

    [Fact]
    public void Closed_through_the_popup_base_the_opener_still_hears_the_answer()
    {
        using var s = new ProgressionStage();
        var opener = new SceneObject("Opener", s.Parent).AddComponent<Opener>();
        // Held as the base type so that the call binds as it would in code that knows nothing of
        // tutorials.
        ScriptPopupBase popup = Open(s, p => p.Init_Callback(opener, nameof(Opener.CallBack), "done", 1));
        popup.Close();
        Assert.True(s.StepUntil(() => !popup.IsAlive, 60));
        Assert.Equal(["done"], opener.Answers);
    }

    [Fact]
    public void A_file_without_animations_shows_an_empty_page_that_ok_closes()
    {
        using var s = new ProgressionStage();
        using var log = Log.Capture();
        var popup = Open(s, file: "no_such_tutorial");
        Assert.Equal("0/0", popup.m_page_info.Text);
        Assert.False(popup.m_buttonR.ActiveSelf);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no animations"));
        popup.Button_OK();
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
    }

    public sealed class Opener : Component
    {
        public List<string> Answers { get; } = [];
        public void CallBack(string text) => Answers.Add(text);
    }
}

public sealed class TalkingPopupTests
{
    private const string Table = "talk_test";

    /// <summary>
    /// Column 0 is the row number, 1 the speaker or a # marker, 3 and 4 an opening animation and
    /// the one after it, 5 the sideways position, and 8 to 10 the line in English, Korean and
    /// Japanese. With column 3 empty, column 4 plays at once, as in Ann's second line.
    /// </summary>
    private static readonly string[][] Rows =
    [
        ["0", "Ann", "guide", "smile_in", "smile", "-50", "1", "", "Hello", "안녕", "こんにちは"],
        ["1", "Ben", "guide", "", "talk", "50", "0", "", "Hi Ann", "안녕 앤", "やあ"],
        ["2", "#sound", "", "", "", "0", "0", "", "", "", ""],
        ["3", "Ann", "guide", "", "think", "-50", "0", "", "Bye", "잘 가", "じゃあね"],
        ["4", "#END", "", "", "", "0", "0", "", "", "", ""],
    ];

    /// <summary>
    /// The language is set along with the table because it decides which column is shown. There is
    /// no wait for readiness here: callers step past the opening second themselves. The returned
    /// list records the close callback.
    /// </summary>
    private static (ScriptPopupTalking Popup, List<string> Answers) Open(ProgressionStage s, string lang = "en")
    {
        STM.I.Dic_DataTable[Table] = Rows;
        Net_ST.m_LANG = lang;
        var answers = new List<string>();
        var o = s.World.Templates.Instantiate(ScriptPopupTalking.TemplatePath, s.Parent)!;
        var popup = o.GetComponent<ScriptPopupTalking>()!;
        popup.InitTalking(Table, 0, null, () => answers.Add("closed"));
        o.SetActive(true);
        return (popup, answers);
    }

    private static void FinishLine(ProgressionStage s, ScriptPopupTalking popup)
    {
        // A tap completes a line that is still typing; on a finished line the same tap would move
        // to the next row, so call this just after a row has started.
        popup.KeyTalk();
        Assert.False(popup.m_Typer_text.IsTyping());
    }

    /// <summary>
    /// Letter case is ignored, as JA shows, while zh_cn and DEFAULT have no column of their own and
    /// fall back to 8, the English one.
    /// </summary>
    [Theory]
    [InlineData("ko", 9)]
    [InlineData("JA", 10)]
    [InlineData("en", 8)]
    [InlineData("zh_cn", 8)]
    [InlineData("DEFAULT", 8)]
    public void The_line_column_follows_the_language(string lang, int column) =>
        Assert.Equal(column, ScriptPopupTalking.MessageColumn(lang));

    [Fact]
    public void Rows_play_in_order_with_portraits_that_stay_go_and_return_until_the_end_marker_closes()
    {
        using var s = new ProgressionStage();
        var (popup, answers) = Open(s, "ko");
        s.Step();
        Assert.Equal("Ann", popup.m_label_name.Text);
        var ann = popup.m_PORTRAIT_LIST["Ann"];
        // The table's -50 becomes -50 * 680 / 200 = -170. Ann stands on the left, so her portrait
        // is mirrored, hence the X scale of -1.
        Assert.Equal(-50 * 680 / 200, ann.TARGET_X_PER);
        Assert.Equal(-1f, ann.FACE.Owner.LocalScale.X);
        Assert.Equal("smile_in", ann.FACE.m_visual_name);
        Assert.Equal("smile", ann.FACE.m_next_visual_name);

        // Taps are held back for the first second.
        Assert.False(popup.m_SkipButton.ActiveSelf);
        s.Step(40);
        popup.KeyTalk();
        Assert.Equal(0, popup.m_findRow);
        // After 41 steps a tap was still ignored; 66 are past the second, and by then the first
        // line has typed itself out, so the next tap moves on.
        s.Step(25);
        Assert.True(popup.m_SkipButton.ActiveSelf);
        Assert.Equal("안녕", popup.m_label_text.Text);

        popup.KeyTalk();
        Assert.Equal("Ben", popup.m_label_name.Text);
        Assert.True(popup.m_Typer_text.IsTyping());
        popup.KeyTalk(); // finishes the line being typed
        Assert.Equal("안녕 앤", popup.m_label_text.Text);
        Assert.Equal(1, popup.m_findRow);
        Assert.Equal(2, popup.m_PORTRAIT_LIST.Count);
        // The silent portrait sits one depth lower, so it is drawn behind the speaker where they
        // overlap.
        Assert.Equal(ScriptPopupTalking.PortraitDepth - 1, ann.FACE.m_depthUi);

        popup.KeyTalk(); // the sound marker changes nothing
        Assert.Equal(2, popup.m_findRow);
        Assert.Equal("Ben", popup.m_label_name.Text);

        // Ben's face is fetched now because his entry leaves the list with the next tap; the
        // object itself is checked as gone one step later.
        var ben = popup.m_PORTRAIT_LIST["Ben"].FACE;
        popup.KeyTalk();
        Assert.Equal("Ann", popup.m_label_name.Text);
        Assert.Equal(["Ann"], popup.m_PORTRAIT_LIST.Keys);
        Assert.Equal("think", ann.FACE.m_visual_name);
        s.Step();
        Assert.False(ben.IsAlive);

        FinishLine(s, popup);
        Assert.Equal("잘 가", popup.m_label_text.Text);
        // The next row is #END: the callback runs within this tap, before the popup is destroyed.
        popup.KeyTalk();
        Assert.Equal(["closed"], answers);
        Assert.True(s.StepUntil(() => !popup.IsAlive, 60));
    }

    [Fact]
    public void Portraits_of_those_not_speaking_dim_and_shrink_while_the_speaker_stays_bright()
    {
        using var s = new ProgressionStage();
        var (popup, _) = Open(s);
        s.Step(65);
        popup.KeyTalk();
        popup.KeyTalk();
        Assert.Equal("Ben", popup.m_NowName);
        s.Step(120);
        var ann = popup.m_PORTRAIT_LIST["Ann"].FACE;
        var ben = popup.m_PORTRAIT_LIST["Ben"].FACE;
        Assert.InRange(ann.m_Color_Ui.R, 0.6f, 0.9f);
        Assert.Equal(1f, ann.m_Color_Ui.A);
        // Ann stands on the left, so she keeps facing the other way as she shrinks.
        Assert.InRange(ann.Owner.LocalScale.X, -0.95f, -0.9f);
        Assert.InRange(ann.Owner.LocalScale.Y, 0.9f, 0.95f);
        Assert.Equal(UiColor.White, ben.m_Color_Ui);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), ben.Owner.LocalScale);
    }

    [Fact]
    public void A_talk_that_starts_past_the_end_of_its_table_logs_and_the_first_tap_closes_it()
    {
        using var s = new ProgressionStage();
        using var log = Log.Capture();
        STM.I.Dic_DataTable[Table] = Rows;
        var answers = new List<string>();
        var o = s.World.Templates.Instantiate(ScriptPopupTalking.TemplatePath, s.Parent)!;
        var popup = o.GetComponent<ScriptPopupTalking>()!;
        // Rows.Length is 5, one past the last index 4, so the popup finds no row but must still
        // open and be closable.
        popup.InitTalking(Table, Rows.Length, null, () => answers.Add("closed"));
        o.SetActive(true);
        Assert.True(log.Contains("has no row 5", LogLevel.Error));
        Assert.Empty(popup.m_PORTRAIT_LIST);
        s.Step(65);
        Assert.Equal("", popup.m_label_text.Text);
        popup.KeyTalk();
        Assert.Equal(["closed"], answers);
        Assert.True(s.StepUntil(() => !popup.IsAlive, 60));
    }

    [Fact]
    public void A_new_line_while_typing_restarts_the_one_typing_routine()
    {
        using var s = new ProgressionStage();
        var label = new SceneObject("Line", s.Parent).AddComponent<Label>();
        var typer = label.Owner.AddComponent<ScriptPopupTalking_Typer>();
        int clicks = 0;
        typer.PlayClick = _ => clicks++;
        var seen = new List<string>();
        typer.SetText("abcdef");
        s.Step(20);
        typer.SetText("xy");
        // Reset after SetText, so the count covers what follows the switch; a first routine left
        // running would add clicks of its own.
        clicks = 0;
        Assert.True(s.StepUntil(() =>
        {
            // The label is stored when it differs from the last sample, so seen lists the states
            // it went through, not the frames.
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
            return !typer.IsTyping();
        }, 120));
        Assert.Equal("xy", label.Text);
        // Three clicks match the three states: empty, x and xy.
        Assert.Equal(3, clicks);
        Assert.Equal(["", "x", "xy"], seen);
    }

    /// <summary>
    /// A closed tag such as [ff0000] is added in one piece, so no half-written tag is shown; [b has
    /// no closing bracket and is typed letter by letter.
    /// </summary>
    [Theory]
    [InlineData("a[ff0000]b[-]c", new[] { "", "a", "a[ff0000]", "a[ff0000]b", "a[ff0000]b[-]", "a[ff0000]b[-]c" })]
    [InlineData("a[b", new[] { "", "a", "a[", "a[b" })]
    public void Tags_appear_whole_and_an_open_bracket_alone_is_typed(string line, string[] expected)
    {
        using var s = new ProgressionStage();
        var label = new SceneObject("Line", s.Parent).AddComponent<Label>();
        var typer = label.Owner.AddComponent<ScriptPopupTalking_Typer>();
        typer.PlayClick = _ => { };
        var seen = new List<string>();
        typer.SetText(line);
        Assert.True(s.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
            return !typer.IsTyping();
        }, 200));
        Assert.Equal(expected, seen);
    }
}
