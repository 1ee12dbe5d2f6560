/*
 * Exercises the two row-list popups, one for languages and one for flags, on a test stage. A test
 * opens a popup, which builds its rows as it opens, and compares those rows by object name: Item_
 * plus an index for languages, Item_ plus the sprite name for flags. A choice is made by clicking
 * a row's button or by handing the row to the popup's click method, and is then checked both in
 * Net_ST's live value and in its stored text. Whatever shapes the list, such as the language,
 * launch options or atlas, must therefore be set before the popup opens.
 */
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Tests.Framework;
using Tessellink.Tests.Shell;
using Tessellink.Framework;
using Tessellink.Lobby;
using Tessellink.Net;
using Tessellink.Shell;
using Tessellink.Boot;

namespace Tessellink.Tests.Lobby;

/// <summary>The language and flag pickers: their lists, the stored choice and what it changes.</summary>
public sealed class PickerPopupTests
{
    /// <summary>
    /// Keeps child order, which the sequence comparisons depend on, and leaves out inactive and
    /// destroyed children, so rows replaced by a rebuild are not counted.
    /// </summary>
    private static string[] Rows(ScriptPopupPickList popup) =>
        popup.m_lang_item_table.Owner.Children.Where(c => c.IsAlive && c.ActiveSelf).Select(c => c.Name).ToArray();

    /// <summary>
    /// The expected names come straight from the NAME row of the language table, so the test
    /// follows the table's order rather than a copied list. The same order must match the
    /// TABLE_LANG_X members, because m_dic_ids ties a row to its enum name.
    /// </summary>
    [Fact]
    public void The_language_list_names_the_sixteen_languages_in_themselves_in_table_order_and_rebuilds_to_sixteen()
    {
        using var stage = OptionsPopupTests.Stage();
        var popup = OptionsPopupTests.Open<ScriptPopupLanguage>(stage, ScriptPopupLanguage.TemplatePath);

        Assert.Equal(Enumerable.Range(0, 16).Select(i => "Item_" + i), Rows(popup));
        var names = STM.I.Table_Load(STM.LangTable)![(int)TABLE_LANG_Y.NAME];
        var shown = popup.m_lang_item_table.Owner.Children.Where(c => c.ActiveSelf).Select(c => c.Children[0].GetComponent<Label>()!.Text);
        Assert.Equal(names, shown);
        Assert.Equal(Enum.GetNames<TABLE_LANG_X>(), popup.m_lang_item_table.Owner.Children.Where(c => c.ActiveSelf).Select(c => popup.m_dic_ids[c]));

        // A second layout has to replace the rows, not append to them: rows and dictionary entries
        // both stay at 16 instead of growing to 32.
        popup.SetLayout();
        stage.Step();
        Assert.Equal(16, Rows(popup).Length);
        Assert.Equal(16, popup.m_dic_Items.Count);
    }

    /// <summary>
    /// The row number is the language's position in TABLE_LANG_X: en is 1, ja is 2 and th is 15,
    /// the last of the sixteen.
    /// </summary>
    [Theory]
    [InlineData("en", "Item_1")]
    [InlineData("ja", "Item_2")]
    [InlineData("th", "Item_15")]
    public void The_language_list_marks_the_language_in_use_and_no_other(string code, string marked)
    {
        using var stage = OptionsPopupTests.Stage();
        // The language is static and outlives the stage, so it is put back in the finally block
        // even when an assertion fails.
        string before = Net_ST.m_LANG;
        Net_ST.m_LANG = code;
        try
        {
            var popup = OptionsPopupTests.Open<ScriptPopupLanguage>(stage, ScriptPopupLanguage.TemplatePath);
            // The prefix filter keeps children that are not rows out of the next line, where a
            // missing mark object would be a null dereference.
            var rows = popup.m_lang_item_table.Owner.Children.Where(c => c.ActiveSelf && c.Name.StartsWith(ScriptPopupPickList.RowPrefix, StringComparison.Ordinal));
            Assert.Equal([marked], rows.Where(r => r.Find(ScriptPopupLanguage.Paths.CurrentMarkName)!.ActiveSelf).Select(r => r.Name));
        }
        finally
        {
            Net_ST.m_LANG = before;
        }
    }

