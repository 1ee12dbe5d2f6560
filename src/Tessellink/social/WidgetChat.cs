using System.Globalization;
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Net;
using Tessellink.Shell;

namespace Tessellink.Social;

/// <summary>
/// The chat ticker: a strip that shows the last line the server pushed to the room, the nickname in
/// green, and opens the chat popup when pressed. Each pushed line replaces the one before, and a long
/// nickname or text is cut to <see cref="MaxTextElements"/> characters, so the strip holds one short line
/// whatever the room sends. Nickname and text are escaped into the strip's colour mark-up and show as written.
/// </summary>
public sealed class WidgetChat : Component, EventReceiver
{
    public const string NickColor = "67C025";
    /// <summary>The most characters (as a reader counts them) of a line the strip keeps.</summary>
    public const int MaxTextElements = 60;
    public const string Ellipsis = "…";

    public Label m_chat_text = null!;
    /// <summary>The chat popup's template.</summary>
    public string m_PopupChat = ScriptPopupChat.TemplatePath;
    /// <summary>Where popups open; set by the screen or through <see cref="Init"/>.</summary>
    public SceneObject? m_PopupParent;

    protected override void Awake()
    {
        Net_ST.I.Regist_AlertWidget_CHAT(this);
        m_chat_text.Text = "";
    }

    public void Init(SceneObject parent) => m_PopupParent = parent;

    /// <summary>The ticker's button.</summary>
    public void Show_Chat() => Make_Popup(m_PopupChat, false);

    /// <summary>Opens <paramref name="template"/> under the popup parent, unless a popup is open there
    /// already and <paramref name="isMust"/> is off.</summary>
    public SceneObject? Make_Popup(string template, bool isMust)
    {
        if (!m_PopupParent.Alive())
        {
            Log.Error("WidgetChat - Make_Popup 오류: m_PopupParent 값이 없음");
            return null;
        }
        var parent = m_PopupParent!;
        if (!isMust && parent.Children.Count > 0)
        {
            if (Net_ST.IsDevelopmentBuild)
            {
                int i = 0;
                foreach (var c in parent.Children) STM.I.ShowToast(i++.ToString(CultureInfo.InvariantCulture) + " : " + c.Name);
            }
            return null;
        }
        var o = World.Templates.Has(template) ? World.Templates.Instantiate(template, parent) : null;
        if (o == null)
        {
            Log.Error("WidgetChat: the template " + template + " is not registered");
            return null;
        }
        o.LocalScale = parent.LocalScale;
        o.LocalPosition = new Vector3(0, 0, -1);
        if (o.GetComponent<Panel>() is { } panel) panel.Depth = (parent.GetComponentInParent<Panel>()?.Depth ?? 0) + STM.PopupDepthStep;
        o.SetActive(true);
        return o;
    }

    public void Event(int msgType, MSG_paser? msg)
    {
        if (!IsAlive || msgType != (int)MSG_TYPE.CHAT_MSG || msg == null) return;
        string nick = msg.NextToken();
        string text = msg.NextToken();
        if (nick.Length == 0 || text.Length == 0) return;
        m_chat_text.Text = Line(nick, text);
    }

    /// <summary>The strip's text of a pushed line: the nickname in green, then the text in the label's colour.</summary>
    public static string Line(string nick, string text) =>
        "[" + NickColor + "]" + Markup.Escape(Cut(nick)) + " : [-]" + Markup.Escape(Cut(text));

    /// <summary>The first <see cref="MaxTextElements"/> characters, with an ellipsis when there were more.</summary>
    public static string Cut(string text)
    {
        var starts = StringInfo.ParseCombiningCharacters(text);
        return starts.Length <= MaxTextElements ? text : text[..starts[MaxTextElements]] + Ellipsis;
    }
}
