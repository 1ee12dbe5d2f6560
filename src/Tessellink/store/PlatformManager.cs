using Tessellink.Engine;

namespace Tessellink;

/// <summary>The persistent manager of the platform's sign-in and game services on "_PlatformManager".</summary>
public class PlatformManager : Component
{
}