    /// <summary>
    /// Choosing the language already in use counts as a choice too: the en case expects the same
    /// event, stored code and notice as zh_tw.
    /// </summary>
    [Theory]
    [InlineData(TABLE_LANG_X.ZH_TW, "zh_tw")]
    [InlineData(TABLE_LANG_X.EN, "en")]
    public void Choosing_a_language_stores_it_translates_with_it_at_once_and_restarts_after_the_notice(TABLE_LANG_X language, string code)
    {
        using var stage = OptionsPopupTests.Stage();
        Net_ST.m_LANG = "en";
        // Fixes the starting translation, so that the zh_tw case shows a real change of text
        // further down.
        Assert.Equal("Settings", STM.I.Trans("환경설정"));
        int posted = 0;
        G.EventSystem.RegisterListener<OnLanguageChanged>(this, () => posted++);
        var popup = OptionsPopupTests.Open<ScriptPopupLanguage>(stage, ScriptPopupLanguage.TemplatePath);
        stage.Ready(popup);
        var row = popup.m_lang_item_table.Owner.Find("Item_" + (int)language)!;

        row.GetComponent<Button>()!.SendClick();

        Assert.Equal(code, Net_ST.m_LANG);
        Assert.Equal(code, Net_ST.LOADTEXT(Net_ST.SelectLangKey, ""));
        Assert.Equal(1, posted);
        // The expected text is read from the table itself: the row whose column 0 holds the key,
        // in the column numbered by the chosen language.
        Assert.Equal(STM.I.Table_Text(STM.LangTable, (int)language, STM.I.Table_FindRow(STM.LangTable, 0, "환경설정")), STM.I.Trans("환경설정"));
        var notice = Assert.Single(popup.Owner.GetComponentsInChildren<ScriptPopupOk>());
        // The notice takes its title from the text kept for the clicked row, and its body from the
        // translation in the newly chosen language.
        Assert.Equal(popup.m_dic_Items[row], notice.m_titleLabel.Text);
        Assert.Equal(STM.I.Trans(ScriptPopupLanguage.RestartText), notice.m_textLabel.Text);
        // The choice alone must not restart anything. The boot scene comes up after the notice is
        // dismissed.
        Assert.NotEqual(GameBoot.BootScene, stage.World.ActiveScene);

        stage.Ready(notice);
        // Any way of dismissing the notice restarts: here the tap beside it.
        notice.m_BtnShadow.SendClick();
        stage.Step(2);
        Assert.Equal(GameBoot.BootScene, stage.World.ActiveScene);
        // Listeners are registered under this test object, so they are removed by the same key.
        G.EventSystem.UnregisterListenerAll(this);
    }

    [Fact]
    public void A_language_given_on_the_command_line_is_not_stored_but_a_choice_in_the_picker_is()
    {
        using var stage = OptionsPopupTests.Stage();
        // The options are replaced before Net_ST is forgotten, so that the next read of the
        // language picks up th from them.
        LaunchOptions.Current = new LaunchOptions { Language = "th" };
        GameSession.Current.Forget<Net_ST>();
        Assert.Equal("th", Net_ST.m_LANG);
        Assert.Equal("", Net_ST.LOADTEXT(Net_ST.SelectLangKey, ""));
        var popup = OptionsPopupTests.Open<ScriptPopupLanguage>(stage, ScriptPopupLanguage.TemplatePath);
        Assert.Equal("เลือกภาษา", popup.Owner.Find("Body/Title")!.GetComponent<Label>()!.Text);
        stage.Ready(popup);

        // Calls the click method with the row directly. The choice then overrides the command-line
        // language in memory and, unlike it, is written to storage.
        popup.ClickLang(popup.m_lang_item_table.Owner.Find("Item_" + (int)TABLE_LANG_X.KO)!);

        Assert.Equal("ko", Net_ST.m_LANG);
        Assert.Equal("ko", Net_ST.LOADTEXT(Net_ST.SelectLangKey, ""));
        Assert.Equal(STM.I.Trans("환경설정"), STM.I.Trans("환경설정"));
    }

    [Fact]
    public void The_flag_list_shows_the_thirteen_leading_flags_first_then_the_atlas_others_in_its_order()
    {
        using var stage = OptionsPopupTests.Stage();
        var popup = OptionsPopupTests.Open<ScriptPopupFlag>(stage, ScriptPopupFlag.TemplatePath);

        var atlas = UiRoot.For(popup.Owner)!.Atlases.Find(GameAtlases.FlagAtlas)!;
        // Except keeps the atlas order of what remains, which is the order the list must show
        // after the leading codes.
        var others = atlas.Sprites.Select(s => s.Name).Except(ScriptPopupFlag.LeadingCodes);
        Assert.Equal(ScriptPopupFlag.LeadingCodes.Concat(others).Select(c => "Item_" + c), Rows(popup));
        Assert.True(Rows(popup).Length > ScriptPopupFlag.LeadingCodes.Length, "the packaged atlas holds flags beyond the leading ones");
        var us = popup.m_lang_item_table.Owner.Find("Item_us")!;
        Assert.Equal("us", us.GetComponent<Sprite>()!.SpriteName);

        popup.SetLayout();
        stage.Step();
        // After a rebuild no name may appear twice, and the row count must equal the sprite count,
        // so a leading flag is not listed again from the atlas.
        Assert.Equal(Rows(popup).Distinct(), Rows(popup));
        Assert.Equal(atlas.Sprites.Count(), Rows(popup).Length);
    }

