using Tessellink.Engine;
using Tessellink.Engine.UI;
using Tessellink.Lobby;
using Tessellink.Net;

namespace Tessellink.Shell;

/// <summary>
/// The line in the middle of a list that has nothing to show: that the list is empty once it has come
/// empty, or, while it has not come and the game is offline, that it needs a connection, in the player's language.
/// </summary>
public sealed class EmptyListNotice : Component
{
    public string m_emptyText = "";

    /// <summary>Shows or hides the line for a list that has (<paramref name="listed"/>) or has not come, holding <paramref name="count"/> rows.</summary>
    public void Show(bool listed, int count)
    {
        string? text = listed ? (count == 0 ? m_emptyText : null) : Net_ST.I.IsConnect() ? null : SceneMain.NeedsConnectionText;
        if (text != null && Owner.GetComponent<Label>() is { } label) label.Text = STM.I.Trans(text);
        if (Owner.ActiveSelf != (text != null)) Owner.SetActive(text != null);
    }
}
