/*
 * Shows roulette points as a tweened gauge and an "n / max" text, and lets the button be pressed
 * once the counter is full and the network is connected. InitRouletteButton stores the click
 * action and draws the first state; later point changes go through ReloadButtonInfo, which keeps
 * that action. UI references may be null, and each missing one just skips its part.
 */
using System.Globalization;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Progression;

/// <summary>The roulette button of the stage-clear popup with its gauge of roulette points.</summary>
public class RouletteButton : Component
{
    /// <summary>Gauge width of an empty counter.</summary>
    public const float EmptyGaugeWidth = 44f;
    public const string CaptionText = "룰렛";

    public Button? m_RouletteButton;
    public TweenSize? m_RouletteGauge;
    public TweenAlpha? m_GaugeEffect;
    public Label? m_RouletteGaugeText;
    public Table? m_TextTable;
    public int RouletteGaugeWidth = 400;
    public Action? m_clickCallbackFunc;

    public void InitRouletteButton(int value, Action clickCallback)
    {
        m_clickCallbackFunc = clickCallback;
        ReloadButtonInfo(value, false);
    }

    public void ReloadButtonInfo(int rouletteValue, bool showGaugeEffect)
    {
        int max = GlobalDefine.RouletteMaxValue;
        // Points beyond the maximum are cut off here, so neither text nor gauge overshoots; a
        // negative count passes through and hides the gauge.
        int v = Math.Min(rouletteValue, max);
        if (m_RouletteButton != null) m_RouletteButton.IsEnabled = Net_ST.I.IsConnect() && v >= max;
        if (m_RouletteGauge != null)
        {
            var gauge = m_RouletteGauge.Owner.GetComponent<Widget>();
            m_RouletteGauge.Owner.SetActive(v > 0);
            if (v <= 0)
            {
                if (gauge != null) gauge.Width = EmptyGaugeWidth;
            }
            else
            {
                // A counter maximum of 0 would divide by zero; the gauge is then full.
                float fraction = max > 0 ? (float)v / max : 1f;
                float height = gauge?.Height ?? m_RouletteGauge.From.Y;
                // Starting at the present width makes the bar move on from where it stands, and
                // equal heights at both ends leave only the width animated.
                m_RouletteGauge.From = new Vector2(gauge?.Width ?? EmptyGaugeWidth, height);
                // The cast drops the fraction: 1 point of 3 at width 400 gives 133.
                m_RouletteGauge.To = new Vector2((int)(fraction * RouletteGaugeWidth), height);
                m_RouletteGauge.ResetToBeginning();
                m_RouletteGauge.PlayForward();
                if (showGaugeEffect && m_GaugeEffect != null)
                {
                    m_GaugeEffect.ResetToBeginning();
                    m_GaugeEffect.PlayForward();
                }
            }
        }
        if (m_RouletteGaugeText != null)
            m_RouletteGaugeText.Text = v.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
        m_TextTable?.Reposition();
    }

    /// <summary>The button's click: acts only while connected.</summary>
    public void OnButtonClicked()
    {
        // Checked again because IsEnabled reflects the connection only as of the last reload.
        if (Net_ST.I.IsConnect()) m_clickCallbackFunc?.Invoke();
    }
}