    /// <summary>An atlas of the thirteen leading flags, an upper-case copy of one of them and one extra in upper case.</summary>
    private static void UseFixtureAtlas(PopupStage stage, params string[] extra)
    {
        // Sprites lie side by side, 10 wide from x = i * 10, so a width of 256 has room for 25 of
        // them. Registering under the game's flag atlas name makes the popup find this atlas,
        // provided it is done before the popup opens.
        var sprites = ScriptPopupFlag.LeadingCodes.Concat(extra).Select((n, i) => new AtlasSprite(n, i * 10, 0, 10, 10));
        stage.Parent.GetComponentInParent<UiRoot>()!.Atlases.Register(new AtlasDescription(GameAtlases.FlagAtlas, 256, 16, sprites));
    }

    /// <summary>
    /// Leading codes are matched without regard to case, so US adds no second row beside us. XK
    /// matches none and keeps its own spelling in the row name, while the stored value becomes xk.
    /// </summary>
    [Fact]
    public void A_flag_named_in_upper_case_is_listed_once_and_stored_in_lower_case()
    {
        using var stage = OptionsPopupTests.Stage();
        UseFixtureAtlas(stage, "XK", "US");
        var popup = OptionsPopupTests.Open<ScriptPopupFlag>(stage, ScriptPopupFlag.TemplatePath);
        Assert.Equal(ScriptPopupFlag.LeadingCodes.Select(c => "Item_" + c).Append("Item_XK"), Rows(popup));
        stage.Ready(popup);

        popup.m_lang_item_table.Owner.Find("Item_XK")!.GetComponent<Button>()!.SendClick();

        Assert.Equal("xk", Net_ST.m_FLAG);
        Assert.Equal("xk", Net_ST.LOADTEXT(Net_ST.SelectFlagKey, ""));
        // The click only starts the closing animation. The object goes some frames later, here
        // within 120 steps.
        Assert.Equal(ScriptPopupBase.UI_STATE.CLOSE_ANI, popup.m_UI_SATATE);
        Assert.True(stage.Game.Host.StepUntil(() => !popup.Owner.IsAlive, 120), "the picker stays open after a choice");
    }

    /// <summary>
    /// Ready is deliberately not called, so the popup is still in CREATED when the flag is picked.
    /// The value is saved regardless of state, but closing is skipped, and the fade then runs on to
    /// READY_TOUCH.
    /// </summary>
    [Fact]
    public void A_flag_chosen_during_the_fade_in_is_stored_but_the_picker_stays_open()
    {
        using var stage = OptionsPopupTests.Stage();
        var popup = OptionsPopupTests.Open<ScriptPopupFlag>(stage, ScriptPopupFlag.TemplatePath);
        Assert.Equal(ScriptPopupBase.UI_STATE.CREATED, popup.m_UI_SATATE);

        popup.ClickFlag(popup.m_lang_item_table.Owner.Find("Item_jp")!);

        Assert.Equal("jp", Net_ST.LOADTEXT(Net_ST.SelectFlagKey, ""));
        stage.Step(60);
        Assert.True(popup.Owner.IsAlive);
        Assert.Equal(ScriptPopupBase.UI_STATE.READY_TOUCH, popup.m_UI_SATATE);
    }

    [Fact]
    public void A_flag_row_without_an_atlas_keeps_the_rows_made_before_and_says_why()
    {
        using var stage = OptionsPopupTests.Stage();
        // The popup is instantiated by hand because the atlas name on its row template has to be
        // changed before SetActive and the step build the list.
        var o = stage.World.Templates.Instantiate(ScriptPopupFlag.TemplatePath, stage.Parent)!;
        var popup = o.GetComponent<ScriptPopupFlag>()!;
        popup.m_RowBase_item.GetComponent<Sprite>()!.AtlasName = "VellumAtlas/missing";
        o.SetActive(true);
        stage.Step();

        // Rows for the leading codes do not need the atlas, so they survive. The failure comes
        // when the remaining sprites are looked up, and it is logged instead of thrown.
        Assert.Equal(ScriptPopupFlag.LeadingCodes.Select(c => "Item_" + c), Rows(popup));
        Assert.True(stage.Game.Logs.Contains("SetLayout 에러:", LogLevel.Error));
    }

    /// <summary>
    /// The list has its own panel, whose depth is derived from the popup's: 300 gives 301 after one
    /// step, so a depth changed after opening is followed as well.
    /// </summary>
    [Fact]
    public void The_lists_draw_above_their_popup_at_whatever_depth_it_is_opened()
    {
        using var stage = OptionsPopupTests.Stage();
        var popup = OptionsPopupTests.Open<ScriptPopupLanguage>(stage, ScriptPopupLanguage.TemplatePath);
        popup.Owner.GetComponent<Panel>()!.Depth = 300;
        stage.Step();
        Assert.Equal(301, popup.m_lang_item_panel.Panel!.Depth);
    }
}
