using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink;

/// <summary>A chapter class tab: the class name while active, its short form while not.</summary>
public sealed class ChapterTab : Component
{
    public Sprite m_TabWidget = null!;
    public Label m_Text = null!;
    public Sprite m_Line = null!;
    public bool m_isActive;
    public string m_orignalStr = "";
    public string m_abbreviation = "";
    public bool ChangeText = true;

    /// <summary>The chapter class word of each class name, as the chapters' names begin.</summary>
    public static readonly IReadOnlyDictionary<string, string> ClassWords = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Basic"] = "기본", ["Difficult"] = "어려움", ["Expert"] = "전문가", ["Challenge"] = "도전",
    };

    public void SetText(string text)
    {
        // The class names are English words; their rows are under the chapters' own class words.
        string shown = STM.I.Trans(ClassWords.TryGetValue(text, out var word) ? word : text);
        m_orignalStr = shown;
        if (Net_ST.m_LANG == "ja") m_abbreviation = Get_JP_Abbreviation(text);
        else m_abbreviation = shown.Length > 2 ? shown[..2] : shown;
        m_Text.Text = shown;
    }

    public static string Get_JP_Abbreviation(string text) => text switch
    {
        "Basic" => "初級",
        "Difficult" => "中級",
        "Expert" => "高級",
        "Challenge" => "最上",
        _ => "",
    };

    public void SetActive(bool isActive, bool refresh)
    {
        m_isActive = isActive;
        if (ChangeText) m_Text.Text = isActive ? m_orignalStr : m_abbreviation;
        m_Text.FontSize = isActive ? GlobalDefine.ChapterTab_EnableTextSize : GlobalDefine.ChapterTab_DisableTextSize;
        m_Text.Color = ChapterButton.ToColor(isActive ? GlobalDefine.ChapterTab_EnableColor : GlobalDefine.ChapterTab_DisableColor);
        m_Line.Color = m_Text.Color;
        m_Line.Owner.SetActive(isActive);
        m_TabWidget.SpriteName = isActive ? "tab_on" : "tab_off";
    }
}
