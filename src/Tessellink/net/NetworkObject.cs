using Tessellink.Engine;

namespace Tessellink;

/// <summary>The persistent component on "_NetworkObject" that carries the game-server client's transport.</summary>
public class NetworkObject : Component
{
}
