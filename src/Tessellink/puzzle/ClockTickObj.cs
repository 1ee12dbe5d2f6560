/*
 * Shows one mark in one of two looks that share a scene object: Init picks the look, places the
 * mark and stops leftover tweens, and SetEnable later animates the look Init stored, so Init has
 * to run first.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Puzzle;

/// <summary>One threshold mark of the countdown: a score text (ranking) or a star (normal stage).</summary>
public class ClockTickObj : Component
{
    private static readonly UiColor Yellow = new(1f, 0.92f, 0.016f, 1f);

    public SceneObject? m_TextObj;
    public SceneObject? m_StarObj;
    public Label? m_Text;
    public TweenColor? m_TextTweenColor;
    public Sprite? m_LightStar;
    public TweenAlpha? m_StarTweenAlpha;
    public bool m_isTextType;

    /// <summary>
    /// isEnableFirst matters only to a text mark, yellow if true and white if false; a star starts
    /// lit either way.
    /// </summary>
    public void Init(bool isTextType, Vector3 position, bool isEnableFirst)
    {
        m_isTextType = isTextType;
        Owner.LocalPosition = position;
        m_TextObj?.SetActive(isTextType);
        m_StarObj?.SetActive(!isTextType);
        if (isTextType)
        {
            // A tween still running from earlier use would overwrite the colour set next.
            if (m_TextTweenColor != null) m_TextTweenColor.Enabled = false;
            if (m_Text != null) m_Text.Color = isEnableFirst ? Yellow : UiColor.White;
        }
        else
        {
            if (m_StarTweenAlpha != null) m_StarTweenAlpha.Enabled = false;
            if (m_LightStar != null) m_LightStar.Color = UiColor.White;
        }
        Owner.SetActive(true);
    }

    public void SetText(string text)
    {
        if (m_Text != null) m_Text.Text = text;
    }

    /// <summary>
    /// Text runs white to yellow when enabled and yellow to grey when disabled; a star lights at
    /// once but goes out through its tween.
    /// </summary>
    public void SetEnable(bool enable)
    {
        if (m_isTextType)
        {
            if (m_TextTweenColor == null) return;
            m_TextTweenColor.Enabled = true;
            // Both ends are set before the reset, so the replay starts from the new From colour.
            m_TextTweenColor.From = enable ? UiColor.White : Yellow;
            m_TextTweenColor.To = enable ? Yellow : UiColor.Grey;
            m_TextTweenColor.ResetToBeginning();
            m_TextTweenColor.PlayForward();
            return;
        }
        if (enable)
        {
            // Stops a fade in progress, which would otherwise keep changing the star's alpha after
            // it is relit.
            if (m_StarTweenAlpha != null) m_StarTweenAlpha.Enabled = false;
            if (m_LightStar != null) m_LightStar.Color = UiColor.White;
            return;
        }
        if (m_StarTweenAlpha == null) return;
        m_StarTweenAlpha.Enabled = true;
        m_StarTweenAlpha.ResetToBeginning();
        m_StarTweenAlpha.PlayForward();
    }
}
