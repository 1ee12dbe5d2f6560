using System.Collections;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Progression;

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
    /// <summary>Seconds of the animated change.</summary>
    public float TabChangeTime = 0.25f;
    public Routine? m_aniRoutine;

    private static readonly Vector3 ActiveLabelPosition = new(0, 10, 0);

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

    /// <summary>Changes at once: text, size, colour, place of the label, the body's width and the underline.</summary>
    public void SetActive(bool isActive, bool refresh)
    {
        StopChange();
        m_isActive = isActive;
        ApplyText(isActive);
        m_Text.FontSize = TextSize(isActive);
        m_Text.Color = TargetColor(isActive);
        m_Text.MarkChanged();
        m_TabWidget.Width = m_Text.Width;
        m_Line.Color = m_Text.Color;
        m_Line.Owner.SetActive(isActive);
        m_TabWidget.SpriteName = isActive ? "tab_on" : "tab_off";
        if (refresh) ParentTable()?.Reposition();
    }

    /// <summary>Changes over <see cref="TabChangeTime"/>; a hidden tab only takes the new state.</summary>
    public void ChangeActive(bool isActive, bool refresh)
    {
        StopChange();
        m_isActive = isActive;
        if (Owner.ActiveInHierarchy) m_aniRoutine = StartRoutine(Change(isActive, refresh));
    }

    private IEnumerator Change(bool toChange, bool refresh)
    {
        float t = 0;
        ApplyText(toChange);
        m_Line.Owner.SetActive(toChange);
        m_TabWidget.SpriteName = toChange ? "tab_on" : "tab_off";
        var table = refresh ? ParentTable() : null;
        var startColor = m_Text.Color;
        var targetColor = TargetColor(toChange);
        int startSize = m_Text.FontSize, targetSize = TextSize(toChange);
        while (true)
        {
            t += Time.DeltaTime;
            if (t >= TabChangeTime) break;
            float alpha = m_Text.Color.A;
            var color = new UiColor(Lerp(t, startColor.R, targetColor.R), Lerp(t, startColor.G, targetColor.G), Lerp(t, startColor.B, targetColor.B), alpha);
            m_Text.Color = color;
            m_Line.Color = color with { A = m_Line.Color.A };
            m_Text.FontSize = (int)Lerp(t, startSize, targetSize);
            m_Text.MarkChanged();
            m_TabWidget.Width = (int)Lerp(t, m_TabWidget.Width, m_Text.Width);
            table?.Reposition();
            yield return null;
        }
        ApplyText(toChange);
        m_Text.FontSize = targetSize;
        m_Text.Color = targetColor;
        m_Line.Color = targetColor;
        m_Text.MarkChanged();
        m_TabWidget.Width = m_Text.Width;
        m_Line.Owner.SetActive(toChange);
        table?.Reposition();
        m_aniRoutine = null;
    }

    private float Lerp(float t, float from, float to) => GlobalDefine.LerpValue(t, 0f, TabChangeTime, from, to);

    // The text and place of the label: the full text raised a little while active, the short one level while not.
    private void ApplyText(bool isActive)
    {
        if (ChangeText) m_Text.Text = isActive ? m_orignalStr : m_abbreviation;
        m_Text.Owner.LocalPosition = isActive ? ActiveLabelPosition : Vector3.Zero;
    }

    private static int TextSize(bool isActive) => isActive ? GlobalDefine.ChapterTab_EnableTextSize : GlobalDefine.ChapterTab_DisableTextSize;

    private static UiColor TargetColor(bool isActive) =>
        ChapterButton.ToColor(isActive ? GlobalDefine.ChapterTab_EnableColor : GlobalDefine.ChapterTab_DisableColor);

    private Table? ParentTable() => Owner.Parent?.GetComponent<Table>();

    private void StopChange()
    {
        if (m_aniRoutine != null) StopRoutine(m_aniRoutine);
        m_aniRoutine = null;
    }
}
