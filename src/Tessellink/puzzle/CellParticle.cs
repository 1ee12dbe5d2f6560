using Tessellink.Engine.UI;
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Puzzle;

/// <summary>The landing burst of a cell: chips in the piece's colour, a few sparks and a bounce of the block. It counts its plays.</summary>
public class CellParticle : Component
{
    // The current session's listener.
    private sealed class State
    {
        public Action<CellParticle>? Played;
    }

    /// <summary>Called on every play, for the effects layer to draw the burst.</summary>
    public static Action<CellParticle>? Played
    {
        get => GameSession.Current.Of<State>().Played;
        set => GameSession.Current.Of<State>().Played = value;
    }

    public ParticleEmitter? m_Chips;
    public ParticleEmitter? m_Sparks;
    public TweenScale? m_Bounce;

    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        var cell = Owner.Parent?.GetComponent<BlockObject>();
        // Each cell and each landing draws its own pattern, so a piece's cells do not burst alike.
        int seed = (cell?.Id ?? 0) * 7919 + PlayCount;
        if (m_Chips != null)
        {
            m_Chips.Seed = seed;
            m_Chips.Burst(tint: BlockColor.TintOf(cell?.GetColor() ?? 0));
        }
        if (m_Sparks != null)
        {
            m_Sparks.Seed = seed + 1;
            m_Sparks.Burst();
        }
        if (m_Bounce != null)
        {
            m_Bounce.ResetToBeginning();
            m_Bounce.PlayForward();
        }
        Played?.Invoke(this);
    }
}
