using System.Globalization;
using Tessellink.Engine;
using Tessellink.Framework;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Lobby;

/// <summary>
/// The language picker: the sixteen languages of the language table, each named in itself. A choice is
/// stored, takes effect for every text translated from then on, and restarts the game at the boot scene
/// so that every screen is built again in the new language.
/// </summary>
public sealed class ScriptPopupLanguage : ScriptPopupPickList
{
    public const string TemplatePath = "Templates/Popup/PopupLanguage";
    public const string RestartText = "게임을 재시작 합니다.";
    public const string AnswerRestart = "ok_CI페이지로이동";
    /// <summary>The row's mark of the language in use.</summary>

    /// <summary>The current language's mark in a language row, from the row.</summary>
    [ObjectPaths(TemplatePath, "Body/ItemPanel/ItemPanelTable/RowBase")]
    public static class Paths
    {
        public const string CurrentMarkName = "Current";
    }
    public static readonly Engine.UI.UiColor CurrentFrameColor = new(0.35f, 0.75f, 0.45f, 1f);

    protected override string CloseLogText => "언어 선택 닫기 요청";

    /// <summary>The stored code of a language: its name in lower case ("zh_tw").</summary>
    public static string CodeOf(TABLE_LANG_X language) => language.ToString().ToLowerInvariant();

    protected override void AddRows()
    {
        foreach (var language in Enum.GetValues<TABLE_LANG_X>())
        {
            int column = (int)language;
            string text = STM.I.Table_Text(STM.LangTable, column, (int)TABLE_LANG_Y.NAME);
            var row = AddRow(column.ToString(CultureInfo.InvariantCulture), text, language.ToString());
            if (row.Children.Count > 0 && row.Children[0].GetComponent<Engine.UI.Label>() is { } label) label.Text = text;
            row.Find(Paths.CurrentMarkName)?.SetActive(CodeOf(language) == Net_ST.m_LANG);
        }
    }

    protected override void OnRowClick(SceneObject row) => ClickLang(row);

    public void ClickLang(SceneObject row)
    {
        if (!m_dic_ids.TryGetValue(row, out var id)) return;
        STM.I.Lang_X = -1;
        Net_ST.m_LANG = id.ToLowerInvariant();
        Net_ST.SAVETEXT(Net_ST.SelectLangKey, Net_ST.m_LANG);
        G.EventSystem.Trigger(new OnLanguageChanged());
        STM.I.PopupOk(this, Owner, m_dic_Items[row], STM.I.Trans(RestartText), nameof(CallBack), AnswerRestart);
    }

    public void CallBack(string type)
    {
        if (type == AnswerRestart) World.LoadScene(GameScenes.BootScene);
    }
}
