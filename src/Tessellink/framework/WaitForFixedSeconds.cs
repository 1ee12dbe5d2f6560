using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>Waits the given number of seconds on the engine's fixed-step clock.</summary>
public sealed class WaitForFixedSeconds(float seconds) : WaitForFixedTime(seconds);
