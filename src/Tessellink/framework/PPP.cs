using Tessellink.Engine;

namespace Tessellink.Framework;

/// <summary>A component without state or behaviour: a marker on scene objects.</summary>
public sealed class PPP : Component
{
}
