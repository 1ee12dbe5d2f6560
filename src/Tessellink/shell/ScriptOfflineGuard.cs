using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Lobby;
using Tessellink.Net;

namespace Tessellink.Shell;

/// <summary>On a button that needs the game server: while offline the button is dimmed and dead and an
/// offline mark stands in front of it; a tap on it then says that it needs a connection.</summary>
public sealed class ScriptOfflineGuard : Component, IPointerHandler
{
    public const float OfflineAlpha = 0.2f;

    /// <summary>The template path of the mark, when <see cref="m_Icon"/> is not set.</summary>
    public const string OfflineMarkTemplate = "Templates/Ui_Popup/OfflineMark";

    public SceneObject? m_Icon;
    public SceneObject? m_InstantIcon;
    public bool m_isOnline = true;

    protected override void Start()
    {
        var parent = Owner.Parent;
        m_InstantIcon = m_Icon.Alive() ? World.Instantiate(m_Icon!, parent) : World.Templates.Instantiate(OfflineMarkTemplate, parent);
        if (m_InstantIcon == null) return;
        m_InstantIcon.SetActive(false);
        // In front of the button and of the icon and caption on it, so the lock shows on any button.
        var widgets = Owner.GetComponentsInChildren<Widget>(includeInactive: true);
        if (m_InstantIcon.GetComponent<Sprite>() is { } mark && widgets.Count > 0)
            mark.Depth = widgets.Max(w => w.Depth) + 1;
    }

    protected override void Update()
    {
        if (m_InstantIcon.Alive())
        {
            m_InstantIcon!.LocalScale = Owner.LocalScale;
            m_InstantIcon.LocalPosition = Owner.LocalPosition + new Vector3(0, 0, -1);
        }
        bool online = Net_ST.I.IsConnect();
        if (online == m_isOnline) return;
        m_isOnline = online;
        if (Owner.GetComponent<Button>() is { } button)
        {
            var c = button.NormalColor;
            button.NormalColor = new UiColor(c.R, c.G, c.B, online ? 1f : OfflineAlpha);
            button.IsEnabled = online;
        }
        if (m_InstantIcon.Alive()) m_InstantIcon!.SetActive(!online);
    }

    void IPointerHandler.OnPointerClick(PointerInfo e)
    {
        if (!m_isOnline) STM.I.ShowToast(STM.I.Trans(SceneMain.NeedsConnectionText));
    }

    protected override void OnEnable()
    {
        if (!m_isOnline && m_InstantIcon.Alive()) m_InstantIcon!.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (!m_isOnline && m_InstantIcon.Alive()) m_InstantIcon!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_InstantIcon.Alive()) m_InstantIcon!.Destroy();
    }
}
