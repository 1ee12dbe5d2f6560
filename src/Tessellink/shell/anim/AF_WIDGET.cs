using System.Numerics;
using Tessellink.Engine.UI;

namespace Tessellink.Shell.Anim;

/// <summary>
/// Puts a sprite-animation player into its UI panel: the player's frame is drawn in the panel's order,
/// clipped by the panel, and the widget's colour with its final alpha (so panel fades reach the
/// animation) is passed to the player as <see cref="AF_SPRITE_ANI.m_Color_Ui"/>. The player adds this
/// widget when UI mode turns on and removes it when UI mode turns off.
/// </summary>
public sealed class AF_WIDGET : MeshWidget
{
    private AF_SPRITE_ANI? m_ani;
    private int _copiedVersion = -1;

    /// <summary>The colour the widget draws with: its own colour with its final alpha.</summary>
    public UiColor drawingColor => Color.WithAlpha(FinalAlpha);

    protected override void Fill(DrawList list, Matrix4x4 toRoot, UiColor color, UiRect clip)
    {
        if (m_ani is not { IsAlive: true }) { m_ani = GetComponent<AF_SPRITE_ANI>(); _copiedVersion = -1; }
        if (m_ani == null) return;
        m_ani.m_Color_Ui = color;
        // The colour reaches the vertices now, not a frame late.
        m_ani.Rendering(false);
        if (color.A <= 0f) return;
        TexturePath = m_ani.Texture;
        base.Fill(list, toRoot, UiColor.White, clip);
    }

    protected override void RebuildMesh()
    {
        if (m_ani == null || m_ani.MeshVersion == _copiedVersion) return;
        _copiedVersion = m_ani.MeshVersion;
        var from = m_ani.Mesh;
        Mesh.Clear();
        Mesh.Positions.AddRange(from.Positions);
        Mesh.Uvs.AddRange(from.Uvs);
        Mesh.Colors.AddRange(from.Colors);
        Mesh.Indices.AddRange(from.Indices);
    }
}
