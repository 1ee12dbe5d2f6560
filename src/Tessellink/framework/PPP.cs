using Tessellink.Engine;

namespace Tessellink;

/// <summary>A component without state or behaviour: a marker on scene objects.</summary>
public sealed class PPP : Component
{
}
