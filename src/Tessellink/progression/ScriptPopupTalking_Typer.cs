using System.Collections;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Framework;
using Tessellink.Shell.Anim;
using Tessellink.Shell.Sound;

namespace Tessellink.Progression;

/// <summary>
/// Types a line into the label on its object one character at a time, with a click each; a colour tag
/// "[...]" appears whole. Only one typing routine runs: a new line restarts it rather than adding a
/// second one that would step the same position.
/// </summary>
public sealed class ScriptPopupTalking_Typer : Component
{
    public string m_msg = "example 텍스트";
    public Label? m_textComp;
    public float m_startDelay = 0.2f;
    public float m_typeDelay = 0.05f;
    /// <summary>The click played with each character.</summary>
    public SoundList m_putt = SoundList.Sound_Effect_Button;
    public int m_typerPos;
    public bool m_isTyping;
    public int m_puttGap;
    public AF_SPRITE_ANI? m_sprte_pressAny;

    /// <summary>Plays the click; a seam so the typing can be heard in tests.</summary>
    public Action<SoundList> PlayClick { get; set; } = id => SoundManager.PlayEffectSound(id);

    private Routine? m_typing;
    private bool m_typeWhenEnabled;

    protected override void Awake() => m_textComp = GetComponent<Label>();

    public void SetText(string _msg)
    {
        m_puttGap = 0;
        m_typerPos = 0;
        SetLabel("");
        m_msg = _msg;
        StartTyping();
    }

    public void AddText(string _msg)
    {
        m_msg = m_msg + _msg + "\r\n";
        StartTyping();
    }

    public void ClearText()
    {
        m_typerPos = 0;
        m_msg = "";
        SetLabel("");
    }

    public void SetEndTypeing()
    {
        StopTyping();
        m_typerPos = m_msg.Length;
        SetLabel(m_msg);
        m_isTyping = false;
    }

    public bool IsTyping() => m_isTyping;

    public IEnumerator TypeOff()
    {
        StopTyping();
        for (int i = m_msg.Length; i >= 0; i--)
        {
            SetLabel(m_msg[..i]);
            yield return new WaitForUnscaledSeconds(m_typeDelay);
        }
    }

    protected override void Update()
    {
        if (m_sprte_pressAny != null && m_sprte_pressAny.Owner.ActiveSelf == m_isTyping)
            m_sprte_pressAny.Owner.SetActive(!m_isTyping);
    }

    private void StartTyping()
    {
        StopTyping();
        // A line given while the popup is still being set up starts typing once it wakes.
        if (Owner.ActiveInHierarchy) m_typing = StartRoutine(Typing());
        else m_typeWhenEnabled = true;
    }

    protected override void OnEnable()
    {
        if (!m_typeWhenEnabled) return;
        m_typeWhenEnabled = false;
        StartTyping();
    }

    private void StopTyping()
    {
        m_typeWhenEnabled = false;
        if (m_typing != null) StopRoutine(m_typing);
        m_typing = null;
    }

    private IEnumerator Typing()
    {
        m_isTyping = true;
        yield return new WaitForUnscaledSeconds(m_startDelay);
        while (true)
        {
            if (m_typerPos > m_msg.Length)
            {
                m_isTyping = false;
                m_typing = null;
                yield break;
            }
            if (m_typerPos > 0 && m_msg[m_typerPos - 1] == '[')
            {
                int close = m_msg.IndexOf(']', m_typerPos - 1);
                if (close >= 0) m_typerPos = close + 1;
            }
            SetLabel(m_msg[..m_typerPos]);
            PlayClick(m_putt);
            yield return new WaitForUnscaledSeconds(m_typeDelay);
            m_typerPos++;
        }
    }

    private void SetLabel(string text)
    {
        if (m_textComp != null) m_textComp.Text = text;
    }
}
