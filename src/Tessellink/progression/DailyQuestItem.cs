/*
 * Shows one daily quest row in one of three views, of which Show keeps a single one active.
 * SetInitializeItem must come first, because the quest is looked up from the index it stores.
 * SetWaitMode starts a countdown routine that rewrites the remaining time about once a second and
 * switches the row to normal mode by itself when the rest is over.
 */
using System.Collections;
using System.Globalization;
using Tessellink.Engine;
using Tessellink.Engine.UI;

namespace Tessellink.Progression;

/// <summary>One daily quest row: playable, locked behind a number of cleared stages, or resting after a clear.</summary>
public sealed class DailyQuestItem : Component
{
    public SceneObject m_NormalObj = null!;
    public Label m_StageName = null!, m_Explain = null!, m_Count = null!;
    public SceneObject m_LockObj = null!;
    public Button m_ButtonObj = null!;
    public Label m_UnlockText = null!;
    public SceneObject m_WaitObj = null!;
    public Label m_Counter = null!;
    public int m_idx = -1;
    public Routine? m_timer;

    /// <summary>
    /// Rows count from 0 and quest ids from 1, so row 0 reads quest 1; an index still at -1 asks
    /// for id 0.
    /// </summary>
    private DailyQuestInfoList.DailyQuestInfo? Quest => DailyQuestInfoList.GetInfo(m_idx + 1);

    public void SetInitializeItem(int index, string name, int rewardCount)
    {
        m_idx = index;
        m_StageName.Text = name;
        SetCountText(rewardCount);
    }

    public void SetCountText(int rewardCount) => m_Count.Text = rewardCount.ToString(CultureInfo.InvariantCulture);

    private void Show(SceneObject view)
    {
        m_NormalObj.SetActive(view == m_NormalObj);
        m_LockObj.SetActive(view == m_LockObj);
        m_WaitObj.SetActive(view == m_WaitObj);
    }

    private void StopTimer()
    {
        if (m_timer != null) StopRoutine(m_timer);
        m_timer = null;
    }

    public void SetNormalMode(string? explain)
    {
        Show(m_NormalObj);
        // Null asks for the quest's block range, such as "5~8"; an empty string is kept and shows
        // nothing.
        if (explain == null && Quest is { } q)
            explain = q.MinBlock.ToString(CultureInfo.InvariantCulture) + "~" + q.MaxBlock.ToString(CultureInfo.InvariantCulture);
        m_Explain.Text = explain ?? "";
        SetButtonEnable(true);
        StopTimer();
    }

    public void SetUnlockMode(string explain)
    {
        Show(m_LockObj);
        SetButtonEnable(false);
        m_UnlockText.Text = explain;
    }

    public void SetWaitMode()
    {
        Show(m_WaitObj);
        // Ends an earlier countdown, so that repeated calls do not leave two routines writing the
        // same label.
        StopTimer();
        m_timer = StartRoutine(Countdown());
        SetButtonEnable(false);
    }

    public void SetButtonEnable(bool enable) => m_ButtonObj.IsEnabled = enable;

    /// <summary>Hours, minutes and seconds of what is left of a day, each as two digits.</summary>
    public static string CounterText(TimeSpan r) =>
        r.Hours.ToString("00", CultureInfo.InvariantCulture) + " : " + r.Minutes.ToString("00", CultureInfo.InvariantCulture) + " : " + r.Seconds.ToString("00", CultureInfo.InvariantCulture);

    private IEnumerator Countdown()
    {
        // Read once at the start: a clear recorded later shows only after SetWaitMode runs again.
        // With no quest the earliest date makes the row playable at the first check.
        var open = Quest?.CanPlayTime ?? DateTime.MinValue;
        while (true)
        {
            var now = World.Clock.LocalNow();
            if (now > open)
            {
                // Forgotten before SetNormalMode, whose StopTimer would otherwise stop the very
                // routine that is running this code.
                m_timer = null;
                SetNormalMode(null);
                yield break;
            }
            var r = open - now;
            Log.Warning("ttt4 : " + r + " | " + now.ToString(CultureInfo.InvariantCulture));
            m_Counter.Text = CounterText(r);
            yield return new WaitForSeconds(1f);
        }
    }
}
