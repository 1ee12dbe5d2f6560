namespace Tessellink.Net;

/// <summary>How a battle-room match ended; sent by name.</summary>
public enum PVP_RESULT
{
    win = 0,
    lost = 1,
    draw = 2,
    cancel = 3,
}
