using Tessellink.Engine;

namespace Tessellink;

/// <summary>The landing burst of a cell. It counts its plays; the drawing of the burst belongs to the effects layer.</summary>
public class CellParticle : Component
{
    /// <summary>Called on every play, for the effects layer to draw the burst.</summary>
    public static Action<CellParticle>? Played { get; set; }

    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        Played?.Invoke(this);
    }
}
