using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>Waits the given number of real seconds, unaffected by the game's time scale.</summary>
public sealed class WaitForUnscaledSeconds(float seconds) : WaitForRealSeconds(seconds);
